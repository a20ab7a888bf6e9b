/*
 * Checks terrain, mesh and capsule colliders, and body behaviour such as sleeping, frozen axes,
 * kinematic pushing and copying a whole car. Shapes are probed with downward rays whose hit height
 * follows from the geometry; behaviour is checked by stepping the world and reading the body.
 * Scenes come from the PhysicsScene helpers, or are put together by hand where a test needs
 * another collider. The constructor's reset gives each test case an empty world.
 */
using System.Numerics;
using Drift.Engine.Physics;
using static Drift.Engine.Tests.Physics.PhysicsScene;

namespace Drift.Engine.Tests.Physics;

using Physics = Drift.Engine.Physics.Physics;

public class ShapeAndBodyTests
{
    public ShapeAndBodyTests() => GameLoop.Reset();

    [Fact]
    public void TerrainHeightsAndSplatWeightsAreFoundByPosition()
    {
        // Five samples span 40 m, so they are 10 m apart, and each of the four splat cells is 10 m
        // wide. Arrays are indexed by row first, [z, x] and [y, x, layer].
        var data = new TerrainData(heightmapResolution: 5, alphamapResolution: 4, alphamapLayers: 2) { Size = new Vector3(40, 10, 40) };
        var heights = new float[5, 5];
        for (int z = 0; z < 5; z++)
            for (int x = 0; x < 5; x++) heights[z, x] = x * 0.1f; // rises 1 m per 10 m along +X
        data.SetHeights(0, 0, heights);
        var splat = new float[4, 4, 2];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) { splat[y, x, 0] = x < 2 ? 1 : 0; splat[y, x, 1] = x < 2 ? 0 : 1; }
        data.SetAlphamaps(0, 0, splat);
        var go = new GameObject("Terrain");
        // This centres the terrain on the world origin, so terrain-local x is world x + 20.
        go.Transform.Position = new Vector3(-20, 0, -20);
        go.AddComponent<Terrain>().Data = data;
        go.AddComponent<TerrainCollider>().Data = data;

