using System.Numerics;
using Drift.Engine.Diagnostics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Drift.Engine.Physics;

/// <summary>
/// Height grid and splat (alpha) maps of a terrain. Heights are 0..1 fractions of <see cref="Size"/>.Y on a square
/// grid of <see cref="HeightmapResolution"/> samples spanning Size.X by Size.Z; alpha maps hold one weight per
/// texture layer per cell, indexed [y, x, layer] with y along Z.
/// </summary>
public sealed class TerrainData
{
    private float[,] heights;
    private float[,,] alphamaps;
    private int version;

    public TerrainData(int heightmapResolution = 33, int alphamapResolution = 16, int alphamapLayers = 1)
    {
        if (heightmapResolution < 2)
        {
            Log.Error($"TerrainData: heightmap resolution {heightmapResolution} is below 2; using 2.");
            heightmapResolution = 2;
        }
        if (alphamapResolution < 1) alphamapResolution = 1;
        if (alphamapLayers < 1) alphamapLayers = 1;
        heights = new float[heightmapResolution, heightmapResolution];
        alphamaps = new float[alphamapResolution, alphamapResolution, alphamapLayers];
        for (int y = 0; y < alphamapResolution; y++)
            for (int x = 0; x < alphamapResolution; x++)
                alphamaps[y, x, 0] = 1f;
    }

    /// <summary>Extent in metres: X width, Y height of a 1.0 sample, Z length. Default (100, 10, 100).</summary>
    public Vector3 Size { get; set; } = new(100f, 10f, 100f);

    public int HeightmapResolution => heights.GetLength(0);
    public int AlphamapWidth => alphamaps.GetLength(1);
    public int AlphamapHeight => alphamaps.GetLength(0);
    public int AlphamapLayers => alphamaps.GetLength(2);

    /// <summary>Bumps on every change; colliders rebuild when it moves.</summary>
    internal int Version => version;

    /// <summary>Height sample (0..1) at grid column x (along X) and row y (along Z).</summary>
    public float GetHeight(int x, int y)
    {
        int n = HeightmapResolution;
        return heights[Math.Clamp(y, 0, n - 1), Math.Clamp(x, 0, n - 1)];
    }

    /// <summary>Writes a block of height samples, indexed [row (Z), column (X)], at grid (x, y).</summary>
    public void SetHeights(int x, int y, float[,] block)
    {
        if (block is null) return;
        int n = HeightmapResolution;
        for (int r = 0; r < block.GetLength(0); r++)
            for (int c = 0; c < block.GetLength(1); c++)
            {
                int gy = y + r, gx = x + c;
                if ((uint)gy >= (uint)n || (uint)gx >= (uint)n) continue;
                float h = block[r, c];
                heights[gy, gx] = float.IsFinite(h) ? Math.Clamp(h, 0f, 1f) : 0f;
            }
        version++;
    }

    /// <summary>Terrain height in metres at normalised coordinates (0..1 along X and Z), bilinear.</summary>
    public float GetInterpolatedHeight(float nx, float nz)
    {
        int n = HeightmapResolution;
        float fx = Math.Clamp(nx, 0f, 1f) * (n - 1), fz = Math.Clamp(nz, 0f, 1f) * (n - 1);
        int x0 = Math.Min((int)fx, n - 2), z0 = Math.Min((int)fz, n - 2);
        float tx = fx - x0, tz = fz - z0;
        float h0 = heights[z0, x0] + (heights[z0, x0 + 1] - heights[z0, x0]) * tx;
        float h1 = heights[z0 + 1, x0] + (heights[z0 + 1, x0 + 1] - heights[z0 + 1, x0]) * tx;
        return (h0 + (h1 - h0) * tz) * Size.Y;
    }

