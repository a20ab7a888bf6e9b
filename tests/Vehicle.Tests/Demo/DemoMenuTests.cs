/*
 * Tests the demo menu: what it shows for each scene, which scene loads it survives, and when it
 * removes itself. DemoMenuTests builds a menu from bare objects and empty registered scenes, then
 * clicks a selector button and runs frames so the load can finish. VehicleDemoMenuTests builds the
 * real vehicle demo scene instead and checks the buttons found there. Both rely on the menu
 * instance outliving a scene load.
 */
using Drift.Engine;

namespace Drift.Vehicle.Tests.Demo;

public class DemoMenuTests : VehicleTestBase
{
    private readonly MVK_DemoAIO menu;
    private readonly GameObject content, loading, credits, back;

    public DemoMenuTests()
    {
        // Made here, after the base class gave the test its fresh engine context.
        (content, loading, credits, back) = (new("Content"), new("Loading"), new("Credits"), new("Back"));
        SceneManager.Register("AIO Scene", _ => { });
        SceneManager.Register("Blank Scene", _ => { });
        VehicleDemoScene.UseDemoScenes(new MVK_DemoScenes { path_city_AIO = "AIO Scene", path_demo_BlankMobile = "Blank Scene" });
        // The tests read these objects after a scene load, which would otherwise destroy them with
        // the old scene.
        foreach (var go in new[] { content, loading, credits, back }) EngineObject.DontDestroyOnLoad(go);
        menu = new GameObject("Demo Menu").AddComponent<MVK_DemoAIO>();
        (menu.content, menu.loading, menu.credits, menu.back) = (content, loading, credits, back);
        // The first tick comes after the fields are assigned, so the menu starts with its panels
        // in place.
        GameLoop.Tick(Dt);
    }

    [Theory]
    [InlineData(MVK_UI_SceneSelector.DemoScene.AIO, true)]
    [InlineData(MVK_UI_SceneSelector.DemoScene.Blank, false)]
    public void LoadingADemoSceneSetsTheMenuForIt(MVK_UI_SceneSelector.DemoScene scene, bool allInOne)
    {
        var button = new GameObject("Button").AddComponent<MVK_UI_SceneSelector>();
        button.demoScene = scene;
        button.OnClick();
        Assert.True(loading.ActiveSelf);
        // Content and credits go together and the back button is their opposite: AIO gives (true,
        // true, false), Blank gives (false, false, true).
        Assert.Equal((allInOne, allInOne, !allInOne), (content.ActiveSelf, credits.ActiveSelf, back.ActiveSelf));

        GameLoop.RunFrames(3, Dt);
        Assert.False(loading.ActiveSelf); // hidden once the new scene is active
        Assert.Same(menu, MVK_DemoAIO.Instance);
    }

    [Theory]
    [InlineData(MVK_UI_SceneSelector.DemoScene.CityEnterExitFPS)]
    [InlineData(MVK_UI_SceneSelector.DemoScene.AltNet)]
    public void ButtonsWithoutASceneDoNothing(MVK_UI_SceneSelector.DemoScene scene)
    {
        // Turned off by hand so that the check after the click can tell whether the click turned
        // it on.
        loading.SetActive(false);
        var button = new GameObject("Button").AddComponent<MVK_UI_SceneSelector>();
        button.demoScene = scene;
        button.OnClick();
        Assert.False(loading.ActiveSelf);
        Assert.True(back.ActiveSelf);
    }

    [Theory]
    [InlineData(MVK_UI_SceneSelector.DemoScene.NetLobby)]
    [InlineData(MVK_UI_SceneSelector.DemoScene.NetCity)]
    [InlineData(MVK_UI_SceneSelector.DemoScene.AltNet)]
    public void NetworkingEntriesOpenTheLobby(MVK_UI_SceneSelector.DemoScene scene)
    {
        // Registering the lobby is what makes these entries work: AltNet does nothing in the test
        // above, where no lobby is registered.
        SceneManager.Register(MVK_NetDemoScenes.LobbySceneName, _ => { });
        var button = new GameObject("Button").AddComponent<MVK_UI_SceneSelector>();
        button.demoScene = scene;
        button.OnClick();
        GameLoop.RunFrames(3, Dt);
        Assert.Equal(MVK_NetDemoScenes.LobbySceneName, SceneManager.ActiveScene.Name);
        Assert.Same(menu, MVK_DemoAIO.Instance); // still there, with its way back
        Assert.True(back.ActiveSelf);
    }

    [Fact]
    public void LeavingTheDemosRemovesTheMenu()
    {
        // This name is not among the demo scene paths set in the constructor, so the menu must go,
        // although it stays through loads of demo scenes.
        SceneManager.Register("Main Menu", _ => { });
        SceneManager.LoadScene("Main Menu");
        GameLoop.RunFrames(2, Dt);
        Assert.False(MVK_Live.Is(menu));
        Assert.Null(MVK_DemoAIO.Instance);
    }

    [Fact]
    public void ASecondMenuRemovesItself()
    {
        var second = new GameObject("Second Menu").AddComponent<MVK_DemoAIO>();
        GameLoop.Tick(Dt);
        Assert.False(MVK_Live.Is(second));
        Assert.Same(menu, MVK_DemoAIO.Instance);
    }
}

public class VehicleDemoMenuTests : VehicleTestBase
{
    [Fact]
    public void TheVehicleDemoOffersItselfTheAIDemoAndTheLobby()
    {
        // Only the vehicle demo gets its real builder. The other two need just a name to load, so
        // their builders are empty.
        SceneManager.Register(VehicleDemoScene.SceneName, _ => VehicleDemoScene.Build());
        SceneManager.Register(AIDemoScene.SceneName, _ => { });
        SceneManager.Register(MVK_NetDemoScenes.LobbySceneName, _ => { });
        SceneManager.LoadScene(VehicleDemoScene.SceneName);
        GameLoop.RunFrames(2, Dt);

        var targets = new List<string?>();
        foreach (var button in Objects.FindObjectsOfType<MVK_UI_SceneSelector>())
            if (button.GameObject.ActiveInHierarchy) targets.Add(MVK_UI_SceneSelector.PathOf(button.demoScene, MVK_DemoScenes.Instance));
        // Search order is not part of the check, so the names are sorted ordinally and the
        // expected array must be in that same order. A button without a path would add a null and
        // break the match.
        targets.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { AIDemoScene.SceneName, CarSelectionDemoScene.SceneName, MVK_NetDemoScenes.LobbySceneName, VehicleDemoScene.SceneName }, targets);

        var menu = MVK_DemoAIO.Instance!;
        // If no button had this name nothing would be clicked, and the active scene check below
        // would fail.
        foreach (var button in Objects.FindObjectsOfType<MVK_UI_SceneSelector>())
            if (button.GameObject.Name == "AI DEMO") button.OnClick();
        GameLoop.RunFrames(3, Dt);
        Assert.Equal(AIDemoScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.Same(menu, MVK_DemoAIO.Instance);
        Assert.True(menu.back!.ActiveSelf);
        Assert.False(menu.content!.ActiveSelf);
    }
}
