/*
 * Checks that forty frames with a shop panel open report zero allocated bytes, for four panels of
 * one garage in turn.
 */
using Drift.Engine;
using Drift.Vehicle;

namespace Drift.Game.Tests.Garage;

/// <summary>An open garage panel costs no garbage per frame once its labels are written.</summary>
[Collection(RunsAlone.Name)]
public class GarageAllocationTests : GarageTestBase
{
    [Fact]
    public void OpenGarageListsAllocateNothingPerFrame()
    {
        Show(PlayerCarTemplates.Drifter);
        SetCoins(5000);
        var handler = KX_GarageContent.Build(KX_UIFactory.Group(KX_UIFactory.Canvas("Menu Canvas").Transform, "Mod Panel").Transform);
        foreach (var panel in new[] { handler.colorClass, handler.upgradesClass, handler.modificationClass, handler.decalsClass })
        {
            handler.ChooseClass(panel);
            // Opening a panel and writing its labels may allocate, so twenty frames pass before
            // the forty that are measured.
            GameLoop.RunFrames(20, Dt);
            Assert.Equal(0, Drift.Tests.SteadyAllocation.Bytes(() => GameLoop.RunFrames(40, Dt)));
        }
    }
}
