/*
 * Checks what the vehicle package supplies to the input system and the layer table. The first
 * class loads the shipped action set and compares its order and content with what the input
 * manager relies on, then removes the registration to show that there is no other source. The
 * second installs a test input backend and checks that registering twice keeps the layers, and
 * that keys and gamepad triggers drive the same named axes.
 */
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.Input.Actions;

namespace Drift.Vehicle.Tests;

public class InputActionsContentTests : VehicleTestBase
{
    /// <summary>
    /// Drops the action set held from earlier tests, so each test loads it again.
    /// </summary>
    public InputActionsContentTests() => MVK_InputActions.Set(null);

    [Fact]
    public void ShippedActionSetHasTheActionsAtTheIndicesTheManagerReads()
    {
        var set = MVK_InputActions.Instance?.inputActions;
        Assert.NotNull(set);
        (int Map, int Action, string Name)[] contract =
        {
            (0, 0, "Throttle"), (0, 1, "Brake"), (0, 2, "Steering"), (0, 3, "Handbrake"), (0, 4, "StartStopEngine"),
            (0, 5, "LowBeamLights"), (0, 6, "HighBeamLights"), (0, 7, "IndicatorRight"), (0, 8, "IndicatorLeft"),
            (0, 9, "IndicatorHazard"), (0, 10, "GearUp"), (0, 11, "GearDown"), (0, 12, "NOS"), (0, 13, "TrailerDetach"),
            (0, 14, "NGear"), (0, 15, "1stGear"), (0, 20, "6thGear"), (0, 21, "RGear"), (0, 22, "Clutch"),
            (1, 0, "Look"), (1, 1, "ChangeCamera"), (1, 2, "LookBack"), (1, 4, "HoldOrbit"), (2, 0, "Record"), (2, 1, "Replay"),
        };
        // The manager finds actions by position, so inserting or reordering entries in the
        // description would connect inputs to the wrong action without any error. For the numbered
        // gears just the two ends, 15 and 20, are checked.
        foreach (var (map, action, name) in contract) Assert.Equal(name, set!.ActionMaps[map].Actions[action].Name);
        Assert.True(set!.ActionMaps[1].Actions[0].IsVector);
        Assert.True(set.ActionMaps[0].Actions[2].Bindings[0].IsComposite);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void TheBindingsTheManagerUsesComeFromThePackageDescriptionAlone()
    {
        var shipped = InputActionAsset.FromJson(MVK_Package.ReadActionDescription(), MVK_InputActions.ResourceName)!;
        // Both sides go through ToJson, so differences in the layout of the package's text do not
        // count.
        Assert.Equal(shipped.ToJson(), MVK_InputActions.Instance!.inputActions!.ToJson());

        // Without the package's registration nothing else supplies a driving set.
        InputActionResources.Unregister(MVK_InputActions.ResourceName);
        try
        {
            // Without this the set loaded above would still be returned, and the missing
            // registration would go unnoticed.
            MVK_InputActions.Set(null);
            Assert.Null(MVK_InputActions.Instance);
            Assert.Contains(Logs.Errors, e => e.Contains(MVK_InputActions.ResourceName));
        }
        finally
        {
            // The registration is shared by the whole process, so it is put back even if an
            // assertion fails; later tests need it.
            MVK_Package.Register();
        }
    }
}

/// <summary>The layers and axes the package adds at start-up.</summary>
public class PackageRegistrationTests : VehicleTestBase
{
    private readonly TestInputBackend devices = new();

    public PackageRegistrationTests()
    {
        Input.Reset();
        Input.Backend = devices;
        InputSystem.EnsureInstalled();
    }

    [Theory]
    [InlineData(MVK_Package.VehicleLayer, 8)]
    [InlineData(MVK_Package.WheelColliderLayer, 9)]
    [InlineData(MVK_Package.DetachablePartLayer, 10)]
    [InlineData(MVK_Package.PropLayer, 11)]
    public void RegisteringAgainKeepsEachLayerWhereItWas(string name, int layer)
    {
        // Registering must be repeatable: a name that already has a layer keeps its number and
        // does not take another.
        MVK_Package.Register();
        Assert.Equal(layer, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void BrakeIsTheNegativeSideAndTriggersAgreeWithKeys()
    {
        devices.SetKey(Key.S, true);
        // Half a second of frames gives the axis time to reach its end value.
        GameLoop.RunFrames(5, 0.1f);
        Assert.Equal(-1f, Input.GetAxis("MVK_Brake"), 4);

        // The key is released first, so the brake reading below comes from the trigger: 0.6 must
        // read under -0.5, and 0.8 on the throttle over 0.75.
        devices.SetKey(Key.S, false);
        devices.AddGamepad();
        devices.SetTriggers(0.6f, 0.8f);
        GameLoop.RunFrames(5, 0.1f);
        Assert.True(Input.GetAxis("MVK_Brake") < -0.5f);
        Assert.True(Input.GetAxis("MVK_Throttle") > 0.75f);
    }
}
