/*
 * Covers two places where the registry package touches physics: moving a car with MVK.Transport
 * and building the terrain table. The first is checked directly after the call without a step in
 * between, the second after the game loop has run for a moment.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle.Tests;

public class RegistryPhysicsTests : VehicleTestBase
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TransportStopsTheCarOnlyWhenAsked(bool resetVelocity)
    {
        var car = SpawnCar(Car());
        var rigid = car.Rigid!;
        // Without gravity nothing but Transport should change the velocity, so 10 along Z and the
        // 100 of motor torque either survive or become zero.
        rigid.UseGravity = false;
        rigid.Velocity = new Vector3(0f, 0f, 10f);
        var wheel = car.AllWheelColliders[0].WheelCollider!;
        wheel.MotorTorque = 100f;

        MVK.Transport(car, new Vector3(0f, 20f, 50f), Quaternion.Identity, resetVelocity);

        Assert.Equal(new Vector3(0f, 20f, 50f), car.Transform.Position);
        Assert.Equal(resetVelocity ? 0f : 10f, rigid.Velocity.Z, 3);
        Assert.Equal(resetVelocity ? 0f : 100f, wheel.MotorTorque);
    }

    [Fact]
    public void TerrainTableIsBuiltTwoPhysicsStepsAfterStartAndStaysOffWithoutTerrains()
    {
        var registry = MVK_SceneManager.Instance;
        RunSeconds(0.1f);
        Assert.False(registry.terrainsInitialized);

        // The reset drops the first scene, so the registry read below belongs to a scene that
        // already holds a terrain.
        GameLoop.Reset();
        var terrain = new GameObject("Ground").AddComponent<Terrain>();
        terrain.Data = new TerrainData(alphamapResolution: 8, alphamapLayers: 3);
        var withTerrain = MVK_SceneManager.Instance;
        RunSeconds(0.1f);
        Assert.True(withTerrain.terrainsInitialized);
        var entry = Assert.Single(withTerrain.terrains!);
        Assert.Same(terrain, entry.terrain);
        Assert.Equal((8, 8, 3f), (entry.alphamapWidth, entry.alphamapHeight, entry.mNumTextures));
    }
}
