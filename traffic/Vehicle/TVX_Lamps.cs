using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Traffic;

/// <summary>
/// A traffic vehicle's lamps: brake lamps, indicators (also hazard lights after a crash), headlights at night and
/// their lens flares. The vehicle writes its state fields and calls <see cref="Step"/> once per frame.
/// </summary>
public sealed class TVX_Lamps
{
    /// <summary>What a lamp shows.</summary>
    public enum LightType { Brake = 0, Indicator_L = 1, Indicator_R = 2, Headlight = 3 }

    /// <summary>One lamp: its light, what it shows, how it fades and what else it lights.</summary>
    public sealed class Lights
    {
        /// <summary>The lamp's light; a lamp without one is skipped.</summary>
        public Light? light;
        /// <summary>What the lamp shows.</summary>
        public LightType lightType;
        /// <summary>Lit intensity; default 1.</summary>
        public float intensity = 1f;
        /// <summary>Fade rate per second; default 20.</summary>
        public float smoothness = 20f;
        /// <summary>The light's lens flare; taken from the light's object when empty.</summary>
        public LensFlare? flare;
        /// <summary>Flare brightness factor; default 0.85.</summary>
        public float flareIntensity = 0.85f;
        /// <summary>Renderer whose material glows with the lamp; optional.</summary>
        public Renderer? meshRenderer;
        /// <summary>Colour property the glow is written to; default "_EmissionColor"; empty writes none.</summary>
        public string shaderKeyword = "_EmissionColor";
        /// <summary>Index of the glowing material on <see cref="meshRenderer"/>.</summary>
        public int materialIndex;

        // The unrounded fade value: the light shows 0 below the dark threshold, but fading goes on from here so a
        // slow fade up (small steps at a high frame rate) is not held at 0 for ever.
        internal float fade;
    }

    /// <summary>Below this intensity a lamp shows dark.</summary>
    public const float DarkThreshold = 0.05f;

    /// <summary>The lamps.</summary>
    public Lights[] lights = [];
    /// <summary>Blink clock, s: indicators are lit for its first half second.</summary>
    public float indicatorTimer;
    /// <summary>Lamps are driven; false (far from the camera) holds every lamp at 0.</summary>
    public bool lighting = true;
    /// <summary>Night: headlights on, brake lamps dimly lit.</summary>
    public bool isNight;
    /// <summary>The vehicle's applied brake, 0..1.</summary>
    public float brakeInput;
    /// <summary>The vehicle has crashed: both indicators blink.</summary>
    public bool crashed;
    /// <summary>A left turn is coming.</summary>
    public bool willTurnLeft;
    /// <summary>A right turn is coming.</summary>
    public bool willTurnRight;

    /// <summary>One frame of <paramref name="frameTime"/> seconds; flares are aimed at <paramref name="camera"/> when there is one.</summary>
    public void Step(float frameTime, Camera? camera)
    {
        if (!lighting)
        {
            foreach (var lamp in lights)
            {
                if (lamp?.light is null) continue;
                lamp.light.Intensity = 0f;
                lamp.fade = 0f;
            }
            return;
        }

        bool blinkOn = indicatorTimer < 0.5f;
        foreach (var lamp in lights)
        {
            if (lamp?.light is null || !lamp.light.IsAlive) continue;
            lamp.flare ??= lamp.light.GetComponent<LensFlare>();
            float? target = lamp.lightType switch
            {
                LightType.Brake => brakeInput > 0.25f ? lamp.intensity : isNight ? 0.2f : 0f,
                LightType.Indicator_L => (crashed || willTurnLeft) && blinkOn ? lamp.intensity : 0f,
                LightType.Indicator_R => (crashed || willTurnRight) && blinkOn ? lamp.intensity : 0f,
                LightType.Headlight => isNight ? lamp.intensity : 0f,
                _ => null,
            };
            if (target is not { } t) continue;
            Lighting(lamp, t, lamp.smoothness, frameTime);
            if (lamp.flare is not null) LensFlare(lamp.light, lamp.flare, lamp.flareIntensity, camera);
        }

        indicatorTimer += frameTime;
        if (indicatorTimer > 1f) indicatorTimer = 0f;
    }

    /// <summary>Fades the lamp towards <paramref name="target"/> at <paramref name="rate"/> per second and lights its material.</summary>
    public static void Lighting(Lights lamp, float target, float rate, float frameTime)
    {
        var light = lamp.light;
        if (light is null) return;
        lamp.fade += (target - lamp.fade) * Math.Clamp(frameTime * rate, 0f, 1f);
        light.Intensity = lamp.fade < DarkThreshold ? 0f : lamp.fade;

        if (lamp.meshRenderer is not { } renderer || string.IsNullOrEmpty(lamp.shaderKeyword)) return;
        var materials = renderer.Materials;
        if ((uint)lamp.materialIndex >= (uint)materials.Length || materials[lamp.materialIndex] is not { } material) return;
        material.EnableKeyword(Material.EmissionKeyword);
        material.SetColor(lamp.shaderKeyword, light.Color * light.Intensity);
    }

    /// <summary>
    /// Brightens the flare with nearness and with facing the camera; without a camera it keeps its brightness. A
    /// camera on top of the light counts as faced head-on rather than dividing by a zero distance.
    /// </summary>
    public static void LensFlare(Light light, LensFlare flare, float flareIntensity, Camera? camera)
    {
        if (camera is null) return;
        Vector3 toCamera = camera.Transform.Position - light.Transform.Position;
        float d = toCamera.Length();
        float a = TVX_Waypoint.UnsignedAngle(light.Transform.Forward, toCamera);
        float factor = a < 1e-3f || !(d > 1e-4f)
            ? flareIntensity
            : 10f / d * flareIntensity * ((500f - 3f * a) / 500f) * 0.5f;
        flare.Brightness = factor * light.Intensity;
        flare.Color = light.Color;
    }
}
