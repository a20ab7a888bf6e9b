using System.Numerics;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;

namespace Drift.Engine.Navigation;

/// <summary>What a bake looks for; the defaults suit a car-sized agent on roads.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Edge of one square cell, metres, default 1.</summary>
    public float CellSize { get; set; } = 1f;
    /// <summary>Layers whose upward-facing surfaces can be driven on, default every layer.</summary>
    public int DrivableLayers { get; set; } = Layers.Everything;
    /// <summary>Layers whose colliders block a cell when they stand in the agent's clearance box, default every layer.</summary>
    public int ObstacleLayers { get; set; } = Layers.Everything;
    /// <summary>Steepest drivable surface, degrees from up, default 35.</summary>
    public float MaxSlope { get; set; } = 35f;
    /// <summary>Agent half width used for the clearance box, metres, default 1.</summary>
    public float AgentRadius { get; set; } = 1f;
    /// <summary>Agent height used for the clearance box, metres, default 1.</summary>
    public float AgentHeight { get; set; } = 1f;
    /// <summary>Largest height step between neighbouring cells that still connects them, metres, default 0.5.</summary>
    public float MaxStep { get; set; } = 0.5f;
}

/// <summary>
/// A walkable grid over a scene's ground: one cell per <see cref="CellSize"/> square, each either walkable (with the
/// height of the surface there) or blocked. Built by <see cref="Bake"/> from the physics scene; searched by
/// <see cref="NavPathFinder"/>.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] walkable;
    private readonly float[] heights;

    /// <summary>An all-blocked grid of <paramref name="width"/> × <paramref name="depth"/> cells with its first cell's
    /// corner at <paramref name="origin"/> (x, z; metres).</summary>
    public NavGrid(Vector2 origin, float cellSize, int width, int depth, float maxStep = 0.5f)
    {
        if (cellSize <= 0f || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be positive.");
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A grid needs at least one cell.");
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        MaxStep = maxStep;
        walkable = new bool[width * depth];
        heights = new float[width * depth];
    }

    /// <summary>World x and z of the grid's minimum corner, metres.</summary>
    public Vector2 Origin { get; }
    /// <summary>Cell edge, metres.</summary>
    public float CellSize { get; }
    /// <summary>Cells along x.</summary>
    public int Width { get; }
    /// <summary>Cells along z.</summary>
    public int Depth { get; }
    /// <summary>Largest height step between connected neighbours, metres.</summary>
    public float MaxStep { get; }
    /// <summary>Number of cells.</summary>
    public int CellCount => walkable.Length;

    /// <summary>Marks a cell walkable at surface height <paramref name="height"/> (metres) or blocked.</summary>
    public void SetCell(int x, int z, bool isWalkable, float height = 0f)
    {
        int i = Index(x, z);
        walkable[i] = isWalkable;
        heights[i] = height;
    }

    public int Index(int x, int z) => z * Width + x;

    public bool InRange(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkable(int x, int z) => InRange(x, z) && walkable[Index(x, z)];

    public bool IsWalkable(int index) => walkable[index];

    /// <summary>Surface height of a cell, metres (0 for blocked cells).</summary>
    public float Height(int index) => heights[index];

    /// <summary>The cell holding world point <paramref name="position"/>; false when it lies outside the grid.</summary>
    public bool TryCell(Vector3 position, out int x, out int z)
    {
        x = (int)MathF.Floor((position.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((position.Z - Origin.Y) / CellSize);
        return InRange(x, z);
    }

    /// <summary>World centre of a cell on its surface.</summary>
    public Vector3 Centre(int index)
    {
        int x = index % Width, z = index / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, heights[index], Origin.Y + (z + 0.5f) * CellSize);
    }

    /// <summary>True when an agent may step from cell a to its neighbour b (both walkable, the height step small).</summary>
    public bool Connected(int a, int b) =>
        walkable[a] && walkable[b] && MathF.Abs(heights[a] - heights[b]) <= MaxStep;

    /// <summary>
    /// The walkable cell nearest to <paramref name="position"/> within <paramref name="searchCells"/> rings of its own
    /// cell, or -1. Its own cell wins when walkable.
    /// </summary>
    public int NearestWalkable(Vector3 position, int searchCells)
    {
        int cx = (int)MathF.Floor((position.X - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((position.Z - Origin.Y) / CellSize);
        if (IsWalkable(cx, cz)) return Index(cx, cz);
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int ring = 1; ring <= searchCells && best < 0; ring++)
            for (int dz = -ring; dz <= ring; dz++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    int x = cx + dx, z = cz + dz;
                    if (!IsWalkable(x, z)) continue;
                    float d = dx * dx + dz * dz;
                    if (d < bestDistance) { bestDistance = d; best = Index(x, z); }
                }
        return best;
    }

    /// <summary>
    /// Bakes a grid over the x/z extent of <paramref name="area"/>: a ray cast straight down from above the area per
    /// cell centre; a cell is walkable when the first solid hit is on a drivable layer, faces up within the slope limit,
    /// and a box of the agent's radius and height standing on it touches no other solid collider. Moving bodies
    /// (non-kinematic rigidbodies such as cars) never block a cell. Triggers are ignored. Allocates; run it once per
    /// scene, not per frame.
    /// </summary>
    public static NavGrid Bake(Bounds area, NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        float cell = settings.CellSize;
        int width = Math.Max(1, (int)MathF.Ceiling(area.Size.X / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling(area.Size.Z / cell));
        var grid = new NavGrid(new Vector2(area.Min.X, area.Min.Z), cell, width, depth, settings.MaxStep);
        float top = area.Max.Y + 1f;
        float rayLength = area.Size.Y + 2f;
        float minUp = MathF.Cos(settings.MaxSlope * MathF.PI / 180f);
        var half = new Vector3(MathF.Max(settings.AgentRadius, cell * 0.5f), settings.AgentHeight * 0.5f, MathF.Max(settings.AgentRadius, cell * 0.5f));
        var overlaps = new List<Collider>();
        var hits = new List<RaycastHit>();
        int mask = settings.DrivableLayers | settings.ObstacleLayers;

        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                var origin = new Vector3(grid.Origin.X + (x + 0.5f) * cell, top, grid.Origin.Y + (z + 0.5f) * cell);
                if (!FirstFixedHit(origin, rayLength, mask, hits, out var hit)) continue;
                if ((settings.DrivableLayers & (1 << hit.Collider.GameObject.Layer)) == 0) continue;
                if (hit.Normal.Y < minUp) continue;
                // The box stands a little above the surface so the ground itself (and a ramp's slope) is not counted.
                var centre = hit.Point + new Vector3(0f, half.Y + MathF.Max(settings.MaxStep, 0.05f), 0f);
                if (Blocked(centre, half, settings.ObstacleLayers, hit.Collider, overlaps)) continue;
                grid.SetCell(x, z, true, hit.Point.Y);
            }
        return grid;
    }

    private static bool FirstFixedHit(Vector3 origin, float length, int mask, List<RaycastHit> hits, out RaycastHit first)
    {
        Physics.Physics.RaycastAll(origin, -Vector3.UnitY, hits, length, mask, QueryTriggerInteraction.Ignore);
        foreach (var h in hits)
        {
            if (IsMoving(h.Collider)) continue;
            first = h;
            return true;
        }
        first = default;
        return false;
    }

    private static bool Blocked(Vector3 centre, Vector3 half, int mask, Collider ground, List<Collider> overlaps)
    {
        Physics.Physics.OverlapBox(centre, half, Quaternion.Identity, overlaps, mask, QueryTriggerInteraction.Ignore);
        foreach (var c in overlaps)
            if (!ReferenceEquals(c, ground) && !IsMoving(c)) return true;
        return false;
    }

    private static bool IsMoving(Collider c) => c.AttachedRigidbody is { IsKinematic: false };
}
