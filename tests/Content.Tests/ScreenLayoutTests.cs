namespace IronRails.Content.Tests;

using Game = IronRails.Game.Game;

/// <summary>
/// Every screen of the garage and of a level, at the phone sizes the layout is drawn for and in
/// a short landscape window: no overlapping controls, nothing outside the safe area, every text
/// fitting its box, no showcased tank hidden. Measured with the window's own font widths.
/// </summary>
public sealed class ScreenLayoutTests : GameTest
{
    private static readonly (int width, int height)[] sizes = [(540, 1170), (1080, 1920), (1242, 2688), (1280, 720)];

    private readonly List<string> problems = new();

    /// <summary>The screens looked at in this scene, so the walk can go on to the ones it has no steps for.</summary>
    private readonly HashSet<UITYPE> seen = new();
    private string where = "";

    public override void Dispose()
    {
        TextMetrics.SetMeasure(null);
        base.Dispose();
    }

    private void Start(int width, int height, Action prepare)
    {
        ResetStatics();
        Screen.SetSize(width, height);
        FontWidths.Install();
        // Big numbers and a full board, as a long-time player has them.
        GamePlay.globalMoney = 1_634_000;
        for (var r = 0; r < GamePlay.resourceVault.Length; r++)
        {
            GamePlay.resourceVault[r] = 98_765 + r;
        }
        prepare();
    }

    /// <summary>Runs the frames, then checks the screen with the tanks on show (asked for once the frames have run).</summary>
    private void Look(string state, int frames = 3, Func<IEnumerable<Tower?>>? showcase = null)
    {
        Frames(frames);
        if (Game.mainUI != null)
        {
            seen.Add(Game.mainUI!.GetCurrentState());
        }
        var safe = new Rect(0f, 0f, Screen.width, Screen.height);
        var shown = (showcase?.Invoke() ?? []).Where(t => t != null && t!.gameObject.activeInHierarchy).Select(t => t!).ToList();
        foreach (var p in LayoutCheck.Problems(safe, shown))
        {
            problems.Add($"{where} {state}: {p}");
        }
    }

    /// <summary>The tanks on the table and the large one beside it.</summary>
    private static IEnumerable<Tower?> TableTanks()
    {
        var table = GamePlay.playTable!;
        return [.. table.cells.Select(c => c.tower), table.tankView];
    }

    /// <summary>The model on the shop's pedestal.</summary>
    private static Tower? ShopTank() => EngineObject.FindObjectsOfType<ShopShowroom>().FirstOrDefault()?.shownTower;

    private static void Back()
    {
        VirtualInput.TapKey(KeyCode.Escape);
    }

    [Fact]
    public void EveryGarageScreenFitsAtEverySize()
    {
        foreach (var (w, h) in sizes)
        {
            seen.Clear();
            where = $"garage {w}x{h}";
            Start(w, h, static () =>
            {
                // Far enough in that everything a level unlocks is on show.
                GamePlay.level = 7;
                PlayTable.isDoOnce = true;
                PlayTable.cellTankID = [4, 3, 2, 8, 7, 5, 1, 0, 6];
                PlayTable.maxTankID = 8;
                // A player past the first-visit guide: its overlay points over the screens on purpose (its own test places it).
                PlayerPrefs.SetInt(TutorialGuide.NoTutorialKey, 1);
            });
            SceneManager.Register(MetaScene.Name, MetaScene.Build);
            SceneManager.LoadScene(MetaScene.Name);
            var ui = Game.mainUI!;
            Look("MAIN", 30, TableTanks);
            Back();
            Look("quit question");
            Back();
            ui.ButtonActiveState(UITYPE.MERGE, false);
            Look("MERGE", 30, TableTanks);
            ui.ButtonActiveState(UITYPE.COSMETICS, false);
            Look("COSMETICS", 30, static () => [GamePlay.customizer!.viewTank]);
            ui.ButtonActiveState(UITYPE.GARAGE, false);
            Look("GARAGE", 30, static () => [ShopTank()]);
            // A tank not bought yet shows its price and the buy button.
            GamePlay.tankShop!.ShowNextTank();
            Look("GARAGE, a locked tank", 30, static () => [ShopTank()]);
            // Any other screen the garage has, in the order of the screen list.
            foreach (var entry in ui.dataUI)
            {
                if (entry is not null && !seen.Contains(entry.type))
                {
                    ui.ButtonActiveState(entry.type, false);
                    Look(entry.type.ToString(), 30);
                }
            }
            // An item's price card, with the mark on its unlock button.
            ui.ButtonActiveState(UITYPE.UNLOACKABLE_TREE, false);
            Frames(3);
            var tree = GamePlay.unlockableTree!;
            var locked = tree.unlockableTreeLevelViews.SelectMany(l => l.itemsView).First(v => v.unlockableItem is not null && !v.isUnlocked);
            tree.ShowUnlockingPopup(locked);
            Look("UNLOACKABLE_TREE, an item's price", 10);
            // A finished mission: its three rewards, drawn at twice their size.
            GamePlay.currentMission = MissionGenerator.GenerateMission(LevelPresets.missionPresets.First(static p => p.resourcePercents.Length == 3), 3);
            GamePlay.currentMission.currentStage = GamePlay.currentMission.totalStages;
            ui.ButtonActiveState(UITYPE.MISSION_PROGRESS, false);
            Look("MISSION_PROGRESS, a finished mission", 10);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The tank the skin offer shows, while it is up.</summary>
    private static Tower? OfferedTank() => GamePlay.skinUnlockPopup is { isShowed: true } offer ? offer.sceneTowerRef : null;

    [Fact]
    public void EveryLevelScreenFitsAtEverySize()
    {
        foreach (var (w, h) in sizes)
        {
            seen.Clear();
            foreach (var isWin in new[] { true, false })
            {
                where = $"level {w}x{h}";
                Start(w, h, static () => GamePlay.level = 7);
                GameContent.Register();
                SceneManager.LoadScene(LevelScene.Name);
                var ui = Game.mainUI!;
                if (isWin)
                {
                    Look("START");
                    Back();
                    Look("pause before play");
                    Back();
                    ui.ActiveState(UITYPE.PLAY, false);
                    Look("PLAY");
                    Back();
                    Look("pause");
                    Back();
                    ui.ActiveState(UITYPE.WIN, false);
                    Look("WIN", 3, static () => [OfferedTank()]);
                    if (GamePlay.skinUnlockPopup is { isShowed: true } offer)
                    {
                        offer.ClosePopup();
                        Look("WIN after the skin offer");
                    }
                }
                else
                {
                    ui.ActiveState(UITYPE.PLAY, false);
                    Frames(1);
                    ui.ActiveState(UITYPE.LOSE, false);
                    Look("LOSE");
                    ui.ActiveState(UITYPE.LOADING, false);
                    Look("LOADING");
                    foreach (var entry in ui.dataUI)
                    {
                        if (entry is not null && !seen.Contains(entry.type))
                        {
                            ui.ActiveState(entry.type, false);
                            Look(entry.type.ToString());
                        }
                    }
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
