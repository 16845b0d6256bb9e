/*
 * Builds the settings popup, the button that opens it and the developer panel, and adds the
 * quality components to a scene's game object. Both popups follow one pattern: a holder carries
 * the controlling component, and a child beneath it holds the dimmer and the card and is what gets
 * hidden. Rows receive delegates for reading and changing a setting, so they keep no copy of it;
 * the switches do hold a state and are refilled when the settings popup shows. BuildSettings must
 * run before MainButton, which needs its result, and the main screen must already have been added.
 */
namespace IronRails.Content;

using System.Globalization;
using Game = IronRails.Game.Game;

/// <summary>The settings popup, the developer panel and the quality services every scene's game object carries.</summary>
public static class SettingsScreens
{
    /// <summary>Dynamic quality, the memory check and the feedback service, on the scene's game object.</summary>
    public static void AddQualityServices(GameObject game)
    {
        game.AddComponent<LowDeviceCheck>();
        game.AddComponent<DynamicQuality>();
        game.AddComponent<PostEffectFeedback>();
    }

    /// <summary>The settings popup over every screen of the scene; its opener is returned for a button to call.</summary>
    public static SettingsPopup BuildSettings(MainUI ui)
    {
        // The component sits on the holder and not on the popup, so hiding the popup leaves the
        // object that carries SettingsPopup as it was.
        var holder = UiBuild.Rect(ui, "Settings");
        var settings = holder.gameObject.AddComponent<SettingsPopup>();
        var popup = UiBuild.Rect(holder, "SettingsPopup");
        UiBuild.BlockingOverlay(popup, "Dim", 0.6f);
        var card = ScreenKit.Panel(popup, "SettingsCard", ScreenKit.Middle, new Vector2(1040f, 2060f), new Vector2(0f, 20f), ScreenKit.PanelColor.WithAlpha(1f), 72f);
        ScreenKit.Label(card, "Title", "SETTINGS", 120f, ScreenKit.Top, new Vector2(900f, 170f), new Vector2(0f, -40f), ScreenKit.Ink, true);

        // The rows step down by 160 units, from 720 to -400 about the card's middle. A new row
        // needs a free step, or the ones below it and the hint at -540 must move.
        SliderRow(card, "MusicVolume", "Music", 720f, static () => DesktopSettings.musicVolume, DesktopSettings.SetMusicVolume);
        SliderRow(card, "EffectsVolume", "Effects", 560f, static () => DesktopSettings.effectsVolume, DesktopSettings.SetEffectsVolume);
        LevelScreens.SensitivityRow(card, 400f);
        var vibration = LevelScreens.Switch(card, "GamepadVibration", "Vibration", 240f, static on =>
        {
            // Acts only on a real difference, so a report of the state already in force does not
            // set it again.
            if (on != GameVibration.isTurnOn)
            {
                GameVibration.SetTurnOn(on);
            }
        });
        // The row works in whole numbers, so the enum is cast to int for the change check and back
        // again for its text.
        CycleRow(card, "Quality", "Quality", 80f, static () => (int)DesktopSettings.quality, static q => DesktopSettings.QualityText((QualityMode)q), DesktopSettings.NextQuality);
        var fullScreen = LevelScreens.Switch(card, "FullScreen", "Full screen", -80f, static on =>
        {
            // ToggleFullScreen takes no target state, so the comparison is what ties it to the
            // switch. If the switch reports on while the window is already full screen, toggling
            // would move the two apart.
            if (on != DisplaySettings.fullScreen)
            {
                DesktopSettings.ToggleFullScreen();
            }
        });
        CycleRow(card, "FrameCap", "Frame cap", -240f, static () => DesktopSettings.frameCap, static n => n.ToString(CultureInfo.InvariantCulture) + " FPS", DesktopSettings.NextFrameCap);
        var stats = LevelScreens.Switch(card, "FrameStats", "Frame stats", -400f, static on =>
        {
            if (on != DesktopSettings.showFrameStats)
            {
                DesktopSettings.SetShowFrameStats(on);
            }
        });
        foreach (var box in new[] { vibration, fullScreen, stats })
        {
            // Relies on LevelScreens.Switch naming its caption child "Caption"; with another name
            // the lookup finds nothing and building the popup fails.
            OneLine(box.transform.Find("Caption")!.GetComponent<Text>()!);
        }
        ScreenKit.Label(card, "Hint", "F3 shows frame stats, F12 the developer panel", 48f, ScreenKit.Middle, new Vector2(960f, 90f), new Vector2(0f, -540f), ScreenKit.Muted);
        ScreenKit.BigButton(card, "CloseSettings", "CLOSE", ScreenKit.Accent, ScreenKit.Bottom, new Vector2(760f, 190f), new Vector2(0f, 100f), settings.Hide);

        // Each switch keeps its own checked state, so the current settings are copied in whenever
        // the popup shows. The numbers in the other rows need no such step, because LiveText polls
        // them every frame.
        settings.OnShow.AddListener(() =>
        {
            Show(vibration, GameVibration.isTurnOn);
            Show(fullScreen, DisplaySettings.fullScreen);
            Show(stats, DisplaySettings.showFrameStats);
        });
        // The back key takes the same route as the CLOSE button, so both end in Hide.
        popup.gameObject.AddComponent<BackClosable>().onBack = settings.Hide;
        settings.popupRef = popup.gameObject;
        popup.gameObject.SetActive(false);
        return settings;
    }

