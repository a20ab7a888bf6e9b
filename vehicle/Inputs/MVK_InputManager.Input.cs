/*
 * Fills the manager's inputs record and raises its requests by one of two routes. ActionSetInputs
 * polls the continuous actions of an action set, which it wires on first use so that buttons
 * arrive as callbacks; NamedAxisInputs instead polls named axes and keys on each call. Both routes
 * end in the same request methods, such as StartEngine and GearShiftTo. Wired callbacks are listed
 * in a field so that UnwireActionSet can detach them.
 */
using System.Numerics;
using Drift.Engine.Input;
using Drift.Engine.Input.Actions;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

public sealed partial class MVK_InputManager
{
    /// <summary>The action set in use; null until the action-set path first runs.</summary>
    public InputActionAsset? inputActionsInstance;

    // Actions read every frame (map 0: throttle, brake, steer, handbrake, nitrous, clutch; map 1: look).
    private InputAction? throttleAction, brakeAction, steerAction, handbrakeAction, nosAction, clutchAction, lookAction;

    // Callbacks this manager wired, removed again when it is destroyed so a later manager does not double them.
    private readonly List<(InputAction Action, Action<InputAction.CallbackContext> Callback, bool Canceled)> wired = new();

    partial void ResetActionSet() => inputActionsInstance = null;

    partial void UnwireActionSet()
    {
        // Removal needs the very delegate that was added, and Performed adds lambdas that nothing
        // else refers to, so this list is the only way to reach them.
        foreach (var (action, callback, canceled) in wired)
        {
            if (canceled) action.Canceled -= callback;
            else action.Performed -= callback;
        }
        // Emptying the list and dropping the set lets a later ActionSetInputs call wire afresh.
        wired.Clear();
        inputActionsInstance = null;
    }

    /// <summary>
    /// Until a set is available this returns with the inputs record untouched and tries again on
    /// the next call. An action missing from the set leaves its field at the previous value.
    /// </summary>
    partial void ActionSetInputs()
    {
        if (inputActionsInstance is null && !WireActionSet()) return;
        // Values are stored as read, without the clamping NamedAxisInputs does; MVK_Input.Update
        // clamps the pedals, nitrous and steering later.
        if (throttleAction is not null) inputs.throttleInput = throttleAction.ReadValue<float>();
        if (brakeAction is not null) inputs.brakeInput = brakeAction.ReadValue<float>();
        if (steerAction is not null) inputs.steerInput = steerAction.ReadValue<float>();
        if (handbrakeAction is not null) inputs.handbrakeInput = handbrakeAction.ReadValue<float>();
        if (nosAction is not null) inputs.nosInput = nosAction.ReadValue<float>();
        if (clutchAction is not null) inputs.clutchInput = clutchAction.ReadValue<float>();
        if (lookAction is not null) inputs.mouseInput = lookAction.ReadValue<Vector2>();
    }

    /// <summary>Takes the package's action set, enables it and wires the request callbacks once.</summary>
    private bool WireActionSet()
    {
        var set = MVK_InputActions.Instance?.inputActions;
        if (set is null) return false;
        inputActionsInstance = set;
        set.Enable();

        // Actions are found by position, not by name, so reordering maps or actions in the asset
        // silently changes what each control does.
        throttleAction = Action(set, 0, 0);
        brakeAction = Action(set, 0, 1);
        steerAction = Action(set, 0, 2);
        handbrakeAction = Action(set, 0, 3);
        nosAction = Action(set, 0, 12);
        clutchAction = Action(set, 0, 22);
        lookAction = Action(set, 1, 0);

        // Map 0 entries 0 to 3, 12 and 22 are absent from this list because they are polled every
        // frame instead.
        Performed(set, 0, 4, StartEngine);
        Performed(set, 0, 5, LowBeamHeadlights);
        Performed(set, 0, 6, HighBeamHeadlights);
        Performed(set, 0, 7, IndicatorRightlights);
        Performed(set, 0, 8, IndicatorLeftlights);
        Performed(set, 0, 9, Indicatorlights);
        Performed(set, 0, 10, GearShiftUp);
        Performed(set, 0, 11, GearShiftDown);
        Performed(set, 0, 13, TrailDetach);
        Performed(set, 0, 14, NGear_performed);
        Performed(set, 0, 15, _1stGear_performed);
        Performed(set, 0, 16, _2ndGear_performed);
        Performed(set, 0, 17, _3rdGear_performed);
        Performed(set, 0, 18, _4thGear_performed);
        Performed(set, 0, 19, _5thGear_performed);
        Performed(set, 0, 20, _6thGear_performed);
        Performed(set, 0, 21, _RGear_performed);
        Performed(set, 1, 1, ChangeCamera);
        // Held controls are wired twice on the same action: performed sends true and canceled
        // sends false.
        Wire(Action(set, 1, 2), LookBackCameraPerformed, canceled: false);
        Wire(Action(set, 1, 2), LookBackCameraCanceled, canceled: true);
        Wire(Action(set, 1, 4), HoldOrbitCameraPerformed, canceled: false);
        Wire(Action(set, 1, 4), HoldOrbitCameraCanceled, canceled: true);
        Performed(set, 2, 0, Record);
        Performed(set, 2, 1, Replay);
        return true;
    }

