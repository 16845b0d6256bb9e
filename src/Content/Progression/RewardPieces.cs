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
    /// The loot box offer at the given place of a screen; the screen's owner asks it for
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
        var video = UiBuild.Panel(button, "AdSign", new Color(1f, 1f, 1f, 0.95f), 16f);
        video.rectTransform.Place(new Vector2(1f, 1f), new Vector2(64f, 50f), new Vector2(-10f, -10f));
        video.raycastTarget = false;
        var play = UiBuild.Image(video, "Play", AdPurple, ImageShape.Triangle);
        play.shapeAngle = -90f;
        play.rectTransform.Place(ScreenKit.Middle, new Vector2(34f, 34f));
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

        var ui = parent.GetComponentInParent<MainUI>();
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
    /// The wheel over the win screen: the arrow swings over x2 to x5; STOP asks for an
    /// advertisement and the result card says the bonus afterwards. The card and the way on
    /// wait while the wheel is up; a skin offer shown at the same time goes first.
    /// </summary>
    public static SpinWheel Wheel(MainUI ui, GameObject winCard, GameObject continueButton, Text bonusText)
    {
        var host = new GameObject("SpinWheel");
        host.SetActive(false);
        host.transform.SetParent(ui.transform, false);
        host.AddComponent<RectTransform>();
        var wheel = host.AddComponent<SpinWheel>();

        var root = UiBuild.Rect(ui, "SpinWheelPopup");
        root.Stretch();
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = 300;
        var card = ScreenKit.Panel(root, "WheelCard", ScreenKit.Middle, new Vector2(1040f, 1300f), new Vector2(0f, 40f), ScreenKit.PanelColor, 72f);
        card.outlineWidth = 8f;
        card.outlineColor = ScreenKit.Gold;
        ScreenKit.Label(card, "Title", "SPIN FOR A BONUS", 92f, ScreenKit.Top, new Vector2(960f, 130f), new Vector2(0f, -50f), ScreenKit.Gold, true);
        ScreenKit.Label(card, "Note", "Stop the arrow on a big multiplier", 50f, ScreenKit.Top, new Vector2(960f, 80f), new Vector2(0f, -180f), ScreenKit.Muted);

        var dial = UiBuild.Rect(card, "Dial");
        dial.Place(ScreenKit.Top, new Vector2(900f, 500f), new Vector2(0f, -280f));
        var hub = new Vector2(0f, -200f);
        // Segments x2, x3, x4 across the arc, x5 at its far end.
        var colors = new[] { new Color(0.3f, 0.55f, 0.9f), ScreenKit.Accent, ScreenKit.Warm, ScreenKit.Danger };
        for (var i = 0; i <= wheel.stepCount; i++)
        {
            var t = i < wheel.stepCount ? (i + 0.5f) / wheel.stepCount : 1f;
            var angle = (wheel.startAngle + (wheel.endAngle - wheel.startAngle) * t) * Mathf.Deg2Rad;
            var at = new Vector2(-Mathf.Sin(angle), Mathf.Cos(angle)) * 330f;
            var pill = ScreenKit.Panel(dial, "Segment" + i, ScreenKit.Middle, new Vector2(150f, 100f), hub + at + new Vector2(0f, 0f), colors[Mathf.Min(i, colors.Length - 1)], 50f);
            pill.raycastTarget = false;
            ScreenKit.Label(pill, "Text", "x" + (i + 2), 60f, ScreenKit.Middle, new Vector2(140f, 90f), Vector2.zero, ScreenKit.Ink, true);
        }
        var pivot = UiBuild.Rect(dial, "ArrowPivot");
        pivot.Place(ScreenKit.Middle, new Vector2(10f, 10f), hub);
        var arrow = UiBuild.Image(pivot, "Arrow", ScreenKit.Ink, ImageShape.Triangle);
        arrow.rectTransform.Place(ScreenKit.Middle, new Vector2(70f, 240f), new Vector2(0f, 130f));
        arrow.raycastTarget = false;
        var cap = UiBuild.Image(dial, "Hub", ScreenKit.Gold, ImageShape.Circle);
        cap.rectTransform.Place(ScreenKit.Middle, new Vector2(80f, 80f), hub);
        cap.raycastTarget = false;

        var multiply = ScreenKit.Label(card, "Multiplier", "x2", 120f, ScreenKit.Top, new Vector2(600f, 150f), new Vector2(0f, -800f), ScreenKit.Ink, true);
        var prize = ScreenKit.Label(card, "Prize", "+0$", 80f, ScreenKit.Top, new Vector2(900f, 110f), new Vector2(0f, -950f), ScreenKit.Gold, true);
        var stop = ScreenKit.BigButton(card, "SpinStopButton", "STOP", AdPurple, ScreenKit.Bottom, new Vector2(620f, 180f), new Vector2(-150f, 60f), wheel.ActiveWheelButton, 84f);
        stop.gameObject.AddComponent<Pulse>().amount = 0.04f;
        ScreenKit.BigButton(card, "SpinSkipButton", "SKIP", ScreenKit.PanelLight, ScreenKit.Bottom, new Vector2(260f, 140f), new Vector2(340f, 80f), wheel.Skip, 56f);

        wheel.spinWheelRoot = root.gameObject;
        wheel.spinArrow = pivot.transform;
        wheel.multiplyText = multiply;
        wheel.prizeMoneyText = prize;
        wheel.rewardMoneyText = bonusText;
        wheel.shopButton = continueButton;
        var waiting = host.AddComponent<WheelStage>();
        waiting.wheelRoot = root.gameObject;
        waiting.wheelCard = card.gameObject;
        waiting.resultCard = winCard;
        root.gameObject.SetActive(false);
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

/// <summary>
/// Keeps the stage clear for the wheel: the result card stays out while it is up, and the
/// wheel itself waits while another offer (the skin offer) has the screen.
/// </summary>
public sealed class WheelStage : Component
{
    public GameObject? wheelRoot;
    public GameObject? wheelCard;
    public GameObject? resultCard;

    /// <summary>An offer that goes before the wheel while it is up.</summary>
    public GameObject? offerFirst;

    private bool wasUp;

    protected override void LateUpdate()
    {
        var isUp = wheelRoot != null && wheelRoot!.activeSelf;
        if (isUp)
        {
            var isOfferUp = offerFirst != null && offerFirst!.activeSelf;
            if (wheelCard != null)
            {
                wheelCard!.SetActive(!isOfferUp);
            }
            if (!isOfferUp && resultCard != null)
            {
                resultCard!.SetActive(false);
            }
        }
        else if (wasUp && resultCard != null && (offerFirst == null || !offerFirst!.activeSelf))
        {
            resultCard!.SetActive(true);
        }
        wasUp = isUp;
    }
}
