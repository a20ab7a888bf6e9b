/*
 * Drives the reference car through settling, coasting, braking, sliding, slopes and kerbs to check
 * the wheel collider's suspension, tyre forces, pose and layer filtering. Many tests start from
 * SettledCar, which lets the suspension come to rest so that later readings show only what the
 * test does. They then set torques or the body's velocity, advance the world and compare speed,
 * position or slip with a range worked out from the car's constants. Measured values also go to
 * the test output, which has no effect on the result.
 */
using System.Numerics;
using Drift.Engine.Physics;
using Xunit.Abstractions;
using static Drift.Engine.Tests.Physics.PhysicsScene;

namespace Drift.Engine.Tests.Physics;

using Physics = Drift.Engine.Physics.Physics;

public class WheelColliderTests
{
    private readonly ITestOutputHelper output;

    public WheelColliderTests(ITestOutputHelper output)
    {
        this.output = output;
        GameLoop.Reset();
    }

    /// <summary>
    /// Adds its own ground, so call it once per reset world. The car starts 5 cm above its rest
    /// height and the 3 s let that drop die out.
    /// </summary>
    private static TestCar SettledCar(Vector3? at = null)
    {
        Ground();
        var car = new TestCar(at ?? new Vector3(0, TestCar.RestHeight + 0.05f, 0));
        AdvanceWorld(3f);
        return car;
    }

    [Fact]
    public void CarSettlesStillAtItsSuspensionTarget()
    {
        var car = SettledCar();
        foreach (var w in car.Wheels)
        {
            Assert.True(w.IsGrounded);
            // The wheels sit symmetrically around the centre of mass, so each carries a quarter of
            // the car: 325 kg, or about 3,188 N.
            Assert.Equal(TestCar.Mass / 4f, w.SprungMass, 1);
            Assert.Equal(TestCar.Target * TestCar.Travel, w.Compression, 2);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(hit.Force, TestCar.Mass / 4f * 9.81f - 50f, TestCar.Mass / 4f * 9.81f + 50f);
        }
        // The rest height is 0.4 for the mount, 0.1 for the remaining travel and 0.34 for the
        // wheel radius, 0.84 m in all.
        Assert.Equal(TestCar.RestHeight, car.Root.Transform.Position.Y, 2);
        var start = car.Root.Transform.Position;
        AdvanceWorld(2f);
        Assert.True(Vector3.Distance(start, car.Root.Transform.Position) < 0.002f, "a parked car does not creep");
        Assert.True(car.Body.Velocity.Length() < 0.01f && car.Body.AngularVelocity.Length() < 0.01f, $"jitter {car.Body.Velocity} {car.Body.AngularVelocity}");
    }

    [Fact]
    public void CarCoastsStraightAndFreely()
    {
        var car = SettledCar();
        car.Body.Velocity = new Vector3(0, 0, 15f);
        // The wheels are still at rest when the body is given its speed. This pause lets them spin
        // up, so that loss is not counted as coasting drag.
        AdvanceWorld(0.2f);
        float v0 = car.Speed;
        AdvanceWorld(3f);
        var p = car.Root.Transform.Position;
        output.WriteLine($"coast: {v0:F2} -> {car.Speed:F2} m/s, x drift {p.X:F3}, rpm {car.Wheels[0].Rpm:F0}");
        Assert.InRange(car.Speed, v0 - 1f, v0 + 0.01f);
        Assert.True(MathF.Abs(p.X) < 0.05f, $"drifted sideways to x = {p.X}");
        // Rolling wheels turn at the road speed.
        // A free wheel runs a little behind the road: its small slip carries the spin damping.
        Assert.Equal(car.Speed / TestCar.WheelRadius * 60f / (2f * MathF.PI), car.Wheels[0].Rpm, 12.0);
    }

