/*
 * Builds the garage panel top down. Build creates an inactive root with the handler, has one
 * helper per category make a panel, stores each panel in the handler, then adds the category,
 * camera and reset buttons, and activates the root last. Panels of shop items go through
 * ColourPanel or IndexedPanel, which place tiles from ItemTile and let a callback add the
 * category's own widget. Upgrades, tuning and the plate lay out their own rows. Loop indexes are
 * cast to enums or used as table indexes, so the order of the name arrays matters. No state is
 * kept here between calls; it lives in the created components.
 */
using System.Globalization;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;
using Drift.Vehicle;
using Color = Drift.Engine.Mathematics.Color;

namespace Drift.Game;

/// <summary>
/// Builds the garage panel in code: the twelve category buttons, one category panel each (coin-priced colours,
/// wheels, spoilers, siren, decals, neons, upgrade levels, suspension sliders, colour pickers and the plate text),
/// the camera presets and the reset button, all driven by one <see cref="KX_ModHandler"/>.
/// </summary>
public static class KX_GarageContent
{
    /// <summary>Price of a customization item in coins.</summary>
    public const int ItemPrice = 1000;
    /// <summary>Price of one upgrade level in coins.</summary>
    public const int LevelPrice = 1000;

    /// <summary>The decal and neon table entry a fresh car wears (its loadout's default index).</summary>
    const int FactoryPart = 0;

    /// <summary>
    /// The position of a name is its colour number: ColourPanel casts it to the widgets'
    /// PickedColor enums and passes it to MVK_GarageColors.Of. Reordering or adding a name
    /// therefore needs the same change in those enums and in that table. The array's length also
    /// sets the number of tiles in each paint panel.
    /// </summary>
    static readonly string[] ColourNames = { "Orange", "Red", "Green", "Blue", "Black", "White", "Cyan", "Magenta", "Pink" };
    /// <summary>
    /// Tiles are placed 160 apart across and 130 down, so this size leaves a gap of 10 units both
    /// ways. TilePosition holds those steps as plain numbers and has to be changed along with it.
    /// </summary>
    static readonly Vector2 Tile = new(150f, 120f);
    const int TilesPerRow = 6;

