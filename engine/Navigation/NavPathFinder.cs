using System.Numerics;

namespace Drift.Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/>'s 8-connected cells (octile distance, no diagonal past a blocked corner), then
/// string pulling over the cell path so only the turning points remain. The open heap and the per-cell arrays are
/// sized to the grid once and reused, so a search allocates nothing after the first; one finder serves one thread.
/// </summary>
public sealed class NavPathFinder
{
    private const float Diagonal = 1.41421356f;
    private static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly NavGrid grid;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] stamp;   // cost and parent of a cell are valid when its stamp is the current search's
    private readonly bool[] closed;
    private readonly int[] cellPath;
    private int search;
    private readonly MinHeap open;

    /// <summary>Cells searched around a start or goal that lies on a blocked cell, default 3.</summary>
    public int SnapCells { get; set; } = 3;

    /// <summary>Cells expanded by the last search (for tuning and benchmarks).</summary>
    public int LastExpanded { get; private set; }

    public NavPathFinder(NavGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        this.grid = grid;
        int n = grid.CellCount;
        cost = new float[n];
        parent = new int[n];
        stamp = new int[n];
        closed = new bool[n];
        cellPath = new int[n];
        open = new MinHeap(n);
    }

    public NavGrid Grid => grid;

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="goal"/> into <paramref name="path"/>. Returns false and
    /// leaves an invalid path when the start is off the grid or the goal cannot be reached.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        LastExpanded = 0;
        int from = grid.NearestWalkable(start, SnapCells);
        if (from < 0) return false;
        bool goalOnGrid = grid.TryCell(goal, out int gx, out int gz) && grid.IsWalkable(gx, gz);
        int to = goalOnGrid ? grid.Index(gx, gz) : grid.NearestWalkable(goal, SnapCells);
        if (to < 0) return false;
        int count = Search(from, to);
        if (count == 0) return false;

        Vector3 first = new(start.X, grid.Height(from), start.Z);
        if (!grid.TryCell(start, out int sx, out int sz) || grid.Index(sx, sz) != from) first = grid.Centre(from);
        Vector3 last = goalOnGrid ? new Vector3(goal.X, grid.Height(to), goal.Z) : grid.Centre(to);
        Pull(first, last, count, path);
        path.Status = goalOnGrid ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    /// <summary>True when every cell under the straight segment from a to b (x/z) is walkable and connected.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float cell = grid.CellSize;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (cell * 0.25f)));
        int previous = -1;
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            var p = new Vector3(a.X + dx * t, 0f, a.Z + dz * t);
            if (!grid.TryCell(p, out int x, out int z)) return false;
            int index = grid.Index(x, z);
            if (index == previous) continue;
            if (!grid.IsWalkable(index)) return false;
            if (previous >= 0 && !grid.Connected(previous, index)) return false;
            previous = index;
        }
        return true;
    }

    private int Search(int from, int to)
    {
        if (++search == int.MaxValue) { Array.Clear(stamp); search = 1; }
        open.Clear();
        Touch(from, 0f, -1);
        open.Push(from, Heuristic(from, to));
        int width = grid.Width;
        while (open.Count > 0)
        {
            int current = open.Pop();
            if (closed[current]) continue;
            closed[current] = true;
            LastExpanded++;
            if (current == to) return Trace(to);
            int cx = current % width, cz = current / width;
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + StepX[k], nz = cz + StepZ[k];
                if (!grid.InRange(nx, nz)) continue;
                int next = grid.Index(nx, nz);
                if (!grid.Connected(current, next)) continue;
                if (k >= 4 && (!grid.Connected(current, grid.Index(nx, cz)) || !grid.Connected(current, grid.Index(cx, nz))))
                    continue; // never squeeze diagonally past a blocked corner
                if (stamp[next] == search && closed[next]) continue;
                float g = cost[current] + (k >= 4 ? Diagonal : 1f);
                if (stamp[next] == search && g >= cost[next]) continue;
                Touch(next, g, current);
                open.Push(next, g + Heuristic(next, to));
            }
        }
        return 0;
    }

    private void Touch(int cell, float g, int from)
    {
        if (stamp[cell] != search) closed[cell] = false;
        stamp[cell] = search;
        cost[cell] = g;
        parent[cell] = from;
    }

    private float Heuristic(int a, int b)
    {
        int width = grid.Width;
        int dx = Math.Abs(a % width - b % width), dz = Math.Abs(a / width - b / width);
        int small = Math.Min(dx, dz), large = Math.Max(dx, dz);
        // A hair above the true distance: among equally good cells the one nearer the goal goes first, so open
        // ground is crossed without fanning out over every tie.
        return (large - small + small * Diagonal) * 1.001f;
    }

    /// <summary>Writes the cell path start-first into <see cref="cellPath"/>; returns its length.</summary>
    private int Trace(int to)
    {
        int count = 0;
        for (int c = to; c >= 0; c = parent[c]) count++;
        int i = count;
        for (int c = to; c >= 0; c = parent[c]) cellPath[--i] = c;
        return count;
    }

    /// <summary>
    /// Keeps only the cells where the straight line from the last kept corner loses sight. The farthest visible cell
    /// is found by galloping (1, 2, 4, ... cells ahead) and then halving, so a long open run costs a few sight checks,
    /// not one per cell.
    /// </summary>
    private void Pull(Vector3 first, Vector3 last, int count, NavPath path)
    {
        path.Add(first);
        var anchor = first;
        int kept = 0;
        while (kept < count - 1 && !LineOfSight(anchor, last))
        {
            int seen = kept + 1, step = 1;
            int blind = count - 1; // known not visible: the goal
            while (seen + step < blind)
            {
                if (!LineOfSight(anchor, Point(seen + step, count, last))) { blind = seen + step; break; }
                seen += step;
                step *= 2;
            }
            while (blind - seen > 1)
            {
                int mid = (seen + blind) / 2;
                if (LineOfSight(anchor, Point(mid, count, last))) seen = mid;
                else blind = mid;
            }
            anchor = Point(seen, count, last);
            path.Add(anchor);
            kept = seen;
        }
        path.Add(last);
    }

    private Vector3 Point(int k, int count, Vector3 last) => k == count - 1 ? last : grid.Centre(cellPath[k]);

    /// <summary>Binary min-heap of cell indices by priority; duplicates allowed (stale entries are skipped on pop).</summary>
    private sealed class MinHeap
    {
        private int[] cells;
        private float[] keys;

        public MinHeap(int capacity)
        {
            cells = new int[Math.Max(16, capacity)];
            keys = new float[cells.Length];
        }

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int cell, float key)
        {
            if (Count == cells.Length)
            {
                Array.Resize(ref cells, cells.Length * 2);
                Array.Resize(ref keys, keys.Length * 2);
            }
            int i = Count++;
            while (i > 0)
            {
                int up = (i - 1) / 2;
                if (keys[up] <= key) break;
                cells[i] = cells[up];
                keys[i] = keys[up];
                i = up;
            }
            cells[i] = cell;
            keys[i] = key;
        }

        public int Pop()
        {
            int top = cells[0];
            int lastCell = cells[--Count];
            float lastKey = keys[Count];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= Count) break;
                if (child + 1 < Count && keys[child + 1] < keys[child]) child++;
                if (keys[child] >= lastKey) break;
                cells[i] = cells[child];
                keys[i] = keys[child];
                i = child;
            }
            if (Count > 0)
            {
                cells[i] = lastCell;
                keys[i] = lastKey;
            }
            return top;
        }
    }
}
