using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Drift.Engine.Physics.Internal;

/// <summary>What the physics layer knows about one solver shape: its owner, layer and filter flags.</summary>
internal sealed class ShapeInfo
{
    /// <summary>The engine collider (or wheel) that made the shape; queries and contacts report it.</summary>
    public object? Owner;
    public int Layer;
    public bool IsTrigger;
    public bool Enabled = true;
    /// <summary>Layers this shape never touches, on top of the layer matrix.</summary>
    public int ExcludeLayers;
}

/// <summary>A solver shape that carries a <see cref="ShapeInfo"/>.</summary>
internal interface ITaggedShape
{
    ShapeInfo Info { get; }
}

/// <summary>Any convex shape placed in its body's frame (collider centre, child pose, centre-of-mass shift).</summary>
internal sealed class TaggedShape : TransformedShape, ITaggedShape
{
    public TaggedShape(RigidBodyShape shape, ShapeInfo info, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Info = info;
    }

    public ShapeInfo Info { get; }
}

/// <summary>One triangle of a static mesh or terrain; kept a triangle shape so the edge filter still smooths it.</summary>
internal sealed class TaggedTriangleShape : TriangleShape, ITaggedShape
{
    public TaggedTriangleShape(TriangleMesh mesh, int index, ShapeInfo info) : base(mesh, index)
    {
        Info = info;
    }

    public ShapeInfo Info { get; }
}
