using Drift.Engine.Raylib;

namespace Drift.Host.Tests;

/// <summary>The display is checked before any window call, so a display that cannot be reached is a message, not a crash.</summary>
public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, "set DISPLAY")]
    [InlineData(null, "wayland-0", "XWayland")]
    [InlineData(":7", null, "DISPLAY=:7 cannot be opened")]
    [InlineData("127.0.0.1:9", "wayland-0", "DISPLAY=127.0.0.1:9 cannot be opened")]
    public void RefusesADisplayThatCannotBeOpened(string? display, string? wayland, string expected)
    {
        bool ok = DisplayCheck.TryVerify(true, Environment(display, wayland), _ => null, out _, out string error);

        Assert.False(ok);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void PassesAnOpenDisplayWithItsScreenSize()
    {
        bool ok = DisplayCheck.TryVerify(true, Environment(":0", null), name => name == ":0" ? new ScreenSize(1920, 1080) : null,
            out ScreenSize screen, out string error);

        Assert.True(ok, error);
        Assert.Equal(new ScreenSize(1920, 1080), screen);
    }

    [Fact]
    public void TheRealProbeCannotOpenADisplayWhereNoServerListens()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Display 99 on loopback is port 6099 over TCP: nothing here serves X there.
        Assert.Null(XDisplayProbe.TryOpen("127.0.0.1:99"));
        Assert.Null(XDisplayProbe.TryOpen(":9999"));
    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(100000, 720, 1920, 1080, 1920, 720)]
    [InlineData(4000, 3000, 1920, 1080, 1920, 1080)]
    [InlineData(100000, 720, 0, 0, 100000, 720)] // screen size unknown: left to the window system
    public void AWindowLargerThanTheScreenIsFittedToIt(int width, int height, int screenWidth, int screenHeight,
        int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), RaylibHost.FitToScreen(width, height, new ScreenSize(screenWidth, screenHeight)));
    }

    private static Func<string, string?> Environment(string? display, string? wayland) => name => name switch
    {
        "DISPLAY" => display,
        "WAYLAND_DISPLAY" => wayland,
        _ => null,
    };
}
