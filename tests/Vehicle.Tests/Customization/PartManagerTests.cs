/*
 * Checks the parts a player can choose: spoiler, siren, decals, neon, licence plate and wheels.
 * The tests make a choice through a part's manager, look at the objects the car shows, then
 * compare with the loadout in Preferences, in one case after a respawn. The helpers reduce what is
 * visible to an index, material, text or count. Index rules differ between parts, so bad and
 * unlisted choices are checked part by part.
 */
using Drift.Engine;
using Drift.Engine.Rendering;
using Drift.Engine.Storage;

namespace Drift.Vehicle.Tests.Customization;

public class PartManagerTests : CustomizedCarTestBase
{
    static MVK_Customizer C(MVK_CarController car) => car.Customizer!;

    /// <summary>Index of the one shown entry of a spoiler or siren table; -1 for none, -2 for more than one.</summary>
    static int ShownIndex(IReadOnlyList<GameObject?> parts)
    {
        int shown = -1;
        // The first active entry sets the index and a further one turns it into -2, where it
        // stays. With entries 0 and 2 active the value goes from -1 to 0 to -2.
        for (int i = 0; i < parts.Count; i++)
            if (parts[i]!.ActiveSelf) shown = shown == -1 ? i : -2;
        return shown;
    }

    static int ShownSpoiler(MVK_CarController car) => ShownIndex(C(car).SpoilerManager!.spoilers);

    /// <summary>
    /// The siren table holds components, so it is converted to game objects to share the same index
    /// helper.
    /// </summary>
    static int ShownSiren(MVK_CarController car) => ShownIndex(Array.ConvertAll(C(car).SirenManager!.sirens, s => (GameObject?)s!.GameObject));

    static Material? DecalShown(MVK_VehicleUpgrade_Decal decal) => decal.GetComponentInChildren<DecalProjector>(true)!.Material;

    /// <summary>
    /// The order is front, back, left, right, and the check after the reload compares against it by
    /// position.
    /// </summary>
    static MVK_VehicleUpgrade_Decal[] Locations(MVK_VehicleUpgrade_DecalManager d) =>
        new[] { d.decalFront!, d.decalBack!, d.decalLeft!, d.decalRight! };

    static string PlateShown(MVK_CarController car) => C(car).LicensePlateManager!.licensePlates[0]!.plateText!.Text;

    /// <summary>The wheel models' children: the car's own (hidden) models and the fitted instances.</summary>
    static (int Visible, int Hidden) WheelChildren(Transform model)
    {
        int visible = 0, hidden = 0;
        for (int i = 0; i < model.ChildCount; i++)
        {
            var child = model.GetChild(i).GameObject;
            // An instance from an earlier exchange may be destroyed but still listed as a child,
            // so it must not be counted.
            if (!child.IsAlive) continue;
            if (child.ActiveSelf) visible++; else hidden++;
        }
        return (visible, hidden);
    }

    [Fact]
    public void AFreshCarShowsNoSpoilerOrSirenTheFirstDecalAndNeonTheFactoryPlateAndWheel0()
    {
        var car = SpawnCustomized();
        var c = C(car);
        Assert.Equal(-1, ShownSpoiler(car));
        Assert.Equal(-1, ShownSiren(car));
        // A new loadout has index 0 for all four locations, so each one shows the first table
        // entry instead of being empty.
        foreach (var decal in Locations(c.DecalManager!))
        {
            Assert.True(decal.GameObject.ActiveSelf);
            Assert.Same(c.DecalManager!.decals[0], DecalShown(decal));
        }
        Assert.True(c.NeonManager!.Neon.GameObject.ActiveSelf);
        Assert.Same(c.NeonManager.neons[0], c.NeonManager.Neon.GetComponentInChildren<DecalProjector>(true)!.Material);
        Assert.True(c.NeonManager.Neon.GetComponentInChildren<Light>(true)!.Intensity > 0f);
        Assert.Equal("ZRN", PlateShown(car));

        var wheels = car.AllWheelColliders;
        Assert.Equal(wheels.Length, c.WheelManager!.currentWheels.Count);
        // The fitted instances run parallel to AllWheelColliders, so one index addresses a wheel
        // and its model.
        for (int i = 0; i < wheels.Length; i++)
        {
            var instance = c.WheelManager.currentWheels[i];
            Assert.Same(wheels[i].wheelModel, instance.Transform.Parent);
            // Wheels at a positive local x get an x scale of -1, which mirrors the same template
            // for the other side of the car.
            Assert.Equal(wheels[i].Transform.LocalPosition.X > 0f ? -1f : 1f, instance.Transform.LocalScale.X);
            Assert.Equal(MVK_WheelModels.Radius, wheels[i].WheelCollider!.Radius, 3);
        }
    }

