using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Storage;

namespace Drift.Game;

/// <summary>
/// Decides when the player's progress goes to the disk, so that a killed game loses at most the drift in progress.
/// <list type="bullet">
/// <item>A change that matters (a banked drift, a purchase, a choice; <see cref="RequestSave"/>, called by
/// <see cref="KX_API"/>) is written at the end of the frame it happened in: the coins and points of one drift, or
/// several choices in one frame, cost one atomic write.</item>
/// <item>Any other change to the preference store (options) is written at most <see cref="IdleFlushSeconds"/> later.</item>
/// <item>Every scene change, a request to quit and the end of the program (<see cref="Shutdown"/>) write at once.</item>
/// </list>
/// When the first scene loads, the file's folder is checked for writing; when that check or a write fails, the player
/// is told once, on screen (<see cref="KX_SaveWarning"/>), that progress cannot be saved and where. After a failed
/// write the next try waits <see cref="RetrySeconds"/>.
/// One saver per engine context, on its main thread.
/// </summary>
public sealed class KX_ProfileSaver : IEngineSystem
{
    /// <summary>Longest time, in unscaled seconds, that a change not announced through <see cref="RequestSave"/> stays
    /// in memory only; default 2.</summary>
    public const float IdleFlushSeconds = 2f;
    /// <summary>After a failed write, unscaled seconds before the next try (scene changes and exit try at once); default 10.</summary>
    public const float RetrySeconds = 10f;


    private bool requested;
    private float lastAttempt;
    private bool lastFailed;
    private bool checkedWritable;

    /// <summary>The saver that <see cref="Install"/> put into the current engine's frame loop, or none.</summary>
    public static KX_ProfileSaver? Installed => GameLoop.GetSystem<KX_ProfileSaver>();

    /// <summary>Number of writes asked for by a change that matters, a scene change or the end of the program
    /// (tests and diagnostics); a write of an unchanged store does not touch the file.</summary>
    public int Writes { get; private set; }

    /// <summary>The player-facing text shown when the file first proved unwritable in this run, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Puts a saver into the current engine's frame loop and hooks its scene changes and quit request. The
    /// engine's reset drops it; calling this again installs a fresh saver in place of any old one.</summary>
    public static KX_ProfileSaver Install()
    {
        if (Installed is { } old)
        {
            old.Unhook();
            GameLoop.RemoveSystem(old);
        }
        var saver = new KX_ProfileSaver();
        GameLoop.AddSystem(saver);
        SceneManager.SceneLoaded += saver.OnSceneLoaded;
        KX_Application.OnQuitRequested += saver.OnQuitRequested;
        return saver;
    }

    /// <summary>Asks for a write at the end of the current frame (or of the next one, outside a frame); nothing
    /// without an installed saver.</summary>
    public static void RequestSave()
    {
        if (Installed is { } saver) saver.requested = true;
    }

    /// <summary>Writes what is pending now; for the end of the program (nothing is shown). False when the write failed.</summary>
    public static bool Shutdown() => Preferences.Save();

    /// <summary>Writes the store at once when it holds changes. False when the write failed.</summary>
    public bool SaveNow()
    {
        Writes++;
        return Write();
    }

    int IEngineSystem.Order => 1000;

    void IEngineSystem.EndFrame(float dt)
    {
        float since = Time.UnscaledTime - lastAttempt;
        if (lastFailed && since < RetrySeconds) return;
        if (requested) SaveNow();
        // The store does nothing when it holds no changes, so this check costs a lock and no allocation.
        else if (since >= IdleFlushSeconds) Write();
    }

    // The engine drops its systems when reset: the saver goes with it, until installed again.
    void IEngineSystem.Reset() => Unhook();

    private void Unhook()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        KX_Application.OnQuitRequested -= OnQuitRequested;
    }

    private void OnSceneLoaded(Scene scene)
    {
        // Tell the player before the first drift is earned, not only when its write fails.
        if (!checkedWritable)
        {
            checkedWritable = true;
            if (AtomicFile.CheckWritable(Preferences.FilePath) is { } reason)
            {
                Log.Error($"Progress cannot be saved to {Preferences.FilePath}: {reason}");
                Warn();
            }
        }
        SaveNow();
    }

    // Before the window closes and the online services stop, which may take a while.
    private void OnQuitRequested() => SaveNow();

    private bool Write()
    {
        requested = false;
        lastAttempt = Time.UnscaledTime;
        bool saved = Preferences.Save();
        lastFailed = !saved;
        if (!saved) Warn();
        return saved;
    }

    private void Warn()
    {
        if (Problem is not null) return;
        Problem = "PROGRESS CANNOT BE SAVED\n" + Preferences.FilePath + " cannot be written: what you earn now will be lost.";
        KX_SaveWarning.Show(Problem);
    }
}
