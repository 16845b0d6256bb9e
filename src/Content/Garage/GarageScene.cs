/*
 * Builds the garage inside the meta scene: the props, the camera stops, and the merge, paint and
 * shop screens with the bar they share. Build clears the shell's placeholders, sets the camera
 * rig, makes the table and booth, then adds the HUD and hands each screen's builder to ScreenKit.
 * Components that need references are added to an inactive object, filled in, and only then
 * switched on, so their start-up code finds the fields set. Buttons reach the table and the shop
 * through GamePlay when pressed, so they can be made before those exist. While the shop is shown,
 * ShopShowroom borrows the table's pedestal and scale for the tank being viewed.
 */
using System.Globalization;

namespace IronRails.Content;

/// <summary>
/// The garage of the meta scene: the nine-cell merge table seen from above, the display tank
/// on its pedestal, a paint booth for the cosmetics preview, and the screens that go with them
/// (merge, cosmetics, tank shop) under a bar of screen buttons and the money at the top.
/// </summary>
public static class GarageScene
{
    /// <summary>
    /// Distance between cell centres; a cell is 1.42 wide, so 0.18 stays free between neighbours.
    /// </summary>
    public const float CellSpacing = 1.6f;
    public static readonly Vector3 TableCentre = new(0f, 0f, 0f);
    /// <summary>
    /// Shared by the pedestal, the table's spawn point and the shop camera, so moving it moves all
    /// three.
    /// </summary>
    public static readonly Vector3 DisplaySpot = new(0f, 0.32f, 5.4f);
    /// <summary>
    /// Far enough along x to keep the booth clear of the table: its 20 wide wall begins at x = 8,
    /// while the bench ends at 2.65.
    /// </summary>
    public static readonly Vector3 BoothSpot = new(18f, 0.32f, 0f);

