using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>Cinematic rig: stands 10 m ahead of the player vehicle facing it; its pivot carries the animated motion.</summary>
public class MVK_CinematicCamera : MVK_Singleton<MVK_CinematicCamera>
{
    public GameObject? pivot;
    public Vector3 targetPosition;
    /// <summary>Field of view the player camera takes in this mode, default 60 (animated).</summary>
    public float targetFOV = 60f;

    /// <summary>The pivot, made ("Pivot", local zero pose) when missing.</summary>
    public GameObject Pivot
    {
        get
        {
            if (pivot is null || !pivot.IsAlive)
            {
                pivot = new GameObject("Pivot");
                pivot.Transform.SetParent(Transform, false);
                pivot.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            }
            return pivot;
        }
    }

    protected override void Start() => _ = Pivot;

    protected override void Update()
    {
        var camera = MVK_SceneManager.Existing?.activePlayerCamera;
        var vehicle = camera is not null && MVK_Live.Is(camera) ? camera.Vehicle : null;
        if (vehicle is null) return;
        var own = Transform.EulerAngles;
        var aim = VectorMath.Euler(own.X, vehicle.Transform.EulerAngles.Y + 180f, own.Z);
        Transform.Rotation = VectorMath.Slerp(Transform.Rotation, aim, Time.DeltaTime * 3f);
        targetPosition = vehicle.Transform.Position - Transform.Forward * 10f;
        Transform.Position = targetPosition;
    }
}
