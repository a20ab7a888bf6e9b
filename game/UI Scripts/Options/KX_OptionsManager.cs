using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.Rendering;
using Drift.Engine.Storage;
using Drift.Engine.UI;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// The options screen: controller type, quality level, draw distance, volumes, camera flags, post-processing and
/// shadows. Every choice is stored at once and announced through <see cref="OnOptionsChanged"/>; the quality level and
/// the controller type are applied here, the rest by <see cref="KX_QualitySettingsApplier"/>. Handlers decide by the
/// toggle's object name ("Touchscreen", "Accelerometer", "SteeringWheel", "Joystick"; "Low", "Medium", "High",
/// "Ultra"). Any control may be unset.
/// </summary>
public sealed class KX_OptionsManager : Behaviour
{
    public Toggle? touch, tilt, joystick;
    public Toggle? low, med, high, ultra;
    public Toggle? PP, shadows;
    public Slider? drawDistance, masterVolume, musicVolume;
    public Toggle? cameraOffset, cameraLookBack;

    private static readonly ContextLocal<StrongBox<KX_OptionsManager?>> instanceBox = new(static () => new());
    private static readonly ContextEvent<Action> onOptionsChanged = new();

    /// <summary>Raised after every stored change; the handler list belongs to the engine context.</summary>
    public static event Action? OnOptionsChanged
    {
        add => onOptionsChanged.Add(value);
        remove => onOptionsChanged.Remove(value);
    }

    /// <summary>The scene's options screen, found when no live one is cached; null without one.</summary>
    public static KX_OptionsManager? Instance
    {
        get
        {
            var box = instanceBox.Value;
            if (!box.Value.IsAlive()) box.Value = Objects.FindObjectOfType<KX_OptionsManager>(includeInactive: true);
            return box.Value;
        }
    }

    protected override void OnEnable() => ShowStored();

    /// <summary>Sets every control to the stored value (and the engine's quality level) without raising its events, and
    /// refreshes the rebinding rows below it.</summary>
    public void ShowStored()
    {
        var settings = MVK_Settings.Instance;
        if (settings is not null && settings.mobileControllerEnabled)
        {
            switch (KX_Options.ControllerType)
            {
                case 0: ShowController(touch); break;
                case 1: ShowController(tilt); break;
                case 3: ShowController(joystick); break;
            }
        }
        CheckQualityToggles();
        drawDistance?.SetValueWithoutNotify(KX_Options.DrawDistance);
        masterVolume?.SetValueWithoutNotify(KX_Options.MasterVolume);
        musicVolume?.SetValueWithoutNotify(KX_Options.MusicVolume);
        cameraOffset?.SetIsOnWithoutNotify(KX_Options.CameraOffset);
        cameraLookBack?.SetIsOnWithoutNotify(KX_Options.CameraLookBack);
        PP?.SetIsOnWithoutNotify(KX_Options.StoredPostProcessing);
        shadows?.SetIsOnWithoutNotify(KX_Options.StoredShadows);
        // The stored rebindings may have been loaded after the rows were built.
        foreach (var row in GetComponentsInChildren<MVK_UI_RebindInput>(includeInactive: true)) row.UpdateBindingDisplay();
    }

    /// <summary>Stores and applies the controller type the toggle names; a toggle turning off is ignored.</summary>
    public void SetControllerType(Toggle toggle)
    {
        if (!toggle.IsOn) return;
        switch (toggle.GameObject.Name)
        {
            case "Touchscreen": ChooseController(MVK_Settings.MobileController.TouchScreen, touch); break;
            case "Accelerometer": ChooseController(MVK_Settings.MobileController.Gyro, tilt); break;
            case "SteeringWheel": ChooseController(MVK_Settings.MobileController.SteeringWheel, null); break;
            case "Joystick": ChooseController(MVK_Settings.MobileController.Joystick, joystick); break;
        }
        Raise();
    }

    /// <summary>
    /// Stores and applies the quality level the toggle names, then shows the engine's level. Only a toggle turning on
    /// acts: in a group, switching one on switches the previous one off, and that must not choose the old level again.
    /// </summary>
    public void SetQuality(Toggle toggle)
    {
        if (!toggle.IsOn) return;
        int level = QualityLevelOf(toggle.GameObject.Name);
        if (level >= 0)
        {
            Preferences.SetInt(KX_Options.QualityLevelKey, level);
            QualitySettings.SetQualityLevel(level);
        }
        Raise();
        CheckQualityToggles();
    }

    /// <summary>Turns on the toggle of the engine's current quality level and the others off, without their events.</summary>
    public void CheckQualityToggles()
    {
        int level = QualitySettings.Level;
        low?.SetIsOnWithoutNotify(level == 0);
        med?.SetIsOnWithoutNotify(level == 1);
        high?.SetIsOnWithoutNotify(level == 2);
        ultra?.SetIsOnWithoutNotify(level == 3);
    }

    /// <summary>"DrawDistance" := the slider value truncated toward zero (metres).</summary>
    public void SetDrawDistance(Slider slider) => StoreInt(KX_Options.DrawDistanceKey, (int)slider.Value);

    /// <summary>"MasterVolume" := the slider value (0..1).</summary>
    public void SetMasterVolume(Slider slider) => StoreFloat(KX_Options.MasterVolumeKey, slider.Value);

    /// <summary>"MusicVolume" := the slider value (0..1).</summary>
    public void SetMusicVolume(Slider slider) => StoreFloat(KX_Options.MusicVolumeKey, slider.Value);

    public void SetCameraOffset(Toggle toggle) => StoreBool(KX_Options.CameraOffsetKey, toggle.IsOn);

    public void SetCameraLookBack(Toggle toggle) => StoreBool(KX_Options.CameraLookBackKey, toggle.IsOn);

    public void SetPP(Toggle toggle) => StoreBool(KX_Options.PostProcessingKey, toggle.IsOn);

    public void SetShadows(Toggle toggle) => StoreBool(KX_Options.ShadowsKey, toggle.IsOn);

    /// <summary>Announces the options without storing anything.</summary>
    public void OnUpdate() => Raise();

    /// <summary>Leaves a running race through its controller; elsewhere the game quits.</summary>
    public void QuitGame()
    {
        var race = KX_GameplayManager.Instance;
        if (race is not null) race.Quit();
        else KX_Application.Quit();
    }

    /// <summary>0..3 for "Low", "Medium", "High", "Ultra"; -1 for any other name.</summary>
    public static int QualityLevelOf(string name) => name switch
    {
        "Low" => 0,
        "Medium" => 1,
        "High" => 2,
        "Ultra" => 3,
        _ => -1,
    };

    private void ChooseController(MVK_Settings.MobileController scheme, Toggle? chosen)
    {
        Preferences.SetInt(KX_Options.ControllerTypeKey, (int)scheme);
        MVK.SetMobileController(scheme);
        if (chosen is not null) ShowController(chosen);
    }

    private void ShowController(Toggle? chosen)
    {
        touch?.SetIsOnWithoutNotify(chosen == touch);
        tilt?.SetIsOnWithoutNotify(chosen == tilt);
        joystick?.SetIsOnWithoutNotify(chosen == joystick);
    }

    private static void StoreInt(string key, int value)
    {
        Preferences.SetInt(key, value);
        Raise();
    }

    private static void StoreFloat(string key, float value)
    {
        Preferences.SetFloat(key, value);
        Raise();
    }

    private static void StoreBool(string key, bool value)
    {
        MVK_PrefsX.SetBool(key, value);
        Raise();
    }

    private static void Raise() => onOptionsChanged.Handlers?.Invoke();
}
