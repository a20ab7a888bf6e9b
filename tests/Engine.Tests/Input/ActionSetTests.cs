/*
 * Tests input actions against the driving set and a simulated input backend. A test enables
 * actions, changes device state through rig.Backend and calls rig.Frames, after which the actions
 * show the new values. The other tests cover binding overrides and whole sets saved as JSON, the
 * text shown for bindings, and loading a set by its registered name. Failed loads are checked by
 * their return value and by the messages collected in rig.Logs.
 */
using System.Numerics;
using Drift.Engine.Input;
using Drift.Engine.Input.Actions;

namespace Drift.Engine.Tests.Input;

public class ActionSetTests
{
    private readonly TestRig rig = new();
    private readonly InputActionAsset asset = DrivingActions.Create();

    [Fact]
    public void DefaultMapKeepsTheActionIndicesGameCodeReads()
    {
        var vehicle = asset.ActionMaps[0];
        // The position in this array is the index game code uses, from Throttle at 0 to Clutch at
        // 22. Inserting or reordering actions breaks the test, while actions added after Clutch do
        // not.
        string[] expected = { "Throttle", "Brake", "Steering", "Handbrake", "StartStopEngine", "LowBeamLights", "HighBeamLights",
            "IndicatorRight", "IndicatorLeft", "IndicatorHazard", "GearUp", "GearDown", "NOS", "TrailerDetach", "NGear",
            "1stGear", "2ndGear", "3rdGear", "4thGear", "5thGear", "6thGear", "RGear", "Clutch" };
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], vehicle[i].Name);
        Assert.Equal("Look", asset.ActionMaps[1][0].Name);
        Assert.True(asset.ActionMaps[1][0].IsVector);
        Assert.Equal(new[] { "ChangeCamera", "LookBack" }, new[] { asset.ActionMaps[1][1].Name, asset.ActionMaps[1][2].Name });
        Assert.Equal("HoldOrbit", asset.ActionMaps[1][4].Name);
        Assert.Equal(new[] { "Record", "Replay" }, new[] { asset.ActionMaps[2][0].Name, asset.ActionMaps[2][1].Name });
        // Ids come from names, so a second copy matches saved overrides.
        Assert.Equal(asset.ActionMaps[0][0].Bindings[0].Id, DrivingActions.Create().ActionMaps[0][0].Bindings[0].Id);
    }

    [Theory]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.LeftArrow, -1f)]
    public void SteeringCompositeReadsBothSides(Key key, float expected)
    {
        var steering = asset.FindAction("Vehicle/Steering")!;
        // Actions have to be enabled before the frame that should read them, and the key is set
        // before that frame runs.
        asset.Enable();
        rig.Backend.SetKey(key, true);
        rig.Frames();
        Assert.Equal(expected, steering.ReadValue<float>());
    }

    [Fact]
    public void StrongestBindingWinsAndVectorActionsReadSticks()
    {
        asset.Enable();
        rig.Backend.AddGamepad();
        rig.Backend.SetSticks(new Vector2(0.4f, 0), new Vector2(0, -0.5f));
        rig.Frames();
        Assert.Equal(0.4f, asset.FindAction("Steering")!.ReadValue<float>(), 4);
        Assert.Equal(new Vector2(0, -0.5f), asset.FindAction("Camera/Look")!.ReadValue<Vector2>());
        // The stick still holds 0.4, so both bindings are active. The key contributes 1, the
        // larger magnitude, and the action reports that one value and not a sum.
        rig.Backend.SetKey(Key.D, true);
        rig.Frames();
        Assert.Equal(1f, asset.FindAction("Steering")!.ReadValue<float>());
    }

    [Fact]
    public void ButtonActionPerformsOnPressAndCancelsOnRelease()
    {
        var gearUp = asset.FindAction("GearUp")!;
        var log = new List<string>();
        gearUp.Performed += c => log.Add("performed");
        gearUp.Canceled += c => log.Add("canceled");
        gearUp.Enable();

        rig.Backend.SetKey(Key.LeftShift, true);
        rig.Frames();
        Assert.True(gearUp.WasPressedThisFrame());
        // Holding the key for three more frames must not perform the action again. The log at the
        // end therefore has one entry for the press and one for the release.
        rig.Frames(3);
        Assert.False(gearUp.WasPressedThisFrame());
        rig.Backend.SetKey(Key.LeftShift, false);
        rig.Frames();
        Assert.True(gearUp.WasReleasedThisFrame());
        Assert.Equal(new[] { "performed", "canceled" }, log);
    }

    [Fact]
    public void OverridesSurviveAJsonRoundTripIntoAFreshSet()
    {
        var throttle = asset.FindAction("Throttle")!;
        // Index 0 is the W binding, which the checks on Path and EffectivePath further down rely
        // on.
        throttle.ApplyBindingOverride(0, "<Keyboard>/t");
        var json = asset.SaveBindingOverridesAsJson();
        Assert.Contains("\"action\":\"Vehicle/Throttle\"", json);
        Assert.Contains(throttle.Bindings[0].Id.ToString(), json);

        var fresh = DrivingActions.Create();
        var changes = new List<object>();
        Action<object, InputActionChange> onChange = (o, c) => { if (c == InputActionChange.BoundControlsChanged) changes.Add(o); };
        // ActionChange is a static event, so the handler is removed in the finally block.
        // Otherwise it would go on receiving changes made by other tests.
        InputActionSystem.ActionChange += onChange;
        try { Assert.True(fresh.LoadBindingOverridesFromJson(json)); }
        finally { InputActionSystem.ActionChange -= onChange; }
        // A load raises one BoundControlsChanged for the whole set, with the asset as its subject,
        // and not one for each action it alters.
        Assert.Equal(new object[] { fresh }, changes);

        var freshThrottle = fresh.FindAction("Throttle")!;
        // The override only changes EffectivePath. Path keeps the authored value, which is what a
        // cleared override falls back to.
        Assert.Equal("<Keyboard>/t", freshThrottle.Bindings[0].EffectivePath);
        Assert.Equal("<Keyboard>/w", freshThrottle.Bindings[0].Path);
        fresh.Enable();
        rig.Backend.SetKey(Key.W, true);
        rig.Frames();
        // W is held down but its binding now points to T, so the throttle stays at 0 until T is
        // pressed.
        Assert.Equal(0f, freshThrottle.ReadValue<float>());
        rig.Backend.SetKey(Key.T, true);
        rig.Frames();
        Assert.Equal(1f, freshThrottle.ReadValue<float>());

        // Loading replaces: an empty override list clears the one above.
        Assert.True(fresh.LoadBindingOverridesFromJson("{\"bindings\":[]}"));
        Assert.False(freshThrottle.Bindings[0].HasOverride);
    }

    /// <summary>
    /// The cases fail at different depths: no text, cut-off or invalid JSON, an array as the root,
    /// a number where the list belongs, and an entry whose id is not a Guid.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"bindings\":5}")]
    [InlineData("{\"bindings\":[{\"id\":\"x\"}]}")]
    public void MalformedOverrideTextFailsAndChangesNothing(string text)
    {
        var brake = asset.FindAction("Brake")!;
        // This override is the witness. A successful load replaces existing overrides, so a loader
        // that cleared them before it had checked the text would lose this one.
        brake.ApplyBindingOverride(0, "<Keyboard>/b");
        Assert.False(asset.LoadBindingOverridesFromJson(text));
        Assert.Equal("<Keyboard>/b", brake.Bindings[0].EffectivePath);
        Assert.NotEmpty(rig.Logs.Warnings);
    }

    [Fact]
    public void AssetDescriptionRoundTripsAndBadTextGivesNull()
    {
        var copy = InputActionAsset.FromJson(asset.ToJson())!;
        Assert.Equal(asset.ActionMaps.Count, copy.ActionMaps.Count);
        var a = asset.FindAction("Steering")!;
        var b = copy.FindAction("Steering")!;
        Assert.Equal(a.Bindings.Count, b.Bindings.Count);
        // Bindings are compared by position, since the parts of a composite are stored as entries
        // of the same list and are told apart by these flags and names.
        for (var i = 0; i < a.Bindings.Count; i++)
        {
            Assert.Equal(a.Bindings[i].Id, b.Bindings[i].Id);
            Assert.Equal(a.Bindings[i].Path, b.Bindings[i].Path);
            Assert.Equal(a.Bindings[i].IsComposite, b.Bindings[i].IsComposite);
            Assert.Equal(a.Bindings[i].IsPartOfComposite, b.Bindings[i].IsPartOfComposite);
            Assert.Equal(a.Bindings[i].Name, b.Bindings[i].Name);
        }
        Assert.Null(InputActionAsset.FromJson("{ maps: "));
        Assert.NotEmpty(rig.Logs.Errors);
    }

    [Fact]
    public void DisplayStringsNameTheControlAndItsLayout()
    {
        var steering = asset.FindAction("Steering")!;
        // Binding 0 is a composite, so its parts are joined with a slash. No single control stands
        // behind it, and layout and path come back empty.
        Assert.Equal("A/D", steering.GetBindingDisplayString(0, out var layout, out var path));
        Assert.Equal("", layout);
        Assert.Equal("", path);
        Assert.Equal("Left Shift", asset.FindAction("GearUp")!.GetBindingDisplayString(0));

        var submit = asset.FindAction("UI/Submit")!;
        submit.ApplyBindingOverride(1, "<DualSenseGamepadHID>/buttonSouth");
        // The name depends on the layout in the path: buttonSouth reads "Cross" on this pad, while
        // the authored binding, shown when overrides are ignored, reads "Button South".
        Assert.Equal("Cross", submit.GetBindingDisplayString(1, out layout, out path));
        Assert.Equal("DualSenseGamepadHID", layout);
        Assert.Equal("buttonSouth", path);
        Assert.True(InputLayouts.IsBasedOn(layout, "Gamepad"));
        Assert.False(InputLayouts.IsBasedOn("Keyboard", "Gamepad"));
        Assert.Equal("Button South", submit.GetBindingDisplayString(1, DisplayStringOptions.IgnoreBindingOverrides));
    }
}

