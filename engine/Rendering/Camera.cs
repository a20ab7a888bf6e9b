using System.Numerics;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Rendering;

/// <summary>
/// A view into the scene: looks along its object's forward (+Z) with its up (+Y). Screen points are in pixels from the
/// bottom-left corner of <see cref="Screen"/>; viewport points run 0..1 the same way; z is the distance in metres in
/// front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Tag that makes a camera the <see cref="Main"/> camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private static readonly ContextLocal<List<Camera>> enabledCamerasLocal = new(static () => new());
    private static List<Camera> enabledCameras => enabledCamerasLocal.Value;

    /// <summary>Vertical field of view in degrees, default 60.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest drawn distance in metres, default 0.3.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Draw distance in metres, default 1000 (the quality level's draw-distance scale applies on top).</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Parallel projection instead of perspective, default off.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the view height in metres when orthographic, default 5.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Colour behind everything, default a clear-sky blue.</summary>
    public Color BackgroundColor { get; set; } = new(0.53f, 0.68f, 0.86f, 1f);

    /// <summary>Drawing order when several cameras are on; lower first. Default 0.</summary>
    public float Depth { get; set; }

    /// <summary>Width over height of the view (the screen's).</summary>
    public float Aspect => Screen.Aspect;

    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    /// <summary>The first enabled camera, in an active object, whose object is tagged "MainCamera"; none otherwise.</summary>
    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < enabledCameras.Count; i++)
            {
                var camera = enabledCameras[i];
                if (camera.IsAlive() && camera.IsActiveAndEnabled && camera.CompareTag(MainCameraTag)) return camera;
            }
            return null;
        }
    }

    /// <summary>Cameras currently enabled in active objects, in the order they were enabled (do not modify).</summary>
    public static IReadOnlyList<Camera> AllCameras => enabledCameras;

    /// <summary>The camera the renderer draws from: <see cref="Main"/>, else the first enabled camera; none when no camera is on.</summary>
    public static Camera? Current
    {
        get
        {
            var main = Main;
            if (main is not null) return main;
            for (int i = 0; i < enabledCameras.Count; i++)
            {
                var camera = enabledCameras[i];
                if (camera.IsAlive() && camera.IsActiveAndEnabled) return camera;
            }
            return null;
        }
    }

    /// <summary>Far clip plane after the quality level's draw-distance scale.</summary>
    public float EffectiveFarClipPlane => Math.Max(NearClipPlane + 0.01f, FarClipPlane * QualitySettings.DrawDistanceScale);

    /// <summary>World to camera space (left-handed, +Z forward); ignores the object's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(pose, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Projects a world point: x, y in pixels from the bottom-left corner, z the distance in metres in front of the
    /// camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var viewport = WorldToViewportPoint(worldPoint);
        return new Vector3(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/> with x, y in 0..1 over the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint, WorldToCameraMatrix);
        float depth = local.Z;
        float nx, ny;
        if (Orthographic)
        {
            float halfHeight = Math.Max(OrthographicSize, 1e-6f);
            nx = local.X / (halfHeight * Aspect);
            ny = local.Y / halfHeight;
        }
        else
        {
            float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
            float z = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
            nx = local.X / (z * tanHalf * Aspect);
            ny = local.Y / (z * tanHalf);
        }
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, depth);
    }

    /// <summary>The world point at viewport (x, y in 0..1) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var ray = ViewportPointToRay(viewportPoint);
        if (Orthographic) return ray.Origin + ray.Direction * viewportPoint.Z;
        // Distance is measured along the view axis, as depth is.
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + ray.Direction * (viewportPoint.Z / Math.Max(along, 1e-6f));
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) =>
        ViewportToWorldPoint(new Vector3(screenPoint.X / Screen.Width, screenPoint.Y / Screen.Height, screenPoint.Z));

    /// <summary>Ray from the camera through screen pixel (x, y); perspective rays start at the camera position.</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) =>
        ViewportPointToRay(new Vector3(screenPoint.X / Screen.Width, screenPoint.Y / Screen.Height, 0f));

    /// <summary>Ray from the camera through viewport point (x, y in 0..1).</summary>
    public Ray ViewportPointToRay(Vector3 viewportPoint)
    {
        float nx = viewportPoint.X * 2f - 1f, ny = viewportPoint.Y * 2f - 1f;
        var rotation = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var position = Transform.Position;
        if (Orthographic)
        {
            float halfHeight = OrthographicSize;
            var origin = position + right * (nx * halfHeight * Aspect) + up * (ny * halfHeight);
            return new Ray(origin, forward);
        }
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var direction = forward + right * (nx * tanHalf * Aspect) + up * (ny * tanHalf);
        return new Ray(position, direction);
    }

    protected internal override void OnEnable()
    {
        if (!enabledCameras.Contains(this)) enabledCameras.Add(this);
    }

    protected internal override void OnDisable() => enabledCameras.Remove(this);

    protected internal override void OnDestroy() => enabledCameras.Remove(this);

    /// <summary>Forgets every camera (used when the whole scene state is reset).</summary>
    internal static void ClearRegistry() => enabledCameras.Clear();
}
