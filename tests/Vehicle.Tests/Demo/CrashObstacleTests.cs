/*
 * Tests the force formula of the crash hammer, then how hammer and press set themselves up with
 * and without a joint. The joint tests build their objects through Obstacle and let simulated time
 * run before looking, because the set-up happens in the components themselves.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle.Tests.Demo;

public class CrashObstacleTests : VehicleTestBase
{
    [Theory]
    [InlineData(MathF.PI / 2, 2f)]
    [InlineData(MathF.PI * 3 / 2, -2f)]   // the push changes sign every π seconds
    [InlineData(0f, 0f)]
    public void HammerPushesWithLengthTimesSineOfTime(float seconds, float factor)
    {
        // The Z force is 3 * 2 * sin(seconds): 6 at a quarter turn, -6 at three quarters.
        var hammer = new MVK_CrashHammer { torque = new Vector3(0, 0, 3), length = 2, speed = 1 };
        Assert.Equal(3 * factor, hammer.ForceAt(seconds).Z, 4);
    }

    private static T Obstacle<T>(bool withJoint) where T : MVK_CrashObstacle, new()
    {
        // The obstacle goes on last, so its collider, body and joint are already there when it
        // looks for them.
        var go = new GameObject("Obstacle");
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>();
        if (withJoint) go.AddComponent<ConfigurableJoint>();
        return go.AddComponent<T>();
    }

    [Fact]
    public void ObstacleHangsOnAKinematicHinge()
    {
        var press = Obstacle<MVK_CrashPress>(withJoint: true);
        RunSeconds(0.04f);
        var joint = press.GameObject.GetComponent<ConfigurableJoint>()!;
        Assert.Equal("Hinge_Obstacle", joint.ConnectedBody!.GameObject.Name);
        Assert.True(joint.ConnectedBody.IsKinematic);
        Assert.False(joint.AutoConfigureConnectedAnchor);
    }

    [Fact]
    public void WithoutAJointTheHammerStopsAndThePressCarriesOn()
    {
        var hammer = Obstacle<MVK_CrashHammer>(withJoint: false);
        var press = Obstacle<MVK_CrashPress>(withJoint: false);
        RunSeconds(0.04f);
        Assert.False(hammer.Enabled);
        Assert.True(press.Enabled);
        Assert.Equal(2, Logs.Lines.Count(l => l.Message.StartsWith("Configurable Joint of the Obstacle not found!")));
    }
}
