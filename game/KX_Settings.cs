using Drift.Engine.Content;

namespace Drift.Game;

/// <summary>
/// The game kit's settings asset (resource "KX_Settings"): time scale, start coins, drift tuning, collision reset,
/// sound names and option defaults. Values below are those of a freshly made asset; the shipped file may override any.
/// Sounds are named clips (clips made by the kit's sound library); an empty name or list means no sound.
/// </summary>
public sealed class KX_Settings
{
    /// <summary>Engine time scale at race start, on resume and at menu start; default 1.</summary>
    public float timeScale = 1f;
    /// <summary>Coins of a new profile; default 10000.</summary>
    public int startCurrency = 10000;
    /// <summary>Drift points per second at multiplier 1; default 200.</summary>
    public int driftPointsMP = 200;
    /// <summary>Drift coins per second, divided by the multiplier in whole numbers; default 10.</summary>
    public int driftCoinsMP = 10;
    /// <summary>Seconds of drifting before points count; also the bank threshold and the combo bar's full mark; default 1.</summary>
    public float driftTime = 1f;
    /// <summary>Minimum speed for a drift to count, km/h; default 25.</summary>
    public float driftSpeed = 25f;
    /// <summary>A hard contact clears the running drift; default true.</summary>
    public bool resetDriftPointsAfterCollision = true;
    /// <summary>Contact impulse magnitude / 1000 (N·s / 1000) at which the reset happens; default 5.</summary>
    public float minimumCollision = 5f;
    public string countingPointsAudioClip = "";
    /// <summary>Sound of the results rows sliding in.</summary>
    public string labelSlideAudioClip = "";
    /// <summary>Sounds of a hard contact during a drift, one picked at random; empty plays nothing.</summary>
    public string[] crashedAudioClips = Array.Empty<string>();
    public string mainMenuSoundtrack = "";
    public string gameplaySoundtrack = "";
    /// <summary>Layer mask: contacts with objects on these layers never reset a drift; default empty.</summary>
    public int ignoreLayers;
    /// <summary>Default of the draw-distance option, metres; default 350.</summary>
    public int defaultDrawDistance = 350;
    /// <summary>Default of "MasterVolume" (0..1); default 1.</summary>
    public float defaultAudioVolume = 1f;
    /// <summary>Default of "MusicVolume" (0..1); default 1.</summary>
    public float defaultMusicVolume = 1f;
    public bool defaultPP;
    public bool defaultShadows;
    public bool useLeaderboard;

    /// <summary>The loaded asset, cached; none (with an error line) when it cannot be loaded, tried again on the next read.</summary>
    public static KX_Settings? Instance => ContentAssets.Load<KX_Settings>("KX_Settings");

    /// <summary>The loaded asset, or a fresh one with the defaults when the asset is missing (already reported).</summary>
    internal static KX_Settings OrDefaults => Instance ?? Fallback;

    private static readonly KX_Settings Fallback = new();

    /// <summary>Forgets the cached asset (tests and content reloads).</summary>
    public static void ClearCache() => ContentAssets.Replace<KX_Settings>("KX_Settings", null);
}
