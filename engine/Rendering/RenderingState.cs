namespace Drift.Engine.Rendering;

/// <summary>Resets every static piece of rendering state: settings, quality level, screen size and registries.</summary>
public static class RenderingState
{
    /// <summary>Call with the frame loop's reset (the window backend's render system does; headless tests call it themselves).</summary>
    public static void Reset()
    {
        RenderSettings.Reset();
        QualitySettings.Reset();
        Screen.Reset();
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
