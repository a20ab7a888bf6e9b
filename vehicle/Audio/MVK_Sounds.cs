/*
 * Turns a sound name into a mono clip for the rest of the vehicle audio, such as the rig that
 * fills a car's sound module. Get answers from the cache or passes the name to Make, whose switch
 * picks a builder and its numbers. The builders here work on one sample buffer in place: generate,
 * filter, shape or mix, and normalise last, so that the earlier steps don't decide the final
 * level. The noise seeds are fixed numbers, which gives each sound its own noise pattern.
 */
using Drift.Engine;
using Drift.Engine.Audio;

namespace Drift.Vehicle;

/// <summary>
/// The vehicle sounds, synthesised in code on first use and cached per engine context: four engine bands (on and
/// off throttle), start, gear shift, crash, reverse whine, wind, brake squeal, nitrous, turbo whistle, blow-off,
/// exhaust pops and the tyre deflate, inflate and flat sounds.
/// </summary>
public static class MVK_Sounds
{
    /// <summary>
    /// These names serve as cache key, switch case in Make and clip name at once, so they must stay
    /// constants and differ from one another.
    /// </summary>
    public const string EngineIdleOn = "Engine Idle On", EngineIdleOff = "Engine Idle Off";
    public const string EngineLowOn = "Engine Low On", EngineLowOff = "Engine Low Off";
    public const string EngineMedOn = "Engine Med On", EngineMedOff = "Engine Med Off";
    public const string EngineHighOn = "Engine High On", EngineHighOff = "Engine High Off";
    public const string EngineStart = "Engine Start", Gear = "Gear Shift", Crash1 = "Car Crash 1", Crash2 = "Car Crash 2";
    public const string Reverse = "Reverse Whine", Wind = "Wind", Brake = "Brake Squeal", Nos = "Nitrous";
    public const string Turbo = "Turbo Whistle", BlowOff = "Turbo Blow Off", Pop = "Exhaust Pop";
    public const string Deflate = "Tyre Deflate", Inflate = "Tyre Inflate", Flat = "Flat Tyre";

    /// <summary>
    /// Passed both to the synthesis calls and to AudioClip.Create; if the two differed, a clip
    /// would play at the wrong pitch and length.
    /// </summary>
    private const int Rate = Synth.DefaultRate;
    /// <summary>
    /// Ordinal comparison matches the switch in Make, so a name in different case is unknown to
    /// both.
    /// </summary>
    private static readonly ContextLocal<Dictionary<string, AudioClip>> cache = new(static () => new(StringComparer.Ordinal));