    /// <summary>A round button beside the main screen's title that opens the settings.</summary>
    public static void MainButton(MainUI ui, SettingsPopup settings)
    {
        // AddScreen names each screen after its UITYPE, which is what this lookup matches. If no
        // main screen has been added yet, the method returns without making a button.
        var main = ui.transform.Find(UITYPE.MAIN.ToString());
        if (main is null)
        {
            return;
        }
        var button = ScreenKit.BigButton(main.GetComponent<RectTransform>()!, "SettingsButton", "", ScreenKit.PanelColor, new Vector2(1f, 1f), new Vector2(130f, 130f), new Vector2(-24f, -270f), settings.Show);
        // The button has no text; three bars 14 high and 30 apart draw a menu icon in its place.
        // They ignore raycasts so that the press lands on the button's own image.
        foreach (var y in new[] { -30f, 0f, 30f })
        {
            var bar = UiBuild.Panel(button, "Bar", ScreenKit.Ink, 6f);
            bar.rectTransform.Place(ScreenKit.Middle, new Vector2(64f, 14f), new Vector2(0f, y));
            bar.raycastTarget = false;
        }
    }

    // A caption wider than its box shrinks rather than wrapping out of the row.
    private static void OneLine(Text label)
    {
        label.isWrapping = false;
        label.isAutoSize = true;
        // Shrinking stops here: a caption set at 76, as in CycleRow, can lose 20 units at most,
        // and a longer one still runs past its box.
        label.minFontSize = 56f;
    }

    // The switches show the settings as they are; showing them changes nothing.
    private static void Show(Checkbox box, bool on)
    {
        box.isChecked = on;
        box.UpdateView();
    }

    /// <summary>
    /// Builds a caption, a draggable bar and a percentage in one row. The slider and the percentage
    /// both read through get, so the number follows the setting even when something other than this
    /// bar changes it. Widths of 300, 280 and 150 use 730 of the row's 760 units, so widening one
    /// part means narrowing another.
    /// </summary>
    private static void SliderRow(Component parent, string name, string caption, float y, Func<float> get, Action<float> set)
    {
        var row = UiBuild.Rect(parent, name);
        row.Place(ScreenKit.Middle, new Vector2(760f, 150f), new Vector2(0f, y));
        var label = ScreenKit.Label(row, "Caption", caption, 76f, new Vector2(0f, 0.5f), new Vector2(300f, 120f), Vector2.zero, ScreenKit.Ink, true);
        label.alignment = TextAnchor.MiddleLeft;
        var bar = UiBuild.ProgressBar(row, "Bar", new Color(0.35f, 0.38f, 0.45f), ScreenKit.Accent);
        var barRect = bar.GetComponent<RectTransform>()!;
        barRect.Place(new Vector2(1f, 0.5f), new Vector2(280f, 60f), new Vector2(-170f, 0f));
        var track = bar.GetComponent<Image>()!;
        // The slider component shares this object, and the image must accept raycasts for the
        // pointer to find it.
        track.raycastTarget = true;
        var slider = bar.gameObject.AddComponent<SettingsSlider>();
        slider.slider = bar;
        slider.getValue = get;
        slider.setValue = set;
        // Comes after the bar and both delegates are assigned, since the first refresh has to read
        // the setting through them.
        slider.Refresh();
        // A setting of 0.37 shows as 37%. Rounding to a whole number also means that a move of
        // less than a percent usually leaves the text alone, and exact halves go to the even
        // number, so 0.125 shows 12%.
        var value = ScreenKit.LiveLabel(row, "Value", () => (int)MathF.Round(get() * 100f), static p => p.ToString(CultureInfo.InvariantCulture) + "%", 60f, new Vector2(1f, 0.5f), new Vector2(150f, 120f), Vector2.zero, ScreenKit.Ink, true);
        value.alignment = TextAnchor.MiddleRight;
    }

