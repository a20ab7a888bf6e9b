/*
 * Holds a built-in table of action maps, their actions and their input paths, and turns it into an
 * input action asset on request. Create walks the table from top to bottom, adding a map, then
 * each of its actions, then one binding or composite for each path, and assigns ids once the tree
 * is complete. The prefix of a path string alone decides which kind of binding it becomes. The
 * table is static and only read here, so one call leaves nothing behind that alters the next.
 */
namespace Drift.Engine.Input.Actions;

/// <summary>
/// The driving action set used when no "MVK_InputActions" description is found. Map and action order is part of
/// the contract (game code reads actions by index), so entries are only ever appended.
/// </summary>
public static class DefaultDrivingActions
{
    /// <summary>
    /// Create passes this name to the new asset. As a public constant it is compiled into the
    /// assemblies that use it, so they must be rebuilt after a change.
    /// </summary>
    public const string AssetName = "MVK_InputActions";

    /// <summary>
    /// One action as written in the table. Name, Type and ControlType go to AddAction unchanged,
    /// while Paths is parsed only when Create runs, so a malformed path compiles and shows up
    /// there.
    /// </summary>
    private readonly record struct ActionRow(string Name, InputActionType Type, string ControlType, string[] Paths);

    // A path "1D:neg,pos" is a 1-D composite, "2D:up,down,left,right" a 2-D composite; others are plain bindings.
    private static readonly (string Map, ActionRow[] Actions)[] Table =
    {
        ("Vehicle", new ActionRow[]
        {
            new("Throttle", InputActionType.Value, "Axis", new[] { "<Keyboard>/w", "<Keyboard>/upArrow", "<Gamepad>/rightTrigger" }),
            new("Brake", InputActionType.Value, "Axis", new[] { "<Keyboard>/s", "<Keyboard>/downArrow", "<Gamepad>/leftTrigger" }),
            new("Steering", InputActionType.Value, "Axis", new[] { "1D:<Keyboard>/a,<Keyboard>/d", "1D:<Keyboard>/leftArrow,<Keyboard>/rightArrow", "<Gamepad>/leftStick/x" }),
            new("Handbrake", InputActionType.Value, "Axis", new[] { "<Keyboard>/space", "<Gamepad>/buttonSouth" }),
            new("StartStopEngine", InputActionType.Button, "Button", new[] { "<Keyboard>/i", "<Gamepad>/select" }),
            new("LowBeamLights", InputActionType.Button, "Button", new[] { "<Keyboard>/l", "<Gamepad>/dpad/up" }),
            new("HighBeamLights", InputActionType.Button, "Button", new[] { "<Keyboard>/k", "<Gamepad>/dpad/down" }),
            new("IndicatorRight", InputActionType.Button, "Button", new[] { "<Keyboard>/e", "<Gamepad>/dpad/right" }),
            new("IndicatorLeft", InputActionType.Button, "Button", new[] { "<Keyboard>/q", "<Gamepad>/dpad/left" }),
            new("IndicatorHazard", InputActionType.Button, "Button", new[] { "<Keyboard>/z" }),
            new("GearUp", InputActionType.Button, "Button", new[] { "<Keyboard>/leftShift", "<Gamepad>/buttonNorth" }),
            new("GearDown", InputActionType.Button, "Button", new[] { "<Keyboard>/leftCtrl", "<Gamepad>/buttonWest" }),
            new("NOS", InputActionType.Value, "Axis", new[] { "<Keyboard>/f", "<Gamepad>/rightShoulder" }),
            new("TrailerDetach", InputActionType.Button, "Button", new[] { "<Keyboard>/t" }),
            new("NGear", InputActionType.Button, "Button", new[] { "<Keyboard>/n" }),
            new("1stGear", InputActionType.Button, "Button", new[] { "<Keyboard>/1" }),
            new("2ndGear", InputActionType.Button, "Button", new[] { "<Keyboard>/2" }),
            new("3rdGear", InputActionType.Button, "Button", new[] { "<Keyboard>/3" }),
            new("4thGear", InputActionType.Button, "Button", new[] { "<Keyboard>/4" }),
            new("5thGear", InputActionType.Button, "Button", new[] { "<Keyboard>/5" }),
            new("6thGear", InputActionType.Button, "Button", new[] { "<Keyboard>/6" }),
            new("RGear", InputActionType.Button, "Button", new[] { "<Keyboard>/0" }),
            new("Clutch", InputActionType.Value, "Axis", new[] { "<Keyboard>/c", "<Gamepad>/leftShoulder" }),
            new("Horn", InputActionType.Button, "Button", new[] { "<Keyboard>/h", "<Gamepad>/leftStickPress" }),
        }),
        ("Camera", new ActionRow[]
        {
            new("Look", InputActionType.Value, "Vector2", new[] { "<Mouse>/delta", "<Gamepad>/rightStick" }),
            new("ChangeCamera", InputActionType.Button, "Button", new[] { "<Keyboard>/v", "<Gamepad>/rightStickPress" }),
            new("LookBack", InputActionType.Button, "Button", new[] { "<Keyboard>/b" }),
            new("Zoom", InputActionType.Value, "Axis", new[] { "<Mouse>/scroll/y" }),
            new("HoldOrbit", InputActionType.Button, "Button", new[] { "<Mouse>/rightButton" }),
        }),
        ("Recorder", new ActionRow[]
        {
            new("Record", InputActionType.Button, "Button", new[] { "<Keyboard>/r" }),
            new("Replay", InputActionType.Button, "Button", new[] { "<Keyboard>/p" }),
        }),
        ("UI", new ActionRow[]
        {
            new("Navigate", InputActionType.Value, "Vector2", new[] { "2D:<Keyboard>/upArrow,<Keyboard>/downArrow,<Keyboard>/leftArrow,<Keyboard>/rightArrow", "<Gamepad>/leftStick", "<Gamepad>/dpad" }),
            new("Submit", InputActionType.Button, "Button", new[] { "<Keyboard>/enter", "<Gamepad>/buttonSouth" }),
            new("Cancel", InputActionType.Button, "Button", new[] { "<Keyboard>/escape", "<Gamepad>/buttonEast" }),
        }),
    };

