using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// Keyboard and gamepad navigation in a demo scene: while the player drives, the arrows, the left stick and the
/// gamepad's south button (the handbrake) belong to the car, so navigation rests unless the demo menu or a scene
/// menu has the focus (<see cref="MVK_DemoAIO.HasFocus"/>, <see cref="MVK_MenuFocus.HasFocus"/>). Without a car to drive (the car selection screen) it stays on. Leaving the
/// scene hands navigation back on.
/// </summary>
public sealed class MVK_DemoNavigation : Behaviour
{
    private bool? applied;

    /// <summary>Whether navigation should be on now.</summary>
    public static bool Wanted()
    {
        if (MVK_DemoAIO.Instance is { HasFocus: true } || MVK_MenuFocus.AnyHasFocus) return true;
        var car = MVK_SceneManager.Existing?.activePlayerVehicle;
        return !(MVK_Live.Is(car) && car!.canControl);
    }

    // After the menus whose focus it reads, so navigation stops in the frame the focus goes back.
    protected override int UpdateOrder => 2;

    protected override void Update()
    {
        var wanted = Wanted();
        if (applied == wanted) return;
        // Driving again: a control still selected would take the next south-button press.
        if (!wanted) EventSystem.Current.SetSelectedGameObject(null);
        UINavigation.Current.Enabled = wanted;
        applied = wanted;
    }

    protected override void OnDisable()
    {
        if (applied == false) UINavigation.Current.Enabled = true;
        applied = null;
    }
}
