using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;

namespace Drift.Traffic;

/// <summary>A chase camera that follows a traffic vehicle from behind and above; distances in metres.</summary>
public sealed class TVX_DemoCamera : Behaviour
{
    public Transform? targetVehicle;
    /// <summary>Distance behind the target, m; default 5.</summary>
    public float distance = 5f;
    /// <summary>Height above the target, m; default 1.5.</summary>
    public float height = 1.5f;
    /// <summary>Size distance and height from the target's bounds; default true.</summary>
    public bool autoCalculateDistanceAndHeight = true;
    /// <summary>Follow a random active traffic vehicle once the registry holds one; default false.</summary>
    public bool pickRandomVehicleOnStart;

    private bool waitingForTraffic;

    protected override void Start() => waitingForTraffic = true;

    protected override void Update()
    {
        if (!waitingForTraffic || TVX_SceneManager.Instance.allVehicles.Count == 0) return;
        waitingForTraffic = false;
        PickRandom();
    }

    /// <summary>Follows a random active registry vehicle (only with <see cref="pickRandomVehicleOnStart"/>); none active leaves no target.</summary>
    public void PickRandom()
    {
        if (!pickRandomVehicleOnStart) return;
        var all = TVX_SceneManager.Instance.allVehicles;
        int active = 0;
        foreach (var v in all)
            if (v.IsAlive() && v.GameObject.ActiveInHierarchy) active++;
        if (active == 0)
        {
            targetVehicle = null;
            return;
        }
        int pick = Engine.Mathematics.Random.Range(0, active);
        foreach (var v in all)
        {
            if (!v.IsAlive() || !v.GameObject.ActiveInHierarchy) continue;
            if (pick-- == 0)
            {
                SetTarget(v.Transform);
                return;
            }
        }
    }

    /// <summary>Follows <paramref name="target"/>; with auto sizing, distance := the length of its bounds' size and height := 0.35 of it.</summary>
    public void SetTarget(Transform? target)
    {
        targetVehicle = target;
        if (target is null || !autoCalculateDistanceAndHeight) return;
        float size = TVX_GetBounds.GetBounds(target.GameObject).Size.Length();
        distance = size;
        height = size * 0.35f;
    }

    protected override void LateUpdate()
    {
        if (!targetVehicle.IsAlive()) return;
        var target = targetVehicle!;
        Vector3 p = target.Position - target.Forward * distance;
        Transform.Position = p;
        Transform.Position = p + Transform.Up * height;
        Vector3 look = target.Position - Transform.Position;
        if (look.LengthSquared() > 1e-8f) Transform.Rotation = VectorMath.LookRotation(look, Vector3.UnitY);
    }
}
