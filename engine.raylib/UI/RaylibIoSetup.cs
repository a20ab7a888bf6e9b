using Drift.Engine.Audio;
using Drift.Engine.Input;
using Drift.Engine.Raylib.Audio;
using Drift.Engine.Raylib.Input;

namespace Drift.Engine.Raylib.UI;

/// <summary>
/// Wires input, audio and the UI overlay into a window host: the input system polls the window each frame, audio
/// plays on the sound device when one opens (after the first frame), the canvases draw over the scene. Call once before <see cref="RaylibHost.Run"/>.
/// </summary>
public static class RaylibIoSetup
{
    public static void Install(RaylibHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var backend = new RaylibInputBackend();
        var audio = new RaylibAudioOutput();
        var overlay = new RaylibUiOverlay();
        host.AddSystem(new InputSystem());
        host.AddOverlay(overlay);
        host.WindowOpened += _ => Engine.Input.Input.Backend = backend;
        // The sound device opens once the first frame is on screen: finding (or failing to find) one takes a while,
        // and the first frame plays nothing. Sources keep their state until then.
        host.FirstFrameShown += _ =>
        {
            if (audio.Open()) AudioSystem.Output = audio;
        };
        host.WindowClosing += _ =>
        {
            AudioSystem.Output = null;
            audio.Dispose();
            overlay.Dispose();
            Engine.Input.Input.Backend = NullInputBackend.Instance;
        };
    }
}