    private static readonly Color Navy = new(0.1f, 0.13f, 0.2f, 0.92f);
    private static readonly Color PanelBlue = new(0.16f, 0.21f, 0.32f, 0.94f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color Green = new(0.27f, 0.74f, 0.33f);
    private static readonly Color Steel = new(0.36f, 0.42f, 0.52f);

    /// <summary>
    /// Expects the shell's screens to be in ui.dataUI already, since the old merge screen is looked
    /// up there.
    /// </summary>
    public static void Build(MainUI ui)
    {
        // The shell's placeholder tank and pedestal make way for the table's own.
        RemoveShellObject("Display Tank");
        RemoveShellObject("Pedestal");
        // The same instance goes to the Customizer component in BuildCosmeticsScreen, so pattern
        // and decal indices agree between the two.
        Customizer.sharedLibrary = GarageCosmetics.Library;
        foreach (var stats in WeaponStats.table)
        {
            // The stats table is static and can outlive the scene, so an icon that is already set
            // is kept and not painted again.
            stats.weaponIco ??= GarageIcons.Tank((int)stats.weaponType);
        }

        // Reuses the scene's main camera, or makes one with the main camera tag so that later
        // lookups through Camera.main find it.
        var camera = Camera.main ?? new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        var rig = camera.gameObject.AddComponent<GarageCameraRig>();
        rig.tablePosition = new Vector3(0f, 11.7f, -8.7f);
        // The aim point lies below and just behind the table's centre, and fixes the downward tilt
        // over the table.
        rig.tableRotation = LookFrom(rig.tablePosition, new Vector3(0f, -1.0f, 1.1f));
        rig.boothPosition = BoothSpot + new Vector3(0f, 5.6f, -11.5f);
        // Aimed under the turntable, so the preview stands in the gap between the thumbnails and the grids.
        rig.boothRotation = LookFrom(rig.boothPosition, BoothSpot + new Vector3(0f, -1.7f, 0f));
        // Aiming 2.8 under the display spot lifts the tank in the picture, above the shop panel
        // that fills the lower part of the screen.
        rig.shopPosition = DisplaySpot + new Vector3(8.6f, 4.6f, 4.4f);
        rig.shopRotation = LookFrom(rig.shopPosition, DisplaySpot + new Vector3(0f, -2.8f, 0f));
        // Places the camera now instead of at the first frame. The rig starts at INIT, so any
        // other state counts as a change and moves it; without a main UI the table spot is used.
        rig.Follow();

        var table = BuildTable();
        BuildBooth();

        BuildHud();
        // Drops whatever merge screen is there, so it has to run before the new one is added under
        // the same type.
        ReplaceScreen(ui, UITYPE.MERGE);
        ScreenKit.AddScreen(ui, UITYPE.MERGE, BuildMergeScreen);
        ScreenKit.AddScreen(ui, UITYPE.COSMETICS, BuildCosmeticsScreen);
        ScreenKit.AddScreen(ui, UITYPE.GARAGE, BuildShopScreen);
        _ = table;
    }

    /// <summary>Takes out a placeholder screen of the shell that a garage screen stands in for.</summary>
    private static void ReplaceScreen(MainUI ui, UITYPE type)
    {
        // The object is destroyed at once, not at the end of the frame, so the old screen is gone
        // before its replacement is built. An entry without an object is skipped here but still
        // leaves the array below.
        foreach (var entry in ui.dataUI)
        {
            if (entry is not null && entry.type == type && entry.gameObjectUI != null)
            {
                EngineObject.DestroyImmediate(entry.gameObjectUI);
            }
        }
        // Also drops null entries, so later readers of the array meet none from here.
        ui.dataUI = ui.dataUI.Where(e => e is not null && e.type != type).ToArray();
    }

    /// <summary>
    /// The two points must differ, as a zero direction has no rotation.
    /// </summary>
    private static Quaternion LookFrom(Vector3 from, Vector3 at) => Quaternion.LookRotation(at - from);

    /// <summary>
    /// Does nothing when no object has the name, so the garage also builds on a shell without these
    /// placeholders.
    /// </summary>
    private static void RemoveShellObject(string name)
    {
        var found = GameObject.Find(name);
        if (found != null)
        {
            EngineObject.DestroyImmediate(found);
        }
    }

    /// <summary>
    /// The position is the centre of the shape, so a block resting on the ground needs half its
    /// height as y.
    /// </summary>
    private static GameObject Solid(PrimitiveType type, string name, Color color, Vector3 position, Vector3 scale)
    {
        var go = PrimitiveFactory.Create(type, name, color);
        go.transform.position = position;
        go.transform.localScale = scale;
        return go;
    }

    /// <summary>Cells run left to right across the back row first, so cell 4 is the middle one.</summary>
    public static Vector3 CellPosition(int index) =>
        TableCentre + new Vector3((index % 3 - 1) * CellSpacing, 0.72f, (1 - index / 3) * CellSpacing);

    /// <summary>
    /// Makes the bench, the nine cells and the pedestal, and wires them into a PlayTable that is
    /// switched on last.
    /// </summary>
    private static PlayTable BuildTable()
    {
        // The bench is 0.66 high and centred at 0.33, so it stands on y = 0. The rim below reaches
        // 0.69 and the cells reach 0.72, so each layer shows above the one under it.
        var bench = Solid(PrimitiveType.Cube, "Table", new Color(0.33f, 0.27f, 0.22f), TableCentre + new Vector3(0f, 0.33f, 0f), new Vector3(5.3f, 0.66f, 5.3f));
        bench.GetComponent<MeshRenderer>()!.sharedMaterial.pattern = MaterialPattern.Stripes;
        bench.GetComponent<MeshRenderer>()!.sharedMaterial.patternColor = new Color(0.29f, 0.23f, 0.19f);
        Solid(PrimitiveType.Cube, "Table rim", new Color(0.22f, 0.24f, 0.28f), TableCentre + new Vector3(0f, 0.67f, 0f), new Vector3(5.0f, 0.04f, 5.0f));

        var tableObject = new GameObject("PlayTable");
        // Kept inactive until the end of the method, so PlayTable does not start before its cells,
        // templates and spawn point are set.
        tableObject.SetActive(false);
        var table = tableObject.AddComponent<PlayTable>();
        table.tower = GarageTowers.Templates;
        // ShopShowroom reads this too, so the tank in the shop has the same size as the one on
        // display.
        table.tankScale = 2.2f;
        var cells = new TableCell[PlayTable.CellCount];
        var cellLayer = LayerMask.NameToLayer(PlayTable.CellLayer);
        for (var i = 0; i < cells.Length; i++)
        {
            // Each cell has a material of its own, so a colour change on one cell does not reach
            // the others.
            var cell = PrimitiveFactory.Create(PrimitiveType.Cube, $"Cell {i}", new Material(Color.white, $"Cell {i}")
            {
                pattern = MaterialPattern.Checker,
                patternColor = new Color(0.86f, 0.88f, 0.9f),
                patternScale = 2f,
            });
            // The layer, with the collider added below, lets a physics ray pick out cells from the
            // rest of the scene.
            cell.layer = cellLayer;
            // The cube is 0.1 high, so lowering its centre by 0.05 puts its top face exactly at
            // CellPosition, y = 0.72. Cell 0 stands at x = -1.6, z = 1.6 and cell 5 at x = 1.6, z
            // = 0.
            cell.transform.position = CellPosition(i) - new Vector3(0f, 0.05f, 0f);
            cell.transform.localScale = new Vector3(1.42f, 0.1f, 1.42f);
            cell.AddComponent<BoxCollider>();
            // The array index must match the index given to CellPosition, because it is what ties
            // a cell to its place on the table.
            cells[i] = cell.AddComponent<TableCell>();
        }
        table.cells = cells;

        Solid(PrimitiveType.Cylinder, "Display pedestal", new Color(0.28f, 0.31f, 0.36f), DisplaySpot - new Vector3(0f, 0.17f, 0f), new Vector3(4.6f, 0.16f, 4.6f));
        // Slightly wider than the pedestal and set a little lower, so it shows as a gold edge
        // around the foot.
        Solid(PrimitiveType.Cylinder, "Pedestal ring", Gold, DisplaySpot - new Vector3(0f, 0.2f, 0f), new Vector3(4.8f, 0.12f, 4.8f));
        // An empty object that only marks the place; the table and ShopShowroom both read its
        // transform.
        var spawn = new GameObject("Display spot");
        spawn.transform.position = DisplaySpot;
        table.spawnPoint = spawn.transform;
        tableObject.SetActive(true);
        return table;
    }

    /// <summary>
    /// Scenery only, with no component to wire. The camera stands on the negative z side, so the
    /// wall at z = 8 closes the view behind the turntable.
    /// </summary>
    private static void BuildBooth()
    {
        Solid(PrimitiveType.Plane, "Booth floor", new Color(0.5f, 0.52f, 0.56f), BoothSpot + new Vector3(0f, -0.3f, 4f), new Vector3(3f, 1f, 3f));
        Solid(PrimitiveType.Cube, "Booth wall", new Color(0.78f, 0.8f, 0.84f), BoothSpot + new Vector3(0f, 3f, 8f), new Vector3(20f, 7f, 0.4f));
        Solid(PrimitiveType.Cylinder, "Booth turntable", new Color(0.24f, 0.26f, 0.3f), BoothSpot - new Vector3(0f, 0.17f, 0f), new Vector3(5.2f, 0.16f, 5.2f));
        Solid(PrimitiveType.Cylinder, "Booth ring", new Color(0.3f, 0.75f, 0.95f), BoothSpot - new Vector3(0f, 0.2f, 0f), new Vector3(5.4f, 0.12f, 5.4f));
    }

    // ---- user interface ----

    private static RectTransform Placed(RectTransform rt, Vector2 anchor, Vector2 size, Vector2 position)
    {
        // The anchor is a point of the parent from 0 to 1 and the position an offset from it, with
        // y upwards: anchor (1, 1) with (-48, -268) lies 48 left of and 268 below the top right
        // corner.
        rt.Place(anchor, size, position);
        return rt;
    }

    /// <summary>
    /// Builds the counters and the button bar once for all three garage screens, instead of once in
    /// each.
    /// </summary>
    private static GameObject BuildHud()
    {
        var root = new GameObject("Garage HUD");
        var canvas = UiBuild.Canvas("Garage HUD canvas", 5);
        canvas.transform.SetParent(root.transform, false);
        var bars = UiBuild.Rect(canvas, "Bars");
        // The filter sits on the root and switches its child. On the bars themselves it would stop
        // updating once it had hidden them, and could not bring them back.
        var filter = root.AddComponent<ScreenFilter>();
        filter.shownOn = [UITYPE.MERGE, UITYPE.COSMETICS, UITYPE.GARAGE];
        filter.target = bars.gameObject;

        // Takes a function and not a number, so the counter can read the current level again
        // later.
        ScreenKit.Counter(bars, "LevelCounter", ScreenKit.Accent, static () => GamePlay.level, ScreenKit.LevelText, new Vector2(0f, 1f), new Vector2(48f, -120f), 460f);
        ScreenKit.MoneyCounter(bars);

        var bar = UiBuild.Panel(bars, "Screen Bar", Navy, 0f);
        // Anchored from the left edge to the right with no extra width, so the bar spans the
        // canvas at any width and stays 250 high.
        bar.rectTransform.anchorMin = new Vector2(0f, 0f);
        bar.rectTransform.anchorMax = new Vector2(1f, 0f);
        bar.rectTransform.pivot = new Vector2(0.5f, 0f);
        bar.rectTransform.sizeDelta = new Vector2(0f, 250f);
        bar.rectTransform.anchoredPosition = Vector2.zero;
        ScreenButton(bar, "Merge Button", "Merge", UITYPE.MERGE, 0);
        ScreenButton(bar, "Garage Button", "Garage", UITYPE.GARAGE, 1);
        ScreenButton(bar, "Cosmetics Button", "Paint", UITYPE.COSMETICS, 2);
        var play = UiBuild.Button(bar, "Play Button", "PLAY", Green, StartNextLevel, 84f);
        // The button starts at 20 + 3 * 285 = 875 and is 347 wide, so it ends at 1222, 20 short of
        // the bar's 1242.
        Placed(play.GetComponent<RectTransform>()!, new Vector2(0f, 0.5f), new Vector2(347f, 190f), new Vector2(20f + 3 * TabStep, 0f));
        return root;
    }

    /// <summary>
    /// Slots count from 0 at the left: slot 1 starts at 305. A button is 15 narrower than the step,
    /// which leaves the gap to the next.
    /// </summary>
    private static void ScreenButton(Component bar, string name, string label, UITYPE screen, int slot)
    {
        // The click handler is needed before the component it calls can exist. It captures the
        // variable, not its value, and the variable is filled two lines on, before a press can
        // come.
        var stateButton = default(MenuStateButton);
        var button = UiBuild.Button(bar, name, label, Steel, () => stateButton!.ActiveState(), 64f);
        stateButton = button.gameObject.AddComponent<MenuStateButton>();
        stateButton.stateType = screen;
        Placed(button.GetComponent<RectTransform>()!, new Vector2(0f, 0.5f), new Vector2(TabStep - 15f, 170f), new Vector2(20f + slot * TabStep, 0f));
    }

    /// <summary>Three tabs and the play button share the 1242 units of the bar with 20 to spare at each end.</summary>
    private const float TabStep = 285f;

    /// <summary>The play control: the next level of the chain, through the level switcher when the scene has one.</summary>
    public static void StartNextLevel()
    {
        // Checked on each press, so a switcher that appears after the garage is built is still
        // used.
        if (GamePlay.levelSwitcher != null)
        {
            GamePlay.levelSwitcher!.StartLevel();
            return;
        }
        LevelPresets.StartClassicLevel();
    }

    /// <summary>
    /// Builds the buy button, the stats strip, the menu button and the hint. The view components
    /// get objects of their own, apart from the graphics they drive.
    /// </summary>
    private static void BuildMergeScreen(RectTransform canvas)
    {

        // The buy button's view and the stats panel live outside the screen object so they
        // are registered and listening from the scene's start, whichever screen opens first.
        var button = UiBuild.Button(canvas, "Buy Tank Button", "", Green, () => GamePlay.playTable?.BuyTower());
        // The caption and price below take the place of the button's own label. The search sees
        // direct children only, and at this point there is no other "Label" to confuse it with.
        EngineObject.Destroy(button.transform.Find("Label")!.gameObject);
        Placed(button.GetComponent<RectTransform>()!, new Vector2(0.5f, 0f), new Vector2(640f, 250f), new Vector2(0f, 290f));
        // The button's own image: the part that changes colour and, after the loop below, the only
        // part that takes presses.
        var face = button.GetComponent<Image>()!;
        var caption = UiBuild.Text(button, "Caption", "BUY TANK", 52f, Color.white);
        caption.isBold = true;
        Placed(caption.rectTransform, new Vector2(0.5f, 1f), new Vector2(560f, 70f), new Vector2(0f, -14f));
        // The face takes the look's colour; the coin is a picture that a white tint leaves as it is.
        var plate = UiBuild.Panel(button, "Price Plate", new Color(0.05f, 0.07f, 0.12f, 0.55f), 26f);
        Placed(plate.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(560f, 100f), new Vector2(0f, -6f));
        var coin = UiBuild.Image(button, "Coin", Color.white);
        // The price is paid from the money balance: its banknote, not the vault's cash coin.
        coin.sprite = ResourceIcons.MoneyNote();
        Placed(coin.rectTransform, new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(40f, -6f));
        // Shares the left end of the button with the coin; the view is given both, as adsImage and
        // moneyImage.
        var ads = UiBuild.Panel(button, "Ads Sign", new Color(0.55f, 0.3f, 0.85f), 20f);
        Placed(ads.rectTransform, new Vector2(0f, 0.5f), new Vector2(110f, 80f), new Vector2(30f, -6f));
        UiBuild.Text(ads, "Label", "AD", 48f, Color.white).isBold = true;
        var price = UiBuild.Text(button, "Price", "1000$", 84f, Color.white);
        price.isBold = true;
        Placed(price.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(420f, 100f), new Vector2(40f, -6f));
        // Hangs on the canvas above the button, whose top is at 290 + 250 = 540. The pill fills
        // 555 to 625, and the hint pill starts at 645.
        var levelPill = UiBuild.Panel(canvas, "Buy Level Pill", Navy, 30f);
        levelPill.raycastTarget = false;
        Placed(levelPill.rectTransform, new Vector2(0.5f, 0f), new Vector2(300f, 70f), new Vector2(0f, 555f));
        var level = UiBuild.Text(levelPill, "Buy Level", "Level 1", 44f, Color.white);
        level.raycastTarget = false;
        var track = UiBuild.Panel(button, "Progress Track", new Color(0f, 0f, 0f, 0.35f), 12f);
        Placed(track.rectTransform, new Vector2(0.5f, 0f), new Vector2(560f, 26f), new Vector2(0f, 18f));
        var fill = UiBuild.Panel(track, "Progress", Gold, 12f);
        // A filled image is drawn only as far as its fillAmount, so the view can show progress
        // without resizing it.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        // Shackle and body share this parent, so switching one object shows or hides the whole
        // lock.
        var lockSign = UiBuild.Rect(button, "Lock");
        Placed(lockSign, new Vector2(1f, 0.5f), new Vector2(90f, 110f), new Vector2(-30f, -6f));
        var shackle = UiBuild.Image(lockSign, "Shackle", new Color(0.85f, 0.85f, 0.88f), ImageShape.Ring);
        Placed(shackle.rectTransform, new Vector2(0.5f, 1f), new Vector2(64f, 64f), Vector2.zero);
        var lockBody = UiBuild.Panel(lockSign, "Lock Body", new Color(0.85f, 0.85f, 0.88f), 10f);
        Placed(lockBody.rectTransform, new Vector2(0.5f, 0f), new Vector2(90f, 66f), Vector2.zero);
        // Must come after the button's last child is added. Only the face takes pointer rays, so
        // texts and pictures on top do not catch a press; inactive children are included.
        foreach (var g in button.GetComponentsInChildren<Graphic>(true))
        {
            g.raycastTarget = g == face;
        }

        var viewObject = new GameObject("Buy Tank View");
        // Inactive while the fields are filled, so the view does not start with null references.
        viewObject.SetActive(false);
        var view = viewObject.AddComponent<BuyTankButtonView>();
        view.rootPrice = caption.gameObject;
        view.levelText = level;
        view.priceText = price;
        view.progressImage = fill;
        view.rootLock = lockSign.gameObject;
        // Left empty: the face goes into changeColorImages instead, where the three colours below
        // apply to it.
        view.buttonImage = null;
        view.moneyImage = coin;
        view.adsImage = ads;
        view.changeColorImages = [face];
        view.unLockColor = Green;
        view.adsColor = new Color(0.62f, 0.36f, 0.92f);
        view.lockColor = new Color(0.5f, 0.5f, 0.54f);
        viewObject.SetActive(true);

        // A strip under the top bar, clear of the display tank: the menu button, then the three stats.
        var statsRoot = UiBuild.Panel(canvas, "Tank Stats", Navy, 36f);
        // With the canvas 1242 wide the strip starts at 1242 - 48 - 910 = 284, just right of the
        // menu button, which ends at 268.
        Placed(statsRoot.rectTransform, new Vector2(1f, 1f), new Vector2(910f, 96f), new Vector2(-48f, -268f));
        var panelObject = new GameObject("Tank Stats View");
        // Switched on only once the three bars are assigned, for the same reason as the buy view.
        panelObject.SetActive(false);
        var panel = panelObject.AddComponent<TankStatsPanel>();
        panel.hpFillImage = StatBar(statsRoot, "HP", 0, new Color(0.9f, 0.3f, 0.3f));
        panel.clipSizeFillImage = StatBar(statsRoot, "Clip", 1, Gold);
        panel.aoeFillImage = StatBar(statsRoot, "Area", 2, new Color(0.35f, 0.7f, 1f));
        panelObject.SetActive(true);

        // Captured by the handler and filled right after, as in ScreenButton: the button has to
        // exist before the component can be added to it.
        MenuStateButton? home = null;
        var back = UiBuild.Button(canvas, "BackButton", "MENU", Steel, () => home!.ActiveState(), 44f);
        home = back.gameObject.AddComponent<MenuStateButton>();
        home.stateType = UITYPE.MAIN;
        Placed(back.GetComponent<RectTransform>()!, new Vector2(0f, 1f), new Vector2(220f, 96f), new Vector2(48f, -268f));

        var hintPill = UiBuild.Panel(canvas, "Merge Hint Pill", Navy, 30f);
        hintPill.raycastTarget = false;
        Placed(hintPill.rectTransform, new Vector2(0.5f, 0f), new Vector2(760f, 80f), new Vector2(0f, 645f));
        var hint = UiBuild.Text(hintPill, "Merge Hint", "Drag equal tanks together", 42f, new Color(1f, 1f, 1f, 0.9f));
        hint.raycastTarget = false;
    }

    /// <summary>One stat of the strip: its name and a bar, in the column given.</summary>
    private static Image StatBar(Component parent, string label, int column, Color color)
    {
        // The step from one column to the next. Column 1 puts its label at 314 and its track from
        // 414 to 584; column 2 then starts at 610, and its track ends at 880, inside the 910 wide
        // strip.
        const float width = 296f;
        var text = UiBuild.Text(parent, label + " Label", label, 40f, Color.white, TextAnchor.MiddleLeft);
        Placed(text.rectTransform, new Vector2(0f, 0.5f), new Vector2(100f, 60f), new Vector2(18f + column * width, 0f));
        var track = UiBuild.Panel(parent, label + " Track", new Color(0f, 0f, 0f, 0.4f), 14f);
        Placed(track.rectTransform, new Vector2(0f, 0.5f), new Vector2(170f, 30f), new Vector2(118f + column * width, 0f));
        var fill = UiBuild.Panel(track, label + " Fill", color, 14f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        // Starts empty; the returned image is what TankStatsPanel fills.
        fill.fillAmount = 0f;
        return fill;
    }

    /// <summary>
    /// Builds the row of tank thumbnails and the two entry grids, then a Customizer that gets the
    /// grids as holders and one template for each kind of entry.
    /// </summary>
    private static void BuildCosmeticsScreen(RectTransform canvas)
    {

        var thumbs = UiBuild.ScrollView(canvas, "Tank Thumbnails", false);
        Placed(thumbs.GetComponent<RectTransform>()!, new Vector2(0.5f, 1f), new Vector2(1200f, 190f), new Vector2(0f, -280f));
        // Relies on the scroll view laying its content out in a row; a vertical one would have no
        // such component here.
        thumbs.content!.GetComponent<HorizontalLayoutGroup>()!.spacing = 14f;
        // A view's place in this array equals its tankID, from 0 up to the number of tank models.
        var pickViews = new TankPickView[TankModels.Count];
        for (var id = 0; id < pickViews.Length; id++)
        {
            pickViews[id] = Thumbnail(thumbs.content!, id);
        }

        // The panels are 590 high: decals fill 270 to 860 and patterns 880 to 1470, so they stay
        // 20 apart and 20 above the screen bar.
        var patterns = CosmeticsPanel(canvas, "Patterns", 880f);
        var decals = CosmeticsPanel(canvas, "Decals", 270f);

        var point = new GameObject("Preview spot");
        // The terms add up to ShowYaw - 20 degrees, which turns the preview a little off the angle
        // named by ShowYaw.
        point.transform.SetPositionAndRotation(BoothSpot, Quaternion.Euler(0f, GarageTowers.ShowYaw - 180f + 160f, 0f));
        point.transform.localScale = Vector3.one * 2.3f;

        var go = new GameObject("Customizer");
        // Inactive until the library, holders, templates and thumbnails are all in place.
        go.SetActive(false);
        var customizer = go.AddComponent<Customizer>();
        customizer.library = GarageCosmetics.Library;
        customizer.tankPoint = point.transform;
        customizer.patternViewHolder = patterns;
        customizer.decalViewHolder = decals;
        // The templates differ only in which field holds the icon, so the lambda sets that field
        // and the rest is shared.
        customizer.tankPatternView = EntryTemplate<TankPatternView>("Pattern Entry", (e, image) => e.patternImage = image);
        customizer.tankDecalView = EntryTemplate<TankDecalView>("Decal Entry", (e, image) => e.decalImage = image);
        customizer.tankPickViews = pickViews;
        go.SetActive(true);
    }

    /// <summary>
    /// Returns the grid, not the panel: entries parented there are laid out by its GridPlacer and
    /// stay clear of the title.
    /// </summary>
    private static Transform CosmeticsPanel(Component canvas, string title, float bottom)
    {
        var panel = UiBuild.Panel(canvas, title + " Panel", Navy, 40f);
        Placed(panel.rectTransform, new Vector2(0.5f, 0f), new Vector2(1180f, 590f), new Vector2(0f, bottom));
        var caption = UiBuild.Text(panel, title + " Title", title, 56f, Color.white, TextAnchor.MiddleLeft);
        caption.isBold = true;
        Placed(caption.rectTransform, new Vector2(0f, 1f), new Vector2(600f, 80f), new Vector2(40f, -10f));
        var grid = UiBuild.Rect(panel, title + " Grid");
        grid.Stretch(40f, 20f, 100f, 20f);
        // Six columns need 6 * 170 + 5 * 14 = 1090 of the 1120 units inside the margins, and two
        // rows need 466 of 470. That holds twelve entries; a thirteenth would start a row below
        // the panel.
        var placer = grid.gameObject.AddComponent<GridPlacer>();
        placer.columns = 6;
        placer.cellSize = new Vector2(170f, 226f);
        placer.spacing = new Vector2(14f, 14f);
        return grid.transform;
    }

    /// <summary>
    /// Layers the states of one tank: the question mark lies at the bottom, the coloured panel
    /// covers it when active, and the ring marks the pick. The view gets the last two as objects to
    /// switch.
    /// </summary>
    private static TankPickView Thumbnail(RectTransform content, int id)
    {
        var back = UiBuild.Panel(content, $"Tank Thumb {id + 1}", new Color(0.3f, 0.32f, 0.36f), 28f);
        back.rectTransform.sizeDelta = new Vector2(150f, 150f);
        var locked = UiBuild.Text(back, "Locked", "?", 70f, new Color(1f, 1f, 1f, 0.5f));
        locked.raycastTarget = false;
        var active = UiBuild.Panel(back, "Active", TankModels.Paint(id).color, 28f);
        active.raycastTarget = false;
        active.rectTransform.Stretch(6f, 6f, 6f, 6f);
        // The id counts from 0 but the player sees levels from 1, so id 0 reads "1".
        var number = UiBuild.Text(active, "Level", (id + 1).ToString(CultureInfo.InvariantCulture), 68f, Color.white);
        number.isBold = true;
        number.outlineWidth = 3f;
        number.raycastTarget = false;
        var pick = UiBuild.Image(back, "Picked", Gold, ImageShape.Ring);
        pick.ringThickness = 10f;
        pick.raycastTarget = false;
        var view = back.gameObject.AddComponent<TankPickView>();
        view.tankID = id;
        view.activeObj = active.gameObject;
        view.pickObj = pick.gameObject;
        var button = back.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        // The listener can be attached here because thumbnails are used as built; the grid entries
        // are copied and need ActivateOnClick for this.
        button.onClick.AddListener(view.ActiveTank);
        return view;
    }

    /// <summary>
    /// Makes the pattern for a grid entry, to be copied for each item. T decides the view type, and
    /// setImage stores the icon in the field that type uses.
    /// </summary>
    private static T EntryTemplate<T>(string name, Action<T, Image> setImage) where T : CosmeticView, new()
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<RectTransform>();
        var back = root.AddComponent<Image>();
        back.shape = ImageShape.RoundedRectangle;
        back.cornerRadius = 26f;
        back.color = PanelBlue;
        var icon = UiBuild.Image(back, "Icon", Color.white, ImageShape.RoundedRectangle);
        icon.cornerRadius = 20f;
        icon.raycastTarget = false;
        Placed(icon.rectTransform, new Vector2(0.5f, 1f), new Vector2(136f, 136f), new Vector2(0f, -10f));
        var pick = UiBuild.Image(back, "Picked", Gold, ImageShape.Ring);
        pick.ringThickness = 10f;
        pick.raycastTarget = false;
        // The ring is 156 wide from the top edge and the icon 136 wide from 10 below it, so both
        // share a centre and the ring frames the icon.
        Placed(pick.rectTransform, new Vector2(0.5f, 1f), new Vector2(156f, 156f), new Vector2(0f, 0f));
        // Parent of the shade, the price and the AD sign, so hiding this one object clears all
        // marks of a locked entry.
        var unlock = UiBuild.Rect(back, "Unlock");
        var shade = UiBuild.Panel(unlock, "Shade", new Color(0f, 0f, 0f, 0.45f), 20f);
        shade.raycastTarget = false;
        Placed(shade.rectTransform, new Vector2(0.5f, 1f), new Vector2(136f, 136f), new Vector2(0f, -10f));
        var price = UiBuild.Text(unlock, "Price", "1000$", 40f, Gold);
        price.isBold = true;
        price.raycastTarget = false;
        // Price and AD sign use the same place under the icon. In a cell 226 high the icon ends
        // 146 from the top and the price starts 150 from it.
        Placed(price.rectTransform, new Vector2(0.5f, 0f), new Vector2(170f, 70f), new Vector2(0f, 6f));
        var adsRoot = UiBuild.Panel(unlock, "Ads", new Color(0.55f, 0.3f, 0.85f), 16f);
        adsRoot.raycastTarget = false;
        Placed(adsRoot.rectTransform, new Vector2(0.5f, 0f), new Vector2(120f, 62f), new Vector2(0f, 10f));
        var adsLabel = UiBuild.Text(adsRoot, "Label", "AD", 44f, Color.white);
        adsLabel.isBold = true;
        adsLabel.raycastTarget = false;
        var entry = root.AddComponent<T>();
        entry.unlockButton = unlock.gameObject;
        entry.pickObj = pick.gameObject;
        entry.priceText = price.gameObject;
        entry.adsInfoRoot = adsRoot.gameObject;
        setImage(entry, icon);
        var button = root.AddComponent<Button>();
        button.targetGraphic = back;
        // Goes on after the view and the button, because its Awake looks both up once.
        root.AddComponent<ActivateOnClick>();
        return entry;
    }

    /// <summary>
    /// Lays out the panel and its controls first, then creates the TankShop that drives them. The
    /// buttons go through ShopCall, so they do not need the shop yet.
    /// </summary>
    private static void BuildShopScreen(RectTransform canvas)
    {
        var panel = UiBuild.Panel(canvas, "Shop Panel", Navy, 44f);
        Placed(panel.rectTransform, new Vector2(0.5f, 0f), new Vector2(1180f, 1020f), new Vector2(0f, 280f));

        var name = UiBuild.Text(panel, "Tank Name", "", 76f, Color.white);
        name.isBold = true;
        Placed(name.rectTransform, new Vector2(0.5f, 1f), new Vector2(700f, 100f), new Vector2(0f, -20f));
        var icon = UiBuild.Image(panel, "Tank Icon", Color.white);
        icon.raycastTarget = false;
        Placed(icon.rectTransform, new Vector2(0f, 1f), new Vector2(300f, 220f), new Vector2(40f, -140f));
        // A child of the icon, so it moves with it and is drawn over it.
        var lockImage = UiBuild.Panel(icon, "Locked", new Color(0f, 0f, 0f, 0.55f), 20f);
        lockImage.raycastTarget = false;
        UiBuild.Text(lockImage, "Label", "LOCKED", 48f, Color.white).isBold = true;

        var holder = UiBuild.Rect(panel, "Parameters");
        holder.anchorMin = new Vector2(0f, 0f);
        holder.anchorMax = new Vector2(1f, 1f);
        // The margins keep the bars clear of their neighbours: the icon ends at 340 and the bars
        // start at 380; the buttons end 190 above the panel's bottom and the bars stop at 220.
        holder.Stretch(380f, 40f, 130f, 220f);
        var layout = holder.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14f;
        layout.fitContent = false;

        var left = UiBuild.Button(canvas, "Previous Tank", "<", Steel, () => ShopCall(static s => s.ShowPreviusTank()), 96f);
        Placed(left.GetComponent<RectTransform>()!, new Vector2(0f, 0.5f), new Vector2(150f, 200f), new Vector2(30f, 380f));
        var right = UiBuild.Button(canvas, "Next Tank", ">", Steel, () => ShopCall(static s => s.ShowNextTank()), 96f);
        Placed(right.GetComponent<RectTransform>()!, new Vector2(1f, 0.5f), new Vector2(150f, 200f), new Vector2(-30f, 380f));
        // Buy (a locked tank), equip (an owned one) and the equipped mark share one place: only one applies.
        var buy = UiBuild.Button(panel, "Buy Shop Tank", "BUY", Green, () => ShopCall(static s => s.BuyTank()), 60f);
        Placed(buy.GetComponent<RectTransform>()!, new Vector2(0.5f, 0f), new Vector2(520f, 150f), new Vector2(0f, 40f));
        var price = UiBuild.Text(buy, "Price", "", 44f, Gold);
        Placed(price.rectTransform, new Vector2(0.5f, 0f), new Vector2(400f, 60f), new Vector2(0f, 6f));
        // Keeps the lower 60 units of the button free for the price line.
        buy.transform.Find("Label")!.GetComponent<RectTransform>()!.Stretch(24f, 24f, 8f, 60f);
        var equip = UiBuild.Button(panel, "Equip Shop Tank", "EQUIP", new Color(0.3f, 0.55f, 0.9f), () => ShopCall(static s => s.EquipTank()), 60f);
        Placed(equip.GetComponent<RectTransform>()!, new Vector2(0.5f, 0f), new Vector2(520f, 150f), new Vector2(0f, 40f));
        // Has the size and place of the two buttons, so the panel looks the same in each of the
        // three cases.
        var equipped = UiBuild.Panel(panel, "Equipped Mark", new Color(0.05f, 0.07f, 0.12f, 0.6f), 40f);
        equipped.raycastTarget = false;
        equipped.outlineWidth = 5f;
        equipped.outlineColor = Gold;
        Placed(equipped.rectTransform, new Vector2(0.5f, 0f), new Vector2(520f, 150f), new Vector2(0f, 40f));
        var equippedText = UiBuild.Text(equipped, "Label", "EQUIPPED", 60f, Gold);
        equippedText.isBold = true;
        equippedText.raycastTarget = false;
        // Sits on the canvas object, so switching that object on or off runs the showroom's
        // OnEnable and OnDisable. It is added before the shop exists, and Refresh waits until
        // there is one.
        var showroom = canvas.gameObject.AddComponent<ShopShowroom>();
        showroom.models = GarageTowers.Templates;

        var shopObject = new GameObject("Tank Shop");
        // Inactive until every field below is set, so the shop does not start on missing controls.
        shopObject.SetActive(false);
        var shop = shopObject.AddComponent<TankShop>();
        shop.lastItemInShop = WEAPONTYPE.TANK16;
        shop.parameterView = ParameterBarTemplate();
        shop.parameterViewHolder = holder.transform;
        shop.tankNameText = name;
        shop.tankImage = icon;
        shop.priceText = price;
        shop.equipButton = equip.gameObject;
        shop.buyButton = buy.gameObject;
        shop.lockImage = lockImage.gameObject;
        shop.leftButton = left.gameObject;
        shop.rightButton = right.gameObject;
        shop.equippedMark = equipped.gameObject;
        shopObject.SetActive(true);
    }

    /// <summary>
    /// Looks the shop up at the moment of the press and does nothing without one.
    /// </summary>
    private static void ShopCall(Action<TankShop> call)
    {
        if (GamePlay.tankShop != null)
        {
            call(GamePlay.tankShop!);
        }
    }

    /// <summary>
    /// The template for one statistic, copied into the shop's parameter holder. Its width is left
    /// at 0 for the layout to decide; the height of 110 holds the name above the track.
    /// </summary>
    private static WeaponParameterView ParameterBarTemplate()
    {
        var root = GameObject.CreateTemplate("Parameter Bar");
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(0f, 110f);
        var name = UiBuild.Text(rt, "Name", "", 44f, Color.white, TextAnchor.MiddleLeft);
        Placed(name.rectTransform, new Vector2(0f, 1f), new Vector2(300f, 50f), Vector2.zero);
        var track = UiBuild.Panel(rt, "Track", new Color(0f, 0f, 0f, 0.4f), 16f);
        track.rectTransform.anchorMin = new Vector2(0f, 0f);
        track.rectTransform.anchorMax = new Vector2(1f, 0f);
        track.rectTransform.pivot = new Vector2(0.5f, 0f);
        track.rectTransform.sizeDelta = new Vector2(0f, 40f);
        track.rectTransform.anchoredPosition = new Vector2(0f, 6f);
        var fast = UiBuild.Panel(track, "Fast Fill", new Color(1f, 1f, 1f, 0.35f), 16f);
        fast.type = ImageType.Filled;
        // Added after the fast fill, so it is drawn over it; where the fast one reaches further,
        // its pale end shows past the gold.
        var slow = UiBuild.Panel(track, "Slow Fill", Gold, 16f);
        slow.type = ImageType.Filled;
        var view = root.AddComponent<WeaponParameterView>();
        view.parameterNameText = name;
        view.fastFillImage = fast;
        view.slowFillImage = slow;
        return view;
    }
}

/// <summary>Presses on a cosmetics entry reach its view (entries are copied, and copies start with no listeners).</summary>
public sealed class ActivateOnClick : Component
{
    /// <summary>
    /// Finds the view by its base type, so the same component serves patterns and decals. It does
    /// nothing if the button or the view is missing.
    /// </summary>
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        var entry = GetComponent<CosmeticView>();
        if (button is not null && entry is not null)
        {
            button.onClick.AddListener(entry.Activate);
        }
    }
}

