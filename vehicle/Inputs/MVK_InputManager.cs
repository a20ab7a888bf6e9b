/*
 * Turns player controls into two kinds of output: continuous values polled into one shared record,
 * and one-off requests sent out as static events. Update picks a source each frame, and that
 * source's method writes the record's fields. Requests from keys, from action callbacks or from
 * other code pass through the same public raiser methods, each of which invokes the handlers held
 * for its event. The action-set path wires itself the first time it runs and finds an action set,
 * and it lists each subscription it makes so that OnDestroy can undo them. Subscribers need only
 * the static events, while readers of the values go through the instance.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.Input.Actions;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

public delegate void onGearShiftedUp();
public delegate void onGearShiftedDown();
/// <summary>
/// Forward gears count from zero, so first gear is 0 and sixth is 5, and reverse is -1. Neutral has
/// no index in this scheme and travels through onGearShiftedToN.
/// </summary>
public delegate void onGearShiftedTo(int gearIndex);
public delegate void onGearShiftedToN();
public delegate void onGearToggle(MVK_Gearbox.TransmissionType transmissionType);
public delegate void onAutomaticGear(MVK_Gearbox.SemiAutomaticDNRPGear semiAutomaticDNRPGear);
public delegate void onChangedCamera();
/// <summary>
/// The state is the held condition of the control: true while it is down and false once it is
/// released.
/// </summary>
public delegate void onLookBackCamera(bool state);
public delegate void onHoldOrbitCamera(bool state);
public delegate void onPressedLowBeamLights();
public delegate void onPressedHighBeamLights();
public delegate void onPressedLeftIndicatorLights();
public delegate void onPressedRightIndicatorLights();
public delegate void onPressedIndicatorLights();
public delegate void onStartEngine();
public delegate void onStopEngine();
public delegate void onSteeringHelper();
public delegate void onTractionHelper();
public delegate void onAngularDragHelper();
public delegate void onABS();
public delegate void onESP();
public delegate void onTCS();
public delegate void onRecord();
public delegate void onReplay();
public delegate void onTrailerDetach();
public delegate void onOptions();

/// <summary>
/// The package's one source of player input: fills <see cref="inputs"/> every frame from the mobile controls, the
/// input action set or the named axes (chosen by the settings asset), and raises the 26 request events. Made on the
/// first read of <see cref="MVK_Singleton{T}.Instance"/> and kept across scene loads.
/// </summary>
public sealed class MVK_InputManager : MVK_Singleton<MVK_InputManager>
{
    /// <summary>
    /// The object itself can be exchanged by OverrideInputs, so code that keeps a reference across
    /// frames may end up reading a record that is no longer updated.
    /// </summary>
    public MVK_Inputs inputs = new();
    /// <summary>While true the manager leaves <see cref="inputs"/> alone.</summary>
    public bool overrideInputs;
    /// <summary>The action set in use; null until the action-set path first runs.</summary>
    public InputActionAsset? inputActionsInstance;

    // Actions read every frame (map 0: throttle, brake, steer, handbrake, nitrous, clutch; map 1: look).
    private InputAction? throttleAction, brakeAction, steerAction, handbrakeAction, nosAction, clutchAction, lookAction;

    // Callbacks this manager wired, removed again when it is destroyed so a later manager does not double them.
    private readonly List<(InputAction Action, Action<InputAction.CallbackContext> Callback, bool Canceled)> wired = new();

    /// <summary>
    /// The event has explicit accessors, so C# does not allow it to be invoked by name, even inside
    /// this class. Raising goes through the paired handlers field, here by GearShiftUp. A new event
    /// needs all three parts: the accessors, the static holder and a raiser. Subscribing touches
    /// only the static holder and does not read Instance.
    /// </summary>
    public static event onGearShiftedUp? OnGearShiftedUp
    {
        add => onGearShiftedUpHandlers.Add(value);
        remove => onGearShiftedUpHandlers.Remove(value);
    }
    /// <summary>
    /// Static and readonly, so the same holder serves whichever manager exists. Destroying a
    /// manager unhooks it from the input actions but leaves the subscribers registered here alone.
    /// </summary>
    private static readonly ContextEvent<onGearShiftedUp> onGearShiftedUpHandlers = new();
    public static event onGearShiftedDown? OnGearShiftedDown
    {
        add => onGearShiftedDownHandlers.Add(value);
        remove => onGearShiftedDownHandlers.Remove(value);
    }
    private static readonly ContextEvent<onGearShiftedDown> onGearShiftedDownHandlers = new();
    public static event onGearShiftedTo? OnGearShiftedTo
    {
        add => onGearShiftedToHandlers.Add(value);
        remove => onGearShiftedToHandlers.Remove(value);
    }
    private static readonly ContextEvent<onGearShiftedTo> onGearShiftedToHandlers = new();
    public static event onGearShiftedToN? OnGearShiftedToN
    {
        add => onGearShiftedToNHandlers.Add(value);
        remove => onGearShiftedToNHandlers.Remove(value);
    }
    private static readonly ContextEvent<onGearShiftedToN> onGearShiftedToNHandlers = new();
    public static event onGearToggle? OnGearToggle
    {
        add => onGearToggleHandlers.Add(value);
        remove => onGearToggleHandlers.Remove(value);
    }
    private static readonly ContextEvent<onGearToggle> onGearToggleHandlers = new();
    public static event onAutomaticGear? OnAutomaticGear
    {
        add => onAutomaticGearHandlers.Add(value);
        remove => onAutomaticGearHandlers.Remove(value);
    }
    private static readonly ContextEvent<onAutomaticGear> onAutomaticGearHandlers = new();
    public static event onChangedCamera? OnChangedCamera
    {
        add => onChangedCameraHandlers.Add(value);
        remove => onChangedCameraHandlers.Remove(value);
    }
    private static readonly ContextEvent<onChangedCamera> onChangedCameraHandlers = new();
    /// <summary>
    /// Subscribers must accept the same state many times in a row: the named-axis path raises this
    /// every frame, while the action set raises it only when the action is performed or canceled.
    /// </summary>
    public static event onLookBackCamera? OnLookBackCamera
    {
        add => onLookBackCameraHandlers.Add(value);
        remove => onLookBackCameraHandlers.Remove(value);
    }
    private static readonly ContextEvent<onLookBackCamera> onLookBackCameraHandlers = new();
    public static event onHoldOrbitCamera? OnHoldOrbitCamera
    {
        add => onHoldOrbitCameraHandlers.Add(value);
        remove => onHoldOrbitCameraHandlers.Remove(value);
    }
    private static readonly ContextEvent<onHoldOrbitCamera> onHoldOrbitCameraHandlers = new();
    public static event onPressedLowBeamLights? OnPressedLowBeamLights
    {
        add => onPressedLowBeamLightsHandlers.Add(value);
        remove => onPressedLowBeamLightsHandlers.Remove(value);
    }
    private static readonly ContextEvent<onPressedLowBeamLights> onPressedLowBeamLightsHandlers = new();
    public static event onPressedHighBeamLights? OnPressedHighBeamLights
    {
        add => onPressedHighBeamLightsHandlers.Add(value);
        remove => onPressedHighBeamLightsHandlers.Remove(value);
    }
    private static readonly ContextEvent<onPressedHighBeamLights> onPressedHighBeamLightsHandlers = new();
    public static event onPressedLeftIndicatorLights? OnPressedLeftIndicatorLights
    {
        add => onPressedLeftIndicatorLightsHandlers.Add(value);
        remove => onPressedLeftIndicatorLightsHandlers.Remove(value);
    }
    private static readonly ContextEvent<onPressedLeftIndicatorLights> onPressedLeftIndicatorLightsHandlers = new();
    public static event onPressedRightIndicatorLights? OnPressedRightIndicatorLights
    {
        add => onPressedRightIndicatorLightsHandlers.Add(value);
        remove => onPressedRightIndicatorLightsHandlers.Remove(value);
    }
    private static readonly ContextEvent<onPressedRightIndicatorLights> onPressedRightIndicatorLightsHandlers = new();
    public static event onPressedIndicatorLights? OnPressedIndicatorLights
    {
        add => onPressedIndicatorLightsHandlers.Add(value);
        remove => onPressedIndicatorLightsHandlers.Remove(value);
    }
    private static readonly ContextEvent<onPressedIndicatorLights> onPressedIndicatorLightsHandlers = new();
    public static event onStartEngine? OnStartEngine
    {
        add => onStartEngineHandlers.Add(value);
        remove => onStartEngineHandlers.Remove(value);
    }
    private static readonly ContextEvent<onStartEngine> onStartEngineHandlers = new();
    public static event onStopEngine? OnStopEngine
    {
        add => onStopEngineHandlers.Add(value);
        remove => onStopEngineHandlers.Remove(value);
    }
    private static readonly ContextEvent<onStopEngine> onStopEngineHandlers = new();
    public static event onSteeringHelper? OnSteeringHelper
    {
        add => onSteeringHelperHandlers.Add(value);
        remove => onSteeringHelperHandlers.Remove(value);
    }
    private static readonly ContextEvent<onSteeringHelper> onSteeringHelperHandlers = new();
    public static event onTractionHelper? OnTractionHelper
    {
        add => onTractionHelperHandlers.Add(value);
        remove => onTractionHelperHandlers.Remove(value);
    }
    private static readonly ContextEvent<onTractionHelper> onTractionHelperHandlers = new();
    public static event onAngularDragHelper? OnAngularDragHelper
    {
        add => onAngularDragHelperHandlers.Add(value);
        remove => onAngularDragHelperHandlers.Remove(value);
    }
    private static readonly ContextEvent<onAngularDragHelper> onAngularDragHelperHandlers = new();
    public static event onABS? OnABS
    {
        add => onABSHandlers.Add(value);
        remove => onABSHandlers.Remove(value);
    }
    private static readonly ContextEvent<onABS> onABSHandlers = new();
    public static event onESP? OnESP
    {
        add => onESPHandlers.Add(value);
        remove => onESPHandlers.Remove(value);
    }
    private static readonly ContextEvent<onESP> onESPHandlers = new();
    public static event onTCS? OnTCS
    {
        add => onTCSHandlers.Add(value);
        remove => onTCSHandlers.Remove(value);
    }
    private static readonly ContextEvent<onTCS> onTCSHandlers = new();
    public static event onRecord? OnRecord
    {
        add => onRecordHandlers.Add(value);
        remove => onRecordHandlers.Remove(value);
    }
    private static readonly ContextEvent<onRecord> onRecordHandlers = new();
    public static event onReplay? OnReplay
    {
        add => onReplayHandlers.Add(value);
        remove => onReplayHandlers.Remove(value);
    }
    private static readonly ContextEvent<onReplay> onReplayHandlers = new();
    public static event onTrailerDetach? OnTrailerDetach
    {
        add => onTrailerDetachHandlers.Add(value);
        remove => onTrailerDetachHandlers.Remove(value);
    }
    private static readonly ContextEvent<onTrailerDetach> onTrailerDetachHandlers = new();
    public static event onOptions? OnOptions
    {
        add => onOptionsHandlers.Add(value);
        remove => onOptionsHandlers.Remove(value);
    }
    private static readonly ContextEvent<onOptions> onOptionsHandlers = new();

    /// <summary>
    /// Clearing the action set reference matters because ActionSetInputs treats a non-null value as
    /// already wired. A value left in this public field would skip WireActionSet, and the action
    /// fields would stay null with nothing read.
    /// </summary>
    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        inputActionsInstance = null;
    }

    /// <summary>
    /// Hands out the live record, not a copy, so a caller sees later frames' values through it and
    /// any write it makes is seen by other readers.
    /// </summary>
    public MVK_Inputs GetInputs() => inputs;

    /// <summary>Uses <paramref name="newInputs"/> as the record and stops writing it until <see cref="DisableOverrideInputs"/>.</summary>
    public void OverrideInputs(MVK_Inputs newInputs)
    {
        // The reference is stored as it is, so the caller can go on driving the car by changing
        // its own object. That object remains the record after DisableOverrideInputs, and the
        // manager then writes the player's values into it.
        inputs = newInputs;
        overrideInputs = true;
    }

    public void DisableOverrideInputs() => overrideInputs = false;

    /// <summary>
    /// The source is chosen afresh each frame, so a change in the settings takes effect on the next
    /// update. With no settings asset the keyboard branch runs and falls through to the action set.
    /// </summary>
    protected override void Update()
    {
        // Runs before the override test, so a null record is replaced by an empty one even while
        // overriding, and the input methods below can write to it without checking.
        inputs ??= new MVK_Inputs();
        // Leaving here stops the polled values and also the key requests in NamedAxisInputs.
        // Action callbacks that are already wired do not look at this flag, so they still raise
        // their events during an override.
        if (overrideInputs) return;
        var settings = MVKSettings;
        if (settings is not null && settings.mobileControllerEnabled)
            MobileInputs();
        else
            KeyboardInputs(settings);
    }

    /// <summary>
    /// Copies five values as they come, without clamping. Clutch and mouse movement are not written
    /// and keep whatever the record last held, and no request event is raised from here. Without a
    /// mobile control instance the whole record keeps its previous values.
    /// </summary>
    private void MobileInputs()
    {
        var mobile = MVK_MobileInputs.Instance;
        if (mobile is null) return;
        inputs.throttleInput = mobile.throttleInput;
        inputs.brakeInput = mobile.brakeInput;
        inputs.steerInput = mobile.steerInput;
        inputs.handbrakeInput = mobile.ebrakeInput;
        inputs.nosInput = mobile.nosInput;
    }

    private void KeyboardInputs(MVK_Settings? settings)
    {
        if (settings is null || settings.useNewInputSystem) ActionSetInputs();
        else NamedAxisInputs();
    }

    protected override void OnDestroy() => UnwireActionSet();

    /// <summary>
    /// This raiser and those below run the subscribers synchronously and do nothing when there are
    /// none. An exception from a subscriber reaches the caller; in NamedAxisInputs that would cut
    /// off the key checks still to come in that frame.
    /// </summary>
    public void StartEngine() => onStartEngineHandlers.Handlers?.Invoke();
    public void StopEngine() => onStopEngineHandlers.Handlers?.Invoke();
    public void GearShiftUp() => onGearShiftedUpHandlers.Handlers?.Invoke();
    public void GearShiftDown() => onGearShiftedDownHandlers.Handlers?.Invoke();
    public void GearShiftToN() => onGearShiftedToNHandlers.Handlers?.Invoke();
    /// <summary>
    /// The index is passed on without a range check, so subscribers must handle one that their
    /// gearbox does not have.
    /// </summary>
    public void GearShiftTo(int gearIndex) => onGearShiftedToHandlers.Handlers?.Invoke(gearIndex);
    /// <summary>
    /// Neither the action set nor the named keys are bound to this request or to AutomaticGear;
    /// both are raised by other code calling these methods. The same holds for the driving-aid
    /// requests and Options further down.
    /// </summary>
    public void ToggleGear(MVK_Gearbox.TransmissionType transmissionType) => onGearToggleHandlers.Handlers?.Invoke(transmissionType);
    public void AutomaticGear(MVK_Gearbox.SemiAutomaticDNRPGear semiAutomaticDNRPGear) => onAutomaticGearHandlers.Handlers?.Invoke(semiAutomaticDNRPGear);
    public void ChangeCamera() => onChangedCameraHandlers.Handlers?.Invoke();
    public void LookBackCamera(bool state) => onLookBackCameraHandlers.Handlers?.Invoke(state);
    public void HoldOrbitCamera(bool state) => onHoldOrbitCameraHandlers.Handlers?.Invoke(state);
    public void LowBeamHeadlights() => onPressedLowBeamLightsHandlers.Handlers?.Invoke();
    public void HighBeamHeadlights() => onPressedHighBeamLightsHandlers.Handlers?.Invoke();
    public void IndicatorLeftlights() => onPressedLeftIndicatorLightsHandlers.Handlers?.Invoke();
    public void IndicatorRightlights() => onPressedRightIndicatorLightsHandlers.Handlers?.Invoke();
    public void Indicatorlights() => onPressedIndicatorLightsHandlers.Handlers?.Invoke();
    public void Record() => onRecordHandlers.Handlers?.Invoke();
    public void Replay() => onReplayHandlers.Handlers?.Invoke();
    public void TrailDetach() => onTrailerDetachHandlers.Handlers?.Invoke();
    public void SteeringHelper() => onSteeringHelperHandlers.Handlers?.Invoke();
    public void TractionHelper() => onTractionHelperHandlers.Handlers?.Invoke();
    public void AngularDragHelper() => onAngularDragHelperHandlers.Handlers?.Invoke();
    public void ABS() => onABSHandlers.Handlers?.Invoke();
    public void ESP() => onESPHandlers.Handlers?.Invoke();
    public void TCS() => onTCSHandlers.Handlers?.Invoke();
    public void Options() => onOptionsHandlers.Handlers?.Invoke();

    /// <summary>
    /// Removal needs the very delegate that was added. Performed wraps each raiser in a new lambda
    /// that could not be rebuilt here, which is why the list stores the delegates themselves.
    /// Clearing the list and the reference makes a second call harmless and lets a later
    /// ActionSetInputs wire again. The set is not disabled here.
    /// </summary>
    private void UnwireActionSet()
    {
        foreach (var (action, callback, canceled) in wired)
        {
            if (canceled) action.Canceled -= callback;
            else action.Performed -= callback;
        }
        wired.Clear();
        inputActionsInstance = null;
    }

    private void ActionSetInputs()
    {
        // While no action set is available, wiring is tried again each frame and the record keeps
        // its earlier values. Once the set is found, this test costs only a null check.
        if (inputActionsInstance is null && !WireActionSet()) return;
        // An action missing from the set leaves its field untouched instead of zeroing it. Values
        // are stored as read, so any range limit has to come from the action's own setup.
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
        // From here on the set counts as wired, even if some actions below turn out to be missing;
        // they are not looked up again while this reference is held. With only 20 actions in map
        // 0, indices 20 to 22 (sixth gear, reverse and clutch) would stay without effect.
        inputActionsInstance = set;
        set.Enable();

        // Actions are found by position, not by name. Reordering or inserting actions in the asset
        // moves controls to other functions without any error, so these numbers must change
        // together with the asset.
        throttleAction = Action(set, 0, 0);
        brakeAction = Action(set, 0, 1);
        steerAction = Action(set, 0, 2);
        handbrakeAction = Action(set, 0, 3);
        nosAction = Action(set, 0, 12);
        clutchAction = Action(set, 0, 22);
        lookAction = Action(set, 1, 0);

        // Indices 12 and 22 are absent from this run because nitrous and clutch are continuous and
        // are polled through the fields above.
        Performed(set, 0, 4, StartEngine);
        Performed(set, 0, 5, LowBeamHeadlights);
        Performed(set, 0, 6, HighBeamHeadlights);
        Performed(set, 0, 7, IndicatorRightlights);
        Performed(set, 0, 8, IndicatorLeftlights);
        Performed(set, 0, 9, Indicatorlights);
        Performed(set, 0, 10, GearShiftUp);
        Performed(set, 0, 11, GearShiftDown);
        Performed(set, 0, 13, TrailDetach);
        Performed(set, 0, 14, NGearPerformed);
        // Actions 15 to 20 select forward gears 0 to 5, so the gear index is the action index
        // minus 15. Action 21 breaks the pattern and selects -1.
        Performed(set, 0, 15, FirstGearPerformed);
        Performed(set, 0, 16, SecondGearPerformed);
        Performed(set, 0, 17, ThirdGearPerformed);
        Performed(set, 0, 18, FourthGearPerformed);
        Performed(set, 0, 19, FifthGearPerformed);
        Performed(set, 0, 20, SixthGearPerformed);
        Performed(set, 0, 21, ReverseGearPerformed);
        Performed(set, 1, 1, ChangeCamera);
        // A held control needs both ends of the press, so the same action is wired twice:
        // performed sends true and canceled sends false. Without the second wiring the look-back
        // view would never be told to end.
        Wire(Action(set, 1, 2), LookBackCameraPerformed, canceled: false);
        Wire(Action(set, 1, 2), LookBackCameraCanceled, canceled: true);
        Wire(Action(set, 1, 4), HoldOrbitCameraPerformed, canceled: false);
        Wire(Action(set, 1, 4), HoldOrbitCameraCanceled, canceled: true);
        Performed(set, 2, 0, Record);
        Performed(set, 2, 1, Replay);
        return true;
    }

    /// <summary>
    /// Returns null when the map or the action lies past the end, so a smaller asset loses single
    /// controls instead of failing. For example, map 2 in a set with two maps gives null. Negative
    /// indices are not checked; callers pass constants from 0 up.
    /// </summary>
    private static InputAction? Action(InputActionAsset set, int map, int action)
    {
        var maps = set.ActionMaps;
        if (map >= maps.Count) return null;
        var actions = maps[map].Actions;
        return action < actions.Count ? actions[action] : null;
    }

    /// <summary>
    /// Adapts a raiser without parameters to the callback signature by dropping the context. Each
    /// call creates a new delegate, which Wire must record for later removal.
    /// </summary>
    private void Performed(InputActionAsset set, int map, int action, System.Action raiser) =>
        Wire(Action(set, map, action), _ => raiser(), canceled: false);

    private void Wire(InputAction? action, Action<InputAction.CallbackContext> callback, bool canceled)
    {
        // A missing action is skipped before anything is recorded, so each entry in the list
        // stands for a real subscription and UnwireActionSet needs no null check.
        if (action is null) return;
        if (canceled) action.Canceled += callback;
        else action.Performed += callback;
        wired.Add((action, callback, canceled));
    }

    public void LookBackCameraPerformed(InputAction.CallbackContext context) => LookBackCamera(true);
    public void LookBackCameraCanceled(InputAction.CallbackContext context) => LookBackCamera(false);
    public void HoldOrbitCameraPerformed(InputAction.CallbackContext context) => HoldOrbitCamera(true);
    public void HoldOrbitCameraCanceled(InputAction.CallbackContext context) => HoldOrbitCamera(false);
    public void NGearPerformed() => GearShiftToN();
    public void FirstGearPerformed() => GearShiftTo(0);
    public void SecondGearPerformed() => GearShiftTo(1);
    public void ThirdGearPerformed() => GearShiftTo(2);
    public void FourthGearPerformed() => GearShiftTo(3);
    public void FifthGearPerformed() => GearShiftTo(4);
    public void SixthGearPerformed() => GearShiftTo(5);
    public void ReverseGearPerformed() => GearShiftTo(-1);

    private void NamedAxisInputs()
    {
        // Negative readings become 0, so an axis that runs from -1 to 1 gives throttle only on its
        // positive half: 0.6 stays 0.6 and -0.4 becomes 0.
        inputs.throttleInput = Mathf.Clamp01(Input.GetAxis("MVK_Throttle"));
        // The brake uses the negative half of its axis, so the sign is turned before clamping:
        // -0.7 gives 0.7, while 0.5 becomes -0.5 and is clamped to 0.
        inputs.brakeInput = Mathf.Clamp01(-Input.GetAxis("MVK_Brake"));
        inputs.steerInput = Mathf.Clamp(Input.GetAxis("MVK_Steering"), -1f, 1f);
        inputs.clutchInput = Mathf.Clamp01(Input.GetAxis("MVK_Clutch"));
        inputs.handbrakeInput = Mathf.Clamp01(Input.GetAxis("MVK_Handbrake"));
        inputs.nosInput = Mathf.Clamp01(Input.GetAxis("MVK_Nos"));
        // Mouse movement is a per-frame amount with no fixed range, so it is read raw and left
        // unclamped.
        inputs.mouseInput = new Vector2(Input.GetAxisRaw("Mouse X"), Input.GetAxisRaw("Mouse Y"));

        // Keys are checked after the record is filled, so a subscriber that reads the inputs sees
        // this frame's values. GetKeyDown is true only in the frame the key goes down, which gives
        // one request per press.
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
        // Uses GetKey and runs without a condition, because the release has to be reported too:
        // the false sent in each frame with the key up is what ends the look-back view.
        LookBackCamera(Input.GetKey(Key.B));
        if (Input.GetKeyDown(Key.R)) Record();
        if (Input.GetKeyDown(Key.P)) Replay();
        if (Input.GetKeyDown(Key.T)) TrailDetach();
    }
}
