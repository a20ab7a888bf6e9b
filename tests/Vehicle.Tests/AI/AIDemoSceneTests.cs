/*
 * Runs the AI demo scene through the scene manager and the game loop, then checks that its drivers
 * do their jobs: the waypoint car passes a waypoint, and the others have the player as their
 * target.
 */
using Drift.Engine;

namespace Drift.Vehicle.Tests.AI;

public class AIDemoSceneTests : VehicleTestBase
{
    [Fact]
    public void DemoDrivesTheLoopAndHuntsThePlayer()
    {
        SceneManager.Register(AIDemoScene.SceneName, _ => AIDemoScene.Build());
        SceneManager.LoadScene(AIDemoScene.SceneName);
        // The player and the drivers are looked up only after the scene has run for two seconds.
        GameLoop.RunSeconds(2f, Dt);
        var player = MVK_SceneManager.Instance.activePlayerVehicle!;
        MVK_AI? chaser = null;
        foreach (var ai in Objects.FindObjectsOfType<MVK_AI>())
            if (ai.navigationMode == MVK_AI.NavigationMode.ChaseTarget) chaser = ai;
        // The smallest distance over the run counts, not the last one, because the chaser may move
        // away again after coming close.
        float nearest = float.MaxValue;
        for (int i = 0; i < 500; i++)
        {
            GameLoop.Tick(Dt);
            nearest = MathF.Min(nearest, System.Numerics.Vector3.Distance(chaser!.Transform.Position, player.Transform.Position));
        }

        Assert.True(nearest < 8f, $"the chaser came no nearer than {nearest:F1} m");
        Assert.Equal(PlayerCarTemplates.Drifter, player.GameObject.Name);
        Assert.True(player.IsControllableByPlayer());
        var drivers = Objects.FindObjectsOfType<MVK_AI>();
        Assert.Equal(3, drivers.Length);
        foreach (var ai in drivers)
        {
            if (ai.navigationMode == MVK_AI.NavigationMode.FollowWaypoints)
                Assert.True(ai.totalWaypointsPassed >= 1, "the loop car passed no waypoint");
            else
                Assert.Same(player.Transform, ai.targetChase);
        }
    }
}
