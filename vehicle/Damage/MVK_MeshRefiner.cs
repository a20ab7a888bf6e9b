using System.Numerics;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// Splits a mesh's triangles into smaller ones of the same shape and shading, so a dent has vertices to move
/// wherever it lands. Each triangle becomes an n × n grid of triangles, n chosen from its longest edge.
/// </summary>
public static class MVK_MeshRefiner
{
    /// <summary>Most cells along one triangle edge, so a long thin triangle does not explode the vertex count.</summary>
    public const int MaximumCells = 32;

    /// <summary>A new mesh whose triangle edges are at most about <paramref name="edgeLength"/> (mesh units) long.</summary>
    public static Mesh Refine(Mesh source, float edgeLength)
    {
        var v = source.Vertices;
        var normals = source.Normals.Length == v.Length ? source.Normals : null;
        var colors = source.Colors.Length == v.Length ? source.Colors : null;
        var uvs = source.Uv.Length == v.Length ? source.Uv : null;
        var tris = source.Triangles;
        var positions = new List<Vector3>(v.Length * 8);
        var outNormals = new List<Vector3>(v.Length * 8);
        var outColors = new List<Color>(v.Length * 8);
        var outUv = new List<Vector2>(v.Length * 8);
        var outTris = new List<int>(tris.Length * 8);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            float longest = MathF.Max(Vector3.Distance(v[a], v[b]), MathF.Max(Vector3.Distance(v[b], v[c]), Vector3.Distance(v[c], v[a])));
            int n = Math.Clamp((int)MathF.Ceiling(longest / MathF.Max(edgeLength, 1e-4f)), 1, MaximumCells);
            int first = positions.Count;
            for (int i = 0; i <= n; i++)
            {
                for (int j = 0; j <= n - i; j++)
                {
                    float u = (float)i / n, w = (float)j / n, k = 1f - u - w;
                    // From the first corner along the two edges: a face flat in one axis stays exactly flat.
                    positions.Add(v[a] + (v[b] - v[a]) * u + (v[c] - v[a]) * w);
                    outNormals.Add(normals is null ? Vector3.UnitY : Vector3.Normalize(normals[a] * k + normals[b] * u + normals[c] * w));
                    outColors.Add(colors is null ? Color.White : Lerp3(colors[a], colors[b], colors[c], k, u, w));
                    outUv.Add(uvs is null ? Vector2.Zero : uvs[a] * k + uvs[b] * u + uvs[c] * w);
                }
            }
            for (int i = 0; i < n; i++)
            {
                for (int j = 0; j < n - i; j++)
                {
                    int p = first + Index(i, j, n), right = first + Index(i + 1, j, n), up = first + Index(i, j + 1, n);
                    outTris.Add(p); outTris.Add(right); outTris.Add(up);
                    if (j < n - i - 1)
                    {
                        int diagonal = first + Index(i + 1, j + 1, n);
                        outTris.Add(right); outTris.Add(diagonal); outTris.Add(up);
                    }
                }
            }
        }
        var mesh = new Mesh(source.Name)
        {
            Vertices = positions.ToArray(),
            Normals = outNormals.ToArray(),
            Colors = outColors.ToArray(),
            Uv = outUv.ToArray(),
        };
        mesh.Triangles = outTris.ToArray();
        return mesh;
    }

    // Row i holds n − i + 1 vertices.
    private static int Index(int i, int j, int n) => i * (n + 1) - i * (i - 1) / 2 + j;

    private static Color Lerp3(Color a, Color b, Color c, float ka, float kb, float kc) =>
        new(a.R * ka + b.R * kb + c.R * kc, a.G * ka + b.G * kb + c.G * kc, a.B * ka + b.B * kb + c.B * kc, a.A * ka + b.A * kb + c.A * kc);
}