    /// <summary>Copy of the alpha-map weights of a block: [row (Z), column (X), layer].</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        width = Math.Max(width, 0);
        height = Math.Max(height, 0);
        var result = new float[height, width, AlphamapLayers];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
            {
                int gy = Math.Clamp(y + r, 0, AlphamapHeight - 1), gx = Math.Clamp(x + c, 0, AlphamapWidth - 1);
                for (int l = 0; l < AlphamapLayers; l++) result[r, c, l] = alphamaps[gy, gx, l];
            }
        return result;
    }

    /// <summary>Writes a block of weights at (x, y); the layer count of the block must match.</summary>
    public void SetAlphamaps(int x, int y, float[,,] block)
    {
        if (block is null) return;
        if (block.GetLength(2) != AlphamapLayers)
        {
            Log.Error($"TerrainData.SetAlphamaps: block has {block.GetLength(2)} layers, the terrain {AlphamapLayers}; ignored.");
            return;
        }
        for (int r = 0; r < block.GetLength(0); r++)
            for (int c = 0; c < block.GetLength(1); c++)
            {
                int gy = y + r, gx = x + c;
                if ((uint)gy >= (uint)AlphamapHeight || (uint)gx >= (uint)AlphamapWidth) continue;
                for (int l = 0; l < AlphamapLayers; l++) alphamaps[gy, gx, l] = block[r, c, l];
            }
    }

    /// <summary>Splat weights at a point in the terrain's local space (m); writes up to weights.Length layers.</summary>
    public void GetAlphamapWeights(Vector3 localPosition, Span<float> weights)
    {
        int ax = Math.Clamp((int)(localPosition.X / MathF.Max(Size.X, 1e-6f) * AlphamapWidth), 0, AlphamapWidth - 1);
        int ay = Math.Clamp((int)(localPosition.Z / MathF.Max(Size.Z, 1e-6f) * AlphamapHeight), 0, AlphamapHeight - 1);
        int count = Math.Min(weights.Length, AlphamapLayers);
        for (int l = 0; l < count; l++) weights[l] = alphamaps[ay, ax, l];
    }

    /// <summary>The layer with the largest weight at a local position.</summary>
    public int GetDominantLayer(Vector3 localPosition)
    {
        int ax = Math.Clamp((int)(localPosition.X / MathF.Max(Size.X, 1e-6f) * AlphamapWidth), 0, AlphamapWidth - 1);
        int ay = Math.Clamp((int)(localPosition.Z / MathF.Max(Size.Z, 1e-6f) * AlphamapHeight), 0, AlphamapHeight - 1);
        int best = 0;
        for (int l = 1; l < AlphamapLayers; l++)
            if (alphamaps[ay, ax, l] > alphamaps[ay, ax, best]) best = l;
        return best;
    }

    internal TriangleMesh? BuildMesh()
    {
        int n = HeightmapResolution;
        float dx = Size.X / (n - 1), dz = Size.Z / (n - 1);
        var vertices = new JVector[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new JVector(x * dx, heights[z, x] * Size.Y, z * dz);
        var indices = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // Wound so the face normals point up (+Y).
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        try
        {
            return new TriangleMesh(vertices, indices, ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"TerrainData: the height grid gives no usable triangles ({e.Message}).");
            return null;
        }
    }
}

/// <summary>A terrain object: its data and height sampling. The object's position is the grid's corner.</summary>
public sealed class Terrain : Behaviour
{
    private static readonly ContextLocal<List<Terrain>> ActiveLocal = new(static () => new());
    private static List<Terrain> Active => ActiveLocal.Value;

    public TerrainData? Data { get; set; }

    /// <summary>The first enabled terrain, or null.</summary>
    public static Terrain? ActiveTerrain => Active.Count > 0 ? Active[0] : null;

    /// <summary>All enabled terrains, in the order they were enabled.</summary>
    public static IReadOnlyList<Terrain> ActiveTerrains => Active;

    /// <summary>Terrain height under a world position, relative to the terrain object's height (m).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (Data is null) return 0f;
        var local = worldPosition - Transform.Position;
        return Data.GetInterpolatedHeight(local.X / MathF.Max(Data.Size.X, 1e-6f), local.Z / MathF.Max(Data.Size.Z, 1e-6f));
    }

    protected internal override void OnEnable() => Active.Add(this);

    protected internal override void OnDisable() => Active.Remove(this);
}
