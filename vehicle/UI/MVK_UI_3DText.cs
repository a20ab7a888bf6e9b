using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>A label in the world that always faces the main camera.</summary>
public class MVK_UI_3DText : MVK_UIComponent
{
    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera is not null) Transform.Rotation = camera.Transform.Rotation;
    }
}
