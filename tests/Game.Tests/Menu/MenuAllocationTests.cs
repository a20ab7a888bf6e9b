using Drift.Engine;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Menu;

/// <summary>An idle main-menu frame (showroom orbit, stat bars, labels, navigation, focus frames) allocates nothing.</summary>
[Collection(RunsAlone.Name)]
public class MenuAllocationTests : RaceTestBase
{
    [Fact]
    public void IdleMenuFramesAllocateNothing()
    {
        KX_API.SetPlayerName("Tester");
        SceneManager.LoadScene(GameScenes.MenuIndex);
        for (int i = 0; i < 100; i++) Frame(); // the car settles, the bars reach their values
        KX_MainMenuManager.Instance!.OpenMenu(KX_MainMenuManager.Instance.carSelectMenu);
        for (int i = 0; i < 20; i++) Frame();

        Assert.Equal(0, Drift.Tests.SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 70; i++) Frame();
        }));
    }
}
