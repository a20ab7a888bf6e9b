using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Rooms.Client;

namespace Drift.Game;

/// <summary>The online lobby's and room's rules, apart from the screen that shows them.</summary>
public static class KX_LobbyRules
{
    /// <summary>Player property holding the ready flag.</summary>
    public const string ReadyKey = "Ready";
    public const string SceneKey = "scene";
    public const string GameTypeKey = "gametype";
    public const string FreeRide = "FreeRide";
    public const string Time = "Time";

    /// <summary>Fewest characters of a room name.</summary>
    public const int MinRoomNameChars = 4;

    /// <summary>Most characters of a room name the lobby sends; the service cuts longer ones anyway.</summary>
    public const int MaxRoomNameChars = 24;

    /// <summary>The region choices, in the order the lobby offers them; "Auto" lets the service pick.</summary>
    public static readonly string[] RegionOptions = ["eu", "us", "asia", "Auto"];

    /// <summary>The fixed region stored for choice <paramref name="option"/> (empty for "Auto").</summary>
    public static string RegionOf(int option) =>
        option >= 0 && option < RegionOptions.Length - 1 ? RegionOptions[option] : string.Empty;

    /// <summary>The option that shows a stored fixed region; -1 for a region the lobby does not offer.</summary>
    public static int OptionOf(string? region) => string.IsNullOrEmpty(region) ? RegionOptions.Length - 1 : Array.IndexOf(RegionOptions, region, 0, RegionOptions.Length - 1);

    /// <summary>"FreeRide" for game type 0, "Time" for 1, empty otherwise.</summary>
    public static string GameTypeName(int gameType) => gameType switch { 0 => FreeRide, 1 => Time, _ => string.Empty };

    /// <summary>Game type of a room's "gametype" text; -1 for any other text.</summary>
    public static int GameTypeOf(string? name) => name switch { FreeRide => 0, Time => 1, _ => -1 };

    /// <summary>A room's "gametype" text as the menu names game types ("FREE RIDE", "TIME"); "-" for any other text.</summary>
    public static string GameTypeText(string? name) => GameTypeOf(name) switch { 0 => "FREE RIDE", 1 => "TIME", _ => "-" };

    /// <summary>A room's "scene" text as the menu names tracks (upper case) when it names a scene of the build; else "-",
    /// so a room's row never shows text its creator made up.</summary>
    public static string TrackText(string? name)
    {
        for (int i = 1; name is { Length: > 0 } && i < SceneManager.SceneCountInBuildSettings; i++)
            if (SceneManager.GetSceneNameByBuildIndex(i) == name) return name.ToUpperInvariant();
        return "-";
    }

    /// <summary>The name of the scene at a build index; null with an error line when out of range.</summary>
    public static string? SceneNameByIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= SceneManager.SceneCountInBuildSettings)
        {
            Log.Error("Invalid scene index!");
            return null;
        }
        return SceneManager.GetSceneNameByBuildIndex(buildIndex);
    }

    /// <summary>The first build index whose scene name is <paramref name="name"/>; -1 with an error line when none.</summary>
    public static int SceneIndexByName(string? name)
    {
        for (int i = 0; name is { Length: > 0 } && i < SceneManager.SceneCountInBuildSettings; i++)
            if (SceneManager.GetSceneNameByBuildIndex(i) == name) return i;
        Log.Error("Scene name not found in build settings!");
        return -1;
    }

    public static bool IsReady(RoomPlayer player) =>
        player.Properties.TryGetValue(ReadyKey, out var value) && value is true;

    /// <summary>
    /// The start button shows only to the master: in a timed room once every one of at least two players is ready,
    /// in any other room at once.
    /// </summary>
    public static bool StartShown(bool isMaster, int gameType, int players, int ready) =>
        isMaster && (gameType != 1 || (players > 1 && ready == players));

    /// <summary>The room name as sent: trimmed, without control characters, cut to <see cref="MaxRoomNameChars"/>.</summary>
    public static string CleanRoomName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return string.Empty;
        var clean = new System.Text.StringBuilder(MaxRoomNameChars);
        foreach (char c in name.Trim())
        {
            if (clean.Length == MaxRoomNameChars) break;
            if (!char.IsControl(c)) clean.Append(c);
        }
        return clean.ToString();
    }

    /// <summary>
    /// A kick is obeyed only when the server-stamped sender is the room's current master and it names the local
    /// player's actor number (nicknames may repeat).
    /// </summary>
    public static bool KickApplies(int senderActorNumber, int masterActorNumber, int namedActorNumber, int localActorNumber) =>
        senderActorNumber > 0 && senderActorNumber == masterActorNumber && namedActorNumber == localActorNumber && senderActorNumber != localActorNumber;
}
