using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.Storage;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// The player's options as stored in the preference store, read with the kit's defaults, and the command-line choices
/// that win over them for the current run.
/// </summary>
public static class KX_Options
{
    public const string ControllerTypeKey = "ControllerType";
    public const string QualityLevelKey = "QualityLevel";
    public const string DrawDistanceKey = "DrawDistance";
    public const string MasterVolumeKey = "MasterVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string CameraOffsetKey = "CameraOffset";
    public const string CameraLookBackKey = "CameraLookBack";
    public const string PostProcessingKey = "PP";
    public const string ShadowsKey = "Shadows";

    private static KX_Settings Settings => KX_Settings.OrDefaults;

    /// <summary>Controller type 0 touch, 1 tilt, 2 steering wheel, 3 joystick; default 0.</summary>
    public static int ControllerType => Preferences.GetInt(ControllerTypeKey, 0);

    /// <summary>The stored quality level 0..3, or none when the player never chose one.</summary>
    public static int? StoredQualityLevel => Preferences.HasKey(QualityLevelKey) ? Preferences.GetInt(QualityLevelKey) : null;

    /// <summary>Draw distance in metres; default <see cref="KX_Settings.defaultDrawDistance"/> (350).</summary>
    public static int DrawDistance => Preferences.GetInt(DrawDistanceKey, Settings.defaultDrawDistance);

    /// <summary>Master volume 0..1; default <see cref="KX_Settings.defaultAudioVolume"/> (1).</summary>
    public static float MasterVolume => Preferences.GetFloat(MasterVolumeKey, Settings.defaultAudioVolume);

    /// <summary>Music volume 0..1; default <see cref="KX_Settings.defaultMusicVolume"/> (1).</summary>
    public static float MusicVolume => Preferences.GetFloat(MusicVolumeKey, Settings.defaultMusicVolume);

    /// <summary>The chase camera's speed-dependent offset; default on.</summary>
    public static bool CameraOffset => MVK_PrefsX.GetBool(CameraOffsetKey, true);

    /// <summary>The chase camera looks back when reversing; default on.</summary>
    public static bool CameraLookBack => MVK_PrefsX.GetBool(CameraLookBackKey, true);

    /// <summary>Post-processing as chosen, before the run's command line; default <see cref="KX_Settings.defaultPP"/>.</summary>
    public static bool StoredPostProcessing => MVK_PrefsX.GetBool(PostProcessingKey, Settings.defaultPP);

    /// <summary>Shadows as chosen, before the run's command line; default <see cref="KX_Settings.defaultShadows"/>.</summary>
    public static bool StoredShadows => MVK_PrefsX.GetBool(ShadowsKey, Settings.defaultShadows);

    /// <summary>Post-processing for this run: the stored choice unless the command line turned it off.</summary>
    public static bool PostProcessing => StoredPostProcessing && !Overrides.NoPostProcessing;

    /// <summary>Shadows for this run: the stored choice unless the command line turned them off.</summary>
    public static bool Shadows => StoredShadows && !Overrides.NoShadows;

    /// <summary>The command-line choices of this run; none by default.</summary>
    public static KX_OptionOverrides Overrides
    {
        get => overridesBox.Value.Value;
        set => overridesBox.Value.Value = value;
    }
    private static readonly ContextLocal<StrongBox<KX_OptionOverrides>> overridesBox = new(static () => new());
}

/// <summary>Choices made on the command line for one run; they win over the stored options.</summary>
/// <param name="QualityLevel">Quality level 0..3 to run at, or none to use the stored one.</param>
/// <param name="NoPostProcessing">Post-processing stays off whatever is stored.</param>
/// <param name="NoShadows">Shadows stay off whatever is stored.</param>
public readonly record struct KX_OptionOverrides(int? QualityLevel, bool NoPostProcessing, bool NoShadows);
