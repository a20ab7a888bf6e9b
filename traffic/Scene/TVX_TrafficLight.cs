using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;

namespace Drift.Traffic;

/// <summary>
/// A traffic light cycling red, green, yellow. Its stop volume (<see cref="triggerCollider"/>, on the traffic-light
/// layer) is on in red and yellow, so traffic vehicles' forward rays see it and stop for it. Times in seconds.
/// </summary>
public sealed class TVX_TrafficLight : Behaviour
{
    public enum LightState { Red = 0, Yellow = 1, Green = 2 }

    /// <summary>Stop volume seen by traffic vehicles while red or yellow.</summary>
    public BoxCollider? triggerCollider;
    /// <summary>Volume on "Ignore Raycast": rays that meet it report no obstacle.</summary>
    public BoxCollider? triggerIgnoreCollider;
    public MeshRenderer? redLight;
    public MeshRenderer? yellowLight;
    public MeshRenderer? greenLight;
    public Light? redLightSource;
    public Light? yellowLightSource;
    public Light? greenLightSource;
    public LightState lightState = LightState.Red;
    /// <summary>Red phase, s; default 30.</summary>
    public float redTimer = 30f;
    /// <summary>Yellow phase, s; default 2.</summary>
    public float yellowTimer = 2f;
    /// <summary>Green phase, s; default 20.</summary>
    public float greenTimer = 20f;
    /// <summary>Time into the cycle, s.</summary>
    public float timer;
    /// <summary>When set, this light is green while that one is red and red while it is green.</summary>
    public TVX_TrafficLight? waitForThisLight;

    private static readonly Color Dark = new(0f, 0f, 0f, 0f);
    private static readonly Color RedLamp = new(1f, 0f, 0f, 1f);
    private static readonly Color YellowLamp = new(1f, 0.92157f, 0.01569f, 1f);
    private static readonly Color GreenLamp = new(0f, 1f, 0f, 1f);
    private LightState shown = (LightState)(-1);

    protected override void Awake()
    {
        int layer = TVX_Settings.LayerOrDefault(TVX_Settings.Instance.trafficLightsLayer, TVX_Package.TrafficLightLayer);
        SetLayerRecursively(Transform, layer);
        if (triggerIgnoreCollider.IsAlive()) triggerIgnoreCollider!.GameObject.Layer = Layers.IgnoreRaycast;
    }

    private static void SetLayerRecursively(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayerRecursively(t.GetChild(i), layer);
    }

    protected override void Update()
    {
        Show();
        timer += Time.DeltaTime;
        float cycle = redTimer + yellowTimer + greenTimer;
        if (timer >= cycle) timer = 0f;
        lightState = StateAt(timer);
        if (waitForThisLight.IsAlive() && waitForThisLight != this)
        {
            if (waitForThisLight!.lightState == LightState.Red) lightState = LightState.Green;
            else if (waitForThisLight.lightState == LightState.Green) lightState = LightState.Red;
        }
        if (triggerCollider.IsAlive()) triggerCollider!.Enabled = lightState != LightState.Green;
    }

    /// <summary>The state <paramref name="time"/> seconds into the cycle: red, then green, then yellow.</summary>
    public LightState StateAt(float time) =>
        time < redTimer ? LightState.Red : time < redTimer + greenTimer ? LightState.Green : LightState.Yellow;

    private void Show()
    {
        // The lamps change only with the state, so a steady light writes no material each frame.
        if (shown == lightState) return;
        shown = lightState;
        Lamp(redLight, redLightSource, lightState == LightState.Red, RedLamp);
        Lamp(yellowLight, yellowLightSource, lightState == LightState.Yellow, YellowLamp);
        Lamp(greenLight, greenLightSource, lightState == LightState.Green, GreenLamp);
    }

    private static void Lamp(MeshRenderer? renderer, Light? source, bool on, Color colour)
    {
        if (renderer.IsAlive() && renderer!.Material is { } material)
        {
            material.EnableKeyword(Material.EmissionKeyword);
            material.SetColor(Material.EmissionColorProperty, on ? colour : Dark);
        }
        if (source.IsAlive()) source!.Intensity = on ? 1f : 0f;
    }
}
