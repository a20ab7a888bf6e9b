using Drift.Engine;
using Drift.Engine.Diagnostics;

namespace Drift.Vehicle.Tests;

/// <summary>Fresh engine state, fresh settings assets and a capturing log for every test.</summary>
public abstract class VehicleTestBase : IDisposable
{
    private static int templateCounter;
    private readonly ILogSink previousSink;
    protected readonly CapturingLogSink Logs = new();

    /// <summary>Frame time used by the helpers: one physics step per frame.</summary>
    protected const float Dt = 0.02f;

    private static readonly string PreferencesFile =
        Path.Combine(Path.GetTempPath(), "drift-vehicle-tests-" + Environment.ProcessId + ".json");

    protected VehicleTestBase()
    {
        MVK_Package.Register();
        GameLoop.Reset();
        previousSink = Log.Sink;
        Log.Sink = Logs;
        ResetAssets();
        Drift.Engine.Storage.Preferences.UseFile(PreferencesFile);
        Drift.Engine.Storage.Preferences.DeleteAll();
    }

    /// <summary>Assets are cached for the run; tests that change them start from the shipped files again.</summary>
    private static void ResetAssets()
    {
        Drift.Engine.Content.ContentAssets.ClearCache();
        MVK_Settings.cache.Set(null);
        MVK_GroundMaterials.cache.Set(null);
    }

    public void Dispose()
    {
        GameLoop.Reset();
        Log.Sink = previousSink;
        ResetAssets();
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