    /// <summary>Fills <paramref name="content"/> (the garage panel's 1600 × 760 content area) with the garage; returns its handler.</summary>
    public static KX_ModHandler Build(Transform content)
    {
        var root = KX_UIFactory.Group(content, "Garage");
        // Stays inactive until Build is done. ItemTile activates its own tile before the callbacks
        // add their widgets, so it is this inactive root that lets those widgets receive their
        // index before they become active.
        root.SetActive(false);
        var handler = root.AddComponent<KX_ModHandler>();
        var area = KX_UIFactory.Panel(root.Transform, "Category Area", new Vector2(0.5f, 0f), new Vector2(40f, 150f),
            new Vector2(1060f, 300f), KX_UIFactory.PanelColor).Transform;

        // The colour number becomes the widget's enum value by a plain cast, which is not checked:
        // a number without an enum member would compile and run as an unnamed value.
        handler.colorClass = ColourPanel(area, "Body Paint", (go, i) => go.AddComponent<MVK_UI_Color>()._pickedColor = (MVK_UI_Color.PickedColor)i);
        // The wheel list is read here to count the tiles, so MVK_ChangableWheels.Instance must be
        // available before Build is called. There is no NONE tile, so tile 0 is wheel 0.
        handler.wheelClass = IndexedPanel(area, "Wheels", MVK_ChangableWheels.Instance.wheels.Length, "Wheel ", (go, i) => go.AddComponent<MVK_UI_Wheel>().wheelIndex = i);
        handler.modificationClass = TuningPanel(area);
        handler.upgradesClass = UpgradePanel(area);
        handler.decalsClass = DecalPanel(area);
        // The NONE tile takes the first place, so neon 0 sits on the second tile. Its widget gets
        // no binder, while each real neon carries its table index in a KX_GaragePartBinder.
        handler.neonsClass = IndexedPanel(area, "Neons", MVK_PartContent.NeonColors.Length, "Neon ", (go, i) =>
        {
            go.AddComponent<MVK_UI_Neon>();
            go.AddComponent<KX_GaragePartBinder>().index = i;
            // ItemTile has already added the purchasable and the image, which is why these lookups
            // may assume a result. Only entry 0 is marked as coming with the car.
            go.GetComponent<KX_UIPurchasable>()!.comesWithCar = i == FactoryPart;
            go.GetComponent<Image>()!.Color = MVK_PartContent.NeonColors[i];
        }, none: go => go.AddComponent<MVK_UI_Neon>());
        // Index -1 stands for no spoiler; the three real ones are 0 to 2. The siren panel below
        // uses the same convention with a single siren, index 0.
        handler.spoilerClass = IndexedPanel(area, "Spoilers", 3, "Spoiler ", (go, i) => go.AddComponent<MVK_UI_Spoiler>().index = i,
            none: go => go.AddComponent<MVK_UI_Spoiler>().index = -1);
        handler.sirenClass = IndexedPanel(area, "Sirens", 1, "Siren ", (go, i) => go.AddComponent<MVK_UI_Siren>().index = i,
            none: go => go.AddComponent<MVK_UI_Siren>().index = -1);
        handler.rimColorClass = ColourPanel(area, "Rim Paint", (go, i) => go.AddComponent<MVK_UI_RimColor>()._pickedColor = (MVK_UI_RimColor.PickedColor)i);
        handler.spoilerColorClass = ColourPanel(area, "Spoiler Paint", (go, i) => go.AddComponent<MVK_UI_SpoilerColor>()._pickedColor = (MVK_UI_SpoilerColor.PickedColor)i);
        handler.wheelSmokeColorClass = ColourPanel(area, "Smoke Paint", (go, i) => go.AddComponent<MVK_UI_WheelSmokeColor>()._pickedColor = (MVK_UI_WheelSmokeColor.PickedColor)i);
        // Sits on the panel itself, not on a tile, so there is one controller for the whole smoke
        // category.
        handler.wheelSmokeColorClass.AddComponent<MVK_UI_WheelSmokeColorController>();
        handler.licensePlateTextClass = PlatePanel(area);

        var column = KX_UIFactory.Group(root.Transform, "Categories").Transform;
        (string label, GameObject panel)[] categories =
        {
            ("PAINT", handler.colorClass), ("WHEELS", handler.wheelClass), ("TUNING", handler.modificationClass),
            ("UPGRADES", handler.upgradesClass), ("DECALS", handler.decalsClass), ("NEONS", handler.neonsClass),
            ("SPOILERS", handler.spoilerClass), ("SIRENS", handler.sirenClass), ("RIM PAINT", handler.rimColorClass),
            ("SPOILER PAINT", handler.spoilerColorClass), ("SMOKE", handler.wheelSmokeColorClass), ("PLATE", handler.licensePlateTextClass),
        };
        // Filled in the order of the categories array; the assignments after the loop pick buttons
        // out by that position.
        var buttons = new Button[categories.Length];
        for (int i = 0; i < categories.Length; i++)
        {
            // A copy made per pass, because the click handler runs long after the loop. Capturing
            // i instead would leave every handler with its final value, 12, which is outside the
            // array.
            var target = categories[i].panel;
            // Declared before the button exists so the handler can refer to it. The handler
            // captures the variable, not its value, so by the time of a click it holds the
            // finished button.
            Button? self = null;
            // Buttons run down the column in steps of 58: the first is at y 710, the twelfth at
            // 710 - 11 * 58 = 72. At 52 high they leave 6 units between them.
            self = KX_UIFactory.Button(column, categories[i].label + " Button", categories[i].label, new Vector2(0f, 0f),
                new Vector2(150f, 710f - i * 58f), new Vector2(280f, 52f), () =>
                {
                    // A preview left unbought in the category being closed goes, as when a menu panel changes.
                    KX_GarageCar.Customizer()?.Initialize();
                    // Runs even when there is no customizer to reset, since the call above is
                    // skipped on null. The panel is switched first, then the button colours are
                    // brought in line with the clicked button.
                    handler.ChooseClass(target);
                    handler.CheckButtonColors(self);
                });
            buttons[i] = self;
        }
        // These indexes repeat the order of the categories array by hand. Moving or inserting a
        // row there without changing them would give the handler the wrong button for a category.
        handler.bodyPaintButton = buttons[0];
        handler.rimButton = buttons[1];
        handler.customizationButton = buttons[2];
        handler.upgradeButton = buttons[3];
        handler.decalsButton = buttons[4];
        handler.neonsButton = buttons[5];
        handler.spoilersButton = buttons[6];
        handler.sirensButton = buttons[7];
        handler.rimPaintButton = buttons[8];
        handler.spoilerPaintButton = buttons[9];
        handler.wheelSmokePaintButton = buttons[10];
        handler.licensePlateTextButton = buttons[11];
        // The same colour the factory constants give for buttons, so the handler can put a button
        // back to its normal look.
        handler.orgButtonColor = KX_UIFactory.ButtonColor;

        var views = root.AddComponent<KX_GarageViewpoints>();
        views.handler = handler;
        // The position of a name is cast to KX_GarageViewpoints.View below, so the order has to
        // follow that enum.
        string[] viewNames = { "FRONT", "SIDE", "REAR", "WHEEL" };
        for (int i = 0; i < viewNames.Length; i++)
        {
            // Declared inside the loop so each button keeps its own view; the handler must not use
            // i, which has moved on by the time of a click.
            var view = (KX_GarageViewpoints.View)i;
            KX_UIFactory.Button(root.Transform, viewNames[i] + " View", viewNames[i], new Vector2(1f, 0.5f),
                new Vector2(-110f, 300f - i * 62f), new Vector2(200f, 54f), () => views.MoveTo(view));
        }
        // Uses the fifth place of the view column, y 300 - 4 * 62 = 52, just under the four views.
        KX_UIFactory.Button(root.Transform, "Orbit View", "ORBIT", new Vector2(1f, 0.5f), new Vector2(-110f, 300f - 4 * 62f),
            new Vector2(200f, 54f), views.Orbit);
        // Placed at step 6, y -72, which leaves step 5 empty and sets the reset apart from the
        // camera buttons.
        KX_UIFactory.Button(root.Transform, "Reset Button", "RESET LOOK", new Vector2(1f, 0.5f), new Vector2(-110f, 300f - 6 * 62f),
            new Vector2(200f, 54f), handler.ResetVehicle);

        // Paint is both the default and the category opened now. This comes after the panels and
        // buttons have been handed over, because the handler needs them to choose between
        // categories, and before the root is activated.
        handler.defaultClass = handler.colorClass;
        handler.defaultButton = handler.bodyPaintButton;
        handler.ChooseClass(handler.colorClass);
        root.SetActive(true);
        return handler;
    }

