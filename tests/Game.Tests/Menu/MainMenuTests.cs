/*
 * Drives the main menu scene headless and checks what its actions leave behind in the widgets, the
 * stored preferences and the active scene. A typical test sets the coins, car or mode, opens the
 * scene with OpenMenuScene, calls a method of the menu directly as a button would, and then
 * asserts. That order matters, because the menu takes its panel, car and coin count from the
 * stored values when it loads. Where a result may appear only on a later frame, the test runs
 * Frame before looking.
 */
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.Storage;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;
using Drift.Vehicle;

namespace Drift.Game.Tests.Menu;

/// <summary>The main menu scene at build index 0, driven headless one fixed step per frame.</summary>
public class MainMenuTests : RaceTestBase
{
    /// <summary>
    /// Looked up on every use, so after a scene reload it gives the manager of the new scene. It
    /// needs a loaded menu: without an instance, the first member access throws.
    /// </summary>
    private KX_MainMenuManager Menu => KX_MainMenuManager.Instance!;
    /// <summary>
    /// The fallback differs from every expected message, the empty one included, so a missing
    /// service fails the comparison instead of passing for an empty toast.
    /// </summary>
    private static string Toast => KX_UIInformer.Instance?.infoText?.Value ?? "(no toast service)";

    /// <summary>
    /// Stores the name before loading, because a stored name decides whether the main or the
    /// welcome panel opens. An empty name stores nothing and so gives the state of a first start.
    /// </summary>
    private void OpenMenuScene(string playerName = "Tester")
    {
        if (playerName.Length > 0) KX_API.SetPlayerName(playerName);
        SceneManager.LoadScene(GameScenes.MenuIndex);
        Frame();
    }

    [Fact]
    public void BuildListStartsWithTheMenuThenTheTracks()
    {
        // SelectScene and OpenScene take these build indices and the tests below load by number,
        // so a changed order would open a different track.
        Assert.Equal(GameScenes.MenuName, SceneManager.GetSceneNameByBuildIndex(0));
        Assert.Equal("Drift Arena", SceneManager.GetSceneNameByBuildIndex(1));
        Assert.Equal("Circuit", SceneManager.GetSceneNameByBuildIndex(2));
        Assert.Equal("Traffic Town", SceneManager.GetSceneNameByBuildIndex(4));
        Assert.Equal(new[] { 1, 2, 3, 4 }, GameScenes.TrackIndices);
    }

    [Fact]
    public void FirstStartOpensTheWelcomePanelWithASuggestedNameAndStoresNothing()
    {
        OpenMenuScene(playerName: "");
        Assert.Same(Menu.welcomeMenu, Menu.CurrentPanel);
        // The suggestion is only text in the input field, "Player " and one to four digits.
        // Nothing is stored until SetPlayerName accepts it, as the missing key shows.
        Assert.Matches(@"^Player \d{1,4}$", Menu.playerNameInputField!.Text);
        Assert.False(Preferences.HasKey(KX_API.PlayerNameKey));
        Assert.False(Menu.mainMenu!.ActiveSelf);
    }

    /// <summary>
    /// A null stored value means the name is refused. Trimming comes before the length check: "
    /// ab   " shrinks to 2 characters and is too short, while "  Kira  " keeps 4 and passes.
    /// "Seventeen chars!!" has 17 characters and is cut to 16, not refused.
    /// </summary>
    [Theory]
    [InlineData("abc", null, KX_PlayerNameRule.TooShort)]
    [InlineData("   ab   ", null, KX_PlayerNameRule.TooShort)]
    [InlineData("ab\u0007cd", null, KX_PlayerNameRule.ControlCharacters)]
    [InlineData("  Kira  ", "Kira", "")]
    [InlineData("Seventeen chars!!", "Seventeen chars!", "")]
    public void NameIsTrimmedCappedAndRefusedWhenTooShortOrWithControlCharacters(string typed, string? stored, string toast)
    {
        OpenMenuScene(playerName: "");
        var field = Menu.playerNameInputField!;
        field.Text = typed;
        Menu.SetPlayerName(field);

        Assert.Equal(toast, Toast);
        // With nothing stored GetPlayerName gives an empty string, so this one line covers refused
        // names too.
        Assert.Equal(stored ?? "", KX_API.GetPlayerName());
        Assert.Same(stored is null ? Menu.welcomeMenu : Menu.mainMenu, Menu.CurrentPanel);
        Frame();
        if (stored is not null) Assert.Equal(stored, Menu.playerNameText!.Value);
    }

