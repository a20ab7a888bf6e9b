using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Game;

/// <summary>
/// The look every track shares: the engine's sky and a light distance fog, with post-processing from the volume the
/// track builder puts on the same object. Applied while enabled; the settings it found are put back when it is disabled, so a scene loaded after
/// the track keeps its own look.
/// </summary>
public sealed class KX_TrackLook : Behaviour
{
    /// <summary>Colour of the sun the track builder makes, a warm white (as in the engine's test scene).</summary>
    public static readonly Color SunColor = new(1f, 0.95f, 0.85f);

    /// <summary>Fog density per metre, default 0.0035 (half the contrast gone at about 240 m).</summary>
    public float fogDensity = 0.0035f;

    private bool saved, fogBefore, skyBefore;
    private float densityBefore;

    protected override void OnEnable()
    {
        fogBefore = RenderSettings.Fog;
        densityBefore = RenderSettings.FogDensity;
        skyBefore = RenderSettings.Sky;
        saved = true;
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = fogDensity;
        RenderSettings.Sky = true;
    }

    protected override void OnDisable()
    {
        if (!saved) return;
        saved = false;
        RenderSettings.Fog = fogBefore;
        RenderSettings.FogDensity = densityBefore;
        RenderSettings.Sky = skyBefore;
    }
}
