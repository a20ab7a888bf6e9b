using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>Adds the skid-mark hookup to a car template.</summary>
public static class MVK_SkidmarkRig
{
    public static void AddSkidmarks(GameObject root) => root.AddComponent<MVK_SkidmarkHookup>();
}

/// <summary>
/// Hands the car the scene's skid-mark manager when the scene has one (scenes that show marks make it before the
/// cars spawn); a receiver set on the car already is kept.
/// </summary>
public sealed class MVK_SkidmarkHookup : Behaviour
{
    protected override void Awake()
    {
        base.Awake();
        var car = GetComponent<MVK_CarController>();
        if (car is null || car.SkidmarkReceiver is not null) return;
        var manager = MVK_SkidmarksManager.Existing;
        if (manager is not null) car.SetSkidmarkReceiver(manager);
    }
}
