using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// Flashing police lights: while the siren mode is on, red flashes during even seconds of the game clock and blue
/// during odd ones, each lit in one of every three twentieths of a second; off, both fade out within a few frames.
/// A lamp's glowing material and lens flare on the light's own object follow its light.
/// </summary>
public class MVK_PoliceLights : MVK_Component
{
    public enum SirenMode { Off = 0, On = 1 }

    public SirenMode sirenMode;
    public Light?[] redLights = Array.Empty<Light?>();
    public Light?[] blueLights = Array.Empty<Light?>();

    private Material?[] redGlow = Array.Empty<Material?>(), blueGlow = Array.Empty<Material?>();
    private Color[] redColour = Array.Empty<Color>(), blueColour = Array.Empty<Color>();
    private LensFlare?[] redFlares = Array.Empty<LensFlare?>(), blueFlares = Array.Empty<LensFlare?>();

    public void SetSiren(SirenMode state) => sirenMode = state;

    protected override void Start()
    {
        base.Start();
        Collect(redLights, out redGlow, out redColour, out redFlares);
        Collect(blueLights, out blueGlow, out blueColour, out blueFlares);
    }

    private static void Collect(Light?[] lights, out Material?[] glow, out Color[] colour, out LensFlare?[] flares)
    {
        glow = new Material?[lights.Length];
        colour = new Color[lights.Length];
        flares = new LensFlare?[lights.Length];
        for (var i = 0; i < lights.Length; i++)
        {
            if (lights[i] is not { } light) continue;
            glow[i] = light.GetComponent<MeshRenderer>()?.Material;
            colour[i] = light.Color;
            flares[i] = light.GetComponent<LensFlare>();
        }
    }

    /// <summary>Targets at game time <paramref name="time"/> (s): red and blue toward 1 or 0; blue null when left as is.</summary>
    public static (float Red, float? Blue) Targets(SirenMode mode, double time)
    {
        if (mode == SirenMode.Off) return (0f, 0f);
        long s = (long)time, k = (long)(time * 20.0);
        if (s % 2 == 0 && k % 3 == 0) return (1f, null);
        return (0f, k % 3 == 0 ? 1f : 0f);
    }

    protected override void Update()
    {
        var (red, blue) = Targets(sirenMode, Time.Elapsed);
        float rate = Math.Clamp(Time.DeltaTime * 50f, 0f, 1f);
        Ease(redLights, red, rate, redGlow, redColour, redFlares);
        if (blue is { } b) Ease(blueLights, b, rate, blueGlow, blueColour, blueFlares);
    }

    private static void Ease(Light?[] lights, float target, float rate, Material?[] glow, Color[] colour, LensFlare?[] flares)
    {
        for (var i = 0; i < lights.Length; i++)
        {
            var light = lights[i];
            if (light is null || !light.IsAlive) continue;
            light.Intensity += (target - light.Intensity) * rate;
            if (i >= glow.Length) continue;
            float k = light.Intensity;
            glow[i]?.SetColor(Material.EmissionColorProperty, new Color(colour[i].R * k, colour[i].G * k, colour[i].B * k, 1f));
            if (flares[i] is { } flare) flare.Intensity = k;
        }
    }
}

/// <summary>Marks an object as a light box; no behaviour.</summary>
public class MVK_LightBox : MVK_GenericComponent { }
