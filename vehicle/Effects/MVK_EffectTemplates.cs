using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// The car effects made in code and registered as templates by name: collision, scratch and rim sparks, tyre smoke
/// and ground dust, exhaust smoke and pop flames with their light and flare. Settings and ground-material entries that
/// name no template of their own use these.
/// </summary>
public static class MVK_EffectTemplates
{
    public const string ContactSparks = "MVK Contact Sparks";
    public const string ScratchSparks = "MVK Scratch Sparks";
    public const string WheelSparks = "MVK Wheel Sparks";
    public const string TyreSmoke = "MVK Tyre Smoke";
    public const string GrassDust = "MVK Grass Dust";
    public const string SandDust = "MVK Sand Dust";
    public const string GravelDust = "MVK Gravel Dust";
    public const string ExhaustSmoke = "MVK Exhaust Smoke";
    public const string WheelBlurDisc = "MVK Wheel Blur";

    /// <summary>Radius of the blur disc's mesh, metres: at the blur module's default scale of 0.06 it covers a 0.34 m wheel.</summary>
    public const float BlurDiscRadius = 5.6f;

    static readonly Color SparkColor = new(1f, 0.7f, 0.25f, 1f);
    /// <summary>Factory tyre smoke: light grey at the wheel smoke painter's alpha.</summary>
    public static readonly Color TyreSmokeColor = new(0.92f, 0.92f, 0.92f, 0.35f);

    /// <summary>Registers every effect template in the current context that is not registered yet.</summary>
    public static void EnsureRegistered()
    {
        Add(ContactSparks, () => Sparks(ContactSparks, looping: false, playOnAwake: false, rate: 60f, speed: 6f));
        Add(ScratchSparks, () => Sparks(ScratchSparks, looping: true, playOnAwake: false, rate: 8f, speed: 4f));
        Add(WheelSparks, () => Sparks(WheelSparks, looping: true, playOnAwake: true, rate: 60f, speed: 3f));
        Add(TyreSmoke, () => Smoke(TyreSmoke, TyreSmokeColor, rate: 30f, size: 1.1f, growth: 3.5f, life: 2.2f));
        Add(GrassDust, () => Smoke(GrassDust, new Color(0.35f, 0.42f, 0.2f, 0.45f), rate: 18f, size: 0.5f, growth: 2f, life: 1f));
        Add(SandDust, () => Smoke(SandDust, new Color(0.82f, 0.72f, 0.5f, 0.45f), rate: 30f, size: 0.9f, growth: 3f, life: 1.8f));
        Add(GravelDust, () => Smoke(GravelDust, new Color(0.55f, 0.5f, 0.44f, 0.45f), rate: 24f, size: 0.7f, growth: 2.5f, life: 1.4f));
        Add(ExhaustSmoke, BuildExhaustSmoke);
        Add(WheelBlurDisc, BuildBlurDisc);
    }

    /// <summary>The dust template for a ground material that names none: tyre smoke on roads, dust off them.</summary>
    public static string DustFor(string? groundMaterial) => groundMaterial switch
    {
        "Grass" => GrassDust,
        "Sand" => SandDust,
        "Gravel" => GravelDust,
        _ => TyreSmoke,
    };

    /// <summary>A live copy of <paramref name="name"/> under <paramref name="parent"/> at local zero; none when unknown.</summary>
    public static ParticleSystem? Make(string name, Transform parent)
    {
        EnsureRegistered();
        var copy = Templates.Instantiate(name, parent.Position, parent.Rotation, parent);
        if (copy is null) return null;
        copy.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var system = copy.GetComponentInChildren<ParticleSystem>(true);
        // Pooled effects hold their buffers from the start, so a first slide or hit allocates nothing.
        system?.Reserve();
        return system;
    }

    static void Add(string name, Func<GameObject> build)
    {
        if (!Templates.Exists(name)) Templates.Register(name, build);
    }

