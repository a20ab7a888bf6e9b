/*
 * Pins the rules of the layer table: which numbers a package may name, what a repeated or
 * conflicting registration does, and what lookups return for unknown names. No reset runs between
 * these tests, so each uses layer numbers and names that no other one touches and they hold in any
 * order.
 */
namespace Drift.Engine.Tests.Core;

public class LayerRegistrationTests
{
    [Fact]
    public void APackageLayerIsNamedOnceAndFoundBothWays()
    {
        Layers.Register(31, "Test_Layer");
        Layers.Register(31, "Test_Layer"); // start-up code may run twice
        Assert.Equal(31, Layers.NameToLayer("Test_Layer"));
        Assert.Equal("Test_Layer", Layers.LayerToName(31));
        // An unknown name adds no bit to the mask. Bit 31 is the sign bit, so this mask is a
        // negative int.
        Assert.Equal(1 << 31, Layers.GetMask("Test_Layer", "No such layer"));
    }

    [Theory]
    [InlineData(2, "Test_EngineLayer")] // engine layers are not for packages
    [InlineData(32, "Test_OutOfRange")]
    public void ALayerOutsideThePackageRangeIsRefused(int layer, string name)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Register(layer, name));
        // The refusal must come before the name is stored, so the lookup still misses and returns
        // -1.
        Assert.Equal(-1, Layers.NameToLayer(name));
    }

    [Fact]
    public void TwoNamesForOneLayerOrOneNameOnTwoLayersAreRefused()
    {
        Layers.Register(30, "Test_Taken");
        Assert.Throws<InvalidOperationException>(() => Layers.Register(30, "Test_Other"));
        Assert.Throws<InvalidOperationException>(() => Layers.Register(29, "Test_Taken"));
        // Failed registrations change nothing: layer 30 keeps its first name and layer 29 still
        // reads as an empty string.
        Assert.Equal("Test_Taken", Layers.LayerToName(30));
        Assert.Equal("", Layers.LayerToName(29));
    }

    [Fact]
    public void TheEngineNamesNoPackageLayerOrAxisOfItsOwn()
    {
        // Packages register these at start-up; an engine-only process must not know them.
        foreach (var name in new[] { "MVK_Vehicle", "KX_DriftAssister", "TVX_TrafficVehicle" })
            Assert.Equal(-1, Layers.NameToLayer(name));
        Assert.False(Drift.Engine.Input.Input.Axes.Has("MVK_Throttle"));
        // Shows that the axis table is filled, so the miss above is not just the result of an
        // empty table.
        Assert.True(Drift.Engine.Input.Input.Axes.Has("Horizontal"));
    }
}
