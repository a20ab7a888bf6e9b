using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Rendering;

namespace Drift.Game;

/// <summary>The slide sound, on the main camera's object; silent without a clip or a main camera.</summary>
public sealed partial class KX_ButtonSlideAnimation
{
    /// <summary>The current slide sound, or none.</summary>
    public AudioSource? slidingAudioSource;

    partial void EnsureSlideSound()
    {
        if (slidingAudioSource.IsAlive()) return;
        var clip = KX_Sounds.Get(KX_Settings.OrDefaults.labelSlideAudioClip);
        var holder = Camera.Main?.GameObject;
        if (clip is null || holder is null) return;
        slidingAudioSource = KX_CreateAudioSource.NewAudioSource(holder, clip.Name, 0f, 0f, 1f, clip, false, true, true);
    }

    partial void StopSlideSound()
    {
        if (slidingAudioSource.IsAlive() && slidingAudioSource!.IsPlaying) slidingAudioSource.Stop();
    }
}
