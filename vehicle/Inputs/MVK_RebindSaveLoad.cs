using Drift.Engine.Diagnostics;
using Drift.Engine.Storage;

namespace Drift.Vehicle;

/// <summary>Keeps the action set's binding overrides in the preference "rebinds" as the override JSON text.</summary>
public static class MVK_RebindSaveLoad
{
    public const string PreferenceKey = "rebinds";

    public static void Save()
    {
        var set = MVK_InputActions.Instance?.inputActions;
        if (set is null) return;
        Preferences.SetString(PreferenceKey, set.SaveBindingOverridesAsJson());
    }

    /// <summary>
    /// Applies the stored overrides, replacing the current ones. An empty or missing preference changes nothing; a
    /// text that cannot be applied is reported and the current bindings stay.
    /// </summary>
    public static void Load()
    {
        var text = Preferences.GetString(PreferenceKey, "");
        if (string.IsNullOrEmpty(text)) return;
        var set = MVK_InputActions.Instance?.inputActions;
        if (set is null) return;
        try
        {
            if (!set.LoadBindingOverridesFromJson(text, removeExisting: true))
                Log.Error("The saved input rebindings (\"" + PreferenceKey + "\") could not be read; the default bindings are kept.");
        }
        catch (Exception e)
        {
            Log.Error("The saved input rebindings (\"" + PreferenceKey + "\") could not be applied: " + e.Message + "; the default bindings are kept.");
        }
    }
}
