namespace Drift.Game.Online;

/// <summary>
/// Where the online services live (configuration asset "KX_OnlineSettings"). With the defaults both are on this
/// machine's loopback, and the game hosts them itself when nothing answers there.
/// </summary>
public sealed class KX_OnlineSettings
{
    /// <summary>Host of the room service's regions "eu", "us" and "asia".</summary>
    public string roomHost = "127.0.0.1";
    /// <summary>UDP port of the room service (default 7350).</summary>
    public int roomPort = 7350;
    /// <summary>Application id and version; clients and server must agree.</summary>
    public string applicationId = "drift-racing";
    public string applicationVersion = "1.0";
    /// <summary>Region to connect to; empty takes the first.</summary>
    public string fixedRegion = "";
    /// <summary>Base address of the leaderboard service.</summary>
    public string leaderboardUrl = "http://127.0.0.1:5780";
    /// <summary>Optional board key shared with the leaderboard service; empty when the board has none.</summary>
    public string leaderboardKey = "";
    /// <summary>Seconds a leaderboard request may take before it is reported as failed (default 5).</summary>
    public float leaderboardTimeoutSeconds = 5f;
    /// <summary>Folder of the locally hosted board's database; empty uses the service's default data folder.</summary>
    public string leaderboardDataFolder = "";
    /// <summary>Start in-process services when the configured loopback endpoints are free.</summary>
    public bool hostLocally = true;

    /// <summary>Environment variable that moves the room service to another UDP port (the stand-alone server reads it too).</summary>
    public const string RoomPortVariable = "DRIFT_ROOMS_PORT";

    /// <summary>The configuration asset, with <see cref="RoomPortVariable"/> applied when it holds a valid port.</summary>
    public static KX_OnlineSettings Instance
    {
        get
        {
            var settings = Drift.Engine.Content.ContentAssets.Load<KX_OnlineSettings>("KX_OnlineSettings") ?? new KX_OnlineSettings();
            if (int.TryParse(Environment.GetEnvironmentVariable(RoomPortVariable), System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out int port) && port is > 0 and <= 65535)
                settings.roomPort = port;
            return settings;
        }
    }
}
