using Drift.Engine;

namespace Drift.Game;

/// <summary>Marks the main menu's canvas, so it can be found by type.</summary>
public sealed class KX_MainMenuCanvas : Behaviour
{
}
