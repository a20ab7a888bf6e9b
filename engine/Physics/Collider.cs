using System.Numerics;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics.Internal;
using Jitter2.Collision.Shapes;

namespace Drift.Engine.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest rigid body on this object or above it; without one it
/// is static. Disabling the collider (or its object) takes it out of the world.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private PhysicMaterial? material;
    private int excludeLayers;

    internal ColliderRuntime? Runtime;

    /// <summary>A trigger reports overlaps to <see cref="ITriggerHandler"/> and never pushes. Default false.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (Runtime is { } r)
            {
                r.Info.IsTrigger = value;
                r.MarkHostDirty();
            }
        }
    }

    /// <summary>Surface of this collider; the same instance as <see cref="SharedMaterial"/>. Null means the default surface.</summary>
    public PhysicMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            Runtime?.MarkHostDirty();
        }
    }

    public PhysicMaterial? SharedMaterial
    {
        get => material;
        set => Material = value;
    }

    /// <summary>Mask of layers this collider never touches, on top of the layer collision matrix. Default 0.</summary>
    public int ExcludeLayers
    {
        get => excludeLayers;
        set
        {
            excludeLayers = value;
            if (Runtime is { } r) r.Info.ExcludeLayers = value;
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Runtime is { Host: not null } r ? r.AttachedBody : FindBody();

    /// <summary>World-aligned box around the collider (empty at the object position while it is not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            PhysicsSystem.Current?.SyncForQuery();
            if (Runtime is not { Shapes.Count: > 0 } r) return new Bounds(Transform.Position, Vector3.Zero);
            var box = r.Shapes[0].WorldBoundingBox;
            for (int i = 1; i < r.Shapes.Count; i++)
            {
                var b = r.Shapes[i].WorldBoundingBox;
                box.Min = Jitter2.LinearMath.JVector.Min(box.Min, b.Min);
                box.Max = Jitter2.LinearMath.JVector.Max(box.Max, b.Max);
            }
            var result = new Bounds();
            result.SetMinMax(box.Min, box.Max);
            return result;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (!PhysicsChecks.Finite(position, "Collider.ClosestPoint", this)) return position;
        PhysicsSystem.Current?.SyncForQuery();
        if (Runtime is not { Shapes.Count: > 0 } r) return position;
        Vector3 best = position;
        float bestD = float.MaxValue;
        for (int i = 0; i < r.Shapes.Count; i++)
        {
            var p = PhysicsWorld.ClosestPoint(r.Shapes[i], position);
            float d = Vector3.DistanceSquared(p, position);
            if (d < bestD)
            {
                bestD = d;
                best = p;
            }
        }
        return best;
    }

    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Runtime is not null) return rb;
        }
        return null;
    }

    /// <summary>Solver shapes of this collider in its own object's frame, with its lossy scale applied.</summary>
    internal abstract void BuildParts(List<ShapePart> parts, Vector3 scale);

    /// <summary>
    /// Brings the one solver shape this collider built up to its current size in place, so a resize allocates
    /// nothing; false when the collider cannot (meshes, terrain) and its body must build new shapes.
    /// </summary>
    internal virtual bool TryUpdateShape(RigidBodyShape shape, Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        return false;
    }

    /// <summary>The shape changed (size, radius, mesh): rebuild its body before the next step or query.</summary>
    protected void ShapeChanged() => Runtime?.MarkHostDirty();

    protected internal override void OnEnable() => PhysicsSystem.Ensure().AddCollider(this);

    protected internal override void OnDisable() => PhysicsSystem.Current?.RemoveCollider(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        Runtime = null;
    }
}

/// <summary>One solver shape in a collider's frame: a convex shape with its pose, or a triangle mesh.</summary>
internal struct ShapePart
{
    public RigidBodyShape? Convex;
    public Vector3 Offset;
    public Quaternion Rotation;
    public TriangleMesh? Mesh;

    public static ShapePart Of(RigidBodyShape shape, Vector3 offset) =>
        new() { Convex = shape, Offset = offset, Rotation = Quaternion.Identity };
}
