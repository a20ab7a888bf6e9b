/*
 * Checks the customization block without a network: WriteBlock fills a BlockValues list, single
 * values are overwritten by index with Set, and Reader() hands the list back to ReadBlock. The
 * indices used here are therefore the order of the values in the block. BareCar has no managers,
 * so its tests look at the loadout and the apply window; the tests about what is sent and shown
 * load a track and use the player's car. Writing a block also opens the customizer's timeout, so
 * tests that watch that window set it back before reading.
 */
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Game.Tests.Support;
using Drift.Vehicle;
using BlockValues = Drift.Game.Tests.Online.VehicleNetSyncTests.BlockValues;
using StandInLink = Drift.Game.Tests.Online.VehicleNetSyncTests.StandInLink;

namespace Drift.Game.Tests.Online;

/// <summary>The customization block: what a car sends, what a remote copy keeps of it and how it shows it.</summary>
public class CustomizationSyncTests : RaceTestBase
{
    /// <summary>
    /// The sync component goes on last, when the controller and the customizer on the child object
    /// are already in place. With no managers under the customizer, received values can only end up
    /// in the loadout.
    /// </summary>
    private static MVK_CustomizationSync BareCar()
    {
        var root = new GameObject("car");
        root.AddComponent<MVK_CarController>();
        var child = new GameObject("Customizer");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<MVK_Customizer>();
        return root.AddComponent<MVK_CustomizationSync>();
    }

