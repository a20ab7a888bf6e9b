/*
 * Runs the curve, smoothing, noise, random, rotation, bounds and colour helpers 999 times after
 * one warm-up call, and requires that the thread's allocation counter does not move. The local
 * function Work carries its state in captured variables, so each pass feeds on the result of the
 * one before.
 */
using System.Numerics;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Tests.Mathematics;

/// <summary>The math helpers run every frame and physics step: they must not allocate.</summary>
[Collection(RunsAlone.Name)]
public class AllocationTests
{
    [Fact]
    public void HotHelpersAllocateNothing()
    {
        var curve = AnimationCurve.Smooth((0f, 0f), (1f, 2f), (3f, 1f), (6f, 4f));
        var random = new RandomSource(3);
        float sum = 0f, damped = 0f, velocity = 0f;
        Vector3 vector = Vector3.Zero, vectorVelocity = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        var bounds = new Bounds(Vector3.Zero, Vector3.One);

        // Work is only called directly and never turned into a delegate, so the captured variables
        // need no heap closure that would spoil the count.
        void Work(int i)
        {
            float t = i * 0.01f;
            damped = Mathf.SmoothDamp(damped, 10f, ref velocity, 0.3f, 50f, 0.02f);
            sum += Mathf.PerlinNoise(t, t * 0.5f) + curve.Evaluate(t) + Mathf.DeltaAngle(t, 350f);
            vector = VectorMath.SmoothDamp(vector, Vector3.One, ref vectorVelocity, 0.2f, 10f, 0.02f);
            rotation = VectorMath.RotateTowards(rotation, VectorMath.LookRotation(new Vector3(t, 0.5f, 1f)), 2f);
            sum += VectorMath.ToEulerDegrees(rotation).Y + VectorMath.SignedAngle(Vector3.UnitZ, vector, Vector3.UnitY);
            sum += random.Range(0f, 1f) + random.Range(0, 10) + Drift.Engine.Mathematics.Random.Value;
            bounds.Encapsulate(random.InsideUnitSphere);
            Color.RGBToHSV(Color.Lerp(Color.Red, Color.Cyan, t), out float h, out _, out _);
            sum += h;
        }

        Work(0); // first calls may initialise statics
        // The counter covers this thread only. Both readings are taken before the asserts, whose
        // own allocations must stay out of the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < 1000; i++) Work(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Using the results keeps the measured work observable, and it also catches NaN or
        // infinity creeping into the sums.
        Assert.True(float.IsFinite(sum + damped));
    }
}