    /// <summary>
    /// An index past the end gives null, which Wire ignores and ActionSetInputs skips, so a smaller
    /// asset merely lacks those controls.
    /// </summary>
    private static InputAction? Action(InputActionAsset set, int map, int action)
    {
        var maps = set.ActionMaps;
        if (map >= maps.Count) return null;
        var actions = maps[map].Actions;
        return action < actions.Count ? actions[action] : null;
    }

    /// <summary>
    /// Wraps a parameterless request in a callback that discards the context; each call makes a new
    /// delegate.
    /// </summary>
    private void Performed(InputActionAsset set, int map, int action, System.Action raiser) =>
        Wire(Action(set, map, action), _ => raiser(), canceled: false);

    private void Wire(InputAction? action, Action<InputAction.CallbackContext> callback, bool canceled)
    {
        if (action is null) return;
        if (canceled) action.Canceled += callback;
        else action.Performed += callback;
        wired.Add((action, callback, canceled));
    }

    public void LookBackCameraPerformed(InputAction.CallbackContext context) => LookBackCamera(true);
    public void LookBackCameraCanceled(InputAction.CallbackContext context) => LookBackCamera(false);
    public void HoldOrbitCameraPerformed(InputAction.CallbackContext context) => HoldOrbitCamera(true);
    public void HoldOrbitCameraCanceled(InputAction.CallbackContext context) => HoldOrbitCamera(false);
    public void NGear_performed() => GearShiftToN();
    /// <summary>
    /// Gear numbers count from zero, so first gear sends 0 and sixth sends 5. Reverse sends -1,
    /// while neutral has a request of its own.
    /// </summary>
    public void _1stGear_performed() => GearShiftTo(0);
    public void _2ndGear_performed() => GearShiftTo(1);
    public void _3rdGear_performed() => GearShiftTo(2);
    public void _4thGear_performed() => GearShiftTo(3);
    public void _5thGear_performed() => GearShiftTo(4);
    public void _6thGear_performed() => GearShiftTo(5);
    public void _RGear_performed() => GearShiftTo(-1);

    partial void NamedAxisInputs()
    {
        inputs.throttleInput = Mathf.Clamp01(Input.GetAxis("MVK_Throttle"));
        // The brake axis is read with its sign flipped: -0.6 gives a brake input of 0.6, and a
        // positive reading clamps to 0.
        inputs.brakeInput = Mathf.Clamp01(-Input.GetAxis("MVK_Brake"));
        inputs.steerInput = Mathf.Clamp(Input.GetAxis("MVK_Steering"), -1f, 1f);
        inputs.clutchInput = Mathf.Clamp01(Input.GetAxis("MVK_Clutch"));
        inputs.handbrakeInput = Mathf.Clamp01(Input.GetAxis("MVK_Handbrake"));
        inputs.nosInput = Mathf.Clamp01(Input.GetAxis("MVK_Nos"));
        inputs.mouseInput = new Vector2(Input.GetAxisRaw("Mouse X"), Input.GetAxisRaw("Mouse Y"));

        if (Input.GetKeyDown(Key.I)) StartEngine();
        if (Input.GetKeyDown(Key.O)) StopEngine();
        if (Input.GetKeyDown(Key.LeftShift)) GearShiftUp();
        if (Input.GetKeyDown(Key.LeftCtrl)) GearShiftDown();
        if (Input.GetKeyDown(Key.C)) ChangeCamera();
        if (Input.GetKeyDown(Key.L)) LowBeamHeadlights();
        if (Input.GetKeyDown(Key.K)) HighBeamHeadlights();
        if (Input.GetKeyDown(Key.Q)) IndicatorLeftlights();
        if (Input.GetKeyDown(Key.E)) IndicatorRightlights();
        if (Input.GetKeyDown(Key.Z)) Indicatorlights();
        // Sent on every call with the key's current state, so letting go sends false without a
        // separate release check.
        LookBackCamera(Input.GetKey(Key.B));
        if (Input.GetKeyDown(Key.R)) Record();
        if (Input.GetKeyDown(Key.P)) Replay();
        if (Input.GetKeyDown(Key.T)) TrailDetach();
    }
}
