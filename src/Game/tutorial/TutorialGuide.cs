namespace IronRails.Game;

/// <summary>
/// The first visit to the merge screen starts a guided walk through the garage: an arrow and a
/// hint point at one control at a time, and the step ends when the player does what it asks.
/// It runs once per installation: starting it stores "NoTutorial", finishing it "TutorialState".
/// </summary>
public sealed class TutorialGuide : Component, ITutorialGuide
{
    public const string StateKey = "TutorialState";
    public const string NoTutorialKey = "NoTutorial";

    public int level = 1;
    public int activeState;
    public UNLOCKABLE_ITEM targetItem;

    /// <summary>Items the open-item step may point at instead, in order, when the target is already unlocked.</summary>
    public UNLOCKABLE_ITEM[] targetChoices = [];
    public GameObject? tutorialCanvas;
    public RectTransform? arrowRect;

    // The arrow's own size, as authored; a step may ask for a shorter one.
    private Vector2 arrowSize;
    public Text? hintText;
    public TutorialStep[] steps = [];
    public int currentStep = -1;
    public bool isInit;
    public bool isFinished;

    /// <summary>The hint while the arrow leads back to the screen of the step's control.</summary>
    public string wayHint = "This way";

    /// <summary>True while the arrow shows the way to another screen rather than the step's own control.</summary>
    public bool isShowingWay { get; private set; }

    /// <summary>What the arrow points at this frame (nothing while it is hidden); the hint keeps off it.</summary>
    public RectTransform? pointedAt { get; private set; }

    /// <summary>The scene's screen buttons, the ways between screens.</summary>
    private List<MenuStateButton> ways = new();

    /// <summary>The tree's item buttons as they were before the open-item step held the tree to one item.</summary>
    private readonly List<(Button button, bool wasInteractable)> heldItems = new();

    /// <summary>The event each kind of step ends on; a click step listens to its own button.</summary>
    private readonly List<(GameEvent source, Action handler)> subscriptions = new();

    protected override void Awake()
    {
        if (tutorialCanvas != null)
        {
            tutorialCanvas!.SetActive(false);
        }
        var isMine = PlayerPrefs.GetInt(StateKey, 0) == activeState;
        var isOut = PlayerPrefs.GetInt(NoTutorialKey, 0) == 1;
        if (isMine && !isOut && activeState == 0 && level >= GamePlay.level)
        {
            GamePlay.tutorialGuide = this;
        }
    }

    protected override void OnDestroy() => ClearEvents();

    /// <summary>Called each time the merge screen opens: starts the registered guide once.</summary>
    public void TryTutorial()
    {
        if (isInit || activeState != 0 || !ReferenceEquals(GamePlay.tutorialGuide.Present(), this))
        {
            return;
        }
        Init();
        PlayerPrefs.SetInt(NoTutorialKey, 1);
    }

    public bool IsNowGuide() => isInit && !isFinished;

    /// <summary>The step being shown, or null.</summary>
    public TutorialStep? current => IsNowGuide() && currentStep >= 0 && currentStep < steps.Length ? steps[currentStep] : null;

    public void Init()
    {
        AnalyticsMaster.TutorialEvent((activeState + 1) + "_0_start", activeState);
        isInit = true;
        if (UnlockableTree.IsItemUnlocked(targetItem))
        {
            foreach (var choice in targetChoices)
            {
                if (!UnlockableTree.IsItemUnlocked(choice))
                {
                    targetItem = choice;
                    break;
                }
            }
        }
        if (tutorialCanvas != null)
        {
            tutorialCanvas!.SetActive(true);
        }
        ways = FindObjectsOfType<MenuStateButton>(true);
        for (var i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            if (step.stepType == TUTORIAL_STEP_TYPE.OPEN_UNLOCK_POPUP)
            {
                FindTargetItem(step);
            }
            Subscribe(i, step);
        }
        NextStep();
    }

    /// <summary>The arrow of an open-item step points at the target item's button; the tree holds still for it.</summary>
    private void FindTargetItem(TutorialStep step)
    {
        var tree = GamePlay.unlockableTree;
        if (tree == null)
        {
            return;
        }
        if (heldItems.Count == 0)
        {
            foreach (var item in FindObjectsOfType<UnlockableItemView>(true))
            {
                if (item.mainButton != null)
                {
                    heldItems.Add((item.mainButton!, item.mainButton.interactable));
                }
            }
        }
        var view = tree!.SetActiveOneItem(targetItem);
        if (view != null && view!.mainButton != null)
        {
            step.showRect = view.mainButton!.GetComponent<RectTransform>();
        }
        tree.ScrollToValue(0f);
        tree.ScrollEnable(false);
    }

