using System.Numerics;
using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// The car's sound module: engine layers blended by rpm and throttle, start, turbo whistle and blow-off, gear shift,
/// reverse whine, brake squeal, flat tyre, nitrous, exhaust pops and wind, plus crash and tyre one-shots. A looping
/// layer's source is made the first frame its clip is present; afterwards each frame only sets volume and pitch.
/// While the module is off (with the car or by the detail level) it makes no sounds and every source under it,
/// however late it was made, is switched off.
/// </summary>
public class MVK_Audio : MVK_Component
{
    /// <summary>Common fields of a layer: its source (made on demand), pose and distances (m), peak volume 0..1.</summary>
    public abstract class Layer
    {
        public AudioSource? audioSource;
        public Vector3 localPosition;
        public float minDistance = 10f, maxDistance = 100f, maxVolume = 1f;
    }

    public abstract class OneClip : Layer { public AudioClip? audioClips; }
    public abstract class ManyClips : Layer { public AudioClip?[] audioClips = Array.Empty<AudioClip?>(); }

    /// <summary>An engine band: on- and off-throttle loops sharing one pitch, audible between its rpm limits.</summary>
    public sealed class EngineSound
    {
        public AudioSource? audioSourceOn;
        public AudioClip? audioClipOn;
        public AudioSource? audioSourceOff;
        public AudioClip? audioClipOff;
        public Vector3 localPosition = new(0f, 0f, 1.5f);
        public float minPitch = 0.1f, maxPitch = 1f, minRPM = 600f, maxRPM = 8000f;
        public float minDistance = 10f, maxDistance = 200f, minVolume, maxVolume = 1f;
    }

    public sealed class EngineStart : OneClip { public EngineStart() { localPosition = new(0f, 0f, 1.5f); } }
    public sealed class GearboxSound : ManyClips { public GearboxSound() { minDistance = 1f; maxDistance = 10f; } }
    public sealed class CrashSound : ManyClips { }
    public sealed class ReverseSound : OneClip { public float minPitch = 0.8f, maxPitch = 1f; }
    public sealed class WindSound : OneClip { public WindSound() { maxVolume = 0.1f; } }
    public sealed class BrakeSound : OneClip { public BrakeSound() { maxVolume = 0.25f; } }
    public sealed class NosSound : OneClip { }
    public sealed class TurboSound : OneClip { public TurboSound() { localPosition = new(0f, 0f, 1.5f); } }
    public sealed class ExhaustFlameSound : ManyClips { public ExhaustFlameSound() { localPosition = new(0f, -0.5f, -2f); } }
    public sealed class BlowSound : ManyClips
    {
        public BlowSound() { localPosition = new(0f, 0f, -1.5f); minDistance = 1f; maxDistance = 20f; maxVolume = 0.2f; }
    }
    public sealed class DeflateSound : OneClip { public DeflateSound() { localPosition = new(0f, 0f, 1f); maxDistance = 20f; } }
    public sealed class InflateSound : OneClip { public bool lastInflate = true; }
    public sealed class FlatSound : OneClip { }

    /// <summary>Output group of every sound made here; may be none.</summary>
    public AudioMixerGroup? audioMixer;
    public EngineSound?[] engineSounds = new EngineSound?[4];
    public EngineStart? engineStart = new();
    public GearboxSound? gearboxSound = new();
    public int lastGear;
    public CrashSound? crashSound = new();
    public ReverseSound? reverseSound = new();
    public WindSound? windSound = new();
    public BrakeSound? brakeSound = new();
    public NosSound? nosSound = new();
    public TurboSound? turboSound = new();
    public ExhaustFlameSound? exhaustFlameSound = new();
    public BlowSound? blowSound = new();
    public DeflateSound? wheelDeflateSound = new();
    public InflateSound? wheelInflateSound = new();
    public FlatSound? wheelFlatSound;
    /// <summary>Every source under the module, gathered when it was last switched off.</summary>
    public AudioSource[] allAudioSources = Array.Empty<AudioSource>();
    /// <summary>Active state of each gathered source's object before the module was switched off.</summary>
    public bool[]? audioStatesBeforeDisabling;

    private readonly RandomSource random = new();
    private AudioSource? gearShiftSource;
    private readonly List<AudioSource> gather = new();

    public void Reload() { }

