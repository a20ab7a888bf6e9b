/*
 * Links the driving camera to the physics world. Each physics step it casts a line from the
 * vehicle to the rig, marks the view as occluded on a hit, and hands the vehicle's local velocity
 * to the acceleration tracking. PullIn repeats the cast to move the rig in front of the obstacle.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

public partial class MVK_Camera
{
    static partial void ReadVelocity(MVK_CarController vehicle, ref Vector3 velocity)
    {
        var rigid = vehicle.Rigid;
        // Without a live rigid body the caller's value stays as it was.
        if (MVK_Live.Is(rigid)) velocity = rigid!.Velocity;
    }

    protected override void FixedUpdate()
    {
        var vehicle = Vehicle;
        if (!CameraLive || vehicle is null || !vehicle.GameObject.ActiveInHierarchy) return;
        if (BlockingHit(vehicle, out _)) occluded = true;
        StepAcceleration(VehicleLocalVelocity(vehicle), vehicle.absoluteSpeed);
    }

    partial void PullIn(MVK_CarController vehicle)
    {
        if (BlockingHit(vehicle, out var hit)) Transform.Position = hit.Point + hit.Normal * 0.2f;
    }

    /// <summary>A non-trigger collider outside the vehicle on the line from the vehicle to the rig.</summary>
    bool BlockingHit(MVK_CarController vehicle, out RaycastHit hit)
    {
        var from = vehicle.Transform.Position;
        var to = Transform.Position;
        var delta = to - from;
        float length = delta.Length();
        hit = default;
        // Dividing by a near-zero length would give no usable direction.
        if (length < 1e-4f) return false;
        if (!Physics.Raycast(from, delta / length, out hit, length, occlusionLayerMask, QueryTriggerInteraction.Ignore)) return false;
        return hit.Collider is not null && !hit.Collider.IsTrigger && !hit.Transform.IsChildOf(vehicle.Transform);
    }
}
