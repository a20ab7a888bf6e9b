/*
 * Exercises the key-rebinding row and the choice of gamepad icons. A row holds an action and the
 * id of one of its bindings; it shows the binding as text, listens for a new key and writes it as
 * an override on the action. Keys come from a fake backend and are seen only when the game loop
 * ticks, so a rebind advances tick by tick. MVK_GamepadIcons then decides whether a row shows its
 * text or an icon.
 */
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.Input.Actions;
using Drift.Engine.Storage;

namespace Drift.Vehicle.Tests;

public class RebindRowTests : VehicleTestBase
{
    private readonly TestInputBackend keys = new();

    public RebindRowTests()
    {
        InputSystem.EnsureInstalled();
        Input.Backend = keys;
        // Clears the current action set, so the tests use the one that Instance supplies
        // afterwards.
        MVK_InputActions.Set(null);
    }

    private static InputAction Steering => MVK_InputActions.Instance!.inputActions!.ActionMaps[0].Actions[2];

    /// <summary>
    /// Builds a row by hand with the fields a scene would fill in. The binding is stored by id, not
    /// index, so the row has to look it up in the action.
    /// </summary>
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
    public void ACompositeIsReboundPartByPartAndResetClearsOnlyItsParts()
    {
        var steering = Steering; // binding 0 is the A/D composite, 1 and 2 its parts
        var row = Row(steering, 0, out var text);
        row.UpdateBindingDisplay();
        Assert.Equal("A/D", text.Text);

        var prompts = new List<string>();
        // Collects the prompt at the start of each part, which shows that one
        // StartInteractiveRebind call walks through both.
        row.startRebindEvent.AddListener((r, _) => prompts.Add(r.m_RebindText!.Text));
        row.StartInteractiveRebind();
        keys.TapKey(Key.J);
        // The row must have taken J and moved on to the second part before L is tapped, or L would
        // not reach it.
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
        // After the last part no operation may be left listening for keys.
        Assert.Null(row.ongoingRebind);

        // Binding 3 lies outside the composite, so its override shows how far the reset reaches.
        steering.ApplyBindingOverride(3, "<Keyboard>/k");
        row.ResetToDefault();
        Assert.Null(steering.Bindings[1].OverridePath);
        Assert.Null(steering.Bindings[2].OverridePath);
        Assert.Equal("<Keyboard>/k", steering.Bindings[3].OverridePath); // another binding keeps its override
        Assert.Equal("A/D", text.Text);
    }

    [Fact]
    public void UnknownBindingIdIsReportedAndARowWithoutActionDoesNothing()
    {
        var row = Row(Steering, 1, out _);
        row.m_BindingId = Guid.NewGuid().ToString();
        row.StartInteractiveRebind();
        Assert.Single(Logs.Errors, e => e.StartsWith("Cannot find binding with ID '", StringComparison.Ordinal));

        // With no action the reset returns before any id lookup: the id is still unknown, yet the
        // error count stays at one.
        row.m_Action = null;
        row.ResetToDefault();
        Assert.Single(Logs.Errors);
    }

    /// <summary>
    /// The layout picks the icon set and the path picks the icon in it. A plain Gamepad layout
    /// falls back to the xbox set, while a keyboard layout or an unknown path gives null.
    /// </summary>
    [Theory]
    [InlineData("DualSenseGamepadHID", "buttonSouth", "ps-south")]
    [InlineData("XInputController", "dpad/up", "xb-up")]
    [InlineData("Gamepad", "leftTriggerButton", "xb-lt")]
    [InlineData("Keyboard", "w", null)]
    [InlineData("XInputController", "unknown", null)]
    public void GamepadIconChoice(string layout, string path, string? icon)
    {
        var icons = new GameObject("Icons").AddComponent<MVK_GamepadIcons>();
        icons.ps4.buttonSouth = "ps-south";
        icons.xbox.dpadUp = "xb-up";
        icons.xbox.leftTrigger = "xb-lt";
        Assert.Equal(icon, icons.ChooseIcon(layout, path));

        var row = Row(Steering, 1, out var text);
        var image = new MVK_IconValue();
        row.m_BindingIcon = image;
        // Text and icon exclude each other: with an icon the text is hidden, and with null the
        // text stays.
        icons.OnUpdateBindingDisplay(row, "x", layout, path);
        Assert.Equal(icon is null, text.Visible);
        Assert.Equal(icon is not null, image.Visible);
    }
}
