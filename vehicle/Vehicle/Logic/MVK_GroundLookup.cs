namespace Drift.Vehicle;

/// <summary>Index arithmetic of the ground-material lookup, kept inside the tables it reads.</summary>
public static class MVK_GroundLookup
{
    /// <summary>
    /// Splat-map cell under a world position, clamped onto the map so a wheel just off the terrain's edge reads
    /// the edge cell instead of indexing outside the weights. Returns false when the map is empty.
    /// </summary>
    public static bool SplatCell(float worldX, float worldZ, float terrainX, float terrainZ, float terrainWidth,
        float terrainLength, int alphamapWidth, int alphamapHeight, out int row, out int column)
    {
        row = column = 0;
        if (alphamapWidth <= 0 || alphamapHeight <= 0 || !(terrainWidth > 0f) || !(terrainLength > 0f)) return false;
        float c = (worldX - terrainX) / terrainWidth * alphamapWidth;
        float r = (worldZ - terrainZ) / terrainLength * alphamapHeight;
        column = ClampCell(c, alphamapWidth);
        row = ClampCell(r, alphamapHeight);
        return true;
    }

    /// <summary><paramref name="index"/> when it lies in a table of <paramref name="count"/> entries, else 0.</summary>
    public static int SafeIndex(int index, int count) => (uint)index < (uint)count ? index : 0;

    static int ClampCell(float value, int size)
    {
        if (!(value > 0f)) return 0; // also NaN
        int i = (int)value;
        return i >= size ? size - 1 : i;
    }
}
