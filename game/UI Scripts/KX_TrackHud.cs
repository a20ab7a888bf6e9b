/*
 * Implements the partial AddHud hook by building the race HUD.
 */
namespace Drift.Game;

internal static partial class KX_TrackHud
{
    static partial void AddHud() => KX_RaceHud.Build();
}
