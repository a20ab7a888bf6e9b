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

    private static InputActionAsset Actions => MVK_InputActions.Instance!.inputActions!;

    private static void Frame() => GameLoop.Tick(Dt);

    private static string[] SavedPaths()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(Preferences.GetString("rebinds"));
        return doc.RootElement.GetProperty("bindings").EnumerateArray().Select(b => b.GetProperty("path").GetString()!).ToArray();
    }

    [Fact]
    public void Action_set_fills_the_record_and_raises_the_request_events()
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
            Frame();
            keys.SetKey(Key.W, true);
            keys.SetKey(Key.A, true);
            keys.TapKey(Key.I);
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
    public void A_replaced_manager_leaves_no_callbacks_behind()
    {
        var starts = 0;
        onStartEngine start = () => starts++;
        MVK_InputManager.OnStartEngine += start;
        try
        {
            var first = MVK_InputManager.Instance;
            Frame(); // wires the action set
            EngineObject.DestroyImmediate(first.GameObject);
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
    public void Named_axes_are_clamped_and_look_back_fires_every_frame()
    {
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
            Assert.Equal(1f, manager.inputs.brakeInput);
            Assert.Equal(0f, manager.inputs.throttleInput);
            Assert.All(looks, Assert.True);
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
    public void Override_record_is_left_alone_until_released_then_written_in_place()
    {
        var manager = MVK_InputManager.Instance;
        var mine = new MVK_Inputs(0.3f, 0f, 0.5f, 0f, 0f, 0f, 0f, 0f);
        manager.OverrideInputs(mine);
        keys.SetKey(Key.W, true);
        GameLoop.RunFrames(3, Dt);
        Assert.Equal(0.3f, mine.throttleInput);

        manager.DisableOverrideInputs();
        Frame(); // the action set is wired and enabled on this frame; its values are read from the next
        Frame();
        Assert.Same(mine, manager.GetInputs());
        Assert.Equal(1f, mine.throttleInput);
    }

    [Fact]
    public void Mobile_path_copies_five_values_and_never_the_clutch()
    {
        MVK_Settings.Instance!.mobileControllerEnabled = true;
        var mobile = new GameObject("Mobile").AddComponent<MVK_MobileInputs>();
        mobile.throttleInput = 0.8f;
        mobile.ebrakeInput = 1f;
        var manager = MVK_InputManager.Instance;
        manager.inputs.clutchInput = 0.4f;
        Frame();
        Assert.Equal((0.8f, 1f, 0.4f), (manager.inputs.throttleInput, manager.inputs.handbrakeInput, manager.inputs.clutchInput));
    }

    [Fact]
    public void Rebinds_round_trip_through_the_preference_and_an_empty_one_changes_nothing()
    {
        var throttle = Actions.ActionMaps[0].Actions[0];
        throttle.ApplyBindingOverride(0, "<Keyboard>/t");
        MVK_RebindSaveLoad.Save();
        Assert.Equal(new[] { "<Keyboard>/t" }, SavedPaths());

        throttle.RemoveAllBindingOverrides();
        throttle.ApplyBindingOverride(1, "<Keyboard>/y");
        MVK_RebindSaveLoad.Load();
        Assert.Equal("<Keyboard>/t", throttle.Bindings[0].OverridePath);
        Assert.Null(throttle.Bindings[1].OverridePath); // replaced, not merged

        Preferences.SetString("rebinds", "");
        throttle.ApplyBindingOverride(1, "<Keyboard>/y");
        MVK_RebindSaveLoad.Load();
        Assert.Equal("<Keyboard>/y", throttle.Bindings[1].OverridePath);
    }

    [Fact]
    public void A_corrupt_rebinds_text_is_reported_and_the_scene_still_starts_with_default_bindings()
    {
        Preferences.SetString("rebinds", "{\"bindings\": [ {\"action\": ");
        var registry = MVK_SceneManager.Instance;
        RunSeconds(0.1f);

        Assert.True(registry.IsActiveAndEnabled);
        Assert.Contains(Logs.Errors, e => e.Contains("rebindings", StringComparison.Ordinal));
        Assert.All(Actions.AllActions(), a => Assert.All(a.Bindings, b => Assert.False(b.HasOverride)));
    }

    [Fact]
    public void Registry_saves_rebinds_when_disabled()
    {
        var registry = MVK_SceneManager.Instance;
        Actions.ActionMaps[0].Actions[0].ApplyBindingOverride(0, "<Keyboard>/g");
        registry.Enabled = false;
        Assert.Equal(new[] { "<Keyboard>/g" }, SavedPaths());
    }
}

public class RebindRowTests : VehicleTestBase
{
    private readonly TestInputBackend keys = new();

    public RebindRowTests()
    {
        InputSystem.EnsureInstalled();
        Input.Backend = keys;
        MVK_InputActions.Set(null);
    }

    private static InputAction Steering => MVK_InputActions.Instance!.inputActions!.ActionMaps[0].Actions[2];

    private static MVK_UI_RebindInput Row(InputAction action, int bindingIndex, out MVK_TextValue text)
    {
        var row = new GameObject("Row").AddComponent<MVK_UI_RebindInput>();
        text = new MVK_TextValue();
        row.m_BindingText = text;
        row.m_RebindText = new MVK_TextValue();
        row.m_Action = action;
        row.m_BindingId = action.Bindings[bindingIndex].Id.ToString();
        return row;
    }

    [Fact]
    public void A_composite_is_rebound_part_by_part_and_reset_clears_only_its_parts()
    {
        var steering = Steering; // binding 0 is the A/D composite, 1 and 2 its parts
        var row = Row(steering, 0, out var text);
        row.UpdateBindingDisplay();
        Assert.Equal("A/D", text.Text);

        var prompts = new List<string>();
        row.startRebindEvent.AddListener((r, _) => prompts.Add(r.m_RebindText!.Text));
        row.StartInteractiveRebind();
        keys.TapKey(Key.J);
        GameLoop.Tick(Dt);
        GameLoop.Tick(Dt);
        keys.TapKey(Key.L);
        GameLoop.Tick(Dt);
        GameLoop.Tick(Dt);

        Assert.Equal("<Keyboard>/j", steering.Bindings[1].OverridePath);
        Assert.Equal("<Keyboard>/l", steering.Bindings[2].OverridePath);
        Assert.Equal(2, prompts.Count);
        Assert.StartsWith("Binding 'negative'. Waiting for ", prompts[0], StringComparison.Ordinal);
        Assert.Equal("J/L", text.Text);
        Assert.Null(row.ongoingRebind);

        steering.ApplyBindingOverride(3, "<Keyboard>/k");
        row.ResetToDefault();
        Assert.Null(steering.Bindings[1].OverridePath);
        Assert.Null(steering.Bindings[2].OverridePath);
        Assert.Equal("<Keyboard>/k", steering.Bindings[3].OverridePath); // another binding keeps its override
        Assert.Equal("A/D", text.Text);
    }

    [Fact]
    public void Unknown_binding_id_is_reported_and_a_row_without_action_does_nothing()
    {
        var row = Row(Steering, 1, out _);
        row.m_BindingId = Guid.NewGuid().ToString();
        row.StartInteractiveRebind();
        Assert.Single(Logs.Errors, e => e.StartsWith("Cannot find binding with ID '", StringComparison.Ordinal));

        row.m_Action = null;
        row.ResetToDefault();
        Assert.Single(Logs.Errors);
    }

    [Theory]
    [InlineData("DualSenseGamepadHID", "buttonSouth", "ps-south")]
    [InlineData("XInputController", "dpad/up", "xb-up")]
    [InlineData("Gamepad", "leftTriggerButton", "xb-lt")]
    [InlineData("Keyboard", "w", null)]
    [InlineData("XInputController", "unknown", null)]
    public void Gamepad_icon_choice(string layout, string path, string? icon)
    {
        var icons = new GameObject("Icons").AddComponent<MVK_GamepadIcons>();
        icons.ps4.buttonSouth = "ps-south";
        icons.xbox.dpadUp = "xb-up";
        icons.xbox.leftTrigger = "xb-lt";
        Assert.Equal(icon, icons.ChooseIcon(layout, path));

        var row = Row(Steering, 1, out var text);
        var image = new MVK_IconValue();
        row.m_BindingIcon = image;
        icons.OnUpdateBindingDisplay(row, "x", layout, path);
        Assert.Equal(icon is null, text.Visible);
        Assert.Equal(icon is not null, image.Visible);
    }
}

public class InputActionsContentTests : VehicleTestBase
{
    [Fact]
    public void Shipped_action_set_has_the_actions_at_the_indices_the_manager_reads()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Resources", "MVK_InputActions.json");
        var set = InputActionAsset.FromJson(File.ReadAllText(file), "MVK_InputActions");
        Assert.NotNull(set);
        (int Map, int Action, string Name)[] contract =
        {
            (0, 0, "Throttle"), (0, 1, "Brake"), (0, 2, "Steering"), (0, 3, "Handbrake"), (0, 4, "StartStopEngine"),
            (0, 5, "LowBeamLights"), (0, 6, "HighBeamLights"), (0, 7, "IndicatorRight"), (0, 8, "IndicatorLeft"),
            (0, 9, "IndicatorHazard"), (0, 10, "GearUp"), (0, 11, "GearDown"), (0, 12, "NOS"), (0, 13, "TrailerDetach"),
            (0, 14, "NGear"), (0, 15, "1stGear"), (0, 20, "6thGear"), (0, 21, "RGear"), (0, 22, "Clutch"),
            (1, 0, "Look"), (1, 1, "ChangeCamera"), (1, 2, "LookBack"), (1, 4, "HoldOrbit"), (2, 0, "Record"), (2, 1, "Replay"),
        };
        foreach (var (map, action, name) in contract) Assert.Equal(name, set!.ActionMaps[map].Actions[action].Name);
        Assert.True(set!.ActionMaps[1].Actions[0].IsVector);
        Assert.True(set.ActionMaps[0].Actions[2].Bindings[0].IsComposite);
        Assert.Empty(Logs.Errors);
    }
}
