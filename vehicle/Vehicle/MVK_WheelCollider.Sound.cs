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

    void CreateSkidSound()
    {
        skidSoundPlaying = false;
        skidSoundVolume = 0f;
        skidSoundPitch = 1f;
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

        bumpForce = wheelHit.Force - oldForce;
        oldForce = wheelHit.Force;
    }
}
