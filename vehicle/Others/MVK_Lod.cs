using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// Level of detail: by the car's distance to the scene's main camera (four levels), switches off costly modules of
/// far cars: wheel alignment and skid marks, lights, sound, aerodynamics, stability, damage, particles, wheel blur.
/// While the sound or particles are off, sound sources and emitters under those modules are held muted and not
/// emitting, including ones made after the level dropped; raising the level releases exactly those it held.
/// </summary>
public class MVK_Lod : MVK_Component
{
    public MVK_WheelCollider[] wheelColliders = Array.Empty<MVK_WheelCollider>();
    public MVK_Lights? lights;
    public MVK_Audio? audios;
    public MVK_AeroDynamics? aeroDynamics;
    public MVK_Stability? stability;
    public MVK_Damage? damage;
    public MVK_Particles? particles;
    public MVK_WheelBlur? wheelBlur;
    /// <summary>Always level 0 (wins over <see cref="forceToLatestLevel"/>).</summary>
    public bool forceToFirstLevel;
    /// <summary>Always level 2.</summary>
    public bool forceToLatestLevel;
    /// <summary>Level of this frame, 0..3.</summary>
    public int currentLODLevel;
    public int currentLODLevel_Old;
    /// <summary>Distance scale setting; see <see cref="LODFactor"/>. Default 0.8.</summary>
    public float lodFactor = 0.8f;

    /// <summary>Level boundaries in metres before <see cref="LODFactor"/>.</summary>
    public const float Level1Distance = 50f, Level2Distance = 60f, Level3Distance = 75f;

    // Runs after every other module.
    protected override int UpdateOrder => 10;

    private readonly List<AudioSource> sourceScratch = new();
    private readonly List<ParticleSystem> emitterScratch = new();
    private readonly List<AudioSource> mutedByLod = new();
    private readonly List<ParticleSystem> stoppedByLod = new();

    /// <summary>0.5 + clamp01((lodFactor − 0.1) / 0.9): 0.5 to 1.5.</summary>
    public float LODFactor => 0.5f + Math.Clamp((lodFactor - 0.1f) / 0.9f, 0f, 1f);

    protected override void Awake()
    {
        base.Awake();
        currentLODLevel = currentLODLevel_Old = 0;
        var car = CarController;
        if (car is null) return;
        wheelColliders = (MVK_WheelCollider[])car.AllWheelColliders.Clone();
        lights = car.Lights;
        audios = car.Audio;
        aeroDynamics = car.AeroDynamics;
        stability = car.Stability;
        damage = car.Damage;
        particles = car.Particles;
        if (car.OtherAddonsManager is { } addons) wheelBlur = addons.WheelBlur;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        LODLevelChanged();
    }

    /// <summary>Everything back on at level 0.</summary>
    public void Reload()
    {
        currentLODLevel = currentLODLevel_Old = 0;
        LODLevelChanged();
    }

    /// <summary>The level for the distance to the main camera; 0 without one. Boundaries are strict (50 × f is level 1).</summary>
    public int GetLODLevel()
    {
        var camera = MVK_SceneManager.Existing?.activeMainCamera;
        if (camera is null || !camera.IsAlive) return 0;
        float d = System.Numerics.Vector3.Distance(Transform.Position, camera.Transform.Position);
        float f = LODFactor;
        if (d < Level1Distance * f) return 0;
        if (d < Level2Distance * f) return 1;
        if (d < Level3Distance * f) return 2;
        return 3;
    }

    protected override void Update()
    {
        base.Update();
        if (forceToFirstLevel)
        {
            currentLODLevel = 0;
            LODLevelChanged();
        }
        else if (forceToLatestLevel)
        {
            currentLODLevel = 2;
            LODLevelChanged();
        }
        else
        {
            currentLODLevel = GetLODLevel();
        }
        if (currentLODLevel != currentLODLevel_Old) LODLevelChanged();
        currentLODLevel_Old = currentLODLevel;
        // Sources and emitters made since the level dropped are held too.
        HoldLowered();
    }

    /// <summary>Applies the switches of <see cref="currentLODLevel"/>; a level outside 0..3 changes nothing.</summary>
    public void LODLevelChanged()
    {
        int level = currentLODLevel;
        if (level < 0 || level > 3) return;
        bool full = level == 0, heard = level <= 1;
        foreach (var wheel in wheelColliders)
        {
            if (!MVK_Live.Is(wheel)) continue;
            wheel.alignWheels = full;
            wheel.drawSkid = full;
        }
        Switch(lights, full);
        Switch(audios, heard);
        Switch(aeroDynamics, full);
        Switch(stability, full);
        Switch(damage, full);
        Switch(particles, full);
        Switch(wheelBlur, full);
        if (heard) ReleaseSources();
        if (full) ReleaseEmitters();
        HoldLowered();
    }

    private static void Switch(Behaviour? module, bool on)
    {
        if (module is not null && module.IsAlive && module.Enabled != on) module.Enabled = on;
    }

    private void HoldLowered()
    {
        if (currentLODLevel >= 2 && MVK_Live.Is(audios))
        {
            audios!.GetComponentsInChildren(sourceScratch, true);
            foreach (var source in sourceScratch)
            {
                if (source.Mute) continue;
                source.Mute = true;
                mutedByLod.Add(source);
            }
        }
        if (currentLODLevel >= 1 && MVK_Live.Is(particles))
        {
            particles!.GetComponentsInChildren(emitterScratch, true);
            // Rim sparks and dust live under the wheels, outside the module's own object.
            particles.GetWheelEmitters(emitterScratch);
            foreach (var emitter in emitterScratch)
            {
                if (!emitter.EmissionEnabled) continue;
                emitter.EmissionEnabled = false;
                stoppedByLod.Add(emitter);
            }
        }
    }

    private void ReleaseSources()
    {
        foreach (var source in mutedByLod)
            if (source.IsAlive) source.Mute = false;
        mutedByLod.Clear();
    }

    private void ReleaseEmitters()
    {
        foreach (var emitter in stoppedByLod)
            if (emitter.IsAlive) emitter.EmissionEnabled = true;
        stoppedByLod.Clear();
    }
}
