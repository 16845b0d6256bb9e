namespace IronRails.Content;

/// <summary>The meta scene's screens: the garage front and the merge table.</summary>
public static class MetaScreens
{
    private static void TopBar(RectTransform root)
    {
        ScreenKit.Counter(root, "LevelCounter", ScreenKit.Accent, static () => GamePlay.level, ScreenKit.LevelText, new Vector2(0f, 1f), new Vector2(48f, -120f), 460f);
        ScreenKit.MoneyCounter(root);
        ResourceWidgets.AddMetaCounters(root);
    }

    private static Button ScreenButton(Component parent, string name, string text, Color color, UITYPE target, Vector2 anchor, Vector2 size, Vector2 position, float fontSize = 80f)
    {
        MenuStateButton? opener = null;
        var button = ScreenKit.BigButton(parent, name, text, color, anchor, size, position, () => opener!.ActiveState(), fontSize);
        opener = button.gameObject.AddComponent<MenuStateButton>();
        opener.stateType = target;
        return button;
    }

    /// <summary>The row under PLAY: merge, tree, armory, camp; higher up a button would cover the table.</summary>
    public static readonly Vector2 MainRowButton = new(292f, 190f);

    /// <summary>The centre of slot i (0 to 3) of the row under PLAY, from the screen's middle.</summary>
    public static float MainRow(int slot) => (slot - 1.5f) * (MainRowButton.x + 10f);

    public static void BuildMain(RectTransform root)
    {
        TopBar(root);
        // Low enough to stay off the display tank below it, the title and its subtitle on lines of their own.
        var title = ScreenKit.Panel(root, "TitleCard", ScreenKit.Top, new Vector2(900f, 146f), new Vector2(0f, -262f), ScreenKit.PanelColor, 50f);
        ScreenKit.Label(title, "Title", "IRONRAILS", 86f, ScreenKit.Top, new Vector2(860f, 88f), new Vector2(0f, -4f), ScreenKit.Ink, true);
        ScreenKit.Label(title, "Subtitle", "GARAGE", 40f, ScreenKit.Bottom, new Vector2(860f, 44f), new Vector2(0f, 6f), ScreenKit.Warm, true);

        var play = ScreenKit.BigButton(root, "PlayButton", "PLAY", ScreenKit.Accent, ScreenKit.Bottom, new Vector2(900f, 300f), new Vector2(0f, 520f), Levels.LevelChain.Play, 130f);
        var label = play.transform.Find("Label")!.GetComponent<RectTransform>()!;
        label.Stretch(24f, 24f, 16f, 110f);
        ScreenKit.LiveLabel(play, "NextLevel", static () => GamePlay.level, ScreenKit.LevelText, 60f, ScreenKit.Bottom, new Vector2(800f, 90f), new Vector2(0f, 34f), new Color(1f, 1f, 1f, 0.9f), true);
        play.gameObject.AddComponent<Pulse>().amount = 0.03f;

        SpendScreens.MainButtons(root);
        CampScreen.MainButtons(root);
        MapScreens.MainButtons(root);
        ScreenButton(root, "MergeButton", "MERGE", ScreenKit.Warm, UITYPE.MERGE, ScreenKit.Bottom, new Vector2(MainRowButton.x, MainRowButton.y), new Vector2(MainRow(0), 280f));
        // The table above looks like it can be handled, so a press or drag on it opens the merge screen.
        root.gameObject.AddComponent<TableOpener>();
    }

    public static void BuildMerge(RectTransform root)
    {
        TopBar(root);
        var board = ScreenKit.Panel(root, "Board", ScreenKit.Middle, new Vector2(1080f, 1320f), new Vector2(0f, 60f), ScreenKit.PanelColor, 72f);
        ScreenKit.Label(board, "Title", "MERGE TABLE", 96f, ScreenKit.Top, new Vector2(1000f, 140f), new Vector2(0f, -40f), ScreenKit.Ink, true);
        ScreenKit.Label(board, "Hint", "Drop a tank on its twin to merge", 52f, ScreenKit.Top, new Vector2(1000f, 80f), new Vector2(0f, -170f), ScreenKit.Muted);
        const float cell = 300f;
        const float gap = 36f;
        for (var i = 0; i < PlayTable.CellCount; i++)
        {
            var index = i;
            var x = (i % 3 - 1) * (cell + gap);
            var y = -(i / 3 - 1) * (cell + gap) - 90f;
            var slot = ScreenKit.Panel(board, "Cell" + i, ScreenKit.Middle, new Vector2(cell, cell), new Vector2(x, y), ScreenKit.PanelLight, 44f);
            slot.raycastTarget = false;
            ScreenKit.LiveLabel(slot, "Tank", () => CellTank(index), CellText, 120f, ScreenKit.Middle, new Vector2(cell - 20f, cell - 20f), Vector2.zero, ScreenKit.Gold, true);
        }
        ScreenButton(root, "BackButton", "BACK", ScreenKit.Warm, UITYPE.MAIN, ScreenKit.Bottom, new Vector2(700f, 190f), new Vector2(0f, 200f));
    }

    private static int CellTank(int cell) => cell < PlayTable.cellTankID.Length ? PlayTable.cellTankID[cell] : -1;

    /// <summary>A cell shows its tank's level (ID + 1), or nothing when empty.</summary>
    private static string CellText(int id) => id < 0 ? "" : ScreenKit.Number(id + 1);
}

/// <summary>On the main screen, a press on the table (not on a button) opens the merge screen, where tanks can be dragged.</summary>
public sealed class TableOpener : Component
{
    protected override void Update()
    {
        var ui = IronRails.Game.Game.mainUI;
        if (ui == null || ui!.GetCurrentState() != UITYPE.MAIN || !Input.GetMouseButtonDown(0) || EventSystem.IsPointerOverGameObject(-1))
        {
            return;
        }
        if (ui.dummyCanvas != null && ui.dummyCanvas!.activeInHierarchy)
        {
            return;
        }
        var camera = Camera.main;
        if (camera != null && Physics.Raycast(camera!.ScreenPointToRay(Input.mousePosition), out _, 100f, LayerMask.GetMask(PlayTable.CellLayer)))
        {
            ui.ButtonActiveState(UITYPE.MERGE, false);
        }
    }
}
