namespace IronRails.Content;

/// <summary>The level scene's screens.</summary>
public static class LevelScreens
{
    private static void TopBar(RectTransform root)
    {
        ScreenKit.Counter(root, "LevelCounter", ScreenKit.Accent, static () => GamePlay.level, ScreenKit.LevelText, new Vector2(0f, 1f), new Vector2(48f, -120f), 460f);
        ScreenKit.Counter(root, "MoneyCounter", ScreenKit.Gold, GamePlay.GetMoney, ScreenKit.Number, new Vector2(1f, 1f), new Vector2(-48f, -120f), 420f);
    }

    public static void BuildStart(RectTransform root)
    {
        TopBar(root);
        var card = ScreenKit.Panel(root, "IntroCard", ScreenKit.Top, new Vector2(1000f, 360f), new Vector2(0f, -330f), ScreenKit.PanelColor, 64f);
        ScreenKit.LiveLabel(card, "Title", static () => GamePlay.level, ScreenKit.LevelText, 130f, ScreenKit.Top, new Vector2(920f, 170f), new Vector2(0f, -30f), ScreenKit.Ink, true);
        ScreenKit.Label(card, "Goal", "Ride the rails. Clear every stop.", 58f, ScreenKit.Bottom, new Vector2(920f, 110f), new Vector2(0f, 50f), ScreenKit.Muted);

        var tap = ScreenKit.Panel(root, "TapToStart", ScreenKit.Bottom, new Vector2(860f, 200f), new Vector2(0f, 420f), ScreenKit.Accent, 100f);
        tap.raycastTarget = false;
        tap.outlineWidth = 6f;
        tap.outlineColor = new Color(0.16f, 0.45f, 0.2f);
        ScreenKit.Label(tap, "Label", "TAP TO START", 100f, ScreenKit.Middle, new Vector2(820f, 180f), Vector2.zero, ScreenKit.Ink, true);
        tap.gameObject.AddComponent<Pulse>();
        ScreenKit.Label(root, "Hint", "Drag to aim - your gun fires on its own", 54f, ScreenKit.Bottom, new Vector2(1100f, 90f), new Vector2(0f, 270f), ScreenKit.Ink);
    }

    public static void BuildPlay(RectTransform root)
    {
        TopBar(root);
        ScreenKit.Label(root, "DevHint", "F8 win  -  F9 lose", 44f, ScreenKit.Bottom, new Vector2(900f, 80f), new Vector2(0f, 60f), new Color(1f, 1f, 1f, 0.7f));
    }

    public static void BuildResult(RectTransform root, MainUI ui, bool isWin)
    {
        UiBuild.Image(root, "Dim", new Color(0.02f, 0.03f, 0.06f, 0.6f)).raycastTarget = true;
        var color = isWin ? ScreenKit.Accent : ScreenKit.Danger;
        var card = ScreenKit.Panel(root, isWin ? "WinCard" : "LoseCard", ScreenKit.Middle, new Vector2(1060f, 1180f), new Vector2(0f, 80f), ScreenKit.PanelColor, 72f);

        var banner = ScreenKit.Panel(card, "Banner", ScreenKit.Top, new Vector2(900f, 230f), new Vector2(0f, 115f), color, 115f);
        banner.outlineWidth = 8f;
        banner.outlineColor = new Color(color.r * 0.6f, color.g * 0.6f, color.b * 0.6f);
        ScreenKit.Label(banner, "Title", isWin ? "VICTORY" : "DEFEAT", 140f, ScreenKit.Middle, new Vector2(860f, 200f), Vector2.zero, ScreenKit.Ink, true);

        // On a win the counter has already moved on to the next level.
        Func<int> played = isWin ? static () => GamePlay.level - 1 : static () => GamePlay.level;
        ScreenKit.LiveLabel(card, "LevelResult", played, n => $"Level {ScreenKit.Number(n)} {(isWin ? "complete" : "failed")}", 84f, ScreenKit.Top, new Vector2(980f, 130f), new Vector2(0f, -190f), ScreenKit.Ink, true);

        var stats = ScreenKit.Panel(card, "Stats", ScreenKit.Middle, new Vector2(920f, 420f), new Vector2(0f, -10f), ScreenKit.PanelLight, 48f);
        StatRow(stats, "MoneyRow", "Money", ScreenKit.Gold, GamePlay.GetMoney, 100f);
        StatRow(stats, "NextRow", isWin ? "Next level" : "Retry level", ScreenKit.Accent, static () => GamePlay.level, -100f);

        ScreenKit.BigButton(card, "ContinueButton", "CONTINUE", isWin ? ScreenKit.Accent : ScreenKit.Warm, ScreenKit.Bottom, new Vector2(820f, 220f), new Vector2(0f, 90f), ui.LoadMetaScene);
    }

    private static void StatRow(Component parent, string name, string caption, Color dot, Func<int> value, float y)
    {
        var row = UiBuild.Rect(parent, name);
        row.Place(ScreenKit.Middle, new Vector2(840f, 160f), new Vector2(0f, y));
        var icon = UiBuild.Image(row, "Icon", dot, ImageShape.Circle);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(10f, 0f));
        icon.raycastTarget = false;
        var label = ScreenKit.Label(row, "Caption", caption, 66f, new Vector2(0f, 0.5f), new Vector2(460f, 120f), new Vector2(130f, 0f), ScreenKit.Muted);
        label.alignment = TextAnchor.MiddleLeft;
        var number = ScreenKit.LiveLabel(row, "Value", value, ScreenKit.Number, 84f, new Vector2(1f, 0.5f), new Vector2(360f, 130f), new Vector2(-10f, 0f), ScreenKit.Ink, true);
        number.alignment = TextAnchor.MiddleRight;
    }
}
