using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Damage;

public class DamageAllocationTests : VehicleTestBase
{
    /// <summary>Bytes this thread allocated over <paramref name="seconds"/> of driving.</summary>
    private static long AllocatedWhileDriving(TestTrackDriver driver, float seconds)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        driver.Run(seconds);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Bytes steady driving allocates: three windows of <paramref name="seconds"/>, one one-off forgiven.</summary>
    private static long SteadyWhileDriving(TestTrackDriver driver, float seconds) =>
        Drift.Tests.SteadyAllocation.Bytes(() => driver.Run(seconds));

    [Theory]
    // The worker form pays for its tasks once per hit; copying every one of the car's meshes cost over 20 kB.
    [InlineData(false, 0)]
    [InlineData(true, 4096)]
    public async Task ADrivenCarWithDamageOnAllocatesNothingPerStepAndLittleWhenItDents(bool workers, long mostPerHit)
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        var car = driver.Car;
        var damage = car.Damage!;
        car.LOD!.forceToFirstLevel = true; // every effect module stays on
        driver.Set(0.5f, 0f, 0.2f, 0f);
        driver.Run(2f); // warm up: first-use caches, skid marks and smoke start
        // The registry's worker probe has settled the switch by now (it decides after its first second, by when the
        // worker answered); set it only after, so the probe's timing on a busy machine cannot change the path measured.
        MVK_SceneManager.Existing!.mutlithreadingSupported = workers;
        driver.Run(0.5f);

        Assert.Equal(0, SteadyWhileDriving(driver, 1f));
        Assert.True(damage.IsActiveAndEnabled && car.speed > 10f);
        Assert.True(damage.repaired, "nothing was hit");

        // A hard knock on the side: the dent is computed at once and uploaded on the next frame.
        var body = car.Transform.Find("Body")!.GameObject.GetComponent<Drift.Engine.Rendering.MeshFilter>()!.SharedMesh!;
        var shape = (Vector3[])body.Vertices.Clone();
        damage.OnCollision(new Vector3(-30000f, 0f, 0f), new ContactPoint { Point = car.Transform.TransformPoint(new Vector3(1f, 0.6f, 0.5f)) }, 0);
        Assert.InRange(AllocatedWhileDriving(driver, Dt), 0, mostPerHit);
        await Task.WhenAll(damage.copyTasks);
        driver.Run(Dt); // the worker copies land
        Assert.False(damage.repaired);
        Assert.True(damage.deformed && !damage.CopyPending, "the dent was uploaded");
        Assert.NotEqual(shape, body.Vertices);
        // The await may have moved the test to another thread, whose per-thread scratch fills on its first steps.
        driver.Run(0.2f);
        Assert.Equal(0, SteadyWhileDriving(driver, 0.5f));
    }
}
