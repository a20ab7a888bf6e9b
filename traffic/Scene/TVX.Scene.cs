using Drift.Engine;

namespace Drift.Traffic;

public static partial class TVX
{
    /// <summary>The traffic registry's object, made when missing.</summary>
    public static GameObject CreateSceneManager() => TVX_SceneManager.Instance.GameObject;

    /// <summary>Collects the scene's lanes, waypoints and vehicles into the registry and refreshes every lane.</summary>
    public static void UpdateEverything() => TVX_SceneManager.Instance.UpdateEverything();

    /// <summary>Copies the registry's spawner's night flag to its pooled vehicles; nothing without a spawner.</summary>
    public static void CheckHeadlights()
    {
        var spawner = TVX_SceneManager.Instance.spawner;
        if (spawner.IsAlive()) spawner!.CheckIsNight();
    }
}
