namespace IronRails.Content.Tests;

using Game = IronRails.Game.Game;

/// <summary>The garage's first-visit guide as a new player meets it, pressing what the arrow points at.</summary>
public sealed class TutorialScreensTests : GameTest
{
    private readonly FakeAds ads = new();

    public TutorialScreensTests()
    {
        Services.ads = ads;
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

    /// <summary>Neither the hint nor its arrow sits on what the step shows the player.</summary>
    private static void HintLeavesClear(TutorialStep step, RectTransform[] shown)
    {
        Frames(2);
        var bubble = UiQuery.Find("HintBubble")!.GetComponent<RectTransform>()!.screenRect;
        var arrow = ((TutorialGuide)GamePlay.tutorialGuide!).arrowRect!.screenRect;
        foreach (var r in shown.Select(static t => t.screenRect))
        {
            Assert.False(bubble.Overlaps(r), $"{step.event_name}: the hint {bubble} covers {r}");
            Assert.False(arrow.Overlaps(r), $"{step.event_name}: the arrow {arrow} covers {r}");
        }
    }

    /// <summary>The hint is on screen and covers neither what its arrow points at, nor the arrow, nor a control a press would reach; nor does the arrow, but for its target.</summary>
    private static void HintKeepsOffControls(string name, string bubbleName, RectTransform target, RectTransform arrow)
    {
        Frames(2);
        var bubble = UiQuery.Find(bubbleName)!.GetComponent<RectTransform>()!.screenRect;
        Assert.True(bubble.xMin >= 0f && bubble.yMin >= 0f && bubble.xMax <= Screen.width && bubble.yMax <= Screen.height, $"{name}: the hint {bubble} is off the screen");
        Assert.False(bubble.Overlaps(target.screenRect), $"{name}: the hint {bubble} covers its target {target.name} {target.screenRect}");
        Assert.False(bubble.Overlaps(arrow.screenRect), $"{name}: the hint {bubble} covers its arrow");
        foreach (var button in EngineObject.FindObjectsOfType<Button>())
        {
            var rt = button.GetComponent<RectTransform>()!;
            if (rt != target && UiQuery.CanClick(button.gameObject))
            {
                Assert.False(bubble.Overlaps(rt.screenRect), $"{name}: the hint {bubble} covers {button.name} {rt.screenRect}");
                Assert.False(arrow.screenRect.Overlaps(rt.screenRect), $"{name}: the arrow {arrow.screenRect} covers {button.name} {rt.screenRect}");
            }
        }
    }

    [Fact]
    public void TheFirstVisitToTheMergeTableStartsTheGuideWhichPointsAtEachControlInTurn()
    {
        GamePlay.level = TutorialContent.GuideLevel;
        PlayTable.isDoOnce = true;
        PlayTable.cellTankID = [-1, -1, -1, -1, 0, -1, -1, -1, -1];
        // Nothing to spend: the steps that ask for a purchase pay for it.
        GamePlay.globalMoney = 0;
        var ui = Meta();
        Assert.False(UiQuery.IsVisible("TutorialCanvas"));
        // Before it starts, an arrow on the main screen leads to the merge table.
        Assert.True(UiQuery.IsVisible("MergeArrow"));
        Assert.Equal("Open the merge table", UiQuery.GetText("MergeArrow Hint"));
        HintKeepsOffControls("merge arrow", "MergeArrow Bubble", UiQuery.Find("MergeButton")!.GetComponent<RectTransform>()!, UiQuery.Find("MergeArrow")!.GetComponent<RectTransform>()!);
        Steps.Click("MergeButton");
        Assert.False(UiQuery.IsVisible("MergeArrow"));
        var guide = (TutorialGuide)GamePlay.tutorialGuide!;
        Assert.True(guide.IsNowGuide());
        Assert.True(UiQuery.IsVisible("TutorialArrow"));
        Assert.Equal("Buy a tank", UiQuery.GetText("HintText"));
        Assert.True(ArrowIsAt(guide, UiQuery.Find("Buy Tank Button")!.GetComponent<RectTransform>()!));

        // While the guide runs the bought tank takes the first free cell, where the next arrow points.
        Steps.Click("Buy Tank Button");
        Assert.Equal(0, PlayTable.cellTankID[0]);
        Assert.Empty(ads.places);
        Assert.Equal(TUTORIAL_STEP_TYPE.MERGE_TANK, guide.current!.stepType);
        Assert.True(ArrowIsAt(guide, guide.Anchor(guide.current)!));
        Steps.Drag(GamePlay.playTable!.GetCellScreenPoint(0)!.Value, GamePlay.playTable.GetCellScreenPoint(4)!.Value, 12, 10);
        Assert.Equal(2, guide.currentStep);

        // The rest of the walk: each press on what the arrow points at moves it on by one. The
        // vault is empty: the steps that ask for a purchase pay for it.
        var pressed = 0;
        var isDetourTried = false;
        while (guide.IsNowGuide() && pressed++ < 40)
        {
            var step = guide.current!;
            RectTransform? target = null;
            Steps.Until(() => (target = guide.Target(step)) != null, 120);
            Assert.False(guide.isShowingWay, step.event_name);
            Assert.True(ArrowIsAt(guide, target!), $"{step.event_name}: the arrow is off its control");
            Assert.Equal(step.hint, UiQuery.GetText("HintText"));
            HintKeepsOffControls(step.event_name, "HintBubble", target!, guide.arrowRect!);
            if (step.event_name == "1_12_unlock_item")
            {
                // The tree, held to one item for the open-item step, is the player's again.
                Assert.True(GamePlay.unlockableTree!.scrollRect!.vertical);
                Assert.All(EngineObject.FindObjectsOfType<UnlockableItemView>(true).Where(static v => v.mainButton != null), static v => Assert.True(v.mainButton!.interactable, v.name));
                // The hint leaves the price it asks the player to look at in sight.
                var popup = GamePlay.unlockableTree!.unlockingItemPopup!;
                HintLeavesClear(step, [.. popup.priceHolder!.Children.Select(static t => t.GetComponent<RectTransform>()!), popup.progressText!.rectTransform]);
            }
            if (step.event_name == "1_13_new_weapon")
            {
                var shown = GamePlay.unlockableTree!.unlockPopup!;
                HintLeavesClear(step, [shown.itemNameText!.rectTransform, shown.itemImage!.rectTransform]);
            }
            if (!isDetourTried && step.screen == UITYPE.MAIN && step.stepType == TUTORIAL_STEP_TYPE.CLICK)
            {
                // Off on another screen, the arrow shows the way back to the step's screen.
                isDetourTried = true;
                Steps.Click("RoadButton");
                Assert.Equal(UITYPE.ROAD_MISSION_TREE, ui.GetCurrentState());
                var way = guide.Target(step)!;
                Assert.True(guide.isShowingWay);
                Frames(1);
                Assert.Equal(guide.wayHint, UiQuery.GetText("HintText"));
                Assert.True(ArrowIsAt(guide, way));
                Steps.Click(way.gameObject, 5);
                Assert.Equal(UITYPE.MAIN, ui.GetCurrentState());
                Assert.Same(step, guide.current);
                continue;
            }
            var before = guide.currentStep;
            Steps.Click(target!.gameObject, 5);
            // The tree's unlock equipped the new weapon: the armory's equip step has nothing to ask and is passed over.
            var next = guide.steps[before + 1 < guide.steps.Length ? before + 1 : before];
            var isEquipPassed = next.stepType == TUTORIAL_STEP_TYPE.PICK_WEAPON && next.isDone?.Invoke() == true;
            Assert.Equal(before + (isEquipPassed ? 2 : 1), guide.currentStep);
        }
        Assert.True(isDetourTried);
        Assert.True(guide.isFinished);
        Assert.Equal(1, PlayerPrefs.GetInt(TutorialGuide.StateKey));
        var names = AnalyticsLog.ReadAll().Where(e => e.TryGetProperty("event", out var n) && n.GetString() == "tutorial").Select(e => e.GetProperty("params").GetProperty("step_name").GetString()).ToList();
        Assert.Equal(["1_0_start", .. guide.steps.Select(static s => s.event_name), $"1_{guide.steps.Length + 1}_finish"], names);
        // Every kind of step is walked, and the walk ends on a mission, bought, built, unlocked and upgraded.
        Assert.Equal(Enum.GetValues<TUTORIAL_STEP_TYPE>().Order(), guide.steps.Select(static s => s.stepType).Distinct().Order());
        Assert.NotNull(GamePlay.currentMission);
        Assert.Equal(1, CampMaster.GetBuildingLevel(BUILDING_TYPE.CAMP));
        Assert.True(UnlockableTree.IsItemUnlocked(guide.targetItem));
        Assert.True(UnlockableItem.ToWeaponType(guide.targetItem, out var weapon));
        Assert.Equal(1, WeaponUpgrades.GetWeaponParameterLevel(weapon, WEAPON_PARAMETER.DAMAGE));
        Assert.Equal(weapon, ArmoryWeapon.currentWeapon);
        Assert.NotEqual(0, Customizer.pickedPatternID);
        Steps.Until(() => SceneManager.GetActiveScene().name != MetaScene.Name, 600);

        // A new process: the guide stays out.
        PlayerPrefs.Save();
        EngineLoop.ResetAll();
        GameStatics.ResetAll();
        ContentStatics.ResetAll();
        GameContent.Register();
        GamePlay.level = TutorialContent.GuideLevel;
        Meta();
        Assert.False(UiQuery.IsVisible("MergeArrow"));
        Steps.Click("MergeButton");
        Assert.Null(GamePlay.tutorialGuide);
        Assert.False(UiQuery.IsVisible("TutorialCanvas"));
    }

    [Fact]
    public void OnTheLevelANewTreeRowOpensTheArrowAtTheTreeSaysSoAndItsHintKeepsOffTheControls()
    {
        GamePlay.level = 3;
        Meta();
        Assert.True(UiQuery.IsVisible("TreeArrow"));
        Assert.Equal("The tech tree has a new row", UiQuery.GetText("TreeArrow Hint"));
        HintKeepsOffControls("tree arrow", "TreeArrow Bubble", UiQuery.Find("TreeButton")!.GetComponent<RectTransform>()!, UiQuery.Find("TreeArrow")!.GetComponent<RectTransform>()!);
        Steps.Click("TreeButton");
        Assert.False(UiQuery.IsVisible("TreeArrow"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheFirstLevelShowsItsAimingHintForFourSecondsOnceYouTapAndCountsAsTheTutorialMission(int level)
    {
        GamePlay.level = level;
        SceneManager.LoadScene("Play_TankGreen");
        Frames(3);
        Assert.False(UiQuery.IsVisible("GuideCanvas"));
        Assert.Equal(level == 1, EngineObject.FindObjectsOfType<TutorialMission>(true).Count == 1);
        Steps.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
        Assert.Equal(UITYPE.PLAY, Game.mainUI!.GetCurrentState());
        Assert.Equal(level == 1, UiQuery.IsVisible("GuideCanvas"));
        Assert.Equal(level == 1 ? "DRAG TO AIM" : null, UiQuery.GetText("GuideTitle"));
        Steps.Seconds(IronRails.Game.Guide.ShowSeconds + 0.2f);
        Assert.False(UiQuery.IsVisible("GuideCanvas"));
    }
}
