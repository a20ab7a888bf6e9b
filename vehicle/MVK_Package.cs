using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.Input.Actions;

namespace Drift.Vehicle;

/// <summary>
/// What the vehicle package adds to the engine before any scene is built: its layer names, its driving axes and its
/// input action description (the embedded file Resources/MVK_InputActions.json, the only copy of the bindings).
/// Call <see cref="Register"/> once at start-up; calling it again changes nothing.
/// </summary>
public static class MVK_Package
{
    /// <summary>Layer of a car's body and its colliders.</summary>
    public const string VehicleLayer = "MVK_Vehicle";
    /// <summary>Layer of the wheel colliders, which the wheels' own ray casts skip.</summary>
    public const string WheelColliderLayer = "MVK_WheelCollider";
    /// <summary>Layer of parts that break off in a crash.</summary>
    public const string DetachablePartLayer = "MVK_DetachablePart";
    /// <summary>Layer of loose track props (cones, barriers).</summary>
    public const string PropLayer = "MVK_Prop";

    /// <summary>Keys rise and fall fast enough for driving: full travel in about 0.3 s.</summary>
    private const float PedalSpeed = 3;

    private const string ActionsManifestName = "MVK_InputActions.json";

    public static void Register()
    {
        Layers.Register(8, VehicleLayer);
        Layers.Register(9, WheelColliderLayer);
        Layers.Register(10, DetachablePartLayer);
        Layers.Register(11, PropLayer);
        if (!Input.Axes.Has("MVK_Throttle")) AddDrivingAxes(Input.Axes);
        InputActionResources.Register(MVK_InputActions.ResourceName, ReadActionDescription);
    }

    /// <summary>The shipped action description as text.</summary>
    public static string ReadActionDescription()
    {
        using var stream = typeof(MVK_Package).Assembly.GetManifestResourceStream(ActionsManifestName)
            ?? throw new InvalidOperationException($"The vehicle assembly lacks its embedded {ActionsManifestName}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static void AddDrivingAxes(InputAxes axes)
    {
        axes.Add(new("MVK_Throttle") { PositiveKeys = new[] { Key.W, Key.UpArrow }, Gravity = PedalSpeed, Sensitivity = PedalSpeed });
        axes.Add(new("MVK_Throttle") { Source = AxisSource.Gamepad, GamepadAxis = GamepadAxis.RightTrigger, Sensitivity = 1, Dead = 0.05f });
        // Braking is the negative side of its axis.
        axes.Add(new("MVK_Brake") { NegativeKeys = new[] { Key.S, Key.DownArrow }, Gravity = PedalSpeed, Sensitivity = PedalSpeed });
        axes.Add(new("MVK_Brake") { Source = AxisSource.Gamepad, GamepadAxis = GamepadAxis.LeftTrigger, Sensitivity = 1, Dead = 0.05f, Invert = true });
        axes.Add(new("MVK_Steering") { PositiveKeys = new[] { Key.D, Key.RightArrow }, NegativeKeys = new[] { Key.A, Key.LeftArrow }, Gravity = PedalSpeed, Sensitivity = PedalSpeed });
        axes.Add(new("MVK_Steering") { Source = AxisSource.Gamepad, GamepadAxis = GamepadAxis.LeftStickX, Sensitivity = 1 });
        axes.Add(new("MVK_Clutch") { PositiveKeys = new[] { Key.C }, Gravity = PedalSpeed, Sensitivity = PedalSpeed });
        axes.Add(new("MVK_Handbrake") { PositiveKeys = new[] { Key.Space }, PositiveButtons = new[] { GamepadButton.West }, Gravity = PedalSpeed * 3, Sensitivity = PedalSpeed * 3 });
        axes.Add(new("MVK_Nos") { PositiveKeys = new[] { Key.LeftShift }, PositiveButtons = new[] { GamepadButton.RightShoulder }, Gravity = PedalSpeed * 3, Sensitivity = PedalSpeed * 3 });
    }
}
