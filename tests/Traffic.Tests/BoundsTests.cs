/*
 * Tests the bounds helpers of the traffic code on small trees of box meshes, plus the listener
 * rules of its output event. Box builds each renderer, and the expected corners, centres and
 * extents follow by hand from the positions and sizes passed to it. The scene objects come from
 * the engine itself, so the class relies on TrafficTestBase as its fixture.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Traffic.Tests;

public class BoundsTests : TrafficTestBase
{
    private static MeshRenderer Box(GameObject? parent, Vector3 position, Vector3 size, string name = "Box")
    {
        var box = new GameObject(name);
        if (parent is not null) box.Transform.SetParent(parent.Transform, false);
        // Set after parenting and in world space, so the position a test passes is where the box
        // stands.
        box.Transform.Position = position;
        box.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(size);
        return box.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void BoundsEncloseOnlyEnabledRenderersOfTheActiveTree()
    {
        var root = Box(null, Vector3.Zero, new Vector3(2f)).GameObject;
        Box(root, new Vector3(10f, 0f, 0f), new Vector3(2f));
        Box(root, new Vector3(-50f, 0f, 0f), new Vector3(2f)).Enabled = false;
        // The boxes at x = -50 and y = 80 would stretch the result if counted. Only x from -1 to 1
        // and from 9 to 11 remain, giving centre 5 and extent 6.
        Box(root, new Vector3(0f, 80f, 0f), new Vector3(2f)).GameObject.SetActive(false);

        var bounds = TVX_GetBounds.GetBounds(root);

        Assert.Equal(new Vector3(-1f, -1f, -1f), bounds.Min);
        Assert.Equal(new Vector3(11f, 1f, 1f), bounds.Max);
        Assert.Equal(new Vector3(5f, 0f, 0f), TVX_GetBounds.GetBoundsCenter(root));
        Assert.Equal(6f, TVX_GetBounds.MaxBoundsExtent(root));
    }

    [Fact]
    public void AllRenderersDisabledGivesAnEmptyBoxAtTheOrigin()
    {
        var renderer = Box(null, new Vector3(5f, 5f, 5f), new Vector3(2f));
        renderer.Enabled = false;

        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), TVX_GetBounds.GetBounds(renderer.GameObject));
        Assert.Equal(0f, TVX_GetBounds.MaxBoundsExtent(renderer.GameObject));
    }

    [Theory]
    [InlineData(1f, 3f, "B")]
    [InlineData(3f, 1f, "A")]
    [InlineData(2f, 2f, "A")]
    public void BiggestMeshIsTheLongestBoxAndTheFirstOfEquals(float sizeA, float sizeB, string expected)
    {
        var root = new GameObject("Root");
        Box(root, Vector3.Zero, new Vector3(sizeA), "A");
        Box(root, Vector3.Zero, new Vector3(sizeB), "B");
        new GameObject("Empty").Transform.SetParent(root.Transform);
        // The third child has a mesh filter without a mesh, which the search has to pass over.
        root.Transform.GetChild(2).GameObject.AddComponent<MeshFilter>();

        Assert.Equal(expected, TVX_GetBounds.GetBiggestMesh(root)!.GameObject.Name);
    }

    [Fact]
    public void LocalBoundsAreCarriedIntoWorldSpace()
    {
        var t = new GameObject("Pose").Transform;
        t.Position = new Vector3(10f, 0f, 0f);
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        t.LocalScale = new Vector3(2f, 1f, 1f);

        // The size halves to extents (1, 2, 3), scaling doubles x to give (2, 2, 3), and the
        // quarter turn about Y swaps x and z to give (3, 2, 2).
        var world = TVX_GetBounds.TransformBounds(t, new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 4f, 6f)));

        AssertNear(t.TransformPoint(new Vector3(1f, 0f, 0f)), world.Center);
        AssertNear(new Vector3(3f, 2f, 2f), world.Extents);
    }

    [Fact]
    public void OutputEventCallsListenersInOrderAndTakesChangesFromTheNextCall()
    {
        var calls = new List<string>();
        var output = new TVX_Output();
        var e = new TVX_Event_Output();
        Action<TVX_Output> late = _ => calls.Add("late");
        e.AddListener(_ => calls.Add("first"));
        // Adds a listener during the call, which must neither break the running pass nor be called
        // in it.
        e.AddListener(_ => { calls.Add("second"); e.AddListener(late); });

        e.Invoke(output);
        Assert.Equal(["first", "second"], calls);

        e.RemoveListener(late);
        calls.Clear();
        e.Invoke(output);
        Assert.Equal(["first", "second"], calls);
        // Removing late left two listeners, and the second one added it again during this call, so
        // three are registered though only two ran.
        Assert.Equal(3, e.ListenerCount);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
