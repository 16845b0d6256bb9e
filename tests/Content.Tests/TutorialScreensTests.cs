namespace IronRails.Content.Tests;

using Game = IronRails.Game.Game;

/// <summary>The garage's first-visit guide as a new player meets it, pressing what the arrow points at.</summary>
public sealed class TutorialScreensTests : GameTest
{
    public TutorialScreensTests()
    {
        Services.ads = new FakeAds();
        AnalyticsMaster.Init();
        GameContent.Register();
    }

    private static MainUI Meta()
    {
        SceneManager.LoadScene(MetaScene.Name);
        Frames(3);
        return Game.mainUI!;
    }

    /// <summary>The arrow's point, on screen: its tip is the end it points with.</summary>
    private static bool ArrowIsAt(TutorialGuide guide, RectTransform target)
    {
        var arrow = guide.arrowRect!;
        var r = target.screenRect;
        var centre = arrow.screenCenter;
        var grown = new Rect(r.x - r.width, r.y - Screen.height * 0.12f, r.width * 3f, r.height + Screen.height * 0.24f);
        return arrow.gameObject.activeInHierarchy && grown.Contains(centre) && Mathf.Abs(centre.x - r.center.x) < Mathf.Max(r.width, Screen.width * 0.2f);
    }

    [Fact]
    public void TheFirstVisitToTheMergeTableStartsTheGuideWhichPointsAtEachControlInTurn()
    {
        GamePlay.level = TutorialContent.GuideLevel;
        PlayTable.isDoOnce = true;
        PlayTable.cellTankID = [-1, -1, -1, -1, 0, -1, -1, -1, -1];
        GamePlay.globalMoney = 5000;
        var ui = Meta();
        Assert.False(UiQuery.IsVisible("TutorialCanvas"));
        Steps.Click("MergeButton");
        var guide = (TutorialGuide)GamePlay.tutorialGuide!;
        Assert.True(guide.IsNowGuide());
        Assert.True(UiQuery.IsVisible("TutorialArrow"));
        Assert.Equal("Buy a tank", UiQuery.GetText("HintText"));
        Assert.True(ArrowIsAt(guide, UiQuery.Find("Buy Tank Button")!.GetComponent<RectTransform>()!));

        // While the guide runs the bought tank takes the first free cell, where the next arrow points.
        Steps.Click("Buy Tank Button");
        Assert.Equal(0, PlayTable.cellTankID[0]);
        Assert.Equal(TUTORIAL_STEP_TYPE.MERGE_TANK, guide.current!.stepType);
        Assert.True(ArrowIsAt(guide, guide.Anchor(guide.current)!));
        Steps.Drag(GamePlay.playTable!.GetCellScreenPoint(0)!.Value, GamePlay.playTable.GetCellScreenPoint(4)!.Value, 12, 10);
        Assert.Equal(2, guide.currentStep);

        // The rest of the walk: each press on what the arrow points at moves it on by one.
        var pressed = 0;
        while (guide.IsNowGuide() && pressed++ < 12)
        {
            var anchor = guide.Anchor(guide.current!)!;
            Steps.Until(() => UiQuery.CanClick(anchor.gameObject), 120);
            var before = guide.currentStep;
            Steps.Click(anchor.gameObject, 5);
            Assert.Equal(before + 1, guide.currentStep);
        }
        Assert.True(guide.isFinished);
        Assert.False(UiQuery.IsVisible("TutorialCanvas"));
        Assert.Equal(1, PlayerPrefs.GetInt(TutorialGuide.StateKey));
        var names = AnalyticsLog.ReadAll().Where(e => e.TryGetProperty("event", out var n) && n.GetString() == "tutorial").Select(e => e.GetProperty("params").GetProperty("step_name").GetString()).ToList();
        Assert.Equal("1_0_start", names[0]);
        Assert.Equal($"1_{guide.steps.Length + 1}_finish", names[^1]);
        Assert.Equal(guide.steps.Length + 2, names.Count);
        Assert.Equal(UITYPE.ARMORY, ui.GetCurrentState());
        // The tree, held to one item for the guide, is the player's again.
        Assert.True(GamePlay.unlockableTree!.scrollRect!.vertical);
        Assert.All(EngineObject.FindObjectsOfType<UnlockableItemView>(true).Where(static v => v.mainButton != null), static v => Assert.True(v.mainButton!.interactable, v.name));

        // A new process: the guide stays out.
        PlayerPrefs.Save();
        EngineLoop.ResetAll();
        GameStatics.ResetAll();
        ContentStatics.ResetAll();
        GameContent.Register();
        GamePlay.level = TutorialContent.GuideLevel;
        Meta();
        Steps.Click("MergeButton");
        Assert.Null(GamePlay.tutorialGuide);
        Assert.False(UiQuery.IsVisible("TutorialCanvas"));
    }
}
