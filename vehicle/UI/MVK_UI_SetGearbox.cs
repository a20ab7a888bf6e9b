/*
 * Keeps a transmission drop-down and the player vehicle's gearbox in step. Show copies the gearbox
 * type to the drop-down when the component is enabled or the vehicle changes, and GetGearbox
 * writes a chosen index back to the active vehicle.
 */
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>Transmission drop-down of the player vehicle: 0 automatic, 1 automatic with D/N/R/P, 2 manual.</summary>
public class MVK_UI_SetGearbox : MVK_UIComponent
{
    public MVK_CarController? currentCarController;
    Dropdown? dropdown;
    onVehicleChangedToVehicle? changed;

    protected override void Awake()
    {
        dropdown = GameObject.GetComponent<Dropdown>();
        changed ??= Show;
        // Subscribed from Awake to OnDestroy, not per enable, so disabling the component does not
        // remove the handler.
        MVK_Events.OnVehicleChangedToVehicle += changed;
    }

    protected override void OnDestroy()
    {
        if (changed is not null) MVK_Events.OnVehicleChangedToVehicle -= changed;
    }

    protected override void OnEnable() => Show(MVK_SceneManager.Existing?.activePlayerVehicle);

    void Show(MVK_CarController? vehicle)
    {
        currentCarController = vehicle;
        var gearbox = vehicle?.Gearbox;
        // Without a gearbox the drop-down keeps its previous entry.
        if (dropdown is null || gearbox is null) return;
        // Set without notifying, so that showing a vehicle's type does not count as a player's
        // choice.
        dropdown.SetValueWithoutNotify(gearbox.transmissionType switch
        {
            MVK_Gearbox.TransmissionType.Automatic => 0,
            MVK_Gearbox.TransmissionType.Automatic_DNRP => 1,
            _ => 2,
        });
    }

    /// <summary>Sets the player vehicle's transmission by drop-down index; other indices do nothing.</summary>
    public void GetGearbox(int index)
    {
        var gearbox = MVK_SceneManager.Existing?.activePlayerVehicle?.Gearbox;
        if (gearbox is null) return;
        switch (index)
        {
            case 0: gearbox.transmissionType = MVK_Gearbox.TransmissionType.Automatic; break;
            case 1: gearbox.transmissionType = MVK_Gearbox.TransmissionType.Automatic_DNRP; break;
            case 2: gearbox.transmissionType = MVK_Gearbox.TransmissionType.Manual; break;
        }
    }
}
