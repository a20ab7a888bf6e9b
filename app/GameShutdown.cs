using Drift.Engine.Diagnostics;
using Drift.Game;

namespace Drift.App;

/// <summary>
/// How the game ends, whatever ended it (the window closed, the game's quit, SIGINT or SIGTERM): the profile is saved
/// first, then the online services stop. Each step runs even when the one before it failed, so a service that will
/// not stop never costs the player's progress.
/// </summary>
public static class GameShutdown
{
    public const string SavedLine = "Profile saved.";
    public const string StoppedLine = "Online services stopped.";

    /// <summary>
    /// Writes the player's progress to disk now: the one place the game's "save now" is called. False when it could
    /// not be written (the store has already said why).
    /// </summary>
    public static bool SaveProfile() => KX_ProfileSaver.Shutdown();

    public static void Run(OnlineServicesStarter services)
    {
        ArgumentNullException.ThrowIfNull(services);
        RunStep(SaveProfile, SavedLine, "The profile could not be saved");
        RunStep(() =>
        {
            services.Stop();
            return true;
        }, StoppedLine, "The online services did not stop cleanly");
    }

    private static void RunStep(Func<bool> step, string doneLine, string failure)
    {
        try
        {
            if (step()) Log.Info(doneLine);
        }
        catch (Exception e)
        {
            Log.Error($"{failure}: {e.Message}");
        }
    }
}
