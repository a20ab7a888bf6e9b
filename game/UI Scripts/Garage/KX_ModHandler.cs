using System.Collections;
using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;
using Drift.Engine.Tweens;
using Drift.Engine.UI;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// The garage of the main menu: shows only the category buttons whose customization manager the displayed car has,
/// opens one category panel at a time, highlights the chosen category, moves the camera to preset viewpoints and
/// resets the displayed car's look (keeping its bought levels and items).
/// </summary>
public class KX_ModHandler : Behaviour
{
    /// <summary>Length of a camera move to a viewpoint, seconds (2).</summary>
    public const float CameraMoveSeconds = 2f;
    public const string NoVehicleWarning = "Player vehicle not found.";
    public const string MissingCustomizerWarning =
        " has missing customizer component or player vehicle not found. Add customizer component to the vehicle to use customization features.";
    public const string NoMainCameraError = "Main camera couldn't be found in the scene. Be sure your scene has a camera with main camera tag.";
    public const string NoShowroomCameraError = "Main camera doesn't have KX_ShowroomCamera component. Therefore, auto rotation can't be used.";

    /// <summary>Colour of the chosen category's button.</summary>
    public static readonly Color ActiveButtonColor = new(0f, 1f, 1f, 1f);

    private static readonly ContextLocal<StrongBox<KX_ModHandler?>> instance = new(static () => new());

    /// <summary>The scene's garage handler, found in the scene when none is cached.</summary>
    public static KX_ModHandler? Instance
    {
        get
        {
            var box = instance.Value;
            if (!box.Value.IsAlive()) box.Value = Objects.FindObjectOfType<KX_ModHandler>(true);
            return box.Value;
        }
    }

    /// <summary>The displayed showroom car, refreshed every frame; none when there is none.</summary>
    public MVK_CarController? currentApplier;

    public GameObject? colorClass, wheelClass, modificationClass, upgradesClass, decalsClass, neonsClass, spoilerClass,
        sirenClass, rimColorClass, spoilerColorClass, wheelSmokeColorClass, licensePlateTextClass;

    public Button? bodyPaintButton, rimButton, customizationButton, upgradeButton, decalsButton, neonsButton,
        spoilersButton, sirensButton, rimPaintButton, spoilerPaintButton, wheelSmokePaintButton, licensePlateTextButton;

    /// <summary>Normal colour of a category button, taken from the body paint button when the handler is created.</summary>
    public Color orgButtonColor = Color.White;

    [ThreadStatic] private static List<MVK_UI_Upgrade>? upgradeScratch;
    private readonly List<Behaviour> refreshed = new();
    private MVK_CarController? warnedFor;
    private bool warned;

    /// <summary>The category opened whenever the garage is shown (default none).</summary>
    public GameObject? defaultClass;
    /// <summary>The button highlighted with <see cref="defaultClass"/>.</summary>
    public Button? defaultButton;

    protected override void Awake()
    {
        if (ImageOf(bodyPaintButton) is { } image) orgButtonColor = image.Color;
    }

    protected override void OnEnable()
    {
        KX_MainMenuManager.OnShowroomRefreshed += CloseClasses;
        if (defaultClass is not null)
        {
            ChooseClass(defaultClass);
            CheckButtonColors(defaultButton);
        }
    }

    protected override void OnDisable() => KX_MainMenuManager.OnShowroomRefreshed -= CloseClasses;

    // Another car on display: its categories may differ, so none stays open.
    private void CloseClasses()
    {
        ChooseClass(null);
        CheckButtonColors(null);
    }

    protected override void Update()
    {
        currentApplier = KX_GarageCar.Displayed();
        var customizer = currentApplier?.Customizer;
        if (currentApplier is null || customizer is null)
        {
            WarnOnce(currentApplier);
            HideAllButtons();
            return;
        }
        warned = false;
        Show(bodyPaintButton, customizer.PaintManager);
        Show(rimButton, customizer.WheelManager);
        Show(customizationButton, customizer.CustomizationManager);
        Show(upgradeButton, customizer.UpgradeManager);
        Show(decalsButton, customizer.DecalManager);
        Show(neonsButton, customizer.NeonManager);
        Show(spoilersButton, customizer.SpoilerManager);
        Show(sirensButton, customizer.SirenManager);
        Show(rimPaintButton, customizer.RimPaintManager);
        Show(spoilerPaintButton, customizer.SpoilerPaintManager);
        Show(wheelSmokePaintButton, customizer.WheelSmokePaintManager);
        Show(licensePlateTextButton, customizer.LicensePlateManager);
    }

    /// <summary>Hides every category panel, then shows <paramref name="panel"/> when given.</summary>
    public void ChooseClass(GameObject? panel)
    {
        colorClass?.SetActive(false);
        wheelClass?.SetActive(false);
        modificationClass?.SetActive(false);
        upgradesClass?.SetActive(false);
        decalsClass?.SetActive(false);
        neonsClass?.SetActive(false);
        spoilerClass?.SetActive(false);
        sirenClass?.SetActive(false);
        rimColorClass?.SetActive(false);
        spoilerColorClass?.SetActive(false);
        wheelSmokeColorClass?.SetActive(false);
        licensePlateTextClass?.SetActive(false);
        panel?.SetActive(true);
    }

