using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>A customization station: a customizable car that drives in opens the HUD's customization panel.</summary>
public class MVK_CustomizationStation : MVK_GenericComponent, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        var car = MVK_DemoCars.Of(other);
        if (car is null || !MVK_Live.Is(car.Customizer)) return;
        var hud = MVK_UIManager.Instance;
        if (hud is null)
        {
            Log.Error("MVK_UIManager couldn't be found in the scene.");
            return;
        }
        if (hud.customization is { } panel && !panel.ActiveSelf) panel.SetActive(true);
    }
}
