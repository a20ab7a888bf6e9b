using System.Numerics;
using Drift.Engine;

namespace Drift.Traffic.Tests;

/// <summary>Traffic driving its lanes makes no garbage once every vehicle has been round its loop.</summary>
public class AllocationTests : TrafficTestBase
{
    [Fact]
    public void VehiclesDrivingALoopAllocateNothingPerStep()
    {
        TrafficWorld.Ground();
        var lane = TrafficWorld.RectangleLoop(40f, 60f, 10f, 50f);
        // A light that stays red for the whole test across a road no vehicle takes: its stop volume is in the
        // world and in the rays' layers, but never switches (a switch rebuilds the volume's solver shape).
        var light = TrafficWorldLights.Light(new Vector3(200f, 0f, 0f));
        light.redTimer = 1000f;
        TVX.UpdateEverything();
        var bodies = TVX_VehicleTemplates.All;
        var vehicles = new List<TVX_CarController>();
        for (int i = 0; i < bodies.Count; i++)
        {
            // A quarter of the loop apart, each on its own side, so none queues behind another.
            var start = lane.waypoints[i * lane.waypoints.Length / bodies.Count];
            var v = TrafficWorld.Vehicle(bodies[i], start.Transform.Position + new Vector3(0f, 0.5f, 0f));
            v.Transform.Rotation = start.Transform.Rotation;
            v.SetWaypoint(start);
            vehicles.Add(v);
        }

        // Warm: a whole lap each (about 29 s at 50 km/h), so every corner, indicator and gear has been through once.
        TrafficWorld.Run(40f);
        var startedAt = new Vector3[vehicles.Count];
        for (int i = 0; i < vehicles.Count; i++) startedAt[i] = vehicles[i].Transform.Position;
        long allocated = Drift.Tests.SteadyAllocation.Bytes(static () => GameLoop.RunFrames(170, TrafficWorld.Step));

        for (int i = 0; i < vehicles.Count; i++)
        {
            // 10 s at about 14 m/s round at most two corners of the 80 × 120 m loop still leaves 80 m between the ends.
            var v = vehicles[i];
            float moved = Vector3.Distance(startedAt[i], v.Transform.Position);
            Assert.True(v.GameObject.ActiveSelf && !v.crashed && moved > 30f, $"{v.Name} stopped driving: moved {moved:F0} m, crashed {v.crashed}");
        }
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 170 traffic steps");
    }
}
