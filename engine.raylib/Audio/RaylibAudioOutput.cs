using Drift.Engine.Audio;
using Drift.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Drift.Engine.Raylib.Audio;

/// <summary>
/// Plays the engine's mix on the sound device through one stereo float stream, refilled from the main thread each
/// frame. Without a device <see cref="Open"/> reports false and nothing is played; the sources keep their state either way.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int SampleRate = 44100;
    private const int BufferFrames = 2048;

    private readonly AudioMixer mixer = new(SampleRate, BufferFrames);
    private AudioStream stream;
    private bool deviceOpen;

    public bool IsAvailable => deviceOpen;

    /// <summary>Opens the device and the stream; false (with a warning) when there is no sound device.</summary>
    public bool Open()
    {
        if (deviceOpen) return true;
        // The device's own diagnostics (the library's and the sound system's) stay off the console: the outcome is
        // reported below in one line.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        NativeErrorOutput.Muted(RL.InitAudioDevice);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warning("No sound device: audio plays silently.");
            return false;
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = RL.LoadAudioStream(SampleRate, 32, 2);
        if (!RL.IsAudioStreamValid(stream))
        {
            Log.Warning("The audio stream could not be made: audio plays silently.");
            RL.CloseAudioDevice();
            return false;
        }
        RL.PlayAudioStream(stream);
        deviceOpen = true;
        return true;
    }

    public void Update(AudioSystem system, float realDeltaTime)
    {
        if (!deviceOpen) return;
        // Refill every buffer the device has finished (at most a few per frame after a stall).
        for (var guard = 0; guard < 4 && RL.IsAudioStreamProcessed(stream); guard++)
        {
            var buffer = mixer.MixNext(system);
            fixed (float* p = buffer) RL.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Stop() => mixer.Clear();

    public void Dispose()
    {
        if (!deviceOpen) return;
        deviceOpen = false;
        RL.UnloadAudioStream(stream);
        RL.CloseAudioDevice();
    }
}
