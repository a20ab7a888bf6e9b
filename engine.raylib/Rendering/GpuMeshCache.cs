using System.Numerics;
using Raylib_cs;
using EngineMesh = Drift.Engine.Rendering.Mesh;

namespace Drift.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of engine meshes, keyed by mesh and re-uploaded when the mesh's version changes. Meshes unused for a
/// while are unloaded. Vertex data stays in engine space (the model matrix does the Z flip). Meshes with more
/// vertices than 16-bit indices reach are uploaded unindexed. Dynamic meshes are uploaded with room to grow and later
/// versions that fit are written into the same buffers instead of a fresh upload.
/// </summary>
internal sealed unsafe class GpuMeshCache
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> evictScratch = new();
    private int frame;

    public int Count => entries.Count;

    /// <summary>The uploaded mesh for <paramref name="mesh"/>, uploading or refreshing it first; false when it has no triangles.</summary>
    public bool TryGet(EngineMesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Version = int.MinValue };
            entries.Add(mesh, entry);
        }
        entry.LastUsedFrame = frame;
        if (entry.Version != mesh.Version)
        {
            entry.Version = mesh.Version;
            // A dynamic mesh that still fits its buffers is rewritten in place; anything else is uploaded afresh.
            if (!(entry.Uploaded && mesh.IsDynamic && TryUpdate(mesh, entry)))
            {
                if (entry.Uploaded) Unload(entry);
                entry.Uploaded = Upload(mesh, out entry.Mesh, out entry.VertexCapacity, out entry.IndexCapacity);
            }
        }
        gpu = entry.Mesh;
        return entry.Uploaded;
    }

    /// <summary>Once per frame: unloads meshes nobody drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        evictScratch.Clear();
        foreach (var pair in entries)
        {
            if (frame - pair.Value.LastUsedFrame > EvictAfterFrames) evictScratch.Add(pair.Key);
        }
        foreach (var mesh in evictScratch)
        {
            Unload(entries[mesh]);
            entries.Remove(mesh);
        }
    }

    public void Clear()
    {
        foreach (var entry in entries.Values) Unload(entry);
        entries.Clear();
    }

    private static void Unload(Entry entry)
    {
        if (!entry.Uploaded) return;
        Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
        entry.Uploaded = false;
        entry.Mesh = default;
    }

    private static bool Upload(EngineMesh source, out Raylib_cs.Mesh gpu, out int vertexCapacity, out int indexCapacity)
    {
        gpu = default;
        vertexCapacity = indexCapacity = 0;
        var positions = source.Vertices;
        var triangles = source.Triangles;
        if (!Drawable(source)) return false;
        bool indexed = positions.Length <= ushort.MaxValue;
        int vertexCount = indexed ? positions.Length : triangles.Length;
        // Dynamic meshes get room to grow (powers of two) so later frames only rewrite the buffers.
        bool grow = source.IsDynamic && indexed;
        vertexCapacity = grow ? Math.Min((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)vertexCount), ushort.MaxValue + 1) : vertexCount;
        indexCapacity = grow ? (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)triangles.Length / 3) * 3 : triangles.Length;

        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = vertexCapacity,
            TriangleCount = indexCapacity / 3,
            Vertices = Alloc<float>(vertexCapacity * 3),
            Normals = Alloc<float>(vertexCapacity * 3),
            TexCoords = Alloc<float>(vertexCapacity * 2),
            Colors = Alloc<byte>(vertexCapacity * 4),
        };
        if (indexed) mesh.Indices = Alloc<ushort>(indexCapacity);
        Fill(source, ref mesh, indexed);
        Raylib_cs.Raylib.UploadMesh(ref mesh, source.IsDynamic);
        mesh.TriangleCount = triangles.Length / 3;
        gpu = mesh;
        return true;
    }

    /// <summary>Rewrites an uploaded dynamic mesh's buffers when the new data fits them; false when it does not.</summary>
    private static bool TryUpdate(EngineMesh source, Entry entry)
    {
        var positions = source.Vertices;
        var triangles = source.Triangles;
        if (!Drawable(source) || entry.Mesh.Indices == null) return false;
        if (positions.Length > entry.VertexCapacity || triangles.Length > entry.IndexCapacity) return false;
        ref var mesh = ref entry.Mesh;
        Fill(source, ref mesh, true);
        int n = positions.Length;
        Raylib_cs.Rlgl.UpdateVertexBuffer(mesh.VboId[Raylib_cs.Mesh.VboIdIndexVertices], mesh.Vertices, n * 3 * sizeof(float), 0);
        Raylib_cs.Rlgl.UpdateVertexBuffer(mesh.VboId[Raylib_cs.Mesh.VboIdIndexTexCoords], mesh.TexCoords, n * 2 * sizeof(float), 0);
        Raylib_cs.Rlgl.UpdateVertexBuffer(mesh.VboId[Raylib_cs.Mesh.VboIdIndexNormals], mesh.Normals, n * 3 * sizeof(float), 0);
        Raylib_cs.Rlgl.UpdateVertexBuffer(mesh.VboId[Raylib_cs.Mesh.VboIdIndexColors], mesh.Colors, n * 4, 0);
        Raylib_cs.Rlgl.UpdateVertexBufferElements(mesh.VboId[Raylib_cs.Mesh.VboIdIndexIndices], mesh.Indices, triangles.Length * sizeof(ushort), 0);
        mesh.TriangleCount = triangles.Length / 3;
        return true;
    }

    private static bool Drawable(EngineMesh source)
    {
        var positions = source.Vertices;
        var triangles = source.Triangles;
        if (positions.Length == 0 || triangles.Length < 3) return false;
        foreach (int index in triangles)
        {
            if ((uint)index < (uint)positions.Length) continue;
            // Vertices were replaced by fewer without new triangles: nothing sensible to draw until both agree.
            Diagnostics.Log.Warning($"Render: mesh '{source.Name}' has triangle index {index} beyond its {positions.Length} vertices; not drawn.");
            return false;
        }
        return true;
    }

    /// <summary>Writes the mesh's data into the CPU side of <paramref name="mesh"/> (its arrays are large enough).</summary>
    private static void Fill(EngineMesh source, ref Raylib_cs.Mesh mesh, bool indexed)
    {
        var positions = source.Vertices;
        var triangles = source.Triangles;
        var normals = source.Normals;
        var colors = source.Colors;
        var uv = source.Uv;
        int vertexCount = indexed ? positions.Length : triangles.Length;
        for (int i = 0; i < vertexCount; i++)
        {
            int s = indexed ? i : triangles[i];
            var p = positions[s];
            var n = s < normals.Length ? normals[s] : Vector3.UnitY;
            var t = s < uv.Length ? uv[s] : Vector2.Zero;
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X;
            mesh.TexCoords[i * 2 + 1] = t.Y;
            if (s < colors.Length)
            {
                var c = colors[s];
                mesh.Colors[i * 4] = RaylibColors.ToByte(c.R);
                mesh.Colors[i * 4 + 1] = RaylibColors.ToByte(c.G);
                mesh.Colors[i * 4 + 2] = RaylibColors.ToByte(c.B);
                mesh.Colors[i * 4 + 3] = RaylibColors.ToByte(c.A);
            }
            else
            {
                mesh.Colors[i * 4] = mesh.Colors[i * 4 + 1] = mesh.Colors[i * 4 + 2] = mesh.Colors[i * 4 + 3] = 255;
            }
        }
        if (indexed)
        {
            for (int i = 0; i < triangles.Length; i++) mesh.Indices[i] = (ushort)triangles[i];
        }
    }

    private static T* Alloc<T>(int count) where T : unmanaged =>
        (T*)Raylib_cs.Raylib.MemAlloc((uint)(count * sizeof(T)));

    private sealed class Entry
    {
        public Raylib_cs.Mesh Mesh;
        public int Version;
        public int LastUsedFrame;
        public bool Uploaded;
        /// <summary>Vertices and indices the uploaded buffers hold room for.</summary>
        public int VertexCapacity, IndexCapacity;
    }
}
