namespace IronRails.Content;

/// <summary>
/// The garage's first-visit guide: buy a tank, merge it, then a look at the tech tree and the
/// armory. An arrow with a hint points at each control in turn; steps end on the game's own
/// events. Also the four-second hint of the first level and the arrow at the tree on level 3.
/// </summary>
public static class TutorialContent
{
    /// <summary>The tree item the guide unlocks and upgrades: the first weapon of the first tree level.</summary>
    public const UNLOCKABLE_ITEM TargetItem = UNLOCKABLE_ITEM.REVOLVER;

    /// <summary>The player's level on the first garage visit (the first level won).</summary>
    public const int GuideLevel = 2;

    /// <summary>Arrow pointing down at a control from above, or up at it from below.</summary>
    private const float Down = -90f;
    private const float Up = 90f;

    /// <summary>From the right: above the buy button sit its caption and level.</summary>
    private const float Left = 180f;

    public static TutorialGuide Guide(MainUI ui)
    {
        var overlay = UiBuild.Rect(ui, "TutorialCanvas");
        overlay.Stretch();
        var canvas = overlay.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = 350;
        var arrow = UiBuild.Image(overlay, "TutorialArrow", ScreenKit.Gold, ImageShape.Arrow);
        arrow.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(170f, 120f));
        arrow.outlineWidth = 6f;
        arrow.outlineColor = new Color(0.35f, 0.22f, 0.02f);
        arrow.raycastTarget = false;
        // The hint sits on the arrow's tail, whichever way it points.
        var bubble = ScreenKit.Panel(arrow, "HintBubble", ScreenKit.Middle, new Vector2(640f, 150f), new Vector2(-230f, 0f), new Color(0.05f, 0.06f, 0.1f, 0.92f), 40f);
        bubble.raycastTarget = false;
        bubble.outlineWidth = 4f;
        bubble.outlineColor = ScreenKit.Gold;
        bubble.gameObject.AddComponent<Upright>();
        var hint = ScreenKit.Label(arrow, "HintText", "", 50f, ScreenKit.Middle, new Vector2(600f, 130f), new Vector2(-230f, 0f), ScreenKit.Ink, true);
        hint.isAutoSize = true;
        // The hint never takes a press meant for the control under it.
        hint.raycastTarget = false;

        var host = new GameObject("TutorialGuide");
        host.SetActive(false);
        host.transform.SetParent(ui.transform, false);
        var guide = host.AddComponent<TutorialGuide>();
        guide.level = GuideLevel;
        guide.activeState = 0;
        guide.targetItem = TargetItem;
        guide.targetChoices = [UNLOCKABLE_ITEM.MP5, UNLOCKABLE_ITEM.F1];
        guide.tutorialCanvas = overlay.gameObject;
        guide.arrowRect = arrow.rectTransform;
        guide.hintText = hint;
        var place = bubble.gameObject.AddComponent<HintPlacement>();
        place.arrow = arrow.rectTransform;
        place.moved = [bubble.rectTransform, hint.rectTransform];
        place.basePosition = new Vector2(-230f, 0f);
        place.target = () => guide.pointedAt;
        place.ownRoot = overlay.transform;