    [Fact]
    public void EveryPartChoiceIsShownSavedAndShownAgainAfterAReload()
    {
        var car = SpawnCustomized();
        var c = C(car);
        var decals = c.DecalManager!;
        var neon = c.NeonManager!;
        c.SpoilerManager!.Upgrade(2);
        c.SirenManager!.Upgrade(0);
        c.WheelManager!.UpdateWheel(3);
        // Callers pass the material, and the manager stores its position in the table: 1 for left
        // and 3 for back. Front and right are not touched and keep 0.
        decals.Upgrade(MVK_VehicleUpgrade_DecalManager.Left, decals.decals[1]);
        decals.Upgrade(MVK_VehicleUpgrade_DecalManager.Back, decals.decals[3]);
        neon.Upgrade(neon.neons[2]);
        c.LicensePlateManager!.SetPlateText("DRIFT 7");

        var stored = StoredLoadout();
        Assert.Equal((2, 0, 3, 0, 3, 1, 0, 2, "DRIFT 7"), (stored.spoiler, stored.siren, stored.wheel, stored.decalIndexFront,
            stored.decalIndexBack, stored.decalIndexLeft, stored.decalIndexRight, stored.neonIndex, stored.licensePlateText));

        car = Respawn(car);
        // The old customizer went with its car, so the managers must be fetched again from the new
        // one.
        c = C(car);
        Assert.Equal(2, ShownSpoiler(car));
        Assert.Equal(0, ShownSiren(car));
        Assert.Equal(3, c.WheelManager!.wheelIndex);
        Assert.StartsWith(MVK_WheelModels.TemplateName(3), c.WheelManager.currentWheels[0].Name);
        var shown = Array.ConvertAll(Locations(c.DecalManager!), DecalShown);
        var table = c.DecalManager!.decals;
        // In front, back, left, right order the stored indexes are 0, 3, 1 and 0.
        Assert.Equal(new[] { table[0], table[3], table[1], table[0] }, shown);
        Assert.Same(c.NeonManager!.neons[2], c.NeonManager.Neon.GetComponentInChildren<DecalProjector>(true)!.Material);
        Assert.Equal("DRIFT 7", PlateShown(car));

        c.Delete();
        Assert.Equal(-1, ShownSpoiler(car));
        Assert.Equal(-1, ShownSiren(car));
        // After Delete the decal and neon objects are inactive, unlike on a first spawn, where
        // entry 0 of each is shown. The wheel returns to 0, as a car always needs one fitted.
        Assert.All(Locations(c.DecalManager), d => Assert.False(d.GameObject.ActiveSelf));
        Assert.False(c.NeonManager.Neon.GameObject.ActiveSelf);
        Assert.Equal("ZRN", PlateShown(car));
        Assert.Equal(0, c.WheelManager.wheelIndex);
    }

    [Fact]
    public void RepeatedWheelExchangesLeaveOneFittedInstanceUnderEachWheel()
    {
        var car = SpawnCustomized();
        var manager = C(car).WheelManager!;
        // The sequence returns to indexes 2 and 3, so going back to an earlier wheel is covered
        // too. The Initialize below refits the wheels once more, on top of the six exchanges.
        foreach (int index in new[] { 1, 2, 3, 2, 0, 3 }) manager.UpdateWheel(index);
        GameLoop.RunFrames(2, Dt);
        C(car).Initialize();

        foreach (var wheel in car.AllWheelColliders)
        {
            // The car's own model stays hidden; only the last exchange's instance is left.
            Assert.Equal((1, 1), WheelChildren(wheel.wheelModel!));
        }
        Assert.Equal(car.AllWheelColliders.Length, manager.currentWheels.Count);
        Assert.All(manager.currentWheels, w => Assert.True(w.IsAlive && w.ActiveSelf));
        // Each fitted wheel brings one rim painter; any surplus would belong to a wheel that has
        // been removed.
        Assert.Equal(car.AllWheelColliders.Length, C(car).RimPaintManager!.paints.Count);
    }