    /// <summary>
    /// Common start of each category: a group named after it with a title at the top. The caller
    /// adds the content and stores the returned object in the handler.
    /// </summary>
    static GameObject CategoryPanel(Transform area, string name, string title)
    {
        var panel = KX_UIFactory.Group(area, name + " Panel");
        KX_UIFactory.Label(panel.Transform, "Title", title, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(1000f, 40f), 30f);
        return panel;
    }

    /// <summary>The list the items of a panel sit in: its first item comes with every car.</summary>
    static Transform Items(GameObject panel) =>
        panel.Transform.Find("Items") ?? KX_UIFactory.Group(panel.Transform, "Items").Transform;

    /// <summary>
    /// Fills rows from left to right: the remainder gives the column, the whole-number division the
    /// row. Index 7 is column 1 of row 1, so x = -400 + 160 = -240 and y = 50 - 130 = -80.
    /// </summary>
    static Vector2 TilePosition(int i) =>
        new(-400f + (i % TilesPerRow) * 160f, 50f - (i / TilesPerRow) * 130f);

    /// <summary>
    /// Makes one tile per entry of ColourNames and calls widget with the tile and its colour
    /// number, so one layout serves body, rim, spoiler and smoke paint.
    /// </summary>
    static GameObject ColourPanel(Transform area, string name, Action<GameObject, int> widget)
    {
        var panel = CategoryPanel(area, name, name.ToUpperInvariant());
        for (int i = 0; i < ColourNames.Length; i++)
        {
            // Items creates the list on the first pass and finds it again by name on the later
            // ones, so the tiles share one parent.
            var item = ItemTile(Items(panel), name + " " + ColourNames[i], ColourNames[i], TilePosition(i));
            widget(item, i);
            // Only red, green and blue are taken from the garage colour; alpha is forced to 1 so
            // that the swatch is opaque whatever the table holds.
            var shown = MVK_GarageColors.Of(i);
            item.GetComponent<Image>()!.Color = new Color(shown.R, shown.G, shown.B, 1f);
        }
        return panel;
    }

