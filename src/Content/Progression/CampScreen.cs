/*
 * Builds the whole camp screen in code under a given root: title, vault bar, four building cards
 * and the crafting bench. Build makes the shared pieces first, then one card per entry of
 * CampData.Buildings(), then the bench through Crafting. The CampMaster, CraftGrid and
 * InventoryGrid objects are kept inactive until their fields are filled, and only then switched
 * on. Buttons are made before the component that answers them, so their tap handlers capture a
 * variable that is assigned a few lines later. MainButtons and OpenButton serve the main screen
 * and share no state with the rest.
 */
namespace IronRails.Content;

/// <summary>The camp screen: four buildings to raise, and the crafting bench with the inventory under them.</summary>
public static class CampScreen
{
    /// <summary>
    /// The plain kinds only, in the order passed to the vault bar; the refined _2 and _3 kinds that
    /// some prices ask for are not listed.
    /// </summary>
    private static readonly FARMING_RESOURCE[] VaultResources =
        [FARMING_RESOURCE.FOOD, FARMING_RESOURCE.TOOL, FARMING_RESOURCE.FUEL, FARMING_RESOURCE.WOOD, FARMING_RESOURCE.ELECTRONICS, FARMING_RESOURCE.MEDICAMENT];

    public static void Build(RectTransform root)
    {
        // Comes first, before any widget that shows resources is made.
        ResourceIcons.Install();
        ScreenKit.Backdrop(root, new Color(0.07f, 0.1f, 0.09f, 1f));
        var title = ScreenKit.Panel(root, "TitleCard", ScreenKit.Top, new Vector2(600f, 140f), new Vector2(0f, -110f), ScreenKit.PanelColor, 56f);
        ScreenKit.Label(title, "Title", "CAMP", 84f, ScreenKit.Middle, new Vector2(560f, 120f), Vector2.zero, ScreenKit.Gold, true);
        SpendScreens.BackButton(root);
        ResourceWidgets.VaultBar(root, "CampVault", VaultResources, ScreenKit.Top, new Vector2(0f, -280f));

        var templates = UiBuild.Rect(root, "Templates");
        // The parent is inactive so that the price entry under it never shows itself. The one
        // entry is handed to all the building views as their farmingResourceView.
        templates.gameObject.SetActive(false);
        var priceTemplate = ResourceWidgets.PriceEntry(templates, "PriceEntry", 20f);

        var go = new GameObject("CampMaster");
        // Inactive while it is put together, so that CampMaster does not start working before it
        // has its building views and its loot box reward.
        go.SetActive(false);
        go.transform.SetParent(root.transform, false);
        go.AddComponent<RectTransform>();
        var camp = go.AddComponent<CampMaster>();
        var views = new List<CampBuildingView>();
        var buildings = CampData.Buildings();
        for (var i = 0; i < buildings.Length; i++)
        {
            var (type, name, description, prices) = buildings[i];
            // Even indexes go left and odd ones right. The centres are 590 apart and the cards 570
            // wide, which leaves a gap of 20.
            var x = (i % 2 == 0 ? -1f : 1f) * 295f;
            // i / 2 is a whole-number division and gives the row: indexes 0 and 1 sit at -420, 2
            // and 3 at -1040. The step of 620 is the card's height of 600 plus a gap of 20.
            var y = -420f - i / 2 * 620f;
            views.Add(Building(root, type, name, description, prices, priceTemplate, new Vector2(x, y)));
        }
        camp.buildingViewsRaw = views.ToArray();
        camp.lootBoxReward = RewardPieces.LootBox(root, new Vector2(1f, 1f), new Vector2(-20f, -40f), true);
        // Must stay after the two assignments above.
        go.SetActive(true);

        Crafting(root);
    }

    /// <summary>The main screen's buttons to the camp and the missions.</summary>
    public static void MainButtons(RectTransform root)
    {
        // The last slot of the row under PLAY, with merge, tree and armory.
        OpenButton(root, "CampButton", "CAMP", new Color(0.45f, 0.6f, 0.3f), UITYPE.CAMP, new Vector2(MetaScreens.MainRow(3), 280f));
    }

    /// <summary>
    /// Makes a button that switches the menu to the target state through a MenuStateButton on the
    /// same object.
    /// </summary>
    public static void OpenButton(Component parent, string name, string text, Color color, UITYPE target, Vector2 position)
    {
        MenuStateButton? opener = null;
        // The handler reads opener when it is pressed, not now. The component can only be added
        // once the button exists, and it is assigned before this method returns, so no press meets
        // a null.
        var button = ScreenKit.BigButton(parent, name, text, color, ScreenKit.Bottom, MetaScreens.MainRowButton, position, () => opener!.ActiveState(), 64f);
        opener = button.gameObject.AddComponent<MenuStateButton>();
        opener.stateType = target;
    }

