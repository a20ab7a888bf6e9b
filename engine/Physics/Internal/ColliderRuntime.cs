using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Drift.Engine.Physics.Internal;

/// <summary>Engine-side state of one registered collider: its filter info, solver shapes and host body.</summary>
internal sealed class ColliderRuntime
{
    public ColliderRuntime(Collider owner)
    {
        Owner = owner;
        Info = new ShapeInfo
        {
            Owner = owner,
            IsTrigger = owner.IsTrigger,
            ExcludeLayers = owner.ExcludeLayers,
            Layer = owner.GameObject.Layer,
        };
    }

    public Collider Owner { get; }
    public ShapeInfo Info { get; }
    public readonly List<RigidBodyShape> Shapes = new();

    /// <summary>The body holding the shapes: the attached rigid body's, or this collider's own static one.</summary>
    public BodyRuntime? Host;
    public Rigidbody? AttachedBody;

    // Pose relative to the host when the shapes were built; a change means the shapes must be rebuilt.
    public Vector3 BuiltRelativePosition;
    public Quaternion BuiltRelativeRotation = Quaternion.Identity;
    public Vector3 BuiltScale;

    public void MarkHostDirty()
    {
        if (Host is not null) Host.ShapesDirty = true;
        PhysicsSystem.Current?.MarkNeedsSync();
    }
}
