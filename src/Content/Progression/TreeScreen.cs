/*
 * Builds the tech tree screen in code and wires it to an UnlockableTree component. Build loads the
 * layout, makes the scroller and resource bars, then fills an inactive tree object with the data,
 * templates and popups before switching it on. The templates for levels, items, prices, lines and
 * flying icons sit under an inactive parent and serve the tree as models. The order in which
 * children are added to the root is also their drawing order: the loot box offer lies under the
 * popups, and the flying icons lie over them.
 */
namespace IronRails.Content;

/// <summary>
/// The tech tree screen: a vertical scroller of numbered levels (level 1 at the bottom), the
/// payment popup with its spend and buy-at-once buttons, the unlock announcement, the flying
/// resource icons and the weapon upgrade popup. Sizes in reference canvas units.
/// </summary>
public static class TreeScreen
{
    public static readonly Color ItemColor = new(0.2f, 0.27f, 0.38f, 1f);
    public static readonly Color LineColor = new(0.95f, 0.8f, 0.35f, 0.9f);

    /// <summary>The rarer resources the tree asks for, shown in a second bar.</summary>
    public static readonly FARMING_RESOURCE[] RareBar = [FARMING_RESOURCE.WOOD_2, FARMING_RESOURCE.ELECTRONICS_2, FARMING_RESOURCE.ELECTRONICS_3, FARMING_RESOURCE.MEDICAMENT_2];

    /// <summary>
    /// The screen's builder, registered by SpendScreens.Add. The order of the steps matters in
    /// several places, both for what covers what and for what the tree finds when it starts.
    /// </summary>
    public static void Build(RectTransform root)
    {
        ResourceIcons.Install();
        // Loaded before any widget is made, so an error in the data stops the build while the root
        // is still empty.
        var layout = TreeData.Load();
        ScreenKit.Backdrop(root, new Color(0.06f, 0.08f, 0.13f, 0.96f));
        var title = ScreenKit.Panel(root, "TitleCard", ScreenKit.Top, new Vector2(640f, 140f), new Vector2(0f, -110f), ScreenKit.PanelColor, 56f);
        ScreenKit.Label(title, "Title", "TECH TREE", 84f, ScreenKit.Middle, new Vector2(600f, 120f), Vector2.zero, ScreenKit.Gold, true);
        SpendScreens.BackButton(root);

        var scroll = UiBuild.ScrollView(root, "TreeScroll");
        ScreenKit.Column(scroll.GetComponent<RectTransform>()!, 30f, 290f, 330f);
        scroll.viewport!.Stretch();
        // This one object both lays out the levels and is given to the tree below as the holder
        // for its level views.
        var content = scroll.content!;
        var contentLayout = content.GetComponent<VerticalLayoutGroup>()!;
        contentLayout.spacing = 40f;
        contentLayout.paddingTop = 30f;
        contentLayout.paddingBottom = 30f;

        // This is the bar handed to the tree as its resourceVaultShower. The rare bar that follows
        // is not passed on; it sits 120 units higher, at 190 against 70.
        var vault = ResourceWidgets.VaultBar(root, "TreeVault", ResourceWidgets.MetaBar, ScreenKit.Bottom, new Vector2(0f, 70f));
        ResourceWidgets.VaultBar(root, "TreeRareVault", RareBar, ScreenKit.Bottom, new Vector2(0f, 190f));

        // The inactive parent keeps the templates out of sight while their own active flags stay
        // on, so a copy placed under an active parent shows without being switched on.
        var templates = UiBuild.Rect(root, "Templates");
        templates.gameObject.SetActive(false);

        // Kept inactive until the end of the method: added to an active object, the tree component
        // could start before its items, templates and popups are assigned.
        var go = new GameObject("UnlockableTree");
        go.SetActive(false);
        go.transform.SetParent(root.transform, false);
        go.AddComponent<RectTransform>();
        var tree = go.AddComponent<UnlockableTree>();
        tree.unlockableItems = layout.items;
        tree.unlockLevelConditions = layout.conditions;
        tree.isUseLockCondition = layout.isUseLockCondition;
        tree.scrollRect = scroll;
        tree.treeLevelViewHolder = content.transform;
        tree.resourceVaultShower = vault;
        tree.activeGreenSprite = SpendIcons.ActiveMark;
        tree.inactiveSprite = SpendIcons.InactiveMark;
        tree.farmingResourceView = PriceEntry(templates);
        tree.unlockableTreeLevelView = LevelTemplate(templates);
        tree.unlockableItemView = ItemTemplate(templates);
        tree.line = LineTemplate(templates, "TreeLine", LineColor, 12f);
        // Made before the popups, so their dimmed backdrop covers the offer too.
        tree.lootBoxReward = RewardPieces.LootBox(root, new Vector2(1f, 1f), new Vector2(-20f, -40f));
        // Each popup gets the tree as an argument, so the component has to exist by now even
        // though it is not running yet.
        tree.unlockingItemPopup = PaymentPopup(root, tree);
        tree.unlockPopup = UnlockPopup(root, tree);
        UpgradePopup.Build(root);
        // Created last under the root, so the resource icons fly over the payment popup's card
        // instead of behind it.
        var flyLayer = UiBuild.Rect(root, "SpendIcons");
        flyLayer.Stretch();
        tree.spendResourceHolder = flyLayer.transform;
        tree.spendResourceView = FlyingIcon(templates);
        // Every field the tree was given above is set by now; assign new ones before this line.
        go.SetActive(true);
    }

