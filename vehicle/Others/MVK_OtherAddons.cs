using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>
/// The car's add-on holder: one slot per optional add-on, each filled on first read from the holder's direct
/// children (or when the add-on files itself with the car) and kept for the holder's life.
/// </summary>
public class MVK_OtherAddons : MVK_Component
{
    MVK_Nos? _nos;
    MVK_Visual_Dashboard? _dashboard;
    MVK_Exterior_Cameras? _exteriorCameras;
    MVK_Exhausts? _exhausts;
    MVK_AI? _AI;
    MVK_Recorder? _recorder;
    MVK_TrailerAttacher? _trailerAttacher;
    MVK_Limiter? _limiter;
    MVK_WheelBlur? _wheelBlur;
    MVK_FuelTank? _fuelTank;
    MVK_BodyTilt? _bodyTilt;

    T? Slot<T>(ref T? field) where T : Component
    {
        if (!MVK_Live.Is(field)) field = MVK_TryGetComponentInChildren.Get<T>(Transform);
        return field;
    }

    public MVK_Nos? Nos { get => Slot(ref _nos); set => _nos = value; }
    public MVK_Visual_Dashboard? Dashboard { get => Slot(ref _dashboard); set => _dashboard = value; }
    public MVK_Exterior_Cameras? ExteriorCameras { get => Slot(ref _exteriorCameras); set => _exteriorCameras = value; }
    public MVK_Exhausts? Exhausts { get => Slot(ref _exhausts); set => _exhausts = value; }
    public MVK_AI? AI { get => Slot(ref _AI); set => _AI = value; }
    public MVK_Recorder? Recorder { get => Slot(ref _recorder); set => _recorder = value; }
    public MVK_TrailerAttacher? TrailAttacher { get => Slot(ref _trailerAttacher); set => _trailerAttacher = value; }
    public MVK_Limiter? Limiter { get => Slot(ref _limiter); set => _limiter = value; }
    public MVK_WheelBlur? WheelBlur { get => Slot(ref _wheelBlur); set => _wheelBlur = value; }
    public MVK_FuelTank? FuelTank { get => Slot(ref _fuelTank); set => _fuelTank = value; }
    public MVK_BodyTilt? BodyTilt { get => Slot(ref _bodyTilt); set => _bodyTilt = value; }
}
