namespace IronRails.Content;

/// <summary>
/// The rewards paid for advertisements outside a level's result: the loot box offer (one call
/// puts it on a screen) and the spin wheel over the win screen.
/// </summary>
public static class RewardPieces
{
    public static readonly Color AdPurple = new(0.55f, 0.3f, 0.85f);
    public static readonly Color BoxBrown = new(0.62f, 0.4f, 0.2f);

    /// <summary>
    /// The loot box offer at the given place of a screen (the top middle of its 250-wide card); the screen's owner asks it for
    /// <see cref="LootBoxReward.CheckAvailable"/> when the screen opens. The meta scene's reward
    /// popup pays it (one is added to the scene if it has none).
    /// </summary>
    public static LootBoxReward LootBox(RectTransform parent, Vector2 anchor, Vector2 position, bool isCampUpdate = false)
    {
        var host = UiBuild.Rect(parent, "LootBox");
        host.Place(anchor, new Vector2(250f, 230f), position);
        var button = ScreenKit.BigButton(host, "LootBoxButton", "", BoxBrown, ScreenKit.Top, new Vector2(250f, 230f), Vector2.zero, static () => { }, 52f);
        var box = UiBuild.Panel(button, "Box", new Color(0.85f, 0.58f, 0.25f), 18f);
        box.rectTransform.Place(ScreenKit.Top, new Vector2(140f, 90f), new Vector2(0f, -62f));
        box.raycastTarget = false;
        var lid = UiBuild.Panel(box, "Lid", new Color(0.95f, 0.7f, 0.3f), 14f);
        lid.rectTransform.Place(ScreenKit.Top, new Vector2(160f, 40f), new Vector2(0f, 18f));
        lid.raycastTarget = false;
        var band = UiBuild.Image(box, "Band", ScreenKit.Gold);
        band.rectTransform.Place(ScreenKit.Middle, new Vector2(28f, 90f), Vector2.zero);
        band.raycastTarget = false;
        // The advertisement's sign takes the box's place (the two never show together): in the
        // card's corner it stood over the rounded edge and the card looked cut off.
        var video = UiBuild.Panel(button, "AdSign", new Color(1f, 1f, 1f, 0.95f), 24f);
        video.rectTransform.Place(ScreenKit.Top, new Vector2(120f, 90f), new Vector2(0f, -40f));
        video.raycastTarget = false;
        var play = UiBuild.Image(video, "Play", AdPurple, ImageShape.Triangle);
        play.shapeAngle = -90f;
        play.rectTransform.Place(ScreenKit.Middle, new Vector2(56f, 56f));
        play.raycastTarget = false;
        var hand = UiBuild.Image(button, "Hand", ScreenKit.Gold, ImageShape.Triangle);
        hand.rectTransform.Place(new Vector2(0f, 1f), new Vector2(60f, 60f), new Vector2(10f, -10f));
        hand.shapeAngle = 45f;
        hand.raycastTarget = false;
        var label = ScreenKit.Label(button, "GetText", "GET", 48f, ScreenKit.Bottom, new Vector2(230f, 64f), new Vector2(0f, 14f), ScreenKit.Ink, true);
        label.isAutoSize = true;
        button.gameObject.AddComponent<Pulse>().amount = 0.04f;

        var offer = host.gameObject.AddComponent<LootBoxReward>();
        offer.popup = button.gameObject;
        offer.getText = label;
        offer.videoImage = video;
        offer.boxImage = box;
        offer.handImage = hand;
        offer.isCampUpdate = isCampUpdate;
        button.onClick.AddListener(offer.ShowAds);
        button.gameObject.SetActive(false);

        var ui = parent.GetComponentInParent<MainUI>(true);
        if (ui != null && ui!.GetComponentInChildren<RewardPopup>(true) == null)
        {
            var popup = ResourceWidgets.RewardPopup(ui);
            var canvas = popup.gameObject.AddComponent<Canvas>();
            canvas.overrideSorting = true;
            canvas.sortingOrder = 400;
        }
        return offer;
    }