    /// <summary>The clip named <paramref name="name"/>; none for an empty or unknown name.</summary>
    public static AudioClip? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var clips = cache.Value;
        if (clips.TryGetValue(name, out var clip)) return clip;
        clip = Make(name);
        // An unknown name is not stored, so asking again runs the switch again and returns null.
        if (clip is not null) clips[name] = clip;
        return clip;
    }

    private static AudioClip? Make(string name) => name switch
    {
        EngineIdleOn => EngineBand(name, 32f, 1f),
        EngineIdleOff => EngineBand(name, 32f, 0.6f),
        EngineLowOn => EngineBand(name, 45f, 1f),
        EngineLowOff => EngineBand(name, 45f, 0.6f),
        EngineMedOn => EngineBand(name, 62f, 1f),
        EngineMedOff => EngineBand(name, 62f, 0.6f),
        EngineHighOn => EngineBand(name, 80f, 1f),
        EngineHighOff => EngineBand(name, 80f, 0.6f),
        EngineStart => Starter(name),
        Gear => Burst(name, 0.12f, 3000f, 400f, 21),
        Crash1 => Synth.CrashClip(name, 0.8f, 5),
        Crash2 => Synth.CrashClip(name, 0.6f, 11),
        Reverse => Tone(name, 900f, 0.4f),
        Wind => Synth.WindClip(name),
        Brake => Tone(name, 2400f, 0.5f),
        Nos => Hiss(name, 2500f, 31),
        Turbo => Tone(name, 3200f, 0.35f),
        BlowOff => Burst(name, 0.45f, 5000f, 1200f, 41),
        Pop => Burst(name, 0.09f, 1500f, 80f, 51),
        Deflate => Burst(name, 1.2f, 6000f, 1500f, 61),
        Inflate => Burst(name, 0.8f, 4000f, 800f, 71),
        Flat => Rumble(name),
        _ => null,
    };

    // Off-throttle bands are the same firing tone, softer and duller (no combustion bite).
    private static AudioClip EngineBand(string name, float firing, float bite)
    {
        var data = Synth.EngineLoop(firing, 1f, Rate, (int)firing);
        // The cutoff follows the firing tone: 32 gives 192 Hz, 80 gives 480 Hz. On-throttle bands
        // have bite 1 and skip this.
        if (bite < 1f) Synth.LowPass(data, Rate, firing * 6f);
        // Bite also sets the level: 0.9 on throttle, 0.54 off.
        Synth.Normalize(data, 0.9f * bite);
        return AudioClip.Create(name, data, 1, Rate);
    }

    private static AudioClip Starter(string name)
    {
        var crank = Synth.Square(14f, 0.9f, Rate, 0.5f);
        var motor = Synth.Saw(180f, 0.9f, Rate, 0.3f);
        var data = Synth.Mix(crank, motor);
        Synth.LowPass(data, Rate, 900f);
        Synth.Envelope(data, Rate, 0.02f, 0.3f, 0.7f, 0.2f);
        Synth.Normalize(data, 0.8f);
        return AudioClip.Create(name, data, 1, Rate);
    }

    private static AudioClip Tone(string name, float frequency, float noise)
    {
        var tone = Synth.HarmonicLoop(frequency, new[] { 1f, 0.3f, 0.1f }, 1f, Rate);
        // The noise is 0.05 s longer than the 1 s tone, the same span MakeLoopable gets for the
        // join.
        var hiss = Synth.MakeLoopable(Synth.Noise(1.05f, Rate, noise, (int)frequency), Rate, 0.05f);
        Synth.HighPass(hiss, Rate, frequency * 0.5f);
        // Bounded by both lengths, since the buffers may differ by some samples.
        for (var i = 0; i < tone.Length && i < hiss.Length; i++) tone[i] += hiss[i];
        Synth.Normalize(tone, 0.7f);
        return AudioClip.Create(name, tone, 1, Rate);
    }

    private static AudioClip Hiss(string name, float cutoff, int seed)
    {
        var data = Synth.MakeLoopable(Synth.Noise(1.05f, Rate, 1f, seed), Rate, 0.05f);
        Synth.HighPass(data, Rate, cutoff);
        Synth.Normalize(data, 0.6f);
        return AudioClip.Create(name, data, 1, Rate);
    }

    private static AudioClip Burst(string name, float seconds, float lowPass, float highPass, int seed)
    {
        var data = Synth.Noise(seconds, Rate, 1f, seed);
        Synth.LowPass(data, Rate, lowPass);
        Synth.HighPass(data, Rate, highPass);
        // Times scale with the clip: a 0.12 s gear shift gets 0.006, 0.036 and 0.06 s.
        Synth.Envelope(data, Rate, seconds * 0.05f, seconds * 0.3f, 0.4f, seconds * 0.5f);
        Synth.Normalize(data, 0.8f);
        return AudioClip.Create(name, data, 1, Rate);
    }

    private static AudioClip Rumble(string name)
    {
        var thud = Synth.HarmonicLoop(9f, new[] { 1f, 0.5f }, 1f, Rate);
        var body = Synth.MakeLoopable(Synth.Noise(1.05f, Rate, 0.6f, 81), Rate, 0.05f);
        Synth.LowPass(body, Rate, 250f);
        // The slow thud becomes a gain on the noise: a sample of -1 gives 0.2, +1 gives 1, so the
        // rumble pulses without falling silent. Each thud value is read before being overwritten.
        for (var i = 0; i < thud.Length && i < body.Length; i++) thud[i] = body[i] * (0.6f + 0.4f * thud[i]);
        Synth.Normalize(thud, 0.8f);
        return AudioClip.Create(name, thud, 1, Rate);
    }
}
