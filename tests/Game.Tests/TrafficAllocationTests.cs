using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;
using Drift.Traffic;

namespace Drift.Game.Tests;

/// <summary>Traffic Town with its traffic running around the player car makes no garbage per frame once warm.</summary>
[Collection(RunsAlone.Name)]
public class TrafficAllocationTests : RaceTestBase
{
    [Fact]
    public void TrafficTownFramesAllocateNothing()
    {
        // The same spawns, paints and turns every run: with another draw two vehicles may crash and be switched off,
        // an event rather than a frame.
        Drift.Engine.Mathematics.Random.InitState(7);
        LoadTrack(SceneManager.GetBuildIndexByName(KX_TrafficTown.SceneName), KX_GameplayManager.GameType.FreeRide);
        RunUntilStarted();
        // A vehicle switched off far away and brought back elsewhere builds its solver bodies anew: with the whole
        // town inside the spawner's reach, the pool fills during the warm-up and stays as it is.
        var spawner = TVX_SceneManager.Instance.spawner!;
        spawner.radius = 5000f;
        // The player's car waits between two blocks, off every road: a bump from traffic dents it and starts new
        // contacts, both events rather than frames.
        var car = Car.CarController!;
        car.Transform.SetPositionAndRotation(new Vector3(31f, car.Transform.Position.Y, -28f), car.Transform.Rotation);
        car.Rigid!.Velocity = Vector3.Zero;
        // A light switching its stop volume on or off builds or drops that volume's solver body, so each light
        // holds its phase for the whole test; traffic queues at the red ones and passes the green ones.
        foreach (var light in Objects.FindObjectsOfType<TVX_TrafficLight>())
        {
            // Red for good, or green for good where a light follows the opposite of another.
            light.redTimer = 1000f;
            light.timer = 0f;
        }
        var drawList = new UIDrawList();
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                Frame();
                drawList.Build();
            }
        }

        Frames(500); // the spawner fills the town and every vehicle has driven, stopped and gone on
        long allocated = Drift.Tests.SteadyAllocation.Bytes(() => Frames(90));

        int active = 0, moving = 0;
        foreach (var v in spawner.spawnedTrafficVehicles)
        {
            if (!v.GameObject.ActiveSelf) continue;
            active++;
            if (v.currentSpeed > 5f) moving++;
        }
        Assert.True(moving > 0, $"no traffic was driving while measured ({active} active)");
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 90 Traffic Town frames with {active} traffic vehicles");
    }
}