    private void Subscribe(int index, TutorialStep step)
    {
        // A step ends on its own event only: a merge while the arrow points at another control
        // leaves that step standing.
        void Handler()
        {
            if (IsNowGuide() && currentStep == index)
            {
                NextStep();
            }
        }
        if (step.stepType == TUTORIAL_STEP_TYPE.CLICK)
        {
            if (step.clickButton != null)
            {
                step.clickButton!.onClick.AddListener(Handler);
            }
            return;
        }
        var source = EventOf(step.stepType);
        if (source is not null)
        {
            source.AddListener(Handler);
            subscriptions.Add((source, Handler));
        }
    }

    private static GameEvent? EventOf(TUTORIAL_STEP_TYPE type) => type switch
    {
        TUTORIAL_STEP_TYPE.UNLOCK_ITEM => UnlockableTree.OnUnlockItemEvent,
        TUTORIAL_STEP_TYPE.PICK_WEAPON => WeaponSimpleView.OnEquipWeaponEvent,
        TUTORIAL_STEP_TYPE.OPEN_UNLOCK_POPUP => UnlockableTree.OnOpenUnlockItemPopupEvent,
        TUTORIAL_STEP_TYPE.OPEN_UPGRADE_POPUP => WeaponUpgrades.OnOpenUpgradePopupEvent,
        TUTORIAL_STEP_TYPE.BUY_UPGRADE => WeaponUpgrades.OnBuyUpgradeEvent,
        TUTORIAL_STEP_TYPE.BUY_BUILDING => CampMaster.OnBuyBuildingEvent,
        TUTORIAL_STEP_TYPE.SELECT_MISSION => MissionView.OnMissionSelect,
        TUTORIAL_STEP_TYPE.MERGE_TANK => PlayTable.OnTankMerge,
        TUTORIAL_STEP_TYPE.PICK_PATTERN => TankPatternView.OnPickPatternEvent,
        _ => null,
    };

    public void NextStep()
    {
        if (!isInit)
        {
            return;
        }
        UnlockCurrentStep();
        currentStep++;
        // A step already done would wait for a press that cannot come; it is passed over, and still reported.
        while (currentStep < steps.Length && steps[currentStep].isDone?.Invoke() == true)
        {
            AnalyticsMaster.TutorialEvent(steps[currentStep].event_name, activeState);
            currentStep++;
        }
        if (currentStep < steps.Length)
        {
            var step = steps[currentStep];
            TopUp(step.gift);
            if (GamePlay.globalMoney < step.giftMoney)
            {
                GamePlay.ChangeMoney(step.giftMoney - GamePlay.globalMoney);
            }
            PlaceArrow(step);
            SetStepButtonsState(currentStep, false);
            AnalyticsMaster.TutorialEvent(step.event_name, activeState);
            return;
        }
        if (!isFinished)
        {
            isFinished = true;
            AnalyticsMaster.TutorialEvent((activeState + 1) + "_" + (steps.Length + 1) + "_finish", activeState);
            PlayerPrefs.SetInt(StateKey, activeState + 1);
            Game.isNeedSave = true;
            ReleaseTree();
            ClearEvents();
        }
    }

    /// <summary>The vault gets what the step's purchase lacks: a guide that asks for a purchase pays for it.</summary>
    private static void TopUp(ResourcePrice[] gift)
    {
        foreach (var price in gift)
        {
            var lacking = price.amount - GamePlay.GetResource(price.resource);
            if (lacking > 0)
            {
                GamePlay.ChangeResource(price.resource, lacking, true);
            }
        }
    }

    /// <summary>Where the arrow of a step points: the control it finds, its rectangle, else its button.</summary>
    public RectTransform? Anchor(TutorialStep step)
    {
        if (step.findRect is not null)
        {
            return step.findRect();
        }
        if (step.stepType == TUTORIAL_STEP_TYPE.OPEN_UNLOCK_POPUP && step.showRect == null)
        {
            FindTargetItem(step);
        }
        if (step.showRect != null)
        {
            return step.showRect;
        }
        return step.clickButton != null ? step.clickButton!.GetComponent<RectTransform>() : null;
    }

    /// <summary>The arrow follows its control (screens lay out and scroll); it hides while the control is not on screen.</summary>
    protected override void LateUpdate()
    {
        if (current is { } step)
        {
            PlaceArrow(step);
        }
    }

