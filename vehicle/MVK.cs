using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;

namespace Drift.Vehicle;

/// <summary>
/// The vehicle package's static facade: spawn vehicles, make one the player vehicle, switch control and engine,
/// choose the mobile control scheme, the behaviour preset and the transmission, drive recording and replay, move
/// vehicles, change the camera, clear skid marks and repair. Holds no state; the registry is
/// <see cref="MVK_SceneManager"/>.Instance, made on first use.
/// </summary>
public static class MVK
{
    /// <summary>
    /// Copies the car template at the pose, activates it, sets its control flag, optionally makes it the player vehicle
    /// and starts or kills its engine. The car announces itself when enabled, so with the registry's default it becomes
    /// the player vehicle even when <paramref name="registerAsPlayerVehicle"/> is false. Pass a car made from a registered
    /// template (<see cref="MVK_VehicleTemplateBuilder.Register"/>): its copy is rebuilt, so the drivetrain's torque
    /// events are bound to the copy's own modules.
    /// </summary>
    public static MVK_CarController SpawnMVR(MVK_CarController vehiclePrefab, Vector3 position, Quaternion rotation,
        bool registerAsPlayerVehicle, bool isControllable, bool isEngineRunning)
    {
        _ = MVK_SceneManager.Instance; // the registry must hear the new car's announcement
        var copy = EngineObject.Instantiate(vehiclePrefab, position, rotation);
        copy.GameObject.SetActive(true);
        copy.canControl = isControllable;
        if (registerAsPlayerVehicle) MVK_SceneManager.Instance.RegisterPlayer(copy);
        if (isEngineRunning) copy.StartEngine();
        else copy.KillEngine();
        return copy;
    }

    /// <summary>As the template form, for a car template registered by name; none (with an error line) when unknown.</summary>
    public static MVK_CarController? SpawnMVR(string vehicleTemplate, Vector3 position, Quaternion rotation,
        bool registerAsPlayerVehicle, bool isControllable, bool isEngineRunning)
    {
        var prototype = Templates.Get(vehicleTemplate)?.GetComponent<MVK_CarController>();
        if (prototype is null)
        {
            Log.Error("Vehicle template \"" + vehicleTemplate + "\" was not found or has no MVK_CarController.");
            return null;
        }
        return SpawnMVR(prototype, position, rotation, registerAsPlayerVehicle, isControllable, isEngineRunning);
    }

    public static void RegisterPlayerVehicle(MVK_CarController vehicle) => MVK_SceneManager.Instance.RegisterPlayer(vehicle);

    public static void RegisterPlayerVehicle(MVK_CarController vehicle, bool isControllable) =>
        MVK_SceneManager.Instance.RegisterPlayer(vehicle, isControllable);

    public static void RegisterPlayerVehicle(MVK_CarController vehicle, bool isControllable, bool engineState) =>
        MVK_SceneManager.Instance.RegisterPlayer(vehicle, isControllable, engineState);

    public static void DeRegisterPlayerVehicle() => MVK_SceneManager.Instance.DeRegisterPlayer();

    public static void SetControl(MVK_CarController vehicle, bool isControllable) => vehicle.canControl = isControllable;

    /// <summary>Marks the vehicle as driven from outside (AI, replay): sets <see cref="MVK_CarController.externalControl"/>.</summary>
    public static void SetExternalControl(MVK_CarController vehicle, bool isExternal) => vehicle.externalControl = isExternal;

    public static void SetEngine(MVK_CarController vehicle, bool engineState)
    {
        if (engineState) vehicle.StartEngine();
        else vehicle.KillEngine();
    }

    public static void SetMobileController(MVK_Settings.MobileController mobileController)
    {
        var settings = MVK_Settings.Instance;
        if (settings is not null) settings.mobileController = mobileController;
        Log.Info("Mobile Controller has been changed to " + mobileController);
    }

    public static void SetAutomaticGear(MVK_CarController vehicle, bool state)
    {
        var gearbox = vehicle.Gearbox;
        if (gearbox is not null)
            gearbox.transmissionType = state ? MVK_Gearbox.TransmissionType.Automatic : MVK_Gearbox.TransmissionType.Manual;
    }

    public static void SetAutomaticGear(MVK_CarController vehicle, MVK_Gearbox.TransmissionType transmissionType)
    {
        var gearbox = vehicle.Gearbox;
        if (gearbox is not null) gearbox.transmissionType = transmissionType;
    }

    public static void StartStopRecord(MVK_CarController vehicle) => vehicle.OtherAddonsManager?.Recorder?.Record();

    public static void StartStopReplay(MVK_CarController vehicle) => vehicle.OtherAddonsManager?.Recorder?.Play();

    public static void StartStopReplay(MVK_CarController vehicle, MVK_Recorder.RecordedClip recordedClip) =>
        vehicle.OtherAddonsManager?.Recorder?.Play(recordedClip);

    public static void StopRecordReplay(MVK_CarController vehicle) => vehicle.OtherAddonsManager?.Recorder?.Stop();

    /// <summary>Selects a behaviour preset; an index outside the presets is refused with an error line.</summary>
    public static void SetBehavior(int behaviorIndex)
    {
        if (MVK_SceneManager.SetBehavior(behaviorIndex))
            Log.Info("Behavior has been changed to " + behaviorIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void ChangeCamera() => MVK_SceneManager.Instance.ChangeCamera();

    public static void Transport(Vector3 position, Quaternion rotation) => MVK_SceneManager.Instance.Transport(position, rotation);

    public static void Transport(MVK_CarController vehicle, Vector3 position, Quaternion rotation) =>
        MVK_SceneManager.Instance.Transport(vehicle, position, rotation);

    public static void Transport(MVK_CarController vehicle, Vector3 position, Quaternion rotation, bool resetVelocity) =>
        MVK_SceneManager.Instance.Transport(vehicle, position, rotation, resetVelocity);

    public static void CleanSkidmarks() => MVK_SkidmarksManager.Instance.CleanSkidmarks();

    public static void CleanSkidmarks(int index) => MVK_SkidmarksManager.Instance.CleanSkidmarks(index);

    public static void Repair(MVK_CarController carController)
    {
        var damage = carController.Damage;
        if (damage is not null) damage.repairNow = true;
    }

    public static void Repair()
    {
        var vehicle = MVK_SceneManager.Instance.activePlayerVehicle;
        if (!MVK_Live.Is(vehicle)) return;
        var damage = vehicle!.Damage;
        if (damage is not null) damage.repairNow = true;
    }
}