    /// <summary>
    /// Makes count numbered tiles, with an optional NONE tile in front. The widget callback gets
    /// the item's own index, not its place on the panel, so adding a NONE tile does not shift the
    /// part numbers.
    /// </summary>
    static GameObject IndexedPanel(Transform area, string name, int count, string itemPrefix, Action<GameObject, int> widget,
        Action<GameObject>? none = null)
    {
        var panel = CategoryPanel(area, name, name.ToUpperInvariant());
        // Counts places, while i counts parts. With a NONE tile the two differ by one: part 0 goes
        // to place 1, at x -240.
        int slot = 0;
        var items = Items(panel);
        if (none is not null) none(ItemTile(items, name + " None", "NONE", TilePosition(slot++)));
        for (int i = 0; i < count; i++)
        {
            // Shown numbers start at 1 while the indexes start at 0: "Wheel " with i = 0 gives the
            // label "WHEEL 1". The invariant culture keeps labels and object names the same on
            // every system.
            var label = itemPrefix.Trim().ToUpperInvariant() + " " + (i + 1).ToString(CultureInfo.InvariantCulture);
            widget(ItemTile(items, itemPrefix + (i + 1).ToString(CultureInfo.InvariantCulture), label, TilePosition(slot++)), i);
        }
        return panel;
    }

    /// <summary>
    /// An indexed panel with a NONE tile first, plus a row of buttons that choose where on the car
    /// the decal goes.
    /// </summary>
    static GameObject DecalPanel(Transform area)
    {
        var panel = IndexedPanel(area, "Decals", MVK_PartContent.DecalNames.Length, "Decal ", (go, i) =>
        {
            go.AddComponent<MVK_UI_Decal>();
            go.AddComponent<KX_GaragePartBinder>().index = i;
            go.GetComponent<KX_UIPurchasable>()!.comesWithCar = i == FactoryPart;
            // Replaces the numbered label with the decal's own name. It finds the label by the
            // child name "Name" that ItemTile gives it, so renaming that child there would make
            // this lookup fail.
            go.Transform.Find("Name")!.GetComponent<Text>()!.Value = MVK_PartContent.DecalNames[i].ToUpperInvariant();
        }, none: go => go.AddComponent<MVK_UI_Decal>());
        var location = panel.AddComponent<MVK_UI_DecalSetLocation>();
        string[] places = { "FRONT", "BACK", "LEFT", "RIGHT" };
        // Starts on the first place and is rewritten by the place buttons, whose handlers capture
        // it.
        var shown = KX_UIFactory.Label(panel.Transform, "Location", "ON THE " + places[0], new Vector2(0.5f, 0f),
            new Vector2(-430f, 34f), new Vector2(200f, 44f), 22f);
        for (int i = 0; i < places.Length; i++)
        {
            // Each handler needs its own copy; the shared loop variable would be 4 on a click and
            // overrun places.
            int at = i;
            KX_UIFactory.Button(panel.Transform, places[i] + " Location", places[i], new Vector2(0.5f, 0f),
                new Vector2(-200f + i * 170f, 34f), new Vector2(150f, 44f), () =>
                {
                    // The place number is passed on before Upgrade is called, and the label
                    // changes last. The number is the position in places, so that order has to
                    // match what SetLocation expects.
                    location.SetLocation(at);
                    location.Upgrade();
                    shown.Value = "ON THE " + places[at];
                });
        }
        return panel;
    }

