/*
 * Checks one frame's ordering and one object's lifetime across a scene load. A car, a watcher and
 * an input component are spawned as one tree; a throttle value set between two ticks must reach
 * the watcher in the next one.
 */
using Drift.Engine;

namespace Drift.Vehicle.Tests;

public class UpdateOrderTests : VehicleTestBase
{
    /// <summary>Records what it sees of its car when modules run (order 0) and after them (order +10).</summary>
    private sealed class ThrottleWatcher : MVK_Component
    {
        /// <summary>
        /// Starts at -1, so a watcher that never ran can't be mistaken for one that read zero
        /// throttle.
        /// </summary>
        public float Seen = -1f;
        protected override void Update() => Seen = CarController!.throttleInput_P;
    }

    [Fact]
    public void TheCarPassRunsBeforeTheModulesAndInputManagerSurvivesSceneLoads()
    {
        MVK_CarController? car = null;
        ThrottleWatcher? watcher = null;
        var root = Spawn(() =>
        {
            var r = new GameObject("Car", typeof(MVK_CarController));
            watcher = Child(r, "Watcher").AddComponent<ThrottleWatcher>();
            Child(r, "Inputs").AddComponent<MVK_Input>();
            return r;
        });
        // The build callback's objects belong to the template, so both references are looked up
        // again on the live copy.
        car = root.GetComponent<MVK_CarController>()!;
        watcher = root.GetComponentInChildren<ThrottleWatcher>()!;
        GameLoop.Tick(Dt);
        car.Inputs!.throttleInput = 0.5f;
        var manager = MVK_InputManager.Instance;

        GameLoop.Tick(Dt);
        Assert.Equal(0.5f, watcher.Seen); // the car copied the input earlier in the same frame

        SceneManager.Register("Next", _ => { });
        SceneManager.LoadScene("Next");
        GameLoop.Tick(Dt);
        Assert.True(manager.IsAlive);
        Assert.Same(manager, MVK_InputManager.Instance);
        Assert.False(root.IsAlive);
    }
}
