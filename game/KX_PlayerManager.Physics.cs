/*
 * Handles the physics side of a player car: reading wheel slip for drift scoring, pushing the car
 * through drifts, reacting to contacts and placing it above the ground. Wheel setup and the front
 * box belong to creation, the ground lift to enabling; after that FixedUpdate adds forces each
 * physics step, while the scoring frame calls ReadDriftInputs. Remote copies in a room take their
 * points from the stream and ignore contacts, yet still receive the assist forces.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>Wheel reads, drift assist, contacts and the ground lift: the parts that need the physics layer.</summary>
public partial class KX_PlayerManager : ICollisionHandler
{
    /// <summary>Name of the front box that extends the car's collision shape.</summary>
    public const string DriftAssisterName = "Drift Assister";
    /// <summary>Layer of the drift-assister box.</summary>
    public const string DriftAssisterLayer = "KX_DriftAssister";

    private static readonly List<RaycastHit> GroundHits = new();

    /// <summary>
    /// Without a live rear-left wheel both values keep what the caller passed in; Update passes
    /// zeros.
    /// </summary>
    partial void ReadDriftInputs(MVK_CarController car, ref float sidewaysSlip, ref float speedKmh)
    {
        var wheel = car.RearAxle?.leftWheelCollider;
        if (!wheel.IsAlive()) return;
        sidewaysSlip = wheel!.wheelSlipAmountSideways;
        // Metres per second to km/h: 10 m/s gives 36. The length includes vertical motion.
        if (car.Rigid is { } rigid) speedKmh = rigid.Velocity.Length() * 3.6f;
    }

    protected override void FixedUpdate()
    {
        var net = KX_RaceNetwork.Current;
        if (net is not null && net.InRoom && net.IsRemoteCopy(GameObject))
        {
            // Update returns early on a remote copy, so the streamed values are copied into the
            // score here for SubTotalPoints to read.
            totalDriftPoints = n_totalDriftPoints;
            currentDriftPoints = n_currentDriftPoints;
        }

        var car = CarController;
        var rigid = car?.Rigid;
        if (car is null || rigid is null) return;

        // Slip is averaged over the rear axle only when both wheels are alive; otherwise it stays
        // zero and the assist calls still run.
        float f = 0f, s = 0f;
        var axle = car.RearAxle;
        var left = axle?.leftWheelCollider;
        var right = axle?.rightWheelCollider;
        if (left.IsAlive() && right.IsAlive())
        {
            f = 0.5f * (left!.wheelSlipAmountForward + right!.wheelSlipAmountForward);
            s = 0.5f * (left.wheelSlipAmountSideways + right.wheelSlipAmountSideways);
        }
        int d = car.direction;

        rigid.AddRelativeTorque(KX_DriftAssist.YawTorque(car.steerInput_P, d), ForceMode.Acceleration);
        Vector3 at = Transform.Position;
        rigid.AddForceAtPosition(KX_DriftAssist.ForwardPush(Transform.Forward, f, s, d), at);
        rigid.AddForceAtPosition(KX_DriftAssist.SidePush(Transform.Right, s, d), at);
    }

    public void OnCollisionEnter(Collision collision)
    {
        var net = KX_RaceNetwork.Current;
        if (net is not null && net.InRoom && net.IsRemoteCopy(GameObject)) return;
        int layer = collision.GameObject.Layer;
        // The sound needs both a reset and a drift that was scoring, so ordinary bumps stay
        // silent.
        if (score.CollisionReset(KX_Settings.OrDefaults, collision.Impulse.Length(), layer, out bool wasScoring) && wasScoring)
            PlayCrashSound();
    }

    /// <summary>Plays one crash clip at random; nothing when the list is empty.</summary>
    partial void PlayCrashSound();

    partial void SetUpWheelsAndAssister()
    {
        var car = CarController;
        if (car is not null)
        {
            foreach (var wheel in car.AllWheelColliders)
                if (wheel.IsAlive() && wheel.WheelCollider is { } engineWheel) engineWheel.ForceAppPointDistance = 0.1f;
        }
        // Read once during Awake, so changing the flag later neither adds nor removes the box.
        if (!useDriftAssister) return;

        var box = new GameObject(DriftAssisterName);
        int layer = Layers.NameToLayer(DriftAssisterLayer);
        if (layer >= 0) box.Layer = layer;
        box.Transform.SetParent(Transform.Root, false);
        // With the size below, the box spans 1.0 to 2.5 ahead of the root's origin and 0.75 to
        // each side.
        box.Transform.LocalPosition = new Vector3(0f, 0f, 1.75f);
        box.Transform.LocalRotation = Quaternion.Identity;
        var collider = box.AddComponent<BoxCollider>();
        collider.IsTrigger = false;
        collider.Size = new Vector3(1.5f, 0.5f, 1.5f);
    }

    partial void CheckGroundGap()
    {
        var wheel = GetComponentInChildren<WheelCollider>();
        if (wheel is null) return;
        Vector3 from = wheel.Transform.Position;
        Physics.RaycastAll(from, -Vector3.UnitY, GroundHits, 10f, Physics.DefaultRaycastLayers);
        var ownBody = CarController?.Rigid;
        for (int i = 0; i < GroundHits.Count; i++)
        {
            var hit = GroundHits[i];
            // The car's own shapes are not ground.
            if (ownBody is not null && hit.Collider.AttachedRigidbody == ownBody) continue;
            if (IsUnder(hit.Transform, Transform)) continue;
            Vector3 p = Transform.Position;
            // With the wheel centre 0.4 from the car's origin, radius 0.35 and suspension 0.2, the
            // lift is 0.85, so ground at height 2 puts the origin at 2.85.
            float lift = MathF.Abs(p.Y - from.Y) + wheel.Radius + 0.5f * wheel.SuspensionDistance;
            Transform.Position = new Vector3(p.X, hit.Point.Y + lift, p.Z);
            break;
        }
        GroundHits.Clear();
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at == root) return true;
        return false;
    }
}
