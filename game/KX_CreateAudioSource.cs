using Drift.Engine;
using Drift.Engine.Audio;

namespace Drift.Game;

/// <summary>
/// The game kit's factory of configured sound objects, each kept under the holder's child "All Audio Sources"
/// (made on first need), at the holder's pose. Both distances 0 give a non-positional sound.
/// </summary>
public static class KX_CreateAudioSource
{
    public const string HolderName = "All Audio Sources";

    public static AudioSource NewAudioSource(GameObject go, string audioName, float minDistance, float maxDistance, float volume,
        AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished) =>
        NewAudioSource(null, go, audioName, minDistance, maxDistance, volume, audioClip, loop, playNow, destroyAfterFinished);

    public static AudioSource NewAudioSource(AudioMixerGroup? audioMixer, GameObject go, string audioName, float minDistance,
        float maxDistance, float volume, AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var holder = go.Transform.Find(HolderName);
        if (holder is null)
        {
            var made = new GameObject(HolderName);
            made.Transform.SetParent(go.Transform, false);
            holder = made.Transform;
        }

        var sound = new GameObject(audioName);
        sound.Transform.SetParent(holder, false);
        sound.Transform.SetPositionAndRotation(go.Transform.Position, go.Transform.Rotation);

        var source = sound.AddComponent<AudioSource>();
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        source.Volume = volume;
        source.Clip = audioClip;
        source.Loop = loop;
        source.DopplerLevel = 0.5f;
        source.SpatialBlend = minDistance == 0f && maxDistance == 0f ? 0f : 1f;
        if (audioMixer is not null) source.OutputAudioMixerGroup = audioMixer;

        source.PlayOnAwake = playNow;
        if (playNow) source.Play();

        if (destroyAfterFinished)
        {
            if (audioClip is not null) EngineObject.Destroy(sound, audioClip.Length);
            else EngineObject.Destroy(sound);
        }
        return source;
    }

    public static void NewHighPassFilter(AudioSource? source, float freq, int level)
    {
        if (source is null) return;
        var filter = source.GameObject.AddComponent<AudioHighPassFilter>();
        filter.CutoffFrequency = freq;
        filter.HighpassResonanceQ = level;
    }

    public static void NewLowPassFilter(AudioSource? source, float freq)
    {
        if (source is null) return;
        source.GameObject.AddComponent<AudioLowPassFilter>().CutoffFrequency = freq;
    }
}
