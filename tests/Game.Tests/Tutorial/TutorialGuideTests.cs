/*
 * Checks the step-by-step tutorial guide and two simpler hints that belong to one level each.
 * Guide builds a three-step guide (click, merge, equip); TryTutorial starts it, and each step then
 * waits for its own game event, which the tests raise by hand. Progress is read from currentStep,
 * the overlay and the analytics events, whose names run from a start entry through each step to a
 * finish entry. PlayerPrefs holds the marks that keep a guide from starting twice, so the restart
 * test saves and reloads them.
 */
using IronRails.Game.Tests.Core;

namespace IronRails.Game.Tests.Tutorial;

public class TutorialGuideTests : CoreTest
{
    private Button button = null!;
    private GameObject canvas = null!;

    public TutorialGuideTests()
    {
        AnalyticsMaster.Init();
    }

    /// <summary>
    /// The object stays inactive until every field is filled, because adding a component to an
    /// active object would wake it before its level and steps were known.
    /// </summary>
    private TutorialGuide Guide(int level = 2, int activeState = 0)
    {
        var go = new GameObject("Guide");
        go.SetActive(false);
        var guide = go.AddComponent<TutorialGuide>();
        guide.level = level;
        guide.activeState = activeState;
        canvas = new GameObject("Overlay");
        var arrow = new GameObject("Arrow").AddComponent<RectTransform>();
        arrow.transform.SetParent(canvas.transform, false);
        guide.tutorialCanvas = canvas;
        guide.arrowRect = arrow;
        guide.hintText = new GameObject("Hint").AddComponent<Text>();
        button = new GameObject("Buy").AddComponent<Button>();
        button.gameObject.AddComponent<RectTransform>();
        var blocked = new GameObject("Play").AddComponent<Button>();
        guide.steps =
        [
            new TutorialStep { stepType = TUTORIAL_STEP_TYPE.CLICK, clickButton = button, hint = "Buy", event_name = "1_1_buy", disableButton = [blocked] },
            new TutorialStep { stepType = TUTORIAL_STEP_TYPE.MERGE_TANK, hint = "Merge", event_name = "1_2_merge", clickButton = button },
            new TutorialStep { stepType = TUTORIAL_STEP_TYPE.PICK_WEAPON, hint = "Equip", event_name = "1_3_equip", clickButton = button },
        ];
        go.SetActive(true);
        return guide;
    }

    /// <summary>
    /// Takes the step names in the order the events were logged, so comparing the list checks the
    /// order as well as the contents.
    /// </summary>
    private static List<string> StepNames() => EventsNamed("tutorial").Select(e => e.GetProperty("params").GetProperty("step_name").GetString()!).ToList();

    [Fact]
    public void EachStepEndsOnlyOnItsOwnEventAndTheEndIsStoredForGood()
    {
        GamePlay.level = 2;
        var guide = Guide();
        // Registration happens as the object becomes active; the overlay stays hidden until
        // TryTutorial.
        Assert.Same(guide, GamePlay.tutorialGuide);
        Assert.False(canvas.activeSelf);

        guide.TryTutorial();
        // This mark is written when the guide starts, not when it ends, so a guide left halfway
        // does not come back either.
        Assert.Equal(1, PlayerPrefs.GetInt(TutorialGuide.NoTutorialKey));
        Assert.True(guide.IsNowGuide());
        Assert.True(canvas.activeSelf);
        Assert.Equal(0, guide.currentStep);
        // The step blocks its listed buttons while it lasts and must give them back when it ends,
        // or the Play button would stay dead.
        Assert.False(guide.steps[0].disableButton[0].interactable);

        // Another step's action done early leaves the current step standing.
        PlayTable.OnTankMerge.Invoke();
        WeaponSimpleView.OnEquipWeaponEvent.Invoke();
        Assert.Equal(0, guide.currentStep);
        button.onClick.Invoke();
        Assert.Equal(1, guide.currentStep);
        Assert.True(guide.steps[0].disableButton[0].interactable);
        // Its own button pressed again does not skip the merge.
        button.onClick.Invoke();
        WeaponSimpleView.OnEquipWeaponEvent.Invoke();
        Assert.Equal(1, guide.currentStep);
        PlayTable.OnTankMerge.Invoke();
        Assert.Equal(2, guide.currentStep);
        Assert.Equal("Equip", guide.hintText!.text);
        WeaponSimpleView.OnEquipWeaponEvent.Invoke();

        Assert.True(guide.isFinished);
        Assert.False(guide.IsNowGuide());
        Assert.False(canvas.activeSelf);
        Assert.Equal(["1_0_start", "1_1_buy", "1_2_merge", "1_3_equip", "1_4_finish"], StepNames());
        Assert.Equal(1, PlayerPrefs.GetInt(TutorialGuide.StateKey));
        Assert.True(Game.isNeedSave);
        // Entering the merge screen again starts nothing.
        guide.TryTutorial();
        PlayTable.OnTankMerge.Invoke();
        // Five names are the start, three steps and the finish, so neither the new start nor the
        // stray merge was reported.
        Assert.Equal(5, StepNames().Count);
    }

