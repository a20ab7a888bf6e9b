using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// Roadside camera: stands by the road, turns to follow the player vehicle and zooms with distance; relocates ahead
/// of the car once it is farther than <see cref="maxDistance"/> metres.
/// </summary>
public class MVK_FixedCamera : MVK_Singleton<MVK_FixedCamera>
{
    public Vector3 targetPosition;
    /// <summary>Distance at which the camera relocates, metres, default 50.</summary>
    public float maxDistance = 50f;
    public float distance;
    public float minimumFOV = 20f;
    public float maximumFOV = 60f;
    public bool canTrackNow;

    static MVK_Camera? PlayerCamera(out MVK_CarController? vehicle)
    {
        var registry = MVK_SceneManager.Existing;
        var camera = registry?.activePlayerCamera;
        vehicle = camera is not null && MVK_Live.Is(camera) ? camera.Vehicle : null;
        return vehicle is null ? null : camera;
    }

    protected override void LateUpdate()
    {
        if (!canTrackNow) return;
        var camera = PlayerCamera(out var vehicle);
        if (camera is null || vehicle is null) return;
        var body = vehicle.Transform;
        distance = Vector3.Distance(Transform.Position, body.Position);
        camera.targetFieldOfView = MVK_CameraMath.RoadsideFov(distance, maxDistance, minimumFOV, maximumFOV);
        targetPosition = body.Position + body.Forward * (vehicle.absoluteSpeed * 0.05f);
        Transform.Translate(-body.Forward * (vehicle.absoluteSpeed / 50f * Time.DeltaTime), Space.Self);
        Transform.LookAt(targetPosition);
        if (distance > maxDistance) ChangePosition();
    }

    /// <summary>Moves the camera to a roadside spot ahead of the vehicle (only while tracking a target).</summary>
    public void ChangePosition()
    {
        if (!canTrackNow) return;
        PlayerCamera(out var vehicle);
        if (vehicle is null) return;
        var body = vehicle.Transform;
        float angle = Drift.Engine.Mathematics.Random.Range(-15f, 15f);
        var d = Vector3.Transform(body.Forward, Quaternion.CreateFromAxisAngle(Vector3.Normalize(body.Up), angle * MathF.PI / 180f));
        if (FindRoadside(vehicle, d, out var point))
        {
            Transform.Position = point;
            Transform.LookAt(body.Position);
            Transform.Position += Transform.Forward * 3f;
            return;
        }

        Transform.Position = body.Position + new Vector3(0f, Drift.Engine.Mathematics.Random.Range(2.5f, 7.5f), 0f) + d * (maxDistance * 0.9f);
    }

    // Reused by every roadside search so the search allocates nothing.
    static readonly List<RaycastHit> Hits = new();

    /// <summary>First solid hit outside the vehicle along <paramref name="direction"/>, within <see cref="maxDistance"/>.</summary>
    bool FindRoadside(MVK_CarController vehicle, Vector3 direction, out Vector3 point)
    {
        point = Vector3.Zero;
        int count = Physics.RaycastAll(vehicle.Transform.Position, direction, Hits, maxDistance);
        for (int i = 0; i < count; i++)
        {
            var h = Hits[i];
            if (h.Collider is null || h.Collider.IsTrigger || h.Transform.IsChildOf(vehicle.Transform)) continue;
            point = h.Point;
            return true;
        }
        return false;
    }
}
