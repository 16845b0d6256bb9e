/*
 * Registers the tree, armory and camp screens with the meta scene's UI, builds the armory itself
 * and puts the two opening buttons on the main screen. BuildArmory walks the ArmoryWeapons table,
 * has Entry make one row for each pair and stores the row's view in the ArmoryWeapon component,
 * which is switched on only once the rows are in place. Movement between screens goes through
 * MenuStateButton: the button's click calls ActiveState, and stateType names the screen to go to.
 * BackButton is shared with the tree screen.
 */
namespace IronRails.Content;

/// <summary>The meta scene's spending screens: the tech tree and the armory, and the buttons that open them.</summary>
public static class SpendScreens
{
    /// <summary>The weapons the armory lists: the starting one and every weapon the tree can unlock.</summary>
    public static readonly (WEAPONTYPE weapon, UNLOCKABLE_ITEM item)[] ArmoryWeapons =
    [
        (WEAPONTYPE.M1911, UNLOCKABLE_ITEM.OTHER),
        (WEAPONTYPE.REVOLVER, UNLOCKABLE_ITEM.REVOLVER),
        (WEAPONTYPE.MP5, UNLOCKABLE_ITEM.MP5),
        (WEAPONTYPE.F1, UNLOCKABLE_ITEM.F1),
        (WEAPONTYPE.R870, UNLOCKABLE_ITEM.R870),
        (WEAPONTYPE.AK, UNLOCKABLE_ITEM.AK),
        (WEAPONTYPE.M1A, UNLOCKABLE_ITEM.M1A),
        (WEAPONTYPE.HUNTING_RIFLE, UNLOCKABLE_ITEM.HUNTING_RIFLE),
    ];

    /// <summary>
    /// Each builder is passed as a delegate beside the UITYPE that names its screen. The opening
    /// buttons put the same UITYPE values in their stateType, so change the two together.
    /// </summary>
    public static void Add(MainUI ui)
    {
        ScreenKit.AddScreen(ui, UITYPE.UNLOACKABLE_TREE, TreeScreen.Build);
        ScreenKit.AddScreen(ui, UITYPE.ARMORY, BuildArmory);
        ScreenKit.AddScreen(ui, UITYPE.CAMP, CampScreen.Build);
    }

    /// <summary>The main screen's buttons to the tree and the armory.</summary>
    /// <summary>The level from which the tree and the armory open: the first level has nothing to spend yet.</summary>
    public const int SpendingLevel = 2;

    /// <summary>The main screen's buttons to the tree and the armory, locked until the player has won a level.</summary>
    public static void MainButtons(RectTransform root)
    {
        // In the row under PLAY beside the merge button: higher up they would cover the table's front row.
        var tree = OpenButton(root, "TreeButton", "TECH TREE", new Color(0.3f, 0.55f, 0.9f), UITYPE.UNLOACKABLE_TREE, new Vector2(MetaScreens.MainRow(1), 280f));
        // Takes the next slot of the same row, at the same height of 280 as the tree button.
        var armory = OpenButton(root, "ArmoryButton", "ARMORY", new Color(0.55f, 0.4f, 0.85f), UITYPE.ARMORY, new Vector2(MetaScreens.MainRow(2), 280f));
        // One gate on the screen's root covers both buttons with a single state.
        var gate = root.gameObject.AddComponent<UnlockerUI>();
        gate.states =
        [
            new UnlockState
            {
                // The two arrays below list the tree first and the armory second; keep them in
                // step so that each label stays with its button.
                unlockLevel = SpendingLevel,
                lockButtons = [tree, armory],
                unlockText = [LockLabel(tree), LockLabel(armory)],
            },
        ];
    }

    /// <summary>
    /// The text starts empty and is handed to the gate as unlockText. With a height of 50 and an
    /// offset of -52 it hangs just below the button's lower edge instead of covering the caption.
    /// </summary>
    private static Text LockLabel(Button button) =>
        ScreenKit.Label(button, "LockLevel", "", 40f, ScreenKit.Bottom, new Vector2(280f, 50f), new Vector2(0f, -52f), ScreenKit.Ink, true);

    private static Button OpenButton(Component parent, string name, string text, Color color, UITYPE target, Vector2 position)
    {
        // The click handler is needed to create the button, but the MenuStateButton can only be
        // added once the button exists. The lambda captures the variable and not its value, so it
        // reads the component assigned two lines later; a click cannot arrive before that.
        MenuStateButton? opener = null;
        var button = ScreenKit.BigButton(parent, name, text, color, ScreenKit.Bottom, MetaScreens.MainRowButton, position, () => opener!.ActiveState(), 64f);
        opener = button.gameObject.AddComponent<MenuStateButton>();
        opener.stateType = target;
        return button;
    }

