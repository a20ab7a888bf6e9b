using Drift.Engine;

namespace Drift.Traffic;

/// <summary>A sphere in which the spawner brings in no traffic vehicle.</summary>
public sealed class TVX_DontSpawnAround : Behaviour
{
    public delegate void onDontSpawnAroundSpawned(TVX_DontSpawnAround zone);
    public delegate void onDontSpawnAroundDisabled(TVX_DontSpawnAround zone);

    private static readonly ContextEvent<onDontSpawnAroundSpawned> spawned = new();
    private static readonly ContextEvent<onDontSpawnAroundDisabled> disabled = new();

    /// <summary>Raised when a zone is enabled.</summary>
    public static event onDontSpawnAroundSpawned? OnDontSpawnAroundSpawned { add => spawned.Add(value); remove => spawned.Remove(value); }
    /// <summary>Raised when a zone is disabled.</summary>
    public static event onDontSpawnAroundDisabled? OnDontSpawnAroundDisabled { add => disabled.Add(value); remove => disabled.Remove(value); }

    /// <summary>Radius in metres; default 25. A candidate exactly this far from the centre may spawn.</summary>
    public float radius = 25f;

    protected override void OnEnable()
    {
        // Makes the registry when it is missing, so the zone is never lost.
        _ = TVX_SceneManager.Instance;
        spawned.Handlers?.Invoke(this);
    }

    protected override void OnDisable() => disabled.Handlers?.Invoke(this);
}
