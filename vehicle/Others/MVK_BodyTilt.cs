using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>
/// Leans the body in slides: rolls a tilt anchor at the centre of mass by the wheels' mean sideways slip, so the
/// parts bound to the anchor (<see cref="MVK_BodyTilt_Anchor"/>) lean with it.
/// </summary>
public class MVK_BodyTilt : MVK_Component
{
    private MVK_BodyTilt_Anchor? _anchor;
    /// <summary>Tilt target in degrees: x the roll, y the pitch (always 0).</summary>
    public Vector2 currentAngle;
    /// <summary>Rotation made from <see cref="currentAngle"/>.</summary>
    public Quaternion rotation = Quaternion.Identity;
    /// <summary>Largest roll either way, degrees. Default 2.</summary>
    public float maxTiltAngle = 2f;
    /// <summary>Gain of the roll. Default 1.</summary>
    public float tiltMultiplier = 1f;
    /// <summary>Mean sideways slip of the wheels in the last physics step.</summary>
    public float acceleration;

    /// <summary>Approach rate of the anchor towards the target, per second.</summary>
    public const float Smoothing = 5f;

    /// <summary>The anchor below this module, made when missing; moved to the centre of mass on every read.</summary>
    public MVK_BodyTilt_Anchor Anchor
    {
        get
        {
            if (!MVK_Live.Is(_anchor)) _anchor = GetComponentInChildren<MVK_BodyTilt_Anchor>(true);
            if (!MVK_Live.Is(_anchor))
            {
                var go = new GameObject("MVK_BodyTilt_Anchor");
                go.Transform.SetParent(Transform, true);
                go.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                _anchor = go.AddComponent<MVK_BodyTilt_Anchor>();
            }
            var com = CarController?.AeroDynamics?.COM;
            if (com is not null && com.IsAlive) Follow(_anchor!.Transform, com.Position);
            return _anchor!;
        }
    }

    // The centre of mass sits still on the car: a write of the local value the anchor already holds would only
    // mark the leaning body's whole subtree for recomputing, every frame.
    static void Follow(Transform anchor, Vector3 worldPosition)
    {
        var local = anchor.Parent is { } parent ? parent.InverseTransformPoint(worldPosition) : worldPosition;
        if (local != anchor.LocalPosition) anchor.LocalPosition = local;
    }

    /// <summary>No tilt, and the anchor snaps back to no rotation.</summary>
    public void Reload()
    {
        currentAngle = Vector2.Zero;
        rotation = Quaternion.Identity;
        Anchor.Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var wheels = CarController?.AllWheelColliders;
        float a = 0f;
        acceleration = 0f;
        if (wheels is { Length: > 0 })
        {
            float sum = 0f;
            foreach (var wheel in wheels) sum += wheel.wheelSlipAmountSideways;
            acceleration = sum / wheels.Length;
            a = acceleration * -2f;
        }
        float roll = Math.Clamp(a * tiltMultiplier, -maxTiltAngle, maxTiltAngle);
        currentAngle = new Vector2(float.IsNaN(roll) ? 0f : roll, 0f);
    }

    protected override void Update()
    {
        base.Update();
        rotation = VectorMath.Euler(currentAngle.Y, 0f, currentAngle.X);
        var anchor = Anchor.Transform;
        var eased = Quaternion.Slerp(anchor.LocalRotation, rotation, Math.Clamp(Time.DeltaTime * Smoothing, 0f, 1f));
        if (Quaternion.Normalize(eased) != anchor.LocalRotation) anchor.LocalRotation = eased;
    }
}
