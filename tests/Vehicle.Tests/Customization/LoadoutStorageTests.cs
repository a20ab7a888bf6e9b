/*
 * Fixes the stored text format of a loadout and what happens when that text is partial, unreadable
 * or out of range. The format tests call MVK_LoadoutStorage directly under the key "car". The
 * damage tests mainly put text under the car's own name and spawn it, so the customizer does the
 * reading, the repair and the error lines. Text that cannot be read is copied to a key with
 * UnreadableSuffix, which later saves must leave alone.
 */
using System.Globalization;
using System.Text.Json;
using Drift.Engine.Mathematics;
using Drift.Engine.Serialization;
using Drift.Engine.Storage;

namespace Drift.Vehicle.Tests.Customization;

public class LoadoutStorageTests : CustomizedCarTestBase
{
    /// <summary>
    /// Order counts as well as spelling, because the arrays are compared element by element. An
    /// absent key silently takes the record's default, so renaming a field would lose the value
    /// players have already stored under the old name.
    /// </summary>
    static readonly string[] LoadoutKeys =
    {
        "paint", "spoiler", "siren", "wheel", "engineLevel", "handlingLevel", "brakeLevel", "speedLevel",
        "decalIndexFront", "decalIndexBack", "decalIndexLeft", "decalIndexRight", "neonIndex", "rimPaint",
        "spoilerPaint", "licensePlateText", "customizationData",
    };

    static readonly string[] DataKeys =
    {
        "initialized", "suspensionDistanceFront", "suspensionDistanceRear", "suspensionSpringForceFront",
        "suspensionSpringForceRear", "suspensionDamperFront", "suspensionDamperRear", "suspensionTargetFront",
        "suspensionTargetRear", "cambersFront", "cambersRear", "gearShiftingThreshold", "clutchThreshold",
        "counterSteering", "steeringLimiter", "ABS", "ESP", "TCS", "SH", "NOS", "revLimiter",
        "automaticTransmission", "headlightColor", "wheelSmokeColor",
    };

    /// <summary>
    /// EnumerateObject yields properties in document order, which is what lets the key arrays check
    /// the order of the text.
    /// </summary>
    static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void StoredTextHasTheFixedKeysOrderAndNestingAndReadsBackTheSame()
    {
        // Only a few fields are set; the others must still be written with their defaults, or the
        // key lists below would not match.
        var loadout = new MVK_CustomizationLoadout
        {
            paint = new Color(0.1f, 0.2f, 0.3f, 1f), spoiler = 2, engineLevel = 4, licensePlateText = "DRFT 7",
        };
        loadout.customizationData.suspensionDistanceFront = 0.27f;
        loadout.customizationData.ABS = true;
        MVK_LoadoutStorage.Write("car", loadout);
        var text = Preferences.GetString("car");

        using var doc = JsonDocument.Parse(text);
        Assert.Equal(LoadoutKeys, Keys(doc.RootElement));
        var data = doc.RootElement.GetProperty("customizationData");
        Assert.Equal(DataKeys, Keys(data));
        foreach (var colour in new[] { doc.RootElement.GetProperty("paint"), doc.RootElement.GetProperty("rimPaint"), data.GetProperty("headlightColor") })
            Assert.Equal(new[] { "r", "g", "b", "a" }, Keys(colour));
        // Numbers and flags must be stored as plain JSON values, not as quoted strings.
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("spoiler").ValueKind);
        Assert.Equal(JsonValueKind.True, data.GetProperty("ABS").ValueKind);

