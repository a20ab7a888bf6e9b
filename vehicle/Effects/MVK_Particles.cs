using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// The car's particle effects: pooled collision and scratch sparks, rim sparks under flat tyres spinning fast, and one
/// dust system per wheel and ground material, on for the ground a sliding wheel is on. Everything is made once at
/// start; contacts only move and restart pooled systems.
/// </summary>
public class MVK_Particles : MVK_Component
{
    /// <summary>Template name of the collision spark; default from the settings, else the built-in sparks.</summary>
    public string? contactSparklePrefab;
    /// <summary>Template name of the scraping spark.</summary>
    public string? scratchSparklePrefab;
    /// <summary>Template name of the rim spark under a deflated wheel.</summary>
    public string? wheelSparklePrefab;
    /// <summary>Layers whose contacts can make scratch sparks, default all.</summary>
    public int collisionFilter = Layers.Everything;
    public List<ParticleSystem> contactSparkeList = new();
    public List<ParticleSystem> scratchSparkeList = new();
    /// <summary>One rim spark per wheel, in wheel order.</summary>
    public List<ParticleSystem> wheelSparkleList = new();
    /// <summary>One entry per wheel, in wheel order.</summary>
    public WheelParticles[] wheelParticles = Array.Empty<WheelParticles>();
    /// <summary>Size of each spark pool, default 5.</summary>
    public int maximumContactSparkle = 5;

    /// <summary>Relative speed (m/s) from which a new contact throws sparks.</summary>
    public const float ContactSparkSpeed = 5f;
    /// <summary>Relative speed (m/s) below which scraping throws none.</summary>
    public const float ScratchSparkSpeed = 2f;
    /// <summary>Impulse (N·s) per unit of the collision spark's rate multiplier.</summary>
    public const float ImpulsePerSparkRate = 500f;
    /// <summary>Rim speed (rpm) from which a flat tyre throws sparks.</summary>
    public const float RimSparkRPM = 250f;

    /// <summary>The dust systems of one wheel, one per ground material in the ground-materials order.</summary>
    public sealed class WheelParticles
    {
        public MVK_WheelCollider? wheelCollider;
        public List<ParticleSystem> allWheelParticles = new();

        /// <summary>Emission on for the system at <paramref name="index"/> only.</summary>
        public void EnableParticleByIndex(int index)
        {
            for (int i = 0; i < allWheelParticles.Count; i++)
            {
                var system = allWheelParticles[i];
                // Most frames change nothing: a write only where the switch flips.
                if (system is not null && system.EmissionEnabled != (i == index)) system.EmissionEnabled = i == index;
            }
        }

        /// <summary>Emission off for every system.</summary>
        public void DisableParticles()
        {
            for (int i = 0; i < allWheelParticles.Count; i++)
                if (allWheelParticles[i] is { EmissionEnabled: true } system) system.EmissionEnabled = false;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        var settings = MVKSettings;
        contactSparklePrefab ??= settings?.contactParticles ?? MVK_EffectTemplates.ContactSparks;
        scratchSparklePrefab ??= settings?.scratchParticles ?? MVK_EffectTemplates.ScratchSparks;
        wheelSparklePrefab ??= settings?.wheelSparkleParticles ?? MVK_EffectTemplates.WheelSparks;
    }

    protected override void Start()
    {
        base.Start();
        var wheels = CarController?.AllWheelColliders ?? Array.Empty<MVK_WheelCollider>();
        if (contactSparklePrefab is { } contact && contactSparkeList.Count == 0) Pool(contact, contactSparkeList);
        if (scratchSparklePrefab is { } scratch && scratchSparkeList.Count == 0) Pool(scratch, scratchSparkeList);
        if (wheelSparklePrefab is { } rim && wheelSparkleList.Count == 0)
        {
            foreach (var wheel in wheels)
            {
                var spark = MVK_EffectTemplates.Make(rim, wheel.Transform);
                if (spark is null) continue;
                spark.EmissionEnabled = false;
                wheelSparkleList.Add(spark);
            }
        }
        BuildDust(wheels);
        HandSmokeToPainters();
    }

    void Pool(string template, List<ParticleSystem> pool)
    {
        for (int i = 0; i < maximumContactSparkle; i++)
        {
            var spark = MVK_EffectTemplates.Make(template, Transform);
            if (spark is null) return;
            spark.EmissionEnabled = false;
            pool.Add(spark);
        }
    }

    void BuildDust(MVK_WheelCollider[] wheels)
    {
        var frictions = MVKGroundMaterials?.frictions ?? Array.Empty<MVK_GroundMaterials.GroundMaterialFrictions>();
        wheelParticles = new WheelParticles[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            var entry = new WheelParticles { wheelCollider = wheels[i] };
            foreach (var ground in frictions)
            {
                var dust = MVK_EffectTemplates.Make(ground?.groundParticles ?? MVK_EffectTemplates.DustFor(ground?.groundMaterial), wheels[i].Transform);
                if (dust is null) continue;
                dust.EmissionEnabled = false;
                entry.allWheelParticles.Add(dust);
            }
            wheelParticles[i] = entry;
        }
    }

