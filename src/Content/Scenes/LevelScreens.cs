/*
 * Builds the start, play, win and lose screens of a level and connects their widgets to the
 * components that run them. LevelScene hands the Build methods to the screen machine; each creates
 * its panels and then fills the fields of components such as LevelProgressBar, PauseMenu or
 * LevelReward. The two result screens share one LevelReward below the MainUI object.
 * SettingsButton looks up the pause card by name, so BuildPlay has to run before it. Several
 * object names double as lookup keys here and in LevelScene.
 */
namespace IronRails.Content;

/// <summary>The level scene's screens.</summary>
public static class LevelScreens
{
    /// <summary>
    /// Marks what is paid for by watching an advertisement: the double reward and revive buttons
    /// and the sign on their badge.
    /// </summary>
    private static readonly Color AdPurple = new(0.55f, 0.3f, 0.85f);

    /// <summary>Behind words that float over the scene.</summary>
    public static readonly Color CaptionPlate = new(0.05f, 0.07f, 0.12f, 0.8f);

    /// <summary>
    /// Shared by the start and play screens, so level counter and money stand in the same place
    /// when one gives way to the other.
    /// </summary>
    private static void TopBar(RectTransform root)
    {
        var level = ScreenKit.Panel(root, "LevelCounter", new Vector2(0f, 1f), new Vector2(460f, 130f), new Vector2(48f, -120f), ScreenKit.PanelColor, 65f);
        level.raycastTarget = false;
        var text = ScreenKit.Label(level, "Value", "", 68f, ScreenKit.Middle, new Vector2(420f, 110f), Vector2.zero, ScreenKit.Ink, true);
        level.gameObject.AddComponent<LevelViewer>().levelText = text;
        ResourceWidgets.MoneyCounter(root, "MoneyCounter", new Vector2(1f, 1f), new Vector2(-48f, -120f));
    }

    public static void BuildStart(RectTransform root)
    {
        // Comes before TopBar and before the result cards, which ask ResourceIcons for the money
        // icon while they are being built.
        ResourceIcons.Install();
        TopBar(root);
        var card = ScreenKit.Panel(root, "IntroCard", ScreenKit.Top, new Vector2(1000f, 360f), new Vector2(0f, -330f), ScreenKit.PanelColor, 64f);
        // The label is given a function and not a number, so it can follow the level counter after
        // the screen has been built.
        ScreenKit.LiveLabel(card, "Title", static () => GamePlay.level, ScreenKit.LevelText, 130f, ScreenKit.Top, new Vector2(920f, 170f), new Vector2(0f, -30f), ScreenKit.Ink, true);
        ScreenKit.Label(card, "Goal", "Ride the rails. Clear every stop.", 58f, ScreenKit.Bottom, new Vector2(920f, 110f), new Vector2(0f, 50f), ScreenKit.Muted);

        var tap = ScreenKit.Panel(root, "TapToStart", ScreenKit.Bottom, new Vector2(860f, 200f), new Vector2(0f, 420f), ScreenKit.Accent, 100f);
        // The panel looks like a button but has no handler, so it lets the touch pass through to
        // whatever listens for it.
        tap.raycastTarget = false;
        tap.outlineWidth = 6f;
        tap.outlineColor = new Color(0.16f, 0.45f, 0.2f);
        ScreenKit.Label(tap, "Label", "TAP TO START", 100f, ScreenKit.Middle, new Vector2(820f, 180f), Vector2.zero, ScreenKit.Ink, true);
        tap.gameObject.AddComponent<Pulse>();
        // Over the road and the tank, both pale at times: on a plate like the other words on the scene.
        var plate = ScreenKit.Panel(root, "HintPlate", ScreenKit.Bottom, new Vector2(1060f, 96f), new Vector2(0f, 267f), CaptionPlate, 48f);
        plate.raycastTarget = false;
        ScreenKit.Label(root, "Hint", "Drag to aim - your gun fires on its own", 54f, ScreenKit.Bottom, new Vector2(1100f, 90f), new Vector2(0f, 270f), ScreenKit.Ink).outlineWidth = 4f;
    }

    public static void BuildPlay(RectTransform root, MainUI ui)
    {
        TopBar(root);
        ProgressBar(root);
        PopupHolder(root, ui);
        Pause(root, ui);
        Combat.SkillHud.Build(root);
        if (LaunchSettings.isDev)
        {
            ScreenKit.Label(root, "DevHint", "F8 win  -  F9 lose", 44f, ScreenKit.Bottom, new Vector2(900f, 80f), new Vector2(0f, 60f), new Color(1f, 1f, 1f, 0.7f));
        }
    }

