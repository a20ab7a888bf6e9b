using System.Numerics;
using Drift.Engine.Physics;
using Xunit.Abstractions;
using static Drift.Engine.Tests.Physics.PhysicsScene;

namespace Drift.Engine.Tests.Physics;

using Physics = Drift.Engine.Physics.Physics;

/// <summary>
/// A fixed drive over every path of the wheel (terrain, a ramp that throws the car into the air, a dynamic
/// platform, a layer the wheels must not see, slow and fast tyre solves, brakes, a handbrake slide), compared
/// against a recorded hash. Optimising the wheel or the step must leave this run identical to the bit.
/// </summary>
public class WheelGoldenRunTests
{
    // Recorded on x64 (.NET 10, RyuJIT). A change here means the simulation's results changed.
    private const ulong GoldenHash = 0x670C21C497FF6C83UL;

    private readonly ITestOutputHelper output;

    public WheelGoldenRunTests(ITestOutputHelper output)
    {
        this.output = output;
        GameLoop.Reset();
    }

    [Fact]
    public void RecordedDriveIsReproducedToTheBit()
    {
        ulong hash = GoldenDrive(out var cars);
        output.WriteLine($"golden drive hash: 0x{hash:X16}");
        // The drive reaches the paths it is meant to cover, so the hash is worth comparing.
        Assert.True(cars[0].Body.Position.Z > 20f, $"car 0 ended at {cars[0].Body.Position}");
        Assert.Equal(GoldenHash, hash);
    }

    [Fact]
    public void GoldenHashSeesASmallChange()
    {
        ulong a = GoldenDrive(out _);
        GameLoop.Reset();
        ulong b = GoldenDrive(out _, steerNudge: 0.01f);
        Assert.NotEqual(a, b);
    }

    private static ulong GoldenDrive(out TestCar[] cars, float steerNudge = 0f)
    {
        const int hiddenLayer = 9;
        Physics.IgnoreLayerCollision(0, hiddenLayer);
        Ground();
        var terrain = new GameObject("Terrain");
        terrain.Transform.Position = new Vector3(-60f, -0.3f, -20f);
        var data = new TerrainData(17) { Size = new Vector3(40f, 2f, 40f) };
        var heights = new float[17, 17];
        for (int z = 0; z < 17; z++)
            for (int x = 0; x < 17; x++) heights[z, x] = 0.5f + 0.3f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f);
        data.SetHeights(0, 0, heights);
        terrain.AddComponent<TerrainCollider>().Data = data;

        var ramp = StaticBox(new Vector3(0, 0f, 12f), new Vector3(6f, 0.6f, 4f), name: "Ramp");
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f);
        StaticBox(new Vector3(0, 0.3f, 4f), new Vector3(6f, 0.6f, 1f), hiddenLayer, "Hidden");

        var platform = DynamicBox(new Vector3(12f, 0.25f, 0f), mass: 2000f, size: new Vector3(5f, 0.5f, 6f), name: "Platform");

        cars =
        [
            new TestCar(new Vector3(0, TestCar.RestHeight + 0.05f, 0)),
            new TestCar(new Vector3(12f, TestCar.RestHeight + 0.55f, 0)),
            new TestCar(new Vector3(-50f, TestCar.RestHeight + 1.2f, -10f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f)),
        ];
        cars[2].Wheels[0].ForceAppPointDistance = 0.1f;
        AdvanceWorld(1f);
        cars[0].Drive(motor: 900f, steer: steerNudge);
        cars[1].Drive(motor: 150f, steer: 20f);
        cars[2].Drive(motor: 600f, steer: -8f);
        AdvanceWorld(3f);
        cars[1].Drive(motor: 0f, brake: 400f);
        cars[2].Drive(motor: 0f, steer: 30f, rearBrake: 3000f);
        AdvanceWorld(1.5f);
        cars[0].Drive(motor: 0f, brake: 1500f);
        AdvanceWorld(1.5f);

        ulong h = StateHash.Of([cars[0].Body, cars[1].Body, cars[2].Body, platform]);
        foreach (var car in cars)
            foreach (var w in car.Wheels)
            {
                h = Mix(h, w.Rpm);
                h = Mix(h, w.Compression);
                w.GetGroundHit(out var hit);
                h = Mix(h, hit.Force);
                h = Mix(h, hit.ForwardSlip);
                h = Mix(h, hit.SidewaysSlip);
            }
        return h;
    }

    private static ulong Mix(ulong h, float f) => (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
}
