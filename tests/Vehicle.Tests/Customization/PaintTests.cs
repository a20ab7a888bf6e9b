/*
 * Checks body, rim, spoiler and wheel smoke paint through their managers: a colour must show on
 * the car, reach the stored loadout and give way to the factory colour on reset. The helpers read
 * colours from the renderers' shared materials, so they see what is displayed and not what the
 * loadout claims. Body paint goes to material copies owned by the painter, which leaves the
 * template's material usable as the factory reference throughout.
 */
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle.Tests.Customization;

public class PaintTests : CustomizedCarTestBase
{
    static readonly Color Red = new(0.9f, 0.05f, 0.05f, 1f);

    static MeshRenderer Body(MVK_CarController car) => car.Transform.Find("Body")!.GetComponent<MeshRenderer>()!;

    /// <summary>The template's body material, which the renderer shares until the painter takes its own copy.</summary>
    static Color Factory(MVK_CarController car) => car.Customizer!.PaintManager!.paints[0]!.paintMaterial!.GetColor(Material.DiffuseColorProperty);

    /// <summary>
    /// Rim and spoiler painters keep their renderer in different fields, so the type decides which
    /// one is read; any other painter type fails the cast. Only the first material slot is looked
    /// at.
    /// </summary>
    static Color Shown(MVK_VehicleUpgrade_SlotPaint painter, string id = Material.BaseColorProperty)
    {
        var renderer = painter is MVK_VehicleUpgrade_RimPaint r ? r.rimRenderer! : ((MVK_VehicleUpgrade_SpoilerPaint)painter).spoilerRenderer!;
        return renderer.SharedMaterials[0]!.GetColor(id);
    }

    [Fact]
    public void AFreshLoadoutKeepsTheFactoryBodyPaint()
    {
        var car = SpawnCustomized();
        // The loadout's paint is still unset at this point, so it must be skipped and not written
        // over the factory colour.
        Assert.Equal(Factory(car), Body(car).SharedMaterials[0]!.GetColor(Material.DiffuseColorProperty));
        Assert.NotEqual(0f, Body(car).SharedMaterials[0]!.GetBaseColor().A);
        Assert.True(MVK_CustomizationLoadout.IsNotSet(car.Customizer!.GetLoadout().paint));
    }

    [Fact]
    public void BodyPaintIsAppliedToTheInstanceSavedKeptAcrossAReloadAndResetToFactory()
    {
        var car = SpawnCustomized();
        var factory = Factory(car);
        var paints = car.Customizer!.PaintManager!;
        // The preview comes first so that the material copies already exist. The list is copied
        // because the painter could change its own in place; the saved paint must then reuse the
        // same copies instead of making new ones.
        paints.PaintWithoutSave(new Color(0f, 1f, 0f, 1f));
        var instances = new List<Material>(paints.paints[0]!.instanceMaterials);
        paints.Paint(Red);
        Assert.Equal(instances, paints.paints[0]!.instanceMaterials);
        Assert.Equal(Red, Body(car).SharedMaterials[0]!.GetBaseColor());
        Assert.Equal(factory, Factory(car)); // the template's material is never recoloured
        Assert.Equal(Red, StoredLoadout().paint);

        // The old car is destroyed, so red on the new one can only come from the stored loadout.
        car = Respawn(car);
        Assert.Equal(Red, Body(car).SharedMaterials[0]!.GetBaseColor());

        car.Customizer!.Delete();
        Assert.Equal(factory, Body(car).SharedMaterials[0]!.GetBaseColor());
    }

    [Fact]
    public void RimAndSpoilerPaintsShowTheLoadoutAndResetToTheFactoryColours()
    {
        var car = SpawnCustomized();
        var customizer = car.Customizer!;
        var rims = customizer.RimPaintManager!;
        var spoilers = customizer.SpoilerPaintManager!;
        // Factory colours are noted before any painting, as the reference for the reset at the
        // end.
        var rimFactory = Shown(rims.paints[0]!);
        var spoilerFactory = Shown(spoilers.paints[0]!);
        // A fresh car wears wheel 0, so its rims must match the colour of template 0.
        var template = MVK_ChangableWheels.Instance.Template(0)!.GetComponentInChildren<MVK_VehicleUpgrade_RimPaint>(true)!;
        Assert.Equal(template.rimRenderer!.SharedMaterials[0]!.GetBaseColor(), rimFactory);
        Assert.Equal(4, rims.paints.Count); // one fitted rim per wheel
        Assert.Equal(3, spoilers.paints.Count);

        rims.Paint(Red);
        spoilers.Paint(Color.Blue);
        Assert.Equal((Red, Color.Blue), (StoredLoadout().rimPaint, StoredLoadout().spoilerPaint));

        // A re-initialization (as the menu does) refits the wheels, paints the stored colours and must not take
        // them as defaults.
        customizer.Initialize();
        // Refitting replaces the four rims. If painters of the removed wheels stayed listed, the
        // count would grow to eight.
        Assert.Equal(4, rims.paints.Count);
        Assert.All(rims.paints, p => Assert.Equal(Red, Shown(p!)));
        Assert.All(spoilers.paints, p => Assert.Equal(Color.Blue, Shown(p!)));
        // The refit happens while red is stored. Had red been recorded as the default here, the
        // Delete below would bring back red instead of the factory colour.
        Assert.Equal(new[] { rimFactory, rimFactory, rimFactory, rimFactory }, rims.defaultColors);

        customizer.Delete();
        Assert.All(rims.paints, p => Assert.Equal(rimFactory, Shown(p!)));
        Assert.All(spoilers.paints, p => Assert.Equal(spoilerFactory, Shown(p!)));
    }

    [Fact]
    public void SmokePaintShowsWithReducedAlphaAndHandsTheColourToTheRecord()
    {
        // The smoke painter is added in the callback, before the customizer initializes, so that
        // its manager finds it and takes gray as the colour to restore.
        var car = SpawnCustomized(c =>
        {
            var smokes = c.Customizer!.WheelSmokePaintManager!;
            var particles = new GameObject("Smoke");
            particles.Transform.SetParent(smokes.Transform, false);
            var system = particles.AddComponent<ParticleSystem>();
            system.StartColor = Color.Gray;
            var painter = particles.AddComponent<MVK_VehicleUpgrade_WheelSmokePaint>();
            painter.wheelSmoke = system;
            smokes.paints = new MVK_VehicleUpgrade_WheelSmokePaint?[] { painter };
        });
        var manager = car.Customizer!.WheelSmokePaintManager!;
        var smoke = manager.paints[0]!.wheelSmoke!;

        manager.Paint(new Color(1f, 0f, 0f, 1f));
        // Only the particles get the alpha of 0.35; the record keeps the colour as the caller
        // passed it, with alpha 1.
        Assert.Equal(new Color(1f, 0f, 0f, 0.35f), smoke.StartColor);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), StoredLoadout().customizationData.wheelSmokeColor);

        manager.Restore();
        Assert.Equal(Color.Gray, smoke.StartColor);
    }
}