    /// <summary>Builds a fresh copy (each call gives independent actions and overrides).</summary>
    public static InputActionAsset Create()
    {
        var asset = new InputActionAsset(AssetName);
        // Maps and actions are added in declared order: Vehicle, Camera, Recorder, UI, and within
        // Vehicle first Throttle, then Brake, then Steering. A row inserted higher up would shift
        // the ones after it.
        foreach (var (mapName, rows) in Table)
        {
            var map = asset.AddActionMap(mapName);
            foreach (var row in rows)
            {
                var action = map.AddAction(row.Name, row.Type, row.ControlType);
                // Each path adds its own alternative to the same action. Steering, for example,
                // gets two composites, from the A/D and arrow keys, and one plain stick binding.
                foreach (var path in row.Paths)
                {
                    // The match is ordinal and case-sensitive, so a prefix written as "1d:" would
                    // fall through to the plain binding branch.
                    if (path.StartsWith("1D:", StringComparison.Ordinal))
                    {
                        // Substring(3) drops the prefix and the comma separates the parts:
                        // "1D:<Keyboard>/a,<Keyboard>/d" gives p[0] = "<Keyboard>/a" as negative
                        // and p[1] = "<Keyboard>/d" as positive. Swapping them reverses the axis.
                        var p = path.Substring(3).Split(',');
                        action.AddCompositeBinding("1DAxis").With("negative", p[0]).With("positive", p[1]);
                    }
                    else if (path.StartsWith("2D:", StringComparison.Ordinal))
                    {
                        // Four parts are required, in the order up, down, left, right. With fewer,
                        // the indexing below throws; parts beyond the fourth are ignored.
                        var p = path.Substring(3).Split(',');
                        action.AddCompositeBinding("2DVector").With("up", p[0]).With("down", p[1]).With("left", p[2]).With("right", p[3]);
                    }
                    else
                    {
                        // The path is passed on whole, so a comma in it would not split it.
                        action.AddBinding(path);
                    }
                }
            }
        }
        // Runs after the loops so that the maps, actions and bindings from the table are already
        // in the asset when ids are handed out.
        asset.AssignMissingIds();
        return asset;
    }
}