        Assert.Equal(MVK_LoadoutStorage.ReadResult.Loaded, MVK_LoadoutStorage.Read("car", out var read));
        // Comparing the serialized text covers every stored field at once, without a list of them
        // here.
        Assert.Equal(text, Json.ToJson(read!));
    }

    [Fact]
    public void KeysAbsentFromTheTextKeepTheRecordDefaults()
    {
        // The nested object holds a single key, so this also shows that reading fills in an
        // existing customizationData record: cambersFront becomes -2.5 while the front distance
        // keeps its 0.2 and the rear spring force its 55000.
        Preferences.SetString("car", "{\"engineLevel\":3,\"customizationData\":{\"cambersFront\":-2.5}}");
        Assert.Equal(MVK_LoadoutStorage.ReadResult.Loaded, MVK_LoadoutStorage.Read("car", out var read));
        Assert.Equal(3, read!.engineLevel);
        Assert.Equal(-1, read.spoiler);
        Assert.Equal(-1, read.siren);
        Assert.Equal("ZRN", read.licensePlateText);
        Assert.True(MVK_CustomizationLoadout.IsNotSet(read.paint));
        Assert.Equal(-2.5f, read.customizationData.cambersFront);
        Assert.Equal(0.2f, read.customizationData.suspensionDistanceFront);
        Assert.Equal(55000f, read.customizationData.suspensionSpringForceRear);
        Assert.True(read.customizationData.counterSteering);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), read.customizationData.wheelSmokeColor);
    }

    [Fact]
    public void ACommaDecimalCultureDoesNotChangeTheStoredText()
    {
        // The reference text is made before the culture changes. German formatting writes 0.25 as
        // 0,25, which would break the JSON. The chosen fractions are exact in binary, so they can
        // be compared without a tolerance.
        var loadout = new MVK_CustomizationLoadout();
        loadout.customizationData.suspensionDistanceFront = 0.25f;
        loadout.paint = new Color(0.5f, 0.25f, 0.125f, 1f);
        var invariant = Json.ToJson(loadout);
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            MVK_LoadoutStorage.Write("car", loadout);
            Assert.Equal(invariant, Preferences.GetString("car"));
            Assert.Equal(MVK_LoadoutStorage.ReadResult.Loaded, MVK_LoadoutStorage.Read("car", out var read));
            Assert.Equal(0.25f, read!.customizationData.suspensionDistanceFront);
            Assert.Equal(0.125f, read.paint.B);
        }
        finally
        {
            // Restored even when an assertion fails, so that the German culture does not leak into
            // later tests on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The first text is cut off and does not parse. The other three are valid JSON, but their root
    /// is an array, null or a string instead of an object, and they must be refused in the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData("{\"engineLevel\":3,")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("\"just text\"")]
    public void UnreadableTextIsKeptAsideAndTheCarStartsFromTheDefaultLoadout(string text)
    {
        Preferences.SetString(CarName, text);
        var car = SpawnCustomized();
        var customizer = car.Customizer!;

        Assert.Equal(text, Preferences.GetString(CarName + MVK_LoadoutStorage.UnreadableSuffix));
        Assert.Contains(Logs.Errors, e => e.Contains("could not be read") && e.Contains(CarName + MVK_LoadoutStorage.UnreadableSuffix));
        Assert.Equal(0, customizer.GetLoadout().engineLevel);
        Assert.Equal(-1, customizer.GetLoadout().spoiler);

        // This upgrade saves a fresh loadout over the unreadable text under the main key. The copy
        // set aside must survive that save, or the player's old data would be gone.
        customizer.UpgradeManagerOrFail().UpgradeEngine();
        Assert.Equal(1, StoredLoadout().engineLevel);
        Assert.Equal(text, Preferences.GetString(CarName + MVK_LoadoutStorage.UnreadableSuffix));
    }

    [Fact]
    public void ASecondUnreadableTextIsKeptBesideTheFirst()
    {
        var key = CarName + MVK_LoadoutStorage.UnreadableSuffix;
        // The first text goes to the suffix key. The second is identical to that copy and takes no
        // new slot. The third differs, so it goes to the key ending in "_2", and "_3" is never
        // needed.
        foreach (var text in new[] { "{broken", "{broken", "{also broken" })
        {
            Preferences.SetString(CarName, text);
            Assert.Equal(MVK_LoadoutStorage.ReadResult.Unreadable, MVK_LoadoutStorage.Read(CarName, out _));
        }
        Assert.Equal("{broken", Preferences.GetString(key));
        Assert.Equal("{also broken", Preferences.GetString(key + "_2"));
        Assert.False(Preferences.HasKey(key + "_3"));
    }

    [Fact]
    public void OutOfRangeStoredValuesAreRepairedWithOneErrorLineEach()
    {
        // Nine values are bad: paint, spoiler, wheel, engine level, handling level, neon, plate
        // text, front distance and rear camber. Brake level 5 is the highest allowed and must pass
        // without an error, which is why nine lines are expected at the end.
        Preferences.SetString(CarName,
            "{\"paint\":{\"r\":\"NaN\",\"g\":0,\"b\":0,\"a\":1},\"spoiler\":-7,\"wheel\":-2,\"engineLevel\":9,"
            + "\"handlingLevel\":-3,\"brakeLevel\":5,\"neonIndex\":-4,\"licensePlateText\":null,"
            + "\"customizationData\":{\"initialized\":true,\"suspensionDistanceFront\":\"Infinity\",\"cambersRear\":\"NaN\"}}");
        float factoryTorque = 0f, factoryDistance = 0f;
        // Factory values have to be read in the callback, before the loadout applies, because the
        // engine upgrade changes the torque afterwards.
        var car = SpawnCustomized(c =>
        {
            factoryTorque = c.Engine!.maximumTorqueAsNM;
            factoryDistance = c.FrontAxle!.leftWheelCollider!.WheelCollider!.SuspensionDistance;
        });
        var loadout = car.Customizer!.GetLoadout();

        // Levels are clamped to 0 to 5, so 9 becomes 5 and -3 becomes 0. Too low part indexes go
        // to their lowest legal value: -1 for spoiler and neon, 0 for the wheel, which cannot be
        // absent.
        Assert.Equal(5, loadout.engineLevel);
        Assert.Equal(0, loadout.handlingLevel);
        Assert.Equal(5, loadout.brakeLevel);
        Assert.Equal(-1, loadout.spoiler);
        Assert.Equal(0, loadout.wheel);
        Assert.Equal(-1, loadout.neonIndex);
        Assert.True(MVK_CustomizationLoadout.IsNotSet(loadout.paint));
        // The repaired level is also the one applied: level 5 gives 1.2 times the factory torque,
        // so 300 would become 360.
        Assert.Equal(factoryTorque * 1.2f, car.Engine!.maximumTorqueAsNM, 3);
        Assert.Equal(factoryDistance, car.FrontAxle!.leftWheelCollider!.WheelCollider!.SuspensionDistance);
        // The infinite distance is replaced by the one the car's own wheel had, in the record as
        // well as on the collider.
        Assert.Equal(factoryDistance, loadout.customizationData.suspensionDistanceFront);
        Assert.Equal(0f, car.RearAxle!.leftWheelCollider!.camber);
        Assert.Equal("ZRN", loadout.licensePlateText);
        Assert.Equal(9, Logs.Errors.Count(e => e.StartsWith("Stored ")));
    }
}

internal static class CustomizerTestExtensions
{
    /// <summary>
    /// Turns a missing upgrade manager into a test failure with a clear message, instead of a null
    /// reference at the call.
    /// </summary>
    public static MVK_VehicleUpgrade_UpgradeManager UpgradeManagerOrFail(this MVK_Customizer customizer) =>
        customizer.UpgradeManager ?? throw new Xunit.Sdk.XunitException("the car has no upgrade manager");
}
