/*
 * Checks rays, sphere casts, overlaps and layer filtering against small scenes of boxes and
 * spheres whose answers can be worked out by hand, then compares rays with a shape-level test on
 * random input. World state is shared, so each constructor resets the game loop; xUnit builds a
 * new instance for each test case. Apart from the layer collision test, which runs physics steps,
 * the tests query straight after building or changing the scene. They therefore also rely on
 * queries seeing new and resized colliders without a step in between.
 */
using System.Numerics;
using Drift.Engine.Physics;
using static Drift.Engine.Tests.Physics.PhysicsScene;

namespace Drift.Engine.Tests.Physics;

using Physics = Drift.Engine.Physics.Physics;

public class QueryTests
{
    public QueryTests() => GameLoop.Reset();

    /// <summary>Three walls across the +Z axis at 5, 10 and 15 m: a plain one, one on "Ignore Raycast", a trigger.</summary>
    private static (BoxCollider plain, BoxCollider ignored, BoxCollider trigger) Walls()
    {
        // The walls are 1 m thick and centred on these positions, so their near faces lie at z =
        // 4.5, 9.5 and 14.5, all within the 50 m ray used below.
        var plain = StaticBox(new Vector3(0, 0, 5), new Vector3(4, 4, 1), name: "plain");
        var ignored = StaticBox(new Vector3(0, 0, 10), new Vector3(4, 4, 1), layer: Layers.IgnoreRaycast, name: "ignored");
        var trigger = StaticBox(new Vector3(0, 0, 15), new Vector3(4, 4, 1), layer: 4, name: "trigger");
        trigger.IsTrigger = true;
        return (plain, ignored, trigger);
    }

    /// <summary>
    /// The trigger sits on layer 4, so the mask 1 &lt;&lt; 4 selects it alone. That row passes
    /// UseGlobal and still expects the trigger, so it holds only while the global setting lets
    /// queries hit triggers.
    /// </summary>
    [Theory]
    [InlineData(Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, "plain,trigger")]
    [InlineData(Layers.Everything, QueryTriggerInteraction.Collide, "plain,ignored,trigger")]
    [InlineData(Layers.Everything, QueryTriggerInteraction.Ignore, "plain,ignored")]
    [InlineData(1 << 4, QueryTriggerInteraction.UseGlobal, "trigger")]
    [InlineData(1 << 4 | 1 << Layers.IgnoreRaycast, QueryTriggerInteraction.Ignore, "ignored")]
    public void RaycastAllHonoursMasksAndTriggersNearestFirst(int mask, QueryTriggerInteraction q, string expected)
    {
        Walls();
        var hits = new List<RaycastHit>();
        Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 50f, mask, q);
        // Joining the names in the order returned makes one comparison cover both which walls were
        // hit and their order.
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.GameObject.Name)));
        for (int i = 1; i < hits.Count; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);
    }

    [Fact]
    public void RaycastReportsTheClosestHitWithPointNormalAndDistance()
    {
        var (plain, _, _) = Walls();
        Assert.True(Physics.Raycast(new Vector3(1, 0, 0), new Vector3(0, 0, 2), out var hit)); // direction need not be unit
        Assert.Same(plain, hit.Collider);
        // The near face is at 5 − 0.5 = 4.5. The direction has length 2, so a distance counted in
        // multiples of it would come out as 2.25.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(1, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Null(hit.Rigidbody);
        // A reach of 4 m ends half a metre short of the wall, so the length limit alone causes
        // this miss.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }

    [Fact]
    public void DefaultMaskSkipsIgnoreRaycastButEverythingIncludesIt()
    {
        StaticBox(new Vector3(0, 0, 5), new Vector3(4, 4, 1), layer: Layers.IgnoreRaycast, name: "ignored");
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Layers.Everything));
        Assert.Equal("ignored", hit.GameObject.Name);
    }

    [Fact]
    public void SphereCastAndOverlapsFindShapesByVolume()
    {
        // The plain wall ends at x = 2 and the body starts at x = 3. A ray at x = 2.3 passes
        // between them, while a 0.5 m sphere there spans 1.8 to 2.8 and touches only the wall.
        var (plain, _, trigger) = Walls();
        var body = DynamicBox(new Vector3(3.5f, 0, 5), name: "body");
        // A thin ray beside the plain wall misses it; a sphere of 0.5 m grazes its edge.
        Assert.False(Physics.Raycast(new Vector3(2.3f, 0, 0), Vector3.UnitZ, out _, 8f, 1));
        Assert.True(Physics.SphereCast(new Vector3(2.3f, 0, 0), 0.5f, Vector3.UnitZ, out var hit, 8f, 1));
        Assert.Same(plain, hit.Collider);
        // The sphere's centre passes 0.3 m beside the wall's edge, so it touches when sqrt(0.5² −
        // 0.3²) = 0.4 m before the face, at about 4.1 m.
        Assert.InRange(hit.Distance, 4.0f, 4.6f);

        var found = new List<Collider>();
        Physics.OverlapSphere(new Vector3(2.5f, 0, 5), 0.6f, found);
        // Both shapes are 0.5 m from the centre, inside the 0.6 m radius. Sorting the names keeps
        // the test independent of the order in which overlaps are reported.
        Assert.Equal(new[] { "body", "plain" }, found.Select(c => c.GameObject.Name).OrderBy(n => n));
        Physics.OverlapBox(new Vector3(0, 0, 15), new Vector3(1, 1, 1), Quaternion.Identity, found, Layers.Everything, QueryTriggerInteraction.Ignore);
        // The list still held two colliders from the sphere query, so this also proves that a
        // query clears it before filling it.
        Assert.Empty(found);
        Physics.OverlapBox(new Vector3(0, 0, 15), new Vector3(1, 1, 1), Quaternion.Identity, found);
        Assert.Same(trigger, Assert.Single(found));
    }

    [Fact]
    public void ChildCollidersBelongToTheNearestBodyAbove()
    {
        // With the parent at (0, 5, 0) and local offsets of 3 m, the sphere ends up at (3, 5, 0)
        // and the separate box at (6, 5, 0).
        var root = DynamicBox(new Vector3(0, 5, 0), name: "root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(3, 0, 0);
        var childBox = child.AddComponent<SphereCollider>();
        var separate = new GameObject("separate");
        separate.Transform.SetParent(child.Transform, false);
        separate.Transform.LocalPosition = new Vector3(3, 0, 0);
        separate.AddComponent<BoxCollider>();
        var separateBody = separate.AddComponent<Rigidbody>();

        Assert.True(Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(childBox, hit.Collider);
        Assert.Same(root, hit.Rigidbody);
        Assert.True(Physics.Raycast(new Vector3(6, 10, 0), -Vector3.UnitY, out hit));
        Assert.Same(separateBody, hit.Rigidbody);

        childBox.Radius = 2f; // resized at run time
        Assert.True(Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out hit));
        // The top of the resized sphere is at 5 + 2 = 7. No step runs after the radius changes, so
        // the query itself has to pick it up.
        Assert.Equal(7f, hit.Point.Y, 2);
        // A point inside the shape is its own closest point; one outside is pulled to the surface,
        // here from x = 9 to 3 + 2 = 5.
        Assert.Equal(new Vector3(3, 5, 0), childBox.ClosestPoint(new Vector3(3, 5, 0)));
        Assert.Equal(new Vector3(5, 5, 0), childBox.ClosestPoint(new Vector3(9, 5, 0)));
        Assert.Equal(new Vector3(1, 3, -2), childBox.Bounds.Min);
    }

    [Fact]
    public void IgnoredLayersAndExcludedLayersDoNotCollide()
    {
        Ground();
        var a = DynamicBox(new Vector3(0, 2, 0), name: "a");
        a.GameObject.Layer = 8;
        Physics.IgnoreLayerCollision(8, 0);
        // The pair was set as (8, 0) and is read as (0, 8), so the matrix must be symmetric.
        Assert.True(Physics.GetIgnoreLayerCollision(0, 8));
        var b = DynamicBox(new Vector3(5, 2, 0), name: "b");
        b.GetComponent<BoxCollider>()!.ExcludeLayers = 1 << 0;
        var c = DynamicBox(new Vector3(-5, 2, 0), name: "c");
        AdvanceWorld(1.5f);
        Assert.True(a.Position.Y < -1f, "layer matrix lets it fall through");
        Assert.True(b.Position.Y < -1f, "excluded layer lets it fall through");
        // The third box has default settings and acts as the control: it proves the ground is
        // solid, resting with its centre half an edge above it.
        Assert.InRange(c.Position.Y, 0.45f, 0.55f);
    }
}

