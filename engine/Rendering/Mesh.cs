using System.Numerics;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Rendering;

/// <summary>
/// Triangle mesh as plain arrays in the engine's left-handed coordinates. A triangle's front face is the one from
/// which its corners run clockwise; its normal is Cross(b − a, c − a). The getters return the stored arrays (no copy):
/// after changing one in place, assign it again (or call <see cref="MarkChanged"/>) so the renderer re-uploads.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Color[] colors = Array.Empty<Color>();
    private Vector4[] tangents = Array.Empty<Vector4>();
    private int[] triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change of the data; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>The mesh changes often (skid marks, damage); the backend keeps its buffers ready for updates.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Box around the vertices in mesh space; refreshed by <see cref="RecalculateBounds"/> and by setting vertices.</summary>
    public Bounds Bounds { get; set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => vertices;
        set => SetVertices(value);
    }

    /// <summary>One per vertex, or empty (the renderer then uses flat up normals).</summary>
    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? Array.Empty<Vector3>(); Changed(); }
    }

    public Vector2[] Uv
    {
        get => uv;
        set { uv = value ?? Array.Empty<Vector2>(); Changed(); }
    }

    /// <summary>Vertex colours multiplied into the material colour; alpha blends in transparent materials. Empty = white.</summary>
    public Color[] Colors
    {
        get => colors;
        set { colors = value ?? Array.Empty<Color>(); Changed(); }
    }

    public Vector4[] Tangents
    {
        get => tangents;
        set { tangents = value ?? Array.Empty<Vector4>(); Changed(); }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => triangles;
        set => SetTriangles(value);
    }

    /// <summary>Triangle count.</summary>
    public int TriangleCount => triangles.Length / 3;

    /// <summary>Sets the positions and refreshes <see cref="Bounds"/>.</summary>
    public void SetVertices(Vector3[] value)
    {
        vertices = value ?? Array.Empty<Vector3>();
        RecalculateBounds();
        Changed();
    }

    /// <summary>Sets the triangle list; indices outside the vertex array are rejected (the list is left empty and an error logged).</summary>
    public void SetTriangles(int[] value)
    {
        value ??= Array.Empty<int>();
        if (value.Length % 3 != 0 || !IndicesInRange(value, vertices.Length))
        {
            Diagnostics.Log.Error($"Mesh '{Name}': triangle list of {value.Length} indices does not fit {vertices.Length} vertices; cleared.");
            value = Array.Empty<int>();
        }
        triangles = value;
        Changed();
    }

    /// <summary>Empties every array.</summary>
    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        colors = Array.Empty<Color>();
        tangents = Array.Empty<Vector4>();
        triangles = Array.Empty<int>();
        Bounds = default;
        Changed();
    }

    /// <summary>Marks the mesh as often changed (the backend then streams it).</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Tells the renderer that arrays were changed in place.</summary>
    public void MarkChanged() => Changed();

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of the face normals of its triangles.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += face;
            result[b] += face;
            result[c] += face;
        }
        for (int i = 0; i < result.Length; i++)
        {
            float length = result[i].Length();
            result[i] = length > 1e-12f ? result[i] / length : Vector3.UnitY;
        }
        Normals = result;
    }

    /// <summary>
    /// <see cref="RecalculateNormals"/> into the stored normal array when it has one normal per vertex (no new array:
    /// for meshes reshaped while the game runs); otherwise a new array.
    /// </summary>
    public void RecalculateNormalsInPlace()
    {
        if (normals.Length != vertices.Length)
        {
            RecalculateNormals();
            return;
        }
        Array.Clear(normals);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }
        Changed();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>A deep copy (new arrays) named like this one.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh(Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            colors = (Color[])colors.Clone(),
            tangents = (Vector4[])tangents.Clone(),
            triangles = (int[])triangles.Clone(),
            Bounds = Bounds,
            IsDynamic = IsDynamic,
        };
        return copy;
    }

    public override string ToString() => Name;

    private void Changed() => Version++;

    private static bool IndicesInRange(int[] indices, int vertexCount)
    {
        foreach (int index in indices)
        {
            if ((uint)index >= (uint)vertexCount) return false;
        }
        return true;
    }
}
