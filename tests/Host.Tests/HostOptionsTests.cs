using Drift.Engine.Raylib;

namespace Drift.Host.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void Defaults_have_no_statistics_line_and_no_help()
    {
        Assert.True(RaylibHostOptions.TryParse([], out var options, out _));
        Assert.False(options.ShowStats);
        Assert.False(options.ShowHelp);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_an_option(string arg)
    {
        Assert.True(RaylibHostOptions.TryParse([arg], out var options, out string error), error);
        Assert.True(options.ShowHelp);
    }

    [Fact]
    public void Help_lists_every_option_of_the_usage_line()
    {
        foreach (string part in RaylibHostOptions.Usage.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!part.StartsWith("[--", StringComparison.Ordinal)) continue;
            string option = part.TrimStart('[').TrimEnd(']');
            Assert.Contains(option, RaylibHostOptions.Help);
        }
    }

    [Fact]
    public void Stats_turns_the_statistics_line_on()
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
    public void Refuses_bad_window_options(string option, string? value)
    {
        string[] args = value is null ? [option] : [option, value];
        Assert.False(RaylibHostOptions.TryParse(args, out _, out string error));
        Assert.Contains(option, error);
    }

    [Fact]
    public void Accepts_the_largest_window_side()
    {
        Assert.True(RaylibHostOptions.TryParse(["--width", "16384", "--height", "16384"], out var options, out _));
        Assert.Equal((16384, 16384), (options.Width, options.Height));
    }
}
