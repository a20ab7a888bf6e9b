/*
 * Writes values through MVK_PrefsX and reads them back, sometimes going through Preferences
 * directly to pin down the stored form. A boolean is kept as an integer, and arrays remember their
 * element kind, so a read as another kind yields an empty array and an error. Setters return
 * whether they stored the value.
 */
using System.Numerics;
using Drift.Engine.Storage;

namespace Drift.Vehicle.Tests;

public class PrefsXTests : VehicleTestBase
{
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)] // anything but 1 is off
    [InlineData(-1, true, false)]
    public void BooleansAreOnOnlyForTheIntegerOne(int? stored, bool defaultValue, bool expected)
    {
        // With null nothing is written, so the key is missing and the default decides. Once a
        // number is stored the default no longer counts: 0 with a default of true reads false.
        if (stored is int v) Preferences.SetInt("flag", v);
        Assert.Equal(expected, MVK_PrefsX.GetBool("flag", defaultValue));
    }

    [Fact]
    public void SetBoolStoresOneOrZeroAndOtherKindsRoundTrip()
    {
        Assert.True(MVK_PrefsX.SetBool("Multiplayer", true));
        Assert.Equal(1, Preferences.GetInt("Multiplayer"));
        MVK_PrefsX.SetBool("Multiplayer", false);
        Assert.Equal(0, Preferences.GetInt("Multiplayer"));
        // The default of true shows that the false comes from the stored 0.
        Assert.False(MVK_PrefsX.GetBool("Multiplayer", true));

        MVK_PrefsX.SetLong("big", -123456789012345L);
        Assert.Equal(-123456789012345L, MVK_PrefsX.GetLong("big"));
        MVK_PrefsX.SetVector3("v", new Vector3(1f, -2f, 3.5f));
        Assert.Equal(new Vector3(1f, -2f, 3.5f), MVK_PrefsX.GetVector3("v"));
        // Nine flags are one more than eight bits can hold, so a packed form has to carry over
        // into a second byte and still return the right length.
        MVK_PrefsX.SetBoolArray("bits", new[] { true, false, true, true, false, false, false, false, true });
        Assert.Equal(new[] { true, false, true, true, false, false, false, false, true }, MVK_PrefsX.GetBoolArray("bits"));
        MVK_PrefsX.SetStringArray("names", new[] { "a", "", "drift" });
        Assert.Equal(new[] { "a", "", "drift" }, MVK_PrefsX.GetStringArray("names"));
        MVK_PrefsX.SetIntArray("ints", new[] { 3, -4 });
        Assert.Equal(new[] { 3, -4 }, MVK_PrefsX.GetIntArray("ints"));
    }

    [Fact]
    public void RefusedAndMismatchedArraysAreReported()
    {
        // One character above the limit of 255. Both refusals return false and log a message
        // naming the key.
        Assert.False(MVK_PrefsX.SetStringArray("s", new[] { new string('x', 256) }));
        Assert.False(MVK_PrefsX.SetStringArray("s", new string?[] { null }));
        MVK_PrefsX.SetIntArray("ints", new[] { 1 });
        Assert.Empty(MVK_PrefsX.GetBoolArray("ints"));
        Assert.Contains("ints is not a boolean array", Logs.Errors);
        Assert.Contains("Strings cannot be longer than 255 characters when setting s", Logs.Errors);
        Assert.Contains("Can't save null entries in the string array when setting s", Logs.Errors);
    }
}
