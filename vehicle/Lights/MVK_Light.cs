using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// One lamp of a car with a role: reads its car's light switches every frame and eases its engine light, its
/// glowing materials and its lens flare toward the brightness the role calls for. Impacts wear its strength down;
/// at <see cref="breakPoint"/> or below it breaks and stays dark until repaired.
/// </summary>
public class MVK_Light : MVK_Component
{
    public enum LightType
    {
        Headlight_LowBeam = 0,
        Headlight_HighBeam = 1,
        Brakelight = 2,
        Taillight = 3,
        Reverselight = 4,
        IndicatorLeftLight = 5,
        IndicatorRightLight = 6,
    }

    /// <summary>A further material that glows with the light.</summary>
    public sealed class MVK_EmissiveRenderer
    {
        public MeshRenderer? emissiveRenderer;
        public int emissiveMaterialIndex;
        public Material? emissiveMaterial;
        public Color emissiveColor = Color.White;
        public string shaderKeywordEmissionEnable = Material.EmissionKeyword;
        public string shaderKeywordEmissionColor = Material.EmissionColorProperty;
        internal GlowWrite written;
    }

    /// <summary>
    /// What was last written to a glowing material, so a lamp whose brightness and colour hold still writes nothing.
    /// </summary>
    internal struct GlowWrite
    {
        public Material? Material;
        public float Brightness;
        public Color Color;
        public string? Keyword;
        public string? ColorProperty;

        public readonly bool Matches(Material material, float brightness, Color color, string keyword, string colorProperty) =>
            ReferenceEquals(Material, material) && Brightness == brightness && Color == color
            && ReferenceEquals(Keyword, keyword) && ReferenceEquals(ColorProperty, colorProperty);
    }

    /// <summary>Brightness of a brake light that doubles as a tail light while the low beams are on.</summary>
    public const float DimTailBrightness = 0.3f;

    private Light? _lightSource;
    public LightType lightType;
    public LightRenderMode lightRendererMode;
    /// <summary>Keep the authored render mode instead of taking it from the settings.</summary>
    public bool overrideRenderMode;
    /// <summary>Brightness when fully on, default 1.</summary>
    public float intensity = 1f;
    /// <summary>Easing rate factor, default 0.5 (one frame to the target at 50 frames per second).</summary>
    public float smoothness = 0.5f;
    public MeshRenderer? emissiveRenderer;
    public int emissiveMaterialIndex;
    public Material? emissiveMaterial;
    public Color emissiveColor = Color.White;
    public string shaderKeywordEmissionEnable = Material.EmissionKeyword;
    public string shaderKeywordEmissionColor = Material.EmissionColorProperty;
    public MVK_EmissiveRenderer?[] additionalEmissiveRenderers = Array.Empty<MVK_EmissiveRenderer?>();
    public bool useLensFlares = true;
    public LensFlare? lensFlare_SRP;
    /// <summary>Flare brightness factor, default 1.5.</summary>
    public float flareBrightness = 1.5f;
    public float finalFlareBrightness;
    public bool isBreakable = true;
    /// <summary>Remaining strength, default 100; an impulse takes 20 per unit.</summary>
    public float strength = 100f;
    /// <summary>The light breaks when its strength falls to this or below, default 35.</summary>
    public int breakPoint = 35;
    public float orgStrength = 100f;
    public bool broken;
    public Camera? mainCam;

    private float cameraTimer;
    private GlowWrite glowWritten;

    /// <summary>The engine light on this object, found on first use.</summary>
    public Light? LightSource => MVK_Live.Is(_lightSource) ? _lightSource : _lightSource = GetComponent<Light>();

    public Color GetLightColor() => LightSource?.Color ?? Color.White;

    public void SetLightColor(Color color)
    {
        if (LightSource is { } light) light.Color = color;
    }

    /// <summary>An impact of <paramref name="impulse"/> (the damage module's unit): takes 20 strength per unit.</summary>
    public void OnCollision(float impulse)
    {
        if (!Enabled || broken || !float.IsFinite(impulse)) return;
        strength = MathF.Max(strength - 20f * impulse, 0f);
        if (strength <= breakPoint) broken = true;
    }

    public void OnRepair()
    {
        if (!Enabled) return;
        broken = false;
        strength = orgStrength;
    }

    public void Reload()
    {
        if (LightSource is { } light) light.Intensity = 0f;
        finalFlareBrightness = 0f;
    }

    public void FindMainCamera() => mainCam = Camera.Main;

    protected override void Start()
    {
        base.Start();
        if (useLensFlares) lensFlare_SRP = GetComponent<LensFlare>();
        orgStrength = strength;
        if (!overrideRenderMode && lightType != LightType.Headlight_HighBeam && MVKSettings is { } settings)
        {
            bool vertex = lightType switch
            {
                LightType.Headlight_LowBeam => settings.useHeadLightsAsVertexLights,
                LightType.Brakelight or LightType.Taillight => settings.useBrakeLightsAsVertexLights,
                LightType.Reverselight => settings.useReverseLightsAsVertexLights,
                _ => settings.useIndicatorLightsAsVertexLights,
            };
            lightRendererMode = vertex ? LightRenderMode.ForceVertex : LightRenderMode.ForcePixel;
        }
        FindMainCamera();
    }

