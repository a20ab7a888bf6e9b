using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.Input.Actions;
using Drift.Engine.Storage;

namespace Drift.Vehicle.Tests;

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
