using Drift.Engine.Rendering;

namespace Drift.Vehicle;

public sealed partial class MVK_SceneManager
{
    /// <summary>The scene's main camera, refreshed every frame.</summary>
    public Camera? activeMainCamera;

    partial void RefreshMainCamera()
    {
        var main = Camera.Main;
        if (main is not null) activeMainCamera = main;
    }
}