    // The wheel smoke paint manager colours the tyre smoke: one painter per wheel and smoke system.
    void HandSmokeToPainters()
    {
        var manager = CarController?.Customizer?.WheelSmokePaintManager;
        if (manager is null) return;
        var frictions = MVKGroundMaterials?.frictions ?? Array.Empty<MVK_GroundMaterials.GroundMaterialFrictions>();
        var painters = new List<MVK_VehicleUpgrade_WheelSmokePaint?>(manager.paints);
        bool initialized = manager.defaultColors.Count > 0;
        foreach (var entry in wheelParticles)
        {
            for (int j = 0; j < entry.allWheelParticles.Count && j < frictions.Length; j++)
            {
                var template = frictions[j]?.groundParticles ?? MVK_EffectTemplates.DustFor(frictions[j]?.groundMaterial);
                if (template != MVK_EffectTemplates.TyreSmoke) continue;
                var painter = entry.allWheelParticles[j].GameObject.AddComponent<MVK_VehicleUpgrade_WheelSmokePaint>();
                painter.wheelSmoke = entry.allWheelParticles[j];
                painters.Add(painter);
                // A manager that already applied its colour paints the newcomers too.
                if (initialized)
                {
                    manager.defaultColors.Add(painter.wheelSmoke.StartColor);
                    painter.UpdatePaint(manager.color);
                }
            }
        }
        manager.paints = painters.ToArray();
    }

    /// <summary>Adds the emitters this module made outside its own object (rim sparks and dust, under the wheels).</summary>
    public void GetWheelEmitters(List<ParticleSystem> results)
    {
        foreach (var spark in wheelSparkleList) results.Add(spark);
        foreach (var entry in wheelParticles)
            foreach (var dust in entry.allWheelParticles) results.Add(dust);
    }

    protected override void Update()
    {
        base.Update();
        UpdateWheelEffects();
    }

    /// <summary>One frame of rim sparks and ground dust from the wheels' current state.</summary>
    public void UpdateWheelEffects()
    {
        if (wheelSparkleList.Count > 0)
        {
            var wheels = CarController?.AllWheelColliders ?? Array.Empty<MVK_WheelCollider>();
            for (int i = 0; i < wheels.Length && i < wheelSparkleList.Count; i++)
            {
                var wheel = wheels[i];
                var collider = wheel.WheelCollider;
                bool on = collider is { Enabled: true } && wheel.deflated && MathF.Abs(collider.Rpm) >= RimSparkRPM;
                var spark = wheelSparkleList[i];
                if (spark.EmissionEnabled != on) spark.EmissionEnabled = on;
            }
        }
        foreach (var entry in wheelParticles)
        {
            var wheel = entry.wheelCollider;
            if (MVK_Live.Is(wheel) && wheel!.WheelCollider is { Enabled: true } && wheel.isSkidding)
                entry.EnableParticleByIndex(wheel.groundIndex);
            else
                entry.DisableParticles();
        }
    }

    /// <summary>A contact began: the first idle collision spark bursts at the first contact point, by the impulse.</summary>
    public void OnCollision(Collision collision)
    {
        if (!IsActiveAndEnabled || collision.ContactCount == 0) return;
        if (collision.RelativeVelocity.Length() < ContactSparkSpeed) return;
        var point = collision.GetContact(0).Point;
        float impulse = collision.Impulse.Length();
        if (!Finite(point) || !float.IsFinite(impulse)) return;
        foreach (var spark in contactSparkeList)
        {
            if (spark.IsPlaying) continue;
            spark.Transform.Position = point;
            spark.RateMultiplier = impulse / ImpulsePerSparkRate;
            spark.EmissionEnabled = true;
            spark.Play();
            return;
        }
    }

    /// <summary>A contact lasts: scratch sparks at each contact point while scraping fast enough on a filtered layer.</summary>
    public void OnCollisionStay(Collision collision)
    {
        if (!IsActiveAndEnabled) return;
        float speed = collision.RelativeVelocity.Length();
        if (collision.ContactCount == 0 || !(speed >= ScratchSparkSpeed))
        {
            foreach (var spark in scratchSparkeList) spark.EmissionEnabled = false;
            return;
        }
        if ((collisionFilter & (1 << collision.GameObject.Layer)) == 0) return;
        for (int k = 0; k < collision.ContactCount && k < scratchSparkeList.Count; k++)
        {
            var spark = scratchSparkeList[k];
            if (spark.IsPlaying) continue;
            var point = collision.GetContact(k).Point;
            if (!Finite(point)) continue;
            spark.Transform.Position = point;
            spark.EmissionEnabled = true;
            spark.RateMultiplier = speed;
            spark.Play();
        }
    }

    /// <summary>A contact ended: every scratch spark stops emitting; live sparks fade.</summary>
    public void OnCollisionExit(Collision collision)
    {
        if (!IsActiveAndEnabled) return;
        foreach (var spark in scratchSparkeList)
        {
            spark.EmissionEnabled = true;
            spark.Stop();
        }
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
