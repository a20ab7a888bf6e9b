using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// One exhaust pipe: smoke by throttle while slow, pop flames with a flickering light when the throttle is lifted
/// in the high-rev band (<see cref="flameOnCutOff"/>) or under nitrous, and a lens flare that faces the camera.
/// <see cref="popping"/> tells the sound module to play pops.
/// </summary>
public class MVK_Exhaust : MVK_Component
{
    /// <summary>Flames may pop when the throttle is lifted at high revs, default off.</summary>
    public bool flameOnCutOff;
    /// <summary>Smoke, on this exhaust's own object.</summary>
    public ParticleSystem? particle;
    public ParticleEmission? emission;
    /// <summary>Flame system; expected while the car has an engine.</summary>
    public ParticleSystem? flame;
    public ParticleEmission? subEmission;
    /// <summary>First light below the flame system.</summary>
    public Light? flameLight;
    /// <summary>First lens flare below the exhaust.</summary>
    public LensFlare? lensFlare;
    /// <summary>Flare brightness factor, default 1.</summary>
    public float flareBrightness = 1f;
    public float finalFlareBrightness;
    /// <summary>Seconds the current cut-off flame has burned.</summary>
    public float flameTime;
    /// <summary>Flame colour, default red.</summary>
    public Color flameColor = new(1f, 0f, 0f, 1f);
    /// <summary>Flame colour under nitrous, default blue.</summary>
    public Color boostFlameColor = new(0f, 0f, 1f, 1f);
    /// <summary>Smoke emission range in particles per second, default 5..20.</summary>
    public float minEmission = 5f, maxEmission = 20f;
    /// <summary>Smoke start size range in metres, default 1..4.</summary>
    public float minSize = 1f, maxSize = 4f;
    /// <summary>Smoke start speed range in m/s, default 0.1..1.</summary>
    public float minSpeed = 0.1f, maxSpeed = 1f;
    /// <summary>A flame shows this frame.</summary>
    public bool popping;

    /// <summary>Cut-off flames burn in this engine speed band (rpm, inclusive).</summary>
    public const float PopMinRPM = 5000f, PopMaxRPM = 5500f;
    /// <summary>Longest cut-off flame, seconds.</summary>
    public const float PopDuration = 0.5f;
    /// <summary>Above this |speed| (km/h) the exhaust shows no smoke.</summary>
    public const float SmokeMaxSpeed = 20f;

    readonly RandomSource random = new();

    protected override void Start()
    {
        base.Start();
        particle = GetComponent<ParticleSystem>();
        if (particle is null)
        {
            Log.Error("ParticleSystem couldn't found on this exhaust named " + GameObject.Name + ", disabling this gameobject!");
            Enabled = false;
            return;
        }
        emission = particle.Emission;
        particle.Reserve();
        if (flame is not null)
        {
            flame.Reserve();
            subEmission = flame.Emission;
            flameLight = flame.GetComponentInChildren<Light>(true);
            if (flameLight is not null) flameLight.RenderMode = LightRenderMode.ForceVertex;
        }
        lensFlare = GetComponentInChildren<LensFlare>(true);
    }

    protected override void Update()
    {
        base.Update();
        UpdateExhaust(Time.DeltaTime);
    }

    /// <summary>One frame of smoke, flame and flare over <paramref name="dt"/> seconds, from the car's current values.</summary>
    public void UpdateExhaust(float dt)
    {
        if (particle is null || emission is null) return;
        var car = CarController;
        var engine = car?.Engine;
        if (car is null || !MVK_Live.Is(engine))
        {
            if (emission.Enabled) emission.Enabled = false;
            return;
        }
        Smoke(car, engine!);
        Flame(car, engine!, dt);
        if (lensFlare is not null) LensFlare();
    }

