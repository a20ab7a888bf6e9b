using Drift.Engine;
using Drift.Engine.Audio;

namespace Drift.Vehicle;

public partial class MVK_WheelCollider
{
    /// <summary>Clip name of the current ground material's skid sound.</summary>
    public string? skidClip;
    /// <summary>The skid sound should be playing (the sound module plays <see cref="skidClip"/> while set).</summary>
    public bool skidSoundPlaying;
    /// <summary>Skid sound volume 0..1: the ground's volume × how far the slip passed its threshold.</summary>
    public float skidSoundVolume;
    /// <summary>Skid sound pitch: 1 at silence down to 0.8 at full volume.</summary>
    public float skidSoundPitch = 1f;
    /// <summary>Source of the skid sound: "Skid Sound AudioSource" under the car's sound holder, made at start.</summary>
    public AudioSource? skidAudioSource;

    void CreateSkidSound()
    {
        skidSoundPlaying = false;
        skidSoundVolume = 0f;
        skidSoundPitch = 1f;
        var car = CarController;
        if (skidAudioSource is null && car is not null)
            skidAudioSource = MVK_AudioSource.NewAudioSource(car.GameObject, "Skid Sound AudioSource", 5f, 50f, 0f, null, true, true, false);
    }

    // Puts the state of this step on the source: the ground's clip while skidding; silent sources stop.
    void ApplySkidSound()
    {
        var source = skidAudioSource;
        if (!MVK_Live.Is(source)) return;
        if (skidSoundPlaying)
        {
            var clip = MVK_SkidSoundClips.Get(skidClip);
            if (!ReferenceEquals(source!.Clip, clip)) source.Clip = clip;
            if (!source.IsPlaying && clip is not null) source.Play();
        }
        source!.Volume = skidSoundVolume;
        source.Pitch = skidSoundPitch;
        if (!skidSoundPlaying && source.IsPlaying && source.Volume <= 0.05f) source.Stop();
    }

    void UpdateSkidSound(MVK_GroundMaterials.GroundMaterialFrictions g)
    {
        if (totalSlip > g.slip)
        {
            skidClip = g.groundSound;
            skidVolume = g.volume;
            skidSoundPlaying = skidClip is not null;
            var rigid = CarController?.Rigid;
            if (MVK_Live.Is(rigid) && rigid!.Velocity.Length() > 0.1f)
            {
                skidSoundVolume = skidVolume * Math.Clamp(totalSlip - g.slip, 0f, 1f);
                skidSoundPitch = 1f - 0.2f * Math.Clamp(skidSoundVolume, 0f, 1f);
            }
            else
            {
                skidSoundVolume = 0f;
                skidSoundPitch = 1f;
            }
        }
        else
        {
            skidSoundVolume = 0f;
            skidSoundPitch = 1f;
            skidSoundPlaying = false;
        }

        ApplySkidSound();
        bumpForce = wheelHit.Force - oldForce;
        oldForce = wheelHit.Force;
    }
}