    /// <summary>
    /// Makes one card and the CampBuildingView that drives it. The card's labels, images and price
    /// row are handed to the view, so a part added here stays as built unless it is passed on too.
    /// </summary>
    private static CampBuildingView Building(RectTransform root, BUILDING_TYPE type, string name, string description, ResourcePriceLeveling prices, FarmingResourceView priceTemplate, Vector2 position)
    {
        CampBuildingView? view = null;
        // The whole card is the button. Its handler reads view at press time, after the assignment
        // further down.
        var card = ScreenKit.BigButton(root, "Building " + type, "", ScreenKit.PanelLight, ScreenKit.Top, new Vector2(570f, 600f), position, () => view!.OnBuildingTap(), 40f);
        var back = (Image)card.targetGraphic!;
        back.cornerRadius = 48f;
        ScreenKit.Label(card, "Name", name.ToUpperInvariant(), 52f, ScreenKit.Top, new Vector2(540f, 70f), new Vector2(0f, -14f), ScreenKit.Ink, true);
        var picture = UiBuild.Image(card, "Picture", Color.white);
        picture.rectTransform.Place(ScreenKit.Middle, new Vector2(180f, 180f), new Vector2(0f, 30f));
        picture.preserveAspect = true;
        // Lets a press on the picture go through to the card behind it; the level text and the
        // arrow do the same.
        picture.raycastTarget = false;
        var level = ScreenKit.Label(card, "LevelText", "Level 0", 44f, new Vector2(0f, 1f), new Vector2(260f, 60f), new Vector2(150f, -100f), ScreenKit.Gold, true);
        level.raycastTarget = false;
        var arrow = UiBuild.Image(card, "Arrow", Color.white);
        arrow.sprite = SpendIcons.ActiveMark;
        arrow.rectTransform.Place(new Vector2(1f, 1f), new Vector2(80f, 80f), new Vector2(-60f, -110f));
        arrow.raycastTarget = false;
        var holder = UiBuild.Rect(card, "Prices");
        holder.Place(ScreenKit.Bottom, new Vector2(540f, 66f), new Vector2(0f, 18f));
        var row = holder.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10f;
        row.stretchAcross = false;
        // Up to three lines at a size a phone can read, rather than one line shrunk to fit.
        var text = ScreenKit.Label(card, "Description", description, 40f, ScreenKit.Bottom, new Vector2(540f, 140f), new Vector2(0f, 88f), ScreenKit.Muted);
        text.isWrapping = true;
        text.isAutoSize = true;
        text.minFontSize = 34f;
        view = card.gameObject.AddComponent<CampBuildingView>();
        view.buildingType = type;
        view.description = description;
        view.farmingResourceView = priceTemplate;
        view.buildingImage = picture;
        view.arrowImage = arrow;
        view.descriptionText = text;
        view.levelText = level;
        view.priceHolder = holder;
        // Paints all six pictures now, so building the screen draws 24 for the four cards.
        view.spriteLevels = CampIcons.Levels(type);
        // The prices and the pictures both go by level, so the two have to keep the same order.
        view.resourcePriceLevelings = prices;
        return view;
    }

    /// <summary>
    /// Makes a square cell for the craft row, the result or the inventory; the type tells the cell
    /// which of them it is. Icon, amount and font all scale with size: at 190 the icon is about 118
    /// wide, at 118 about 73.
    /// </summary>
    private static InventoryCell Cell(Component parent, string name, CELL_TYPE type, float size, Vector2 anchor, Vector2 position)
    {
        InventoryCell? cell = null;
        var button = ScreenKit.BigButton(parent, name, "", ScreenKit.PanelLight, anchor, new Vector2(size, size), position, () => cell!.OnCellTap(), 30f);
        ((Image)button.targetGraphic!).cornerRadius = 26f;
        var icon = UiBuild.Image(button, "Icon", Color.white);
        icon.rectTransform.Place(ScreenKit.Middle, new Vector2(size * 0.62f, size * 0.62f), new Vector2(0f, size * 0.08f));
        icon.raycastTarget = false;
        var amount = ScreenKit.Label(button, "Amount", "x0", size * 0.26f, ScreenKit.Bottom, new Vector2(size - 10f, size * 0.3f), new Vector2(0f, 4f), ScreenKit.Ink, true);
        amount.raycastTarget = false;
        // Long amounts shrink to fit the cell's width, down to a font size of 14.
        amount.isAutoSize = true;
        amount.minFontSize = 14f;
        cell = button.gameObject.AddComponent<InventoryCell>();
        cell.cellType = type;
        cell.icoImage = icon;
        cell.amountText = amount;
        return cell;
    }

