/*
 * Checks the meshes that MeshBuilder generates and the bookkeeping of Mesh itself. The shape tests
 * compare vertex and triangle counts with formulas, then walk the index array three at a time and
 * take the cross product of two edges to see which way a triangle faces. The others cover normal
 * averaging, the version counter, the rejection of bad indices and the world bounds of a renderer.
 * Only the bounds test needs game objects, so it resets the game loop itself.
 */
using System.Numerics;
using Drift.Engine.Diagnostics;
using Drift.Engine.Rendering;

namespace Drift.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Expected vertices, then triangles, for the sizes used in Build. Faces that meet at a hard
    /// edge do not share vertices, so a box has 6 * 4 = 24. A ring of 24 segments has 25 vertices
    /// because its first position is repeated at the end. The ramp is three quads and two
    /// triangles: 18 vertices and 8 triangles.
    /// </summary>
    public static TheoryData<string, int, int> Shapes => new()
    {
        { "box", 24, 12 },
        { "cylinder", 2 * 25 + 2 * 2 * 25, 2 * 24 + 2 * 24 },
        { "cone", 2 * 25 + 2 * 25, 2 * 24 + 24 },
        { "ramp", 4 * 3 + 3 * 2, 2 * 3 + 2 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapesHaveTheirCountsAndEveryFaceFacesOutward(string shape, int vertices, int triangles)
    {
        var mesh = Build(shape);

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        var inside = mesh.Bounds.Center;
        var t = mesh.Triangles;
        var v = mesh.Vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The winding order sets the direction of this vector, and its length is twice the
            // triangle's area. A triangle collapsed to a line or point gives almost zero and has
            // no direction to test.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-12f) continue; // the apex of a cone
            var middle = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, middle - inside) > 0f, $"{shape}: triangle {i / 3} faces inward");
            // Only the sign is compared, because the smooth normals of a curved side lean away
            // from the flat face they belong to.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, mesh.Normals[t[i + k]]) > 0f, $"{shape}: normal of triangle {i / 3} disagrees with its winding");
        }
    }

    [Fact]
    public void PlaneFacesUpAndSpansItsSize()
    {
        var plane = MeshBuilder.Plane(10f, 4f, 5, 2);

        // 5 by 2 cells need 6 by 3 grid points, and each cell is split into two triangles.
        Assert.Equal(6 * 3, plane.VertexCount);
        Assert.Equal(5 * 2 * 2, plane.TriangleCount);
        Assert.Equal(new Vector3(10f, 0f, 4f), plane.Bounds.Size);
        var t = plane.Triangles;
        var v = plane.Vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            Assert.Equal(1f, face.Y, 4);
        }
    }

    [Fact]
    public void WheelTurnsAboutX()
    {
        var wheel = MeshBuilder.Wheel(0.35f, 0.25f, 0.22f);
        // The width of 0.25 must lie along X, the axle, and the diameter of 2 * 0.35 along Y and
        // Z.
        Assert.Equal(0.25f, wheel.Bounds.Size.X, 3);
        Assert.Equal(0.7f, wheel.Bounds.Size.Y, 2);
        Assert.Equal(0.7f, wheel.Bounds.Size.Z, 2);
        Assert.Equal(wheel.VertexCount, wheel.Colors.Length);
    }

    [Fact]
    public void RecalculateNormalsAveragesTheFacesOfSharedVertices()
    {
        // Two triangles folded 90° along the X axis (one facing +Y, one +Z) share the edge vertices 0 and 1.
        var mesh = new Mesh();
        mesh.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0) });
        mesh.SetTriangles(new[] { 0, 2, 1, 0, 1, 3 });

        mesh.RecalculateNormals();

        // Vertices 2 and 3 belong to one triangle each and keep its normal. Vertex 0 belongs to
        // both, so it gets the normalised sum of +Y and +Z, about (0, 0.707, 0.707).
        Assert.Equal(Vector3.UnitY, mesh.Normals[2]);
        Assert.Equal(Vector3.UnitZ, mesh.Normals[3]);
        var shared = Vector3.Normalize(new Vector3(0, 1, 1));
        Assert.True(Vector3.Distance(shared, mesh.Normals[0]) < 1e-5f);
    }

    [Fact]
    public void VersionCountsChangesAndBadTrianglesAreRejected()
    {
        var sink = new CapturingLogSink();
        var previous = Log.Sink;
        // The sink is static and shared with other code, so the finally block puts the old one
        // back even when an assertion fails.
        Log.Sink = sink;
        try
        {
            var mesh = MeshBuilder.Box(Vector3.One);
            int version = mesh.Version;
            mesh.Colors = new Drift.Engine.Mathematics.Color[mesh.VertexCount];
            mesh.MarkChanged();
            // Setting the colours and calling MarkChanged must each raise the version by one.
            Assert.Equal(version + 2, mesh.Version);

            // Index 99 lies beyond the box's 24 vertices, and the second array is not a multiple
            // of three. Each call must leave the mesh without triangles and log one error, without
            // throwing.
            mesh.SetTriangles(new[] { 0, 1, 99 });
            Assert.Equal(0, mesh.TriangleCount);
            mesh.SetTriangles(new[] { 0, 1 });
            Assert.Equal(0, mesh.TriangleCount);
            Assert.Equal(2, sink.Lines.Count(l => l.Level == LogLevel.Error));
        }
        finally
        {
            Log.Sink = previous;
        }
    }

    [Fact]
    public void RendererBoundsFollowTheObjectsPoseAndScale()
    {
        GameLoop.Reset();
        var go = new GameObject("box");
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(2f, 1f, 4f));
        var renderer = go.AddComponent<MeshRenderer>();
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
        go.Transform.LocalScale = new Vector3(1f, 2f, 1f);

        var bounds = renderer.Bounds;

        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), bounds.Center) < 1e-4f);
        // Scale comes first and turns (2, 1, 4) into (2, 2, 4); the quarter turn about Y then
        // swaps X and Z, which gives (4, 2, 2).
        Assert.True(Vector3.Distance(new Vector3(4f, 2f, 2f), bounds.Size) < 1e-4f);
    }

    /// <summary>
    /// The 24 segments here must match the 24 and 25 in the Shapes formulas.
    /// </summary>
    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(1f, 2f, 3f)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 24),
        "cone" => MeshBuilder.Cone(0.5f, 4f, 24),
        "ramp" => MeshBuilder.Ramp(2f, 4f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };
}