    private void PlaceArrow(TutorialStep step)
    {
        if (arrowRect == null)
        {
            return;
        }
        var anchor = Target(step);
        pointedAt = anchor;
        var isShown = anchor != null;
        arrowRect!.gameObject.SetActive(isShown);
        if (hintText != null)
        {
            hintText!.text = isShowingWay ? wayHint : step.hint;
        }
        if (!isShown)
        {
            return;
        }
        var angle = isShowingWay ? WayAngle(anchor!) : step.angle;
        if (arrowSize == Vector2.zero)
        {
            arrowSize = arrowRect.sizeDelta;
        }
        arrowRect.sizeDelta = !isShowingWay && step.arrowSize != Vector2.zero ? step.arrowSize : arrowSize;
        arrowRect.position = anchor!.screenCenter;
        arrowRect.anchoredPosition += isShowingWay ? WayOffset(angle) : new Vector2(step.offset.x, step.offset.y);
        arrowRect.transform.localEulerAngles = new Vector3(0f, 0f, angle);
        if (hintText != null && hintText!.transform.IsChildOf(arrowRect.transform))
        {
            // The text stays upright whatever way the arrow points.
            hintText.transform.localEulerAngles = new Vector3(0f, 0f, -angle);
        }
    }

    /// <summary>
    /// What the arrow points at now: the step's control while a press would reach it; while the
    /// player is on another screen, the button that leads towards the step's screen; else nothing
    /// (the control is covered, disabled or not made yet), so the arrow never points at what cannot be pressed.
    /// </summary>
    public RectTransform? Target(TutorialStep step)
    {
        isShowingWay = false;
        var anchor = Anchor(step);
        if (anchor != null && IsReachable(anchor!))
        {
            return anchor;
        }
        var ui = Game.mainUI;
        if (step.screen == UITYPE.LAST || ui == null || ui!.GetCurrentState() == step.screen)
        {
            return null;
        }
        // Straight there, else home first; the garage screens (paint, shop) open from the merge table.
        var way = WayButton(step.screen) ?? WayButton(UITYPE.MAIN) ?? WayButton(UITYPE.MERGE);
        isShowingWay = way != null;
        return way;
    }

    private RectTransform? WayButton(UITYPE screen)
    {
        foreach (var way in ways)
        {
            if (way != null && way.stateType == screen && way.GetComponent<RectTransform>() is { } rect && IsReachable(rect))
            {
                return rect;
            }
        }
        return null;
    }

    /// <summary>A press at the control's centre would reach it: shown, on top, interactable. A mark over the 3D table only needs no UI over it.</summary>
    public static bool IsReachable(RectTransform anchor)
    {
        if (!anchor.gameObject.activeInHierarchy)
        {
            return false;
        }
        var centre = anchor.screenCenter;
        if (centre.x < 0f || centre.y < 0f || centre.x > Screen.width || centre.y > Screen.height)
        {
            return false;
        }
        if (anchor.GetComponent<Graphic>() is null && anchor.GetComponent<Selectable>() is null)
        {
            return !EventSystem.IsPointerOverGameObject(centre);
        }
        return UiQuery.CanClick(anchor.gameObject);
    }

    /// <summary>On the way to another screen the arrow points down at a button in the lower half, up at one in the upper half.</summary>
    private static float WayAngle(RectTransform anchor) => anchor.screenCenter.y < Screen.height * 0.5f ? -90f : 90f;

    private static Vector2 WayOffset(float angle) => new(0f, angle < 0f ? 160f : -160f);

    public void UnlockCurrentStep()
    {
        if (currentStep >= 0 && currentStep < steps.Length)
        {
            SetStepButtonsState(currentStep, true);
            if (steps[currentStep].stepType == TUTORIAL_STEP_TYPE.OPEN_UNLOCK_POPUP)
            {
                ReleaseTree();
            }
        }
    }

    /// <summary>Once its item is open the tree is the player's again: every item as it was, and scrolling.</summary>
    private void ReleaseTree()
    {
        foreach (var (button, wasInteractable) in heldItems)
        {
            if (button != null)
            {
                button.interactable = wasInteractable;
            }
        }
        heldItems.Clear();
        if (GamePlay.unlockableTree != null)
        {
            GamePlay.unlockableTree!.ScrollEnable(true);
        }
    }

    public void SetStepButtonsState(int ID, bool mode)
    {
        if (ID < 0 || ID >= steps.Length)
        {
            return;
        }
        foreach (var button in steps[ID].disableButton)
        {
            if (button != null)
            {
                button.interactable = mode;
            }
        }
        foreach (var go in steps[ID].showObjects)
        {
            if (go != null)
            {
                go.SetActive(!mode);
            }
        }
    }

    public void ClearEvents()
    {
        foreach (var (source, handler) in subscriptions)
        {
            source.RemoveListener(handler);
        }
        subscriptions.Clear();
        if (isInit && tutorialCanvas != null)
        {
            tutorialCanvas!.SetActive(false);
        }
    }
}
