namespace Drift.Engine.Rendering;

/// <summary>Resets every static piece of rendering state: settings, quality level, screen size and registries.</summary>
public static class RenderingState
{
    /// <summary>Back to the start-of-run state; headless tests call it first (the render system clears only the registries on a loop reset).</summary>
    public static void Reset()
    {
        RenderSettings.Reset();
        QualitySettings.Reset();
        Screen.Reset();
        ClearRegistries();
    }

    /// <summary>Forgets every registered camera, renderer, light and effect (their objects are gone after a loop reset).</summary>
    public static void ClearRegistries()
    {
        Camera.ClearRegistry();
        MeshRenderer.Registry.Clear();
        Light.Registry.Clear();
        LensFlare.Registry.Clear();
        ParticleSystem.Registry.Clear();
        TrailRenderer.Registry.Clear();
        LineRenderer.Registry.Clear();
        DecalProjector.Registry.Clear();
        PostProcessVolume.Registry.Clear();
    }
}