    void Smoke(MVK_CarController car, MVK_Engine engine)
    {
        if (!engine.engineRunning || MathF.Abs(car.speed) > SmokeMaxSpeed)
        {
            if (emission!.Enabled) emission.Enabled = false;
            return;
        }
        if (!emission!.Enabled) emission.Enabled = true;
        float t = car.throttleInput_V;
        emission.RateOverTime = Math.Clamp(maxEmission * t, minEmission, maxEmission);
        particle!.StartSpeed = Math.Clamp(maxSpeed * t, minSpeed, maxSpeed);
        particle.StartSize = Math.Clamp(maxSize * t, minSize, maxSize);
    }

    void Flame(MVK_CarController car, MVK_Engine engine, float dt)
    {
        if (!engine.engineRunning)
        {
            if (emission!.Enabled) emission.Enabled = false;
            NoFlame();
            return;
        }
        float throttle = car.throttleInput_V;
        if (throttle >= 0.25f) flameTime = 0f;
        bool boost = car.nosInput_V >= 0.75f;
        bool cutOff = flameOnCutOff && car.engineRPM >= PopMinRPM && car.engineRPM <= PopMaxRPM && throttle <= 0.25f
            && flameTime <= PopDuration;
        if (!cutOff && !boost)
        {
            NoFlame();
            return;
        }
        popping = true;
        flameTime += dt;
        var colour = boost ? boostFlameColor : flameColor;
        if (subEmission is not null) subEmission.Enabled = true;
        if (flame is not null) flame.StartColor = colour;
        if (flameLight is not null)
        {
            flameLight.Intensity = random.Range(0.25f, 1f) * 3f;
            flameLight.Color = colour;
        }
    }

    void NoFlame()
    {
        popping = false;
        if (subEmission is not null) subEmission.Enabled = false;
        if (flameLight is not null) flameLight.Intensity = 0f;
    }

    void LensFlare()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        // No flame, no flare wherever the camera is: the angle to it need not be worked out.
        if (flameLight is { Intensity: 0f })
        {
            if (lensFlare!.Brightness != 0f) lensFlare.Brightness = 0f;
            lensFlare.Color = flameLight.Color;
            return;
        }
        var toCamera = camera.Transform.Position - Transform.Position;
        float angle = VectorMath.Angle(Transform.Forward, toCamera);
        float distance = toCamera.Length();
        // Straight on (or on top of the camera) keeps the last brightness rather than dividing by nothing.
        if (angle != 0f && distance > 0f)
            finalFlareBrightness = (100f - 1.11f * angle) / 100f * (4f / distance) * flareBrightness * 0.5f;
        if (flameLight is not null)
        {
            lensFlare!.Brightness = finalFlareBrightness * flameLight.Intensity;
            lensFlare.Color = flameLight.Color;
        }
    }
}

/// <summary>The car's exhausts add-on: lists every <see cref="MVK_Exhaust"/> below the car.</summary>
public class MVK_Exhausts : MVK_Component
{
    public MVK_Exhaust[] _exhausts = Array.Empty<MVK_Exhaust>();
    readonly List<MVK_Exhaust> scratch = new();

    /// <summary>
    /// Every exhaust below the car (inactive ones included), collected anew on each read. The sound module reads it
    /// every frame, so the array is replaced only when the set of exhausts changed.
    /// </summary>
    public MVK_Exhaust[] Exhaust
    {
        get
        {
            var car = CarController;
            scratch.Clear();
            car?.GetComponentsInChildren(scratch, true);
            if (!Same(scratch, _exhausts)) _exhausts = scratch.ToArray();
            return _exhausts;
        }
    }

    /// <summary>The exhausts below this holder's own object.</summary>
    public MVK_Exhaust[] GetAllExhausts() => GetComponentsInChildren<MVK_Exhaust>(true);

    static bool Same(List<MVK_Exhaust> found, MVK_Exhaust[] kept)
    {
        if (found.Count != kept.Length) return false;
        for (int i = 0; i < kept.Length; i++)
            if (!ReferenceEquals(found[i], kept[i])) return false;
        return true;
    }
}