    [Fact]
    public void CarWithoutManagersSendsTheFillValues()
    {
        var values = new BlockValues();
        BareCar().WriteBlock(values);
        // The rows cover indices 0 to 15, 16 to 25 and 26 to 34, which makes 35 values. Whole
        // numbers and floats are kept apart on purpose: the reader refuses a level that arrives as
        // a float.
        object[] expected =
        [
            0, 0, 0, 0, 0, 0, 1f, 1f, 1f, 0f, 0, 0, -1, -1, -1, -1,
            -1f, -1f, -1f, -1f, -1f, -1f, -1f, -1f, -1f, -1f,
            1f, 1f, 1f, 0f, 1f, 1f, 1f, 0f, "ZRN",
        ];
        // The loop below only walks the expected list, so this count is what catches surplus
        // values at the end.
        Assert.Equal(MVK_CustomizationSync.BlockValueCount, values.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], values[i]);
    }

    /// <summary>
    /// Every call of Sent() is one update with a fresh list, and the count tells a full block from
    /// an empty one. The calls build on each other, because the sync component remembers what it
    /// sent last.
    /// </summary>
    [Fact]
    public void BlockTravelsOnlyWhenTheLookChangesAndOnceASecondBesides()
    {
        LoadTrack(1, KX_GameplayManager.GameType.FreeRide);
        RunUntilStarted();
        var customizer = Car.CarController!.Customizer!;
        var sync = Car.CarController.GameObject.AddComponent<MVK_CustomizationSync>();
        int Sent()
        {
            var values = new BlockValues();
            sync.WriteBlock(values);
            return values.Count;
        }

        Assert.Equal(MVK_CustomizationSync.BlockValueCount, Sent());
        Assert.Equal(0, Sent());
        // One changed colour brings the complete block again, not just the colour's values.
        customizer.PaintManager!.PaintWithoutSave(new Color(0.2f, 0.4f, 0.6f, 1f));
        Assert.Equal(MVK_CustomizationSync.BlockValueCount, Sent());
        // Counts the empty blocks after the full one. The call that ends the loop is itself update
        // number RefreshUpdates, so one fewer stays quiet.
        int quiet = 0;
        while (Sent() == 0) quiet++;
        Assert.Equal(MVK_CustomizationSync.RefreshUpdates - 1, quiet);

        // A reader takes an empty block as "unchanged".
        var copy = BareCar();
        var full = new BlockValues();
        // The loop above has just ended on a full block, so without this request the next write
        // would be empty.
        sync.ResendNext();
        sync.WriteBlock(full);
        Assert.True(copy.ReadBlock(full.Reader(), 0f));
        Assert.True(copy.ReadBlock(new BlockValues().Reader(), 0f));
        // The green value from the first read is still there after the empty block, and neither
        // read counted as rejected.
        Assert.Equal(0.4f, copy.Customizer!.GetLoadout().paint.G);
        Assert.Equal(0, copy.RejectedBlocks);
    }

    [Fact]
    public void ReceivedValuesAreBroughtIntoRangeAndFillValuesMeanNotSet()
    {
        var sync = BareCar();
        var loadout = sync.Customizer!.GetLoadout();
        // Start values that differ from the fill values, so that a "not set" value which overwrote
        // them would show.
        loadout.handlingLevel = 3;
        loadout.customizationData.headlightColor = new Color(0.2f, 0.3f, 0.4f, 1f);
        loadout.customizationData.cambersRear = 2f;
        var values = new BlockValues();
        // The block is built from the managers, not from the loadout. A bare car therefore still
        // writes fill values for the headlight colour and the rear camber set above.
        sync.WriteBlock(values);
        values.Set(0, -7);     // spoiler index below "none"
        values.Set(6, 4f);     // paint red beyond 1
        values.Set(11, -3);    // wheel index
        values.Set(12, 9);     // engine level beyond 5
        // Exactly -1 means "not set" and keeps the 3. The -4 for the brakes is not that mark, so
        // it is raised to the lowest level, 0.
        values.Set(13, -1);    // handling not set
        values.Set(14, -4);    // brake level below 0
        values.Set(22, -40f);  // front camber beyond the bounds
        values.Set(23, -1f);   // rear camber not set
        values.Set(34, "PLATE\u0007WITH-A-VERY-LONG-TEXT");

        Assert.True(sync.ReadBlock(values.Reader(), 0f));
        Assert.Equal((-1, 1f, 0, 5, 3, 0), (loadout.spoiler, loadout.paint.R, loadout.wheel, loadout.engineLevel, loadout.handlingLevel, loadout.brakeLevel));
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), loadout.customizationData.headlightColor); // -1 fill kept it
        Assert.Equal((-MVK_CustomizationSync.MaxCamber, 2f), (loadout.customizationData.cambersFront, loadout.customizationData.cambersRear));
        // The control character goes first and the cut to 12 characters comes after. The other way
        // round only 11 would be left.
        Assert.Equal("PLATEWITH-A-", loadout.licensePlateText);
        Assert.Equal(MVK_CustomizationSync.ApplyWindow, sync.Customizer.timeout);
    }

    /// <summary>
    /// The engine level at index 12 stands before each of the faults (index 13, index 27 or the end
    /// of the list). A reader that stored values as it went would already have kept the 4 when it
    /// met the fault.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("long")]
    [InlineData("nan colour")]
    [InlineData("mistyped level")]
    public void BadBlockIsDroppedWhole(string fault)
    {
        var sync = BareCar();
        var values = new BlockValues();
        sync.WriteBlock(values);
        sync.Customizer!.timeout = -1f; // writing opened it; the drop must not
        values.Set(12, 4); // an engine level that must not survive the drop
        switch (fault)
        {
            case "short": values.RemoveLast(); break;
            case "long": values.Append(0); break;
            case "nan colour": values.Set(27, float.NaN); break;
            // The number 2 would be a valid level; it is the float type that makes the block bad.
            case "mistyped level": values.Set(13, 2f); break;
        }
        Assert.False(sync.ReadBlock(values.Reader(), 0f));
        Assert.Equal(0, sync.Customizer!.GetLoadout().engineLevel);
        Assert.Equal(-1f, sync.Customizer.timeout);
    }

    [Fact]
    public void RemoteCopyShowsTheOwnersLoadoutForTwoSecondsAndExchangesWheelsOncePerChange()
    {
        LoadTrack(1, KX_GameplayManager.GameType.FreeRide);
        RunUntilStarted();
        var root = Car.CarController!;
        var customizer = root.Customizer!;
        customizer.autoSave = false;
        var sync = root.GameObject.AddComponent<MVK_CustomizationSync>();
        var values = new BlockValues();
        sync.WriteBlock(values);
        // Puts the window back to "not opened yet", because writing the block opened it. Only the
        // ReadBlock below can then be the cause of what the car shows.
        customizer.timeout = -1f;
        // The car wrote the block as an owner; from here on it acts as a remote copy and shows
        // what it receives.
        sync.Link = new StandInLink { IsMine = false };

        var red = new Color(0.9f, 0.1f, 0.1f, 1f);
        values.Set(6, red.R); values.Set(7, red.G); values.Set(8, red.B); values.Set(9, red.A);
        values.Set(12, 4);
        Assert.True(sync.ReadBlock(values.Reader(), 0f));
        Run(0.5f);
        Assert.Equal(red, customizer.PaintManager!.color);
        Assert.Equal(4, customizer.UpgradeManager!.EngineLevel);
        // The block carries the wheel the car already has, yet the first one received still counts
        // as an exchange.
        Assert.Equal(1, sync.WheelExchanges); // 25 frames, one exchange

        Assert.True(MVK_ChangableWheels.Instance.wheels.Length > 1);
        // Swaps index 0 for 1 or 1 for 0, which is why at least two wheels are asserted first.
        int otherWheel = 1 - (int)values[11];
        values.Set(11, otherWheel);
        Assert.True(sync.ReadBlock(values.Reader(), 0f));
        Run(0.5f);
        Assert.Equal(otherWheel, customizer.WheelManager!.wheelIndex);
        Assert.Equal(2, sync.WheelExchanges);

        // After the window a received change is kept in the loadout but not shown.
        Run(1.5f);
        // A used-up window rests at 0 and does not return to -1. The read below does not open it
        // again, so engine level 1 reaches the loadout while the car keeps showing 4.
        Assert.Equal(0f, customizer.timeout);
        values.Set(12, 1);
        Assert.True(sync.ReadBlock(values.Reader(), 0f));
        Run(0.2f);
        Assert.Equal(1, customizer.GetLoadout().engineLevel);
        Assert.Equal(4, customizer.UpgradeManager.EngineLevel);
    }
}
