/*
 * Checks the options screen from both ends: what a choice writes to the preferences, and what the
 * start-up applier then does to the engine. Most tests build the screen on a bare canvas, while
 * those about applying also register and load a small race-like scene with a camera rig. The
 * applier is installed before that scene loads, and a tick follows the load before anything is
 * read. A restart is imitated by resetting the game loop and reopening the same preferences file,
 * so just the saved values carry over.
 */
using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Rendering;
using Drift.Engine.Storage;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;
using Drift.Vehicle;

namespace Drift.Game.Tests.Options;

/// <summary>The options screen stores each choice, and the stored options reach the engine at once and at every start.</summary>
public class OptionsTests : GameTestBase
{
    private const float Dt = 0.02f;
    private const string RaceScene = "Options Race";

    /// <summary>
    /// Builds the screen on a new canvas and ticks once, so that its components have had a frame
    /// before a test reads or changes them.
    /// </summary>
    private KX_OptionsManager OpenScreen()
    {
        var canvas = KX_UIFactory.Canvas("Menu Canvas");
        var screen = KX_OptionsPanel.Build(canvas.Transform);
        GameLoop.Tick(Dt);
        return screen;
    }

    /// <summary>A race-like scene: a chase camera rig whose camera holds a post-processing volume and its render data.</summary>
    private static void RegisterRaceScene() => SceneManager.Register(RaceScene, _ =>
    {
        var rig = new GameObject("MVK_Camera");
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetParent(rig.Transform, false);
        // 1500 differs from both the default draw distance of 350 and the stored 412, so a later
        // match proves the applier wrote it.
        cameraObject.AddComponent<Camera>().FarClipPlane = 1500f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<CameraRenderData>();
        cameraObject.AddComponent<PostProcessVolume>();
        rig.AddComponent<MVK_Camera>();
    });

    /// <summary>
    /// The order matters: the values are saved and the file path noted before the reset, then the
    /// package is registered again and the preferences are pointed back at that file.
    /// </summary>
    private void Restart()
    {
        Assert.True(Preferences.Save());
        string file = Preferences.FilePath;
        GameLoop.Reset();
        KX_Package.Register();
        Preferences.UseFile(file);
    }

    [Theory]
    [InlineData("Draw Distance")]
    [InlineData("Master Volume")]
    [InlineData("Music Volume")]
    public void ASlidersValueLabelSitsClearOfItsBar(string slider)
    {
        var screen = OpenScreen();
        var bar = KX_ShopParts.Descendant(screen.Transform, slider)!.GetComponent<RectTransform>()!.ScreenRect;
        var value = KX_ShopParts.Descendant(screen.Transform, slider + " Value")!.GetComponent<RectTransform>()!.ScreenRect;
        // Both rectangles are in screen space, so the label's left edge can be compared directly
        // with the bar's right edge; touching is allowed.
        Assert.True(value.X >= bar.XMax, $"{slider}: the value label starts at {value.X}, inside the bar ending at {bar.XMax}");
    }

    [Fact]
    public void ChoicesAreStoredAndAppliedAgainAfterARestart()
    {
        var screen = OpenScreen();
        // The draw distance is stored as an integer with the fraction cut off, not rounded: 412.8
        // becomes 412, where rounding would give 413.
        screen.drawDistance!.Value = 412.8f;
        screen.masterVolume!.Value = 0.4f;
        screen.musicVolume!.Value = 0.3f;
        screen.low!.IsOn = true;
        screen.cameraOffset!.IsOn = false;
        screen.PP!.IsOn = true;
        screen.shadows!.IsOn = true;
        Assert.Equal(0, QualitySettings.Level);
        Assert.Equal(412, Preferences.GetInt("DrawDistance"));

        Restart();
        // The level is back at its default before the applier is installed, so the 0 found after
        // the scene load must come from the stored choice.
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.Level);
        RegisterRaceScene();
        var music = KX_SoundtrackManager.Install();
        KX_OptionsStartup.Install();
        SceneManager.LoadScene(RaceScene);
        GameLoop.Tick(Dt);