    /// <summary>
    /// Fills two grids that stay apart: CraftGrid gets the three craft cells, the result, the
    /// button and the recipes, while InventoryGrid gets only its own nine cells. The cells are
    /// children of the bench, not of the grid objects, so switching a grid off does not hide them.
    /// </summary>
    private static void Crafting(RectTransform root)
    {
        var bench = ScreenKit.Panel(root, "CraftBench", ScreenKit.Bottom, new Vector2(1180f, 820f), new Vector2(0f, 90f), ScreenKit.PanelColor, 56f);
        ScreenKit.Label(bench, "CraftTitle", "CRAFTING", 56f, ScreenKit.Top, new Vector2(1100f, 70f), new Vector2(0f, -20f), ScreenKit.Gold, true);
        ScreenKit.Label(bench, "CraftHint", "Tap pieces to fill the three cells", 34f, ScreenKit.Top, new Vector2(1100f, 50f), new Vector2(0f, -90f), ScreenKit.Muted);

        var craftGo = new GameObject("CraftGrid");
        craftGo.SetActive(false);
        craftGo.transform.SetParent(bench.transform, false);
        craftGo.AddComponent<RectTransform>();
        var grid = craftGo.AddComponent<CraftGrid>();
        const float craftSize = 190f;
        var cells = new InventoryCell[CampData.CraftCellCount];
        for (var i = 0; i < cells.Length; i++)
        {
            // Cells sit at -420, -205 and 10. The step of 215 leaves 25 between cells of 190, and
            // the equals sign at 200 and the result at 410 carry the row on. A fourth cell would
            // land at 225, on the equals sign.
            cells[i] = Cell(bench, "CraftCell" + i, CELL_TYPE.CRAFT, craftSize, ScreenKit.Top, new Vector2(-420f + i * 215f, -150f));
        }
        ScreenKit.Label(bench, "Equals", "=", 110f, ScreenKit.Top, new Vector2(120f, 190f), new Vector2(200f, -150f), ScreenKit.Ink, true);
        // VIEW sets the result apart from the CRAFT cells, and it is kept in resultCell rather
        // than in the cells array.
        var result = Cell(bench, "ResultCell", CELL_TYPE.VIEW, craftSize, ScreenKit.Top, new Vector2(410f, -150f));
        ((Image)result.GetComponent<Button>()!.targetGraphic!).color = new Color(0.32f, 0.5f, 0.3f, 0.95f);
        // The grid already exists here, so the handler can capture it directly.
        var craft = ScreenKit.BigButton(bench, "CraftButton", "CRAFT", ScreenKit.Accent, ScreenKit.Top, new Vector2(260f, 90f), new Vector2(410f, -370f), () => grid.MakeCraft(), 44f);
        grid.cells = cells;
        grid.resultCell = result;
        grid.craftButton = craft;
        grid.craftRecipes = CampData.Recipes();

        var invGo = new GameObject("InventoryGrid");
        invGo.SetActive(false);
        invGo.transform.SetParent(bench.transform, false);
        invGo.AddComponent<RectTransform>();
        var inventory = invGo.AddComponent<InventoryGrid>();
        const float invSize = 118f;
        var inv = new InventoryCell[CampData.InventoryCellCount];
        for (var i = 0; i < inv.Length; i++)
        {
            // (i - 4) centres nine cells: they run from -504 to 504, with 8 between cells of 118.
            inv[i] = Cell(bench, "InventoryCell" + i, CELL_TYPE.INVENTORY, invSize, ScreenKit.Bottom, new Vector2((i - 4) * 126f, 40f + invSize * 0.5f));
        }
        ScreenKit.Label(bench, "InventoryTitle", "INVENTORY", 36f, ScreenKit.Bottom, new Vector2(600f, 50f), new Vector2(0f, 226f), ScreenKit.Muted, true);
        inventory.cells = inv;
        // Both grids are switched on only once both are filled, so neither wakes while the other
        // still lacks its cells.
        craftGo.SetActive(true);
        invGo.SetActive(true);
    }
}
