namespace Drift.Leaderboard.Service;

/// <summary>Settings of one leaderboard service instance.</summary>
public sealed class LeaderboardServiceOptions
{
    /// <summary>Endpoint the game looks for by default.</summary>
    public const string DefaultUrl = LeaderboardProtocol.DefaultUrl;

    /// <summary>Listen address; port 0 picks a free port. Default <see cref="DefaultUrl"/> (loopback only).</summary>
    public string Url { get; set; } = DefaultUrl;

    /// <summary>Folder holding leaderboard.db; created when missing. Default <see cref="DefaultDataFolder"/>.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>Optional shared board key; when set, every entries request must carry it in
    /// <see cref="LeaderboardProtocol.BoardKeyHeader"/>. Default null (off).</summary>
    public string? BoardKey { get; set; }

    /// <summary>Requests allowed per remote IP in one <see cref="RateLimitWindow"/>. 0 turns the limit off. Default 60.</summary>
    public int RateLimitPermits { get; set; } = 60;

    /// <summary>Length of the fixed rate-limit window. Default 10 s.</summary>
    public TimeSpan RateLimitWindow { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Write request logs and start-up lines to the console. Default false (quiet when embedded).</summary>
    public bool ConsoleLogging { get; set; }

    /// <summary>Receives the service's warnings and errors (storage faults, failed requests) as one line each, so an
    /// embedding game can route them to its own log. Default null. Called from request threads.</summary>
    public Action<string>? OnError { get; set; }

    /// <summary>Full path of the database file.</summary>
    public string DatabasePath => Path.Combine(DataFolder, "leaderboard.db");

    /// <summary>$XDG_DATA_HOME/Drift/leaderboard, else the user's local data folder
    /// (~/.local/share on Linux, %LOCALAPPDATA% on Windows) + Drift/leaderboard.</summary>
    public static string DefaultDataFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Drift", "leaderboard");
    }

    /// <summary>
    /// Reads settings from the command line (<c>--url</c>, <c>--port</c>, <c>--data</c>, <c>--board-key</c>,
    /// <c>--rate-limit</c>, <c>--rate-window-seconds</c>, <c>--quiet</c>) over environment variables
    /// (DRIFT_LEADERBOARD_URL, _PORT, _DATA, _KEY, _RATE_LIMIT, _RATE_WINDOW_SECONDS). Returns null with a reason
    /// on a bad value.
    /// </summary>
    public static LeaderboardServiceOptions? FromSettings(IReadOnlyList<string> args, Func<string, string?> env, out string? error)
    {
        var values = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["url"] = env("DRIFT_LEADERBOARD_URL"),
            ["port"] = env("DRIFT_LEADERBOARD_PORT"),
            ["data"] = env("DRIFT_LEADERBOARD_DATA"),
            ["board-key"] = env("DRIFT_LEADERBOARD_KEY"),
            ["rate-limit"] = env("DRIFT_LEADERBOARD_RATE_LIMIT"),
            ["rate-window-seconds"] = env("DRIFT_LEADERBOARD_RATE_WINDOW_SECONDS"),
        };
        var options = new LeaderboardServiceOptions { ConsoleLogging = true };
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--quiet") { options.ConsoleLogging = false; continue; }
            string key = a.StartsWith("--", StringComparison.Ordinal) ? a[2..] : "";
            if (!values.ContainsKey(key) || i + 1 >= args.Count)
            {
                error = $"unknown or incomplete option '{a}'";
                return null;
            }
            values[key] = args[++i];
        }

        error = null;
        if (!string.IsNullOrWhiteSpace(values["url"])) options.Url = values["url"]!.Trim();
        if (!string.IsNullOrWhiteSpace(values["port"]))
        {
            if (!int.TryParse(values["port"], out int port) || port < 0 || port > 65535) error = "port must be 0..65535";
            else options.Url = $"http://127.0.0.1:{port}";
        }
        if (!string.IsNullOrWhiteSpace(values["data"])) options.DataFolder = Path.GetFullPath(values["data"]!);
        if (!string.IsNullOrEmpty(values["board-key"])) options.BoardKey = values["board-key"];
        if (!string.IsNullOrWhiteSpace(values["rate-limit"]))
        {
            if (!int.TryParse(values["rate-limit"], out int permits) || permits < 0) error = "rate limit must be 0 or more";
            else options.RateLimitPermits = permits;
        }
        if (!string.IsNullOrWhiteSpace(values["rate-window-seconds"]))
        {
            if (!double.TryParse(values["rate-window-seconds"], System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out double seconds) || seconds <= 0 || seconds > 86400)
                error = "rate window must be more than 0 and at most 86400 seconds";
            else options.RateLimitWindow = TimeSpan.FromSeconds(seconds);
        }
        if (error is null && !IsHttpUrl(options.Url)) error = $"url '{options.Url}' is not an http:// address";
        return error is null ? options : null;
    }

    internal static bool IsHttpUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp;
}
