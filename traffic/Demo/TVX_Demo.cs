using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Traffic;

/// <summary>
/// The traffic demo screen: a vehicle counter, the followed vehicle's inputs, and controls for density, radius,
/// behind-camera options, optimization, stress test and time scale. Every control acts on the registry's spawner and
/// does nothing without one.
/// </summary>
public sealed class TVX_Demo : Behaviour
{
    public TVX_CarController? carController;
    public TVX_DemoCamera? demoCamera;
    public GameObject? stressButton;
    public Text? trafficCounter;
    public Slider? throttle;
    public Slider? brake;
    public Slider? clutch;
    public Slider? timeScaleSlider;

    private bool waitingForTraffic;
    private int shownCount = -1;

    protected override void Awake()
    {
        if (!demoCamera.IsAlive()) demoCamera = Objects.FindObjectOfType<TVX_DemoCamera>();
    }

    protected override void Start() => waitingForTraffic = true;

    protected override void Update()
    {
        if (!waitingForTraffic || TVX_SceneManager.Instance.allVehicles.Count == 0) return;
        waitingForTraffic = false;
        Change();
        timeScaleSlider?.SetValueWithoutNotify(Time.TimeScale);
    }

    protected override void LateUpdate()
    {
        bool follows = carController.IsAlive();
        throttle?.SetValueWithoutNotify(follows ? carController!.throttleInput : 0f);
        brake?.SetValueWithoutNotify(follows ? carController!.brakeInput : 0f);
        clutch?.SetValueWithoutNotify(follows ? carController!.clutchInput : 0f);
        int count = TVX_SceneManager.Instance.allVehicles.Count;
        // The text is rebuilt only when the count changes, so a steady screen allocates nothing.
        if (trafficCounter is not null && count != shownCount)
        {
            shownCount = count;
            trafficCounter.Value = "Vehicles: " + count;
        }
    }

    private static TVX_TrafficSpawner? Spawner => TVX_SceneManager.Instance.spawner is { } s && s.IsAlive ? s : null;

    /// <summary>Density: at most the slider value (truncated) active vehicles; the stress button shows at the slider's maximum.</summary>
    public void SetIntensity(Slider slider)
    {
        if (Spawner is not { } spawner) return;
        stressButton?.SetActive(slider.Value >= slider.MaxValue);
        spawner.maximumActiveVehicles = (int)slider.Value;
    }

    /// <summary>Spawner radius := the slider value truncated, m.</summary>
    public void SetRadius(Slider slider)
    {
        if (Spawner is { } spawner) spawner.radius = (int)slider.Value;
    }

    /// <summary>Follows a random registry vehicle other than the one followed; with no other, nothing changes.</summary>
    public void Change()
    {
        var all = TVX_SceneManager.Instance.allVehicles;
        var followed = carController.IsAlive() ? carController : null;
        int others = 0;
        foreach (var v in all)
            if (v.IsAlive() && v != followed) others++;
        if (others == 0) return;
        int pick = Engine.Mathematics.Random.Range(0, others);
        foreach (var v in all)
        {
            if (!v.IsAlive() || v == followed || pick-- != 0) continue;
            carController = v;
            demoCamera?.SetTarget(v.Transform);
            return;
        }
    }

    /// <summary>Reloads the active scene.</summary>
    public void ResetScene() => SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);

    public void SetSpawnBehindCamera(bool on)
    {
        if (Spawner is { } spawner) spawner.dontSpawnBehindCamera = on;
    }

    public void SetDisableBehindCamera(bool on)
    {
        if (Spawner is { } spawner) spawner.disableVehiclesBehindCamera = on;
    }

    /// <summary>Engine time scale := the slider value.</summary>
    public void SetTimescale(Slider slider)
    {
        if (Spawner is not null) Time.TimeScale = slider.Value;
    }

    /// <summary>Toggles the stress test: 200 active vehicles, or back to 20 when already above 199.</summary>
    public void SetStressTest()
    {
        if (Spawner is { } spawner) spawner.maximumActiveVehicles = spawner.maximumActiveVehicles > 199 ? 20 : 200;
    }

    /// <summary>Every registry vehicle's detail-by-distance switch := <paramref name="on"/>.</summary>
    public void SetOptimization(bool on)
    {
        if (Spawner is null) return;
        foreach (var v in TVX_SceneManager.Instance.allVehicles)
            if (v.IsAlive()) v.optimization = on;
    }
}
