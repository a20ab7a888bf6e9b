/*
 * Exercises the static MVK entry points that game code can use without touching the car's parts:
 * spawning, control, transmission, repair and settings. Each test makes a call and then reads the
 * effect from the car, the scene manager, the settings or the captured log.
 */
using System.Numerics;

namespace Drift.Vehicle.Tests;

public class FacadeTests : VehicleTestBase
{
    [Fact]
    public void SpawningWithoutRegisteringStillMakesTheCarThePlayerVehicle()
    {
        // The spawn looks the template up by name, so it has to be registered first; an unknown
        // name gives null.
        MVK_VehicleTemplateBuilder.Register(Car("Showroom"));
        var car = MVK.SpawnMVR("Showroom", new Vector3(3f, 0f, 4f), Quaternion.Identity, false, false, false)!;

        Assert.Same(car, MVK_SceneManager.Instance.activePlayerVehicle);
        Assert.False(car.canControl);
        Assert.False(car.Engine!.engineRunning);
        Assert.Equal(new Vector3(3f, 0f, 4f), car.Transform.Position);
        Assert.True(car.IsActiveAndEnabled);
        Assert.Null(MVK.SpawnMVR("No such car", Vector3.Zero, Quaternion.Identity, true, true, true));
    }

    [Fact]
    public void ExternalControlSetsTheExternalFlagNotThePlayerFlag()
    {
        var car = SpawnCar(Car());
        MVK.SetExternalControl(car, true);
        Assert.True(car.externalControl);
        Assert.True(car.canControl);
        // canControl stays true under external control, so code that asks whether the player may
        // drive must use IsControllableByPlayer.
        Assert.False(car.IsControllableByPlayer());
        MVK.SetControl(car, false);
        Assert.False(car.canControl);
    }

    [Fact]
    public void TransmissionSwitchAndRepair()
    {
        var car = SpawnCar(Car() with { Transmission = MVK_Gearbox.TransmissionType.Automatic_DNRP });
        // The bool overload picks Manual for false; the enum overload sets the given type as it
        // is.
        MVK.SetAutomaticGear(car, false);
        Assert.Equal(MVK_Gearbox.TransmissionType.Manual, car.Gearbox!.transmissionType);
        MVK.SetAutomaticGear(car, MVK_Gearbox.TransmissionType.Automatic_DNRP);
        Assert.Equal(MVK_Gearbox.TransmissionType.Automatic_DNRP, car.Gearbox.transmissionType);

        // Cleared first, so that the true below can come from the Repair call alone.
        car.Damage!.repairNow = false;
        MVK.Repair(car);
        Assert.True(car.Damage.repairNow);

        MVK.DeRegisterPlayerVehicle();
        var errors = Logs.Errors.Count();
        MVK.Repair(); // no player vehicle: nothing
        Assert.Equal(errors, Logs.Errors.Count());
    }

    [Fact]
    public void BehaviourAndMobileControllerChangesAreLogged()
    {
        MVK.SetBehavior(2);
        MVK.SetMobileController(MVK_Settings.MobileController.Joystick);
        // An index out of range logs one error, writes no info line and leaves the selected
        // behaviour at 2.
        MVK.SetBehavior(99);

        var infos = Logs.Lines.Where(l => l.Level == Drift.Engine.Diagnostics.LogLevel.Info).Select(l => l.Message).ToArray();
        Assert.Equal(new[] { "Behavior has been changed to 2", "Mobile Controller has been changed to Joystick" }, infos);
        Assert.Equal(MVK_Settings.MobileController.Joystick, MVK_Settings.Instance!.mobileController);
        Assert.Equal(2, MVK_Settings.Instance.behaviorSelectedIndex);
        Assert.Single(Logs.Errors);
    }
}