public class ActionResourceTests
{
    private readonly TestRig rig = new();

    [Fact]
    public void RegisteredTextIsLoadedAndBadOrMissingTextGivesNoSet()
    {
        const string name = "Test_InputActions";
        var custom = new InputActionAsset(name);
        custom.AddActionMap("Only").AddAction("Go", InputActionType.Button).AddBinding("<Keyboard>/g");
        var json = custom.ToJson();
        // The lambda captures the variable and not its present text, so assigning json further
        // down changes what the next Load receives. Load has to call it again for that to show.
        InputActionResources.Register(name, () => json);
        try
        {
            var loaded = InputActionResources.Load(name)!;
            Assert.Equal("Go", loaded.ActionMaps[0][0].Name);
            Assert.NotEqual(Guid.Empty, loaded.ActionMaps[0][0].Bindings[0].Id);

            json = "{ broken";
            Assert.Null(InputActionResources.Load(name));
            Assert.NotEmpty(rig.Logs.Errors);
        }
        finally
        {
            // The registration outlives the test instance, so it is removed even when an assertion
            // fails. The checks after this block also need the name to be gone.
            InputActionResources.Unregister(name);
        }
        // The engine has no driving set of its own: without a registered or shipped description there is none.
        Assert.Null(InputActionResources.Load(name));
        Assert.Contains(rig.Logs.Errors, e => e.Contains("not found"));
        Assert.Null(InputActionResources.Load("../outside"));
    }
}
