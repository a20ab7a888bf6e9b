using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// The game kit's factory of configured sound objects, each kept under the holder's child "All Audio Sources"
/// (made on first need), at the holder's pose. Both distances 0 give a non-positional sound. The kit makes its
/// sounds exactly as the vehicle package does, so it hands the work to <see cref="MVK_AudioSource"/>.
/// </summary>
public static class KX_CreateAudioSource
{
    public const string HolderName = MVK_AudioSource.HolderName;

    public static AudioSource NewAudioSource(GameObject go, string audioName, float minDistance, float maxDistance, float volume,
        AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished) =>
        MVK_AudioSource.NewAudioSource(go, audioName, minDistance, maxDistance, volume, audioClip, loop, playNow, destroyAfterFinished);

    public static AudioSource NewAudioSource(AudioMixerGroup? audioMixer, GameObject go, string audioName, float minDistance,
        float maxDistance, float volume, AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished) =>
        MVK_AudioSource.NewAudioSource(audioMixer, go, audioName, minDistance, maxDistance, volume, audioClip, loop, playNow, destroyAfterFinished);

    public static void NewHighPassFilter(AudioSource? source, float freq, int level) => MVK_AudioSource.NewHighPassFilter(source, freq, level);

    public static void NewLowPassFilter(AudioSource? source, float freq) => MVK_AudioSource.NewLowPassFilter(source, freq);
}
