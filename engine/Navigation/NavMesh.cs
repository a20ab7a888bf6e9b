namespace Drift.Engine.Navigation;

/// <summary>
/// The navigation data of the current engine context: the baked grid agents plan on and the finder that searches
/// it. A scene bakes (or sets) it once after its colliders exist; agents find it here.
/// </summary>
public static class NavMesh
{
    private sealed class State
    {
        public NavGrid? Grid;
        public NavPathFinder? Finder;
        public int Version;
    }

    private static readonly ContextLocal<State> Current = new(static () => new State());

    /// <summary>The context's grid, or none before a bake.</summary>
    public static NavGrid? Grid => Current.Value.Grid;

    /// <summary>The finder over <see cref="Grid"/>, or none before a bake.</summary>
    public static NavPathFinder? Finder => Current.Value.Finder;

    /// <summary>Grows by one whenever the grid is replaced, so agents replan on new data.</summary>
    public static int Version => Current.Value.Version;

    /// <summary>Bakes <paramref name="area"/> with <paramref name="settings"/> (defaults when none) and makes it the
    /// context's grid.</summary>
    public static NavGrid Bake(Mathematics.Bounds area, NavBakeSettings? settings = null)
    {
        var grid = NavGrid.Bake(area, settings ?? new NavBakeSettings());
        Set(grid);
        return grid;
    }

    /// <summary>Makes <paramref name="grid"/> the context's grid (none clears it).</summary>
    public static void Set(NavGrid? grid)
    {
        var state = Current.Value;
        state.Grid = grid;
        state.Finder = grid is null ? null : new NavPathFinder(grid);
        state.Version++;
    }
}