public class RayAccuracyTests
{
    public RayAccuracyTests() => GameLoop.Reset();

    [Fact]
    public void AnalyticRayHitsMatchTheSolversGenericTest()
    {
        // A rotated compound: an offset, rotated box and an offset sphere on a child, on a rotated body.
        var root = new GameObject("root");
        // Turning about all three axes makes a mistake in the order of rotations or offsets show
        // up as a wrong distance.
        root.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f));
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0.3f, -0.2f, 0.5f);
        box.Size = new Vector3(2f, 1f, 3f);
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(2.5f, 0.5f, 0);
        child.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0, 0.9f);
        var sphere = child.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0.2f, 0, 0);
        sphere.Radius = 0.8f;
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.CenterOfMass = new Vector3(0.5f, 0.1f, 0);
        Physics.Raycast(Vector3.Zero, Vector3.UnitY, out _); // builds the shapes

        // The fixed seed repeats the same 400 rays on each run, so the index in a failure message
        // identifies the ray.
        var rng = new Random(3);
        int compared = 0;
        for (int i = 0; i < 400; i++)
        {
            var origin = new Vector3(Next(rng, -6, 8), Next(rng, -4, 8), Next(rng, -4, 10));
            var target = new Vector3(Next(rng, -1, 4), Next(rng, 0, 4), Next(rng, 1, 5));
            var dir = Vector3.Normalize(target - origin);
            bool got = Physics.Raycast(origin, dir, out var hit, 30f, Layers.Everything);
            // MaxValue stands for no hit. The direction is unit length, so lambda is in metres and
            // can be compared with both the 30 m limit and hit.Distance.
            float best = float.MaxValue;
            foreach (var c in new Collider[] { box, sphere })
            {
                foreach (var s in c.Runtime!.Shapes)
                {
                    if (s.RayCast(origin, dir, out var n, out float lambda) && lambda > 0 && lambda <= 30f && lambda < best) best = lambda;
                }
            }
            if (best == float.MaxValue)
            {
                Assert.False(got, $"ray {i} hit at {hit.Distance} where the solver sees nothing");
                continue;
            }
            Assert.True(got, $"ray {i} missed; the solver hits at {best}");
            Assert.Equal(best, hit.Distance, 2);
            Assert.Equal(1f, hit.Normal.Length(), 3);
            compared++;
        }
        // Without this floor the test could pass with nearly all rays missing and hardly any
        // distance compared.
        Assert.True(compared > 100, $"only {compared} rays hit");
    }

    private static float Next(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);
}
