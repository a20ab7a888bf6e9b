/*
 * Fills the manager's rebind hooks by passing them to MVK_RebindSaveLoad.
 */
namespace Drift.Vehicle;

public sealed partial class MVK_SceneManager
{
    partial void LoadRebinds() => MVK_RebindSaveLoad.Load();
    partial void SaveRebinds() => MVK_RebindSaveLoad.Save();
}