        var merge = Screen(ui, UITYPE.MERGE);
        var main = Screen(ui, UITYPE.MAIN);
        var tree = Screen(ui, UITYPE.UNLOACKABLE_TREE);
        var armory = Screen(ui, UITYPE.ARMORY);
        var camp = Screen(ui, UITYPE.CAMP);
        var upgradePopup = Widget(tree, "WeaponUpgradePopup");
        RectTransform? ItemButton() => GamePlay.unlockableTree?.GetItemView(guide.targetItem)?.mainButton?.GetComponent<RectTransform>();
        guide.steps =
        [
            Money(On(UITYPE.MERGE, Click(Widget(ui.transform, "Buy Tank Button"), "Buy a tank", "1_1_buy_tank", Left, new Vector2(370f, 0f))), BuyTankButtonView.buyPrice),
            On(UITYPE.MERGE, Step(TUTORIAL_STEP_TYPE.MERGE_TANK, CellMark(overlay, 0), "Drag a tank onto its twin", "1_2_merge_tanks", Down, new Vector2(0f, 200f))),
            Short(On(UITYPE.MERGE, Click(Widget(GarageHud(), "Cosmetics Button"), "Paint your tank", "1_3_open_paint", Down, new Vector2(0f, 90f)))),
            On(UITYPE.COSMETICS, Found(TUTORIAL_STEP_TYPE.PICK_PATTERN, PatternEntry, "Pick a camouflage", "1_4_pick_pattern", Down, new Vector2(0f, 170f))),
            Short(On(UITYPE.COSMETICS, Click(Widget(GarageHud(), "Merge Button"), "Back to the table", "1_5_back_to_table", Down, new Vector2(0f, 90f)))),
            On(UITYPE.MERGE, Click(Widget(merge, "BackButton"), "Back to the garage", "1_6_back_to_garage", Up, new Vector2(0f, -150f))),
            Gift(On(UITYPE.MAIN, Click(Widget(main, "CampButton"), "Buildings open the tree and upgrades", "1_7_open_camp", Down, new Vector2(60f, 150f))), BuildingPrice(BUILDING_TYPE.CAMP)),
            Short(On(UITYPE.CAMP, Step(TUTORIAL_STEP_TYPE.BUY_BUILDING, Widget(camp, "Building " + BUILDING_TYPE.CAMP)?.GetComponent<RectTransform>(), "Build the camp: we add what you lack", "1_8_buy_building", Up, new Vector2(185f, 49f))), new Vector2(110f, 90f)),
            On(UITYPE.CAMP, Click(Widget(camp, "BackButton"), "Back to the garage", "1_9_leave_camp", Up, new Vector2(0f, -150f))),
            Gift(Short(On(UITYPE.MAIN, Click(Widget(main, "TreeButton"), "The tech tree opens new weapons", "1_10_open_tree", Up, new Vector2(0f, -118f)))), ItemPrice(TargetItem)),
            On(UITYPE.UNLOACKABLE_TREE, Step(TUTORIAL_STEP_TYPE.OPEN_UNLOCK_POPUP, null, "Tap the Howler to see its price", "1_11_open_item", Down, new Vector2(0f, 200f))),
            On(UITYPE.UNLOACKABLE_TREE, Found(TUTORIAL_STEP_TYPE.UNLOCK_ITEM, () => Shown(GamePlay.unlockableTree?.unlockingItemPopup?.buyButton) ?? ItemButton(), "Unlock it: we add what you lack", "1_12_unlock_item", Up, new Vector2(80f, -150f))),
            On(UITYPE.UNLOACKABLE_TREE, Click(Widget(Widget(tree, "UnlockItemPopup"), "OkButton"), "A new weapon for your tank!", "1_13_new_weapon", Up, new Vector2(0f, -150f))),
            Gift(On(UITYPE.UNLOACKABLE_TREE, Found(TUTORIAL_STEP_TYPE.OPEN_UPGRADE_POPUP, ItemButton, "Tap it again to upgrade it", "1_14_open_upgrade", Down, new Vector2(0f, 200f))), UpgradePrice(TargetItem)),
            On(UITYPE.UNLOACKABLE_TREE, Found(TUTORIAL_STEP_TYPE.BUY_UPGRADE, () => DamageRow() ?? ItemButton(), "More damage: we add what you lack", "1_15_buy_upgrade", Down, new Vector2(0f, 150f))),
            Short(On(UITYPE.UNLOACKABLE_TREE, Click(Widget(upgradePopup, "CloseButton"), "Close the upgrades", "1_16_close_upgrade", Down, new Vector2(0f, 120f)))),
            On(UITYPE.UNLOACKABLE_TREE, Click(Widget(tree, "BackButton"), "Back to the garage", "1_17_leave_tree", Up, new Vector2(0f, -150f))),
            Short(On(UITYPE.MAIN, Click(Widget(main, "ArmoryButton"), "Your weapons are in the armory", "1_18_open_armory", Up, new Vector2(0f, -118f)))),
            Done(On(UITYPE.ARMORY, Found(TUTORIAL_STEP_TYPE.PICK_WEAPON, () => Shown(ArmoryEquip(armory, guide.targetItem)) ?? Shown(ArmoryEquip(armory, UNLOCKABLE_ITEM.LAST)), "Equip your new weapon", "1_19_equip_weapon", Down, new Vector2(0f, 150f))), () => IsCarried(guide.targetItem)),
            On(UITYPE.ARMORY, Click(Widget(armory, "BackButton"), "Back to the garage", "1_20_leave_armory", Up, new Vector2(0f, -150f))),
            On(UITYPE.MAIN, Click(Widget(main, "MissionsButton"), "Missions pay resources", "1_21_open_missions", Down, new Vector2(0f, 150f))),
            On(UITYPE.MAP, Found(TUTORIAL_STEP_TYPE.SELECT_MISSION, FirstOffer, "Pick a mission and play it", "1_22_select_mission", Down, new Vector2(0f, 160f))),
        ];
        host.SetActive(true);
        return guide;
    }

    /// <summary>The first level's four-second hint over the start of play.</summary>
    public static Guide PlayGuide(MainUI ui)
    {
        var overlay = UiBuild.Rect(ui, "GuideCanvas");
        overlay.Stretch();
        var canvas = overlay.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = 60;
        var bubble = ScreenKit.Panel(overlay, "GuideBubble", ScreenKit.Middle, new Vector2(980f, 300f), new Vector2(0f, -520f), new Color(0.05f, 0.06f, 0.1f, 0.8f), 60f);
        bubble.raycastTarget = false;
        var title = ScreenKit.Label(bubble, "GuideTitle", "DRAG TO AIM", 84f, ScreenKit.Top, new Vector2(920f, 120f), new Vector2(0f, -30f), ScreenKit.Gold, true);
        ScreenKit.Label(bubble, "GuideNote", "Your gun fires by itself on a target", 52f, ScreenKit.Bottom, new Vector2(920f, 100f), new Vector2(0f, 40f), ScreenKit.Ink);
        var hand = UiBuild.Image(overlay, "GuideHand", ScreenKit.Ink, ImageShape.Circle);
        hand.rectTransform.Place(ScreenKit.Middle, new Vector2(120f, 120f), new Vector2(0f, -180f));
        hand.raycastTarget = false;
        hand.gameObject.AddComponent<Sway>();

        var host = new GameObject("Guide");
        host.SetActive(false);
        host.transform.SetParent(ui.transform, false);
        // The overlay is hidden from creation until play starts on the first level.
        var hint = host.AddComponent<HintGuide>();
        hint.tutorialCanvas = overlay.gameObject;
        hint.arrowRect = hand.rectTransform;
        hint.hintText = title;
        var guide = host.AddComponent<Guide>();
        guide.guideCanvas = overlay.gameObject;
        // The first level is the tutorial mission: its start and its win go to analytics.
        if (GamePlay.level == 1 && GamePlay.currentMission is null)
        {
            host.AddComponent<TutorialMission>();
        }
        host.SetActive(true);
        return guide;
    }

    /// <summary>An arrow at the tree button on the level where its next row opens.</summary>
    public static Tutorial TreeArrow(MainUI ui, int level) => ButtonArrow(ui, "TreeButton", "TreeArrow", level, "The tech tree has a new row", isFromBelow: true);

    /// <summary>On the first garage visit, while the guide waits for the merge table: an arrow at the button that opens it.</summary>
    public static Tutorial MergeArrow(MainUI ui, TutorialGuide guide)
    {
        // In the strip left of PLAY: over PLAY it read as "press PLAY".
        var tutorial = ButtonArrow(ui, "MergeButton", "MergeArrow", guide.level, "Open the merge table", new Vector2(-70f, 80f));
        tutorial.gameObject.AddComponent<WhileGuideWaits>().arrow = tutorial.arrowObject;
        return tutorial;
    }

    /// <summary>From below: a short arrow under the button (the row's middle buttons sit under PLAY, no room above).</summary>
    private static Tutorial ButtonArrow(MainUI ui, string buttonName, string arrowName, int level, string? hint = null, Vector2? at = null, bool isFromBelow = false)
    {
        var button = Widget(Screen(ui, UITYPE.MAIN), buttonName)?.GetComponent<Button>();
        var arrow = UiBuild.Image(ui, arrowName, ScreenKit.Gold, ImageShape.Arrow);
        arrow.raycastTarget = false;
        arrow.outlineWidth = 6f;
        arrow.outlineColor = new Color(0.35f, 0.22f, 0.02f);
        if (button != null)
        {
            arrow.transform.SetParent(button!.transform, false);
            if (isFromBelow)
            {
                arrow.rectTransform.Place(ScreenKit.Bottom, ShortArrow, at ?? new Vector2(0f, -28f));
            }
            else
            {
                arrow.rectTransform.Place(ScreenKit.Top, new Vector2(130f, 100f), at ?? new Vector2(0f, 150f));
            }
            arrow.rectTransform.pivot = new Vector2(0.5f, 0.5f);
            arrow.transform.localEulerAngles = new Vector3(0f, 0f, isFromBelow ? Up : Down);
        }
        arrow.gameObject.AddComponent<Nudge>().amount = isFromBelow ? 8f : 14f;
        if (hint is not null && button != null)
        {
            // Without words an arrow over PLAY read as "press PLAY".
            Hint(arrow, arrowName, hint, button!.GetComponent<RectTransform>());
        }
        var host = new GameObject(arrowName + " Tutorial");
        host.transform.SetParent(ui.transform, false);
        var tutorial = host.AddComponent<Tutorial>();
        tutorial.gameLevel = level;
        tutorial.arrowObject = arrow.gameObject;
        tutorial.buttonToClick = button;
        return tutorial;
    }

    /// <summary>A hint bubble that goes with an arrow and keeps off what it points at.</summary>
    private static void Hint(Image arrow, string arrowName, string text, RectTransform? target)
    {
        var bubble = ScreenKit.Panel(arrow, arrowName + " Bubble", ScreenKit.Middle, new Vector2(560f, 110f), Vector2.zero, new Color(0.05f, 0.06f, 0.1f, 0.92f), 36f);
        bubble.raycastTarget = false;
        bubble.outlineWidth = 4f;
        bubble.outlineColor = ScreenKit.Gold;
        bubble.gameObject.AddComponent<Upright>();
        var label = ScreenKit.Label(arrow, arrowName + " Hint", text, 48f, ScreenKit.Middle, new Vector2(530f, 96f), Vector2.zero, ScreenKit.Ink, true);
        label.isAutoSize = true;
        label.raycastTarget = false;
        label.gameObject.AddComponent<Upright>();
        var place = bubble.gameObject.AddComponent<HintPlacement>();
        place.arrow = arrow.rectTransform;
        place.moved = [bubble.rectTransform, label.rectTransform];
        place.target = () => target;
        place.ownRoot = arrow.transform;
    }

    private static TutorialStep On(UITYPE screen, TutorialStep step)
    {
        step.screen = screen;
        return step;
    }

    private static TutorialStep Money(TutorialStep step, int money)
    {
        step.giftMoney = money;
        return step;
    }

    /// <summary>
    /// A short arrow, its tip a little way into its control: the gaps round the main screen's
    /// row and the garage bar are narrower than the arrow, which sat on PLAY, BUY TANK and the decals.
    /// </summary>
    private static TutorialStep Short(TutorialStep step, Vector2? size = null)
    {
        step.arrowSize = size ?? ShortArrow;
        return step;
    }

    private static readonly Vector2 ShortArrow = new(100f, 110f);

    private static TutorialStep Gift(TutorialStep step, ResourcePrice[] gift)
    {
        step.gift = gift;
        return step;
    }

    private static TutorialStep Done(TutorialStep step, Func<bool> isDone)
    {
        step.isDone = isDone;
        return step;
    }

    private static TutorialStep Found(TUTORIAL_STEP_TYPE type, Func<RectTransform?> find, string hint, string name, float angle, Vector2 offset)
    {
        var step = Step(type, null, hint, name, angle, offset);
        step.findRect = find;
        return step;
    }

    private static RectTransform? Shown(Component? control) =>
        control != null && control!.gameObject.activeInHierarchy ? control.GetComponent<RectTransform>() : null;

    private static Transform? GarageHud() => EngineObject.FindObjectsOfType<ScreenFilter>(true).FirstOrDefault()?.target?.transform;

    /// <summary>The first camouflage the player owns and does not wear, else the first one owned.</summary>
    private static RectTransform? PatternEntry()
    {
        var views = GamePlay.customizer?.patternViewList;
        if (views is null)
        {
            return null;
        }
        var entry = views.FirstOrDefault(static v => v != null && Customizer.IsPatternAvailable(v.patternID) && v.patternID != Customizer.pickedPatternID)
            ?? views.FirstOrDefault(static v => v != null && Customizer.IsPatternAvailable(v.patternID));
        return Shown(entry);
    }

    private static RectTransform? DamageRow() =>
        Shown(GamePlay.weaponUpgrades?.buyUpgradeViewList.FirstOrDefault(static r => r != null && r.parameterType == WEAPON_PARAMETER.DAMAGE));

    private static RectTransform? FirstOffer() =>
        GamePlay.missionGenerator is MissionGenerator generator && generator != null ? Shown(generator.offers.FirstOrDefault(static o => o != null && o.applyButton != null)?.applyButton) : null;

    /// <summary>The tree's unlock equips the new weapon: then the equip step has nothing left to ask (the carried weapon's button takes no press).</summary>
    private static bool IsCarried(UNLOCKABLE_ITEM item) => UnlockableItem.ToWeaponType(item, out var weapon) && ArmoryWeapon.currentWeapon == weapon;

    /// <summary>The equip control of the armory entry of a tree item's weapon; LAST: of the first weapon.</summary>
    private static Button? ArmoryEquip(Transform? armory, UNLOCKABLE_ITEM item)
    {
        var weapon = item == UNLOCKABLE_ITEM.LAST ? WEAPONTYPE.M1911 : UnlockableItem.ToWeaponType(item, out var w) ? w : WEAPONTYPE.M1911;
        return Widget(Widget(armory, "Armory " + weapon), "EquipButton")?.GetComponent<Button>();
    }

    private static ResourcePrice[] BuildingPrice(BUILDING_TYPE type) =>
        CampData.Buildings().First(b => b.type == type).prices.price[0].price.Select(static p => new ResourcePrice(p.resource, p.amount)).ToArray();

    private static ResourcePrice[] ItemPrice(UNLOCKABLE_ITEM item) =>
        TreeData.Load().items.First(i => i.itemType == item).price.Select(static p => new ResourcePrice(p.resource, p.amount)).ToArray();

    private static ResourcePrice[] UpgradePrice(UNLOCKABLE_ITEM item) =>
        UnlockableItem.ToWeaponType(item, out var weapon) ? [new ResourcePrice(FARMING_RESOURCE.MONEY, WeaponUpgrades.GetParameterPrice(weapon, WEAPON_PARAMETER.DAMAGE))] : [];

    private static TutorialStep Click(Transform? widget, string hint, string name, float angle, Vector2 offset) => new()
    {
        stepType = TUTORIAL_STEP_TYPE.CLICK,
        clickButton = widget?.GetComponent<Button>(),
        hint = hint,
        event_name = name,
        angle = angle,
        offset = new Vector3(offset.x, offset.y, 0f),
    };

    private static TutorialStep Step(TUTORIAL_STEP_TYPE type, RectTransform? rect, string hint, string name, float angle, Vector2 offset) => new()
    {
        stepType = type,
        showRect = rect,
        hint = hint,
        event_name = name,
        angle = angle,
        offset = new Vector3(offset.x, offset.y, 0f),
    };

    /// <summary>The screen of a type as the screen machine will have it: the last one authored.</summary>
    private static Transform? Screen(MainUI ui, UITYPE type) => ui.dataUI.LastOrDefault(d => d?.type == type)?.gameObjectUI?.transform;

    /// <summary>A mark over a cell of the merge table (the table is in the scene, not the UI), for the arrow to point at.</summary>
    private static RectTransform CellMark(RectTransform overlay, int cell)
    {
        var mark = UiBuild.Rect(overlay, "TutorialCellMark");
        mark.Place(ScreenKit.Middle, new Vector2(220f, 220f));
        mark.gameObject.AddComponent<CellMark>().cell = cell;
        return mark;
    }

    /// <summary>The first object of the name under a root, depth first.</summary>
    public static Transform? Widget(Transform? root, string name)
    {
        if (root is null)
        {
            return null;
        }
        for (var i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.name == name)
            {
                return child;
            }
            var found = Widget(child, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}

/// <summary>Moves an arrow back and forth along the way it points, so it reads as pointing.</summary>
public sealed class Nudge : Component
{
    public float amount = 14f;
    public float speed = 6f;
    private Vector2 last;

    protected override void LateUpdate()
    {
        if (GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }
        var angle = transform.localEulerAngles.z * Mathf.Deg2Rad;
        var now = new Vector2(Mathf.Cos(angle), Mathf.Sin(angle)) * (amount * Mathf.Sin(Time.unscaledTime * speed));
        rt.anchoredPosition += now - last;
        last = now;
    }
}

/// <summary>Takes an arrow away unless the garage's guide is registered and still waits to start.</summary>
public sealed class WhileGuideWaits : Component
{
    public GameObject? arrow;

    protected override void LateUpdate()
    {
        if (GamePlay.tutorialGuide is TutorialGuide { isInit: false })
        {
            return;
        }
        if (arrow != null)
        {
            arrow!.SetActive(false);
        }
        enabled = false;
    }
}

/// <summary>Keeps its rectangle over a cell of the merge table.</summary>
public sealed class CellMark : Component
{
    public int cell;

    protected override void LateUpdate()
    {
        if (GamePlay.playTable != null && GamePlay.playTable!.GetCellScreenPoint(cell) is { } point && GetComponent<RectTransform>() is { } rt)
        {
            rt.position = point;
        }
    }
}

/// <summary>Stays upright under a turned parent.</summary>
public sealed class Upright : Component
{
    protected override void LateUpdate()
    {
        var parent = transform.parent;
        transform.localEulerAngles = new Vector3(0f, 0f, parent is null ? 0f : -parent.localEulerAngles.z);
    }
}

/// <summary>Sways a hand picture left and right: the drag that aims.</summary>
public sealed class Sway : Component
{
    public float amount = 220f;
    public float speed = 2.5f;
    private float last;

    protected override void Update()
    {
        if (GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }
        var now = amount * Mathf.Sin(Time.unscaledTime * speed);
        rt.anchoredPosition += new Vector2(now - last, 0f);
        last = now;
    }
}
