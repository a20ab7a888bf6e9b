using Drift.Engine;

namespace Drift.Vehicle.Tests.AI;

public class AIDemoSceneTests : VehicleTestBase
{
    [Fact]
    public void DemoDrivesTheLoopAndHuntsThePlayer()
    {
        SceneManager.Register(AIDemoScene.SceneName, _ => AIDemoScene.Build());
        SceneManager.LoadScene(AIDemoScene.SceneName);
        GameLoop.RunSeconds(12f, Dt);

        var player = MVK_SceneManager.Instance.activePlayerVehicle!;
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
