/*
 * Runs the traffic town with a player car and checks that traffic fills it and that a ram counts
 * as a crash. Both tests start the race and let it run first, because they read vehicles that the
 * spawner has already activated.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Game.Tests.Support;
using Drift.Traffic;

namespace Drift.Game.Tests;

public class TrafficTownTests : RaceTestBase
{
    private static int TownIndex => SceneManager.GetBuildIndexByName(KX_TrafficTown.SceneName);

    [Fact]
    public void TheTownFillsWithTrafficAroundThePlayerCar()
    {
        LoadTrack(TownIndex, KX_GameplayManager.GameType.FreeRide);
        RunUntilStarted();
        Run(3f);
        var registry = TVX_SceneManager.Instance;
        var spawner = registry.spawner!;
        Assert.NotNull(spawner);
        int active = spawner.spawnedTrafficVehicles.Count(v => v.GameObject.ActiveSelf);
        Assert.InRange(active, 1, spawner.maximumActiveVehicles);
        // Vehicles the spawner holds but has switched off must not stay in the registry, so both
        // counts agree.
        Assert.Equal(active, registry.allVehicles.Count);
        Assert.Equal(6, Objects.FindObjectsOfType<TVX_TrafficLight>().Length);
        Assert.Equal(3, registry.dontSpawnArounds.Length);
    }

    [Fact]
    public void ThePlayerCarRammingATrafficVehicleCrashesIt()
    {
        LoadTrack(TownIndex, KX_GameplayManager.GameType.FreeRide);
        RunUntilStarted();
        Run(1f);
        var victim = TVX_SceneManager.Instance.spawner!.spawnedTrafficVehicles.First(v => v.GameObject.ActiveSelf);
        victim.useRaycasts = false;
        var car = Car.CarController!;
        var heading = victim.Transform.Forward;
        car.Transform.SetPositionAndRotation(victim.Transform.Position - heading * 9f + new Vector3(0f, 0.3f, 0f), victim.Transform.Rotation);
        // The speed is divided by 3.6 to get units per second, plus 8 to catch up: at 36 the car
        // does 18 against 10, closing the 9-unit gap in about 1.1 of the 1.5 seconds run.
        car.Rigid!.Velocity = heading * (victim.currentSpeed / 3.6f + 8f);
        Run(1.5f);
        Assert.True(victim.crashed || !victim.GameObject.ActiveSelf);
    }
}
