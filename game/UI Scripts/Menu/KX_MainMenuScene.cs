/*
 * Assembles the whole main menu from code when Build is called. Build first makes the showroom,
 * whose car spot serves as both the camera's target and the manager's spawn point. It then makes
 * the menu canvas and keeps it switched off while the panel methods fill it. Those methods return
 * their root object, which Build stores on the manager, and several also write texts, bars and
 * buttons straight into the manager's fields. Most navigation is done by lambdas that read those
 * fields at click time, so a panel may point to one that is built later. The canvas is switched on
 * last, when the fields are set.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// Builds the main-menu scene in code: the showroom (floor, turntable, sun, orbiting camera), the toast service and
/// the menu canvas with its twelve panels, wired to a <see cref="KX_MainMenuManager"/>.
/// </summary>
public static class KX_MainMenuScene
{
    public const string SceneName = "Main Menu";
    /// <summary>
    /// Anchors are fractions of the parent: (0, 0) is the lower left corner and (1, 1) the upper
    /// right. Positions are offsets from that point with y upwards, so an element anchored to the
    /// right edge needs a negative x to stay inside.
    /// </summary>
    private static readonly Vector2 centre = new(0.5f);
    private static readonly Vector2 buttonSize = new(420f, 80f);

    public static KX_MainMenuManager Build()
    {
        _ = Drift.Vehicle.MVK_SceneManager.Instance; // the registry hears the showroom copies announce themselves
        var spot = BuildShowroom();
        BuildCamera(spot);
        KX_UIInformer.Build();

        var root = KX_UIFactory.Canvas("Main Menu Canvas");
        root.AddComponent<KX_UIFitWidth>();
        root.AddComponent<KX_MainMenuCanvas>();
        // The manager is added below to an object that is already off, and the canvas stays off
        // until the end of Build. Switching it on earlier would let the manager run while its
        // panel fields are still unset.
        root.SetActive(false);
        var menu = root.AddComponent<KX_MainMenuManager>();
        menu.spawnPoint = spot;
        var t = root.Transform;

        // Bottom-most: drags on empty screen turn the showroom camera.
        var dragArea = KX_UIFactory.Panel(t, "Drag Area", centre, Vector2.Zero, Vector2.Zero, new Vector4(0f, 0f, 0f, 0f));
        dragArea.AddComponent<KX_UIMobileDrag>();

        menu.welcomeMenu = Welcome(t, menu);
        // The buttons made here lead to panels that do not exist yet. This works because their
        // lambdas hold the manager and look up its field on click; reading a field such as
        // menu.storeMenu into a local here would keep the value from before the panel was built.
        menu.mainMenu = MainPanel(t, menu);
        menu.carSelectMenu = CarSelect(t, menu);
        // The garage is reached from two places, OpenGarage on the main panel and CUSTOMIZE on the
        // car panel, so its back button calls CloseGarage instead of naming one panel to return
        // to.
        menu.modMenu = Hosted(t, menu, "Garage Panel", "GARAGE", menu.CloseGarage, KX_ModPanelContent.Build);
        menu.sceneSelectMenu = SceneSelect(t, menu);
        menu.selectionMenu = Selection(t, menu);
        menu.onlineMenu = Hosted(t, menu, "Online Panel", "ONLINE", () => menu.OpenMenu(menu.selectionMenu), KX_OnlinePanelContent.Build);
        menu.creditsMenu = Credits(t, menu);
        menu.optionsMenu = Hosted(t, menu, "Options Panel", "OPTIONS", () => menu.OpenMenu(menu.mainMenu), KX_OptionsPanelContent.Build);
        menu.leaderboardMenu = Hosted(t, menu, "Leaderboard Panel", "LEADERBOARD", () => menu.OpenMenu(menu.mainMenu), KX_LeaderboardPanelContent.Build);
        menu.storeMenu = Hosted(t, menu, "Store Panel", "STORE", () => menu.OpenMenu(menu.mainMenu), KX_StorePanelContent.Build);
        // Children added later lie above earlier ones, so the loading panel comes after the other
        // panels and covers them, while the top bar added next lies above the loading panel.
        menu.loadingMenu = Loading(t, menu);
        TopBar(t, menu);
        // The dialog gets a canvas of its own instead of a place under root, so switching root off
        // or on does not reach it.
        menu.deletePreferencesConfirmation = DeleteConfirmation(menu);
        root.SetActive(true);
        return menu;
    }

    /// <summary>
    /// Returns the transform where the car stands. The camera aims at it and the manager spawns at
    /// it, so moving the spot moves both.
    /// </summary>
    private static Transform BuildShowroom()
    {
        var showroom = new GameObject("Showroom");
        var floorMaterial = new Material("Showroom Floor") { Color = new Color(0.16f, 0.17f, 0.2f, 1f) };
        var tableMaterial = new Material("Turntable") { Color = new Color(0.55f, 0.56f, 0.6f, 1f) };

        var floor = new GameObject("Floor");
        floor.Transform.SetParent(showroom.Transform, false);
        // The collider is 1 high and centred on this object, so a y of -0.5 puts its top face at
        // exactly 0, the level the other showroom heights are measured from.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        // The unit box mesh sits on a child so that the 60 × 1 × 60 scale applies to the mesh
        // alone, while the floor object keeps scale 1 and the collider carries its real size.
        // Change the collider size and the mesh scale together, or the visible floor and the solid
        // one will differ.
        var floorMesh = new GameObject("Mesh");
        floorMesh.Transform.SetParent(floor.Transform, false);
        floorMesh.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        floorMesh.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(Vector3.One, "Showroom Floor");
        var floorRenderer = floorMesh.AddComponent<MeshRenderer>();
        floorRenderer.SharedMaterial = floorMaterial;
        floorRenderer.ShadowCasting = false;

        var table = new GameObject("Turntable");
        table.Transform.SetParent(showroom.Transform, false);
        // The height is half of the 0.04 given to the cylinder below, so change both together. The
        // turntable gets no collider here; the solid surface built in this method is the floor at
        // y = 0.
        table.Transform.Position = new Vector3(0f, 0.02f, 0f);
        table.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Cylinder(3.6f, 0.04f, 48, "Turntable");
        var tableRenderer = table.AddComponent<MeshRenderer>();
        tableRenderer.SharedMaterial = tableMaterial;
        tableRenderer.ShadowCasting = false;
        table.AddComponent<KX_Turntable>();

        var sun = new GameObject("Sun");
        // The angles are in radians: a yaw of 0.6 is about 34 degrees and a pitch of 0.9 about 52.
        // The sun is not parented to the showroom, so moving or removing the showroom object
        // leaves it as it is.
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = KX_TrackLook.SunColor;
        light.Intensity = 1.1f;
        showroom.AddComponent<KX_ShowroomLook>();

        // The spot is a child of the showroom and not of the turntable, so it does not inherit the
        // turntable's rotation. It lies 0.6 above the floor, turned by 0.8π, which is 144 degrees.
        var spot = new GameObject("Showroom Spot");
        spot.Transform.SetParent(showroom.Transform, false);
        spot.Transform.Position = new Vector3(0f, 0.6f, 0f);
        spot.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI * 0.8f, 0f, 0f);
        return spot.Transform;
    }

    private static void BuildCamera(Transform spot)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().FarClipPlane = 500f;
        cameraObject.AddComponent<CameraRenderData>(); // post-processing and lens flares
        cameraObject.AddComponent<AudioListener>();
        var orbit = cameraObject.AddComponent<KX_ShowroomCamera>();
        // Target, distance and angles have to be set before SnapToOrbit is called below, because
        // the snap places the camera from the values present at that moment.
        orbit.target = spot;
        orbit.distance = 7f;
        orbit.orbitY = 14f;
        orbit.orbitX = 35f;
        orbit.isOrbiting = true;
        orbit.SnapToOrbit(); // the first frame already shows the car; the smoothed orbit goes on from there
    }

    /// <summary>
    /// Makes a plain group without a colour. Inside this class a bare Panel call means this method,
    /// while KX_UIFactory.Panel takes a size and a colour.
    /// </summary>
    private static GameObject Panel(Transform canvas, string name) => KX_UIFactory.Group(canvas, name);

    private static GameObject Welcome(Transform canvas, KX_MainMenuManager menu)
    {
        var panel = Panel(canvas, "Welcome Panel");
        var box = KX_UIFactory.Panel(panel.Transform, "Box", centre, Vector2.Zero, new Vector2(1000f, 520f), KX_UIFactory.PanelColor);
        var b = box.Transform;
        KX_UIFactory.Label(b, "Title", "WELCOME TO DRIFT", centre, new Vector2(0f, 180f), new Vector2(900f, 90f), 60f);
        KX_UIFactory.Label(b, "Prompt", "ENTER YOUR NAME (" + KX_PlayerNameRule.MinLength + " TO " + KX_PlayerNameRule.MaxLength + " CHARACTERS)",
            centre, new Vector2(0f, 90f), new Vector2(900f, 60f), 30f);
        // The field enforces only the upper limit while typing. A name that is too short can still
        // be submitted, so the minimum has to be checked after submission.
        var field = KX_MenuWidgets.TextField(b, "Name Field", new Vector2(0f, 0f), new Vector2(640f, 90f), KX_PlayerNameRule.MaxLength);
        // The submitted text is ignored and the field itself is passed, so submitting from the
        // keyboard and pressing CONFIRM take the same path through SetPlayerName.
        field.OnSubmit.AddListener(_ => menu.SetPlayerName(field));
        field.SelectAllOnFocus = true; // the suggested "Player NNNN" is replaced by the first letter typed
        menu.playerNameInputField = field;
        KX_UIFactory.Button(b, "Confirm Button", "CONFIRM", centre, new Vector2(0f, -150f), buttonSize, () => menu.SetPlayerName(field));
        return panel;
    }

    private static GameObject MainPanel(Transform canvas, KX_MainMenuManager menu)
    {
        var panel = Panel(canvas, "Main Panel");
        var t = panel.Transform;
        KX_UIFactory.Label(t, "Title", "DRIFT", new Vector2(0f, 1f), new Vector2(330f, -170f), new Vector2(560f, 130f), 110f);
        // Centre of the next button, measured from the middle of the left edge. Nine buttons in
        // steps of 92 run from 250 down to 250 - 8 × 92 = -486, and with a height of 80 there are
        // 12 units between neighbours.
        float y = 250f;
        // Add changes the captured y, so the order of the calls below is the order on screen, and
        // inserting a call pushes the later buttons down by 92.
        void Add(string name, string text, Action onClick)
        {
            KX_UIFactory.Button(t, name, text, new Vector2(0f, 0.5f), new Vector2(330f, y), buttonSize, onClick);
            y -= 92f;
        }
        Add("Play Button", "PLAY", () => menu.OpenMenu(menu.selectionMenu));
        Add("Cars Button", "CARS", () => menu.OpenMenu(menu.carSelectMenu));
        Add("Garage Button", "GARAGE", menu.OpenGarage);
        Add("Leaderboard Button", "LEADERBOARD", () => menu.OpenMenu(menu.leaderboardMenu));
        Add("Store Button", "STORE", () => menu.OpenMenu(menu.storeMenu));
        Add("Options Button", "OPTIONS", () => menu.OpenMenu(menu.optionsMenu));
        Add("Credits Button", "CREDITS", () => menu.OpenMenu(menu.creditsMenu));
        // This does not call ConfirmDeletePreferences; that is bound to the DELETE button of the
        // separate dialog.
        Add("Delete Progress Button", "DELETE PROGRESS", menu.DeletePreferences);
        Add("Quit Button", "QUIT", menu.Quit);
        var addMoney = KX_UIFactory.Button(t, "Add Money Button", "+10000 $ (DEV)", new Vector2(1f, 0f), new Vector2(-250f, 190f), new Vector2(360f, 70f), menu.AddMoney);
        menu.addMoneyButton = addMoney.GameObject;
        return panel;
    }

    private static GameObject CarSelect(Transform canvas, KX_MainMenuManager menu)
    {
        var panel = Panel(canvas, "Car Select Panel");
        var t = panel.Transform;
        KX_MenuWidgets.Back(t, () => menu.OpenMenu(menu.mainMenu));
        var right = new Vector2(1f, 0.5f);
        menu.carNameText = KX_UIFactory.Label(t, "Car Name", "", right, new Vector2(-300f, 330f), new Vector2(520f, 80f), 52f);
        menu.priceText = KX_UIFactory.Label(t, "Price", "", right, new Vector2(-300f, 250f), new Vector2(520f, 60f), 40f);
        var locked = KX_UIFactory.Panel(t, "Locked Image", right, new Vector2(-300f, 180f), new Vector2(220f, 56f), new Vector4(0.6f, 0.1f, 0.1f, 0.9f));
        KX_UIFactory.Label(locked.Transform, "Text", "LOCKED", centre, Vector2.Zero, new Vector2(220f, 56f), 28f);
        menu.lockedImage = locked;
        // BUY, SELECT and the SELECTED marker share one position and size. They are handed to the
        // manager separately so that it can show the one that fits the displayed car; if several
        // were active they would overlap.
        menu.buyCarButton = KX_UIFactory.Button(t, "Buy Button", "BUY", right, new Vector2(-300f, 80f), buttonSize, menu.BuyCar).GameObject;
        menu.selectCarButton = KX_UIFactory.Button(t, "Select Button", "SELECT", right, new Vector2(-300f, 80f), buttonSize, menu.SelectCar).GameObject;
        var chosen = KX_UIFactory.Panel(t, "Selected Marker", right, new Vector2(-300f, 80f), buttonSize, new Vector4(0.1f, 0.5f, 0.2f, 0.9f));
        KX_UIFactory.Label(chosen.Transform, "Text", "SELECTED", centre, Vector2.Zero, buttonSize, 30f);
        menu.selectedButton = chosen;
        menu.customizeButton = KX_UIFactory.Button(t, "Customize Button", "CUSTOMIZE", right, new Vector2(-300f, -15f), buttonSize, () => menu.OpenMenu(menu.modMenu)).GameObject;

        KX_UIFactory.Button(t, "Previous Car", "<", centre, new Vector2(-330f, -200f), new Vector2(100f, 100f), menu.SelectPrevious);
        KX_UIFactory.Button(t, "Next Car", ">", centre, new Vector2(330f, -200f), new Vector2(100f, 100f), menu.SelectNext);

        (menu.engine, menu.engineMax) = KX_MenuWidgets.StatBars(t, "ENGINE", new Vector2(0f, 0.5f), new Vector2(290f, 260f));
        (menu.handling, menu.handlingMax) = KX_MenuWidgets.StatBars(t, "HANDLING", new Vector2(0f, 0.5f), new Vector2(290f, 170f));
        (menu.brake, menu.brakeMax) = KX_MenuWidgets.StatBars(t, "BRAKE", new Vector2(0f, 0.5f), new Vector2(290f, 80f));
        (menu.speed, menu.speedMax) = KX_MenuWidgets.StatBars(t, "SPEED", new Vector2(0f, 0.5f), new Vector2(290f, -10f));

        var list = new GameObject("Car Buttons");
        KX_UIFactory.Rect(list, t, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(1200f, 110f));
        menu.carButtons = list;
        // Without a car registry the list is empty, the loop below does not run, and the panel is
        // still built, just without car buttons.
        var cars = KX_PlayerCars.Instance?.playerCars ?? Array.Empty<KX_PlayerCars.SelectablePlayerCars>();
        // Centres the row on x = 0. With 3 cars the step is 320 and x0 is -2 × 320 / 2 = -320,
        // giving centres at -320, 0 and 320.
        float width = 300f, gap = 20f, x0 = -(cars.Length - 1) * (width + gap) / 2f;
        for (int i = 0; i < cars.Length; i++)
        {
            // The click handler needs the button's own object, which exists only once Button has
            // returned. The lambda captures this variable and reads it on click, after the
            // assignment below. Being declared inside the loop, it is a separate variable for each
            // car.
            GameObject? self = null;
            var button = KX_UIFactory.Button(list.Transform, "Car Button " + i, cars[i].CarName.ToUpperInvariant(), centre,
                new Vector2(x0 + i * (width + gap), 0f), new Vector2(width, 90f), () => menu.SelectCar(self!));
            self = button.GameObject;
            var image = button.GameObject.GetComponent<Image>()!;
            image.Color = KX_MainMenuManager.HighlightedCarButton;
            button.GameObject.GetComponentInChildren<Text>(true)!.Color = new Color(0.05f, 0.06f, 0.09f, 1f);
            // The lock icon is the button's third child (after its text and its focus frame).
            var lockIcon = KX_UIFactory.Panel(button.GameObject.Transform, "Lock", new Vector2(1f, 1f), new Vector2(-22f, -22f), new Vector2(36f, 36f), new Vector4(0.6f, 0.1f, 0.1f, 1f));
            // The icon lies over the button's upper right corner. As it takes no pointer hits, a
            // click on it still reaches the car button.
            lockIcon.GetComponent<Image>()!.RaycastTarget = false;
        }
        return panel;
    }

    private static GameObject Selection(Transform canvas, KX_MainMenuManager menu)
    {
        var panel = Titled(canvas, "Selection Panel", "PLAY", () => menu.OpenMenu(menu.mainMenu));
        var t = panel.Transform;
        var box = KX_UIFactory.Panel(t, "Box", centre, new Vector2(0f, -40f), new Vector2(1100f, 420f), KX_UIFactory.PanelColor);
        var mode = KX_MenuWidgets.Selector(box.Transform, "MODE", 110f, new[] { "ALONE", "ONLINE" });
        mode.onUpdate.AddListener(menu.SelectMode);
        var type = KX_MenuWidgets.Selector(box.Transform, "GAME TYPE", 0f, new[] { "FREE RIDE", "TIME" });
        type.onUpdate.AddListener(menu.SelectGameType);
        // The manager holds its selectors as arrays, so the single mode selector and the single
        // game type selector are wrapped here.
        menu.modeHorizontalSelectors = new[] { mode };
        menu.gameTypeHorizontalSelectors = new[] { type };
        // The mode is checked when NEXT is pressed, not when the panel is built, so the choice
        // made last decides: the online lobby for multiplayer, the track list otherwise.
        KX_UIFactory.Button(box.Transform, "Next Button", "NEXT", centre, new Vector2(0f, -130f), buttonSize,
            () => menu.OpenMenu(KX_API.IsMultiplayer() ? menu.onlineMenu : menu.sceneSelectMenu));
        return panel;
    }

    private static GameObject SceneSelect(Transform canvas, KX_MainMenuManager menu)
    {
        var panel = Titled(canvas, "Scene Select Panel", "CHOOSE A TRACK", () => menu.OpenMenu(menu.selectionMenu));
        var t = panel.Transform;
        var tracks = GameScenes.TrackIndices;
        // Same centring as the car row. With 3 tracks the step is 364, so the centres are -364, 0
        // and 364.
        float width = 340f, gap = 24f, x0 = -(tracks.Count - 1) * (width + gap) / 2f;
        for (int i = 0; i < tracks.Count; i++)
        {
            // The local copy is needed because a for loop has one i shared by all its lambdas.
            // Reading tracks[i] on click would use the final i, which equals Count and is out of
            // range.
            int buildIndex = tracks[i];
            KX_UIFactory.Button(t, "Track Button " + buildIndex, SceneManager.GetSceneNameByBuildIndex(buildIndex).ToUpperInvariant(), centre,
                new Vector2(x0 + i * (width + gap), 0f), new Vector2(width, 200f), () => menu.SelectScene(buildIndex));
        }
        return panel;
    }

    private static GameObject Credits(Transform canvas, KX_MainMenuManager menu)
    {
        var panel = Titled(canvas, "Credits Panel", "CREDITS", () => menu.OpenMenu(menu.mainMenu));
        var t = panel.Transform;
        var box = KX_UIFactory.Panel(t, "Box", centre, new Vector2(0f, -20f), new Vector2(1200f, 520f), KX_UIFactory.PanelColor);
        KX_UIFactory.Label(box.Transform, "Text",
            "DRIFT\n\nGame, cars, tracks, sound and music made in code.\nPhysics: Jitter2.  Window, drawing and sound: raylib.\nNetworking: LiteNetLib.\n\nThanks for playing.",
            centre, Vector2.Zero, new Vector2(1100f, 480f), 34f);
        return panel;
    }

    private static GameObject Loading(Transform canvas, KX_MainMenuManager menu)
    {
        // Unlike the menu panels made with Panel, this one has an opaque background, and it gets
        // no back button, so it offers no way back while a track loads.
        var panel = KX_UIFactory.Panel(canvas, "Loading Panel", centre, Vector2.Zero, Vector2.Zero, new Vector4(0.04f, 0.05f, 0.07f, 1f));
        var t = panel.Transform;
        KX_UIFactory.Label(t, "Title", "LOADING", centre, new Vector2(0f, 140f), new Vector2(900f, 100f), 70f);
        menu.loadingText = KX_UIFactory.Label(t, "Track", "", centre, new Vector2(0f, 50f), new Vector2(900f, 70f), 44f);
        menu.loadingText.Color = KX_UIFactory.AccentColor;
        menu.loadingBar = KX_UIFactory.Bar(t, "Loading Bar", centre, new Vector2(0f, -40f), new Vector2(900f, 30f));
        return panel;
    }

    /// <summary>A panel with its header and back button, before its own content.</summary>
    private static GameObject Titled(Transform canvas, string name, string title, Action back)
    {
        var panel = Panel(canvas, name);
        KX_MenuWidgets.Header(panel.Transform, title);
        KX_MenuWidgets.Back(panel.Transform, back);
        return panel;
    }

    /// <summary>A panel with a header and a back button whose content another file builds.</summary>
    private static GameObject Hosted(Transform canvas, KX_MainMenuManager menu, string name, string title, Action back,
        Action<Transform, KX_MainMenuManager> content)
    {
        var panel = Panel(canvas, name);
        KX_MenuWidgets.Header(panel.Transform, title);
        // The content builder runs in the middle of Build, when only the panels made earlier are
        // set on the manager. It should read panel fields inside click handlers, not copy them
        // while building. The back button is added afterwards, so it lies above the content.
        content(KX_MenuWidgets.ContentArea(panel.Transform), menu);
        KX_MenuWidgets.Back(panel.Transform, back);
        return panel;
    }

    private static void TopBar(Transform canvas, KX_MainMenuManager menu)
    {
        // The bar hangs on the canvas, not in a panel, and the manager receives only its two
        // texts. In the 600 wide bar the name spans x from -285 to 45 and the coins from 50 to
        // 290, so widening either makes them overlap.
        var bar = KX_UIFactory.Panel(canvas, "Top Bar", new Vector2(1f, 1f), new Vector2(-330f, -60f), new Vector2(600f, 80f), KX_UIFactory.PanelColor);
        menu.playerNameText = KX_UIFactory.Label(bar.Transform, "Player Name", "", centre, new Vector2(-120f, 0f), new Vector2(330f, 80f), 32f, TextAnchor.MiddleLeft);
        menu.currencyText = KX_UIFactory.Label(bar.Transform, "Coins", "", centre, new Vector2(170f, 0f), new Vector2(240f, 80f), 34f, TextAnchor.MiddleRight);
        menu.currencyText.Color = KX_UIFactory.AccentColor;
        // Lets clicks and drags on the bar's background pass through to what lies beneath.
        bar.GetComponent<Image>()!.RaycastTarget = false;
    }

    /// <summary>The question asked before every preference is deleted, on its own canvas above the menu.</summary>
    private static GameObject DeleteConfirmation(KX_MainMenuManager menu)
    {
        var root = KX_UIFactory.Canvas("Delete Progress Dialog", sortingOrder: 10);
        // The group is added before KX_UIFade, so it is already on the object when the fade
        // component arrives. Keep this order.
        root.AddComponent<CanvasGroup>();
        root.AddComponent<KX_UIFade>();
        var t = root.Transform;
        // The shade is added before the box, so it darkens the menu behind the dialog and not the
        // dialog itself.
        KX_UIFactory.Panel(t, "Shade", centre, Vector2.Zero, Vector2.Zero, new Vector4(0f, 0f, 0f, 0.6f));
        var box = KX_UIFactory.Panel(t, "Box", centre, Vector2.Zero, new Vector2(1000f, 420f), new Vector4(0.1f, 0.11f, 0.15f, 1f));
        KX_UIFactory.Label(box.Transform, "Question", "DELETE ALL PROGRESS?", centre, new Vector2(0f, 120f), new Vector2(900f, 80f), 50f);
        KX_UIFactory.Label(box.Transform, "Detail", "Coins, cars, garage and options will be lost.", centre, new Vector2(0f, 40f), new Vector2(900f, 60f), 30f);
        KX_UIFactory.Button(box.Transform, "Confirm Delete Button", "DELETE", centre, new Vector2(-220f, -110f), new Vector2(380f, 80f), menu.ConfirmDeletePreferences);
        var cancel = KX_UIFactory.Button(box.Transform, "Cancel Delete Button", "CANCEL", centre, new Vector2(220f, -110f), new Vector2(380f, 80f), menu.CancelDeletePreferences);
        // The Cancel key is tied to this button and DELETE gets no key here, so pressing Escape at
        // the question keeps the progress.
        cancel.GameObject.AddComponent<KX_UIKeyEnter>().inputName = "Cancel";
        menu.deletePreferencesCancelButton = cancel.GameObject;
        return root;
    }
}
