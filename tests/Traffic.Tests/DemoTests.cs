/*
 * Checks the demo camera and the demo controls against live scene objects. Each test builds its
 * own target, vehicles or spawner, calls a public method and reads the result from the fields of
 * the component. Order matters in places, since the controls act on whatever the scene holds at
 * the moment of the call.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Rendering;

namespace Drift.Traffic.Tests;

public sealed class DemoTests : TrafficTestBase
{
    [Fact]
    public void TheCameraIsSizedFromItsTargetsBounds()
    {
        var target = new GameObject("Target");
        target.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(2f, 1.5f, 4f));
        target.AddComponent<MeshRenderer>();
        var camera = new GameObject("Demo Camera").AddComponent<TVX_DemoCamera>();
        camera.SetTarget(target.Transform);
        // The distance matches the box diagonal, sqrt(2² + 1.5² + 4²) = 4.717, and the height is
        // 1.1 times the box height, 1.5 × 1.1 = 1.65.
        Assert.Equal(4.72f, camera.distance, 2);
        Assert.Equal(1.65f, camera.height, 2);
    }

    [Fact]
    public void PickingWithEveryVehicleInactiveLeavesNoTarget()
    {
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Hatchback, Vector3.Zero);
        var camera = new GameObject("Demo Camera").AddComponent<TVX_DemoCamera>();
        camera.pickRandomVehicleOnStart = true;
        camera.PickRandom();
        Assert.Same(vehicle.Transform, camera.targetVehicle);
        TVX_SceneManager.Instance.allVehicles = [vehicle];
        vehicle.GameObject.SetActive(false);
        // Assigned again after the deactivation, so the pick meets a list holding one inactive
        // vehicle whatever SetActive did to it. The earlier target must be cleared, not kept.
        TVX_SceneManager.Instance.allVehicles = [vehicle];
        camera.PickRandom();
        Assert.Null(camera.targetVehicle);
    }

    [Fact]
    public void ControlsActOnTheSpawner()
    {
        var demo = new GameObject("Demo").AddComponent<TVX_Demo>();
        demo.SetStressTest(); // no spawner yet: nothing happens
        var spawner = new GameObject("Spawner").AddComponent<TVX_TrafficSpawner>();
        GameLoop.Tick(0.02f);
        demo.SetStressTest();
        Assert.Equal(200, spawner.maximumActiveVehicles);
        // The same call toggles: 200 on the first press, 20 on the second.
        demo.SetStressTest();
        Assert.Equal(20, spawner.maximumActiveVehicles);
        demo.SetDisableBehindCamera(true);
        Assert.True(spawner.disableVehiclesBehindCamera);
    }

    [Fact]
    public void ChangingWithTheOnlyVehicleAlreadyFollowedChangesNothing()
    {
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Hatchback, Vector3.Zero);
        var demo = new GameObject("Demo").AddComponent<TVX_Demo>();
        demo.Change();
        Assert.Same(vehicle, demo.carController);
        demo.Change();
        Assert.Same(vehicle, demo.carController);
        // With a second vehicle present, Change must leave the followed one, so the outcome is
        // certain despite any choice involved.
        var other = TrafficWorld.Vehicle(TVX_VehicleTemplates.Bus, new Vector3(10f, 0f, 0f));
        demo.Change();
        Assert.Same(other, demo.carController);
    }
}
