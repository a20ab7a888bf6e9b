/*
 * Checks how command-line arguments become window options: defaults, switches, size limits and the
 * help text. Parsing reports failure through its return value and an error text, so the tests read
 * both.
 */
using Drift.Engine.Raylib;

namespace Drift.Host.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void DefaultsHaveNoStatisticsLineAndNoHelp()
    {
        Assert.True(RaylibHostOptions.TryParse([], out var options, out _));
        Assert.False(options.ShowStats);
        Assert.False(options.ShowHelp);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpIsAnOption(string arg)
    {
        Assert.True(RaylibHostOptions.TryParse([arg], out var options, out string error), error);
        Assert.True(options.ShowHelp);
    }

    [Fact]
    public void HelpListsEveryOptionOfTheUsageLine()
    {
        foreach (string part in RaylibHostOptions.Usage.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!part.StartsWith("[--", StringComparison.Ordinal)) continue;
            // A usage part such as "[--stats]" becomes "--stats", while an option with a value is
            // split at the space and loses only its opening bracket. The value part does not start
            // with "[--" and is skipped above.
            string option = part.TrimStart('[').TrimEnd(']');
            Assert.Contains(option, RaylibHostOptions.Help);
        }
    }

    [Fact]
    public void StatsTurnsTheStatisticsLineOn()
    {
        Assert.True(RaylibHostOptions.TryParse(["--stats"], out var options, out _));
        Assert.True(options.ShowStats);
    }

    [Theory]
    [InlineData("--width", "100000")]
    [InlineData("--height", "16385")]
    [InlineData("--width", "0")]
    [InlineData("--width", "-5")]
    [InlineData("--width", "wide")]
    [InlineData("--no-stats", null)]
    public void RefusesBadWindowOptions(string option, string? value)
    {
        // A null value stands for an option given alone, as with "--no-stats".
        string[] args = value is null ? [option] : [option, value];
        Assert.False(RaylibHostOptions.TryParse(args, out _, out string error));
        Assert.Contains(option, error);
    }

    [Fact]
    public void AcceptsTheLargestWindowSide()
    {
        Assert.True(RaylibHostOptions.TryParse(["--width", "16384", "--height", "16384"], out var options, out _));
        // The limit is inclusive: 16384 passes here, while 16385 is refused for the height above.
        Assert.Equal((16384, 16384), (options.Width, options.Height));
    }
}
