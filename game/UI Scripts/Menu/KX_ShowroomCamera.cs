using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// Orbits the showroom spot at a fixed distance, turning by itself and by pointer drags, with the pitch kept within
/// [<see cref="minY"/>, <see cref="maxY"/>]. Runs in the late pass so it sees the frame's drags. While
/// <see cref="isOrbiting"/> is off the camera is left alone (a garage viewpoint move owns it).
/// </summary>
public sealed class KX_ShowroomCamera : Behaviour
{
    /// <summary>Share of the gap to the orbit pose closed per second of real time when smoothing.</summary>
    public const float SmoothRate = 10f;
    /// <summary>Degrees per pixel of drag per unit of <see cref="dragSpeed"/>.</summary>
    public const float DragScale = 0.02f;

    public Transform? target;
    /// <summary>Orbit radius in metres (default 8).</summary>
    public float distance = 8f;
    /// <summary>Master switch: while false this component does not move the camera (default false).</summary>
    public bool isOrbiting;
    /// <summary>Automatic turning (default true).</summary>
    public bool orbitingNow = true;
    /// <summary>Automatic turning in degrees per second of scaled time (default 5).</summary>
    public float orbitSpeed = 5f;
    /// <summary>Ease toward the orbit pose instead of jumping (default true).</summary>
    public bool smooth = true;
    /// <summary>Pitch limits in degrees (default 5 and 35).</summary>
    public float minY = 5f, maxY = 35f;
    /// <summary>Drag sensitivity (default 10).</summary>
    public float dragSpeed = 10f;
    /// <summary>Yaw in degrees; grows without bound.</summary>
    public float orbitX;
    /// <summary>Pitch in degrees, kept within the limits.</summary>
    public float orbitY;

    /// <summary>Switches the automatic turning only; the camera stays on the orbit.</summary>
    public void ToggleAutoRotation(bool state) => orbitingNow = state;

    /// <summary>Adds a drag: right turns the yaw, up lowers the pitch.</summary>
    public void OnDrag(PointerEventData eventData) => Drag(eventData.Delta);

    /// <summary>A drag of (dx, dy) pixels.</summary>
    public void Drag(Vector2 delta)
    {
        orbitX += delta.X * dragSpeed * DragScale;
        orbitY -= delta.Y * dragSpeed * DragScale;
    }

    /// <summary>The angle wrapped once by 360 when beyond ±360, then clamped to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>The pose of the orbit now: <see cref="distance"/> metres from <paramref name="centre"/> at the current yaw and pitch.</summary>
    public void OrbitPose(Vector3 centre, out Vector3 position, out Quaternion rotation)
    {
        rotation = VectorMath.Euler(orbitY, orbitX, 0f);
        position = centre + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
    }

    /// <summary>Puts the camera on the orbit at once (a smoothed orbit then starts from there).</summary>
    public void SnapToOrbit()
    {
        if (!target.IsAlive()) return;
        OrbitPose(target!.Position, out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation);
    }

    protected override void LateUpdate()
    {
        if (!isOrbiting) return;
        if (!target.IsAlive())
        {
            Log.Warning("Camera target not found!");
            Enabled = false;
            return;
        }
        if (orbitingNow) orbitX += Time.DeltaTime * orbitSpeed;
        orbitY = ClampAngle(orbitY, minY, maxY);

        OrbitPose(target!.Position, out var position, out var rotation);
        var t = Transform;
        if (!smooth)
        {
            t.SetPositionAndRotation(position, rotation);
            return;
        }
        float step = Mathf.Clamp01(Time.UnscaledDeltaTime * SmoothRate);
        t.SetPositionAndRotation(t.Position + (position - t.Position) * step, VectorMath.Slerp(t.Rotation, rotation, step));
    }
}
