/*
 * Checks how the service's options are built from command-line arguments and environment values,
 * and how player names are cleaned. `FromSettings` receives the environment as a lookup function,
 * so the tests never touch real variables. It returns the options, or null with an error text.
 */
using Drift.Leaderboard;
using Drift.Leaderboard.Service;

namespace Drift.Services.Tests.Leaderboard;

public class LeaderboardSettingsTests
{
    [Fact]
    public void CommandLineWinsOverEnvironment()
    {
        var env = new Dictionary<string, string?>
        {
            ["DRIFT_LEADERBOARD_URL"] = "http://127.0.0.1:6000",
            ["DRIFT_LEADERBOARD_DATA"] = "/srv/env-data",
            ["DRIFT_LEADERBOARD_KEY"] = "env-key",
            ["DRIFT_LEADERBOARD_RATE_LIMIT"] = "5",
        };
        // `--port` replaces the port of the environment's URL, 6000 becoming 6001. The key and the
        // rate limit have no switch here, so their environment values stay.
        var options = LeaderboardServiceOptions.FromSettings(
            ["--port", "6001", "--data", "/srv/cli-data", "--rate-window-seconds", "2.5"], k => env.GetValueOrDefault(k), out string? error);

        Assert.Null(error);
        Assert.Equal("http://127.0.0.1:6001", options!.Url);
        Assert.Equal(Path.GetFullPath("/srv/cli-data"), options.DataFolder);
        Assert.Equal("env-key", options.BoardKey);
        Assert.Equal(5, options.RateLimitPermits);
        Assert.Equal(TimeSpan.FromSeconds(2.5), options.RateLimitWindow);
    }

    [Fact]
    public void DefaultsAreLoopbackKeylessAndUnderTheUserDataFolder()
    {
        var options = LeaderboardServiceOptions.FromSettings([], _ => null, out _)!;
        Assert.Equal("http://127.0.0.1:5780", options.Url);
        Assert.Null(options.BoardKey);
        Assert.EndsWith(Path.Combine("Drift", "leaderboard"), options.DataFolder);
    }

    /// <summary>
    /// Covers a port above 65535, a non-numeric port, a negative rate limit, an empty window, a
    /// scheme other than HTTP, an unknown option and an option without its value.
    /// </summary>
    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--port", "x")]
    [InlineData("--rate-limit", "-1")]
    [InlineData("--rate-window-seconds", "0")]
    [InlineData("--url", "ftp://127.0.0.1:1")]
    [InlineData("--nonsense", "1")]
    [InlineData("--data", null)]
    public void BadSettingsAreReported(string option, string? value)
    {
        string[] args = value is null ? [option] : [option, value];
        Assert.Null(LeaderboardServiceOptions.FromSettings(args, _ => null, out string? error));
        Assert.NotNull(error);
    }

    /// <summary>
    /// Control and invisible characters are removed, not replaced by spaces, so "Tab\tIn\nName"
    /// closes up. The emoji takes two UTF-16 units after 31 digits; a cut at 32 would split it, so
    /// it is dropped whole.
    /// </summary>
    [Theory]
    [InlineData("  Player One  ", "Player One")]
    [InlineData("Tab\tIn\nName", "TabInName")]
    [InlineData("\u0001\u0002", "")]
    [InlineData("\u202Eevil\u200B\uFEFF\u2028", "evil")]
    [InlineData("1234567890123456789012345678901🚗", "1234567890123456789012345678901")]
    [InlineData("123456789012345678901234567890123456", "12345678901234567890123456789012")]
    public void NamesAreCleanedBeforeUpload(string raw, string expected)
    {
        Assert.Equal(expected, LeaderboardRules.NormaliseName(raw));
        // A cleaned name must pass validation unchanged. The empty result is left out because an
        // empty name is not valid.
        if (expected.Length > 0) Assert.Equal(expected, LeaderboardRules.ValidateName(expected, out _));
    }
}
