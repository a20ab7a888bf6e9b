/*
 * Tests the garage widgets against a customized car: colour buttons, upgrade bars, sliders, the
 * colour picker and the station that parks the car. The usual path is a widget action that changes
 * the car through its customizer and saves the loadout, which StoredLoadout then reads back.
 * Widgets that load their state when enabled are built on an inactive object, wired up and then
 * activated, since their references must be set by then.
 */
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.UI;
using Drift.Vehicle.Tests.Customization;

namespace Drift.Vehicle.Tests.GarageWidgets;

public class GarageWidgetTests : CustomizedCarTestBase
{
    /// <summary>
    /// Stands in for a shop item and counts how often a widget asks for its buy buttons to be
    /// reset.
    /// </summary>
    sealed class ShopItemProbe : Behaviour, IMVK_GarageShopItem
    {
        public int Resets;
        public void ResetAllBuyButtons() => Resets++;
    }

    static T Widget<T>(out ShopItemProbe probe) where T : Behaviour, new()
    {
        // The probe sits on the same object as the widget, so the widget can find it there through
        // its interface.
        var go = new GameObject(typeof(T).Name);
        probe = go.AddComponent<ShopItemProbe>();
        return go.AddComponent<T>();
    }

    [Theory]
    [InlineData(0, 1f, 0.5f, 0f, 1.5f)]
    [InlineData(8, 1f, 0f, 0.5f, 1f)]
    [InlineData(9, 0f, 0f, 0f, 0f)]
    [InlineData(-1, 0f, 0f, 0f, 0f)]
    public void ApplyStoresThePickedColourAndClosesTheBuyButtons(int picked, float r, float g, float b, float a)
    {
        SpawnCustomized();
        var widget = Widget<MVK_UI_Color>(out var probe);
        // The cast lets the cases leave the enum's range: 9 and -1 store a colour of all zeros and
        // still reset the buttons. Case 0 has an alpha of 1.5, which must be stored without
        // clamping.
        widget._pickedColor = (MVK_UI_Color.PickedColor)picked;
        widget.Apply();
        Assert.Equal(new Color(r, g, b, a), StoredLoadout().paint);
        Assert.Equal(1, probe.Resets);
    }

    [Fact]
    public void APreviewIsDroppedWhenTheCustomizerReloadsTheStoredLoadout()
    {
        var car = SpawnCustomized();
        var stored = Widget<MVK_UI_Color>(out _);
        stored._pickedColor = MVK_UI_Color.PickedColor.Blue;
        stored.Apply();
        var preview = Widget<MVK_UI_Color>(out var probe);
        preview._pickedColor = MVK_UI_Color.PickedColor.Green;
        // A preview paints the car but neither saves nor resets the buttons, which is why
        // Initialize brings back the stored blue and not the green.
        preview.Preview();
        Assert.Equal(new Color(0f, 1f, 0f, 1f), car.Customizer!.PaintManager!.color);
        Assert.Equal(0, probe.Resets);

        car.Customizer.Initialize();
        Assert.Equal(new Color(0f, 0f, 1f, 1f), car.Customizer.PaintManager.color);
    }

    [Fact]
    public void WithoutAGarageCarApplyChangesNothingAndLeavesTheBuyButtons()
    {
        // No car is spawned here, so both calls must return quietly, with no loadout saved under
        // the car's name.
        var widget = Widget<MVK_UI_Color>(out var probe);
        widget.Apply();
        widget.Preview();
        Assert.Equal(0, probe.Resets);
        Assert.False(Drift.Engine.Storage.Preferences.HasKey(CarName));
    }

    [Fact]
    public void TheUpgradeBarShowsOneSegmentPerLevelAndAClickAtLevelFiveChangesNothing()
    {
        var car = SpawnCustomized();
        var go = new GameObject("Engine Upgrade");
        // Kept inactive until the text, the bar and the level are in place, because activation is
        // what fills the display.
        go.SetActive(false);
        var bar = new GameObject("Bar");
        for (int i = 0; i < 5; i++) new GameObject("Segment " + i).Transform.SetParent(bar.Transform, false);
        var widget = go.AddComponent<MVK_UI_Upgrade>();
        widget.levelText = go.AddComponent<Text>();
        widget.progressBar = bar;
        // Sets the starting level on the car without writing it to the stored loadout; the clicks
        // below do the saving.
        car.Customizer!.UpgradeManager!.UpgradeEngineWithoutSave(3);
        go.SetActive(true);

        Assert.Equal("3", widget.levelText.Value);
        Assert.Equal(new[] { true, true, true, false, false }, Segments(bar));

        widget.OnClick();
        widget.OnClick();
        Assert.Equal(5, StoredLoadout().engineLevel);
        // Two clicks went from 3 to 5, so this third one meets the upper limit.
        widget.OnClick();
        Assert.Equal(5, car.Customizer.UpgradeManager.EngineLevel);
        Assert.Equal("5", widget.levelText.Value);
        Assert.Equal(new[] { true, true, true, true, true }, Segments(bar));
    }

