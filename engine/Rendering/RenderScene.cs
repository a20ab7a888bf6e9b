namespace Drift.Engine.Rendering;

/// <summary>
/// Read-only view of the enabled components of one kind in the current engine context, for the window backend: index
/// it from 0 to <see cref="Count"/> − 1 (no enumerator, so reading it allocates nothing). Take it once per pass: it
/// holds the context's list, so the walk does not look the context up per entry.
/// </summary>
public readonly struct RenderList<T> where T : Behaviour
{
    private readonly List<T> items;

    internal RenderList(ComponentRegistry<T> registry) => items = registry.Items;

    public int Count => items.Count;

    public T this[int index] => items[index];
}

/// <summary>
/// What a renderer draws, read-only: the enabled mesh renderers, lights and effects of active objects. Call
/// <see cref="Prune"/> once per frame before reading, so entries of objects that died without a disable notice are gone.
/// </summary>
public static class RenderScene
{
    public static RenderList<MeshRenderer> MeshRenderers => new(MeshRenderer.Registry);

    public static RenderList<Light> Lights => new(Light.Registry);

    public static RenderList<LensFlare> LensFlares => new(LensFlare.Registry);

    public static RenderList<ParticleSystem> ParticleSystems => new(ParticleSystem.Registry);

    public static RenderList<TrailRenderer> TrailRenderers => new(TrailRenderer.Registry);

    public static RenderList<LineRenderer> LineRenderers => new(LineRenderer.Registry);

    public static RenderList<DecalProjector> DecalProjectors => new(DecalProjector.Registry);

    public static RenderList<TextLabel3D> TextLabels => new(TextLabel3D.Registry);

    /// <summary>Drops entries whose objects died without a disable notice (for example after a full reset).</summary>
    public static void Prune() => RenderingState.PruneRegistries();
}
