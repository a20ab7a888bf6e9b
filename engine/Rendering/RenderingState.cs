namespace Drift.Engine.Rendering;

/// <summary>Resets every static piece of rendering state: settings, quality level, screen size and registries.</summary>
public static class RenderingState
{
    private static readonly IComponentRegistry[] Registries =
    [
        MeshRenderer.Registry, Light.Registry, LensFlare.Registry, ParticleSystem.Registry, TrailRenderer.Registry,
        LineRenderer.Registry, DecalProjector.Registry, PostProcessVolume.Registry, TextLabel3D.Registry,
    ];

    /// <summary>Back to the start-of-run state; headless tests call it first (each engine context starts with its own, so a fresh context needs no reset).</summary>
    public static void Reset()
    {
        RenderSettings.Reset();
        QualitySettings.Reset();
        Screen.Reset();
        ClearRegistries();
    }

    /// <summary>Forgets every registered camera, renderer, light and effect of the current engine context.</summary>
    public static void ClearRegistries()
    {
        Camera.ClearRegistry();
        foreach (var registry in Registries) registry.Clear();
    }

    /// <summary>Drops registry entries whose objects died without a disable notice; the renderer calls it every frame.</summary>
    internal static void PruneRegistries()
    {
        foreach (var registry in Registries) registry.Prune();
    }
}
