using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;

namespace Drift.Traffic.Tests;

/// <summary>A fresh engine context with the traffic package registered and a capturing log for every test.</summary>
public abstract class TrafficTestBase : IDisposable
{
    private readonly ILogSink previousSink;
    protected readonly CapturingLogSink Logs = new();

    protected TrafficTestBase()
    {
        GameLoop.Reset();
        TVX_Package.Register();
        previousSink = Log.Sink;
        Log.Sink = Logs;
    }

    public void Dispose()
    {
        GameLoop.Reset();
        Log.Sink = previousSink;
        GC.SuppressFinalize(this);
    }

    /// <summary>A lane through points on the z axis, at the given z values.</summary>
    protected static TVX_Lane StraightLane(params float[] zs)
    {
        var points = new Vector3[zs.Length];
        for (int i = 0; i < zs.Length; i++) points[i] = new Vector3(0f, 0f, zs[i]);
        return TVX.CreateNewLaneWithWaypoints(points, 1.5f, 80f);
    }

    /// <summary>Asserts that the lane's list is linked next/previous in list order.</summary>
    protected static void AssertLinkedInListOrder(TVX_Lane lane)
    {
        var w = lane.waypoints;
        for (int i = 0; i < w.Length; i++)
        {
            if (i < w.Length - 1) Assert.Same(w[i + 1], w[i].nextWaypoint);
            if (i > 0) Assert.Same(w[i - 1], w[i].previousWaypoint);
        }
    }
}
