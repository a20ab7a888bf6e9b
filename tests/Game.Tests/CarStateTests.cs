/*
 * Checks how the player's car component behaves when something it relies on is absent: a rear
 * axle, or a race controller in the scene. BareCar registers and instantiates a minimal car
 * template, the tests set drift values by hand, and the game loop then runs frames that should
 * change them.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Game.Tests.Support;
using Drift.Vehicle;

namespace Drift.Game.Tests;

public class CarStateTests : GameTestBase
{
    /// <summary>
    /// Shared by all instances and raised atomically, so each template name is used once even when
    /// tests run side by side.
    /// </summary>
    private static int counter;

    /// <summary>A car controller with a body but no axles or wheels.</summary>
    private static KX_PlayerManager BareCar()
    {
        string name = "bare-car-" + Interlocked.Increment(ref counter);
        Templates.Register(name, () =>
        {
            var root = new GameObject("Bare Car");
            root.AddComponent<Rigidbody>().Mass = 1000f;
            root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
            root.AddComponent<MVK_CarController>();
            root.AddComponent<KX_PlayerManager>();
            return root;
        });
        return Templates.Instantiate(name, new Vector3(0f, 5f, 0f), Quaternion.Identity)!.GetComponent<KX_PlayerManager>()!;
    }

    [Fact]
    public void CarWithoutRearAxleNeverDriftsAndDoesNotFail()
    {
        new GameObject("Race").AddComponent<KX_GameplayManager>().offlineMode = true;
        var car = BareCar();
        car.CarController!.canControl = true;
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 20f);
        // Starting values above zero give the timer something to fall from, so standing still at
        // zero cannot pass for falling.
        car.totalDriftTime = 2f;
        car.currentDriftPoints = 300f;

        GameLoop.RunFrames(10, 0.02f);

        Assert.False(car.driftingNow);
        Assert.True(car.totalDriftTime < 2f); // not counting: the timer falls
        // The log is searched so that an exception which was caught and logged, and did not reach
        // the test, still fails it.
        Assert.DoesNotContain(LogLines.Errors, e => e.Contains("threw"));
    }

    [Fact]
    public void WithoutARaceControllerTheCarResetsEveryFrame()
    {
        var car = BareCar();
        car.currentDriftPoints = 300f;
        car.currentMP = 2;
        // No KX_GameplayManager is created here, and a single tick has to clear the points and
        // return the multiplier from 2 to 1. The drift assister child with its collider has to
        // exist all the same.
        GameLoop.Tick(0.02f);
        Assert.Equal(0f, car.currentDriftPoints);
        Assert.Equal(1, car.currentMP);
        Assert.NotNull(car.Transform.Find(KX_PlayerManager.DriftAssisterName)?.GetComponent<BoxCollider>());
    }
}
