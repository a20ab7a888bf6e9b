/*
 * Drives two orbiting cameras that place themselves in LateUpdate by rotating a backward offset of
 * the set distance around a target. The showroom one collects yaw and pitch from OnDrag and its
 * automatic orbit, then eases toward the resulting pose or jumps straight to it. The car-selection
 * one takes its starting yaw from a pose set in OnEnable and then turns at a constant rate.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>Showroom camera: orbits its target slowly, follows drags, eases toward its aim in unscaled time.</summary>
public class MVK_ShowroomCamera : MVK_GenericComponent
{
    public Transform? target;
    /// <summary>Distance from the target, metres, default 8.</summary>
    public float distance = 8f;
    public bool orbitingNow = true;
    /// <summary>Automatic orbit speed, degrees per second, default 5.</summary>
    public float orbitSpeed = 5f;
    public bool smooth = true;
    public float smoothingFactor = 5f;
    public float minY = 5f;
    public float maxY = 35f;
    public bool draggingNow;
    public float dragSpeed = 10f;
    public float orbitX;
    public float orbitY;

    public void OnDrag(Vector2 delta)
    {
        // With the default dragSpeed of 10, one unit of drag turns the view by 10 × 0.02 = 0.2
        // degrees.
        orbitX += delta.X * dragSpeed * 0.02f;
        orbitY -= delta.Y * dragSpeed * 0.02f;
    }

    public void SetDrag(bool state) => draggingNow = state;

    public void ToggleAutoRotation(bool state) => orbitingNow = state;

    protected override void LateUpdate()
    {
        if (target is null || !target.IsAlive)
        {
            Log.Warning("Camera target not found!");
            // Disabling stops further LateUpdate calls, so the warning is not repeated every
            // frame.
            Enabled = false;
            return;
        }

        if (orbitingNow) orbitX += Time.DeltaTime * orbitSpeed;
        // Wrapping comes before the clamp: a pitch of 370 becomes 10 and is kept, where clamping
        // alone would give 35.
        if (orbitY < -360f) orbitY += 360f;
        if (orbitY > 360f) orbitY -= 360f;
        orbitY = Math.Clamp(orbitY, minY, maxY);

        var rotation = VectorMath.Euler(orbitY, orbitX, 0f);
        var position = target.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        if (smooth)
        {
            float k = 10f * Time.UnscaledDeltaTime;
            // Vector3.Lerp extrapolates beyond 1, so the cap keeps frames longer than 0.1 s from
            // overshooting the position.
            Transform.SetPositionAndRotation(Vector3.Lerp(Transform.Position, position, MathF.Min(k, 1f)), VectorMath.Slerp(Transform.Rotation, rotation, k));
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
    }
}

/// <summary>Car-selection camera of the demo: circles the target at a fixed pitch.</summary>
public class MVK_CameraCarSelection : MVK_GenericComponent
{
    public Transform? target;
    public float distance = 5f;
    /// <summary>Orbit speed factor (× 0.5 degrees per second), default 25.</summary>
    public float speed = 25f;
    /// <summary>Pitch, degrees, default 10.</summary>
    public float angle = 10f;
    public float x;
    public float y;

    protected override void OnEnable()
    {
        if (target is null) return;
        Transform.Position = target.Position + target.Forward * distance + target.Right * (distance * 0.5f);
        Transform.LookAt(target.Position);
        var e = Transform.EulerAngles;
        // The orbit continues from this yaw, while the pitch read here gives way to angle in
        // LateUpdate.
        x = e.Y;
        y = e.X;
    }

    protected override void LateUpdate()
    {
        if (target is null) return;
        x += speed * 0.5f * Time.DeltaTime;
        y = angle;
        var rotation = VectorMath.Euler(y, x, 0f);
        Transform.SetPositionAndRotation(target.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation), rotation);
    }
}