    /// <summary>Every category button back to its normal colour, then <paramref name="button"/> highlighted.</summary>
    public void CheckButtonColors(Button? button)
    {
        Tint(bodyPaintButton, orgButtonColor);
        Tint(rimButton, orgButtonColor);
        Tint(customizationButton, orgButtonColor);
        Tint(upgradeButton, orgButtonColor);
        Tint(decalsButton, orgButtonColor);
        Tint(neonsButton, orgButtonColor);
        Tint(spoilersButton, orgButtonColor);
        Tint(sirensButton, orgButtonColor);
        Tint(rimPaintButton, orgButtonColor);
        Tint(spoilerPaintButton, orgButtonColor);
        Tint(wheelSmokePaintButton, orgButtonColor);
        Tint(licensePlateTextButton, orgButtonColor);
        Tint(button, ActiveButtonColor);
    }

    /// <summary>Turns the showroom camera's orbit on or off: off parks the camera where it is.</summary>
    public void ToggleAutoRotation(bool state)
    {
        if (ShowroomCamera() is not { } orbit) return;
        orbit.orbitingNow = state;
        orbit.isOrbiting = state;
    }

    /// <summary>Sets the showroom camera's yaw, degrees.</summary>
    public void SetHorizontal(float value)
    {
        if (ShowroomCamera() is { } orbit) orbit.orbitX = value;
    }

    /// <summary>Sets the showroom camera's pitch, degrees (kept within its limits by the camera).</summary>
    public void SetVertical(float value)
    {
        if (ShowroomCamera() is { } orbit) orbit.orbitY = value;
    }

    /// <summary>Eases the main camera to <paramref name="viewpoint"/>'s position and rotation over
    /// <see cref="CameraMoveSeconds"/>, in-out sine, after parking the orbit.</summary>
    public void MoveCamera(Transform? viewpoint)
    {
        ToggleAutoRotation(false);
        var camera = Camera.Main;
        if (viewpoint is null || camera is null) return;
        Tween.CancelAll(camera.Transform);
        Tween.Move(camera.Transform, viewpoint.Position, CameraMoveSeconds, Ease.InOutSine);
        Tween.Rotate(camera.Transform, viewpoint.Rotation, CameraMoveSeconds, Ease.InOutSine);
    }

    /// <summary>Deletes the displayed car's stored look (bought levels and items stay), then refreshes the upgrade
    /// buttons so they show the levels after the reset.</summary>
    public void ResetVehicle()
    {
        var customizer = KX_GarageCar.Displayed()?.Customizer;
        if (customizer is null) return;
        KX_GarageReset.Reset(customizer);
        StartRoutine(ToggleUpgradeButtons());
    }

    /// <summary>Disables every active upgrade button for one frame, so each re-reads its level when enabled again.</summary>
    public IEnumerator ToggleUpgradeButtons()
    {
        var upgrades = upgradeScratch ??= new List<MVK_UI_Upgrade>();
        Objects.FindObjectsOfType(upgrades);
        refreshed.Clear();
        foreach (var upgrade in upgrades)
        {
            refreshed.Add(upgrade);
            if (upgrade.GetComponent<KX_UIPurchasable_ForUpgrades>() is { } purchase) refreshed.Add(purchase);
        }
        upgrades.Clear();
        foreach (var b in refreshed) b.Enabled = false;
        yield return new WaitEndOfFrame();
        foreach (var b in refreshed)
            if (b.IsAlive) b.Enabled = true;
        refreshed.Clear();
    }

    private static KX_ShowroomCamera? ShowroomCamera()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            Log.Error(NoMainCameraError);
            return null;
        }
        var orbit = camera.GetComponent<KX_ShowroomCamera>();
        if (orbit is null) Log.Error(NoShowroomCameraError);
        return orbit;
    }

    private void WarnOnce(MVK_CarController? car)
    {
        // Logged when the condition starts (and again for another car), not every frame.
        if (warned && ReferenceEquals(warnedFor, car)) return;
        warned = true;
        warnedFor = car;
        Log.Warning(car is null ? NoVehicleWarning : car.GameObject.Name + MissingCustomizerWarning);
    }

    private void HideAllButtons()
    {
        Show(bodyPaintButton, null);
        Show(rimButton, null);
        Show(customizationButton, null);
        Show(upgradeButton, null);
        Show(decalsButton, null);
        Show(neonsButton, null);
        Show(spoilersButton, null);
        Show(sirensButton, null);
        Show(rimPaintButton, null);
        Show(spoilerPaintButton, null);
        Show(wheelSmokePaintButton, null);
        Show(licensePlateTextButton, null);
    }

    private static void Show(Button? button, Component? manager)
    {
        if (button is null) return;
        bool shown = manager is not null;
        if (button.GameObject.ActiveSelf != shown) button.GameObject.SetActive(shown);
    }

    private static void Tint(Button? button, Color color)
    {
        if (ImageOf(button) is { } image) image.Color = color;
    }

    private static Graphic? ImageOf(Button? button) =>
        button is null ? null : (Graphic?)button.GetComponent<Image>() ?? button.TargetGraphic;
}