    [Fact]
    public void AStepAlreadyDoneAsItBeginsIsPassedOverAndStillReported()
    {
        GamePlay.level = 2;
        var guide = Guide();
        var isEquipped = false;
        // The merge step is done from the outset, while the equip step reads a variable that the
        // test can change later.
        guide.steps[1].isDone = static () => true;
        guide.steps[2].isDone = () => isEquipped;
        guide.TryTutorial();
        button.onClick.Invoke();
        // The merge is passed over; the equip step was not done as it began, so it waits for its event.
        Assert.Equal((2, "Equip"), (guide.currentStep, guide.hintText!.text));
        isEquipped = true;
        Assert.Equal(2, guide.currentStep);
        WeaponSimpleView.OnEquipWeaponEvent.Invoke();
        Assert.True(guide.isFinished);
        // The passed-over merge still has its entry, so the reported sequence has no gap.
        Assert.Equal(["1_0_start", "1_1_buy", "1_2_merge", "1_3_equip", "1_4_finish"], StepNames());
    }

    /// <summary>Every kind of step that waits on a game event, with the event.</summary>
    private static readonly (TUTORIAL_STEP_TYPE type, Func<GameEvent> source)[] EventKinds =
    [
        (TUTORIAL_STEP_TYPE.UNLOCK_ITEM, static () => UnlockableTree.OnUnlockItemEvent),
        (TUTORIAL_STEP_TYPE.PICK_WEAPON, static () => WeaponSimpleView.OnEquipWeaponEvent),
        (TUTORIAL_STEP_TYPE.OPEN_UNLOCK_POPUP, static () => UnlockableTree.OnOpenUnlockItemPopupEvent),
        (TUTORIAL_STEP_TYPE.OPEN_UPGRADE_POPUP, static () => WeaponUpgrades.OnOpenUpgradePopupEvent),
        (TUTORIAL_STEP_TYPE.BUY_UPGRADE, static () => WeaponUpgrades.OnBuyUpgradeEvent),
        (TUTORIAL_STEP_TYPE.BUY_BUILDING, static () => CampMaster.OnBuyBuildingEvent),
        (TUTORIAL_STEP_TYPE.SELECT_MISSION, static () => MissionView.OnMissionSelect),
        (TUTORIAL_STEP_TYPE.MERGE_TANK, static () => PlayTable.OnTankMerge),
        (TUTORIAL_STEP_TYPE.PICK_PATTERN, static () => TankPatternView.OnPickPatternEvent),
    ];

    [Fact]
    public void EveryKindOfStepEndsOnItsOwnEventAndOnNoOther()
    {
        GamePlay.level = 2;
        var guide = Guide();
        // Steps follow the order of EventKinds, so one index serves both. Each gets its own button
        // and no isDone check, so nothing but an event can end it.
        guide.steps = EventKinds.Select(static k => new TutorialStep { stepType = k.type, event_name = k.type.ToString(), clickButton = new GameObject("Anchor").AddComponent<Button>() }).ToArray();
        guide.TryTutorial();
        for (var i = 0; i < EventKinds.Length; i++)
        {
            Assert.Equal(i, guide.currentStep);
            foreach (var (type, source) in EventKinds)
            {
                // For each of the nine steps the other eight events are raised first, and the
                // message names the pair that went wrong.
                if (type != EventKinds[i].type)
                {
                    source().Invoke();
                    Assert.True(i == guide.currentStep, $"{type} moved the {EventKinds[i].type} step on");
                }
            }
            // Pressing the step's own button must not end it either, since none of these kinds is
            // CLICK.
            guide.steps[i].clickButton!.onClick.Invoke();
            Assert.Equal(i, guide.currentStep);
            EventKinds[i].source().Invoke();
        }
        Assert.True(guide.isFinished);
        // The start is numbered 0 and the nine steps 1 to 9, so the last name is 1_10_finish.
        Assert.Equal($"1_{EventKinds.Length + 1}_finish", StepNames()[^1]);
    }

    [Fact]
    public void AStepThatAsksForAPurchaseTopsTheVaultUpToItsPriceAndNoFurther()
    {
        GamePlay.level = 2;
        var guide = Guide();
        GamePlay.ChangeResource(FARMING_RESOURCE.FOOD, 25, false);
        GamePlay.ChangeResource(FARMING_RESOURCE.WOOD, 1, false);
        // A gift fills up to its amount and is not added on top: 25 food stays 25 against 10, 1
        // wood gains 3 to reach 4, and 0 tools become 5.
        guide.steps[1].gift = [new ResourcePrice(FARMING_RESOURCE.FOOD, 10), new ResourcePrice(FARMING_RESOURCE.WOOD, 4), new ResourcePrice(FARMING_RESOURCE.TOOL, 5)];
        guide.TryTutorial();
        // Given when its step begins, not before.
        Assert.Equal(1, GamePlay.GetResource(FARMING_RESOURCE.WOOD));
        button.onClick.Invoke();
        Assert.Equal(25, GamePlay.GetResource(FARMING_RESOURCE.FOOD));
        Assert.Equal(4, GamePlay.GetResource(FARMING_RESOURCE.WOOD));
        Assert.Equal(5, GamePlay.GetResource(FARMING_RESOURCE.TOOL));
    }

