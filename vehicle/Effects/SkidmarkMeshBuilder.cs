using System.Numerics;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>Turns a ring of skid-mark sections into quads: one per section whose predecessor is still in the ring.</summary>
public static class SkidmarkMeshBuilder
{
    /// <summary>Sections that continue a predecessor not yet overwritten.</summary>
    public static int CountSegments(MVK_Skidmarks.MarkSection[] ring, int numMarks, int maxMarks)
    {
        int n = Math.Min(numMarks, maxMarks), count = 0;
        for (int i = 0; i < n; i++)
        {
            if (IsSegment(ring[i], numMarks, maxMarks)) count++;
        }
        return count;
    }

    /// <summary>
    /// Fills quad k of <paramref name="set"/> for the k-th segment in slot order; a segment whose predecessor is
    /// missing or farther than <see cref="MVK_Skidmarks.MaxSegmentLength"/> keeps its quad number and stays zero.
    /// </summary>
    public static void Fill(MVK_Skidmarks.MarkSection[] ring, int numMarks, int maxMarks, SkidmarkMeshBuffers.Set set)
    {
        var vertices = set.Vertices;
        var normals = set.Normals;
        var tangents = set.Tangents;
        var colors = set.Colors;
        var uv = set.Uv;
        var triangles = set.Triangles;
        Array.Clear(vertices);
        Array.Clear(normals);
        Array.Clear(tangents);
        Array.Clear(colors);
        Array.Clear(uv);
        Array.Clear(triangles);

        int n = Math.Min(numMarks, maxMarks), k = 0;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < n && k * 4 < vertices.Length; i++)
        {
            ref readonly var current = ref ring[i];
            if (!IsSegment(current, numMarks, maxMarks)) continue;
            ref readonly var prev = ref ring[current.lastIndex % maxMarks];
            int quad = k++;
            if (prev.pos == Vector3.Zero || prev.normal == Vector3.Zero) continue;
            if (Vector3.Distance(current.pos, prev.pos) >= MVK_Skidmarks.MaxSegmentLength) continue;

            int v = quad * 4;
            vertices[v] = prev.posl;
            vertices[v + 1] = prev.posr;
            vertices[v + 2] = current.posl;
            vertices[v + 3] = current.posr;
            min = Vector3.Min(Vector3.Min(min, prev.posl), Vector3.Min(Vector3.Min(prev.posr, current.posl), current.posr));
            max = Vector3.Max(Vector3.Max(max, prev.posl), Vector3.Max(Vector3.Max(prev.posr, current.posl), current.posr));
            normals[v] = normals[v + 1] = prev.normal;
            normals[v + 2] = normals[v + 3] = current.normal;
            tangents[v] = tangents[v + 1] = prev.tangent;
            tangents[v + 2] = tangents[v + 3] = current.tangent;
            colors[v] = colors[v + 1] = new Color(0f, 0f, 0f, prev.intensity);
            colors[v + 2] = colors[v + 3] = new Color(0f, 0f, 0f, current.intensity);
            uv[v] = new Vector2(0f, 0f);
            uv[v + 1] = new Vector2(1f, 0f);
            uv[v + 2] = new Vector2(0f, 1f);
            uv[v + 3] = new Vector2(1f, 1f);

            int t = quad * 6;
            triangles[t] = v;
            triangles[t + 1] = v + 2;
            triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 2;
            triangles[t + 4] = v + 3;
            triangles[t + 5] = v + 1;
        }
        set.Segments = k;
        // The box covers the drawn quads only: the spare ones stay at the origin and must not stretch it there.
        set.Bounds = min.X <= max.X ? new Bounds((min + max) * 0.5f, max - min) : default;
    }

    private static bool IsSegment(in MVK_Skidmarks.MarkSection section, int numMarks, int maxMarks) =>
        section.lastIndex != -1 && section.lastIndex > numMarks - maxMarks;
}

/// <summary>
/// Two sets of mesh arrays used in turn, so a build never writes the arrays the mesh holds. A set grows in powers
/// of two and never shrinks; the quads past the segments stay zero (degenerate, not drawn), so a filling ring
/// reallocates only a few times, not on every rebuild.
/// </summary>
public sealed class SkidmarkMeshBuffers
{
    /// <summary>Arrays for <c>Quads</c> quads: 4 vertices and 6 indices each.</summary>
    public sealed class Set
    {
        /// <summary>Smallest capacity, in quads, a set grows to.</summary>
        public const int MinQuads = 64;

        public Vector3[] Vertices = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public Vector4[] Tangents = Array.Empty<Vector4>();
        public Color[] Colors = Array.Empty<Color>();
        public Vector2[] Uv = Array.Empty<Vector2>();
        public int[] Triangles = Array.Empty<int>();

        /// <summary>Quads numbered by the last fill (segments in slot order, a gap's quad included); the rest are spare.</summary>
        public int Segments;

        /// <summary>Box around the drawn quads of the last fill.</summary>
        public Bounds Bounds;

        /// <summary>Capacity in quads.</summary>
        public int Quads => Vertices.Length / 4;

        internal void Reserve(int quads)
        {
            if (Quads >= quads) return;
            quads = Math.Max(MinQuads, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)quads));
            Vertices = new Vector3[quads * 4];
            Normals = new Vector3[quads * 4];
            Tangents = new Vector4[quads * 4];
            Colors = new Color[quads * 4];
            Uv = new Vector2[quads * 4];
            Triangles = new int[quads * 6];
        }
    }

    private readonly Set first = new(), second = new();
    private volatile Set? held;

    /// <summary>The set the mesh does not hold, with room for at least <paramref name="quads"/>.</summary>
    public Set Next(int quads)
    {
        var set = ReferenceEquals(held, first) ? second : first;
        set.Reserve(quads);
        return set;
    }

    /// <summary>Records that the mesh now holds <paramref name="set"/>.</summary>
    public void MarkHeld(Set set) => held = set;
}