/// <summary>
/// While the shop is open the pedestal shows the tank paged to, not the table's best one; the
/// table's display tank is back when the shop closes.
/// </summary>
public sealed class ShopShowroom : Component
{
    /// <summary>
    /// Needs at least one model before a shop and table are present: with none, Math.Clamp in
    /// Refresh would get a maximum of -1 under its minimum of 0 and throw.
    /// </summary>
    public Tower[] models = [];
    private Tower? shown;
    /// <summary>
    /// Index into models of the tank on the pedestal; -1 means none, which no clamped type can
    /// equal.
    /// </summary>
    private int shownType = -1;

    /// <summary>The model on the pedestal now, or none.</summary>
    public Tower? shownTower => shown;

    /// <summary>
    /// Swaps the tanks as the screen opens, without waiting for the next Update.
    /// </summary>
    protected override void OnEnable() => Refresh();

    /// <summary>
    /// Looks at the shop's current tank each frame, so paging needs no signal to this component.
    /// </summary>
    protected override void Update() => Refresh();

    /// <summary>
    /// Clears both fields along with the model, so the next opening builds a new one even for the
    /// same tank.
    /// </summary>
    protected override void OnDisable()
    {
        if (shown != null)
        {
            Destroy(shown!.gameObject);
        }
        shown = null;
        shownType = -1;
        SetDisplayTank(true);
    }

