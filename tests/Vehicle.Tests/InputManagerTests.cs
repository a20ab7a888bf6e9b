/*
 * Checks how the input manager turns devices into the input record and request events, and how key
 * rebindings are saved and loaded. Key presses come from a test backend and take effect when a
 * frame is ticked. With the action set, a new manager spends its first frame on wiring, so tests
 * tick once before pressing keys. Other tests switch to named axes, mobile controls or an override
 * record. The rebinding tests use the preference named rebinds, either directly through
 * MVK_RebindSaveLoad or through the scene registry.
 */
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.Input.Actions;
using Drift.Engine.Storage;

namespace Drift.Vehicle.Tests;

public class InputManagerTests : VehicleTestBase
{
    private readonly TestInputBackend keys = new();

    public InputManagerTests()
    {
        InputSystem.EnsureInstalled();
        Input.Backend = keys;
        MVK_InputActions.Set(null); // a fresh action set: no overrides, no wiring from earlier managers
    }

    /// <summary>
    /// Looked up on each use, because the constructor discards the previous set.
    /// </summary>
    private static InputActionAsset Actions => MVK_InputActions.Instance!.inputActions!;

    private static void Frame() => GameLoop.Tick(Dt);

    /// <summary>
    /// Returns the override paths from the saved JSON in their stored order. The preference must
    /// hold a bindings array whose entries have a path; an empty text makes the parse throw.
    /// </summary>
    private static string[] SavedPaths()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(Preferences.GetString("rebinds"));
        return doc.RootElement.GetProperty("bindings").EnumerateArray().Select(b => b.GetProperty("path").GetString()!).ToArray();
    }

    [Fact]
    public void ActionSetFillsTheRecordAndRaisesTheRequestEvents()
    {
        var events = new List<string>();
        onStartEngine start = () => events.Add("start");
        onGearShiftedTo to = g => events.Add("gear " + g);
        onLookBackCamera look = held => events.Add("look " + held);
        onRecord record = () => events.Add("record");
        MVK_InputManager.OnStartEngine += start;
        MVK_InputManager.OnGearShiftedTo += to;
        MVK_InputManager.OnLookBackCamera += look;
        MVK_InputManager.OnRecord += record;
        try
        {
            var manager = MVK_InputManager.Instance;
            // The action set is wired during this frame; key taps made before it would be lost.
            Frame();
            keys.SetKey(Key.W, true);
            keys.SetKey(Key.A, true);
            keys.TapKey(Key.I);
            // Gear requests count from 0, so the 3 key asks for gear 2, while the 0 key asks for
            // -1.
            keys.TapKey(Key.Digit3);
            Frame();
            Assert.Equal(1f, manager.inputs.throttleInput);
            Assert.Equal(-1f, manager.inputs.steerInput);

            keys.TapKey(Key.Digit0);
            keys.SetKey(Key.B, true);
            Frame();
            keys.SetKey(Key.B, false);
            keys.TapKey(Key.R);
            Frame();
            Frame();

            // The order and number of events both matter: two frames pass after B is released, yet
            // look False comes once. The named-axis path repeats it every frame.
            Assert.Equal(new[] { "start", "gear 2", "gear -1", "look True", "look False", "record" }, events);
            Assert.Same(manager.inputActionsInstance, Actions);
        }
        finally
        {
            MVK_InputManager.OnStartEngine -= start;
            MVK_InputManager.OnGearShiftedTo -= to;
            MVK_InputManager.OnLookBackCamera -= look;
            MVK_InputManager.OnRecord -= record;
        }
    }

    [Fact]
    public void AReplacedManagerLeavesNoCallbacksBehind()
    {
        var starts = 0;
        onStartEngine start = () => starts++;
        MVK_InputManager.OnStartEngine += start;
        try
        {
            var first = MVK_InputManager.Instance;
            Frame(); // wires the action set
            // Destroyed at once, so the old manager must take its callbacks off the action set,
            // which the next manager also uses. One left behind would count the key press twice.
            EngineObject.DestroyImmediate(first.GameObject);
            // Reading Instance creates the replacement; the frame after it does the wiring.
            _ = MVK_InputManager.Instance;
            Frame();
            keys.TapKey(Key.I);
            Frame();
            Assert.Equal(1, starts);
        }
        finally
        {
            MVK_InputManager.OnStartEngine -= start;
        }
    }

    [Fact]
    public void NamedAxesAreClampedAndLookBackFiresEveryFrame()
    {
        // Selects the named axes in place of the action set.
        MVK_Settings.Instance!.useNewInputSystem = false;
        var looks = new List<bool>();
        onLookBackCamera look = looks.Add;
        MVK_InputManager.OnLookBackCamera += look;
        try
        {
            var manager = MVK_InputManager.Instance;
            keys.SetKey(Key.S, true); // brake is the negative side of its axis
            keys.SetKey(Key.B, true);
            GameLoop.RunFrames(30, Dt);
            // The axis stands at -1 after these frames, and the manager turns that into a brake
            // value of 1. The throttle must stay at 0 and not pick up the opposite sign.
            Assert.Equal(1f, manager.inputs.brakeInput);
            Assert.Equal(0f, manager.inputs.throttleInput);
            Assert.All(looks, Assert.True);
            // Of the 30 frames, one may pass without an event.
            Assert.True(looks.Count >= 29);

            keys.SetKey(Key.B, false);
            looks.Clear();
            GameLoop.RunFrames(3, Dt);
            Assert.Equal(new[] { false, false, false }, looks);
        }
        finally
        {
            MVK_InputManager.OnLookBackCamera -= look;
        }
    }

    [Fact]
    public void OverrideRecordIsLeftAloneUntilReleasedThenWrittenInPlace()
    {
        var manager = MVK_InputManager.Instance;
        var mine = new MVK_Inputs(0.3f, 0f, 0.5f, 0f, 0f, 0f, 0f, 0f);
        // While overridden, the manager must not write to the caller's record, so the held W key
        // leaves the throttle at 0.3.
        manager.OverrideInputs(mine);
        keys.SetKey(Key.W, true);
        GameLoop.RunFrames(3, Dt);
        Assert.Equal(0.3f, mine.throttleInput);

        manager.DisableOverrideInputs();
        Frame(); // the action set is wired and enabled on this frame; its values are read from the next
        Frame();
        // Releasing the override does not swap the record: the manager goes on writing into the
        // object it was given, so a caller who kept it sees the values change.
        Assert.Same(mine, manager.GetInputs());
        Assert.Equal(1f, mine.throttleInput);
    }

    [Fact]
    public void MobilePathCopiesFiveValuesAndNeverTheClutch()
    {
        MVK_Settings.Instance!.mobileControllerEnabled = true;
        var mobile = new GameObject("Mobile").AddComponent<MVK_MobileInputs>();
        mobile.throttleInput = 0.8f;
        mobile.ebrakeInput = 1f;
        var manager = MVK_InputManager.Instance;
        // No mobile value goes into the clutch, so 0.4 has to survive the frame. The mobile
        // ebrakeInput arrives as handbrakeInput.
        manager.inputs.clutchInput = 0.4f;
        Frame();
        Assert.Equal((0.8f, 1f, 0.4f), (manager.inputs.throttleInput, manager.inputs.handbrakeInput, manager.inputs.clutchInput));
    }

    [Fact]
    public void RebindsRoundTripThroughThePreferenceAndAnEmptyOneChangesNothing()
    {
        var throttle = Actions.ActionMaps[0].Actions[0];
        throttle.ApplyBindingOverride(0, "<Keyboard>/t");
        MVK_RebindSaveLoad.Save();
        Assert.Equal(new[] { "<Keyboard>/t" }, SavedPaths());

        // The state now differs from the saved one: binding 0 has no override and binding 1 has
        // one that was never saved. Loading has to restore the first and clear the second.
        throttle.RemoveAllBindingOverrides();
        throttle.ApplyBindingOverride(1, "<Keyboard>/y");
        MVK_RebindSaveLoad.Load();
        Assert.Equal("<Keyboard>/t", throttle.Bindings[0].OverridePath);
        Assert.Null(throttle.Bindings[1].OverridePath); // replaced, not merged

        // An empty text means nothing was saved, so loading must leave the current overrides in
        // place and not clear them.
        Preferences.SetString("rebinds", "");
        throttle.ApplyBindingOverride(1, "<Keyboard>/y");
        MVK_RebindSaveLoad.Load();
        Assert.Equal("<Keyboard>/y", throttle.Bindings[1].OverridePath);
    }

    [Fact]
    public void ACorruptRebindsTextIsReportedAndTheSceneStillStartsWithDefaultBindings()
    {
        // JSON cut off in the middle. The test never calls Load itself, so the report must come
        // from the scene starting up, and the registry must stay active afterwards.
        Preferences.SetString("rebinds", "{\"bindings\": [ {\"action\": ");
        var registry = MVK_SceneManager.Instance;
        RunSeconds(0.1f);

        Assert.True(registry.IsActiveAndEnabled);
        Assert.Contains(Logs.Errors, e => e.Contains("rebindings", StringComparison.Ordinal));
        // No binding may keep an override from the broken text.
        Assert.All(Actions.AllActions(), a => Assert.All(a.Bindings, b => Assert.False(b.HasOverride)));
    }

    [Fact]
    public void RegistrySavesRebindsWhenDisabled()
    {
        var registry = MVK_SceneManager.Instance;
        Actions.ActionMaps[0].Actions[0].ApplyBindingOverride(0, "<Keyboard>/g");
        // Disabling the registry is the only trigger here; the test makes no call to Save.
        registry.Enabled = false;
        Assert.Equal(new[] { "<Keyboard>/g" }, SavedPaths());
    }
}
