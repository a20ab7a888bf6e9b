/*
 * Gives the scene manager its physics work: halting a vehicle and caching terrain ground data.
 * InitTerrains runs as a routine, finds the terrains after a fixed step, then copies each one's
 * splat weights into terrains. It sets terrainsInitialized last, so readers should wait for that
 * flag.
 */
using System.Collections;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

public sealed partial class MVK_SceneManager
{
    /// <summary>Ground data of one active terrain, read by the wheels' ground detection.</summary>
    public sealed class Terrains
    {
        public Terrain? terrain;
        public TerrainData? mTerrainData;
        public PhysicMaterial? terrainCollider;
        public int alphamapWidth;
        public int alphamapHeight;
        public float[,,]? mSplatmapData;
        /// <summary>
        /// Count of splat layers, 0 when the terrain has no data or an empty alphamap.
        /// </summary>
        public float mNumTextures;
    }

    public Terrain[]? allTerrains;
    public Terrains[]? terrains;

    partial void StopMotion(MVK_CarController vehicle)
    {
        var rigid = vehicle.Rigid;
        if (rigid is not null)
        {
            rigid.Velocity = System.Numerics.Vector3.Zero;
            rigid.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        // Motor torque left on the wheels could drive the car off again after its velocities are
        // zeroed. Empty slots and wheels without a collider are skipped.
        var wheels = vehicle.AllWheelColliders;
        for (var i = 0; i < wheels.Length; i++)
        {
            var collider = wheels[i] is not null ? wheels[i].WheelCollider : null;
            if (collider is not null) collider.MotorTorque = 0f;
        }
    }

    partial void StartTerrainRoutine() => StartRoutine(InitTerrains());

    private IEnumerator InitTerrains()
    {
        yield return WaitFixedStep.Instance;
        allTerrains = Objects.FindObjectsOfType<Terrain>();
        yield return WaitFixedStep.Instance;
        // With no terrain in the scene, terrains stays null and terrainsInitialized is not set
        // here.
        if (allTerrains.Length == 0) yield break;

        // The array is visible before it is filled: slots are null until the loop reaches them.
        terrains = new Terrains[allTerrains.Length];
        for (var i = 0; i < allTerrains.Length; i++)
        {
            var t = allTerrains[i];
            var entry = new Terrains { terrain = t };
            terrains[i] = entry;
            var data = t.Data;
            if (data is null)
            {
                // The entry keeps only its terrain; the wheels find no splat weights on it.
                Log.Error("Terrain data of the " + t.GameObject.Name + " is missing! Check the terrain data...");
                // Gives up a frame before the next terrain, so other code can run while the array
                // is part filled.
                yield return null;
                continue;
            }
            entry.mTerrainData = data;
            entry.terrainCollider = t.GetComponent<TerrainCollider>()?.Material;
            entry.alphamapWidth = data.AlphamapWidth;
            entry.alphamapHeight = data.AlphamapHeight;
            entry.mSplatmapData = data.GetAlphamaps(0, 0, data.AlphamapWidth, data.AlphamapHeight);
            var cells = data.AlphamapWidth * data.AlphamapHeight;
            // The weights hold one value per cell and layer, so length over cells gives the
            // layers: 512 x 512 x 4 values over 262144 cells is 4. The check avoids dividing by
            // zero.
            entry.mNumTextures = cells > 0 ? entry.mSplatmapData.Length / cells : 0;
        }
        terrainsInitialized = true;
    }
}
