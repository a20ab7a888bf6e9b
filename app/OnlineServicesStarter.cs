using Drift.Engine.Diagnostics;
using Drift.Engine.Threading;
using Drift.Game.Online;

namespace Drift.App;

/// <summary>
/// Starts the online services on a worker thread, so binding sockets and bringing up the hosted services never
/// delays a frame; the race network is installed on the main thread once they are up. Stopping waits for a start
/// still under way, so nothing is left running behind the stop.
/// </summary>
public sealed class OnlineServicesStarter
{
    /// <summary>Longest wait for a start still running when the game stops, in seconds.</summary>
    public const int StartWaitSeconds = 5;

    private readonly Action onStarted;
    private readonly KX_LocalServiceStarter hostLocally;
    private Task? starting;

    /// <param name="onStarted">Run on the main thread after the services are up (the game's own hook-ups).</param>
    /// <param name="hostLocally">Hosts the services here when nothing answers; default <see cref="LocalServices.StartIfNoneRunning"/>.</param>
    public OnlineServicesStarter(Action onStarted, KX_LocalServiceStarter? hostLocally = null)
    {
        this.onStarted = onStarted ?? throw new ArgumentNullException(nameof(onStarted));
        this.hostLocally = hostLocally ?? LocalServices.StartIfNoneRunning;
    }

    /// <summary>Begins the start once; call on the main thread (the settings asset is read here).</summary>
    public void Begin(KX_OnlineSettings? settings = null)
    {
        if (starting is not null) return;
        settings ??= KX_OnlineSettings.Instance;
        starting = Task.Run(() =>
        {
            try
            {
                KX_OnlineServices.Start(settings, hostLocally);
                MainThreadDispatcher.Post(onStarted);
            }
            catch (Exception e)
            {
                // The game plays on offline; said at once, not only when it closes.
                Log.Error($"The online services could not be started: {e.Message}");
            }
        });
    }

    /// <summary>Waits for a start under way (bounded), then stops whatever was started.</summary>
    public void Stop()
    {
        var task = starting;
        if (task is not null && !task.Wait(TimeSpan.FromSeconds(StartWaitSeconds)))
            Log.Warning($"The online services were still starting after {StartWaitSeconds} s; stopping them anyway.");
        KX_OnlineServices.Stop();
    }
}
