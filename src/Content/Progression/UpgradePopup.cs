/*
 * Builds the widget tree of the weapon upgrade popup in code and wires it to a WeaponUpgrades
 * component, which goes back to the caller. Build lays the card out from back to front, creates
 * the component on an inactive object, hands it the labels, holders and buttons, and only then
 * activates it. Bar and Row each make one pattern, a parameter bar and a buy row, which sit under
 * an inactive parent and are given to the component together with the two holders.
 */
namespace IronRails.Content;

/// <summary>The weapon upgrade popup: the weapon, its four parameter bars, a buy row per parameter, equip and close.</summary>
public static class UpgradePopup
{
    public static WeaponUpgrades Build(RectTransform root)
    {
        var canvas = UiBuild.Rect(root, "WeaponUpgradePopup");
        canvas.Stretch();
        // Later siblings draw over earlier ones, so the dim goes in before the card. It also
        // catches presses meant for the screen behind.
        UiBuild.BlockingOverlay(canvas, "Dim", 0.65f).rectTransform.Stretch();
        var card = ScreenKit.Panel(canvas, "Card", ScreenKit.Middle, new Vector2(1140f, 2000f), new Vector2(0f, 40f), ScreenKit.CardColor, 64f);
        var name = ScreenKit.Label(card, "WeaponName", "", 84f, ScreenKit.Top, new Vector2(1000f, 110f), new Vector2(0f, -40f), ScreenKit.Gold, true);
        var icon = UiBuild.Image(card, "WeaponIcon", Color.white);
        icon.rectTransform.Place(ScreenKit.Top, new Vector2(400f, 300f), new Vector2(0f, -160f));
        icon.preserveAspect = true;
        icon.raycastTarget = false;

        var bars = UiBuild.Rect(card, "Bars");
        bars.anchorMin = new Vector2(0f, 1f);
        bars.anchorMax = new Vector2(1f, 1f);
        bars.pivot = new Vector2(0.5f, 1f);
        // With the anchors at both sides of the card, x is added to the card's width: 1140 - 120
        // leaves 1020. Four bars of 110 with three gaps of 10 need 470 of the 480 height.
        bars.sizeDelta = new Vector2(-120f, 480f);
        bars.anchoredPosition = new Vector2(0f, -480f);
        var barLayout = bars.gameObject.AddComponent<VerticalLayoutGroup>();
        barLayout.spacing = 10f;
        barLayout.fitContent = false;

        var rows = UiBuild.Rect(card, "BuyRows");
        rows.anchorMin = new Vector2(0f, 1f);
        rows.anchorMax = new Vector2(1f, 1f);
        rows.pivot = new Vector2(0.5f, 1f);
        rows.sizeDelta = new Vector2(-80f, 700f);
        // The bars end at 480 + 480 = 960 below the card's top, so starting at 990 leaves a gap of
        // 30. Four rows of 150 with three gaps of 18 take 654 of the 700 height.
        rows.anchoredPosition = new Vector2(0f, -990f);
        var rowLayout = rows.gameObject.AddComponent<VerticalLayoutGroup>();
        rowLayout.spacing = 18f;
        rowLayout.fitContent = false;

        var templates = UiBuild.Rect(card, "Templates");
        // Only the parent is off. The templates keep their own active flag, so a copy placed under
        // an active holder shows without being switched on.
        templates.gameObject.SetActive(false);

        var go = new GameObject("WeaponUpgrades");
        // Inactive before the component is added, so its enable callbacks wait until the fields
        // below are filled in.
        go.SetActive(false);
        // Placed beside the canvas, not inside it, so switching the canvas object off does not
        // switch off the component that controls it.
        go.transform.SetParent(root.transform, false);
        var popup = go.AddComponent<WeaponUpgrades>();
        // The buttons come after the component because they take its methods as their callbacks.
        // Centres at -260 and 260 with a width of 460 leave a gap of 60 between them.
        var equip = ScreenKit.BigButton(card, "EquipButton", "EQUIP", new Color(0.3f, 0.55f, 0.9f), ScreenKit.Bottom, new Vector2(460f, 160f), new Vector2(-260f, 50f), popup.EquipWeapon, 64f);
        var close = ScreenKit.BigButton(card, "CloseButton", "CLOSE", ScreenKit.Danger, ScreenKit.Bottom, new Vector2(460f, 160f), new Vector2(260f, 50f), popup.HidePopup, 64f);
        // Escape presses CLOSE (so a guide waiting on it moves on too) rather than leaving the tree with the popup up.
        canvas.gameObject.AddComponent<BackClosable>().onBack = () => close.onClick.Invoke();
        popup.upgradePopup = canvas.gameObject;
        popup.weaponNameText = name;
        popup.weaponImage = icon;
        popup.parameterViewHolder = bars.transform;
        popup.buyUpgradeViewHolder = rows.transform;
        // Handed over as an object, not a Button, so the whole button can be shown or hidden.
        popup.equipButton = equip.gameObject;
        popup.parameterView = Bar(templates);
        popup.buyUpgradeView = Row(templates);
        // Must stay after the last assignment: from here on the component's callbacks can run and
        // read those fields.
        go.SetActive(true);
        return popup;
    }

