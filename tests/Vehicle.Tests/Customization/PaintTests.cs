using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle.Tests.Customization;

public class PaintTests : CustomizedCarTestBase
{
    static readonly Color Red = new(0.9f, 0.05f, 0.05f, 1f);
    static readonly Color RimFactory = new(0.6f, 0.6f, 0.62f, 1f);
    static readonly Color SpoilerFactory = new(0.1f, 0.1f, 0.1f, 1f);

    static MeshRenderer Body(MVK_CarController car) => car.Transform.Find("Body")!.GetComponent<MeshRenderer>()!;

    /// <summary>The template's body material, which the renderer shares until the painter takes its own copy.</summary>
    static Color Factory(MVK_CarController car) => car.Customizer!.PaintManager!.paints[0]!.paintMaterial!.GetColor(Material.DiffuseColorProperty);

    /// <summary>Gives the car one rim and one spoiler painter over their own grey and black materials.</summary>
    static void AddRimAndSpoiler(MVK_CarController car)
    {
        var customizer = car.Customizer!;
        var rims = customizer.RimPaintManager!;
        var rim = AddSlotPainter<MVK_VehicleUpgrade_RimPaint>(rims.GameObject, "Rim", RimFactory, (p, r) => p.rimRenderer = r);
        rims.paints.Add(rim);
        var spoilers = customizer.SpoilerPaintManager!;
        var spoiler = AddSlotPainter<MVK_VehicleUpgrade_SpoilerPaint>(spoilers.GameObject, "Spoiler", SpoilerFactory, (p, r) => p.spoilerRenderer = r);
        spoilers.paints.Add(spoiler);
    }

    static T AddSlotPainter<T>(GameObject parent, string name, Color colour, Action<T, MeshRenderer> bind) where T : MVK_VehicleUpgrade_SlotPaint, new()
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent.Transform, false);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(name) { Color = colour };
        var painter = part.AddComponent<T>();
        painter.index = 0;
        bind(painter, renderer);
        return painter;
    }

    static Color Shown(MVK_VehicleUpgrade_SlotPaint painter, string id = Material.BaseColorProperty)
    {
        var renderer = painter is MVK_VehicleUpgrade_RimPaint r ? r.rimRenderer! : ((MVK_VehicleUpgrade_SpoilerPaint)painter).spoilerRenderer!;
        return renderer.SharedMaterials[0]!.GetColor(id);
    }

    [Fact]
    public void AFreshLoadoutKeepsTheFactoryBodyPaint()
    {
        var car = SpawnCustomized();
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
        paints.PaintWithoutSave(new Color(0f, 1f, 0f, 1f));
        var instances = new List<Material>(paints.paints[0]!.instanceMaterials);
        paints.Paint(Red);
        Assert.Equal(instances, paints.paints[0]!.instanceMaterials);
        Assert.Equal(Red, Body(car).SharedMaterials[0]!.GetBaseColor());
        Assert.Equal(factory, Factory(car)); // the template's material is never recoloured
        Assert.Equal(Red, StoredLoadout().paint);

        car = Respawn(car);
        Assert.Equal(Red, Body(car).SharedMaterials[0]!.GetBaseColor());

        car.Customizer!.Delete();
        Assert.Equal(factory, Body(car).SharedMaterials[0]!.GetBaseColor());
    }

    [Fact]
    public void RimAndSpoilerPaintsShowTheLoadoutAndResetToTheFactoryColours()
    {
        var car = SpawnCustomized(AddRimAndSpoiler);
        var customizer = car.Customizer!;
        var rim = customizer.RimPaintManager!.paints[0]!;
        var spoiler = customizer.SpoilerPaintManager!.paints[0]!;
        Assert.Equal(RimFactory, Shown(rim));
        Assert.Equal(SpoilerFactory, Shown(spoiler));

        customizer.RimPaintManager.Paint(Red);
        customizer.SpoilerPaintManager.Paint(Color.Blue);
        Assert.Equal((Red, Color.Blue), (StoredLoadout().rimPaint, StoredLoadout().spoilerPaint));

        // A re-initialization (as the menu does) paints the stored colours and must not take them as defaults.
        customizer.Initialize();
        Assert.Equal(Red, Shown(rim));
        Assert.Equal(Color.Blue, Shown(spoiler));
        Assert.Equal(new[] { RimFactory }, customizer.RimPaintManager.defaultColors);

        customizer.Delete();
        Assert.Equal(RimFactory, Shown(rim));
        Assert.Equal(SpoilerFactory, Shown(spoiler));
    }

    [Fact]
    public void SmokePaintShowsWithReducedAlphaAndHandsTheColourToTheRecord()
    {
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
        Assert.Equal(new Color(1f, 0f, 0f, 0.35f), smoke.StartColor);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), StoredLoadout().customizationData.wheelSmokeColor);

        manager.Restore();
        Assert.Equal(Color.Gray, smoke.StartColor);
    }
}
