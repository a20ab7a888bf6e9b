using System.Runtime.CompilerServices;
using Drift.Engine.Diagnostics;

namespace Drift.Engine.Rendering;

/// <summary>Concrete rendering settings of one quality level.</summary>
public readonly record struct QualityLevelSettings(
    string Name,
    bool Shadows,
    int ShadowResolution,
    int MaxLights,
    int ParticleBudget,
    float DrawDistanceScale,
    int AntiAliasing);

/// <summary>
/// The rendering quality level, 0 "Low" to 3 "Ultra", and the settings each level stands for.
/// The level lives for the rest of the run once set; a new run starts at <see cref="DefaultLevel"/>.
/// </summary>
public static class QualitySettings
{
    /// <summary>Level a run starts at: 2 "High".</summary>
    public const int DefaultLevel = 2;

    private static readonly QualityLevelSettings[] levels =
    {
        new("Low", Shadows: false, ShadowResolution: 0, MaxLights: 2, ParticleBudget: 64, DrawDistanceScale: 0.6f, AntiAliasing: 0),
        new("Medium", Shadows: true, ShadowResolution: 1024, MaxLights: 4, ParticleBudget: 256, DrawDistanceScale: 0.8f, AntiAliasing: 0),
        new("High", Shadows: true, ShadowResolution: 2048, MaxLights: 8, ParticleBudget: 1000, DrawDistanceScale: 1f, AntiAliasing: 2),
        new("Ultra", Shadows: true, ShadowResolution: 4096, MaxLights: 8, ParticleBudget: 4000, DrawDistanceScale: 1.25f, AntiAliasing: 4),
    };

    private static readonly string[] names = { "Low", "Medium", "High", "Ultra" };

    private static readonly ContextLocal<StrongBox<int>> levelBox = new(static () => new(DefaultLevel));
    private static int level { get => levelBox.Value.Value; set => levelBox.Value.Value = value; }

    /// <summary>Raised with the new level after every change of level in the current engine context.</summary>
    public static event Action<int>? LevelChanged
    {
        add => levelChanged.Add(value);
        remove => levelChanged.Remove(value);
    }

    private static readonly ContextEvent<Action<int>> levelChanged = new();

    /// <summary>The level names in order: "Low", "Medium", "High", "Ultra".</summary>
    public static IReadOnlyList<string> Names => names;

    /// <summary>Number of levels (4).</summary>
    public static int LevelCount => levels.Length;

    /// <summary>The current level, 0..3. Setting a value outside the range logs an error and keeps the level.</summary>
    public static int Level
    {
        get => level;
        set => SetQualityLevel(value);
    }

    /// <summary>The concrete settings of the current level.</summary>
    public static QualityLevelSettings Current => levels[level];

    /// <summary>Whether the current level draws shadows.</summary>
    public static bool Shadows => levels[level].Shadows;

    /// <summary>Shadow map size in pixels (0 when shadows are off).</summary>
    public static int ShadowResolution => levels[level].ShadowResolution;

    /// <summary>Point and spot lights lit per frame, besides the directional light.</summary>
    public static int MaxLights => levels[level].MaxLights;

    /// <summary>Most live particles one particle system may hold.</summary>
    public static int ParticleBudget => levels[level].ParticleBudget;

    /// <summary>Factor on every camera's far clip plane.</summary>
    public static float DrawDistanceScale => levels[level].DrawDistanceScale;

    /// <summary>
    /// Multisample count hint (0 = off); when it is non-zero the window backend turns on 4x multisampling at window
    /// creation, but only when post-processing is off (the post pass draws the scene into a single-sample target).
    /// </summary>
    public static int AntiAliasing => levels[level].AntiAliasing;

    public static int GetQualityLevel() => level;

    /// <summary>The settings of any level, 0..3 (clamped).</summary>
    public static QualityLevelSettings GetLevelSettings(int index) => levels[Math.Clamp(index, 0, levels.Length - 1)];

    /// <summary>Sets the level; raises <see cref="LevelChanged"/> when it changes. Out-of-range values are logged and ignored.</summary>
    public static void SetQualityLevel(int index)
    {
        if (index < 0 || index >= levels.Length)
        {
            Log.Error($"Quality level {index} is outside 0..{levels.Length - 1}; keeping {names[level]}.");
            return;
        }
        if (index == level) return;
        level = index;
        levelChanged.Handlers?.Invoke(index);
    }

    /// <summary>Back to <see cref="DefaultLevel"/> without raising the event, and drops the subscribers (test isolation).</summary>
    public static void Reset()
    {
        level = DefaultLevel;
        levelChanged.Clear();
    }
}
