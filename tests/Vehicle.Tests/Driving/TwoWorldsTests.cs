/*
 * Checks that two engine contexts share no state that changes a drive. DriveAlone plays a script
 * in a fresh context and reduces the car's final state to a hash. The test then plays both scripts
 * in two live contexts, alternating frame by frame, and expects the same two hashes. Engine calls
 * for a car must run inside its own context's Enter scope, since the driver ticks whichever
 * context is current.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle.Tests.Driving;

/// <summary>Two complete cars on two test tracks, each in its own engine context, stepped interleaved.</summary>
public class TwoWorldsTests
{
    private const int Frames = 200;

    /// <summary>
    /// HandbrakeAt is in seconds; both scripts pull it inside the 4 s (200 × 0.02) that are driven.
    /// </summary>
    private sealed record Script(int Car, float Throttle, float Steer, float HandbrakeAt);

    private static readonly Script Weaving = new(0, 0.9f, 0.35f, 2.5f);
    private static readonly Script Straight = new(1, 1f, -0.1f, 3.2f);

    [Fact]
    public void CarsSteppedInterleavedMatchEachDrivenAlone()
    {
        ulong weavingAlone = DriveAlone(Weaving), straightAlone = DriveAlone(Straight);
        // If the two scripts ended alike, a mix-up between the worlds could go unnoticed.
        Assert.NotEqual(weavingAlone, straightAlone);

        using var a = new EngineContext();
        using var b = new EngineContext();
        TestTrackDriver da, db;
        using (a.Enter()) da = TestTrackDriver.Start(PlayerCarTemplates.Names[Weaving.Car]);
        using (b.Enter()) db = TestTrackDriver.Start(PlayerCarTemplates.Names[Straight.Car]);
        for (int i = 0; i < Frames; i++)
        {
            using (a.Enter()) Step(da, Weaving, i);
            using (b.Enter()) Step(db, Straight, i);
        }

        using (a.Enter()) Assert.Equal(weavingAlone, Hash(da.Car));
        using (b.Enter()) Assert.Equal(straightAlone, Hash(db.Car));
    }

    private static ulong DriveAlone(Script script)
    {
        using var context = new EngineContext();
        using (context.Enter())
        {
            var driver = TestTrackDriver.Start(PlayerCarTemplates.Names[script.Car]);
            for (int i = 0; i < Frames; i++) Step(driver, script, i);
            Assert.True(driver.Car.absoluteSpeed > 10f, $"the car barely moved: {driver.Car.absoluteSpeed:F1} km/h");
            return Hash(driver.Car);
        }
    }

    private static void Step(TestTrackDriver driver, Script script, int frame)
    {
        // Time comes from the frame index alone, so the inputs are identical whether the car runs
        // alone or interleaved.
        float t = frame * TestTrackDriver.Dt;
        driver.Set(script.Throttle, 0f, script.Steer * MathF.Sin(t * 1.7f), t >= script.HandbrakeAt ? 1f : 0f);
        driver.Run(TestTrackDriver.Dt);
    }

    /// <summary>The car's pose and velocity, bit for bit.</summary>
    private static ulong Hash(MVK_CarController car)
    {
        // FNV-1a over whole 32-bit words: the order of the Mix calls matters, and a difference in
        // one bit, even 0 against −0, changes the input.
        ulong hash = 14695981039346656037UL;
        void Mix(float v)
        {
            hash ^= BitConverter.SingleToUInt32Bits(v);
            hash *= 1099511628211UL;
        }
        Vector3 p = car.Transform.Position, v = car.GetComponent<Rigidbody>()!.Velocity;
        Quaternion q = car.Transform.Rotation;
        Mix(p.X); Mix(p.Y); Mix(p.Z);
        Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
        Mix(v.X); Mix(v.Y); Mix(v.Z);
        Mix(car.absoluteSpeed);
        return hash;
    }
}