    [Theory]
    [InlineData("spoiler", 3)]
    [InlineData("siren", 1)]
    [InlineData("wheel", 4)]
    [InlineData("decalIndexLeft", 4)]
    [InlineData("neonIndex", 9)]
    public void AStoredIndexBeyondItsTableIsIgnoredWithOneErrorLine(string key, int index)
    {
        // Only the tested key is in the text and the others take their defaults, so a wrong result
        // can only come from this one index.
        Preferences.SetString(CarName, "{\"" + key + "\":" + index + "}");
        var car = SpawnCustomized();
        var c = C(car);

        Assert.Single(Logs.Errors, e => e.StartsWith("Stored " + key + " " + index));
        Assert.Equal(-1, ShownSpoiler(car));
        Assert.Equal(-1, ShownSiren(car));
        // A bad wheel index falls back to wheel 0, since every wheel still needs a model. For a
        // decal the fallback is the null decal and not entry 0, and for neon it is a light of zero
        // intensity.
        Assert.Equal(0, c.WheelManager!.wheelIndex);
        Assert.Equal(car.AllWheelColliders.Length, c.WheelManager.currentWheels.Count);
        if (key == "decalIndexLeft") Assert.Same(c.DecalManager!.decal_Null, DecalShown(c.DecalManager.decalLeft!));
        if (key == "neonIndex")
            Assert.Equal(0f, c.NeonManager!.Neon.GetComponentInChildren<Light>(true)!.Intensity);
    }

    [Fact]
    public void UnlistedChoicesShowButStoreNoneAndAMissingWheelChangesNothing()
    {
        var car = SpawnCustomized();
        var c = C(car);
        var decals = c.DecalManager!;
        var foreign = new Material("Foreign");
        // A material outside the table has no index to store. It is shown, but -1 goes into the
        // loadout, so the choice cannot come back after a reload.
        decals.Upgrade(MVK_VehicleUpgrade_DecalManager.Front, foreign);
        Assert.Same(foreign, DecalShown(decals.decalFront!));
        Assert.Equal(-1, StoredLoadout().decalIndexFront);

        // Enabling all locations also puts the null decal on each, which replaces the foreign
        // material on the front.
        decals.EnableAll();
        Assert.All(Locations(decals), d => Assert.True(d.GameObject.ActiveSelf && DecalShown(d) == decals.decal_Null));

        // No spoiler has index 5, so none is shown, yet the number is stored as given. The wheel
        // manager below differs: it logs an error and leaves both the fitted wheels and the stored
        // index as they were.
        c.SpoilerManager!.Upgrade(5);
        Assert.Equal(-1, ShownSpoiler(car));
        Assert.Equal(5, StoredLoadout().spoiler);

        // A copy is taken because the manager could refill its own list in place, and comparing
        // that list with itself would prove nothing.
        var before = new List<GameObject>(c.WheelManager!.currentWheels);
        c.WheelManager.UpdateWheel(7);
        Assert.Contains("MVK_ChangableWheels doesn't have that wheelIndex numbered 7", Logs.Errors);
        Assert.Equal(before, c.WheelManager.currentWheels);
        Assert.Equal(0, StoredLoadout().wheel);

        c.LicensePlateManager!.SetPlateText("ABC 123");
        // Restore changes only the text on the plate; the manager's plateText still holds the
        // player's choice.
        c.LicensePlateManager.Restore();
        Assert.Equal("ZRN", PlateShown(car));
        Assert.Equal("ABC 123", c.LicensePlateManager.plateText);
    }
}
