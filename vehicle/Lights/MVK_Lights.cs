using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>
/// A car's light switches: low and high beams and the left, right and hazard indicators are set from outside; the
/// brake and reverse switches follow the car every frame. Indicators blink at 1 Hz, lit for the first half second.
/// Every <see cref="MVK_Light"/> under the car registers here and reads the switches.
/// </summary>
public class MVK_Lights : MVK_Component
{
    /// <summary>A blinking lamp is lit while <see cref="indicatorTimer"/> is below this (s).</summary>
    public const float BlinkOnTime = 0.5f;

    public List<MVK_Light> lights = new();
    public bool lowBeamHeadlights, highBeamHeadlights;
    /// <summary>Brake input is 0.1 or more (set every frame).</summary>
    public bool brakeLights;
    /// <summary>The car is reversing (set every frame).</summary>
    public bool reverseLights;
    public bool indicatorsLeft, indicatorsRight, indicatorsAll;
    /// <summary>Blink clock, 0 to 1 s.</summary>
    public float indicatorTimer;
    public bool tailLightFound, highBeamLightFound;
    /// <summary>High beams light only together with the low beams.</summary>
    public bool highBeamWithLowBeamOnly;

    public void RegisterLight(MVK_Light light)
    {
        if (!lights.Contains(light)) lights.Add(light);
        if (light.lightType == MVK_Light.LightType.Headlight_HighBeam) highBeamLightFound = true;
        if (light.lightType == MVK_Light.LightType.Taillight) tailLightFound = true;
    }

    /// <summary>Whether a blinking lamp is lit now.</summary>
    public bool BlinkLit => indicatorTimer < BlinkOnTime - ClockSlack;

    // Frame times summed in single precision land a hair off 0.5 and 1 s; without slack a blink at a fixed step
    // would run a frame long now and then.
    private const float ClockSlack = 1e-4f;

    public MVK_Light[] Headlights() => Of(MVK_Light.LightType.Headlight_LowBeam, MVK_Light.LightType.Headlight_HighBeam);
    public MVK_Light[] Brakelights() => Of(MVK_Light.LightType.Brakelight, MVK_Light.LightType.Taillight);
    public MVK_Light[] Reverselights() => Of(MVK_Light.LightType.Reverselight, MVK_Light.LightType.Reverselight);
    public MVK_Light[] Indicatorlights() => Of(MVK_Light.LightType.IndicatorLeftLight, MVK_Light.LightType.IndicatorRightLight);

    /// <summary>Refills <see cref="lights"/> with every light below this object, inactive ones included.</summary>
    public void GetAllLights()
    {
        lights ??= new List<MVK_Light>();
        lights.Clear();
        GameObject.GetComponentsInChildren(lights, true);
    }

    public void Reload() => indicatorTimer = 0f;

    protected override void Update()
    {
        // Lamps are destroyed rarely (a detached part): look before rebuilding the list.
        for (int i = 0; i < lights.Count; i++)
        {
            if (MVK_Live.Is(lights[i])) continue;
            lights.RemoveAll(static l => !MVK_Live.Is(l));
            break;
        }
        var car = CarController;
        if (car is not null) Refresh(car, Time.DeltaTime);
    }

    /// <summary>Takes the brake and reverse switches from <paramref name="car"/> and runs the blink clock by <paramref name="dt"/> s.</summary>
    internal void Refresh(MVK_CarController car, float dt)
    {
        brakeLights = car.brakeInput_V >= 0.1f;
        reverseLights = car.reversingNow;
        indicatorTimer = NextBlink(indicatorTimer, indicatorsLeft || indicatorsRight || indicatorsAll, dt);
    }

    /// <summary>The blink clock after <paramref name="dt"/> s: back to 0 at 1 s or when no indicator is on.</summary>
    public static float NextBlink(float timer, bool anyIndicator, float dt)
    {
        if (!anyIndicator) return 0f;
        timer += dt;
        return timer >= 1f - ClockSlack ? 0f : timer;
    }

    private MVK_Light[] Of(MVK_Light.LightType a, MVK_Light.LightType b)
    {
        var found = new List<MVK_Light>();
        foreach (var l in lights)
            if (l is not null && (l.lightType == a || l.lightType == b)) found.Add(l);
        return found.ToArray();
    }
}
