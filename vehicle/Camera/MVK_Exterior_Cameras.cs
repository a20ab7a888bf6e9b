/*
 * Caches the hood and wheel viewpoints found among a car's children, searching again whenever a
 * cached reference fails the MVK_Live check.
 */
namespace Drift.Vehicle;

/// <summary>Add-on holding a car's exterior viewpoints.</summary>
public class MVK_Exterior_Cameras : MVK_Component
{
    MVK_HoodCamera? _hoodCamera;
    MVK_WheelCamera? _wheelCamera;

    public MVK_HoodCamera? HoodCamera => MVK_Live.Is(_hoodCamera) ? _hoodCamera : (_hoodCamera = GetComponentInChildren<MVK_HoodCamera>(true));
    public MVK_WheelCamera? WheelCamera => MVK_Live.Is(_wheelCamera) ? _wheelCamera : (_wheelCamera = GetComponentInChildren<MVK_WheelCamera>(true));
}