    [Theory]
    [InlineData(10000, false)]
    [InlineData(12500, true)]
    public void BuyingACarNeedsItsFullPriceAndDoesNotChooseIt(int coins, bool bought)
    {
        // A fixed price makes the numbers known: with 10000 coins the message has to ask for 12500
        // - 10000 = 2500 more.
        KX_PlayerCars.Instance!.playerCars[1].price = 12500;
        // Adds the difference, which may be negative, so the balance is exactly the wanted amount
        // whatever it was before.
        KX_API.AddCoins(coins - KX_API.GetCoins());
        OpenMenuScene();
        Menu.SelectNext();
        Assert.Equal(1, Menu.selectedPlayerCarIndex);
        Assert.True(Menu.buyCarButton!.ActiveSelf);

        Menu.BuyCar();

        Assert.Equal(bought, KX_API.IsOwned(1));
        // A balance equal to the price is enough and leaves 0; a refused purchase takes nothing.
        Assert.Equal(bought ? 0 : coins, KX_API.GetCoins());
        Assert.Equal(bought ? "" : "Not Enough Coins! You have to earn 2500 more coins to buy this vehicle", Toast);
        // The two groups of widgets exclude each other: buy button and lock for a car not owned,
        // select and customize buttons for an owned one.
        Assert.Equal(!bought, Menu.buyCarButton.ActiveSelf);
        Assert.Equal(!bought, Menu.lockedImage!.ActiveSelf);
        Assert.Equal(bought, Menu.selectCarButton!.ActiveSelf);
        Assert.Equal(bought, Menu.customizeButton!.ActiveSelf);
        // Buying leaves the stored choice at car 0; only SelectCar would change it.
        Assert.Equal(0, KX_API.GetVehicle());
        AssertOnlyShown(1); // the chosen car's button does not light up again
        Frame();
        Assert.Equal("$ " + (bought ? 0 : coins), Menu.currencyText!.Value);
    }

    [Fact]
    public void NameBoughtAndChosenCarAreThereAfterARestart()
    {
        KX_ProfileSaver.Install(); // as the game does: choices reach the file at the end of their frame
        KX_API.AddCoins(20000);
        OpenMenuScene(playerName: "");
        var field = Menu.playerNameInputField!;
        field.Text = "Kira";
        Menu.SetPlayerName(field);
        Menu.SelectNext();
        Menu.BuyCar();
        Menu.SelectCar();
        // The saver writes at the end of a frame, so this frame has to run before the reset below
        // or the choices would not be in the file.
        Frame();
        string file = Preferences.FilePath;

        // A new run: a fresh engine reading the same preference file.
        GameLoop.Reset();
        KX_Package.Register();
        // The file has to be set before the menu scene loads, because the name, car and coins
        // checked below are read from it.
        Preferences.UseFile(file);
        SceneManager.Clear();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.MenuIndex);
        Frame();