    private static WeaponParameterView Bar(Component parent)
    {
        var rt = UiBuild.Rect(parent, "ParameterBar");
        rt.sizeDelta = new Vector2(0f, 110f);
        var name = UiBuild.Text(rt, "Name", "", 46f, Color.white, TextAnchor.MiddleLeft);
        name.rectTransform.Place(new Vector2(0f, 1f), new Vector2(400f, 54f), Vector2.zero);
        var track = UiBuild.Panel(rt, "Track", new Color(0f, 0f, 0f, 0.4f), 18f);
        // Stretched along the bottom of the bar. An offset of 4 and a height of 44 use the lowest
        // 48 of 110 units, leaving 62 for the name, which is 54 high.
        track.rectTransform.anchorMin = new Vector2(0f, 0f);
        track.rectTransform.anchorMax = new Vector2(1f, 0f);
        track.rectTransform.pivot = new Vector2(0.5f, 0f);
        track.rectTransform.sizeDelta = new Vector2(0f, 44f);
        track.rectTransform.anchoredPosition = new Vector2(0f, 4f);
        var fast = UiBuild.Panel(track, "Fast Fill", new Color(0.5f, 1f, 0.5f, 0.55f), 18f);
        fast.type = ImageType.Filled;
        fast.fillMethod = FillMethod.Horizontal;
        // Made after the fast fill, so it covers it. The translucent green shows only where the
        // fast fill reaches further than the gold one.
        var slow = UiBuild.Panel(track, "Slow Fill", ScreenKit.Gold, 18f);
        slow.type = ImageType.Filled;
        slow.fillMethod = FillMethod.Horizontal;
        var view = rt.gameObject.AddComponent<WeaponParameterView>();
        view.parameterNameText = name;
        view.fastFillImage = fast;
        view.slowFillImage = slow;
        return view;
    }

    private static WeaponBuyUpgradeView Row(Component parent)
    {
        var back = UiBuild.Panel(parent, "BuyRow", ScreenKit.PanelLight, 36f);
        back.rectTransform.sizeDelta = new Vector2(0f, 150f);
        var button = back.gameObject.AddComponent<Button>();
        // The row's own background is the button's graphic, so the full width of the row can be
        // pressed and tinted.
        button.targetGraphic = back;
        var name = ScreenKit.Label(back, "Name", "", 52f, new Vector2(0f, 0.5f), new Vector2(360f, 80f), new Vector2(30f, 18f), ScreenKit.Ink, true);
        name.alignment = TextAnchor.MiddleLeft;
        var level = ScreenKit.Label(back, "Level", "Level 0", 38f, new Vector2(0f, 0.5f), new Vector2(360f, 56f), new Vector2(30f, -40f), ScreenKit.Muted);
        level.alignment = TextAnchor.MiddleLeft;
        var pricePill = ScreenKit.Panel(back, "PricePill", new Vector2(1f, 0.5f), new Vector2(380f, 110f), new Vector2(-24f, 0f), new Color(0f, 0f, 0f, 0.35f), 55f);
        // The pill and its pictures ignore presses, which then land on the row behind them.
        pricePill.raycastTarget = false;
        var mark = UiBuild.Image(pricePill, "Mark", Color.white);
        mark.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(86f, 86f), new Vector2(12f, 0f));
        mark.raycastTarget = false;
        var coin = UiBuild.Image(pricePill, "Coin", Color.white);
        // A fixed picture that the view is not given; only the mark beside it is passed on as
        // priceImage. Icon paints on demand, so Install need not have run first.
        coin.sprite = ResourceIcons.Icon(FARMING_RESOURCE.MONEY);
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(108f, 0f));
        coin.raycastTarget = false;
        var price = ScreenKit.Label(pricePill, "Price", "0", 54f, new Vector2(1f, 0.5f), new Vector2(190f, 90f), new Vector2(-20f, 0f), Color.white, true);
        price.alignment = TextAnchor.MiddleRight;
        var lockObject = UiBuild.Panel(back, "Lock", new Color(0.02f, 0.03f, 0.05f, 0.75f), 36f);
        lockObject.rectTransform.Stretch();
        // The cover dims the row but takes no presses, so they still reach the row's button.
        lockObject.raycastTarget = false;
        var lockIcon = UiBuild.Image(lockObject, "LockIcon", Color.white);
        lockIcon.sprite = SpendIcons.Lock;
        lockIcon.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(90f, 90f), new Vector2(-30f, 0f));
        lockIcon.raycastTarget = false;
        // A child of the row, made after the cover, so the text draws over the dimming and is not
        // hidden along with lockObject. Its offset of 140 clears the lock icon, which takes 30 +
        // 90 = 120 from the right edge.
        var condition = ScreenKit.Label(back, "Condition", "", 44f, new Vector2(1f, 0.5f), new Vector2(560f, 80f), new Vector2(-140f, 0f), ScreenKit.Warm, true);
        condition.alignment = TextAnchor.MiddleRight;
        var view = back.gameObject.AddComponent<WeaponBuyUpgradeView>();
        view.upgradeNameText = name;
        view.levelText = level;
        view.priceText = price;
        view.priceImage = mark;
        view.lockObject = lockObject.gameObject;
        view.conditionText = condition;
        return view;
    }
}