    /// <summary>The kill progress from the last finished level to this one, with the enemies left.</summary>
    private static void ProgressBar(RectTransform root)
    {
        var panel = UiBuild.Rect(root, "LevelProgress");
        panel.Place(ScreenKit.Top, new Vector2(900f, 170f), new Vector2(0f, -400f));
        var track = ScreenKit.Panel(panel, "Track", ScreenKit.Top, new Vector2(640f, 52f), new Vector2(0f, -34f), ScreenKit.PanelColor, 26f);
        track.raycastTarget = false;
        track.outlineWidth = 5f;
        track.outlineColor = new Color(0f, 0f, 0f, 0.5f);
        // Slightly smaller than its track, 624 by 38 inside 640 by 52, which leaves a border of 8
        // at the ends and 7 above and below.
        var fill = ScreenKit.Panel(track, "Fill", ScreenKit.Middle, new Vector2(624f, 38f), Vector2.zero, ScreenKit.Gold, 19f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var current = LevelBadge(panel, "CurrentLevel", new Vector2(0f, 1f), ScreenKit.Accent);
        var next = LevelBadge(panel, "NextLevel", new Vector2(1f, 1f), ScreenKit.PanelLight);
        // The line sits on the sky, which can be as pale as the text: a dark plate keeps it readable anywhere.
        var plate = ScreenKit.Panel(panel, "CaptionPlate", ScreenKit.Bottom, new Vector2(560f, 72f), new Vector2(0f, -6f), CaptionPlate, 36f);
        plate.raycastTarget = false;
        var left = ScreenKit.Label(panel, "EnemiesLeft", "", 46f, ScreenKit.Bottom, new Vector2(200f, 60f), new Vector2(-150f, 0f), ScreenKit.Ink, true);
        // Number and caption are separate labels that meet in the middle. The number's box ends at
        // x = -50 and is aligned right, the caption's begins at -40 and is aligned left. More
        // digits therefore grow outwards and the gap of 10 stays.
        left.alignment = TextAnchor.MiddleRight;
        left.outlineWidth = 6f;
        var caption = ScreenKit.Label(panel, "EnemiesCaption", "enemies left", 42f, ScreenKit.Bottom, new Vector2(300f, 60f), new Vector2(110f, 0f), ScreenKit.Ink);
        caption.alignment = TextAnchor.MiddleLeft;
        caption.outlineWidth = 6f;
        // The component sits on the panel it also receives as its root object. Badges and counter
        // are still empty texts at this point, and it is handed all of them to fill.
        var bar = panel.gameObject.AddComponent<LevelProgressBar>();
        bar.rootObject = panel.gameObject;
        bar.fillImage = fill;
        bar.currentLevelText = current;
        bar.nextLevelText = next;
        bar.enemiesCounterText = left;
        bar.enemiesCaptionText = caption;
    }

    private static Text LevelBadge(Component parent, string name, Vector2 anchor, Color color)
    {
        var badge = UiBuild.Image(parent, name, color, ImageShape.Circle);
        // One method serves both ends of the bar: a left anchor gets an offset of 20 and a right
        // anchor -20, so both badges move inwards by the same amount.
        badge.rectTransform.Place(anchor, new Vector2(120f, 120f), new Vector2(anchor.x < 0.5f ? 20f : -20f, 0f));
        badge.outlineWidth = 6f;
        badge.outlineColor = new Color(0.05f, 0.07f, 0.12f);
        badge.raycastTarget = false;
        return ScreenKit.Label(badge, "Number", "", 60f, ScreenKit.Middle, new Vector2(110f, 100f), Vector2.zero, ScreenKit.Ink, true);
    }

    /// <summary>Where floating resource gains rise from, and their template.</summary>
    private static void PopupHolder(RectTransform root, MainUI ui)
    {
        var holder = UiBuild.Rect(root, "ResourcePopups");
        var popup = UiBuild.Rect(holder, "ResourcePopup");
        popup.Place(ScreenKit.Middle, new Vector2(260f, 110f));
        // Both anchors move to the lower left corner, so positions given to a popup count from
        // there. This has to follow Place, which sets anchors of its own. The size survives
        // because the two anchors coincide.
        popup.anchorMin = Vector2.zero;
        popup.anchorMax = Vector2.zero;
        var icon = UiBuild.Image(popup, "Icon", Color.white);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(100f, 100f));
        icon.raycastTarget = false;
        var value = ScreenKit.Label(popup, "Value", "+0", 76f, new Vector2(1f, 0.5f), new Vector2(160f, 100f), Vector2.zero, ScreenKit.Gold, true);
        value.outlineWidth = 5f;
        value.alignment = TextAnchor.MiddleLeft;
        var component = popup.gameObject.AddComponent<ResourcePopup>();
        component.valueText = value;
        component.resourceImage = icon;
        // The popup starts at 0.6 of its size, overshoots to 1.15, settles at 1 and shrinks a
        // little towards the end. The alpha curve below keeps it opaque up to 0.6 and then fades
        // it to nothing. Both run from 0 to 1, so they share one time scale.
        component.scaleCurve = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.15f, 1.15f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0.9f));
        component.alphaCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 1f), new Keyframe(1f, 0f));
        component.lifeTimeSpeed = 0.8f;
        // Kept inactive because it is the template and not a popup to be shown itself.
        popup.gameObject.SetActive(false);
        ui.resourcePopup = component;
    }

    /// <summary>The pause button and its popup: resume, the sound and vibration switches, back to the garage.</summary>
    private static void Pause(RectTransform root, MainUI ui)
    {
        // The menu component lives on the play screen while its popup hangs on the screen machine,
        // so the two are joined by the references set below and not by their place in the
        // hierarchy.
        var menu = root.gameObject.AddComponent<PauseMenu>();
        var button = ScreenKit.BigButton(root, "PauseButton", "", ScreenKit.PanelColor, new Vector2(1f, 1f), new Vector2(130f, 130f), new Vector2(-48f, -280f), menu.ShowPopup);
        // The button has no caption; two bars 24 wide, 20 to either side of the centre, draw the
        // pause sign with a gap of 16. They ignore touches so that the press reaches the button.
        foreach (var x in new[] { -20f, 20f })
        {
            var bar = UiBuild.Panel(button, "Bar", ScreenKit.Ink, 8f);
            bar.rectTransform.Place(ScreenKit.Middle, new Vector2(24f, 64f), new Vector2(x, 0f));
            bar.raycastTarget = false;
        }
        menu.pauseButton = button.gameObject;

        // On the screen machine rather than the play screen, so the back key can pause before the first tap too.
        var popup = UiBuild.Rect(ui, "PausePopup");
        UiBuild.BlockingOverlay(popup, "Dim", 0.6f);
        // Forces full opacity whatever alpha the panel colour carries, so the level does not show
        // through behind the switches.
        var card = ScreenKit.Panel(popup, "PauseCard", ScreenKit.Middle, new Vector2(960f, 1540f), new Vector2(0f, 60f), ScreenKit.PanelColor.WithAlpha(1f), 72f);
        ScreenKit.Label(card, "Title", "PAUSED", 120f, ScreenKit.Top, new Vector2(900f, 170f), new Vector2(0f, -50f), ScreenKit.Ink, true);
        menu.soundCheckBox = Switch(card, "SoundSwitch", "Sound", 330f, menu.SetSoundOn);
        menu.vibrationCheckBox = Switch(card, "VibrationSwitch", "Vibration", 160f, menu.SetVibrationOn);
        // The rows step down by 170, from 330 to 160 to -10. SettingsButton later adds its button
        // at -182, so a new row would need the lower part of the card rearranged.
        SensitivityRow(card, -10f);
        ScreenKit.BigButton(card, "ResumeButton", "RESUME", ScreenKit.Accent, ScreenKit.Bottom, new Vector2(760f, 200f), new Vector2(0f, 290f), menu.HidePopup);
        ScreenKit.BigButton(card, "MenuButton", "GARAGE", ScreenKit.Warm, ScreenKit.Bottom, new Vector2(760f, 170f), new Vector2(0f, 80f), menu.LoadDummyScene, 80f);
        popup.gameObject.AddComponent<BackClosable>().onBack = menu.HidePopup;
        // Hidden once it is fully wired. The menu shows it through the reference on the next line.
        popup.gameObject.SetActive(false);
        menu.pausePopup = popup.gameObject;
        // The MainUI object must already carry a BackKey, otherwise this line fails while the
        // screen is being built.
        ui.GetComponent<BackKey>()!.pauseMenu = menu;
    }

    /// <summary>The pause card's way into the settings popup.</summary>
    public static void SettingsButton(MainUI ui, SettingsPopup settings)
    {
        // Finds the card by the names given in Pause, which works on the inactive popup as well.
        // If the popup or its card is absent, the method returns and no settings button appears.
        var card = ui.transform.Find("PausePopup")?.Find("PauseCard");
        if (card is null)
        {
            return;
        }
        ScreenKit.BigButton(card.GetComponent<RectTransform>()!, "SettingsButton", "SETTINGS", ScreenKit.PanelLight, ScreenKit.Middle, new Vector2(760f, 130f), new Vector2(0f, -182f), settings.Show, 72f);
    }

    /// <summary>The aim speed: how far a drag turns the view, kept as a preference.</summary>
    internal static void SensitivityRow(Component parent, float y)
    {
        var row = UiBuild.Rect(parent, "SensitivitySetting");
        row.Place(ScreenKit.Middle, new Vector2(760f, 150f), new Vector2(0f, y));
        var label = ScreenKit.Label(row, "Caption", "Aim speed", 76f, new Vector2(0f, 0.5f), new Vector2(360f, 120f), Vector2.zero, ScreenKit.Ink, true);
        label.alignment = TextAnchor.MiddleLeft;
        // In the window's bold font the caption is wider than its box at 76: it shrinks rather than wrapping out of the row.
        label.isWrapping = false;
        label.isAutoSize = true;
        label.minFontSize = 56f;
        // The value is rounded to whole tenths first and formatted afterwards, so 1.26 becomes 13
        // and shows as 1.3. Exact halves go to the even number: 1.25 gives 12.5, then 12, and
        // shows as 1.2. The invariant culture keeps the decimal point on devices set to a comma.
        var value = ScreenKit.LiveLabel(row, "Value", static () => (int)MathF.Round(AimSensitivity.Get() * 10f), static tenths => (tenths / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), 70f, new Vector2(1f, 0.5f), new Vector2(150f, 120f), new Vector2(-130f, 0f), ScreenKit.Ink, true);
        value.raycastTarget = false;
        Step(row, "SensitivityDown", "-", new Vector2(-280f, 0f), -1);
        Step(row, "SensitivityUp", "+", Vector2.zero, 1);
    }

    /// <summary>
    /// Both buttons share this method and differ in sign, name and place. A press passes the step
    /// count on to AimSensitivity, and the label beside it reads the value back from there, so
    /// nothing is stored in the row.
    /// </summary>
    private static void Step(RectTransform row, string name, string caption, Vector2 position, int steps)
    {
        var button = UiBuild.Button(row, name, caption, ScreenKit.PanelLight, () => AimSensitivity.Change(steps), fontSize: 90f);
        var image = (Image)button.targetGraphic!;
        image.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(120f, 120f), position);
        image.cornerRadius = 60f;
    }

    /// <summary>
    /// Lays an ON and an OFF panel over one button and lets a Checkbox choose between them. The
    /// caller keeps the returned box, since the state set here is a starting state and not the
    /// stored setting.
    /// </summary>
    internal static Checkbox Switch(Component parent, string name, string caption, float y, Action<bool> onChange)
    {
        var row = UiBuild.Rect(parent, name);
        row.Place(ScreenKit.Middle, new Vector2(760f, 150f), new Vector2(0f, y));
        var label = ScreenKit.Label(row, "Caption", caption, 76f, new Vector2(0f, 0.5f), new Vector2(420f, 120f), Vector2.zero, ScreenKit.Ink, true);
        label.alignment = TextAnchor.MiddleLeft;
        // The button needs its click handler before the Checkbox exists. The lambda captures the
        // variable and not its present null, and it cannot be clicked until the method has
        // assigned the box further down.
        Checkbox? box = null;
        var button = UiBuild.Button(row, "Toggle", "", ScreenKit.PanelLight, () => box!.Toggle());
        ((Image)button.targetGraphic!).rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(260f, 130f));
        ((Image)button.targetGraphic).cornerRadius = 65f;
        var on = ScreenKit.Panel(button, "On", ScreenKit.Middle, new Vector2(260f, 130f), Vector2.zero, ScreenKit.Accent, 65f);
        // Both panels cover the whole button, so they must ignore touches or the button beneath
        // would not receive the press.
        on.raycastTarget = false;
        ScreenKit.Label(on, "Label", "ON", 64f, ScreenKit.Middle, new Vector2(240f, 110f), Vector2.zero, ScreenKit.Ink, true);
        var off = ScreenKit.Panel(button, "Off", ScreenKit.Middle, new Vector2(260f, 130f), Vector2.zero, new Color(0.35f, 0.38f, 0.45f), 65f);
        off.raycastTarget = false;
        ScreenKit.Label(off, "Label", "OFF", 64f, ScreenKit.Middle, new Vector2(240f, 110f), Vector2.zero, ScreenKit.Muted, true);
        box = row.gameObject.AddComponent<Checkbox>();
        box.checkObject = on.gameObject;
        box.unCheckObject = off.gameObject;
        // Set before the listener is attached, so giving the switch its starting state cannot
        // reach onChange and alter a setting.
        box.isChecked = true;
        box.OnChangeValue!.AddListener(onChange);
        return box;
    }

    /// <summary>
    /// Called once for the win and once for the lose screen. The reward object is fetched first
    /// because the card builders store their texts and buttons in it, and the replay offer is added
    /// last, outside the card.
    /// </summary>
    public static void BuildResult(RectTransform root, MainUI ui, bool isWin)
    {
        // The dimmer takes touches, so presses beside the card do not reach the scene behind it.
        // LevelScene looks it up by this name.
        UiBuild.Image(root, "Dim", new Color(0.02f, 0.03f, 0.06f, 0.6f)).raycastTarget = true;
        var reward = Reward(ui);
        var color = isWin ? ScreenKit.Accent : ScreenKit.Danger;
        // The card's name is a key as well as a label: ContinueButton compares it and LevelScene
        // searches for it, so renaming it here alone breaks both.
        var card = ScreenKit.Panel(root, isWin ? "WinCard" : "LoseCard", ScreenKit.Middle, new Vector2(1080f, isWin ? 2380f : 1400f), new Vector2(0f, isWin ? -20f : 40f), ScreenKit.PanelColor, 72f);

        // The banner is 230 tall and raised by 115, half its height, so it straddles the upper
        // edge of the card.
        var banner = ScreenKit.Panel(card, "Banner", ScreenKit.Top, new Vector2(900f, 230f), new Vector2(0f, 115f), color, 115f);
        banner.outlineWidth = 8f;
        banner.outlineColor = new Color(color.r * 0.6f, color.g * 0.6f, color.b * 0.6f);
        ScreenKit.Label(banner, "Title", isWin ? "VICTORY" : "DEFEAT", 140f, ScreenKit.Middle, new Vector2(860f, 200f), Vector2.zero, ScreenKit.Ink, true);

        // On a win the counter has already moved on to the next level.
        Func<int> played = isWin ? static () => GamePlay.level - 1 : static () => GamePlay.level;
        // With the counter at 8 after a win this reads "Level 7 complete", and with the counter at
        // 7 after a loss "Level 7 failed".
        ScreenKit.LiveLabel(card, "LevelResult", played, n => $"Level {ScreenKit.Number(n)} {(isWin ? "complete" : "failed")}", 84f, ScreenKit.Top, new Vector2(980f, 130f), new Vector2(0f, -170f), ScreenKit.Ink, true);

        if (isWin)
        {
            BuildWin(card, ui, reward);
        }
        else
        {
            BuildLose(card, ui, reward);
            root.gameObject.AddComponent<FailPause>();
        }
        WatchReplay(root);
    }

    /// <summary>Under the card, in the strip the tallest card leaves free: the level just played, watched again.</summary>
    private static void WatchReplay(RectTransform root)
    {
        var offer = UiBuild.Rect(root, "ReplayOffer");
        offer.Place(ScreenKit.Bottom, new Vector2(640f, 100f), new Vector2(0f, 16f));
        // The component sits on the holder and not on the button it controls. The button starts
        // inactive, and a component on it would sleep along with it and could not bring it back.
        var watch = offer.gameObject.AddComponent<WatchReplayButton>();
        var button = ScreenKit.BigButton(offer, "WatchReplayButton", "WATCH REPLAY", ScreenKit.PanelLight, ScreenKit.Middle, new Vector2(640f, 100f), Vector2.zero, watch.Watch, 54f);
        watch.button = button.gameObject;
        button.gameObject.SetActive(false);
    }

    /// <summary>The scene's level reward, on the screen machine so it is awake before any result screen.</summary>
    private static LevelReward Reward(MainUI ui)
    {
        // The search includes inactive objects. The first result screen creates the reward and its
        // popup; the second finds that reward and returns early, so neither is made twice.
        var reward = ui.GetComponentInChildren<LevelReward>(true);
        if (reward != null)
        {
            return reward!;
        }
        var go = new GameObject("LevelReward");
        go.transform.SetParent(ui.transform, false);
        reward = go.AddComponent<LevelReward>();
        RewardPopupFor(ui);
        return reward;
    }

    private static void RewardPopupFor(MainUI ui)
    {
        var popup = ResourceWidgets.RewardPopup(ui);
        // Above every screen but under the advertisement blocker.
        popup.gameObject.AddComponent<Canvas>().overrideSorting = true;
        popup.gameObject.GetComponent<Canvas>()!.sortingOrder = 400;
    }

    /// <summary>
    /// Width of one resource entry. The template and the centring sum in the win handler both use
    /// it; if they differed, the row would sit off centre.
    /// </summary>
    private const float LineWidth = 220f;

    /// <summary>The headshot bonus row's share of the win card's stats box.</summary>
    private const float BonusRowHeight = 130f;

    private static void BuildWin(Image card, MainUI ui, LevelReward reward)
    {
        // Holds four rows of 130 at offsets -20, -150, -280 and -410. With 20 left at either end,
        // that makes 560. The win handler repeats this size and the offsets of the blocks below,
        // so a change here has to be made there too.
        var stats = ScreenKit.Panel(card, "Stats", ScreenKit.Top, new Vector2(940f, 560f), new Vector2(0f, -320f), ScreenKit.PanelLight, 48f);
        reward.rewardMoneyText = StatRow(stats, "MoneyRow", "Money", ResourceIcons.Icon(FARMING_RESOURCE.MONEY), ScreenKit.Gold, -20f);
        reward.killsText = StatRow(stats, "KillsRow", "Kills", null, ScreenKit.Danger, -150f);
        reward.headshotsText = StatRow(stats, "HeadshotsRow", "Headshots", null, ScreenKit.Warm, -280f);
        var bonus = UiBuild.Rect(stats, "HeadshotBonus");
        bonus.Place(ScreenKit.Top, new Vector2(880f, 130f), new Vector2(0f, -410f));
        var bonusBack = ScreenKit.Panel(bonus, "Back", ScreenKit.Middle, new Vector2(880f, 120f), Vector2.zero, new Color(0.97f, 0.62f, 0.17f, 0.25f), 40f);
        bonusBack.raycastTarget = false;
        var bonusCaption = ScreenKit.Label(bonus, "Caption", "Headshot bonus", 60f, new Vector2(0f, 0.5f), new Vector2(520f, 110f), new Vector2(40f, 0f), ScreenKit.Warm, true);
        bonusCaption.alignment = TextAnchor.MiddleLeft;
        var bonusValue = ScreenKit.Label(bonus, "Value", "", 76f, new Vector2(1f, 0.5f), new Vector2(320f, 110f), new Vector2(-40f, 0f), ScreenKit.Gold, true);
        bonusValue.alignment = TextAnchor.MiddleRight;
        // The reward gets this panel to show or hide, and the win handler reads its active state
        // to decide how tall the box is.
        reward.headshotRewardPanel = bonus.gameObject;
        reward.headshotRewardText = bonusValue;

        var resources = ScreenKit.Panel(card, "Resources", ScreenKit.Top, new Vector2(940f, 330f), new Vector2(0f, -910f), ScreenKit.PanelLight, 48f);
        ScreenKit.Label(resources, "Caption", "Resources", 52f, ScreenKit.Top, new Vector2(880f, 60f), new Vector2(0f, -10f), ScreenKit.Muted, true);
        var holder = UiBuild.Rect(resources, "ResourceHolder");
        holder.Place(ScreenKit.Bottom, new Vector2(880f, 240f), new Vector2(0f, 20f));
        var layout = holder.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24f;
        layout.fitContent = false;
        reward.farmingResourceView = ResourceWidgets.ResourceLine(holder, "ResourceLine", LineWidth);
        reward.resourceHolder = holder.transform;

        var offer = ScreenKit.BigButton(card, "DoubleRewardButton", "GET x2 REWARD", AdPurple, ScreenKit.Bottom, new Vector2(860f, 210f), new Vector2(0f, 330f), reward.ShowRewardAds, 84f);
        var offerLabel = offer.transform.Find("Label")!.GetComponent<RectTransform>()!;
        // The wide margin of 150 keeps the caption clear of the advertisement badge, which is 110
        // wide at an offset of 30.
        offerLabel.Stretch(150f, 24f, 8f, 8f);
        AdBadge(offer);
        offer.gameObject.AddComponent<Pulse>().amount = 0.04f;
        reward.rewardButton = offer.gameObject;
        reward.rewardText = offerLabel.GetComponent<Text>();

        // Second to the offer while it stands, but plainly a button that works: a see-through
        // green with a faded word read as disabled. The highlight brightens and enlarges it.
        var next = ContinueButton(card, ui, reward);
        // The tint multiplies the painted sprite, so a light grey dulls it a little while keeping
        // it opaque.
        next.GetComponent<Image>()!.color = new Color(0.8f, 0.8f, 0.8f, 1f);
        RewardPieces.Wheel(card, new Vector2(0f, -1270f));
        // Looked up by name and allowed to be absent, in which case the handler leaves it alone.
        var strip = card.transform.Find("SpinWheelStrip")?.GetComponent<RectTransform>();

        // The layout depends on the result, so it is worked out when the win event fires and not
        // while building. Places are set from fixed numbers and not added to, so a second call
        // does not shift anything further.
        ui.OnLevelWinEvent.AddListener(() =>
        {
            // The box fits its rows: without a headshot bonus its lower part stood empty. What
            // follows moves up with it.
            var lift = bonus.gameObject.activeSelf ? 0f : BonusRowHeight;
            // Without a bonus the lift is 130: the box shrinks to 430, the resources go from -910
            // to -780 and the wheel strip from -1270 to -1140. With a bonus they keep the places
            // given when they were built.
            stats.rectTransform.sizeDelta = new Vector2(940f, 560f - lift);
            resources.rectTransform.anchoredPosition = new Vector2(0f, -910f + lift);
            if (strip != null)
            {
                strip!.anchoredPosition = new Vector2(0f, -1270f + lift);
            }
            // Must come before the count is read, since the resource views for this level are the
            // result of this call.
            reward.GetLevelResource();
            var count = reward.resourceViews.Count;
            resources.gameObject.SetActive(count > 0);
            // Half the free width goes to the left so that the entries stand centred. Two entries
            // give (880 - 440 - 24) / 2 = 208. Four would need more than 880, and the lower limit
            // of 0 then keeps the padding from going negative.
            layout.paddingLeft = Mathf.Max(0f, (880f - count * LineWidth - (count - 1) * layout.spacing) * 0.5f);
            // Decides whether the offer stands, so it has to run before the test below looks at
            // the button.
            reward.ShowRewardButton();
            // With nothing on offer the way on is the thing to press.
            if (reward.rewardButton == null || !reward.rewardButton!.activeSelf)
            {
                reward.HightlightNextButton("NEXT");
            }
        });
    }

    private static void BuildLose(Image card, MainUI ui, LevelReward reward)
    {
        var stats = ScreenKit.Panel(card, "Stats", ScreenKit.Top, new Vector2(940f, 170f), new Vector2(0f, -320f), ScreenKit.PanelLight, 48f);
        reward.loseRewardMoneyText = StatRow(stats, "MoneyRow", "Money", ResourceIcons.Icon(FARMING_RESOURCE.MONEY), ScreenKit.Gold, -20f);

        // Built with an empty handler because the ReviveButton component is added to this very
        // button and does not exist yet. Its method is attached as a listener two steps later.
        var revive = ScreenKit.BigButton(card, "ReviveButton", "REVIVE", AdPurple, ScreenKit.Bottom, new Vector2(860f, 240f), new Vector2(0f, 420f), () => { }, 100f);
        revive.transform.Find("Label")!.GetComponent<RectTransform>()!.Stretch(150f, 24f, 8f, 8f);
        AdBadge(revive);
        revive.gameObject.AddComponent<Pulse>().amount = 0.04f;
        var reviveButton = revive.gameObject.AddComponent<ReviveButton>();
        revive.onClick.AddListener(reviveButton.StartRewardAds);
        // The hint goes to the component as a whole object, so the text can be switched along with
        // the state of the offer.
        reviveButton.caption = ScreenKit.Label(card, "ReviveHint", "Watch an ad to fight on from here", 50f, ScreenKit.Bottom, new Vector2(900f, 80f), new Vector2(0f, 340f), ScreenKit.Muted).gameObject;

        var next = ContinueButton(card, ui, reward);
        // White leaves the sprite's own colours untouched. On this card the button is at full
        // strength from the start.
        next.GetComponent<Image>()!.color = Color.white;
    }

    /// <summary>The way on; its look is a painted sprite, so the reward can light it up by tinting it white.</summary>
    private static Button ContinueButton(Image card, MainUI ui, LevelReward reward)
    {
        var button = ScreenKit.BigButton(card, "ContinueButton", "CONTINUE", ScreenKit.Accent, ScreenKit.Bottom, new Vector2(820f, 200f), new Vector2(0f, 90f), ui.LoadMetaScene, 84f);
        var image = button.GetComponent<Image>()!;
        image.sprite = ButtonSprite();
        // The sprite brings its own dark rim, so the outline of the ordinary button is switched
        // off.
        image.outlineWidth = 0f;
        var label = button.transform.Find("Label")!.GetComponent<Text>()!;
        // Both cards share one LevelReward, and the lose card is built after the win card. Without
        // this test it would overwrite the references, and the highlight would go to a button on
        // the wrong screen.
        if (card.name == "WinCard")
        {
            reward.getItButtonImage = image;
            reward.getButtonText = label;
            label.color = Color.white;
            label.outlineWidth = 4f;
        }
        return button;
    }

    private static void AdBadge(Button button)
    {
        var badge = UiBuild.Panel(button, "AdBadge", new Color(1f, 1f, 1f, 0.95f), 20f);
        badge.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(110f, 80f), new Vector2(30f, 0f));
        badge.raycastTarget = false;
        var play = UiBuild.Image(badge, "Play", AdPurple, ImageShape.Triangle);
        play.shapeAngle = -90f;
        play.rectTransform.Place(ScreenKit.Middle, new Vector2(44f, 44f));
        play.raycastTarget = false;
    }

    /// <summary>
    /// Painted on the first request and then reused, so the win and the lose card show the same
    /// sprite without filling the texture twice.
    /// </summary>
    [KeptAcrossRuns]
    private static Sprite? buttonSprite;

    /// <summary>A green pill with a light top edge, the proportions of the continue button.</summary>
    private static Sprite ButtonSprite()
    {
        if (buttonSprite is not null)
        {
            return buttonSprite;
        }
        // 328 by 80 has the same proportion as the 820 by 200 button, 4.1 to 1, so the round ends
        // are not distorted when the sprite is stretched. Keep both in step.
        const int w = 328;
        const int h = 80;
        const float r = 36f;
        var texture = new Texture2D(w, h) { name = "ContinueButton" };
        var dark = new Color(0.16f, 0.45f, 0.2f, 1f);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Distance of the pixel's centre to a rounded rectangle, worked out in one quarter
                // by symmetry: negative inside, 0 on the edge, positive outside. At the middle
                // pixel (164, 40), qx is -127.5 and qy is -3.5, so d is -39.5. At the corner pixel
                // (0, 0) both are 35.5, so d is about 14.2.
                var qx = MathF.Abs(x + 0.5f - w * 0.5f) - (w * 0.5f - r);
                var qy = MathF.Abs(y + 0.5f - h * 0.5f) - (h * 0.5f - r);
                var d = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
                // Turns the distance into opacity over one pixel around the edge: fully opaque at
                // -0.5 and below, half at 0, clear from 0.5. This smooths the curve.
                var cover = Math.Clamp(0.5f - d, 0f, 1f);
                // Brightness rises from 0.85 in row 0 to almost 1.1 in the last row. Rows count
                // from the bottom, so the light edge is at the top.
                var shade = 0.85f + 0.25f * (y / (float)h);
                var fill = new Color(ScreenKit.Accent.r * shade, ScreenKit.Accent.g * shade, ScreenKit.Accent.b * shade, 1f);
                // Pixels within 3 of the edge form the dark rim. The coverage is applied
                // afterwards, so the rim fades out smoothly on its outer side.
                var color = d > -3f ? dark : fill;
                texture.SetPixel(x, y, color.WithAlpha(cover));
            }
        }
        // The pixels set above take effect in the drawn texture with this call.
        texture.Apply();
        return buttonSprite = Sprite.Create(texture, 100f);
    }

    /// <summary>
    /// Returns the value label, still empty, for the reward to write into. Without an icon the row
    /// shows a coloured dot instead, so kills and headshots need no picture.
    /// </summary>
    private static Text StatRow(Component parent, string name, string caption, Sprite? icon, Color dot, float y)
    {
        var row = UiBuild.Rect(parent, name);
        row.Place(ScreenKit.Top, new Vector2(860f, 130f), new Vector2(0f, y));
        // An icon is tinted white to keep its own colours; the dot takes the colour passed in.
        var image = UiBuild.Image(row, "Icon", icon is null ? dot : Color.white, icon is null ? ImageShape.Circle : ImageShape.Rectangle);
        image.sprite = icon;
        // The dot is 70 wide at offset 25 and the icon 100 wide at offset 10. Both have their
        // centre at 60, so the symbols line up from row to row.
        image.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(icon is null ? 70f : 100f, icon is null ? 70f : 100f), new Vector2(icon is null ? 25f : 10f, 0f));
        image.raycastTarget = false;
        var label = ScreenKit.Label(row, "Caption", caption, 66f, new Vector2(0f, 0.5f), new Vector2(460f, 120f), new Vector2(140f, 0f), ScreenKit.Muted);
        label.alignment = TextAnchor.MiddleLeft;
        var number = ScreenKit.Label(row, "Value", "", 84f, new Vector2(1f, 0.5f), new Vector2(380f, 120f), new Vector2(-10f, 0f), ScreenKit.Ink, true);
        number.alignment = TextAnchor.MiddleRight;
        return number;
    }
}