    protected override void Update()
    {
        var car = CarController;
        if (car is not null) Refresh(car);
    }

    /// <summary>One per-frame pass over <paramref name="car"/>'s state.</summary>
    internal void Refresh(MVK_CarController car)
    {
        // Made up front so a first crash in the middle of a drive allocates nothing.
        if (crashSound is { audioClips.Length: > 0 } crash && crash.audioSource is null) crash.audioSource = OneShotSource(crash, "Crashes");
        Engine(car);
        Gearbox(car);
        Wheel(car);
        Exhaust(car);
        Others(car);
    }

    private AudioSource Make(AudioClip clip, float minDistance, float maxDistance, Vector3 localPosition, float volume, bool loop,
        bool play, bool destroyAfter = false)
    {
        var source = MVK_AudioSource.NewAudioSource(audioMixer, GameObject, clip.Name, minDistance, maxDistance, volume, clip, loop, play, destroyAfter);
        source.Transform.LocalPosition = localPosition;
        return source;
    }

    private AudioClip? Pick(AudioClip?[] clips) => clips.Length == 0 ? null : clips[random.Range(0, clips.Length)];

    private void Engine(MVK_CarController car)
    {
        var engine = car.Engine;
        if (!MVK_Live.Is(engine)) return;

        if (engineStart?.audioClips is { } startClip)
        {
            engineStart.audioSource ??= Make(startClip, engineStart.minDistance, engineStart.maxDistance, engineStart.localPosition, engineStart.maxVolume, false, false);
            if (!engineStart.audioSource.IsPlaying && engine!.engineStarting) engineStart.audioSource.Play();
        }

        var layers = engineSounds;
        for (var i = 0; layers is not null && i < layers.Length; i++)
        {
            var layer = layers[i];
            if (layer is null) continue;
            if (layer.audioSourceOn is null && layer.audioClipOn is not null)
                layer.audioSourceOn = Make(layer.audioClipOn, layer.minDistance, layer.maxDistance, layer.localPosition, 0f, true, false);
            if (layer.audioSourceOn is { IsPlaying: false } on) on.Play();
            if (layer.audioSourceOff is null && layer.audioClipOff is not null)
                layer.audioSourceOff = Make(layer.audioClipOff, layer.minDistance, layer.maxDistance, layer.localPosition, 0f, true, false);
            if (layer.audioSourceOff is { IsPlaying: false } off) off.Play();
            if (layer.audioSourceOn is null || layer.audioSourceOff is null) continue;

            float pitch = MVK_AudioMath.EnginePitch(car.engineRPM, car.maxEngineRPM, layer.minPitch, layer.maxPitch);
            float v = MVK_AudioMath.BandVolume(car.engineRPM, layer.minRPM, layer.maxRPM, layer.minVolume, layer.maxVolume);
            layer.audioSourceOn.Pitch = layer.audioSourceOff.Pitch = pitch;
            layer.audioSourceOn.Volume = v * car.fuelInput_V;
            layer.audioSourceOff.Volume = v * (1f - car.fuelInput_V);
        }

        if (turboSound?.audioClips is { } turboClip)
        {
            if (turboSound.audioSource is null)
                turboSound.audioSource = Make(turboClip, turboSound.minDistance, turboSound.maxDistance, turboSound.localPosition, 0f, true, true);
            else
                turboSound.audioSource.Volume = turboSound.maxVolume *
                    Math.Clamp(engine!.maxTurboChargePsi > 0f ? engine.turboChargePsi / engine.maxTurboChargePsi : 0f, 0f, 1f);
        }

        if (blowSound is { audioClips.Length: > 0 } blow)
        {
            if (blow.audioSource is null)
            {
                if (blow.audioClips[0] is { } first)
                    blow.audioSource = Make(first, blow.minDistance, blow.maxDistance, blow.localPosition, blow.maxVolume, false, false);
            }
            else if (engine!.turboBlowOut && !blow.audioSource.IsPlaying && Pick(blow.audioClips) is { } clip)
            {
                blow.audioSource.Clip = clip;
                blow.audioSource.Play();
            }
        }
    }

