/*
 * Builds a dashboard button around a car spawned by the test base and checks what a click and a
 * refresh do to the feature and to the button's lit image. The car is spawned and run for 0.1 s
 * before the button exists, so the button finds it when it wakes. Clicks go straight to
 * OnPointerClick with no event data.
 */
using Drift.Engine;

namespace Drift.Vehicle.Tests.Mobile;

public class DashboardButtonTests : VehicleTestBase
{
    private static MVK_UI_DashboardButton Button(MVK_UI_DashboardButton.ButtonType type, GameObject? imageOn)
    {
        // The object stays inactive until its fields are set, so the button's start-up code sees
        // the right type and image.
        var go = new GameObject("Dashboard button");
        go.SetActive(false);
        var button = go.AddComponent<MVK_UI_DashboardButton>();
        button.buttonType = type;
        button.imageOn = imageOn;
        go.SetActive(true);
        return button;
    }

    [Fact]
    public void ClickTogglesTheFeatureAndTheImageFollowsIt()
    {
        var car = SpawnCar(Car());
        RunSeconds(0.1f);
        var image = new GameObject("On");
        var button = Button(MVK_UI_DashboardButton.ButtonType.ABS, image);
        Assert.True(image.ActiveSelf);

        button.OnPointerClick(null!);
        Assert.False(car.Stability!.ABS);
        Assert.False(image.ActiveSelf);
    }

    /// <summary>
    /// The image is switched off beforehand, so a button that lit it on creation or click without a
    /// stability module would fail.
    /// </summary>
    [Fact]
    public void CarWithoutTheModuleChangesNoImage()
    {
        SpawnCar(Car() with { WithStability = false });
        RunSeconds(0.1f);
        var image = new GameObject("On");
        image.SetActive(false);
        var button = Button(MVK_UI_DashboardButton.ButtonType.ABS, image);
        button.OnPointerClick(null!);
        Assert.False(image.ActiveSelf);
    }

    [Fact]
    public void TrailerButtonDetachesOnlyWhenPressedNeverOnRefresh()
    {
        SpawnCar(Car());
        RunSeconds(0.1f);
        var detaches = 0;
        onTrailerDetach count = () => detaches++;
        MVK_InputManager.OnTrailerDetach += count;
        try
        {
            var button = Button(MVK_UI_DashboardButton.ButtonType.TrailAttachDetach, new GameObject("On"));
            button.CheckImage();
            // A vehicle change refreshes buttons like CheckImage does; neither may raise the
            // detach event.
            MVK_Events.Event_OnVehicleChanged();
            Assert.Equal(0, detaches);

            button.OnPointerClick(null!);
            Assert.Equal(1, detaches);
        }
        finally
        {
            // The event is static and would keep calling this counter after the test.
            MVK_InputManager.OnTrailerDetach -= count;
        }
    }
}