    /// <summary>
    /// Brings the pedestal in line with the shop, and can be called at any time: it makes a new
    /// model only when the tank has changed or the model is gone.
    /// </summary>
    private void Refresh()
    {
        var shop = GamePlay.tankShop;
        var table = GamePlay.playTable;
        if (shop == null || table == null || table!.spawnPoint == null)
        {
            return;
        }
        // Comes before the early return on purpose: a display tank that the table switches on or
        // replaces while the shop is open is hidden again on the next pass.
        SetDisplayTank(false);
        // Keeps the index inside the array: with 16 models a type of 20 would show the last one,
        // index 15.
        var type = Math.Clamp((int)shop!.currentWeaponType, 0, models.Length - 1);
        if (type == shownType && shown != null)
        {
            return;
        }
        if (shown != null)
        {
            Destroy(shown!.gameObject);
        }
        var spot = table.spawnPoint!;
        shown = Instantiate(models[type], spot.position, Quaternion.identity);
        // Multiplies the template's own scale instead of replacing it, so size differences between
        // the models remain.
        shown.transform.localScale *= table.tankScale;
        shown.name = "Shop " + models[type].name;
        // The pedestal copy shows no level sign; a model without that view or root is left as it
        // is.
        shown.towerLevelView?.root?.SetActive(false);
        shownType = type;
    }

