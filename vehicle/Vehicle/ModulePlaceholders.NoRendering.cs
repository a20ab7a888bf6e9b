// Shape of the driving camera for builds without the rendering layer; with it, vehicle/Camera replaces this file.

namespace Drift.Vehicle;

public partial class MVK_Camera : MVK_GenericComponent
{
    public enum CameraMode { TPS = 0, FPS = 1, WHEEL = 2, FIXED = 3, CINEMATIC = 4, TOP = 5 }

    public MVK_CarController? targetVehicle;

    public void SetTarget(MVK_CarController vehicle) => targetVehicle = vehicle;
    public void RemoveTarget() => targetVehicle = null;
    public void ChangeCamera() { }
}