    private void Gearbox(MVK_CarController car)
    {
        if (!MVK_Live.Is(car.Gearbox)) return;
        if (gearboxSound is { audioClips.Length: > 0 } gears)
        {
            // Shifts come often while driving: one reused source plays them as one-shots instead of a new object each.
            gearShiftSource ??= OneShotSource(gears, "Gear Shifts");
            if (car.currentGear != lastGear && Pick(gears.audioClips) is { } clip)
            {
                gearShiftSource.Volume = gears.maxVolume;
                gearShiftSource.PlayOneShot(clip);
            }
            lastGear = car.currentGear;
        }

        if (reverseSound?.audioClips is { } reverseClip)
        {
            if (reverseSound.audioSource is null)
                reverseSound.audioSource = Make(reverseClip, reverseSound.minDistance, reverseSound.maxDistance, reverseSound.localPosition, 0f, true, true);
            else
            {
                float t = MVK_AudioMath.ReverseShare(car.speed);
                reverseSound.audioSource.Volume = reverseSound.maxVolume * t;
                reverseSound.audioSource.Pitch = reverseSound.minPitch + (reverseSound.maxPitch - reverseSound.minPitch) * t;
            }
        }
    }

    private void Wheel(MVK_CarController car)
    {
        var wheels = car.AllWheelColliders;
        if (wheels is null || wheels.Length == 0) return;

        if (brakeSound?.audioClips is { Length: > 0f } brakeClip)
        {
            brakeSound.audioSource ??= Make(brakeClip, brakeSound.minDistance, brakeSound.maxDistance, brakeSound.localPosition, 0f, true, true);
            var axle = car.FrontAxle;
            if (MVK_Live.Is(axle) && axle!.leftWheelCollider?.WheelCollider is { } left && axle.rightWheelCollider?.WheelCollider is { } right)
                brakeSound.audioSource.Volume = MVK_AudioMath.BrakeVolume(left.BrakeTorque, right.BrakeTorque, axle.maxBrakeTorque,
                    left.Rpm, right.Rpm, brakeSound.maxVolume);
        }

        if (wheelFlatSound?.audioClips is { } flatClip)
        {
            bool anyDeflated = false;
            for (var i = 0; i < wheels.Length; i++) anyDeflated |= wheels[i] is { deflated: true };
            var source = wheelFlatSound.audioSource;
            if (anyDeflated)
            {
                if (source is null)
                {
                    wheelFlatSound.audioSource = Make(flatClip, 1f, 15f, wheelFlatSound.localPosition, 0f, true, false);
                    return;
                }
                source.Volume = MVK_AudioMath.FlatVolume(car.tractionWheelRPM2EngineRPM, car.IsGrounded);
                if (!source.IsPlaying) source.Play();
            }
            else if (source is { IsPlaying: true }) source.Stop();
        }
    }

    private void Exhaust(MVK_CarController car)
    {
        var addons = car.OtherAddonsManager;
        if (!MVK_Live.Is(addons)) return;
        var nos = addons!.Nos;
        if (MVK_Live.Is(nos) && nosSound?.audioClips is { } nosClip)
        {
            if (nosSound.audioSource is null)
                nosSound.audioSource = Make(nosClip, nosSound.minDistance, nosSound.maxDistance, nosSound.localPosition, 0f, true, true);
            else
                nosSound.audioSource.Volume = nos!.nosInUse ? nosSound.maxVolume : 0f;
        }
        ExhaustPops(addons.Exhausts);
    }

    // Only the first exhaust decides; its popping flag starts and stops one looping pop source.
    private void ExhaustPops(MVK_Exhausts? exhausts)
    {
        if (!MVK_Live.Is(exhausts) || exhaustFlameSound is not { audioClips.Length: > 0 } pops) return;
        // The holder's last list while its first pipe lives: collecting walks the whole car, every frame otherwise.
        var list = exhausts!._exhausts is { Length: > 0 } kept && MVK_Live.Is(kept[0]) ? kept : exhausts.Exhaust;
        if (list.Length == 0 || !MVK_Live.Is(list[0])) return;
        if (pops.audioSource is null)
        {
            if (Pick(pops.audioClips) is { } first)
                pops.audioSource = Make(first, pops.minDistance, pops.maxDistance, pops.localPosition, 0f, true, true);
            return;
        }
        var source = pops.audioSource;
        if (!source.IsPlaying && list[0].popping)
        {
            if (Pick(pops.audioClips) is { } clip) source.Clip = clip;
            source.Volume = pops.maxVolume;
            source.Play();
        }
        else if (source.IsPlaying && !list[0].popping) source.Stop();
    }

