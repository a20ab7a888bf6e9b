/*
 * Round-trips the float-based types through MVK_PrefsX, singly and as arrays, then reads them
 * under the wrong type. Single values tell types apart by how many floats are stored, and a
 * mismatch quietly gives the caller's default. Arrays carry their element kind, and a mismatch
 * gives an empty array and an error. Comparisons are exact, so a stored float must come back
 * unchanged.
 */
using System.Numerics;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle.Tests;

/// <summary>Vectors, rotations, colours and their arrays through the preference utility.</summary>
public class PrefsXVectorTests : VehicleTestBase
{
    [Fact]
    public void SingleValuesRoundTripAndAMissingOrWrongSizedKeyGivesTheDefault()
    {
        var q = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 1.1f);
        Assert.True(MVK_PrefsX.SetVector2("v2", new Vector2(1.5f, -2f)));
        Assert.True(MVK_PrefsX.SetQuaternion("q", q));
        Assert.Equal(new Vector2(1.5f, -2f), MVK_PrefsX.GetVector2("v2"));
        Assert.Equal(q, MVK_PrefsX.GetQuaternion("q"));

        // The fallback (7, 7) differs from the stored values, so it can only have come from the
        // argument.
        Assert.Equal(new Vector2(7, 7), MVK_PrefsX.GetVector2("missing", new Vector2(7, 7)));
        // Four floats are not a Vector2.
        Assert.Equal(new Vector2(7, 7), MVK_PrefsX.GetVector2("q", new Vector2(7, 7)));
    }

    [Fact]
    public void ArraysRoundTripKeepingTheirKind()
    {
        var v2 = new[] { new Vector2(1, 2), new Vector2(-3, 4) };
        var v3 = new[] { new Vector3(1, 2, 3) };
        var qs = new[] { Quaternion.Identity, Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f) };
        // Alpha is 1 in one colour and 0 in the other, so losing the fourth component would show.
        var colors = new[] { new Color(1f, 0.5f, 0f, 1f), new Color(0f, 0f, 0f, 0f) };
        var floats = new[] { 0.25f, -8f, 1e6f };
        Assert.True(MVK_PrefsX.SetVector2Array("v2s", v2));
        Assert.True(MVK_PrefsX.SetVector3Array("v3s", v3));
        Assert.True(MVK_PrefsX.SetQuaternionArray("qs", qs));
        Assert.True(MVK_PrefsX.SetColorArray("colors", colors));
        Assert.True(MVK_PrefsX.SetFloatArray("floats", floats));

        Assert.Equal(v2, MVK_PrefsX.GetVector2Array("v2s"));
        Assert.Equal(v3, MVK_PrefsX.GetVector3Array("v3s"));
        Assert.Equal(qs, MVK_PrefsX.GetQuaternionArray("qs"));
        Assert.Equal(colors, MVK_PrefsX.GetColorArray("colors"));
        Assert.Equal(floats, MVK_PrefsX.GetFloatArray("floats"));
        // Checked before the deliberate mismatch below, which does log an error.
        Assert.Empty(Logs.Errors);

        // A colour array read as a Vector2 array is the wrong kind: nothing comes back.
        Assert.Empty(MVK_PrefsX.GetVector2Array("colors"));
        Assert.NotEmpty(Logs.Errors);
        // A missing key gives an empty array, not null.
        Assert.Empty(MVK_PrefsX.GetFloatArray("missing"));
    }

    /// <summary>
    /// ShowArrayType returns nothing to the test; its answer is an info line in the log, made of
    /// the key and the stored kind.
    /// </summary>
    [Fact]
    public void TheStoredKindIsReportedByName()
    {
        MVK_PrefsX.SetQuaternionArray("qs", new[] { Quaternion.Identity });
        MVK_PrefsX.ShowArrayType("qs");
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Info && l.Message == "qs is a Quaternion array");
    }
}