        Assert.Equal(0, QualitySettings.Level);
        // The 3 is the number of decimal places compared, which allows for float rounding.
        Assert.Equal(0.4f, AudioListener.Volume, 3);
        Assert.Equal(0.3f, music.audioSource!.Volume, 3);
        Assert.True(RenderSettings.PostProcessing);
        Assert.True(RenderSettings.Shadows);
        var rig = Objects.FindObjectOfType<MVK_Camera>()!;
        Assert.False(rig.TPSDynamic);
        Assert.True(rig.TPSAutoReverse);
        Assert.Equal(412f, Camera.Main!.FarClipPlane);
        Assert.True(Camera.Main!.GetComponent<PostProcessVolume>()!.Enabled);
        Assert.True(Objects.FindObjectOfType<CameraRenderData>()!.RenderShadows);

        // The reopened screen shows what is stored and the engine's level.
        var reopened = OpenScreen();
        Assert.True(reopened.low!.IsOn);
        Assert.False(reopened.high!.IsOn);
        Assert.Equal(412f, reopened.drawDistance!.Value);
        Assert.False(reopened.cameraOffset!.IsOn);
    }

    [Fact]
    public void AFreshProfileStartsWithTheKitDefaults()
    {
        RegisterRaceScene();
        KX_OptionsStartup.Install();
        SceneManager.LoadScene(RaceScene);
        GameLoop.Tick(Dt);

        // The shipped settings asset turns post-processing and shadows on for a fresh profile.
        Assert.Equal(350f, Camera.Main!.FarClipPlane);
        Assert.True(RenderSettings.PostProcessing);
        Assert.True(Camera.Main!.GetComponent<PostProcessVolume>()!.Enabled);
        Assert.True(RenderSettings.Shadows);
        Assert.True(Objects.FindObjectOfType<MVK_Camera>()!.TPSDynamic);

        // Only the stored integer 1 reads as on; the applier follows every announced change.
        Preferences.SetInt("PP", 2);
        Preferences.SetInt("DrawDistance", 800);
        // Writing the preferences directly goes around the screen's controls, so the screen is
        // opened and its OnUpdate called to get the new values applied.
        OpenScreen().OnUpdate();
        Assert.False(RenderSettings.PostProcessing);
        Assert.Equal(800f, Camera.Main!.FarClipPlane);
    }

    [Fact]
    public void ARunStartsAloneWhateverModeTheLastRunLeftStored()
    {
        // The flag is saved to disk by the restart, so it is the start-up install that has to
        // clear it.
        KX_API.SetMultiplayer(true);
        Restart();
        KX_OptionsStartup.Install();
        Assert.False(KX_API.IsMultiplayer());
    }

    [Fact]
    public void CommandLineChoicesWinForTheRun()
    {
        // Stored choices are set to the opposite of the overrides below: level 0 against 3, and
        // both effects on against off.
        Preferences.SetInt("QualityLevel", 0);
        MVK_PrefsX.SetBool("PP", true);
        MVK_PrefsX.SetBool("Shadows", true);
        RegisterRaceScene();
        KX_OptionsStartup.Install(new KX_OptionOverrides(QualityLevel: 3, NoPostProcessing: true, NoShadows: true));
        SceneManager.LoadScene(RaceScene);
        GameLoop.Tick(Dt);
        // Goes through the options screen once more after the scene load, so the overrides must
        // outlast a later update and not just the first one.
        OpenScreen().OnUpdate();

        Assert.Equal(3, QualitySettings.Level);
        Assert.False(RenderSettings.PostProcessing);
        Assert.False(RenderSettings.Shadows);
        Assert.False(Camera.Main!.GetComponent<PostProcessVolume>()!.Enabled);
        // The stored choices themselves are kept for later runs.
        Assert.True(KX_Options.StoredPostProcessing);
        Assert.Equal(0, KX_Options.StoredQualityLevel);
    }

    /// <summary>
    /// "High" has no row because it is already on when the screen opens, so choosing it would
    /// change nothing.
    /// </summary>
    [Theory]
    [InlineData("Low", 0)]
    [InlineData("Medium", 1)]
    [InlineData("Ultra", 3)]
    public void QualityActsOnlyOnTheToggleTurningOn(string name, int level)
    {
        var screen = OpenScreen();
        Assert.True(screen.high!.IsOn);
        int announced = 0;
        Action count = () => announced++;
        // The event is static and would keep the handler after the test, so the same delegate is
        // removed at the end.
        KX_OptionsManager.OnOptionsChanged += count;

        // The group turns "High" off as the new one turns on: that off event must not choose or announce anything.
        screen.GameObject.Transform.Find(name)!.GameObject.GetComponent<Toggle>()!.IsOn = true;

        Assert.Equal(level, QualitySettings.Level);
        Assert.Equal(level, Preferences.GetInt("QualityLevel", -1));
        // Two toggles changed, "High" off and the chosen one on, yet one announcement is expected.
        Assert.Equal(1, announced);
        Assert.False(screen.high.IsOn);

        // A toggle switched off on its own stores nothing.
        Preferences.DeleteKey("QualityLevel");
        var ultra = new GameObject("Ultra").AddComponent<Toggle>();
        screen.SetQuality(ultra);
        Assert.False(Preferences.HasKey("QualityLevel"));
        Assert.Equal(level, QualitySettings.Level);
        KX_OptionsManager.OnOptionsChanged -= count;
    }

    [Fact]
    public void ReopeningTheScreenShowsRebindingsLoadedWhileItWasHidden()
    {
        var screen = OpenScreen();
        var set = MVK_InputActions.Instance!.inputActions!;
        var label = screen.GameObject.Transform.Find("Rebind THROTTLE")!.Find("Binding")!.Find("Text")!.GameObject.GetComponent<Text>()!;
        // Stores a rebinding without leaving it active: the override is applied, saved as JSON,
        // then removed. The label therefore still shows "W" while the preferences already hold
        // "U".
        set.ActionMaps[0].Actions[0].ApplyBindingOverride(0, "<Keyboard>/u");
        Preferences.SetString(MVK_RebindSaveLoad.PreferenceKey, set.SaveBindingOverridesAsJson());
        set.ActionMaps[0].Actions[0].RemoveBindingOverride(0);
        Assert.Equal("W", label.Value);

        // The load happens while the screen is inactive, so the new text can be right only if the
        // label is refreshed on being shown again.
        screen.GameObject.SetActive(false);
        MVK_RebindSaveLoad.Load(); // what the vehicle package does when its scene registry wakes
        screen.GameObject.SetActive(true);
        Assert.Equal("U", label.Value);
    }

    [Fact]
    public void ControllerTypeIsStoredAndAppliedOnlyWhenTurnedOn()
    {
        // The manager is built by hand with just the two toggles this test needs, and no tick is
        // run.
        var screen = new GameObject("Options").AddComponent<KX_OptionsManager>();
        screen.touch = new GameObject("Touchscreen").AddComponent<Toggle>();
        screen.joystick = new GameObject("Joystick").AddComponent<Toggle>();
        // Set without notifying, so that no toggle event runs and the direct calls to
        // SetControllerType are the cause of what is checked.
        screen.touch.SetIsOnWithoutNotify(true);

        screen.SetControllerType(screen.joystick); // still off
        Assert.False(Preferences.HasKey("ControllerType"));

        screen.joystick.SetIsOnWithoutNotify(true);
        screen.SetControllerType(screen.joystick);
        Assert.Equal(3, Preferences.GetInt("ControllerType"));
        Assert.Equal(MVK_Settings.MobileController.Joystick, MVK_Settings.Instance!.mobileController);
        // The test puts the toggles in no group, so it is SetControllerType that switches the
        // touch toggle off.
        Assert.False(screen.touch.IsOn);
    }
}
