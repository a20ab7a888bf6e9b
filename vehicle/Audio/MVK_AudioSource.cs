using Drift.Engine;
using Drift.Engine.Audio;

namespace Drift.Vehicle;

/// <summary>
/// Makes configured sound objects for vehicle modules: each a new object named after the sound under the child
/// "All Audio Sources" of the owner (made on first need), at the owner's pose. Both distances 0 give a plain 2-D
/// sound, anything else a fully positional one. Sources obey the listener's pause and volume.
/// </summary>
public static class MVK_AudioSource
{
    public const string HolderName = "All Audio Sources";

    public static AudioSource NewAudioSource(AudioMixerGroup? audioMixer, GameObject go, string audioName, float minDistance,
        float maxDistance, float volume, AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var source = Create(go, audioName, minDistance, maxDistance, volume, audioClip, loop, playNow, destroyAfterFinished);
        if (audioMixer is not null) source.OutputAudioMixerGroup = audioMixer;
        return source;
    }

    public static AudioSource NewAudioSource(GameObject go, string audioName, float minDistance, float maxDistance, float volume,
        AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished) =>
        Create(go, audioName, minDistance, maxDistance, volume, audioClip, loop, playNow, destroyAfterFinished);

    /// <summary>Adds a high-pass filter (cutoff Hz, resonance Q) to the source's object; nothing without a source.</summary>
    public static void NewHighPassFilter(AudioSource? source, float freq, int level)
    {
        if (source is null) return;
        var filter = source.GameObject.AddComponent<AudioHighPassFilter>();
        filter.CutoffFrequency = freq;
        filter.HighpassResonanceQ = level;
    }

    /// <summary>Adds a low-pass filter (cutoff Hz) to the source's object; nothing without a source.</summary>
    public static void NewLowPassFilter(AudioSource? source, float freq)
    {
        if (source is null) return;
        source.GameObject.AddComponent<AudioLowPassFilter>().CutoffFrequency = freq;
    }

    /// <summary>The owner's direct child "All Audio Sources", made at the owner's origin when missing.</summary>
    public static Transform Holder(GameObject go)
    {
        var holder = go.Transform.Find(HolderName);
        if (holder is not null) return holder;
        var made = new GameObject(HolderName);
        made.Transform.SetParent(go.Transform, false);
        return made.Transform;
    }

    private static AudioSource Create(GameObject go, string audioName, float minDistance, float maxDistance, float volume,
        AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var sound = new GameObject(audioName);
        sound.Transform.SetParent(Holder(go), false);
        sound.Transform.SetPositionAndRotation(go.Transform.Position, go.Transform.Rotation);

        var source = sound.AddComponent<AudioSource>();
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        source.Volume = volume;
        source.Clip = audioClip;
        source.Loop = loop;
        source.DopplerLevel = 0.5f;
        source.IgnoreListenerPause = false;
        source.IgnoreListenerVolume = false;
        source.SpatialBlend = minDistance == 0f && maxDistance == 0f ? 0f : 1f;

        if (playNow)
        {
            source.PlayOnAwake = true;
            source.Play();
        }
        else
        {
            source.PlayOnAwake = false;
        }

        if (destroyAfterFinished)
        {
            if (audioClip is not null) EngineObject.Destroy(sound, audioClip.Length);
            else EngineObject.Destroy(sound);
        }
        return source;
    }
}
