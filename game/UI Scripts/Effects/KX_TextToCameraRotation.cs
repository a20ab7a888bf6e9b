using Drift.Engine;
using Drift.Engine.Rendering;

namespace Drift.Game;

/// <summary>Keeps this object turned like the main camera, so 3D text always faces the viewer.</summary>
public sealed class KX_TextToCameraRotation : Behaviour
{
    protected override void Update()
    {
        var main = Camera.Main;
        if (main is not null) Transform.Rotation = main.Transform.Rotation;
    }
}