    /// <summary>
    /// Does nothing without a table or a display tank, and skips the call when the state is already
    /// right, so running it each frame costs little.
    /// </summary>
    private static void SetDisplayTank(bool isShown)
    {
        var view = GamePlay.playTable?.tankView;
        if (view != null && view!.gameObject.activeSelf != isShown)
        {
            view.gameObject.SetActive(isShown);
        }
    }
}

/// <summary>Little pictures of the tank levels for the shop.</summary>
public static class GarageIcons
{
    /// <summary>
    /// Paints a side view from the model's proportions, so the icon follows changes in
    /// TankModels.Look. The tests run from tracks to hull, turret and barrels, and the first match
    /// wins, so the turret hides the root of a barrel.
    /// </summary>
    public static Sprite Tank(int id)
    {
        var look = TankModels.Look(id);
        var body = look.color;
        var dark = new Color(body.r * 0.6f, body.g * 0.6f, body.b * 0.6f);
        // A model scale of 1.32 gives the full size of 1, and half of that, 0.66, gives 0.775, so
        // small tanks stay readable.
        var size = 0.55f + 0.45f * look.scale / 1.32f;
        return Icons.Paint(look.name, 160, 120, (u, v) =>
        {
            // Dividing by the size enlarges the drawing about a point in the middle of the width
            // and 30% up, where the tracks meet the hull.
            var x = (u - 0.5f) / size;
            var y = (v - 0.3f) / size;
            if (y < 0.05f && y > -0.2f && MathF.Abs(x) < 0.46f)
            {
                return new Color(0.16f, 0.16f, 0.18f);
            }
            if (y >= 0.05f && y < 0.05f + look.hullHeight && MathF.Abs(x) < 0.42f)
            {
                return body;
            }
            // The turret stands on the hull and is half its turretSize high; the + 0.05 in the
            // test below moves it slightly left, away from the muzzle.
            var turretTop = 0.05f + look.hullHeight + look.turretSize * 0.5f;
            if (y >= 0.05f + look.hullHeight && y < turretTop && MathF.Abs(x + 0.05f) < look.turretSize * 0.55f)
            {
                return dark;
            }
            var barrelY = 0.05f + look.hullHeight + look.turretSize * 0.25f;
            for (var b = 0; b < look.barrelCount; b++)
            {
                // Spreads the barrels evenly about barrelY: one sits at 0, two at -0.025 and
                // 0.025, three at -0.05, 0 and 0.05. Each is 0.036 thick, so a gap stays between
                // them.
                var by = barrelY + (b - (look.barrelCount - 1) / 2f) * 0.05f;
                if (MathF.Abs(y - by) < 0.018f && x > 0.1f && x < 0.1f + look.barrelLength * 0.8f)
                {
                    return new Color(0.28f, 0.29f, 0.31f);
                }
            }
            return Color.clear;
        });
    }
}
