namespace Drift.Engine.Raylib;

/// <summary>
/// Something drawn in 2D over the 3D picture every frame (the UI canvas, debug panels). The host calls overlays in
/// ascending <see cref="Order"/> after the scene pass, inside the same frame.
/// </summary>
public interface IRaylibOverlay
{
    int Order { get; }

    void Draw();
}
