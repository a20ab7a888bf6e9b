using System.Numerics;
using Drift.Engine;
using Drift.Engine.Audio;

namespace Drift.Traffic;

/// <summary>
/// A traffic vehicle's engine and horn sounds. <see cref="CreateSources"/> runs when the vehicle wakes; the vehicle
/// writes its state fields and calls <see cref="Step"/> once per frame.
/// </summary>
public sealed class TVX_Sound
{
    /// <summary>Engine sound while the engine pulls.</summary>
    public AudioClip? engineSoundOn;
    /// <summary>Engine sound while it coasts.</summary>
    public AudioClip? engineSoundOff;
    /// <summary>Horn.</summary>
    public AudioClip? horn;
    /// <summary>Source of <see cref="engineSoundOn"/>; none without the clip.</summary>
    public AudioSource? engineSoundOnSource;
    /// <summary>Source of <see cref="engineSoundOff"/>; none without the clip.</summary>
    public AudioSource? engineSoundOffSource;
    /// <summary>Source of <see cref="horn"/>; none without the clip.</summary>
    public AudioSource? hornSource;

    /// <summary>Full-volume distance of the sources, m; default 5.</summary>
    public float minAudioRadius = 5f;
    /// <summary>Silent distance of the sources, m; default 50.</summary>
    public float maxAudioRadius = 50f;
    /// <summary>Engine volume at the quiet end; default 0.1.</summary>
    public float minAudioVolume = 0.1f;
    /// <summary>Engine volume at the loud end; default 0.5.</summary>
    public float maxAudioVolume = 0.5f;
    /// <summary>Engine pitch at standstill of the engine; default 0.6.</summary>
    public float minAudioPitch = 0.6f;
    /// <summary>Engine pitch at the top engine speed; default 1.2.</summary>
    public float maxAudioPitch = 1.2f;

    /// <summary>Sources are driven; false (far from the camera) stops them.</summary>
    public bool sounding = true;
    /// <summary>Seconds spent behind a crawling vehicle; the horn sounds beyond 10.</summary>
    public float waitForHorn;

    /// <summary>Seconds behind a crawling vehicle after which the horn sounds.</summary>
    public const float HornPatience = 10f;

    /// <summary>Makes a source for each clip that is set: the engine sources silent, looping and playing, the horn waiting.</summary>
    public void CreateSources(GameObject owner)
    {
        if (engineSoundOn is not null)
            engineSoundOnSource = TVX.NewAudioSource(owner, Vector3.Zero, engineSoundOn.Name, minAudioRadius, maxAudioRadius, 0f, engineSoundOn, true, true);
        if (engineSoundOff is not null)
            engineSoundOffSource = TVX.NewAudioSource(owner, Vector3.Zero, engineSoundOff.Name, minAudioRadius, maxAudioRadius, 0f, engineSoundOff, true, true);
        if (horn is not null)
            hornSource = TVX.NewAudioSource(owner, Vector3.Zero, horn.Name, minAudioRadius, maxAudioRadius, 0.5f, horn, false, false);
    }

    /// <summary>Silences the engine sources (volume and pitch 0), as a vehicle reset does.</summary>
    public void Silence()
    {
        waitForHorn = 0f;
        if (engineSoundOnSource is not null) { engineSoundOnSource.Volume = 0f; engineSoundOnSource.Pitch = 0f; }
        if (engineSoundOffSource is not null) { engineSoundOffSource.Volume = 0f; engineSoundOffSource.Pitch = 0f; }
    }

    /// <summary>
    /// One frame: engine volume by throttle and pitch by engine speed, and the horn after
    /// <see cref="HornPatience"/> seconds with <paramref name="behindCrawlingVehicle"/> (a traffic vehicle ahead, below
    /// 10 km/h and not stopped for a reason).
    /// </summary>
    public void Step(float frameTime, bool engineRunning, float throttleInput, float currentEngineRPM, float maxEngineRPM,
        bool behindCrawlingVehicle)
    {
        if (!sounding)
        {
            StopIfPlaying(engineSoundOnSource);
            StopIfPlaying(engineSoundOffSource);
            StopIfPlaying(hornSource);
            return;
        }

        float throttle = Math.Clamp(throttleInput, 0f, 1f);
        float pitch = minAudioPitch + (maxAudioPitch - minAudioPitch) * Math.Clamp(maxEngineRPM > 0f ? currentEngineRPM / maxEngineRPM : 0f, 0f, 1f);
        Drive(engineSoundOnSource, engineRunning, minAudioVolume + (maxAudioVolume - minAudioVolume) * throttle, pitch);
        Drive(engineSoundOffSource, engineRunning, maxAudioVolume - (maxAudioVolume - minAudioVolume) * throttle, pitch);

        waitForHorn = behindCrawlingVehicle ? waitForHorn + frameTime : 0f;
        if (hornSource is not null && waitForHorn > HornPatience && !hornSource.IsPlaying)
        {
            waitForHorn = 0f;
            hornSource.Play();
        }
    }

    /// <summary>Removes the engine sources' objects; the horn stays.</summary>
    public void DestroyAllAudioSources()
    {
        if (engineSoundOnSource is not null) EngineObject.Destroy(engineSoundOnSource.GameObject);
        if (engineSoundOffSource is not null) EngineObject.Destroy(engineSoundOffSource.GameObject);
        engineSoundOnSource = null;
        engineSoundOffSource = null;
    }

    /// <summary>Same as <see cref="DestroyAllAudioSources"/>.</summary>
    public void DisableAllAudioSources() => DestroyAllAudioSources();

    private static void Drive(AudioSource? source, bool engineRunning, float volume, float pitch)
    {
        if (source is null || !source.IsAlive) return;
        source.Volume = engineRunning ? volume : 0f;
        source.Pitch = engineRunning ? pitch : 0f;
        if (source.GameObject.ActiveInHierarchy && !source.IsPlaying) source.Play();
    }

    private static void StopIfPlaying(AudioSource? source)
    {
        if (source is not null && source.IsAlive && source.IsPlaying) source.Stop();
    }
}