    static bool[] Segments(GameObject bar)
    {
        var shown = new bool[bar.Transform.ChildCount];
        // Reads each child's own active flag, in child order, so the result is true for the lit
        // segments.
        for (int i = 0; i < shown.Length; i++) shown[i] = bar.Transform.GetChild(i).GameObject.ActiveSelf;
        return shown;
    }

    [Theory]
    [InlineData(0.2f, 0f, 1f, "0.2")]
    [InlineData(1.26f, 0f, 5f, "1.3")]
    [InlineData(0.2f, 0f, 10f, "0")]
    [InlineData(55000f, 10000f, 90000f, "55000")]
    public void SliderLabelsShowOneDecimalOnNarrowRanges(float value, float min, float max, string shown) =>
        Assert.Equal(shown, MVK_UI_CustomizationSlider.Format(value, min, max));

    [Fact]
    public void ASliderShowsTheStoredValueAndStoresItsChanges()
    {
        var car = SpawnCustomized();
        var go = new GameObject("Distance Slider");
        go.SetActive(false);
        var slider = go.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        var widget = go.AddComponent<MVK_UI_CustomizationSlider>();
        widget.customizationClass = MVK_UI_CustomizationSlider.CustomizationClass.SuspensionDistances_Front;
        widget.sliderValue = go.AddComponent<Text>();
        // The test connects the slider to the widget itself; without this listener a new value
        // would not reach OnSlider and nothing would be stored.
        slider.OnValueChanged.AddListener(_ => widget.OnSlider());
        go.SetActive(true);

        float stored = car.Customizer!.GetLoadout().customizationData!.suspensionDistanceFront;
        Assert.Equal(stored, slider.Value, 4);
        Assert.Equal(MVK_UI_CustomizationSlider.Format(stored, 0f, 1f), widget.sliderValue.Value);

        slider.Value = 0.3f;
        Assert.Equal(0.3f, StoredLoadout().customizationData!.suspensionDistanceFront, 4);
        Assert.Equal("0.3", widget.sliderValue.Value);
    }

    [Fact]
    public void TheStationParksTheCarWithoutControlAndHandsItBack()
    {
        var car = SpawnCustomized();
        // Switched on first, so that both losing control and getting it back can be seen.
        car.canControl = true;
        var station = new GameObject("Station").AddComponent<MVK_CustomizationDemo>();
        station.modificationCanvas = new GameObject("Canvas");
        station.modificationCanvas.SetActive(false);
        station.location = new GameObject("Spot").Transform;
        station.location.Position = new System.Numerics.Vector3(5f, 1f, 5f);

        station.EnableCustomization(car);
        Assert.False(car.canControl);
        Assert.True(station.modificationCanvas.ActiveSelf);
        Assert.Equal(station.location.Position, car.Transform.Position);
        Assert.Same(station, MVK_CustomizationDemo.instance);

        station.DisableCustomization();
        Assert.True(car.canControl);
        Assert.False(station.modificationCanvas.ActiveSelf);
        // The station must let go of the car as well as return control to it.
        Assert.Null(station.vehicle);
    }

    [Fact]
    public void TheColourPickerStoresEachNewSliderColourOnce()
    {
        var car = SpawnCustomized();
        var factory = car.Customizer!.GetLoadout().customizationData!.headlightColor;
        var go = new GameObject("Headlight Picker");
        go.SetActive(false);
        var picker = go.AddComponent<MVK_ColorPickerBySliders>();
        picker.colorType = MVK_ColorPickerBySliders.ColorType.Headlights;
        picker.redSlider = new GameObject("R").AddComponent<Slider>();
        picker.greenSlider = new GameObject("G").AddComponent<Slider>();
        picker.blueSlider = new GameObject("B").AddComponent<Slider>();
        go.SetActive(true);
        // The picker compares colours once per frame, so a tick is needed before checking that
        // opening it saved nothing.
        GameLoop.Tick(Dt);
        Assert.Equal(factory, car.Customizer.GetLoadout().customizationData!.headlightColor); // opening stores nothing

        picker.greenSlider.Value = 0f;
        picker.blueSlider.Value = 0.5f;
        GameLoop.Tick(Dt);
        // Red was not moved and keeps the 1 it had after opening; green and blue take the new
        // slider values in a single tick.
        Assert.Equal(new Color(1f, 0f, 0.5f, 1f), StoredLoadout().customizationData!.headlightColor);
        // Equal colours mean that the change has been handled, so the next frame has nothing new
        // to store.
        Assert.Equal(picker.color, picker.oldColor);
    }
}
