using System.Numerics;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// Finds the ground-material index under a wheel: first by the contact's physic material, then by the splat
/// weights of the terrain whose collider carries that material. Every index it reads is checked.
/// </summary>
public static class MVK_GroundMaterialFinder
{
    /// <summary>
    /// Ground-material index for a contact with <paramref name="material"/> at <paramref name="wheelPosition"/>;
    /// <paramref name="current"/> is kept when a terrain entry matches no terrain.
    /// </summary>
    public static int Find(MVK_GroundMaterials? grounds, PhysicMaterial? material, Vector3 wheelPosition, int current)
    {
        if (grounds is null) return 0;
        var frictions = grounds.frictions;
        int found = -1;
        if (frictions is not null)
            for (int i = 0; i < frictions.Length; i++)
                if (frictions[i] is { } f && SameMaterial(f.groundMaterial, material))
                    found = i;
        if (found >= 0) return found;

        var registry = MVK_SceneManager.Existing;
        if (registry is null || !registry.terrainsInitialized) return 0;
        var terrainFrictions = grounds.terrainFrictions;
        var terrains = registry.terrains;
        if (terrainFrictions is null || terrains is null) return current;

        int index = current;
        for (int j = 0; j < terrainFrictions.Length; j++)
        {
            var entry = terrainFrictions[j];
            if (entry is null || !SameMaterial(entry.groundMaterial, material)) continue;
            var terrain = FirstTerrainWith(terrains, material!);
            if (terrain is null) continue;
            index = LayerAt(terrain, wheelPosition, index);
            var splat = entry.splatmapIndexes;
            index = splat is { Length: > 0 } ? splat[MVK_GroundLookup.SafeIndex(index, splat.Length)].index : 0;
        }

        int count = frictions?.Length ?? 0;
        return count == 0 ? 0 : MVK_GroundLookup.SafeIndex(index, count);
    }

    /// <summary>Ground-material entries name their physic material.</summary>
    static bool SameMaterial(string? entryMaterial, PhysicMaterial? material) =>
        material is not null && entryMaterial is not null && string.Equals(entryMaterial, material.Name, StringComparison.Ordinal);

    static MVK_SceneManager.Terrains? FirstTerrainWith(MVK_SceneManager.Terrains[] terrains, PhysicMaterial material)
    {
        for (int i = 0; i < terrains.Length; i++)
            if (terrains[i] is { } t && ReferenceEquals(t.terrainCollider, material)) return t;
        return null;
    }

    /// <summary>The last splat layer with weight above 0 in the cell under the wheel (clamped onto the map).</summary>
    static int LayerAt(MVK_SceneManager.Terrains t, Vector3 position, int current)
    {
        var weights = t.mSplatmapData;
        if (weights is null || t.terrain is null || t.mTerrainData is null) return current;
        var origin = t.terrain.Transform.Position;
        var size = t.mTerrainData.Size;
        int h = weights.GetLength(0), w = weights.GetLength(1), layers = weights.GetLength(2);
        if (!MVK_GroundLookup.SplatCell(position.X, position.Z, origin.X, origin.Z, size.X, size.Z,
                Math.Min(t.alphamapWidth, w), Math.Min(t.alphamapHeight, h), out int row, out int column))
            return current;
        int result = current;
        for (int layer = 0; layer < layers; layer++)
            if (weights[row, column, layer] > 0f) result = layer;
        return result;
    }
}
