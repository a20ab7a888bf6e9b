using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle.Tests.Wheels;

public class GroundMaterialFinderTests : VehicleTestBase
{
    static MVK_GroundMaterials Grounds(params string?[] names)
    {
        var g = new MVK_GroundMaterials
        {
            frictions = names.Select(n => new MVK_GroundMaterials.GroundMaterialFrictions { groundMaterial = n }).ToArray(),
        };
        return g;
    }

    [Fact]
    public void ContactMaterialPicksTheLastMatchingEntryAndUnknownFallsBackToZero()
    {
        var grounds = Grounds("Asphalt", "Grass", "Grass");
        Assert.Equal(0, MVK_GroundMaterialFinder.Find(grounds, new PhysicMaterial("Asphalt"), Vector3.Zero, 1));
        Assert.Equal(2, MVK_GroundMaterialFinder.Find(grounds, new PhysicMaterial("Grass"), Vector3.Zero, 0));
        // no registry with terrains: 0
        Assert.Equal(0, MVK_GroundMaterialFinder.Find(grounds, new PhysicMaterial("Ice"), Vector3.Zero, 2));
        Assert.Equal(0, MVK_GroundMaterialFinder.Find(grounds, null, Vector3.Zero, 2));
        Assert.Equal(0, MVK_GroundMaterialFinder.Find(Grounds(), new PhysicMaterial("Grass"), Vector3.Zero, 2));
    }

    [Theory]
    // wheel x, z over a 100 x 100 m terrain at the origin with a 4 x 4 map: layer 1 everywhere, layer 2 in the
    // north-east cell; layer 2 maps to entry 7, which the table (3 entries) does not have
    [InlineData(10f, 10f, 1)]        // layer 1 -> splat entry 1 -> friction index 1
    [InlineData(99f, 99f, 0)]        // layer 2 -> index 7, outside the table: entry 0
    [InlineData(150f, 150f, 0)]      // off the map: clamped onto the north-east cell, same as above
    [InlineData(-30f, 10f, 1)]       // off the west edge: the edge cell
    public void TerrainLookupClampsTheMapAndChecksBothIndices(float x, float z, int expected)
    {
        var terrainMaterial = new PhysicMaterial("Ground");
        var weights = new float[4, 4, 3];
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                weights[r, c, 1] = 1f;
        weights[3, 3, 2] = 1f;
        var data = new TerrainData { Size = new Vector3(100f, 10f, 100f) };
        var terrain = new GameObject("Terrain").AddComponent<Terrain>();
        terrain.Data = data;

        var registry = MVK_SceneManager.Instance;
        registry.terrains = new[]
        {
            new MVK_SceneManager.Terrains
            {
                terrain = terrain, mTerrainData = data, terrainCollider = terrainMaterial,
                alphamapWidth = 4, alphamapHeight = 4, mSplatmapData = weights, mNumTextures = 3,
            },
        };
        registry.terrainsInitialized = true;

        var grounds = Grounds("Asphalt", "Grass", "Sand");
        grounds.terrainFrictions = new[]
        {
            new MVK_GroundMaterials.TerrainFrictions
            {
                groundMaterial = "Ground",
                splatmapIndexes = new[]
                {
                    new MVK_GroundMaterials.SplatmapIndexes { index = 0 },
                    new MVK_GroundMaterials.SplatmapIndexes { index = 1 },
                    new MVK_GroundMaterials.SplatmapIndexes { index = 7 },
                },
            },
        };

        Assert.Equal(expected, MVK_GroundMaterialFinder.Find(grounds, terrainMaterial, new Vector3(x, 0f, z), 0));
    }
}
