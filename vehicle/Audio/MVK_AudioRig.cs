using Drift.Engine;
using Drift.Engine.Audio;

namespace Drift.Vehicle;

/// <summary>Gives a car's sound module its standard set-up: four engine bands and every other layer with the built-in clips.</summary>
public static class MVK_AudioRig
{
    /// <summary>The standard engine bands: (minimum rpm, maximum rpm, peak volume, on clip, off clip).</summary>
    public static readonly (float MinRPM, float MaxRPM, float MaxVolume, string On, string Off)[] Bands =
    {
        (0f, 3000f, 0.55f, MVK_Sounds.EngineLowOn, MVK_Sounds.EngineLowOff),
        (2000f, 6000f, 0.65f, MVK_Sounds.EngineMedOn, MVK_Sounds.EngineMedOff),
        (6000f, 8000f, 0.75f, MVK_Sounds.EngineHighOn, MVK_Sounds.EngineHighOff),
        (0f, 800f, 0.75f, MVK_Sounds.EngineIdleOn, MVK_Sounds.EngineIdleOff),
    };

    /// <summary>Sets up the sound module under <paramref name="root"/>, if it has one.</summary>
    public static void AddSounds(GameObject root)
    {
        if (root.GetComponentInChildren<MVK_Audio>(true) is not { } audio) return;
        audio.engineSounds = new MVK_Audio.EngineSound?[Bands.Length];
        for (var i = 0; i < Bands.Length; i++)
        {
            var band = Bands[i];
            audio.engineSounds[i] = new MVK_Audio.EngineSound
            {
                minDistance = 10f, maxDistance = 200f, minPitch = 0.85f, maxPitch = 1.65f,
                minRPM = band.MinRPM, maxRPM = band.MaxRPM, maxVolume = band.MaxVolume,
                audioClipOn = MVK_Sounds.Get(band.On), audioClipOff = MVK_Sounds.Get(band.Off),
            };
        }
        audio.engineStart = new() { audioClips = MVK_Sounds.Get(MVK_Sounds.EngineStart) };
        audio.gearboxSound = new() { audioClips = Clips(MVK_Sounds.Gear) };
        audio.crashSound = new() { audioClips = Clips(MVK_Sounds.Crash1, MVK_Sounds.Crash2) };
        audio.reverseSound = new() { audioClips = MVK_Sounds.Get(MVK_Sounds.Reverse) };
        audio.windSound = new() { audioClips = MVK_Sounds.Get(MVK_Sounds.Wind) };
        audio.brakeSound = new() { audioClips = MVK_Sounds.Get(MVK_Sounds.Brake) };
        audio.nosSound = new() { audioClips = MVK_Sounds.Get(MVK_Sounds.Nos) };
        // Only a turbocharged engine whistles and blows off; the others carry no turbo sources at all.
        bool turbo = root.GetComponentInChildren<MVK_Engine>(true) is { turboCharged: true };
        audio.turboSound = new() { audioClips = turbo ? MVK_Sounds.Get(MVK_Sounds.Turbo) : null };
        audio.exhaustFlameSound = new() { audioClips = Clips(MVK_Sounds.Pop) };
        audio.blowSound = new() { audioClips = turbo ? Clips(MVK_Sounds.BlowOff) : Array.Empty<AudioClip?>() };
        audio.wheelDeflateSound = new() { audioClips = MVK_Sounds.Get(MVK_Sounds.Deflate) };
        audio.wheelInflateSound = new() { audioClips = MVK_Sounds.Get(MVK_Sounds.Inflate) };
        audio.wheelFlatSound = new() { audioClips = MVK_Sounds.Get(MVK_Sounds.Flat) };
    }

    private static AudioClip?[] Clips(params string[] names)
    {
        var clips = new AudioClip?[names.Length];
        for (var i = 0; i < names.Length; i++) clips[i] = MVK_Sounds.Get(names[i]);
        return clips;
    }
}
