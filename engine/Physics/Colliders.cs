using System.Numerics;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics.Internal;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Drift.Engine.Physics;

/// <summary>An axis-aligned box in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    /// <summary>Box centre in local space (m), default zero.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (PhysicsChecks.Finite(value, "BoxCollider.Center", this)) { center = value; ShapeChanged(); } }
    }

    /// <summary>Full edge lengths in local space (m), default 1; every edge must be positive.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!PhysicsChecks.Finite(value, "BoxCollider.Size", this)) return;
            if (value.X <= 0 || value.Y <= 0 || value.Z <= 0)
            {
                Log.Error($"BoxCollider.Size of {Name}: every edge must be positive, got {value}; value ignored.");
                return;
            }
            size = value;
            ShapeChanged();
        }
    }

    internal override void BuildParts(List<ShapePart> parts, Vector3 scale) =>
        parts.Add(ShapePart.Of(new BoxShape(ScaledSize(scale)), center * scale));

    internal override bool TryUpdateShape(RigidBodyShape shape, Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        rotation = Quaternion.Identity;
        if (shape is not BoxShape box) return false;
        JVector s = ScaledSize(scale);
        if (box.Size != s) box.Size = s;
        return true;
    }

    private Vector3 ScaledSize(Vector3 scale) => Vector3.Max(size * scale, new Vector3(1e-3f));
}

/// <summary>A sphere; its radius may change at run time.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { if (PhysicsChecks.Finite(value, "SphereCollider.Center", this)) { center = value; ShapeChanged(); } }
    }

    /// <summary>Radius in local units (m), default 0.5; scaled by the largest scale axis.</summary>
    public float Radius
    {
        get => radius;
        set { if (PhysicsChecks.Positive(value, "SphereCollider.Radius", this)) { radius = value; ShapeChanged(); } }
    }

    internal override void BuildParts(List<ShapePart> parts, Vector3 scale) =>
        parts.Add(ShapePart.Of(new SphereShape(ScaledRadius(scale)), center * scale));

    internal override bool TryUpdateShape(RigidBodyShape shape, Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        rotation = Quaternion.Identity;
        if (shape is not SphereShape sphere) return false;
        float r = ScaledRadius(scale);
        if (sphere.Radius != r) sphere.Radius = r;
        return true;
    }

    private float ScaledRadius(Vector3 scale) => MathF.Max(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-3f);
}

/// <summary>A capsule along one local axis (<see cref="Direction"/> 0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center
    {
        get => center;
        set { if (PhysicsChecks.Finite(value, "CapsuleCollider.Center", this)) { center = value; ShapeChanged(); } }
    }

    /// <summary>Radius (m), default 0.5.</summary>
    public float Radius
    {
        get => radius;
        set { if (PhysicsChecks.Positive(value, "CapsuleCollider.Radius", this)) { radius = value; ShapeChanged(); } }
    }

    /// <summary>Total height including both caps (m), default 2; below 2·radius it is a sphere.</summary>
    public float Height
    {
        get => height;
        set { if (PhysicsChecks.Positive(value, "CapsuleCollider.Height", this)) { height = value; ShapeChanged(); } }
    }

    /// <summary>Axis of the capsule: 0 = X, 1 = Y (default), 2 = Z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Error($"CapsuleCollider.Direction of {Name}: {value} is not 0, 1 or 2; value ignored.");
                return;
            }
            direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildParts(List<ShapePart> parts, Vector3 scale)
    {
        Dimensions(scale, out float r, out float length, out var rotation);
        parts.Add(new ShapePart { Convex = new CapsuleShape(r, length), Offset = center * scale, Rotation = rotation });
    }

    internal override bool TryUpdateShape(RigidBodyShape shape, Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        Dimensions(scale, out float r, out float length, out rotation);
        if (shape is not CapsuleShape capsule) return false;
        if (capsule.Radius != r) capsule.Radius = r;
        if (capsule.Length != length) capsule.Length = length;
        return true;
    }

    private void Dimensions(Vector3 scale, out float r, out float length, out Quaternion rotation)
    {
        float axisScale = direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float radialScale = direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        r = MathF.Max(radius * radialScale, 1e-3f);
        length = MathF.Max(height * axisScale - 2f * r, 0f);
        // The solver's capsule runs along local Y; turn it onto the chosen axis.
        rotation = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
    }
}

/// <summary>
/// A mesh. Convex meshes use the hull of their vertices and may move; non-convex meshes are static triangle soups
/// (on a dynamic body they are refused with an error, as a triangle soup has no volume to simulate).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private bool convex;

    /// <summary>Use the convex hull of the vertices. Default false.</summary>
    public bool Convex
    {
        get => convex;
        set { convex = value; ShapeChanged(); }
    }

    public int VertexCount => vertices.Length;

    /// <summary>Sets the mesh (local-space vertices, three indices per triangle); both arrays are copied.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        if (meshVertices is null || meshTriangles is null)
        {
            Log.Error($"MeshCollider.SetMesh of {Name}: vertices and triangles are required; mesh unchanged.");
            return;
        }
        if (meshTriangles.Length % 3 != 0)
        {
            Log.Error($"MeshCollider.SetMesh of {Name}: {meshTriangles.Length} indices is not a whole number of triangles; mesh unchanged.");
            return;
        }
        foreach (var v in meshVertices)
            if (!PhysicsChecks.Finite(v, "MeshCollider.SetMesh vertex", this)) return;
        foreach (var i in meshTriangles)
        {
            if ((uint)i >= (uint)meshVertices.Length)
            {
                Log.Error($"MeshCollider.SetMesh of {Name}: index {i} is outside the {meshVertices.Length} vertices; mesh unchanged.");
                return;
            }
        }
        vertices = (Vector3[])meshVertices.Clone();
        triangles = (int[])meshTriangles.Clone();
        ShapeChanged();
    }

    internal override void BuildParts(List<ShapePart> parts, Vector3 scale)
    {
        if (vertices.Length == 0) return;
        var scaled = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) scaled[i] = vertices[i] * scale;
        if (convex)
        {
            try
            {
                parts.Add(ShapePart.Of(new PointCloudShape(scaled), Vector3.Zero));
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Log.Error($"MeshCollider of {Name}: the vertices do not enclose a volume ({e.Message}); collider has no shape.");
            }
            return;
        }
        if (triangles.Length == 0) return;
        try
        {
            parts.Add(new ShapePart { Mesh = new TriangleMesh(scaled, triangles, ignoreDegenerated: true), Rotation = Quaternion.Identity });
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"MeshCollider of {Name}: the mesh has no usable triangles ({e.Message}); collider has no shape.");
        }
    }
}

/// <summary>Static ground from a <see cref="TerrainData"/> height grid, with the terrain object at its corner.</summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? data;

    public TerrainData? Data
    {
        get => data;
        set { data = value; ShapeChanged(); }
    }

    internal override void BuildParts(List<ShapePart> parts, Vector3 scale)
    {
        var mesh = data?.BuildMesh();
        if (mesh is not null) parts.Add(new ShapePart { Mesh = mesh, Rotation = Quaternion.Identity });
    }
}