    /// <summary>A compact price entry: icon and remaining amount.</summary>
    private static FarmingResourceView PriceEntry(Component parent)
    {
        // The dark, half-transparent panel is the root of the entry and carries the view, so
        // copying it brings icon and amount along.
        var line = UiBuild.Panel(parent, "PriceEntry", new Color(0f, 0f, 0f, 0.35f), 22f);
        line.rectTransform.sizeDelta = new Vector2(136f, 56f);
        line.raycastTarget = false;
        var icon = UiBuild.Image(line, "Icon", Color.white);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(44f, 44f), new Vector2(4f, 0f));
        icon.raycastTarget = false;
        // The amount takes the width right of the coin (the grid sizes the entry), shrinking for four figures ("x1500").
        var amount = ScreenKit.Label(line, "Amount", "x0", 34f, new Vector2(1f, 0.5f), new Vector2(86f, 50f), new Vector2(-4f, 0f), ScreenKit.Ink, true);
        // Replaces the placement given to the label. The left inset of 54 is the coin's offset of
        // 4, its width of 44 and a gap of 6; in a grid cell 150 wide this leaves 150 - 54 - 6 = 90
        // for the amount.
        amount.rectTransform.Stretch(54f, 6f, 3f, 3f);
        amount.alignment = TextAnchor.MiddleRight;
        amount.isAutoSize = true;
        // Shrinking stops here, so a long amount never becomes smaller than 20.
        amount.minFontSize = 20f;
        var view = line.gameObject.AddComponent<FarmingResourceView>();
        view.iconImage = icon;
        view.amountText = amount;
        return view;
    }

    /// <summary>
    /// The model of one level's card: a numbered badge, a row for its items and a cover for the
    /// locked state.
    /// </summary>
    private static UnlockableTreeLevelView LevelTemplate(Component parent)
    {
        var back = UiBuild.Panel(parent, "TreeLevel", ScreenKit.PanelColor, 48f);
        back.rectTransform.sizeDelta = new Vector2(1180f, 470f);
        back.raycastTarget = false;
        var badge = ScreenKit.Panel(back, "Badge", new Vector2(0f, 1f), new Vector2(150f, 80f), new Vector2(24f, -20f), ScreenKit.Accent, 40f);
        badge.raycastTarget = false;
        var text = ScreenKit.Label(badge, "LevelText", "Lvl1", 44f, ScreenKit.Middle, new Vector2(140f, 70f), Vector2.zero, Color.white, true);
        // Holds the level's items side by side. Its height of 400 equals an item's, and two items
        // with the gap take 330 + 90 + 330 = 750.
        var holder = UiBuild.Rect(back, "Items");
        holder.Place(ScreenKit.Middle, new Vector2(10f, 400f), new Vector2(40f, -10f));
        var row = holder.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 90f;
        // Items keep their own height instead of being stretched to the holder's.
        row.stretchAcross = false;
        // Added after the items' holder, so it draws over them. It also accepts taps, which keeps
        // them from reaching the item buttons beneath while the cover is shown.
        var locker = UiBuild.Panel(back, "Locker", new Color(0.02f, 0.03f, 0.05f, 0.72f), 48f);
        locker.rectTransform.Stretch();
        locker.raycastTarget = true;
        // Icon and text are children of the cover, so showing or hiding lockerObject takes them
        // along.
        var lockIcon = UiBuild.Image(locker, "LockIcon", Color.white);
        lockIcon.sprite = SpendIcons.Lock;
        lockIcon.rectTransform.Place(ScreenKit.Middle, new Vector2(130f, 130f), new Vector2(0f, 60f));
        lockIcon.raycastTarget = false;
        var lockText = ScreenKit.Label(locker, "LockerText", "Need Level 1", 58f, ScreenKit.Middle, new Vector2(1000f, 90f), new Vector2(0f, -60f), ScreenKit.Ink, true);
        var view = back.gameObject.AddComponent<UnlockableTreeLevelView>();
        view.levelText = text;
        view.itemHolder = holder.transform;
        view.lockerObject = locker.gameObject;
        view.lockerText = lockText;
        return view;
    }

    /// <summary>
    /// A square badge for an item's corner. It ignores taps because it is not a child of the
    /// button: a tap on a mark that caught it would be lost instead of opening the item.
    /// </summary>
    private static Image Mark(Component parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, float size = 76f)
    {
        var mark = UiBuild.Image(parent, name, Color.white);
        mark.sprite = sprite;
        mark.rectTransform.Place(anchor, new Vector2(size, size), position);
        mark.raycastTarget = false;
        return mark;
    }

    /// <summary>
    /// The model of one item's card. Children are added from back to front: lines, rim, background
    /// with its contents, then the corner marks.
    /// </summary>
    private static UnlockableItemView ItemTemplate(Component parent)
    {
        var root = UiBuild.Rect(parent, "TreeItem");
        root.sizeDelta = new Vector2(330f, 400f);
        // First child, so the connecting lines pass behind the card they belong to.
        var lines = UiBuild.Rect(root, "Lines");
        lines.Stretch();
        var border = UiBuild.Panel(root, "Border", Color.white, 44f);
        // Negative insets push the rim 8 units out on every side, 346 by 416 around a card of 330
        // by 400. The background drawn next covers all but that edge.
        border.rectTransform.Stretch(-8f, -8f, -8f, -8f);
        border.raycastTarget = false;
        var bg = UiBuild.Panel(root, "Back", ItemColor, 40f);
        bg.rectTransform.Stretch();
        // The grey picture and the coloured one after it have the same rectangle, with the colour
        // on top, so the grey shows wherever the coloured one is not drawn.
        var grey = UiBuild.Image(bg, "GreyIcon", Color.white);
        grey.rectTransform.Place(ScreenKit.Top, new Vector2(220f, 180f), new Vector2(0f, -30f));
        grey.preserveAspect = true;
        grey.raycastTarget = false;
        var icon = UiBuild.Image(bg, "Icon", Color.white);
        icon.rectTransform.Place(ScreenKit.Top, new Vector2(220f, 180f), new Vector2(0f, -30f));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var name = ScreenKit.Label(bg, "Name", "", 42f, ScreenKit.Top, new Vector2(310f, 56f), new Vector2(0f, -212f), ScreenKit.Ink, true);
        name.isAutoSize = true;
        // Lies over the lower part of the icon, which spans 30 to 210 from the top while this text
        // starts at 160.
        var progress = ScreenKit.Label(bg, "Progress", "", 36f, ScreenKit.Top, new Vector2(200f, 44f), new Vector2(0f, -160f), ScreenKit.Gold, true);
        var prices = UiBuild.Rect(bg, "Prices");
        prices.Place(ScreenKit.Bottom, new Vector2(10f, 120f), new Vector2(0f, 14f));
        var priceRow = prices.gameObject.AddComponent<GridPlacer>();
        priceRow.columns = 2;
        priceRow.cellSize = new Vector2(150f, 56f);
        priceRow.spacing = new Vector2(8f, 6f);
        // Replaces the placeholder width of 10 with two cells and the gap between them, 308. The
        // height of 120 fits two rows, 2 * 56 + 6 = 118, so up to four prices stay inside.
        prices.sizeDelta = new Vector2(2 * 150f + 8f, 120f);
        // This mark and the next two share the top right corner and are alternatives; the equipped
        // mark has the left corner, so it can appear beside any of them.
        var unlocking = Mark(root, "Unlocking", SpendIcons.InactiveMark, new Vector2(1f, 1f), new Vector2(10f, 10f));
        var upgrade = Mark(root, "Upgrade", SpendIcons.ActiveMark, new Vector2(1f, 1f), new Vector2(10f, 10f));
        var unlocked = Mark(root, "Unlocked", SpendIcons.Check, new Vector2(1f, 1f), new Vector2(10f, 10f));
        var equip = Mark(root, "Equipped", SpendIcons.Star, new Vector2(0f, 1f), new Vector2(-10f, 10f));
        // Sits on the background because that is the graphic which catches the taps; the icons,
        // rim and marks let them through.
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        var view = root.gameObject.AddComponent<UnlockableItemView>();
        view.bgImage = bg;
        view.greyIconImage = grey;
        view.iconImage = icon;
        view.unlockImage = unlocked;
        view.upgradeImage = upgrade;
        view.unlockingImage = unlocking;
        view.equipImage = equip;
        view.borderImage = border;
        view.mainButton = button;
        view.nameText = name;
        view.progressText = progress;
        view.lineHolder = lines.transform;
        view.priceHolder = prices.transform;
        view.equipColor = ScreenKit.Gold;
        return view;
    }

    /// <summary>The template of a line from one marker to another (the tree's items, the road's and a location's levels): it stretches between them, <paramref name="thickness"/> across.</summary>
    internal static ItemViewLine LineTemplate(Component parent, string name, Color color, float thickness)
    {
        var image = UiBuild.Image(parent, name, color);
        // The length of 10 is only a starting value, while the thickness is the height of the
        // unrotated rectangle.
        image.rectTransform.sizeDelta = new Vector2(10f, thickness);
        image.raycastTarget = false;
        var line = image.gameObject.AddComponent<ItemViewLine>();
        line.lineImage = image;
        // The same colour as the image starts with, kept in the component as its base.
        line.baseColor = color;
        line.rectTransform = image.rectTransform;
        return line;
    }

    private static SpendResourceView FlyingIcon(Component parent)
    {
        var image = UiBuild.Image(parent, "FlyingResource", Color.white);
        // A point anchor: a new rect stretches over its parent, and the icon flew screen-sized.
        image.rectTransform.Place(ScreenKit.Middle, new Vector2(90f, 90f));
        // The icons cross the screen on the topmost layer, so they must not catch taps meant for
        // the buttons below.
        image.raycastTarget = false;
        var view = image.gameObject.AddComponent<SpendResourceView>();
        view.resourceImage = image;
        return view;
    }

    /// <summary>
    /// The card for paying for an item. SPEND calls StartSpendResource, UNLOCK calls BuyItem, and
    /// an offer for a missing resource sits above them.
    /// </summary>
    private static UnlockingItemPopup PaymentPopup(RectTransform root, UnlockableTree tree)
    {
        var canvas = UiBuild.Rect(root, "UnlockingItemPopup");
        canvas.Stretch();
        // Made before the card so it lies behind it, dimming the tree and blocking taps on it.
        UiBuild.BlockingOverlay(canvas, "Dim", 0.6f).rectTransform.Stretch();
        var card = ScreenKit.Panel(canvas, "Card", ScreenKit.Middle, new Vector2(1080f, 1320f), Vector2.zero, ScreenKit.CardColor, 64f);
        var name = ScreenKit.Label(card, "ItemName", "", 80f, ScreenKit.Top, new Vector2(960f, 110f), new Vector2(0f, -40f), ScreenKit.Gold, true);
        // As on the item's card, the grey picture lies exactly under the coloured one.
        var grey = UiBuild.Image(card, "ItemGrey", Color.white);
        grey.rectTransform.Place(ScreenKit.Top, new Vector2(380f, 320f), new Vector2(0f, -170f));
        grey.preserveAspect = true;
        grey.raycastTarget = false;
        var icon = UiBuild.Image(card, "ItemIcon", Color.white);
        icon.rectTransform.Place(ScreenKit.Top, new Vector2(380f, 320f), new Vector2(0f, -170f));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var progress = ScreenKit.Label(card, "Progress", "0%", 64f, ScreenKit.Top, new Vector2(400f, 90f), new Vector2(0f, -500f), ScreenKit.Ink, true);
        var prices = UiBuild.Rect(card, "Prices");
        prices.Place(ScreenKit.Top, new Vector2(10f, 120f), new Vector2(0f, -610f));
        var row = prices.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 150f;
        row.stretchAcross = false;
        row.paddingLeft = 70f;
        // Has to exist before the buttons, which take its methods as their click handlers; its own
        // fields are filled in further down.
        var popup = canvas.gameObject.AddComponent<UnlockingItemPopup>();
        // The two main buttons are 460 wide and centred 250 to either side of the middle, so they
        // cover 20 to 480 on each side with a gap of 40 between them.
        var spend = ScreenKit.BigButton(card, "SpendButton", "SPEND", ScreenKit.Warm, ScreenKit.Bottom, new Vector2(460f, 190f), new Vector2(-250f, 230f), popup.StartSpendResource, 66f);
        // The word in the upper part, the hint in the lower at a size a narrow window still reads.
        spend.transform.Find("Label")!.GetComponent<RectTransform>()!.Stretch(12f, 12f, 12f, 70f);
        ScreenKit.Label(spend, "Hint", "pay what you have", 38f, ScreenKit.Bottom, new Vector2(450f, 60f), new Vector2(0f, 16f), new Color(0.32f, 0.16f, 0.02f), true);
        var buy = ScreenKit.BigButton(card, "BuyButton", "UNLOCK", ScreenKit.Accent, ScreenKit.Bottom, new Vector2(460f, 190f), new Vector2(250f, 230f), popup.BuyItem, 70f);
        var buyMark = UiBuild.Image(buy, "Mark", Color.white);
        buyMark.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(20f, 0f));
        buyMark.raycastTarget = false;
        // The word starts past the mark, so the two never sit on each other.
        buy.transform.Find("Label")!.GetComponent<RectTransform>()!.Stretch(110f, 24f, 8f, 8f);
        popup.buyMark = buyMark;
        var close = ScreenKit.BigButton(card, "CloseButton", "CLOSE", ScreenKit.Danger, ScreenKit.Bottom, new Vector2(420f, 130f), new Vector2(0f, 50f), popup.Close, 60f);
        // Escape closes the card first, as CLOSE does, instead of leaving the tree behind it.
        canvas.gameObject.AddComponent<BackClosable>().onBack = () => close.onClick.Invoke();
        // The offer stands 420 above the card's bottom, exactly where the main buttons end: 230 +
        // 190.
        popup.singleResReward = ResourceOffer(card);
        popup.itemNameText = name;
        popup.itemImage = icon;
        popup.itemGreyImage = grey;
        popup.buyButton = buy;
        popup.progressText = progress;
        popup.priceHolder = prices.transform;
        _ = tree;
        return popup;
    }

    /// <summary>The offer of the one resource an item lacks, for a rewarded advertisement.</summary>
    private static SingleResReward ResourceOffer(Component card)
    {
        var offerObject = UiBuild.Rect(card, "SingleResReward");
        offerObject.Place(ScreenKit.Bottom, new Vector2(900f, 110f), new Vector2(0f, 420f));
        // The component goes on the outer rectangle, while its popup field points to the button
        // inside. Hiding the button therefore leaves the component's own object active, so it can
        // show the offer again.
        var offer = offerObject.gameObject.AddComponent<SingleResReward>();
        var button = ScreenKit.BigButton(offerObject, "OfferButton", "", new Color(0.55f, 0.3f, 0.85f), ScreenKit.Middle, new Vector2(560f, 110f), Vector2.zero, offer.ShowAds, 50f);
        var icon = UiBuild.Image(button, "Icon", Color.white);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(30f, 0f));
        icon.raycastTarget = false;
        var amount = ScreenKit.Label(button, "Amount", "+0", 50f, ScreenKit.Middle, new Vector2(240f, 90f), new Vector2(-20f, 0f), Color.white, true);
        ScreenKit.Label(button, "Ad", "AD", 44f, new Vector2(1f, 0.5f), new Vector2(100f, 80f), new Vector2(-20f, 0f), ScreenKit.Gold, true);
        offer.popup = button.gameObject;
        offer.resImage = icon;
        offer.amountText = amount;
        // Starts hidden, so the card opens without an offer until one is shown.
        button.gameObject.SetActive(false);
        return offer;
    }

    /// <summary>
    /// The announcement after an unlock, with the item's name and picture and one button to dismiss
    /// it.
    /// </summary>
    private static UnlockItemPopup UnlockPopup(RectTransform root, UnlockableTree tree)
    {
        var canvas = UiBuild.Rect(root, "UnlockItemPopup");
        canvas.Stretch();
        UiBuild.BlockingOverlay(canvas, "Dim", 0.6f).rectTransform.Stretch();
        var card = ScreenKit.Panel(canvas, "Card", ScreenKit.Middle, new Vector2(900f, 900f), Vector2.zero, ScreenKit.CardColor, 64f);
        ScreenKit.Label(card, "Title", "UNLOCKED!", 96f, ScreenKit.Top, new Vector2(860f, 130f), new Vector2(0f, -40f), ScreenKit.Gold, true);
        var icon = UiBuild.Image(card, "Icon", Color.white);
        icon.rectTransform.Place(ScreenKit.Middle, new Vector2(400f, 330f), new Vector2(0f, 50f));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var name = ScreenKit.Label(card, "Name", "", 72f, ScreenKit.Middle, new Vector2(860f, 100f), new Vector2(0f, -190f), ScreenKit.Ink, true);
        // Closing goes through the tree and not through the popup component, so the tree takes
        // part whenever the announcement is dismissed.
        var ok = ScreenKit.BigButton(card, "OkButton", "GREAT", ScreenKit.Accent, ScreenKit.Bottom, new Vector2(500f, 160f), new Vector2(0f, 50f), () => tree.HideUnlockPopup(), 70f);
        // The back action presses the button itself, so both ways of closing run the same handler.
        canvas.gameObject.AddComponent<BackClosable>().onBack = () => ok.onClick.Invoke();
        // Can be added last here, since neither the button nor the back action calls into it.
        var popup = canvas.gameObject.AddComponent<UnlockItemPopup>();
        popup.itemNameText = name;
        popup.itemImage = icon;
        return popup;
    }
}
