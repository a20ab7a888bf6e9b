using Drift.Engine;
using Drift.Engine.Rendering;

namespace Drift.Game;

/// <summary>The showroom's look: the engine's sky without fog, put back as found when the menu goes.</summary>
public sealed class KX_ShowroomLook : Behaviour
{
    private bool saved, skyBefore, fogBefore;

    protected override void OnEnable()
    {
        skyBefore = RenderSettings.Sky;
        fogBefore = RenderSettings.Fog;
        saved = true;
        RenderSettings.Sky = true;
        RenderSettings.Fog = false;
    }

    protected override void OnDisable()
    {
        if (!saved) return;
        saved = false;
        RenderSettings.Sky = skyBefore;
        RenderSettings.Fog = fogBefore;
    }
}