        var tc = go.GetComponent<TerrainCollider>()!;
        Assert.True(Physics.Raycast(new Vector3(5, 20, 0), -Vector3.UnitY, out var hit), $"bounds {tc.Bounds.Min} {tc.Bounds.Max} shapes {tc.Runtime?.Shapes.Count}");
        // World x = 5 is 25 m into the terrain, halfway between the samples at 2 m and 3 m.
        Assert.Equal(2.5f, hit.Point.Y, 2);
        Assert.Equal(2.5f, Terrain.ActiveTerrain!.SampleHeight(new Vector3(5, 0, 0)), 2);
        // A rise of 1 in 10 tips the normal to about (−0.1, 0.995, 0), away from the uphill side.
        Assert.True(hit.Normal.Y > 0.99f && hit.Normal.X < 0, $"normal {hit.Normal}");
        // These positions are local to the terrain: layer 0 covers x below 20 m and layer 1 the
        // rest.
        Assert.Equal(1, data.GetDominantLayer(new Vector3(30, 0, 5)));
        Assert.Equal(0, data.GetDominantLayer(new Vector3(5, 0, 5)));
        Assert.Equal(1f, data.GetAlphamaps(3, 0, 1, 1)[0, 0, 1]);
        Span<float> weights = stackalloc float[2];
        data.GetAlphamapWeights(new Vector3(30, 0, 5), weights);
        Assert.Equal(new[] { 0f, 1f }, weights.ToArray());
        // GetHeight returns the stored 0 to 1 fraction, not metres as SampleHeight does.
        Assert.Equal(0.3f, data.GetHeight(3, 1), 5);
        Assert.Equal(0.4f, data.GetHeight(99, -1), 5); // clamped to the grid

        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 6, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        AdvanceWorld(1.5f);
        Assert.True(rb.Position.Y > 1.5f && rb.Position.X < 0.5f, $"ball at {rb.Position} rolls down the slope, not through it");
    }

    [Fact]
    public void MeshCollidersConvexMovesStaticMeshHolds()
    {
        var floor = new GameObject("floor");
        var mesh = floor.AddComponent<MeshCollider>();
        // Both triangles are wound so that their normal points up, towards the ray and the falling
        // rock.
        mesh.SetMesh([new(-10, 0, -10), new(10, 0, -10), new(-10, 0, 10), new(10, 0, 10)], [0, 2, 1, 1, 2, 3]);
        var rock = new GameObject("rock");
        rock.Transform.Position = new Vector3(0, 3, 0);
        var hull = rock.AddComponent<MeshCollider>();
        hull.Convex = true;
        // The index list is empty because a convex collider is built from the points alone.
        hull.SetMesh([new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0, -0.5f, 0.5f), new(0, 0.5f, 0)], []);
        var rb = rock.AddComponent<Rigidbody>();
        // The ray comes down 3 m to the side of the rock, so it can only meet the floor.
        Assert.True(Physics.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, out var down));
        Assert.Same(mesh, down.Collider);
        AdvanceWorld(2f);
        Assert.InRange(rb.Position.Y, 0.3f, 0.7f);
        Assert.True(rb.IsSleeping || rb.Velocity.Length() < 0.05f);

        var sink = new Drift.Engine.Diagnostics.CapturingLogSink();
        Drift.Engine.Diagnostics.Log.Sink = sink;
        try
        {
            // Index 5 points past the single vertex, so the mesh must be refused with one error.
            // The sink is installed just before, so earlier messages are not counted.
            mesh.SetMesh([Vector3.Zero], [0, 0, 5]);
            Assert.Single(sink.Errors);
        }
        finally
        {
            Drift.Engine.Diagnostics.Log.Sink = null!;
        }
    }

    /// <summary>
    /// Height includes the caps: 4 m gives a half length of 2, of which the straight part takes
    /// 1.5. So x = 1.9 is 0.4 m into the cap and x = 2.1 is past the end; NaN marks an expected
    /// miss.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.5f)]   // along the straight part
    [InlineData(1.9f, 0.3f)]   // on the rounded cap: sqrt(0.5² − 0.4²)
    [InlineData(2.1f, float.NaN)]
    public void CapsuleLiesAlongItsDirectionAxis(float x, float expectedY)
    {
        var go = new GameObject("capsule");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Direction = 0;
        capsule.Height = 4f;
        capsule.Radius = 0.5f;
        bool hit = Physics.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, out var h);
        if (float.IsNaN(expectedY)) Assert.False(hit);
        else Assert.Equal(expectedY, h.Point.Y, 2);
    }

    [Fact]
    public void RestingBodySleepsAndAForceWakesIt()
    {
        Ground();
        var box = DynamicBox(new Vector3(0, 0.5f, 0));
        AdvanceWorld(3f);
        Assert.True(box.IsSleeping);
        box.AddForce(new Vector3(0, 0, 500));
        AdvanceWorld(Step);
        Assert.False(box.IsSleeping);
        // 500 N on 1 kg for one step gives up to 10 m/s, so 0.5 is passed easily even with ground
        // friction.
        Assert.True(box.Velocity.Z > 0.5f, $"woken box moves at {box.Velocity}");
    }

    [Fact]
    public void FrozenAxesStayFrozenAndKinematicBodiesPushWithoutBeingPushed()
    {
        Physics.Gravity = Vector3.Zero;
        var box = DynamicBox(new Vector3(0, 0, 0));
        box.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        // Applied at an edge, this impulse would lift and spin a free box; with the constraints
        // only the Z part may remain.
        box.AddForceAtPosition(new Vector3(0, 50, 50), new Vector3(0.5f, 0.5f, 0), ForceMode.Impulse);
        AdvanceWorld(Step * 2);
        Assert.Equal(Vector3.Zero, box.AngularVelocity);
        Assert.Equal(0f, box.Velocity.Y);
        Assert.True(box.Velocity.Z > 1f);

        var pusher = DynamicBox(new Vector3(0, 0, -3), mass: 1f, name: "pusher");
        pusher.IsKinematic = true;
        var target = DynamicBox(new Vector3(0, 0, 10), name: "target");
        box.Constraints = RigidbodyConstraints.None;
        // The impulse left the box flying along Z; without this it would run into the target.
        box.Velocity = Vector3.Zero;
        for (int i = 0; i < 100; i++)
        {
            pusher.MovePosition(new Vector3(0, 0, -3 + (i + 1) * 0.1f));
            AdvanceWorld(Step);
        }
        Assert.Equal(7f, pusher.Position.Z, 2);
        // The pusher's front face ends at z = 7.5, so a box pushed ahead of it is near 8, still
        // clear of the target at 10.
        Assert.True(box.Position.Z > 7.5f, $"pushed box at {box.Position.Z}");
        Assert.Equal(10f, target.Position.Z, 3);
    }

    [Fact]
    public void InstantiatedCarIsAnIndependentBody()
    {
        Ground();
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, 0));
        AdvanceWorld(0.5f);
        var copy = EngineObject.Instantiate(car.Root);
        // Instantiate copies the car where it stands, so the copy is moved aside before the next
        // step to keep the two from overlapping.
        copy.Transform.Position = new Vector3(10, TestCar.RestHeight, 0);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        var copyWheels = copy.GetComponentsInChildren<WheelCollider>();
        // The copy has no TestCar around it, so its rear wheels are picked out by their negative
        // local z.
        foreach (var w in copyWheels) w.MotorTorque = w.Transform.LocalPosition.Z < 0 ? 400f : 0f;
        AdvanceWorld(2f);
        Assert.NotSame(car.Body, copyBody);
        Assert.True(copyBody.Velocity.Z > 3f, $"copy drives at {copyBody.Velocity}");
        Assert.True(car.Body.Velocity.Length() < 0.05f, $"original moves at {car.Body.Velocity}");
        // The copied wheels must refer to the copied body; a reference kept to the first car would
        // push the wrong one.
        Assert.All(copyWheels, w => Assert.True(w.IsGrounded && w.AttachedRigidbody == copyBody));
    }
}