    [Fact]
    public void MotorTorqueAcceleratesAndBrakesStop()
    {
        var car = SettledCar();
        car.Drive(motor: 500f);
        // The first half second is left out so that the average covers steady pulling only.
        AdvanceWorld(0.5f);
        float v1 = car.Speed;
        AdvanceWorld(2f);
        float v2 = car.Speed;
        float accel = (v2 - v1) / 2f;
        output.WriteLine($"accel {accel:F2} m/s², v {v2:F2}, slip {Slip(car.Wheels[2]):F3}");
        // Two driven wheels at 500 N·m and 0.34 m radius push with about 2,940 N, or 2.26 m/s² on
        // 1,300 kg.
        Assert.InRange(accel, 2f, 3f);

        car.Drive(motor: 0f, brake: 1500f);
        AdvanceWorld(3f);
        output.WriteLine($"after braking {car.Speed:F3}");
        Assert.True(MathF.Abs(car.Speed) < 0.05f, $"still rolling at {car.Speed}");
        var stopped = car.Root.Transform.Position;
        AdvanceWorld(1f);
        Assert.True(Vector3.Distance(stopped, car.Root.Transform.Position) < 0.005f);
    }

    /// <summary>
    /// NaN marks a wheel in the air. The value is only printed, so it cannot fail a test.
    /// </summary>
    private static float Slip(WheelCollider w) => w.GetGroundHit(out var h) ? h.ForwardSlip : float.NaN;

    [Fact]
    public void HandbrakeTurnAtSixtyHoldsASlide()
    {
        var car = SettledCar();
        float v = 60f / 3.6f;
        car.Body.Velocity = new Vector3(0, 0, v);
        AdvanceWorld(0.5f);
        // The front wheels steer while the brake torque goes to the rear wheels alone, which makes
        // the tail step out.
        car.Drive(motor: 0f, steer: 20f, rearBrake: 6000f);
        float held = 0f, best = 0f;
        for (int i = 0; i < 150; i++)
        {
            AdvanceWorld(Step);
            car.Wheels[2].GetGroundHit(out var hit);
            float slip = MathF.Abs(hit.SidewaysSlip);
            // A single step below 0.35 sets the count back to zero, so best is the longest
            // unbroken slide, not the total time spent sliding.
            held = slip >= 0.35f ? held + Step : 0f;
            best = MathF.Max(best, held);
            if (i % 10 == 0) output.WriteLine($"t {i * Step:F2} slip {hit.SidewaysSlip:F3} fwd {hit.ForwardSlip:F2} speed {car.Body.Velocity.Length():F1} yaw {car.Body.AngularVelocity.Y:F2}");
        }
        Assert.True(best >= 1f, $"rear slip held above 0.35 for only {best:F2} s");
    }

    /// <summary>
    /// Sits on the platform and keeps the vertical impulse of its latest contact with the object
    /// named "Ground", which is the default name given by the Ground helper.
    /// </summary>
    private sealed class GroundLoad : Behaviour, ICollisionHandler
    {
        public float LastImpulseY;
        public void OnCollisionStay(Collision c)
        {
            if (c.GameObject.Name == "Ground") LastImpulseY = c.Impulse.Y;
        }
    }

    [Fact]
    public void WheelsPushDynamicGroundDownWithTheCarsWeight()
    {
        Ground();
        var platform = DynamicBox(new Vector3(0, 0.25f, 0), mass: 5000f, size: new Vector3(8, 0.5f, 8), name: "Platform");
        var load = platform.GameObject.AddComponent<GroundLoad>();
        // The platform is 0.5 m thick and stands on the ground, so its top is at y = 0.5.
        var car = new TestCar(new Vector3(0, 0.5f + TestCar.RestHeight, 0));
        AdvanceWorld(2f);
        Assert.True(car.Wheels.All(w => w.IsGrounded && w.GetGroundHit(out var h) && h.Collider.GameObject == platform.GameObject));
        // The ground carries platform and car: the car's weight reaches it through the wheels.
        float expected = (5000f + TestCar.Mass) * 9.81f * Step;
        // The expected impulse is 6,300 kg · 9.81 · 0.02 s, about 1,236 N·s. The platform alone
        // would give 981, well outside the 5 % band, so the car's share must arrive.
        Assert.InRange(load.LastImpulseY, expected * 0.95f, expected * 1.05f);
    }