    /// <summary>The brightness the role calls for under <paramref name="lights"/>' switches.</summary>
    public float Target(MVK_Lights lights)
    {
        float i = intensity;
        return lightType switch
        {
            LightType.Headlight_LowBeam or LightType.Taillight => lights.lowBeamHeadlights ? i : 0f,
            LightType.Headlight_HighBeam => lights.highBeamHeadlights && (!lights.highBeamWithLowBeamOnly || lights.lowBeamHeadlights) ? i : 0f,
            LightType.Brakelight => lights.brakeLights ? i : !lights.tailLightFound && lights.lowBeamHeadlights ? DimTailBrightness : 0f,
            LightType.Reverselight => lights.reverseLights ? i : 0f,
            LightType.IndicatorLeftLight => (lights.indicatorsLeft || lights.indicatorsAll) && lights.BlinkLit ? i : 0f,
            LightType.IndicatorRightLight => (lights.indicatorsRight || lights.indicatorsAll) && lights.BlinkLit ? i : 0f,
            _ => 0f,
        };
    }

    protected override void Update()
    {
        var lights = CarController?.Lights;
        if (!MVK_Live.Is(lights)) return;

        float dt = Time.DeltaTime;
        cameraTimer += dt;
        if (cameraTimer >= 1f)
        {
            cameraTimer = 0f;
            FindMainCamera();
        }

        Ease(Target(lights!), dt);
        var light = LightSource;
        float current = light?.Intensity ?? 0f;
        Glow(emissiveRenderer, emissiveMaterialIndex, ref emissiveMaterial, emissiveColor, shaderKeywordEmissionEnable,
            shaderKeywordEmissionColor, current, ref glowWritten);
        var extras = additionalEmissiveRenderers;
        for (int i = 0; i < extras.Length; i++)
        {
            var extra = extras[i];
            if (extra?.emissiveRenderer is null || extra.emissiveMaterialIndex < 0) continue;
            Glow(extra.emissiveRenderer, extra.emissiveMaterialIndex, ref extra.emissiveMaterial, extra.emissiveColor,
                extra.shaderKeywordEmissionEnable, extra.shaderKeywordEmissionColor, current, ref extra.written);
        }
        if (light is not null && light.RenderMode != lightRendererMode) light.RenderMode = lightRendererMode;
        Flare(current);
    }

    /// <summary>Eases the engine light toward <paramref name="targetIntensity"/> (0 while broken).</summary>
    public void Lighting(float targetIntensity) => Ease(targetIntensity, Time.DeltaTime);

    private void Ease(float targetIntensity, float dt)
    {
        if (LightSource is not { } light) return;
        float target = broken ? 0f : targetIntensity;
        float now = light.Intensity;
        if (now == target) return;
        light.Intensity = now + (target - now) * Math.Clamp(dt * smoothness * 100f, 0f, 1f);
    }

    // A material written with the same brightness, colour and names as last time is left alone: an idle lamp
    // costs no property writes.
    private static void Glow(MeshRenderer? renderer, int index, ref Material? material, Color color, string keyword,
        string colorProperty, float brightness, ref GlowWrite written)
    {
        // Checked before the renderer so an idle lamp touches nothing but its own fields.
        if (material is not null && written.Matches(material, brightness, color, keyword, colorProperty)) return;
        if (!MVK_Live.Is(renderer)) return;
        if (material is null)
        {
            var materials = renderer!.Materials;
            if ((uint)index < (uint)materials.Length) material = materials[index];
        }
        if (material is null || written.Matches(material, brightness, color, keyword, colorProperty)) return;
        if (!string.IsNullOrEmpty(keyword)) material.EnableKeyword(keyword);
        if (!string.IsNullOrEmpty(colorProperty))
            material.SetColor(colorProperty, new Color(color.R * brightness, color.G * brightness, color.B * brightness, color.A * brightness));
        written = new GlowWrite { Material = material, Brightness = brightness, Color = color, Keyword = keyword, ColorProperty = colorProperty };
    }

    private void Flare(float lightIntensity)
    {
        if (!useLensFlares || !MVK_Live.Is(lensFlare_SRP) || !MVK_Live.Is(mainCam)) return;
        // A dark lamp shows no flare wherever the camera is: no need to work out the angle to it.
        if (lightIntensity == 0f)
        {
            if (lensFlare_SRP!.Intensity != 0f) lensFlare_SRP.Intensity = 0f;
            if (lensFlare_SRP.AttenuationByLightShape) lensFlare_SRP.AttenuationByLightShape = false;
            return;
        }
        finalFlareBrightness = FlareBrightness(Transform.Position, Transform.Forward, mainCam!.Transform.Position, flareBrightness);
        lensFlare_SRP!.AttenuationByLightShape = false;
        lensFlare_SRP.Intensity = finalFlareBrightness * lightIntensity;
    }

    /// <summary>
    /// Flare brightness for a camera at <paramref name="camera"/>: the full factor looking straight into the lamp,
    /// else falling with distance (m) and with the angle off the lamp's axis (degrees), never below 0.
    /// </summary>
    public static float FlareBrightness(Vector3 lamp, Vector3 forward, Vector3 camera, float factor)
    {
        var toCamera = camera - lamp;
        float d = toCamera.Length();
        float a = 0f;
        if (d > 0f && forward.LengthSquared() > 0f)
        {
            float cos = Vector3.Dot(Vector3.Normalize(forward), toCamera / d);
            a = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
        }
        float b = a < 1e-4f ? factor : 8f / d * factor * ((300f - 3f * a) / 300f) / 3f;
        return MathF.Max(b, 0f);
    }
}
