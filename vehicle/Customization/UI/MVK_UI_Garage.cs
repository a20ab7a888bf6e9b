using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>Licence plate editor: fills its input with the garage car's plate text and stores every edit.</summary>
public class MVK_UIMVK_UI_LicensePlateText : MVK_UIComponent
{
    public InputField? inputField;

    protected override void Start() => FillInputField();

    // Reopening the page may show another car: it shows that car's text.
    protected override void OnEnable() => FillInputField();

    /// <summary>Puts the garage car's plate text into the input without raising its change event.</summary>
    public void FillInputField()
    {
        if (inputField is null || Plates() is not { } plates) return;
        inputField.SetTextWithoutNotify(plates.GetPlateText());
    }

    /// <summary>Stores the text (with save) on the garage car's plates; bound to the input's change event.</summary>
    public void OnValueChanged(string text) => Plates()?.SetPlateText(text);

    private static MVK_VehicleUpgrade_LicensePlateManager? Plates() => MVK_GarageTarget.Customizer()?.LicensePlateManager;
}

/// <summary>Full-screen drag surface: hands pointer drags to the scene's showroom camera.</summary>
public class MVK_UI_MobileDrag : MVK_UIComponent, IDragHandler
{
    public MVK_ShowroomCamera? showroomCamera;

    protected override void Awake() => showroomCamera = Objects.FindObjectOfType<MVK_ShowroomCamera>(true);

    public void OnDrag(PointerEventData eventData)
    {
        if (MVK_GarageTarget.IsLive(showroomCamera)) showroomCamera!.OnDrag(eventData.Delta);
    }
}

/// <summary>Plays the garage car's wheel smoke while the smoke colour page is open.</summary>
public class MVK_UI_WheelSmokeColorController : Behaviour
{
    protected override void OnEnable() => MVK_GarageTarget.Customizer()?.WheelSmokePaintManager?.OpenSmokes();

    protected override void OnDisable() => MVK_GarageTarget.Customizer()?.WheelSmokePaintManager?.CloseSmokes();
}

/// <summary>
/// The package's own eight-page customization menu: one page open at a time, and each page's button usable only
/// while the garage car has that page's manager.
/// </summary>
public class MVK_UI_Customizer : MVK_UIComponent
{
    public GameObject? paints, wheels, customization, upgrades, spoilers, sirens, decals, neons;
    public Button? paintsButton, wheelsButton, customizationButton, upgradesButton, spoilersButton, sirensButton, decalsButton, neonsButton;

    /// <summary>Hides every page, then shows <paramref name="panel"/> when given.</summary>
    public void OpenCustomizationPanel(GameObject? panel)
    {
        CloseCustomizationPanels();
        panel?.SetActive(true);
    }

    public void CloseCustomizationPanels()
    {
        paints?.SetActive(false);
        wheels?.SetActive(false);
        customization?.SetActive(false);
        upgrades?.SetActive(false);
        spoilers?.SetActive(false);
        sirens?.SetActive(false);
        decals?.SetActive(false);
        neons?.SetActive(false);
    }

    protected override void Update()
    {
        var c = MVK_GarageTarget.Customizer();
        Set(paintsButton, c?.PaintManager);
        Set(wheelsButton, c?.WheelManager);
        Set(customizationButton, c?.CustomizationManager);
        Set(upgradesButton, c?.UpgradeManager);
        Set(spoilersButton, c?.SpoilerManager);
        Set(sirensButton, c?.SirenManager);
        Set(decalsButton, c?.DecalManager);
        Set(neonsButton, c?.NeonManager);
    }

    private static void Set(Button? button, Component? manager)
    {
        if (button is not null) button.Interactable = manager is not null;
    }
}
