/*
 * Checks that refining a box mesh only cuts its triangles smaller: surface area and bounds stay
 * the same, edges come under a limit, and the winding still agrees with the normals. Area measures
 * both the source box and the refined mesh, so the two are compared on equal terms.
 */
using System.Numerics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle.Tests.Damage;

public class MeshRefinerTests
{
    private static float Area(Mesh mesh, out float longestEdge)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        float area = 0f;
        longestEdge = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // The cross product's length is the parallelogram's area, so half of it is the
            // triangle's.
            area += Vector3.Cross(b - a, c - a).Length() * 0.5f;
            longestEdge = MathF.Max(longestEdge, MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a))));
        }
        return area;
    }

    [Theory]
    [InlineData(4.2f, 1.5f, 0.5f, 0.2f)]
    [InlineData(1f, 1f, 1f, 2f)]
    [InlineData(0.3f, 0.05f, 0.1f, 0.01f)]
    public void RefinedMeshKeepsShapeFacingAndShadingWithShortEdges(float x, float y, float z, float edge)
    {
        var box = MeshBuilder.Box(new Vector3(x, y, z));
        var refined = MVK_MeshRefiner.Refine(box, edge);

        float area = Area(box, out float longest);
        float refinedArea = Area(refined, out float refinedLongest);
        Assert.Equal(area, refinedArea, 3);
        // Whichever bound is larger applies, so a very small edge is limited by MaximumCells. For
        // the unit cube with edge 2, face diagonals of about 1.41 already satisfy it.
        Assert.True(refinedLongest <= MathF.Max(edge, longest / MVK_MeshRefiner.MaximumCells) + 1e-4f);
        Assert.True(Vector3.Distance(box.Bounds.Min, refined.Bounds.Min) < 1e-5f);
        Assert.True(Vector3.Distance(box.Bounds.Max, refined.Bounds.Max) < 1e-5f);
        // Every small triangle faces the way its normals point, as the box's do.
        var v = refined.Vertices;
        var n = refined.Normals;
        var t = refined.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0f);
        }
    }
}
