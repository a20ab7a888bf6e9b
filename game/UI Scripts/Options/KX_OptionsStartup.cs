using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Rendering;

namespace Drift.Game;

/// <summary>
/// Brings the stored options into a run: the quality level and the engine's audio and render switches at once, and an
/// options applier on the main camera of every scene loaded afterwards (the menu and a race started straight from
/// the command line alike). The command-line choices given here win for the run.
/// </summary>
public static class KX_OptionsStartup
{
    private static readonly Action<Scene> ensureApplier = EnsureApplier;

    /// <summary>Applies the stored options, starts the run in the alone mode and watches scene loads; call once per run,
    /// before the first scene loads.</summary>
    public static void Install(KX_OptionOverrides overrides = default)
    {
        KX_Options.Overrides = overrides;
        // A new run is in no room: an online mode left stored by the last run would send a race started straight
        // from the command line looking for one, and straight back to the menu.
        if (KX_API.IsMultiplayer()) KX_API.SetMultiplayer(false);
        int? level = overrides.QualityLevel ?? KX_Options.StoredQualityLevel;
        if (level is int l) QualitySettings.SetQualityLevel(l);
        ApplyEngineSettings();
        SceneManager.SceneLoaded -= ensureApplier;
        SceneManager.SceneLoaded += ensureApplier;
    }

    /// <summary>The engine-wide part of the options: master volume, post-processing and shadows.</summary>
    public static void ApplyEngineSettings()
    {
        AudioListener.Volume = KX_Options.MasterVolume;
        RenderSettings.PostProcessing = KX_Options.PostProcessing;
        RenderSettings.Shadows = KX_Options.Shadows;
    }

    private static void EnsureApplier(Scene scene)
    {
        var main = Camera.Main;
        if (main is null)
        {
            // Nothing to put the scene part on; the engine part still follows the stored options.
            ApplyEngineSettings();
            return;
        }
        if (Objects.FindObjectOfType<KX_QualitySettingsApplier>() is null) main.GameObject.AddComponent<KX_QualitySettingsApplier>();
    }
}