    [Fact]
    public void BrakedCarHoldsOnASlopeAndRollsWhenReleased()
    {
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -10f * MathF.PI / 180f); // rises toward +Z
        // Turning the centre along with the slab keeps its top face passing through the origin,
        // and the car's start is turned the same way to stand square on it.
        var ground = StaticBox(Vector3.Transform(new Vector3(0, -0.5f, 0), slope), new Vector3(60, 1, 60), name: "Slope");
        ground.Transform.Rotation = slope;
        var car = new TestCar(Vector3.Transform(new Vector3(0, TestCar.RestHeight + 0.02f, 0), slope), slope);
        // The brakes go on before the first step, so the car has no chance to start rolling while
        // it settles.
        car.Drive(motor: 0f, brake: 2000f);
        AdvanceWorld(2f);
        var parked = car.Root.Transform.Position;
        AdvanceWorld(3f);
        output.WriteLine($"creep {Vector3.Distance(parked, car.Root.Transform.Position):F4} m");
        Assert.True(Vector3.Distance(parked, car.Root.Transform.Position) < 0.01f, "a braked car does not creep down the slope");

        car.Drive(motor: 0f);
        // The parked car may have fallen asleep, and it has to be awake for the released brakes to
        // matter.
        car.Body.WakeUp();
        AdvanceWorld(2f);
        // Speed is measured along the car's forward axis, which points uphill, so rolling back is
        // negative.
        Assert.True(car.Speed < -2f, $"released car rolls back at {car.Speed} m/s"); // about g·sin(10°) = 1.7 m/s²
    }

    [Fact]
    public void FastCarOverAKerbStaysStable()
    {
        Ground();
        // The kerb covers x from −1.4 to −0.2, so only the left wheels climb it and the car is
        // pushed into a roll.
        StaticBox(new Vector3(-0.8f, 0.05f, 0f), new Vector3(1.2f, 0.1f, 0.6f), name: "Kerb");
        var car = new TestCar(new Vector3(0, TestCar.RestHeight, -60f));
        AdvanceWorld(1f);
        car.Body.Velocity = new Vector3(0, 0, 200f / 3.6f);
        for (int i = 0; i < 100; i++)
        {
            AdvanceWorld(Step);
            // Checking inside the loop catches a short spike that a look at the final state would
            // miss.
            Assert.True(car.Body.AngularVelocity.Length() < 3f, $"step {i}: spinning at {car.Body.AngularVelocity}");
            Assert.InRange(car.Root.Transform.Position.Y, 0.3f, 1.5f);
        }
        output.WriteLine($"after the kerb: speed {car.Speed:F1}, y {car.Root.Transform.Position.Y:F3}, up {car.Root.Transform.Up}");
        Assert.InRange(car.Speed, 45f, 56f);
        foreach (var w in car.Wheels) Assert.True(w.IsGrounded, $"{w.Name} in the air");
    }

    [Fact]
    public void WheelPoseFollowsCompressionSteerAndSpin()
    {
        var car = SettledCar();
        var w = car.Wheels[0];
        w.SteerAngle = 30f;
        w.GetWorldPose(out var pos, out var rot);
        var mount = w.Transform.Position;
        // The wheel centre hangs below its mount by the travel not yet used, about 0.2 − 0.1 = 0.1
        // m here.
        Assert.Equal(mount.Y - (TestCar.Travel - w.Compression), pos.Y, 3);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        Assert.Equal(MathF.Sin(MathF.PI / 6), forward.X, 2); // steered right

        car.Root.Transform.Position += new Vector3(0, 5, 0); // lifted: the wheel hangs at full travel
        AdvanceWorld(Step);
        Assert.False(w.IsGrounded);
        w.GetWorldPose(out pos, out _);
        Assert.Equal(w.Transform.Position.Y - TestCar.Travel, pos.Y, 3);
    }

    [Fact]
    public void SameDriveTwiceGivesTheSameRunToTheBit()
    {
        ulong a = DriveAndHash(0f);
        GameLoop.Reset();
        ulong b = DriveAndHash(0f);
        GameLoop.Reset();
        ulong c = DriveAndHash(0.01f);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    private static ulong DriveAndHash(float steerNudge)
    {
        var car = SettledCar();
        car.Drive(motor: 400f, steer: 10f + steerNudge);
        AdvanceWorld(2f);
        car.Drive(motor: 0f, steer: -15f, rearBrake: 3000f);
        AdvanceWorld(1.5f);
        // Only the body is hashed, so a difference in the wheels counts through its effect on the
        // body.
        return StateHash.Of([car.Body]);
    }

    [Fact]
    public void TheCastFollowsLayerChangesMadeWhileDriving()
    {
        const int deckLayer = 8, carLayer = 3;
        Ground();
        StaticBox(new Vector3(0, 0.25f, 0), new Vector3(6, 0.5f, 40), deckLayer, "Deck");
        var car = new TestCar(new Vector3(0, 0.5f + TestCar.RestHeight + 0.05f, 0));
        car.Drive(motor: 30f); // creeping, so the car stays awake
        AdvanceWorld(1.5f);
        float onDeck = car.Root.Transform.Position.Y;
        // One decimal is enough to tell the deck, with the car at 1.34 m, from the ground, at 0.84
        // m.
        Assert.Equal(0.5f + TestCar.RestHeight, onDeck, 1);

        // The wheels stop seeing the deck the step after the matrix says so: the car drops through to the ground.
        Physics.IgnoreLayerCollision(0, deckLayer);
        AdvanceWorld(1.5f);
        Assert.Equal(TestCar.RestHeight, car.Root.Transform.Position.Y, 1);

        // Moving the wheels to another layer is seen too: layer 3 still touches the deck, so the car is lifted.
        foreach (var w in car.Wheels) w.GameObject.Layer = carLayer;
        // The car's body stays on layer 0, which still ignores the deck, so the wheels alone must
        // hold it up.
        car.Root.Transform.Position = new Vector3(0, 0.5f + TestCar.RestHeight + 0.05f, 0);
        AdvanceWorld(1.5f);
        Assert.Equal(0.5f + TestCar.RestHeight, car.Root.Transform.Position.Y, 1);

        // And a change back on the same layer.
        Physics.IgnoreLayerCollision(carLayer, deckLayer);
        AdvanceWorld(1.5f);
        Assert.Equal(TestCar.RestHeight, car.Root.Transform.Position.Y, 1);
    }

    [Fact]
    public void DrivingStepsAllocateNothing()
    {
        Ground();
        StaticBox(new Vector3(0, 0.04f, 12f), new Vector3(6f, 0.08f, 0.5f), name: "Kerb"); // under the body: wheels only
        var cars = new[] { new TestCar(new Vector3(0, TestCar.RestHeight + 0.05f, 0)), new TestCar(new Vector3(8f, TestCar.RestHeight + 0.05f, 0)) };
        AdvanceWorld(1f);
        cars[0].Drive(motor: 600f, steer: 5f);  // fast: slip curves, a kerb
        cars[1].Drive(motor: 40f, brake: 0f);   // slow: the rolling solve and the blend
        // Driving for a second before measuring lets one-time allocations happen outside the
        // measured steps.
        AdvanceWorld(1f);
        long bytes = Drift.Tests.SteadyAllocation.Bytes(() => AdvanceWorld(0.7f));
        // A car standing still could make zero bytes meaningless, so both must be moving, one in
        // each speed range.
        Assert.True(cars[0].Speed > 5f && cars[1].Speed is > 0.05f and < 3f, $"speeds {cars[0].Speed}, {cars[1].Speed}");
        Assert.True(bytes == 0, $"{bytes} bytes allocated in 35 steps");
    }
}