        // The main panel instead of the welcome panel shows that the stored name was found.
        Assert.Same(Menu.mainMenu, Menu.CurrentPanel);
        Assert.Equal("Kira", Menu.playerName);
        Assert.Equal(1, Menu.selectedPlayerCarIndex);
        Assert.True(KX_API.IsOwned(1));
        Assert.True(Menu.selectedButton!.ActiveSelf);
        // The starting balance of 10000 plus the 20000 added, less the price. The price comes from
        // the car's entry because this test does not set one.
        Assert.Equal(10000 + 20000 - KX_PlayerCars.Entry(1)!.price, Menu.playerCoins);
    }

    [Fact]
    public void BrowsingWrapsBothWaysAndShowsExactlyTheBrowsedCar()
    {
        OpenMenuScene();
        // The showroom holds one instance for each list entry, so the list length also gives the
        // last valid index. Previous from 0 goes to that index, and Next from there returns to 0.
        int last = KX_PlayerCars.Instance!.playerCars.Length - 1;
        Assert.Equal(last + 1, Menu.instantiatedPlayerCars.Count);

        Menu.SelectPrevious();
        Assert.Equal(last, Menu.selectedPlayerCarIndex);
        AssertOnlyShown(last);
        Menu.SelectNext();
        Assert.Equal(0, Menu.selectedPlayerCarIndex);
        AssertOnlyShown(0);
        Assert.Equal(0, KX_API.GetVehicle()); // browsing never changes the stored car
    }

    /// <summary>
    /// Checks that the visible model, the button colour, the current car and the active vehicle all
    /// agree on one index. It relies on the car buttons being children in the same order as the car
    /// list.
    /// </summary>
    private void AssertOnlyShown(int index)
    {
        for (int i = 0; i < Menu.instantiatedPlayerCars.Count; i++)
        {
            Assert.Equal(i == index, Menu.instantiatedPlayerCars[i].ActiveSelf);
            var buttonColor = Menu.carButtons!.Transform.GetChild(i).GameObject.GetComponent<Image>()!.Color;
            Assert.Equal(i == index ? Drift.Engine.Mathematics.Color.White : KX_MainMenuManager.HighlightedCarButton, buttonColor);
        }
        Assert.Same(Menu.instantiatedPlayerCars[index], Menu.currentPlayerCar!.GameObject);
        Assert.Same(Menu.currentPlayerCar.CarController, MVK_SceneManager.Instance.activePlayerVehicle);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SelectSceneStoresTheTrackAndLoadsItWhenPlayingAlone(bool multiplayer)
    {
        OpenMenuScene();
        KX_API.SetMultiplayer(multiplayer);
        Menu.SelectScene(3);
        // The choice is stored under both keys in either mode; only the loading panel and the load
        // itself depend on playing alone.
        Assert.Equal(3, KX_API.GetScene());
        Assert.Equal(3, Preferences.GetInt(KX_MainMenuManager.SelectedLevelIndexKey));
        Assert.Equal(!multiplayer, Menu.loadingMenu!.ActiveSelf);

        // Five frames let the asynchronous load finish. With multiplayer on, the same wait shows
        // that no load was started.
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(multiplayer ? GameScenes.MenuIndex : 3, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void OpenSceneWhileALoadRunsIsIgnored()
    {
        OpenMenuScene();
        var menu = Menu;
        menu.OpenScene(2);
        var first = menu.async;
        menu.OpenScene(1);
        // The same operation object and a stored scene still at 2 show that the second call
        // neither started a load nor overwrote the choice.
        Assert.Same(first, menu.async);
        Assert.Equal(2, KX_API.GetScene());
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(2, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void StoredCarOutsideTheListShowsTheFirstCarWithAnErrorLine()
    {
        KX_API.SetVehicle(99);
        OpenMenuScene();
        Assert.Equal(0, Menu.selectedPlayerCarIndex);
        Assert.Same(Menu.instantiatedPlayerCars[0], Menu.currentPlayerCar!.GameObject);
        // An index beyond the list must not stop the menu from opening; it falls back to car 0 and
        // reports the bad index exactly once.
        Assert.Single(LogLines.Errors, e => e.Contains("car index 99"));
    }

    [Fact]
    public void StoredCarThatIsNotOwnedGivesWayToTheFirstCar()
    {
        KX_API.SetVehicle(2);
        OpenMenuScene();
        // Index 2 is within the list but not owned, so the stored value itself is put back to 0,
        // not just the car on display.
        Assert.Equal(0, KX_API.GetVehicle());
        Assert.Equal(0, Menu.selectedPlayerCarIndex);
        Assert.True(Menu.selectedButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AddMoneyWorksOnlyInDeveloperMode(bool developer)
    {
        KX_Application.DeveloperMode = developer;
        OpenMenuScene();
        int before = KX_API.GetCoins();
        Assert.Equal(developer, Menu.addMoneyButton!.ActiveSelf);
        // Called directly even when the button is hidden, so the method itself has to refuse
        // outside developer mode.
        Menu.AddMoney();
        Assert.Equal(before + (developer ? KX_MainMenuManager.DeveloperCoins : 0), KX_API.GetCoins());
    }

    [Fact]
    public void DeletingPreferencesAsksFirstAndThenStartsAfresh()
    {
        KX_API.AddCoins(5000);
        OpenMenuScene();
        // This call only opens the dialog. The name survives both it and the cancel, and is erased
        // by ConfirmDeletePreferences alone.
        Menu.DeletePreferences();
        Assert.True(Menu.deletePreferencesConfirmation!.ActiveSelf);
        Assert.Equal("Tester", KX_API.GetPlayerName());

        Menu.CancelDeletePreferences();
        Assert.False(Menu.deletePreferencesConfirmation.ActiveSelf);
        Assert.Equal("Tester", KX_API.GetPlayerName());

        Menu.DeletePreferences();
        Menu.ConfirmDeletePreferences();
        Frame();
        Assert.False(Preferences.HasKey(KX_API.PlayerNameKey));
        Assert.False(Preferences.HasKey(KX_API.CurrencyKey));
        Assert.Same(Menu.welcomeMenu, Menu.CurrentPanel);
    }

    [Fact]
    public void DeletingPreferencesPutsReboundControlsBackToo()
    {
        OpenMenuScene();
        var set = MVK_InputActions.Instance!.inputActions!;
        // Any action with a binding will do. The override lives in two places, the live action and
        // the saved text, and both are checked, since clearing only the preferences would leave
        // the new key working until a restart.
        var action = set.AllActions().First(a => a.Bindings.Count > 0);
        action.ApplyBindingOverride(0, "<Keyboard>/h");
        MVK_RebindSaveLoad.Save();

        Menu.DeletePreferences();
        Menu.ConfirmDeletePreferences();
        Frame();
        Assert.False(action.Bindings[0].HasOverride);
        Assert.DoesNotContain("<Keyboard>/h", Preferences.GetString(MVK_RebindSaveLoad.PreferenceKey, ""));
    }

    [Fact]
    public void QuitAsksTheApplicationForItsOrderlyShutdown()
    {
        OpenMenuScene();
        int asked = 0;
        KX_Application.OnQuitRequested += () => asked++;
        // Quit only asks: it raises the event once and sets the flag, and the test process keeps
        // running.
        Menu.Quit();
        Assert.Equal(1, asked);
        Assert.True(KX_Application.IsQuitRequested);
    }

    // WCAG contrast ratio of two opaque colours, 1 (same) to 21 (black on white).
    private static float Contrast(Drift.Engine.Mathematics.Color a, Drift.Engine.Mathematics.Color b)
    {
        // Turns an sRGB channel into linear light, as the luminance weights need. White has
        // luminance 1 and black 0, so their ratio is 1.05 / 0.05 = 21. Alpha is ignored, so the
        // result holds only for opaque colours.
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Drift.Engine.Mathematics.Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    [Fact]
    public void GaragePricesReadOnAnOpaqueDarkStripOnEveryTile()
    {
        OpenMenuScene();
        Menu.OpenGarage();
        Frame();
        int tiles = 0;
        // The true argument takes in inactive objects, so tiles on garage pages not currently
        // shown are checked as well.
        foreach (var item in Menu.modMenu!.GetComponentsInChildren<KX_UIPurchasable>(true))
        {
            var strip = item.Transform.Find("Price Strip")?.GameObject.GetComponent<Image>();
            if (strip is null) continue; // upgrade buttons carry their price on the button itself
            tiles++;
            Assert.Equal(1f, strip.Color.A);
            // 4.5 is the WCAG AA minimum for text of normal size. Both colours are tested because
            // a tile can show a price or an owned mark on the same strip.
            Assert.True(Contrast(KX_UIPurchasable.PriceColor, strip.Color) >= 4.5f, item.GameObject.Name + " price");
            Assert.True(Contrast(KX_UIPurchasable.OwnedColor, strip.Color) >= 4.5f, item.GameObject.Name + " owned");
        }
        // Without this the test would pass if no strip were found, for instance after the child
        // was renamed.
        Assert.True(tiles > 0);
    }
}
