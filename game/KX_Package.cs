using Drift.Engine;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// What the game kit adds to the engine before any scene is built: the vehicle package it drives and its own layer.
/// Call <see cref="Register"/> once at start-up; calling it again changes nothing.
/// </summary>
public static class KX_Package
{
    public static void Register()
    {
        MVK_Package.Register();
        Layers.Register(12, KX_PlayerManager.DriftAssisterLayer);
    }
}