    /// <summary>The dark backing under a shop item's price.</summary>
    public static readonly Vector4 PriceStripColor = new(0.05f, 0.05f, 0.07f, 1f);

    /// <summary>One shop item: the tile is the item's button; children are its name, price, lock and buy button.</summary>
    static GameObject ItemTile(Transform parent, string objectName, string label, Vector2 position)
    {
        var tile = KX_UIFactory.Panel(parent, objectName, new Vector2(0.5f), position, Tile, new Vector4(0.3f, 0.32f, 0.38f, 1f));
        // Kept inactive while the parts are put together, so that the button and the purchasable
        // do not become active with references still missing.
        tile.SetActive(false);
        var button = tile.AddComponent<Button>();
        button.TargetGraphic = tile.GetComponent<Image>();
        var nameStrip = KX_UIFactory.Panel(tile.Transform, "Name Strip", new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(Tile.X, 30f), new Vector4(0f, 0f, 0f, 0.55f));
        // The strip lies over the tile's image; without this it would catch the pointer in place
        // of the tile's button. The price strip and the lock plate are set the same way.
        nameStrip.GetComponent<Image>()!.RaycastTarget = false;
        KX_UIFactory.Label(tile.Transform, "Name", label, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(Tile.X, 30f), 20f);
        // Opaque: the red price has to read on every tile colour, red and white ones included.
        var strip = KX_UIFactory.Panel(tile.Transform, "Price Strip", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(Tile.X, 30f), PriceStripColor);
        strip.GetComponent<Image>()!.RaycastTarget = false;
        var price = KX_UIFactory.Label(tile.Transform, "Price Label", "", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(Tile.X, 28f), 20f);
        // As large as the name and price: at 16 the word broke up into stray pixels in small windows.
        var locked = KX_UIFactory.Panel(tile.Transform, "Locked", new Vector2(0.5f), new Vector2(0f, 4f), new Vector2(76f, 40f), new Vector4(0f, 0f, 0f, 0.7f));
        locked.GetComponent<Image>()!.RaycastTarget = false;
        KX_UIFactory.Label(locked.Transform, "Lock Text", "LOCK", new Vector2(0.5f), Vector2.Zero, new Vector2(76f, 40f), 20f);
        // The click action given to the factory is empty; KX_UIBuy, added below, is the component
        // meant to serve this button. It starts hidden, as no item has been picked yet.
        var buy = KX_UIFactory.Button(tile.Transform, "Buy", "BUY", new Vector2(0.5f), new Vector2(0f, 4f), new Vector2(110f, 46f), static () => { });
        buy.GetComponent<Image>()!.Color = new Vector4(0.1f, 0.7f, 0.25f, 1f);
        buy.GameObject.AddComponent<KX_UIBuy>();
        buy.GameObject.SetActive(false);

        // Added once the price label and lock plate exist, so they can be assigned directly.
        // Callers fetch this component from the returned tile to change comesWithCar.
        var item = tile.AddComponent<KX_UIPurchasable>();
        item.price = ItemPrice;
        item.priceText = price;
        item.lockImage = locked;
        item.buttonServesLockedItems = true;
        // A press on the tile goes to the purchasable and not straight to the category's widget,
        // which the caller adds only after this method returns.
        button.OnClick.AddListener(item.Press);
        KX_UIFocusFrame.AddTo(tile, KX_UIFactory.AccentColor, 4f); // last, so it is drawn over the strips
        tile.SetActive(true);
        return tile;
    }

