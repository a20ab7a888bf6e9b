using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>A demo menu button that loads one demo scene through <see cref="MVK_DemoAIO"/>.</summary>
public class MVK_UI_SceneSelector : MVK_UIComponent, IPointerClickHandler
{
    public enum DemoScene
    {
        AIO = 0, City = 1, CitySelectVehicle = 2, Damage = 3, Transport = 4, Blank = 5, BlankAPI = 6, BlankCustomization = 7,
        BlankOverrideInputs = 8, NetLobby = 9, NetCity = 10, CityEnterExitFPS = 11, CityEnterExitTPS = 12,
        BlankEnterExitFPS = 13, BlankEnterExitTPS = 14, CityTraffic = 15, AltNet = 16,
    }

    public DemoScene demoScene;

    /// <summary>Unused label of the button's scene.</summary>
    public string sceneIndex = "";

    /// <summary>Loads on a click, unless a button on the same object forwards its clicks (pointer, keyboard and
    /// gamepad) to <see cref="OnClick"/>: then the click is the button's, and the scene loads once.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (GameObject.GetComponent<Button>() is null) OnClick();
    }

    /// <summary>Loads the button's scene; scenes without a path do nothing. Every networking entry opens the
    /// networked demo's lobby (its city is joined from a room there) once that scene is registered.</summary>
    public void OnClick()
    {
        var path = PathOf(demoScene, MVK_DemoScenes.Instance);
        if (string.IsNullOrEmpty(path)) return;
        MVK_DemoAIO.Instance?.LoadScene(path);
    }

    public static string? PathOf(DemoScene scene, MVK_DemoScenes? scenes) => scenes is null ? null : scene switch
    {
        DemoScene.AIO => scenes.path_city_AIO,
        DemoScene.City => scenes.path_demo_City,
        DemoScene.CitySelectVehicle => scenes.path_demo_CarSelection,
        DemoScene.Damage => scenes.path_demo_Damage,
        DemoScene.Transport => scenes.path_demo_Transport,
        DemoScene.Blank => scenes.path_demo_BlankMobile,
        DemoScene.BlankAPI => scenes.path_demo_APIBlank,
        DemoScene.BlankCustomization => scenes.path_demo_Customization,
        DemoScene.BlankOverrideInputs => scenes.path_demo_OverrideInputs,
        DemoScene.CityTraffic => scenes.path_demo_CityWithTraffic,
        DemoScene.NetLobby or DemoScene.NetCity or DemoScene.AltNet =>
            SceneManager.GetBuildIndexByName(MVK_NetDemoScenes.LobbySceneName) >= 0 ? MVK_NetDemoScenes.LobbySceneName : null,
        _ => null,
    };
}
