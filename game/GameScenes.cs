using Drift.Engine;
using Drift.Engine.Diagnostics;

namespace Drift.Game;

/// <summary>
/// The build list: index 0 is the start screen (the launcher until the main menu lands), the tracks from index 1
/// ("Scene" defaults to 1). Call <see cref="RegisterAll"/> once at start-up, before loading index 0.
/// </summary>
public static partial class GameScenes
{
    public const int MenuIndex = 0;
    public const string LauncherName = "Launcher";

    /// <summary>Registers the launcher (0), "Drift Arena" (1), "Circuit" (2) and any further test track after them,
    /// and the kit's named sounds. Safe to call again.</summary>
    public static void RegisterAll()
    {
        RegisterCarTemplates();
        if (SceneManager.GetBuildIndexByName(LauncherName) != MenuIndex && SceneManager.SceneCountInBuildSettings > 0)
            Log.Warning("GameScenes.RegisterAll: scenes were registered before the launcher; index 0 is not the start screen.");
        SceneManager.Register(LauncherName, _ => KX_Launcher.Build());
        SceneManager.Register(KX_DriftArena.SceneName, _ => KX_DriftArena.Build());
        SceneManager.Register(KX_Circuit.SceneName, _ => KX_Circuit.Build());
        RegisterExtraTracks();
    }

    /// <summary>The track scenes (index, name) of the build list: every scene after the start screen.</summary>
    public static IEnumerable<(int Index, string Name)> Tracks()
    {
        for (int i = MenuIndex + 1; i < SceneManager.SceneCountInBuildSettings; i++)
            yield return (i, SceneManager.GetSceneNameByBuildIndex(i));
    }

    static partial void RegisterExtraTracks();

    static partial void RegisterCarTemplates();
}