    static GameObject UpgradePanel(Transform area)
    {
        var panel = CategoryPanel(area, "Upgrades", "UPGRADES");
        var controller = panel.AddComponent<MVK_UI_UpgradeController>();
        // The position is cast to UpgradeClass and is also the slot in controller.upgrades, so
        // this order has to follow the enum.
        string[] names = { "ENGINE", "HANDLING", "BRAKE", "SPEED" };
        controller.upgrades = new MVK_UI_Upgrade?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Centres the four rows at y 75, 19, -37 and -93; the name, bar, level and button of a
            // row share it.
            float y = 75f - i * 56f;
            KX_UIFactory.Label(panel.Transform, names[i] + " Name", names[i], new Vector2(0.5f), new Vector2(-420f, y), new Vector2(200f, 44f), 26f, TextAnchor.MiddleLeft);
            // The bar's first five children are its segments; the empty slots sit behind them.
            var slots = KX_UIFactory.Panel(panel.Transform, names[i] + " Slots", new Vector2(0.5f), new Vector2(-120f, y), new Vector2(304f, 32f), new Vector4(0f, 0f, 0f, 0.6f));
            slots.GetComponent<Image>()!.RaycastTarget = false;
            var bar = new GameObject(names[i] + " Bar");
            KX_UIFactory.Rect(bar, panel.Transform, new Vector2(0.5f), new Vector2(-120f, y), new Vector2(300f, 30f));
            // Segments are 60 apart and 54 wide. Five of them have centres from -120 to 120 and
            // fill the 300 wide bar, so a different Max would need a new spacing or bar width.
            for (int s = 0; s < MVK_VehicleUpgrade_Level.Max; s++)
                KX_UIFactory.Panel(bar.Transform, "Segment " + (s + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0.5f),
                    new Vector2(-120f + s * 60f, 0f), new Vector2(54f, 26f), KX_UIFactory.AccentColor).GetComponent<Image>()!.RaycastTarget = false;
            var level = KX_UIFactory.Label(panel.Transform, names[i] + " Level", "0", new Vector2(0.5f), new Vector2(70f, y), new Vector2(60f, 44f), 28f);

            var go = KX_UIFactory.Panel(panel.Transform, names[i] + " Upgrade", new Vector2(0.5f), new Vector2(300f, y), new Vector2(300f, 48f), KX_UIFactory.ButtonColor);
            // Inactive until the widget and the purchase component have their class, labels, bar
            // and price.
            go.SetActive(false);
            var button = go.AddComponent<Button>();
            button.TargetGraphic = go.GetComponent<Image>();
            KX_UIFocusFrame.AddTo(go, KX_UIFactory.AccentColor, 4f);
            var price = KX_UIFactory.Label(go.Transform, "Price Label", "", new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 48f), 24f);
            var widget = go.AddComponent<MVK_UI_Upgrade>();
            widget.upgradeClass = (MVK_UI_Upgrade.UpgradeClass)i;
            widget.levelText = level;
            widget.progressBar = bar;
            var purchase = go.AddComponent<KX_UIPurchasable_ForUpgrades>();
            purchase.price = LevelPrice;
            purchase.priceText = price;
            go.SetActive(true);
            controller.upgrades[i] = widget;
        }
        return panel;
    }

    static GameObject TuningPanel(Transform area)
    {
        var panel = CategoryPanel(area, "Tuning", "TUNING");
        (string name, MVK_UI_CustomizationSlider.CustomizationClass kind, float min, float max)[] rows =
        {
            ("CAMBER FRONT", MVK_UI_CustomizationSlider.CustomizationClass.Cambers_Front, -4f, 4f),
            ("CAMBER REAR", MVK_UI_CustomizationSlider.CustomizationClass.Cambers_Rear, -4f, 4f),
            ("TRAVEL FRONT", MVK_UI_CustomizationSlider.CustomizationClass.SuspensionDistances_Front, 0.05f, 0.4f),
            ("TRAVEL REAR", MVK_UI_CustomizationSlider.CustomizationClass.SuspensionDistances_Rear, 0.05f, 0.4f),
            ("SPRING FRONT", MVK_UI_CustomizationSlider.CustomizationClass.SuspensionSprings_Front, 20000f, 90000f),
            ("SPRING REAR", MVK_UI_CustomizationSlider.CustomizationClass.SuspensionSprings_Rear, 20000f, 90000f),
            ("DAMPER FRONT", MVK_UI_CustomizationSlider.CustomizationClass.SuspensionDampers_Front, 1000f, 8000f),
            ("DAMPER REAR", MVK_UI_CustomizationSlider.CustomizationClass.SuspensionDampers_Rear, 1000f, 8000f),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            // Two columns: even rows go left, odd ones right, so each front setting has its rear
            // twin beside it. Row 5, SPRING REAR, gets x 110 and y 80 - 2 * 58 = -36.
            float x = i % 2 == 0 ? -420f : 110f, y = 80f - (i / 2) * 58f;
            KX_UIFactory.Label(panel.Transform, rows[i].name + " Name", rows[i].name, new Vector2(0.5f), new Vector2(x, y), new Vector2(180f, 40f), 20f, TextAnchor.MiddleLeft);
            // Comes back inactive with its range set, so the widget can be attached and filled
            // before the slider is switched on below.
            var slider = SliderRow(panel.Transform, rows[i].name, new Vector2(x + 210f, y), rows[i].min, rows[i].max);
            var value = KX_UIFactory.Label(panel.Transform, rows[i].name + " Value", "", new Vector2(0.5f), new Vector2(x + 365f, y), new Vector2(100f, 40f), 20f);
            var widget = slider.GameObject.AddComponent<MVK_UI_CustomizationSlider>();
            widget.customizationClass = rows[i].kind;
            widget.slider = slider;
            widget.sliderValue = value;
            // The new value is dropped because the widget holds the slider itself. Listening only
            // now means that setting the range in SliderRow cannot call the widget.
            slider.OnValueChanged.AddListener(_ => widget.OnSlider());
            slider.GameObject.SetActive(true);
        }
        return panel;
    }

    /// <summary>
    /// Returns the slider on an inactive object; the caller has to activate it after adding its own
    /// components.
    /// </summary>
    static Slider SliderRow(Transform parent, string name, Vector2 position, float min, float max)
    {
        var go = KX_UIFactory.Panel(parent, name + " Slider", new Vector2(0.5f), position, new Vector2(200f, 22f), new Vector4(0f, 0f, 0f, 0.6f));
        go.SetActive(false);
        // Created with no size of its own and handed to the slider as its fill, which shows the
        // value as a bar. It ignores the pointer so that drags reach the slider's background.
        var fill = KX_UIFactory.Panel(go.Transform, "Fill", new Vector2(0.5f), Vector2.Zero, Vector2.Zero, KX_UIFactory.AccentColor);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.MinValue = min;
        slider.MaxValue = max;
        // The bar has no handle: the frame shows a keyboard or gamepad player which one left and right adjust.
        KX_UIFocusFrame.AddTo(go, KX_UIFactory.AccentColor, 4f);
        return slider;
    }

    static GameObject PlatePanel(Transform area)
    {
        var panel = CategoryPanel(area, "Plate", "LICENCE PLATE");
        var field = KX_UIFactory.Panel(panel.Transform, "Plate Input", new Vector2(0.5f), new Vector2(0f, 10f), new Vector2(420f, 70f), new Vector4(0.95f, 0.95f, 0.9f, 1f));
        // Inactive until the input field has its text component and the plate widget has its input
        // field.
        field.SetActive(false);
        var text = KX_UIFactory.Label(field.Transform, "Text", "", new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 60f), 40f);
        text.Color = new Vector4(0.1f, 0.1f, 0.1f, 1f);
        var input = field.AddComponent<InputField>();
        input.TextComponent = text;
        // Typed plates are held to eight characters.
        input.CharacterLimit = 8;
        var plate = field.AddComponent<MVK_UIMVK_UI_LicensePlateText>();
        plate.inputField = input;
        // Each edit is passed to the plate widget as it happens, with no separate confirm button.
        input.OnValueChanged.AddListener(plate.OnValueChanged);
        KX_UIFocusFrame.AddTo(field, KX_UIFactory.AccentColor, 4f);
        field.SetActive(true);
        KX_UIFactory.Label(panel.Transform, "Plate Hint", "CLICK THE PLATE AND TYPE", new Vector2(0.5f), new Vector2(0f, -70f), new Vector2(600f, 36f), 22f);
        return panel;
    }
}