    static GameObject Sparks(string name, bool looping, bool playOnAwake, float rate, float speed)
    {
        var go = new GameObject(name);
        var p = go.AddComponent<ParticleSystem>();
        p.Looping = looping;
        p.Duration = looping ? 1f : 0.25f;
        p.PlayOnAwake = playOnAwake;
        p.RateOverTime = rate;
        p.StartSpeed = speed;
        p.StartSize = 0.06f;
        p.StartLifetime = 0.45f;
        p.EndSizeMultiplier = 0.3f;
        p.GravityModifier = 1f;
        p.ShapeAngle = 60f;
        p.MaxParticles = 60;
        p.StartColor = SparkColor;
        p.BlendMode = ParticleBlendMode.Additive;
        p.EmissionEnabled = false;
        return go;
    }

    static GameObject Smoke(string name, Color color, float rate, float size, float growth, float life)
    {
        var go = new GameObject(name);
        // The emitter points up from the tyre's footprint, so the cone puffs out around the wheel.
        var emitter = new GameObject(name + " Emitter");
        emitter.Transform.SetParent(go.Transform, false);
        emitter.Transform.SetLocalPositionAndRotation(new Vector3(0f, -0.25f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        var p = emitter.AddComponent<ParticleSystem>();
        p.RateOverTime = rate;
        p.StartSpeed = 0.8f;
        p.StartSize = size;
        p.StartLifetime = life;
        p.EndSizeMultiplier = growth;
        p.GravityModifier = -0.04f;
        p.ShapeAngle = 70f;
        p.ShapeRadius = 0.25f;
        p.MaxParticles = 96;
        p.StartColor = color;
        p.EmissionEnabled = false;
        return go;
    }

    /// <summary>An exhaust pipe's effects: smoke, pop flame with its light, and a lens flare; points along +Z.</summary>
    public static GameObject BuildExhaustSmoke()
    {
        var go = new GameObject(ExhaustSmoke);
        var smoke = go.AddComponent<ParticleSystem>();
        smoke.StartLifetime = 0.9f;
        smoke.StartColor = new Color(0.55f, 0.55f, 0.58f, 0.22f);
        smoke.EndSizeMultiplier = 1.8f;
        smoke.ShapeAngle = 12f;
        smoke.MaxParticles = 40;
        // The exhaust scales these with the throttle; small pipes keep them small.
        smoke.StartSize = 0.15f;

        var flameObject = new GameObject("Flame");
        flameObject.Transform.SetParent(go.Transform, false);
        var flame = flameObject.AddComponent<ParticleSystem>();
        flame.RateOverTime = 45f;
        flame.StartSpeed = 2.5f;
        flame.StartSize = 0.22f;
        flame.StartLifetime = 0.12f;
        flame.EndSizeMultiplier = 0.4f;
        flame.ShapeAngle = 8f;
        flame.MaxParticles = 24;
        flame.BlendMode = ParticleBlendMode.Additive;
        flame.EmissionEnabled = false;

        var light = flameObject.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 4f;
        light.Intensity = 0f;
        light.Shadows = false;

        var flare = go.AddComponent<LensFlare>();
        flare.Scale = 0.05f;
        flare.Intensity = 0f;
        flare.AttenuationByLightShape = false;

        var exhaust = go.AddComponent<MVK_Exhaust>();
        exhaust.flame = flame;
        exhaust.flameOnCutOff = true;
        exhaust.minSize = 0.12f;
        exhaust.maxSize = 0.35f;
        exhaust.minSpeed = 0.3f;
        exhaust.maxSpeed = 1.6f;
        return go;
    }

    // A flat see-through disc lying in the XZ plane; the blur module stands it up beside the wheel.
    static GameObject BuildBlurDisc()
    {
        var go = new GameObject(WheelBlurDisc);
        var disc = new GameObject("Disc");
        disc.Transform.SetParent(go.Transform, false);
        disc.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Cylinder(BlurDiscRadius, 0.5f, 24, "Blur Disc");
        var renderer = disc.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Wheel Blur") { Color = new Color(0.16f, 0.16f, 0.17f, 0.85f), RenderQueue = Material.TransparentQueue };
        renderer.ShadowCasting = false;
        return go;
    }
}