    /// <summary>
    /// Leads back to the main screen from the top left of the column; it uses the same
    /// late-assigned capture as OpenButton.
    /// </summary>
    public static void BackButton(RectTransform root)
    {
        MenuStateButton? home = null;
        var back = ScreenKit.BigButton(root, "BackButton", "BACK", ScreenKit.Warm, ScreenKit.Top, new Vector2(240f, 110f), new Vector2(-ScreenKit.ColumnEdge + 40f, -110f), () => home!.ActiveState(), 52f);
        // With the pivot moved to the top left corner, the x offset gives the button's left edge,
        // 40 units in from the column's left edge. With a centred pivot half of its 240 width
        // would reach further left.
        back.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 1f);
        home = back.gameObject.AddComponent<MenuStateButton>();
        home.stateType = UITYPE.MAIN;
    }

    /// <summary>
    /// Fills the given root from back to front: backdrop first, then title, back button, money bar
    /// and the scrolling list of weapons.
    /// </summary>
    public static void BuildArmory(RectTransform root)
    {
        // Comes before the vault bar and the rows, which use resource icons. The tree's builder
        // makes the same call, so neither screen depends on the other being built first.
        ResourceIcons.Install();
        ScreenKit.Backdrop(root, new Color(0.06f, 0.08f, 0.13f, 0.96f));
        var title = ScreenKit.Panel(root, "TitleCard", ScreenKit.Top, new Vector2(600f, 140f), new Vector2(0f, -110f), ScreenKit.PanelColor, 56f);
        ScreenKit.Label(title, "Title", "ARMORY", 84f, ScreenKit.Middle, new Vector2(560f, 120f), Vector2.zero, ScreenKit.Gold, true);
        BackButton(root);
        ResourceWidgets.VaultBar(root, "ArmoryVault", [FARMING_RESOURCE.MONEY], ScreenKit.Top, new Vector2(0f, -280f));

        var scroll = UiBuild.ScrollView(root, "ArmoryScroll");
        ScreenKit.Column(scroll.GetComponent<RectTransform>()!, 30f, 400f, 80f);
        scroll.viewport!.Stretch();
        var list = scroll.content!.GetComponent<VerticalLayoutGroup>()!;
        list.spacing = 24f;
        list.paddingTop = 10f;

        // The host stays inactive while its component is filled, so ArmoryWeapon's start-up waits
        // until the rows are there.
        var go = new GameObject("ArmoryWeapon");
        go.SetActive(false);
        go.transform.SetParent(root.transform, false);
        var armory = go.AddComponent<ArmoryWeapon>();
        foreach (var (weapon, item) in ArmoryWeapons)
        {
            // The preset is indexed by the weapon's enum value, not by its place in the table. The
            // array must therefore already have an element for every listed weapon as soon as the
            // component is added.
            armory.weaponInfoPreset[(int)weapon].weaponSimpleView = Entry(scroll.content!, weapon, item);
        }
        go.SetActive(true);
    }

    /// <summary>
    /// Builds one row and its WeaponSimpleView, which receives the row's widgets as fields at the
    /// end.
    /// </summary>
    private static WeaponSimpleView Entry(Component parent, WEAPONTYPE weapon, UNLOCKABLE_ITEM item)
    {
        // May be null for a weapon without stats; the row then shows the enum's name.
        var stats = WeaponStats.Get((int)weapon);
        var back = UiBuild.Panel(parent, "Armory " + weapon, ScreenKit.PanelColor, 44f);
        // Only the height matters here, the width of 0 being left to the list's layout.
        back.rectTransform.sizeDelta = new Vector2(0f, 250f);
        back.raycastTarget = false;
        var border = UiBuild.Panel(back, "Border", Color.white, 8f);
        // The anchors span the row's full height at its left edge, so the size below is relative:
        // 16 wide and 40 shorter than the row, 210 of its 250.
        border.rectTransform.anchorMin = new Vector2(0f, 0f);
        border.rectTransform.anchorMax = new Vector2(0f, 1f);
        border.rectTransform.pivot = new Vector2(0f, 0.5f);
        border.rectTransform.sizeDelta = new Vector2(16f, -40f);
        border.rectTransform.anchoredPosition = new Vector2(6f, 0f);
        border.raycastTarget = false;
        var icon = UiBuild.Image(back, "WeaponIcon", Color.white);
        icon.sprite = GarageIcons.Tank((int)weapon);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(260f, 200f), new Vector2(20f, 0f));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        ScreenKit.Label(back, "Name", stats?.weaponName ?? weapon.ToString(), 56f, new Vector2(0f, 1f), new Vector2(330f, 80f), new Vector2(300f, -30f), ScreenKit.Ink, true).alignment = TextAnchor.MiddleLeft;
        var level = ScreenKit.Label(back, "Level", "Level 1", 44f, new Vector2(0f, 0f), new Vector2(330f, 70f), new Vector2(300f, 40f), ScreenKit.Muted);
        level.alignment = TextAnchor.MiddleLeft;
        // Occupies the same rectangle as the level text, so the two are alternatives for one spot.
        var lockText = ScreenKit.Label(back, "LockText", "Locked", 48f, new Vector2(0f, 0f), new Vector2(330f, 70f), new Vector2(300f, 40f), ScreenKit.Danger, true);
        lockText.alignment = TextAnchor.MiddleLeft;
        var marker = UiBuild.Image(back, "EquipMarker", ScreenKit.Gold);
        marker.sprite = SpendIcons.Star;
        marker.rectTransform.Place(new Vector2(0f, 1f), new Vector2(70f, 70f), new Vector2(10f, -10f));
        marker.raycastTarget = false;
        // Added before the buttons because their click handlers are its methods.
        var view = back.gameObject.AddComponent<WeaponSimpleView>();
        // The word says what the button does; the arrow beside it and the price under it.
        var upgrade = ScreenKit.BigButton(back, "UpgradeButton", "UPGRADE", ScreenKit.Accent, new Vector2(1f, 0.5f), new Vector2(290f, 170f), new Vector2(-30f, 0f), view.BuyUpgrade, 42f);
        // Looks the caption up by the child name "Label"; if BigButton named it otherwise, this
        // would fail on null.
        var word = upgrade.transform.Find("Label")!.GetComponent<RectTransform>()!;
        // The insets are left, right, top and bottom. The bottom 84 clears the price, which
        // reaches 10 + 70 = 80.
        word.Stretch(66f, 10f, 14f, 84f);
        var arrow = UiBuild.Image(upgrade, "Arrow", Color.white);
        arrow.sprite = SpendIcons.UpgradeMark;
        arrow.rectTransform.Place(new Vector2(0f, 1f), new Vector2(56f, 56f), new Vector2(12f, -16f));
        arrow.raycastTarget = false;
        var coin = UiBuild.Image(upgrade, "Coin", Color.white);
        coin.sprite = ResourceIcons.Icon(FARMING_RESOURCE.MONEY);
        coin.rectTransform.Place(new Vector2(0f, 0f), new Vector2(56f, 56f), new Vector2(18f, 16f));
        coin.raycastTarget = false;
        var price = ScreenKit.Label(upgrade, "Price", "500", 46f, new Vector2(1f, 0f), new Vector2(160f, 70f), new Vector2(-14f, 10f), Color.white, true);
        price.alignment = TextAnchor.MiddleRight;
        // The upgrade button ends 30 + 290 = 320 from the right edge, so an offset of 340 leaves a
        // gap of 20.
        var equip = ScreenKit.BigButton(back, "EquipButton", "EQUIP", new Color(0.3f, 0.55f, 0.9f), new Vector2(1f, 0.5f), new Vector2(220f, 120f), new Vector2(-340f, 0f), view.EquipWeapon, 44f);
        view.weaponType = weapon;
        view.itemType = item;
        view.equipColor = ScreenKit.Gold;
        view.borderColor = new Color(1f, 1f, 1f, 0.25f);
        view.equipMarkerImage = marker;
        view.borderImage = border;
        view.weaponImage = icon;
        // The cast requires BigButton's target graphic to be an Image; another graphic type would
        // throw here.
        view.buttonImage = (Image)upgrade.targetGraphic!;
        view.arrowImage = arrow;
        view.moneyImage = coin;
        view.lockSprite = SpendIcons.Lock;
        view.levelText = level;
        view.priceText = price;
        view.lockText = lockText;
        // Arrow, coin and price are children of the upgrade button, so they follow it without
        // being listed.
        view.lockObjects = [upgrade.gameObject, equip.gameObject];
        view.equipButton = equip;
        // The search includes inactive children and may find nothing, hence the check before the
        // font settings.
        view.equipText = equip.GetComponentInChildren<Text>(true);
        if (view.equipText != null)
        {
            view.equipText.isAutoSize = true;
            view.equipText.minFontSize = 28f;
        }
        return view;
    }
}