    /// <summary>
    /// The wheel on the win card, in a strip of its own: the arrow swings over x2 to x5, STOP asks
    /// for an advertisement and the strip gives way to the bonus it paid.
    /// </summary>
    public static SpinWheel Wheel(Image card, Vector2 position)
    {
        var host = new GameObject("SpinWheel");
        host.SetActive(false);
        // The arrow keeps swinging while another offer has the card out of sight.
        var ui = card.GetComponentInParent<MainUI>(true);
        host.transform.SetParent(ui != null ? ui!.transform : card.transform, false);
        host.AddComponent<RectTransform>();
        var wheel = host.AddComponent<SpinWheel>();

        var strip = ScreenKit.Panel(card, "SpinWheelStrip", ScreenKit.Top, new Vector2(940f, 470f), position, ScreenKit.PanelLight, 48f);
        strip.outlineWidth = 6f;
        strip.outlineColor = ScreenKit.Gold;
        var title = ScreenKit.Label(strip, "Title", "SPIN FOR A BONUS", 52f, ScreenKit.Middle, new Vector2(880f, 80f), new Vector2(0f, 180f), ScreenKit.Gold, true);
        title.isAutoSize = true;

        var hub = new Vector2(-220f, -150f);
        var colors = new[] { new Color(0.3f, 0.55f, 0.9f), ScreenKit.Accent, ScreenKit.Warm, ScreenKit.Danger };
        // Segments x2, x3, x4 across the arc, x5 at its far end.
        for (var i = 0; i <= wheel.stepCount; i++)
        {
            var t = i < wheel.stepCount ? (i + 0.5f) / wheel.stepCount : 1f;
            var angle = (wheel.startAngle + (wheel.endAngle - wheel.startAngle) * t) * Mathf.Deg2Rad;
            var at = hub + new Vector2(-Mathf.Sin(angle), Mathf.Cos(angle)) * 180f;
            var pill = ScreenKit.Panel(strip, "Segment" + i, ScreenKit.Middle, new Vector2(110f, 72f), at, colors[Mathf.Min(i, colors.Length - 1)], 36f);
            pill.raycastTarget = false;
            ScreenKit.Label(pill, "Text", "x" + (i + 2), 44f, ScreenKit.Middle, new Vector2(104f, 66f), Vector2.zero, ScreenKit.Ink, true);
        }
        var pivot = UiBuild.Rect(strip, "ArrowPivot");
        pivot.Place(ScreenKit.Middle, new Vector2(10f, 10f), hub);
        var arrow = UiBuild.Image(pivot, "Arrow", ScreenKit.Ink, ImageShape.Triangle);
        arrow.rectTransform.Place(ScreenKit.Middle, new Vector2(44f, 150f), new Vector2(0f, 75f));
        arrow.raycastTarget = false;
        var cap = UiBuild.Image(strip, "Hub", ScreenKit.Gold, ImageShape.Circle);
        cap.rectTransform.Place(ScreenKit.Middle, new Vector2(56f, 56f), hub);
        cap.raycastTarget = false;

        var multiply = ScreenKit.Label(strip, "Multiplier", "x2", 100f, ScreenKit.Middle, new Vector2(400f, 130f), new Vector2(220f, 80f), ScreenKit.Ink, true);
        var prize = ScreenKit.Label(strip, "Prize", "+0$", 60f, ScreenKit.Middle, new Vector2(400f, 80f), new Vector2(220f, -30f), ScreenKit.Gold, true);
        prize.isAutoSize = true;
        var stop = ScreenKit.BigButton(strip, "SpinStopButton", "STOP", AdPurple, ScreenKit.Middle, new Vector2(380f, 140f), new Vector2(220f, -150f), wheel.ActiveWheelButton, 72f);
        stop.gameObject.AddComponent<Pulse>().amount = 0.04f;

        var bonus = ScreenKit.Label(card, "WheelBonus", "", 84f, ScreenKit.Top, new Vector2(900f, 130f), position - new Vector2(0f, 170f), ScreenKit.Gold, true);
        bonus.isAutoSize = true;
        bonus.gameObject.SetActive(false);

        wheel.spinWheelRoot = strip.gameObject;
        wheel.spinArrow = pivot.transform;
        wheel.multiplyText = multiply;
        wheel.prizeMoneyText = prize;
        wheel.rewardMoneyText = bonus;
        strip.gameObject.SetActive(false);
        host.SetActive(true);
        return wheel;
    }

    /// <summary>The rating prompt on the way out of a level: RATE runs the review flow, LATER goes on.</summary>
    public static RateGame RatePopup(MainUI ui)
    {
        var host = new GameObject("RateGame");
        host.SetActive(false);
        host.transform.SetParent(ui.transform, false);
        host.AddComponent<RectTransform>();
        var rate = host.AddComponent<RateGame>();
        var root = UiBuild.Rect(ui, "RatePopup");
        root.Stretch();
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = 420;
        UiBuild.BlockingOverlay(root, "Dim", 0.6f).rectTransform.Stretch();
        var card = ScreenKit.Panel(root, "RateCard", ScreenKit.Middle, new Vector2(1000f, 980f), new Vector2(0f, 40f), ScreenKit.PanelColor, 72f);
        card.outlineWidth = 8f;
        card.outlineColor = ScreenKit.Gold;
        ScreenKit.Label(card, "Title", "ENJOYING IRONRAILS?", 84f, ScreenKit.Top, new Vector2(940f, 130f), new Vector2(0f, -60f), ScreenKit.Gold, true);
        ScreenKit.Label(card, "Note", "A rating helps the tanks roll on", 52f, ScreenKit.Top, new Vector2(920f, 80f), new Vector2(0f, -200f), ScreenKit.Muted);
        for (var i = 0; i < 5; i++)
        {
            var star = UiBuild.Image(card, "Star" + i, ScreenKit.Gold, ImageShape.Triangle);
            star.rectTransform.Place(ScreenKit.Middle, new Vector2(130f, 120f), new Vector2((i - 2) * 160f, 60f));
            star.raycastTarget = false;
        }
        ScreenKit.BigButton(card, "RateButton", "RATE", ScreenKit.Accent, ScreenKit.Bottom, new Vector2(440f, 190f), new Vector2(-235f, 70f), rate.StartRateGame, 84f);
        ScreenKit.BigButton(card, "RateLaterButton", "LATER", ScreenKit.PanelLight, ScreenKit.Bottom, new Vector2(400f, 190f), new Vector2(235f, 70f), rate.HidePopup, 76f);
        root.gameObject.SetActive(false);
        rate.ratePopup = root.gameObject;
        var loading = ui.transform.Find(UITYPE.LOADING.ToString());
        rate.hideObject = loading?.gameObject;
        host.SetActive(true);
        return rate;
    }
}