    /// <summary>
    /// Builds a caption and a button that steps through a setting's values. Pressing it only calls
    /// next; the row is not told of the result, and the live label picks up the new value on a
    /// later frame check. Two settings that map to the same int would not refresh the text.
    /// </summary>
    private static void CycleRow(Component parent, string name, string caption, float y, Func<int> value, Func<int, string> format, Action next)
    {
        var row = UiBuild.Rect(parent, name);
        row.Place(ScreenKit.Middle, new Vector2(760f, 150f), new Vector2(0f, y));
        var label = ScreenKit.Label(row, "Caption", caption, 76f, new Vector2(0f, 0.5f), new Vector2(360f, 120f), Vector2.zero, ScreenKit.Ink, true);
        label.alignment = TextAnchor.MiddleLeft;
        OneLine(label);
        var button = UiBuild.Button(row, "Next", "", ScreenKit.PanelLight, next);
        var image = (Image)button.targetGraphic!;
        image.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(340f, 130f));
        image.cornerRadius = 65f;
        ScreenKit.LiveLabel(button, "Value", value, format, 64f, ScreenKit.Middle, new Vector2(320f, 110f), Vector2.zero, ScreenKit.Ink, true);
    }

    /// <summary>The developer panel: quality and scale at the top, the test actions below.</summary>
    public static DevPanel BuildDevPanel(MainUI ui)
    {
        var holder = UiBuild.Rect(ui, "DevPanelHolder");
        var dev = holder.gameObject.AddComponent<DevPanel>();
        var panel = UiBuild.Rect(holder, "DevPanel");
        UiBuild.BlockingOverlay(panel, "Dim", 0.45f);
        var card = ScreenKit.Panel(panel, "DevCard", ScreenKit.Middle, new Vector2(1040f, 1900f), Vector2.zero, new Color(0.06f, 0.08f, 0.1f, 1f), 48f);
        ScreenKit.Label(card, "Title", "DEVELOPER", 96f, ScreenKit.Top, new Vector2(900f, 140f), new Vector2(0f, -40f), ScreenKit.Gold, true);
        ScreenKit.Label(card, "QualityCaption", "Quality", 64f, ScreenKit.Top, new Vector2(420f, 100f), new Vector2(-220f, -200f), ScreenKit.Muted);
        dev.settingsText = ScreenKit.Label(card, "QualityValue", "", 72f, ScreenKit.Top, new Vector2(420f, 100f), new Vector2(220f, -200f), ScreenKit.Ink, true);
        ScreenKit.Label(card, "ScaleCaption", "Render scale", 64f, ScreenKit.Top, new Vector2(420f, 100f), new Vector2(-220f, -300f), ScreenKit.Muted);
        dev.scaleText = ScreenKit.Label(card, "ScaleValue", "", 72f, ScreenKit.Top, new Vector2(420f, 100f), new Vector2(220f, -300f), ScreenKit.Ink, true);

        ScreenKit.BigButton(card, "DevWin", "WIN LEVEL", ScreenKit.Accent, ScreenKit.Middle, new Vector2(840f, 150f), new Vector2(0f, 420f), dev.WinLevel, 72f);
        ScreenKit.BigButton(card, "DevResources", "ADD RESOURCES", ScreenKit.Warm, ScreenKit.Middle, new Vector2(840f, 150f), new Vector2(0f, 250f), dev.AddResources, 72f);
        ScreenKit.BigButton(card, "DevWeapon", "NEXT WEAPON", ScreenKit.PanelLight, ScreenKit.Middle, new Vector2(840f, 150f), new Vector2(0f, 80f), dev.NextWeapon, 72f);

        var spawn = UiBuild.Rect(card, "SpawnPanel");
        spawn.Place(ScreenKit.Middle, new Vector2(900f, 520f), new Vector2(0f, -260f));
        // The count passed here and the one in the caption are separate, so change both together.
        ScreenKit.BigButton(spawn, "DevSpawn", "SPAWN 5 ENEMIES", ScreenKit.Danger, ScreenKit.Top, new Vector2(840f, 150f), new Vector2(0f, -75f), () => dev.SpawnEnemy(5), 72f);
        // Flipping this switch or the next one runs an empty handler; the choice is carried by the
        // checkbox itself, which dev holds.
        dev.activateEnemyCheckbox = LevelScreens.Switch(spawn, "ActivateEnemies", "Awake", -20f, static _ => { });
        dev.randomEnemyCheckbox = LevelScreens.Switch(spawn, "RandomEnemies", "Random kinds", -180f, static _ => { });
        OneLine(dev.randomEnemyCheckbox.transform.Find("Caption")!.GetComponent<Text>()!);
        dev.spawnPanel = spawn.gameObject;

        // Shares its position, 260 below the middle, with the spawn panel, so the two would
        // overlap if shown together. Dev gets a reference to each; the benchmark button at the
        // card's bottom is not handed over and calls the same method.
        var bench = ScreenKit.BigButton(card, "DevBenchmark", "LOAD BENCHMARK", ScreenKit.PanelLight, ScreenKit.Middle, new Vector2(840f, 150f), new Vector2(0f, -260f), dev.LoadTestLevel, 72f);
        dev.testLevelButton = bench.gameObject;
        ScreenKit.BigButton(card, "DevBenchmarkAlways", "BENCHMARK SCENE", ScreenKit.PanelLight, ScreenKit.Bottom, new Vector2(840f, 140f), new Vector2(0f, 250f), dev.LoadTestLevel, 64f);
        ScreenKit.BigButton(card, "DevClose", "CLOSE", ScreenKit.Accent, ScreenKit.Bottom, new Vector2(840f, 150f), new Vector2(0f, 70f), dev.ClosePanel, 72f);
        panel.gameObject.AddComponent<BackClosable>().onBack = dev.ClosePanel;
        dev.panel = panel.gameObject;
        // The panel starts closed through the same call as its CLOSE button and the back key, made
        // last so that every reference on dev is already set.
        dev.ClosePanel();
        return dev;
    }
}
