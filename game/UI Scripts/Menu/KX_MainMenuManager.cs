using System.Globalization;
using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;
using Drift.Engine.Storage;
using Drift.Engine.UI;
using Drift.Vehicle;
using Random = Drift.Engine.Mathematics.Random;

namespace Drift.Game;

/// <summary>
/// The main menu: starts the scene (time scale, audio, profile reads), keeps one hidden showroom copy of every
/// player car, shows the profile's car and opens the welcome panel (no name yet) or the main panel. Serves the menu's
/// buttons: panels, browsing, buying and choosing cars, the player name, mode, game type and track, and the race
/// loaded behind the loading panel. <see cref="currentPlayerCar"/> is the car every garage piece customizes.
/// </summary>
public sealed class KX_MainMenuManager : Behaviour
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string SelectedLevelIndexKey = "SelectedLevelIndex";
    /// <summary>Environment variable naming a panel to open at start instead of the main panel (window smoke shots):
    /// "cars", "garage", "play", "tracks", "online", "credits", "options", "leaderboard", "store".</summary>
    public const string StartPanelVariable = "DRIFT_MENU_PANEL";
    /// <summary>Coins <see cref="AddMoney"/> adds (developer mode only).</summary>
    public const int DeveloperCoins = 10000;
    public static readonly Color HighlightedCarButton = new(0.004f, 1f, 0.83f, 1f);

    private static readonly ContextLocal<StrongBox<KX_MainMenuManager?>> instanceBox = new(static () => new());
    private static readonly ContextEvent<Action> onShowroomRefreshedHandlers = new();

    /// <summary>The scene's manager, found in the scene when no live one is cached.</summary>
    public static KX_MainMenuManager? Instance
    {
        get
        {
            var box = instanceBox.Value;
            if (!box.Value.IsAlive()) box.Value = Objects.FindObjectOfType<KX_MainMenuManager>();
            return box.Value;
        }
    }

    /// <summary>Raised after every showroom refresh (the garage closes its category panels on it).</summary>
    public static event Action? OnShowroomRefreshed
    {
        add => onShowroomRefreshedHandlers.Add(value);
        remove => onShowroomRefreshedHandlers.Remove(value);
    }

    public readonly List<GameObject> instantiatedPlayerCars = new();
    public KX_PlayerManager? currentPlayerCar;
    public int playerCoins;
    public string playerName = "";
    public int selectedPlayerCarIndex;
    public Transform? spawnPoint;

    public GameObject? welcomeMenu, mainMenu, carSelectMenu, modMenu, sceneSelectMenu, selectionMenu, onlineMenu,
        creditsMenu, optionsMenu, leaderboardMenu, storeMenu, loadingMenu;
    public Text? currencyText, playerNameText, priceText, carNameText;
    public GameObject? buyCarButton, selectCarButton, selectedButton, lockedImage, customizeButton;
    /// <summary>Child i stands for car i; each child's third child is its lock icon.</summary>
    public GameObject? carButtons;
    public Slider? engine, handling, brake, speed, engineMax, handlingMax, brakeMax, speedMax;
    public KX_UI_HorizontalSelector[] gameTypeHorizontalSelectors = Array.Empty<KX_UI_HorizontalSelector>();
    public KX_UI_HorizontalSelector[] modeHorizontalSelectors = Array.Empty<KX_UI_HorizontalSelector>();
    public SceneLoadOperation? async;
    public Slider? loadingBar;
    /// <summary>Names the track being loaded on the loading panel.</summary>
    public Text? loadingText;
    public InputField? playerNameInputField;
    /// <summary>Low-beam state given to every showroom copy (default true).</summary>
    public bool headlightsEnabled = true;
    /// <summary>The developer-only coin button; shown only in developer mode.</summary>
    public GameObject? addMoneyButton;
    /// <summary>The dialog that asks before every preference is deleted.</summary>
    public GameObject? deletePreferencesConfirmation;
    /// <summary>The dialog's CANCEL button: a keyboard or gamepad player starts on it, the choice that loses nothing.</summary>
    public GameObject? deletePreferencesCancelButton;

    private int shownCoins = int.MinValue;
    private string shownName = "\0";

    private GameObject?[] Panels => new[] { welcomeMenu, mainMenu, carSelectMenu, modMenu, sceneSelectMenu, selectionMenu,
        onlineMenu, creditsMenu, optionsMenu, leaderboardMenu, storeMenu, loadingMenu };

    /// <summary>The panel shown now, or none.</summary>
    public GameObject? CurrentPanel { get; private set; }

    // The panel the garage was opened from: the main menu's GARAGE button and the car select's CUSTOMIZE both lead there.
    private GameObject? garageOpenedFrom;
    // The control selected when the delete dialog opened, selected again when the dialog is cancelled.
    private GameObject? selectedBeforeDeleteDialog;

    protected override void Awake()
    {
        instanceBox.Value.Value = this;
        var settings = KX_Settings.OrDefaults;
        Time.TimeScale = settings.timeScale;
        AudioListener.Pause = false;
        AudioListener.Volume = Preferences.GetFloat(MasterVolumeKey, settings.defaultAudioVolume);

        playerCoins = KX_API.GetCoins();
        playerName = KX_API.GetPlayerName();
        selectedPlayerCarIndex = Math.Max(0, KX_API.GetVehicleOrFirst());
        if (IsUnownedPaidCar(selectedPlayerCarIndex))
        {
            // Only owned cars can be chosen here; an older start screen could store any car.
            Log.Warning($"The stored car {selectedPlayerCarIndex} is not owned; the first car is chosen instead.");
            selectedPlayerCarIndex = 0;
            KX_API.SetVehicle(0);
        }
        foreach (var selector in gameTypeHorizontalSelectors) selector.value = KX_API.GetGameType();
        foreach (var selector in modeHorizontalSelectors) selector.value = KX_API.IsMultiplayer() ? 1 : 0;
        addMoneyButton?.SetActive(KX_Application.DeveloperMode);
        deletePreferencesConfirmation?.SetActive(false);

        CreateCars();
        SpawnPlayer();
        if (playerName.Length == 0)
            playerNameInputField?.SetTextWithoutNotify("Player " + Random.Range(0, 9999).ToString(CultureInfo.InvariantCulture));
        OpenMenu(playerName.Length == 0 ? welcomeMenu : PanelNamed(Environment.GetEnvironmentVariable(StartPanelVariable)) ?? mainMenu);
        InitCarButtons();
    }

    protected override void OnEnable()
    {
        KX_API.OnPlayerCoinsChanged += OnPlayerCoinsChanged;
        KX_API.OnPlayerNameChanged += KX_API_OnPlayerNameChanged;
    }

    protected override void OnDisable()
    {
        KX_API.OnPlayerCoinsChanged -= OnPlayerCoinsChanged;
        KX_API.OnPlayerNameChanged -= KX_API_OnPlayerNameChanged;
    }

    private static bool IsUnownedPaidCar(int index) =>
        KX_PlayerCars.Entry(index) is { price: >= 1 } && !KX_API.IsOwned(index);

    private static int CarCount => KX_PlayerCars.Instance?.playerCars.Length ?? 0;

    /// <summary>One hidden copy of every player car at the spawn point: registered, not controllable, engine off.</summary>
    public void CreateCars()
    {
        var cars = KX_PlayerCars.Instance?.playerCars ?? Array.Empty<KX_PlayerCars.SelectablePlayerCars>();
        var position = spawnPoint?.Position ?? System.Numerics.Vector3.Zero;
        var rotation = spawnPoint?.Rotation ?? System.Numerics.Quaternion.Identity;
        foreach (var entry in cars)
        {
            var car = MVK.SpawnMVR(entry.carTemplate, position, rotation, true, false, false);
            if (car is null) continue;
            instantiatedPlayerCars.Add(car.GameObject);
            car.GameObject.SetActive(false);
            if (car.Lights is { } lights) lights.lowBeamHeadlights = headlightsEnabled;
        }
    }

    /// <summary>Refreshes the showroom and the car buttons for <see cref="selectedPlayerCarIndex"/>.</summary>
    public void SpawnPlayer()
    {
        int i = selectedPlayerCarIndex;
        var entry = KX_PlayerCars.Entry(i);
        if (entry is not null && entry.price < 1) KX_API.UnlockCar(i);
        bool owned = entry is not null && KX_API.IsOwned(i);
        if (owned)
        {
            if (priceText is not null) priceText.Value = "";
            buyCarButton?.SetActive(false);
            customizeButton?.SetActive(true);
            bool chosen = KX_API.GetVehicle() == i;
            selectCarButton?.SetActive(!chosen);
            selectedButton?.SetActive(chosen);
        }
        else
        {
            buyCarButton?.SetActive(true);
            selectCarButton?.SetActive(false);
            customizeButton?.SetActive(false);
            selectedButton?.SetActive(false);
            if (priceText is not null) priceText.Value = "$ " + (entry?.price ?? 0).ToString("F0", CultureInfo.InvariantCulture);
        }
        lockedImage?.SetActive(buyCarButton?.ActiveSelf ?? !owned);
        if (carNameText is not null) carNameText.Value = entry?.CarName.ToUpperInvariant() ?? "";

        foreach (var copy in instantiatedPlayerCars) copy.SetActive(false);
        currentPlayerCar = null;
        if (i >= 0 && i < instantiatedPlayerCars.Count)
        {
            instantiatedPlayerCars[i].SetActive(true);
            currentPlayerCar = instantiatedPlayerCars[i].GetComponent<KX_PlayerManager>();
        }
        MVK_SceneManager.Instance.activePlayerVehicle = currentPlayerCar?.CarController;
        onShowroomRefreshedHandlers.Handlers?.Invoke();
    }

    /// <summary>Hides every panel, shows <paramref name="panel"/> (none hides all) and drops unapplied garage previews.</summary>
    public void OpenMenu(GameObject? panel)
    {
        if (panel is not null && panel == modMenu && CurrentPanel != modMenu) garageOpenedFrom = CurrentPanel;
        foreach (var p in Panels) p?.SetActive(false);
        panel?.SetActive(true);
        CurrentPanel = panel;
        SetCurrentCustomSettings();
        SelectFirstControl();
    }

    // Keyboard and gamepad players start on the panel's first control.
    private static void SelectFirstControl()
    {
        var events = EventSystem.Current;
        events.SetSelectedGameObject(null);
        var controls = UINavigation.Current.Candidates;
        if (controls.Count > 0) events.SetSelectedGameObject(controls[0].GameObject);
    }

    /// <summary>The panel of a short name (see <see cref="StartPanelVariable"/>), or none.</summary>
    public GameObject? PanelNamed(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "main" => mainMenu,
        "cars" => carSelectMenu,
        "garage" => modMenu,
        "play" => selectionMenu,
        "tracks" => sceneSelectMenu,
        "online" => onlineMenu,
        "credits" => creditsMenu,
        "options" => optionsMenu,
        "leaderboard" => leaderboardMenu,
        "store" => storeMenu,
        _ => null,
    };

    /// <summary>Hides the lock of every owned car's button and whitens the displayed car's button only.</summary>
    public void InitCarButtons()
    {
        if (carButtons is null) return;
        var t = carButtons.Transform;
        for (int i = 0; i < CarCount && i < t.ChildCount; i++)
        {
            var button = t.GetChild(i);
            if (KX_API.IsOwned(i) && button.ChildCount > 2) button.GetChild(2).GameObject.SetActive(false);
            SetCarButtonColor(i, i == selectedPlayerCarIndex ? Color.White : HighlightedCarButton);
        }
    }

    /// <summary>Reloads the displayed car's stored loadout, dropping previews that were not applied.</summary>
    public void SetCurrentCustomSettings() => currentPlayerCar?.CarController?.Customizer?.Initialize();

    public void SelectPrevious()
    {
        if (CarCount == 0) return;
        SetCurrentCustomSettings();
        ShowCar(selectedPlayerCarIndex <= 0 ? CarCount - 1 : selectedPlayerCarIndex - 1);
    }

    public void SelectNext()
    {
        if (CarCount == 0) return;
        SetCurrentCustomSettings();
        ShowCar(selectedPlayerCarIndex >= CarCount - 1 ? 0 : selectedPlayerCarIndex + 1);
    }

    /// <summary>Highlights and displays the car of a car list button (its index under <see cref="carButtons"/>).</summary>
    public void SelectCar(GameObject carButton)
    {
        int index = carButton.Transform.GetSiblingIndex();
        if (index < 0 || index >= CarCount) return;
        SetCurrentCustomSettings();
        ShowCar(index);
    }

    // The displayed car's list button is the white one, whichever way the player got there.
    private void ShowCar(int index)
    {
        SetCarButtonColor(selectedPlayerCarIndex, HighlightedCarButton);
        selectedPlayerCarIndex = index;
        SetCarButtonColor(selectedPlayerCarIndex, Color.White);
        SpawnPlayer();
    }

    /// <summary>Opens the garage on the player's chosen car.</summary>
    public void OpenGarage()
    {
        int chosen = KX_API.GetVehicleOrFirst();
        if (chosen != selectedPlayerCarIndex && chosen >= 0 && chosen < CarCount)
        {
            SetCurrentCustomSettings();
            ShowCar(chosen);
        }
        OpenMenu(modMenu);
    }

    /// <summary>Leaves the garage for the panel it was opened from; the car select when it opened first.</summary>
    public void CloseGarage() => OpenMenu(garageOpenedFrom ?? carSelectMenu);

    /// <summary>Stores the displayed car as the player's car (it must be owned).</summary>
    public void SelectCar()
    {
        if (!KX_API.IsOwned(selectedPlayerCarIndex)) return;
        bool wasSelected = IsSelected(selectCarButton);
        KX_API.SetVehicle(selectedPlayerCarIndex);
        SpawnPlayer();
        if (wasSelected) SelectIfShown(customizeButton);
    }

    /// <summary>Buys the displayed car, or says how many coins are missing. Buying does not choose it.</summary>
    public void BuyCar()
    {
        var entry = KX_PlayerCars.Entry(selectedPlayerCarIndex);
        if (entry is null || KX_API.IsOwned(selectedPlayerCarIndex)) return;
        int coins = KX_API.GetCoins();
        if (coins < entry.price)
        {
            KX_UIInformer.Show("Not Enough Coins! You have to earn " + (entry.price - coins).ToString(CultureInfo.InvariantCulture)
                + " more coins to buy this vehicle");
            return;
        }
        bool wasSelected = IsSelected(buyCarButton);
        KX_API.UnlockCar(selectedPlayerCarIndex);
        KX_API.ConsumeCoins(entry.price);
        SpawnPlayer();
        InitCarButtons();
        if (wasSelected) SelectIfShown(selectCarButton);
    }

    // BUY and SELECT hide once pressed: a keyboard or gamepad player goes on to the next step's button instead of
    // being left with nothing selected.
    private static bool IsSelected(GameObject? button) =>
        button is not null && ReferenceEquals(EventSystem.Current.CurrentSelectedGameObject, button);

    private static void SelectIfShown(GameObject? button)
    {
        if (button is not null && button.ActiveInHierarchy) EventSystem.Current.SetSelectedGameObject(button);
    }

    /// <summary>Stores the typed name when the name rule allows it and opens the main panel; else a toast says why.</summary>
    public void SetPlayerName(InputField field)
    {
        string? name = KX_PlayerNameRule.Clean(field.Text, out string refusal);
        if (name is null)
        {
            KX_UIInformer.Show(refusal);
            return;
        }
        field.SetTextWithoutNotify(name);
        KX_API.SetPlayerName(name);
        OpenMenu(mainMenu);
    }

    public void SelectMode(KX_UI_HorizontalSelector selector) => SelectMode(selector.value == 1);
    public void SelectMode(bool multiplayer) => KX_API.SetMultiplayer(multiplayer);
    public void SelectGameType(Dropdown dropdown) => KX_API.SetGameType(dropdown.Value);
    public void SelectGameType(KX_UI_HorizontalSelector selector) => KX_API.SetGameType(selector.value);

    /// <summary>Stores the track; playing alone it is loaded at once (online the room loads it).</summary>
    public void SelectScene(int buildIndex)
    {
        KX_API.SetScene(buildIndex);
        if (!KX_API.IsMultiplayer()) OpenScene();
        Preferences.SetInt(SelectedLevelIndexKey, buildIndex);
    }

    /// <summary>Loads the stored track behind the loading panel; a call while a load runs is ignored.</summary>
    public void OpenScene()
    {
        if (async is { IsDone: false }) return;
        var operation = SceneManager.LoadSceneAsync(KX_API.GetScene());
        if (operation is null) return; // the scene manager has said why
        async = operation;
        if (loadingBar is not null) loadingBar.Value = 0f;
        if (loadingText is not null) loadingText.Value = SceneManager.GetSceneNameByBuildIndex(KX_API.GetScene()).ToUpperInvariant();
        OpenMenu(loadingMenu);
    }

    public void OpenScene(int buildIndex)
    {
        if (async is { IsDone: false }) return;
        KX_API.SetScene(buildIndex);
        OpenScene();
    }

    /// <summary>Adds <see cref="DeveloperCoins"/> coins; only in developer mode ("--dev").</summary>
    public void AddMoney()
    {
        if (!KX_Application.DeveloperMode) return;
        KX_API.AddCoins(DeveloperCoins);
    }

    /// <summary>Asks before deleting: shows the confirmation dialog.</summary>
    public void DeletePreferences()
    {
        if (deletePreferencesConfirmation is null) return;
        var events = EventSystem.Current;
        selectedBeforeDeleteDialog = events.CurrentSelectedGameObject;
        deletePreferencesConfirmation.SetActive(true);
        if (deletePreferencesCancelButton is not null) events.SetSelectedGameObject(deletePreferencesCancelButton);
    }

    /// <summary>Deletes every stored preference (profile, cars, options) and starts the menu afresh.</summary>
    public void ConfirmDeletePreferences()
    {
        deletePreferencesConfirmation?.SetActive(false);
        // Rebound controls live in the input set, which outlives the scene and writes them back: put them back first.
        MVK_InputActions.Instance?.inputActions?.RemoveAllBindingOverrides();
        Preferences.DeleteAll();
        KX_ProfileSaver.RequestSave();
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

    /// <summary>Closes the confirmation dialog; the keyboard selection goes back where it was before it opened.</summary>
    public void CancelDeletePreferences()
    {
        if (deletePreferencesConfirmation is null || !deletePreferencesConfirmation.ActiveSelf) return;
        deletePreferencesConfirmation.SetActive(false);
        var previous = selectedBeforeDeleteDialog;
        selectedBeforeDeleteDialog = null;
        if (previous is not null && previous.IsAlive && previous.ActiveInHierarchy) EventSystem.Current.SetSelectedGameObject(previous);
    }

    /// <summary>Asks the application to end in order: the profile is saved and the services stopped first.</summary>
    public void Quit() => KX_Application.Quit();

    public void OnPlayerCoinsChanged() => playerCoins = KX_API.GetCoins();

    public void KX_API_OnPlayerNameChanged() => playerName = KX_API.GetPlayerName();

    protected override void Update()
    {
        if (currencyText is not null && playerCoins != shownCoins)
        {
            shownCoins = playerCoins;
            currencyText.Value = "$ " + playerCoins.ToString(CultureInfo.InvariantCulture);
        }
        if (playerNameText is not null && !ReferenceEquals(playerName, shownName))
        {
            shownName = playerName;
            playerNameText.Value = playerName;
        }
        UpdateStatBars(Time.DeltaTime);
        if (async is { IsDone: false } && loadingBar is not null) loadingBar.Value = async.Progress;
    }

    private void UpdateStatBars(float dt)
    {
        var car = currentPlayerCar?.CarController;
        float rate = Mathf.Clamp01(dt * 3f);
        var upgrades = car?.Customizer?.UpgradeManager;
        Bar(engine, car?.Engine is { } e ? e.maximumTorqueAsNM / 800f : (float?)null, rate);
        Bar(handling, car?.Stability is { } s ? s.tractionHelperStrength / 0.6f : null, rate);
        Bar(brake, car?.AxleManager is { Axles.Count: > 0 } a ? a.Axles[0].maxBrakeTorque / 6000f : null, rate);
        Bar(speed, car is not null && car.Differential is not null ? car.maximumSpeed / 400f : null, rate);
        Bar(engineMax, upgrades is not null ? upgrades.Engine.defEngine * upgrades.Engine.efficiency / 800f : null, rate);
        Bar(handlingMax, upgrades is not null ? upgrades.Handling.defHandling * upgrades.Handling.efficiency / 0.6f : null, rate);
        Bar(brakeMax, upgrades is not null ? upgrades.Brake.defBrake * upgrades.Brake.efficiency / 6000f : null, rate);
        Bar(speedMax, upgrades is not null && car is not null ? car.maximumSpeed / 400f : null, rate);
    }

    private static void Bar(Slider? bar, float? target, float rate)
    {
        if (bar is null) return;
        if (target is not { } x)
        {
            bar.Value = 0f;
            return;
        }
        float v = bar.Value;
        bar.Value = v + (Mathf.Clamp01(x) - v) * rate;
    }

    private void SetCarButtonColor(int index, Color color)
    {
        if (carButtons is null || index < 0 || index >= carButtons.Transform.ChildCount) return;
        var image = carButtons.Transform.GetChild(index).GameObject.GetComponent<Image>();
        if (image is not null) image.Color = color;
    }
}