    /// <summary>
    /// Both cases must end alike: the mark left at the start is enough to refuse the guide, whether
    /// or not the steps were completed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStartedGuideNeverComesBackAfterARestartFinishedOrNot(bool isFinished)
    {
        GamePlay.level = 2;
        var guide = Guide();
        guide.TryTutorial();
        if (isFinished)
        {
            button.onClick.Invoke();
            PlayTable.OnTankMerge.Invoke();
            WeaponSimpleView.OnEquipWeaponEvent.Invoke();
        }
        // Stored values are written first, then the game and the cached preferences are reset, so
        // the second guide sees only what was saved.
        PlayerPrefs.Save();
        Restart();
        PlayerPrefs.ResetStatics();
        // The level is set to an allowed one again, so that it cannot be the reason for the
        // refusal.
        GamePlay.level = 2;
        var again = Guide();
        Assert.Null(GamePlay.tutorialGuide);
        again.TryTutorial();
        Assert.False(again.isInit);
    }

    /// <summary>
    /// The guide's level is an upper limit: 3 is too high for a guide of 2 but fits one of 5. In
    /// the last row the stored state matches activeState 1 and the guide is still left out, as only
    /// state 0 takes part.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 2, true)]
    [InlineData(2, 0, 3, false)]
    [InlineData(5, 0, 3, true)]
    [InlineData(2, 1, 2, false)]
    public void AGuideTakesPartOnlyAsTutorialZeroAndUpToItsLevel(int guideLevel, int activeState, int playerLevel, bool isRegistered)
    {
        // State 0 needs no stored value, because GetInt gives 0 for a missing key.
        if (activeState != 0)
        {
            PlayerPrefs.SetInt(TutorialGuide.StateKey, activeState);
        }
        GamePlay.level = playerLevel;
        var guide = Guide(guideLevel, activeState);
        Assert.Equal(isRegistered, ReferenceEquals(GamePlay.tutorialGuide, guide));
        guide.TryTutorial();
        // Calling TryTutorial on a guide that was not registered must leave it uninitialised.
        Assert.Equal(isRegistered, guide.isInit);
    }

    [Fact]
    public void TheFirstLevelsHintLeavesAfterFourSecondsAndOtherLevelsSkipIt()
    {
        foreach (var level in new[] { 1, 2 })
        {
            GamePlay.level = level;
            var go = new GameObject("Guide");
            go.SetActive(false);
            var hint = go.AddComponent<IronRails.Game.Guide>();
            var overlay = new GameObject("GuideCanvas");
            overlay.SetActive(false);
            hint.guideCanvas = overlay;
            go.SetActive(true);
            // The full name is needed because Guide alone would mean this class's helper method in
            // an expression.
            Assert.Same(hint, IronRails.Game.Guide.guide);
            hint.Init();
            Assert.Equal(level == 1, overlay.activeSelf);
            // 3.9 seconds stop just short of the four-second limit, and the next 0.2 carry the
            // clock to 4.1, past it.
            Steps.Seconds(3.9f);
            Assert.Equal(level == 1, overlay.activeSelf);
            Steps.Seconds(0.2f);
            Assert.False(overlay.activeSelf);
            // The hint switches off its own object too, on level 2 as well, where the overlay was
            // never shown.
            Assert.False(go.activeSelf);
        }
    }

    [Fact]
    public void TheOneLevelArrowShowsOnItsLevelAndGoesWithThePress()
    {
        foreach (var level in new[] { 3, 4 })
        {
            GamePlay.level = level;
            var go = new GameObject("Tutorial");
            go.SetActive(false);
            // Written in full because a bare Tutorial would resolve to the enclosing namespace.
            var tutorial = go.AddComponent<IronRails.Game.Tutorial>();
            tutorial.gameLevel = 3;
            tutorial.arrowObject = new GameObject("Arrow");
            tutorial.buttonToClick = new GameObject("Tree").AddComponent<Button>();
            tutorial.buttonToDisable = new GameObject("Play").AddComponent<Button>();
            go.SetActive(true);
            Frames(1);
            Assert.Equal(level == 3, tutorial.isShown);
            // The other button is blocked on the matching level alone; on level 4 it must stay
            // usable from the start.
            Assert.Equal(level != 3, tutorial.buttonToDisable.interactable);
            // On level 4 the press comes with no arrow showing and must change nothing.
            tutorial.buttonToClick.onClick.Invoke();
            Assert.False(tutorial.isShown);
            Assert.True(tutorial.buttonToDisable.interactable);
        }
    }
}
