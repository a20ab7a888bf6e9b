/*
 * Checks the named limits and the template list of the room server's settings: each case works on
 * a new RoomServerSettings, and another new one supplies the defaults that a changed or refused
 * limit is compared with.
 */
using Drift.Rooms.Server;

namespace Drift.Services.Tests.Rooms;

public class ServerSettingsTests
{
    public static TheoryData<string> LimitNames => new(RoomServerSettings.LimitNames);

    [Theory]
    [MemberData(nameof(LimitNames))]
    public void EveryNamedLimitChangesItsSetting(string name)
    {
        var settings = new RoomServerSettings();
        Assert.True(settings.TrySetLimit(name, "3", out string? error), error);
        var defaults = new RoomServerSettings();
        // Reference-typed properties may compare by identity and look changed between any two
        // objects, so only value types count. A limit whose default was already 3 would leave this
        // list empty and fail below.
        var changed = typeof(RoomServerSettings).GetProperties()
            .Where(p => p.PropertyType.IsValueType && !Equals(p.GetValue(settings), p.GetValue(defaults)))
            .Select(p => p.Name).ToList();
        Assert.Single(changed);
    }

    [Theory]
    [InlineData("max-rooms", "1.5")]
    [InlineData("max-rooms", "-1")]
    [InlineData("max-rooms", "0")]
    [InlineData("max-rooms", "lots")]
    [InlineData("greeting-timeout-seconds", "NaN")]
    [InlineData("no-such-limit", "3")]
    public void BadLimitsAreRefusedWithAReason(string name, string value)
    {
        var settings = new RoomServerSettings();
        Assert.False(settings.TrySetLimit(name, value, out string? error));
        Assert.NotNull(error);
        // A refused value must leave the default in place, so a setting may be stored only after
        // its text has been accepted.
        Assert.Equal(new RoomServerSettings().MaxRooms, settings.MaxRooms);
    }

    [Theory]
    [InlineData("Player Cars/Drifter", true)]
    [InlineData("Player Cars/Drifter ", false)]
    [InlineData("Player Cars/drifter", false)]
    [InlineData("Player Cars/", false)]
    [InlineData("Net Vehicles/Racer", true)]
    [InlineData("Net Vehicles/../Player Cars/Racer", false)]
    public void TemplatesMatchExactly(string path, bool allowed) => Assert.Equal(allowed, new RoomServerSettings().IsTemplateAllowed(path));
}