    private void Others(MVK_CarController car)
    {
        if (windSound?.audioClips is not { } windClip) return;
        if (windSound.audioSource is null)
            windSound.audioSource = Make(windClip, windSound.minDistance, windSound.maxDistance, windSound.localPosition, 0f, true, true);
        else
            windSound.audioSource.Volume = MVK_AudioMath.WindVolume(car.speed, windSound.maxVolume);
    }

    /// <summary>Plays a crash one-shot for the contact; see <see cref="PlayCrash"/>.</summary>
    public void OnCollision(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        PlayCrash(collision.Impulse, collision.GetContact(0).Point);
    }

    /// <summary>
    /// A crash one-shot at <paramref name="point"/> (world, m), full volume at an impulse of 20000 N·s. Nothing while the
    /// module is off, and nothing for a non-finite impulse or point.
    /// </summary>
    public void PlayCrash(Vector3 impulse, Vector3 point)
    {
        if (!IsActiveAndEnabled || crashSound is not { audioClips.Length: > 0 } crash) return;
        if (!float.IsFinite(impulse.X + impulse.Y + impulse.Z) || !float.IsFinite(point.X + point.Y + point.Z)) return;
        if (Pick(crash.audioClips) is not { } clip) return;
        // Contacts are frequent: one reused source per car plays every crash, scaled by its impulse.
        var source = crash.audioSource is { IsAlive: true } made ? made : crash.audioSource = OneShotSource(crash, "Crashes");
        source.Volume = crash.maxVolume;
        source.Transform.Position = point;
        source.PlayOneShot(clip, crash.maxVolume > 0f ? MVK_AudioMath.CrashVolume(impulse.Length(), crash.maxVolume) / crash.maxVolume : 0f);
    }

    // A silent, non-looping source whose one-shot list is grown once here, so playing on it later allocates nothing.
    private AudioSource OneShotSource(ManyClips record, string name)
    {
        var source = MVK_AudioSource.NewAudioSource(audioMixer, GameObject, name, record.minDistance, record.maxDistance, record.maxVolume,
            null, false, false, false);
        source.Transform.LocalPosition = record.localPosition;
        if (record.audioClips.Length > 0 && record.audioClips[0] is { } primer)
        {
            for (var i = 0; i < 8; i++) source.PlayOneShot(primer);
            source.Stop();
        }
        return source;
    }

    public void DeflateWheel() => TyreOneShot(wheelDeflateSound);

    public void InflateWheel() => TyreOneShot(wheelInflateSound);

    private void TyreOneShot(OneClip? record)
    {
        if (!IsActiveAndEnabled || record?.audioClips is not { } clip) return;
        record.audioSource = Make(clip, 5f, 50f, record.localPosition, 1f, false, true, true);
    }

    /// <summary>Removes every engine layer's sources and the layers themselves, for good.</summary>
    public void DisableEngineSounds()
    {
        var layers = engineSounds;
        for (var i = 0; layers is not null && i < layers.Length; i++)
        {
            if (layers[i]?.audioSourceOn is { } on) EngineObject.Destroy(on.GameObject);
            if (layers[i]?.audioSourceOff is { } off) EngineObject.Destroy(off.GameObject);
        }
        engineSounds = Array.Empty<EngineSound?>();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Gathered now rather than once after start, so sources made since then are switched off as well.
        gather.Clear();
        GameObject.GetComponentsInChildren(gather, true);
        allAudioSources = gather.ToArray();
        var states = new bool[allAudioSources.Length];
        for (var i = 0; i < allAudioSources.Length; i++)
        {
            var go = allAudioSources[i].GameObject;
            states[i] = go.ActiveSelf;
            if (go != GameObject) go.SetActive(false);
        }
        audioStatesBeforeDisabling = states;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var states = audioStatesBeforeDisabling;
        if (allAudioSources.Length == 0 || states is null || states.Length != allAudioSources.Length) return;
        for (var i = 0; i < allAudioSources.Length; i++)
            if (MVK_Live.Is(allAudioSources[i])) allAudioSources[i].GameObject.SetActive(states[i]);
    }
}
