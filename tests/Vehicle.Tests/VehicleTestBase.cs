using Drift.Engine;
using Drift.Engine.Diagnostics;

namespace Drift.Vehicle.Tests;

/// <summary>A fresh engine context (its own content cache, so fresh settings assets) and a capturing log for every test.</summary>
public abstract class VehicleTestBase : IDisposable
{
    private static int templateCounter;
    private readonly ILogSink previousSink;
    protected readonly CapturingLogSink Logs = new();

    /// <summary>Frame time used by the helpers: one physics step per frame.</summary>
    protected const float Dt = 0.02f;

    // One file per test: tests run side by side and some save and reload their preferences.
    private readonly string preferencesFile =
        Path.Combine(Path.GetTempPath(), "drift-vehicle-tests-" + Guid.NewGuid().ToString("N") + ".json");

    protected VehicleTestBase()
    {
        GameLoop.Reset();
        // The package registers into the fresh context, as the game does at start-up.
        MVK_Package.Register();
        previousSink = Log.Sink;
        Log.Sink = Logs;
        Drift.Engine.Storage.Preferences.UseFile(preferencesFile);
    }

    public void Dispose()
    {
        GameLoop.Reset();
        Log.Sink = previousSink;
        try { File.Delete(preferencesFile); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>Builds a tree as a template so the whole tree exists before any Awake runs, and makes a live copy.</summary>
    protected static GameObject Spawn(Func<GameObject> build)
    {
        var name = "test-tree-" + Interlocked.Increment(ref templateCounter);
        Templates.Register(name, build);
        return Templates.Instantiate(name)!;
    }

    protected static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    protected static MVK_CarTemplate Car(string name = "Test Car") => new() { Name = name };

    /// <summary>Registers the description and spawns it through the facade as a controllable car.</summary>
    protected static MVK_CarController SpawnCar(MVK_CarTemplate template, bool engineRunning = true)
    {
        MVK_VehicleTemplateBuilder.Register(template);
        return MVK.SpawnMVR(template.Name, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, true, true, engineRunning)!;
    }

    protected static void RunSeconds(float seconds) => GameLoop.RunSeconds(seconds, Dt);
}
