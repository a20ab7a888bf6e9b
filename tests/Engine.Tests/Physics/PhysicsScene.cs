using System.Numerics;
using Drift.Engine.Physics;

namespace Drift.Engine.Tests.Physics;

/// <summary>Scene builders and the fixed-step driver shared by the physics tests.</summary>
internal static class PhysicsScene
{
    public const float Step = 0.02f;

    /// <summary>Runs whole frames of one physics step each.</summary>
    public static void AdvanceWorld(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++) GameLoop.Tick(Step);
    }

    /// <summary>A static 200 × 1 × 200 m slab whose top face is at y = 0.</summary>
    public static BoxCollider Ground(string name = "Ground")
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(200, 1, 200);
        return box;
    }

    public static Rigidbody DynamicBox(Vector3 position, float mass = 1f, Vector3? size = null, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static BoxCollider StaticBox(Vector3 position, Vector3 size, int layer = 0, string name = "Wall")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
