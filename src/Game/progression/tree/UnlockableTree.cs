/*
 * Moves farming resources from the vault into tree items and shows the result in level and item
 * views. Awake loads the static records through Init; CreateTree, reached from Start or
 * OnOpenScreen, builds the views and copies the records into them. A gradual payment runs from
 * StartBuyItem through FixedUpdate to SpendResourceOnBuyItem, a full one through FastBuy; both
 * unlock by setting the record, then the view, then calling OnUnlockItem. saveItemDatas outlives
 * the component, while views and the running spend belong to the instance. Changes set isNeedSave,
 * which SaveTree checks before it writes.
 */
using System.Globalization;

namespace IronRails.Game;

/// <summary>The loot box offer the tree asks for its availability when the screen opens.</summary>
public interface ILootBoxOffer
{
    void CheckAvailable();
}

/// <summary>
/// The tech tree: items in numbered levels, paid in farming resources at once or by a spend
/// that takes what the vault holds every <see cref="buyDelay"/> seconds, partial payments
/// remembered per item and resource. A level opens when its building condition is met and an
/// item of the level below is unlocked. Progress is kept in "/TreeData.sav".
/// </summary>
public sealed class UnlockableTree : Component
{
    public const string DataFile = "/TreeData.sav";
    /// <summary>
    /// LAST serves as the count, so valid items run from 0 to LAST - 1. The enum value is also the
    /// record's position in the file, so renumbering items would hand saved progress to other
    /// items.
    /// </summary>
    public const int ItemCount = (int)UNLOCKABLE_ITEM.LAST;
    public const float SpendFlightSpeed = 2f;
    public const float SpendViewGap = 0.1f;
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Indexed by the UNLOCKABLE_ITEM value. Filled with blank records from the start, so lookups
    /// made before Init read "locked, nothing paid".
    /// </summary>
    public static SaveItemData[] saveItemDatas = NewRecords();
    public static int VersionTree;
    /// <summary>
    /// Set once Init has run; a later tree instance then keeps the records in memory instead of
    /// reading the file over them.
    /// </summary>
    public static bool isDoOnce;
    public static bool isNeedSave;
    public static GameEvent OnUnlockItemEvent = new();
    public static GameEvent OnOpenUnlockItemPopupEvent = new();

    public ILootBoxOffer? lootBoxReward;
    public SpendResourceView? spendResourceView;
    public Transform? spendResourceHolder;
    public ResourceVaultShower? resourceVaultShower;
    public UnlockItemPopup? unlockPopup;
    public FarmingResourceView? farmingResourceView;
    public UnlockableItemView? unlockableItemView;
    public UnlockableTreeLevelView? unlockableTreeLevelView;
    public ItemViewLine? line;
    public UnlockingItemPopup? unlockingItemPopup;
    public ScrollRect? scrollRect;
    public Sprite? activeGreenSprite;
    public Sprite? inactiveSprite;
    public bool isUseLockCondition = true;
    /// <summary>
    /// Index 0 belongs to level 1. That entry only fills the locker text, because UpdateLevelsLock
    /// opens the first level without testing a condition.
    /// </summary>
    public UnlockLevelCondition[] unlockLevelConditions = [];
    public Transform? treeLevelViewHolder;
    public UnlockableItem[] unlockableItems = [];
    public Vector2 scaleFactor = Vector2.one;
    public List<UnlockableTreeLevelView> unlockableTreeLevelViews = new();
    public bool isCreated;
    public bool isBuying;
    public UnlockableItemView? buyItemView;
    public UnlockableItem? buyItem;
    public float buyDelay = 0.05f;
    /// <summary>
    /// Seconds left until the next spend step; counted down in FixedUpdate.
    /// </summary>
    public float buyTimer;
    /// <summary>
    /// The Time.time from which a spend step may show flying icons again.
    /// </summary>
    public float spendResourceTimer;
    public bool isCanShowSpendView = true;

    /// <summary>The marks for "can be bought" and "cannot", shared with the upgrade popup.</summary>
    public static Sprite? activeGreenSpriteShared => GamePlay.unlockableTree != null ? GamePlay.unlockableTree!.activeGreenSprite : null;

    public static Sprite? inactiveSpriteShared => GamePlay.unlockableTree != null ? GamePlay.unlockableTree!.inactiveSprite : null;

    protected override void Awake()
    {
        GamePlay.unlockableTree = this;
        Init();
        unlockPopup?.gameObject.SetActive(false);
        unlockingItemPopup?.gameObject.SetActive(false);
        scaleFactor = MainUI.scaleFactor;
    }

    protected override void Start()
    {
        CreateTree();
        StartRoutine(ScrollAfterLayout(0f));
    }

    // The scroller's content has its size only once the layout has run in the next frame.
    private System.Collections.IEnumerator ScrollAfterLayout(float value)
    {
        yield return Wait.Frame;
        ScrollToValue(value);
    }

    // ---- records and their file ----

    private static SaveItemData[] NewRecords()
    {
        var records = new SaveItemData[ItemCount];
        for (var i = 0; i < records.Length; i++)
        {
            records[i] = new SaveItemData();
        }
        return records;
    }

    /// <summary>
    /// Guarded by isDoOnce because the records are static: a second load would replace payments not
    /// yet saved. It also hands GetPaid to FarmingResourceView, so price entries can look up paid
    /// amounts without knowing the tree.
    /// </summary>
    public static void Init()
    {
        if (isDoOnce)
        {
            return;
        }
        isDoOnce = true;
        saveItemDatas = NewRecords();
        FarmingResourceView.paidIntoItem = static (item, resource) => GetPaid(item, resource);
        LoadDataTree();
    }

    /// <summary>
    /// Reads the records. A bad value costs only that value (a bad flag reads as locked, a bad
    /// amount as nothing paid); a count that cannot be read ends the reading there.
    /// </summary>
    public static void LoadDataTree()
    {
        // The layout is version, record count, then for each record a flag, an amount count and
        // the amounts. Values go into a fresh table, and the returned action swaps it in, so
        // saveItemDatas is not touched while reading is under way. Records missing from a shorter
        // file stay blank.
        var outcome = SaveFile.Load(DataFile, VersionTree, reader =>
        {
            var read = NewRecords();
            // An unreadable count gives -1, so the loop does not run and the blank table is what
            // gets returned.
            var count = reader.ReadInt(0, MaxCount, -1);
            for (var i = 0; i < count; i++)
            {
                var isUnlocked = ReadFlag(reader);
                var amounts = reader.ReadInt(0, MaxCount, -1);
                if (amounts < 0)
                {
                    // Without the amount count there is no telling where the next record starts.
                    // Earlier records are kept; the flag just read for this one is dropped.
                    break;
                }
                // Records beyond ItemCount are read into a throwaway object, so that the reader
                // still moves past their lines.
                var record = i < ItemCount ? read[i] : new SaveItemData();
                record.isUnlocked = isUnlocked;
                for (var r = 0; r < amounts; r++)
                {
                    var paid = reader.ReadInt(0, int.MaxValue, 0);
                    // Surplus amounts are read but not stored. With a VaultSize of 5 and 7 amounts
                    // in the file, the last two are consumed here so the next flag is read from
                    // the right line.
                    if (r < GamePlay.VaultSize)
                    {
                        record.spendResources[r] = paid;
                    }
                }
            }
            return () => saveItemDatas = read;
        });
        // A repaired or restored load marks the tree as changed, so the next unforced SaveTree
        // writes the mended records back.
        isNeedSave = outcome is SaveLoadOutcome.Repaired or SaveLoadOutcome.Restored;
    }

    /// <summary>No tree file of ours holds more records or amounts than this.</summary>
    public const int MaxCount = 4096;

    /// <summary>
    /// Accepts True or False in any letter case. A "0" reads as locked without a report, while
    /// other text, such as "1", is reported and also reads as locked. The report quotes at most 24
    /// characters.
    /// </summary>
    private static bool ReadFlag(SaveFileReader reader)
    {
        var text = reader.NextLine().Trim();
        if (bool.TryParse(text, out var flag))
        {
            return flag;
        }
        if (text != "0")
        {
            reader.Problem($"'{(text.Length > 24 ? text[..24] : text)}' is neither True nor False");
        }
        return false;
    }

    /// <summary>
    /// Writes in the order LoadDataTree reads, so the two must change together. Without isForce it
    /// does nothing unless something has changed.
    /// </summary>
    public static void SaveTree(bool isForce)
    {
        if (!isForce && !isNeedSave)
        {
            return;
        }
        isNeedSave = false;
        var writer = new SaveFileWriter().Line(VersionTree).Line(ItemCount);
        foreach (var record in saveItemDatas)
        {
            // VaultSize is written as the amount count, so spendResources must have exactly that
            // length, or the reader would take amounts for flags.
            writer.Line(record.isUnlocked).Line(GamePlay.VaultSize);
            foreach (var paid in record.spendResources)
            {
                writer.Line(paid);
            }
        }
        SaveFile.Write(DataFile, writer);
    }

    /// <summary>
    /// Gives null for a value outside the table; IsItemUnlocked and GetPaid turn that into "locked"
    /// and 0.
    /// </summary>
    public static SaveItemData? Record(UNLOCKABLE_ITEM item) => (int)item >= 0 && (int)item < saveItemDatas.Length ? saveItemDatas[(int)item] : null;

    public static bool IsItemUnlocked(UNLOCKABLE_ITEM item) => Record(item)?.isUnlocked ?? false;

    public static int GetPaid(UNLOCKABLE_ITEM item, FARMING_RESOURCE resource)
    {
        var record = Record(item);
        return record is not null && (int)resource >= 0 && (int)resource < record.spendResources.Length ? record.spendResources[(int)resource] : 0;
    }

    /// <summary>Items unlocked so far.</summary>
    public static int GetUnlockedCount() => saveItemDatas.Count(static r => r.isUnlocked);

    /// <summary>Whether the vault covers every remaining part of the price.</summary>
    public static bool IsItemCanBuy(UnlockableItem item)
    {
        foreach (var p in item.price)
        {
            // Compares the vault with what is still owed, not with the full price. For a price of
            // 100 with 30 paid, a vault of 70 is enough and 69 is not.
            if (p is not null && GamePlay.GetResource(p.resource) < p.amount - GetPaid(item.itemType, p.resource))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Paid share of the price, 0..1.</summary>
    public static float CalcProgress(UnlockableItem item)
    {
        var total = item.GetTotalPrice();
        // Without a price there is nothing to divide by, so the record's flag decides between 0
        // and 1.
        if (total <= 0)
        {
            return IsItemUnlocked(item.itemType) ? 1f : 0f;
        }
        var paid = 0;
        foreach (var p in item.price)
        {
            if (p is not null)
            {
                // Capped at the part's own price, so an overpaid part cannot make up for another.
                // With parts of 100 and 50, a total of 150, and 120 and 20 paid, the share is (100
                // + 20) / 150 = 0.8.
                paid += Math.Min(GetPaid(item.itemType, p.resource), p.amount);
            }
        }
        return (float)paid / total;
    }

    // ---- building and refreshing the views ----

    public UnlockableItem? GetItem(UNLOCKABLE_ITEM type) => unlockableItems.FirstOrDefault(i => i is not null && i.itemType == type);

    /// <summary>
    /// Searches the built views, so it returns null before CreateTree has run or when the item has
    /// no view.
    /// </summary>
    public UnlockableItemView? GetItemView(UNLOCKABLE_ITEM type)
    {
        foreach (var level in unlockableTreeLevelViews)
        {
            foreach (var view in level.itemsView)
            {
                if (view.unlockableItem?.itemType == type)
                {
                    return view;
                }
            }
        }
        return null;
    }

    public IEnumerable<UnlockableItemView> AllItemViews() => unlockableTreeLevelViews.SelectMany(static l => l.itemsView);

    /// <summary>
    /// Start and OnOpenScreen both call this, in whichever order they come; isCreated keeps the
    /// second call from building the tree twice. If a prefab is missing it returns before setting
    /// the flag, so a later call can still build.
    /// </summary>
    public void CreateTree()
    {
        if (isCreated || unlockableTreeLevelView == null || unlockableItemView == null)
        {
            return;
        }
        isCreated = true;
        // The highest treeLevel sets the number of levels, and 0 items give 0 levels. Numbering
        // starts at 1, so an item with treeLevel 0 gets no view.
        var levels = unlockableItems.Where(static i => i is not null).Select(static i => i.treeLevel).DefaultIfEmpty(0).Max();
        for (var l = 1; l <= levels; l++)
        {
            var levelView = Instantiate(unlockableTreeLevelView!.gameObject, treeLevelViewHolder).GetComponent<UnlockableTreeLevelView>()!;
            levelView.gameObject.SetActive(true);
            levelView.name = "Tree Level " + l.ToString(CultureInfo.InvariantCulture);
            // Level 1 sits at the bottom of the scroller, the higher levels above it.
            levelView.transform.SetAsFirstSibling();
            levelView.level = l;
            if (levelView.levelText != null)
            {
                levelView.levelText!.text = "Lvl" + l.ToString(CultureInfo.InvariantCulture);
            }
            foreach (var item in unlockableItems)
            {
                if (item is null || item.treeLevel != l)
                {
                    continue;
                }
                var view = Instantiate(unlockableItemView!.gameObject, levelView.itemHolder).GetComponent<UnlockableItemView>()!;
                view.gameObject.SetActive(true);
                view.name = "Item " + item.itemType;
                view.Init(item, this);
                levelView.itemsView.Add(view);
            }
            levelView.SetAvailable(false);
            // Must follow the item loop, since SetItemAvailable only reaches views already in
            // itemsView.
            levelView.SetItemAvailable(false);
            var condition = l - 1 < unlockLevelConditions.Length ? unlockLevelConditions[l - 1] : null;
            if (levelView.lockerText != null && condition is not null)
            {
                levelView.lockerText!.text = "Need Level " + condition.level.ToString(CultureInfo.InvariantCulture) + " " + condition.buildingName;
            }
            unlockableTreeLevelViews.Add(levelView);
        }
        CreateLines();
        // Saved unlocks go into the views first, because UpdateLevelsLock ends in
        // UpdateTreeProgress, which reads isUnlocked from the views.
        LoadTreeProgress();
        UpdateLevelsLock();
        UpdateCanBuy();
    }

    /// <summary>
    /// Joins each item to every item one level up, so 2 lower and 3 upper items give 6 lines. A
    /// line is listed in its lower item's view. It needs all levels built, as it works on
    /// neighbouring pairs.
    /// </summary>
    public void CreateLines()
    {
        if (line == null)
        {
            return;
        }
        for (var l = 1; l < unlockableTreeLevelViews.Count; l++)
        {
            foreach (var upper in unlockableTreeLevelViews[l].itemsView)
            {
                foreach (var lower in unlockableTreeLevelViews[l - 1].itemsView)
                {
                    var copy = Instantiate(line!.gameObject, lower.lineHolder != null ? lower.lineHolder : lower.transform).GetComponent<ItemViewLine>()!;
                    copy.gameObject.SetActive(true);
                    copy.targetFrom = lower.GetComponent<RectTransform>();
                    copy.targetTo = upper.GetComponent<RectTransform>();
                    copy.SetAvailable(false);
                    lower.lines.Add(copy);
                }
            }
        }
    }

    public void LoadTreeProgress()
    {
        foreach (var level in unlockableTreeLevelViews)
        {
            foreach (var view in level.itemsView)
            {
                if (IsItemUnlocked(view.unlockableItem!.itemType))
                {
                    // One unlocked item makes its whole level purchasable, even if the building
                    // condition is not met now; progress already made stays usable.
                    level.SetItemAvailable(true);
                    view.Unlock();
                }
                else
                {
                    view.SetProgress(CalcProgress(view.unlockableItem));
                }
            }
        }
    }

    /// <summary>
    /// Tests the building conditions again and sets the lockers. It does not take item availability
    /// away from a level that already has it.
    /// </summary>
    public void UpdateLevelsLock()
    {
        for (var i = 0; i < unlockableTreeLevelViews.Count; i++)
        {
            var level = unlockableTreeLevelViews[i];
            if (i == 0)
            {
                level.SetAvailable(true);
                level.SetItemAvailable(true);
            }
            else
            {
                level.SetAvailable(IsLevelCondition(i));
            }
        }
        UpdateTreeProgress();
    }

    /// <summary>
    /// Takes the list index, not the level number: index 1 is level 2. Turning isUseLockCondition
    /// off makes every index pass.
    /// </summary>
    public bool IsLevelCondition(int level)
    {
        if (!isUseLockCondition)
        {
            return true;
        }
        var condition = level >= 0 && level < unlockLevelConditions.Length ? unlockLevelConditions[level] : null;
        return CampGate.IsMet(condition);
    }

    /// <summary>
    /// Reads isAvailable as UpdateLevelsLock last left it, so a building finished meanwhile counts
    /// only after that method runs again. The loop stops one short because the top level has
    /// nothing above it.
    /// </summary>
    public void UpdateTreeProgress()
    {
        for (var i = 0; i < unlockableTreeLevelViews.Count - 1; i++)
        {
            var level = unlockableTreeLevelViews[i];
            if (level.itemsView.Any(static v => v.isUnlocked))
            {
                var next = unlockableTreeLevelViews[i + 1];
                if (next.isAvailable)
                {
                    next.SetItemAvailable(true);
                }
            }
        }
    }

    public void UpdateCanBuy()
    {
        foreach (var view in AllItemViews())
        {
            view.UpdateCanBuy();
        }
    }

    public void UpdateEquipedItem()
    {
        foreach (var view in AllItemViews())
        {
            // Compares with ArmoryWeapon.currentWeapon, so the weapon must be changed before this
            // runs. Views that do not match get their mark cleared.
            var isEquipped = view.unlockableItem is { } item && item.IsWeaponUpgradeable(out var type) && type == ArmoryWeapon.currentWeapon;
            view.SetEquipped(isEquipped);
        }
    }

    public void CheckLootBox() => lootBoxReward?.CheckAvailable();

    public void RecalcLinesPosition()
    {
        foreach (var view in AllItemViews())
        {
            foreach (var l in view.lines)
            {
                l.Orient();
            }
        }
    }

    public Sprite? GetResourceSprite(FARMING_RESOURCE resource) => ResourceMedia.GetResourceSprite(resource);

    public RectTransform? GetItemRect(UNLOCKABLE_ITEM item) => GetItemView(item)?.GetComponent<RectTransform>();

    // ---- buying ----

    public void ShowUnlockingPopup(UnlockableItemView view)
    {
        if (unlockingItemPopup == null)
        {
            return;
        }
        unlockingItemPopup!.gameObject.SetActive(true);
        unlockingItemPopup.Init(view, this);
        // Raised after Init, so listeners find the popup already filled for this item.
        OnOpenUnlockItemPopupEvent.Invoke();
    }

    /// <summary>
    /// Also ends a running spend. What was paid stays in the records, and the views are refreshed
    /// because the vault may have shrunk.
    /// </summary>
    public void HideUnlockingPopup()
    {
        if (unlockingItemPopup != null)
        {
            unlockingItemPopup!.gameObject.SetActive(false);
        }
        StopBuyItem();
        UpdateCanBuy();
    }

    /// <summary>
    /// Works as a toggle: while a spend runs, a second call stops it, whichever view is passed. An
    /// unlocked item does not start a spend. The timer starts full, so the first payment comes
    /// after a delay.
    /// </summary>
    public void StartBuyItem(UnlockableItemView view)
    {
        if (!isBuying && view.unlockableItem is { } item && !IsItemUnlocked(item.itemType))
        {
            isBuying = true;
            buyItemView = view;
            buyItem = item;
            buyTimer = buyDelay;
            view.isNowBuying = true;
            return;
        }
        StopBuyItem();
    }

    /// <summary>
    /// Ends the spend without touching the records, so partial payments remain. The view is reset
    /// before the reference to it is dropped.
    /// </summary>
    public void StopBuyItem()
    {
        if (buyItemView != null)
        {
            buyItemView!.isNowBuying = false;
            buyItemView.SetAnimState(UnlockableItemView.IdleState);
        }
        isBuying = false;
        buyItemView = null;
        buyItem = null;
    }

    protected override void FixedUpdate()
    {
        if (!isBuying)
        {
            return;
        }
        // The tick that brings the timer to zero or below does not pay; the next one does. With a
        // delay of 0.05 and a fixed step of 0.02 the timer goes 0.03, 0.01, -0.01, and the fourth
        // tick pays.
        if (buyTimer > 0f)
        {
            buyTimer -= Time.fixedDeltaTime;
            return;
        }
        buyTimer = buyDelay;
        SpendResourceOnBuyItem();
    }

    /// <summary>One step of the spend: takes what the vault holds of each part still owed, never more than owed.</summary>
    public void SpendResourceOnBuyItem()
    {
        var item = buyItem;
        if (item is null)
        {
            StopBuyItem();
            return;
        }
        // Decided once per step, so all resources paid in the same step show their icons together.
        // After icons at 1.00, steps before 1.10 pay without them.
        var isAllowView = Time.time >= spendResourceTimer;
        if (isAllowView)
        {
            spendResourceTimer = Time.time + SpendViewGap;
        }
        isCanShowSpendView = isAllowView;
        var isPaid = false;
        foreach (var p in item.price)
        {
            if (p is null)
            {
                continue;
            }
            var owed = p.amount - GetPaid(item.itemType, p.resource);
            var held = GamePlay.GetResource(p.resource);
            // Skips settled parts and empty resources. For a price of 100 with 30 paid and 50 in
            // the vault, min(70, 50) = 50 is taken and 20 stays owed.
            if (owed > 0 && held > 0)
            {
                OnSpendResource(item, p.resource, Math.Min(owed, held));
                isPaid = true;
            }
        }
        // Nothing could be taken: the remaining parts have no resource in the vault. The spend
        // ends, the popup stays open and earlier payments are kept.
        if (!isPaid)
        {
            StopBuyItem();
            return;
        }
        // Raised once after the loop, so listeners see the vault with all parts of this step
        // taken.
        GamePlay.OnResourceChangeRunEvent();
        var progress = CalcProgress(item);
        unlockingItemPopup?.SetProgress(progress);
        buyItemView?.SetProgress(progress);
        if (IsFullyPaid(item))
        {
            var view = buyItemView;
            // The record is set before the view and the unlock event, so code reacting to either
            // already finds the item unlocked.
            Record(item.itemType)!.isUnlocked = true;
            view?.Unlock();
            OnUnlockItem(item);
            StopBuyItem();
            UpdateTreeProgress();
            FinishPurchase();
        }
    }

    /// <summary>
    /// Checks each part in whole amounts instead of comparing the rounded progress value with 1.
    /// </summary>
    private static bool IsFullyPaid(UnlockableItem item) => item.price.All(p => p is null || GetPaid(item.itemType, p.resource) >= p.amount);

    /// <summary>
    /// Expects a value already limited to what is owed and held, as SpendResourceOnBuyItem does; it
    /// checks neither. The same amount is added to the record and taken from the vault.
    /// </summary>
    public void OnSpendResource(UnlockableItem item, FARMING_RESOURCE resource, int value)
    {
        if (isCanShowSpendView)
        {
            SpawnResourceSpendView(resource, item);
        }
        CombatLinks.Vibrate(VIBRATIONEVENT.LOW);
        isNeedSave = true;
        var record = Record(item.itemType);
        if (record is not null)
        {
            record.spendResources[(int)resource] += value;
        }
        GamePlay.ChangeResource(resource, -value, false);
    }

    /// <summary>
    /// Only visual: the payment does not depend on it, so a missing view simply means no icon
    /// flies.
    /// </summary>
    public void SpawnResourceSpendView(FARMING_RESOURCE resource, UnlockableItem item)
    {
        if (spendResourceView == null || resourceVaultShower == null || unlockingItemPopup == null)
        {
            return;
        }
        var start = resourceVaultShower!.GetResourceRect(resource);
        var end = unlockingItemPopup!.priceHolder != null ? unlockingItemPopup.priceHolder!.GetComponent<RectTransform>() : null;
        var icon = Instantiate(spendResourceView!.gameObject, spendResourceHolder != null ? spendResourceHolder : transform).GetComponent<SpendResourceView>()!;
        icon.gameObject.SetActive(true);
        icon.Init(GetResourceSprite(resource), start, end, SpendFlightSpeed);
    }

    /// <summary>Pays everything still owed at once, when the vault covers it and no spend runs.</summary>
    public void FastBuy(UnlockableItemView view)
    {
        var item = view.unlockableItem;
        // Everything is tested before the first change, so the loop below never leaves a part
        // unpaid. A running spend blocks this path, as both would pay into the same record.
        if (isBuying || item is null || IsItemUnlocked(item.itemType) || !IsItemCanBuy(item))
        {
            return;
        }
        foreach (var p in item.price)
        {
            if (p is null)
            {
                continue;
            }
            var owed = p.amount - GetPaid(item.itemType, p.resource);
            if (owed > 0)
            {
                isNeedSave = true;
                // Adds only the rest: with 30 of 100 paid, 70 is taken and the record reaches 100.
                Record(item.itemType)!.spendResources[(int)p.resource] += owed;
                GamePlay.ChangeResource(p.resource, -owed, false);
            }
        }
        GamePlay.OnResourceChangeRunEvent();
        unlockingItemPopup?.SetProgress(CalcProgress(item));
        Record(item.itemType)!.isUnlocked = true;
        view.Unlock();
        OnUnlockItem(item);
        UpdateTreeProgress();
        FinishPurchase();
    }

    private void FinishPurchase() => HideUnlockingPopup();

    /// <summary>
    /// Handles what follows an unlock; the caller must already have set the record and the view.
    /// </summary>
    public void OnUnlockItem(UnlockableItem item)
    {
        isNeedSave = true;
        CombatLinks.Vibrate(VIBRATIONEVENT.HIGH);
        OnUnlockItemEvent.Invoke();
        // Depends on enum order: only items up to HUNTING_RIFLE that map to a weapon are equipped
        // at once. This comes before UpdateEquipedItem, which reads the new current weapon.
        if (item.itemType <= UNLOCKABLE_ITEM.HUNTING_RIFLE && UnlockableItem.ToWeaponType(item.itemType, out var type))
        {
            ArmoryWeapon.SetActiveWeapon(type);
        }
        UpdateEquipedItem();
        AnalyticsMaster.UnlockEvent("buy_armory", item.itemName.Length > 0 ? item.itemName : item.itemType.ToString());
        ShowUnlockPopup(item);
    }

    public void ShowUnlockPopup(UnlockableItem item)
    {
        if (unlockPopup == null)
        {
            return;
        }
        unlockPopup!.Init(item.itemName, item.itemIcon);
        unlockPopup.gameObject.SetActive(true);
    }

    public void HideUnlockPopup()
    {
        unlockPopup?.gameObject.SetActive(false);
        UpdateCanBuy();
    }

    // ---- scrolling and the tutorial ----

    public void ScrollToValue(float value)
    {
        if (scrollRect != null)
        {
            scrollRect!.verticalNormalizedPosition = value;
        }
    }

    public void ScrollEnable(bool mode)
    {
        if (scrollRect != null)
        {
            scrollRect!.vertical = mode;
        }
    }

    /// <summary>
    /// Leaves only the given item's button clickable and returns its view. If the item has no view,
    /// it returns null and all item buttons end up disabled.
    /// </summary>
    public UnlockableItemView? SetActiveOneItem(UNLOCKABLE_ITEM item)
    {
        UnlockableItemView? target = null;
        foreach (var view in AllItemViews())
        {
            var isTarget = view.unlockableItem?.itemType == item;
            if (view.mainButton != null)
            {
                view.mainButton!.interactable = isTarget;
            }
            if (isTarget)
            {
                target = view;
            }
        }
        return target;
    }

    public System.Collections.IEnumerator DelayCalc()
    {
        yield return Wait.Seconds(0.2f);
        ScrollToValue(1f);
    }

    /// <summary>What the screen machine does on entering the tree screen.</summary>
    public void OnOpenScreen()
    {
        // First, because the refreshes below walk the views. The locks are then tested again,
        // since building levels may have changed since the last visit.
        CreateTree();
        GamePlay.OnResourceChangeRunEvent();
        CheckLootBox();
        UpdateLevelsLock();
        UpdateEquipedItem();
        UpdateCanBuy();
        ScrollToValue(0f);
        // A routine cannot be started on an inactive object, so in that case only the immediate
        // scroll above applies.
        if (gameObject.activeInHierarchy)
        {
            StartRoutine(ScrollAfterLayout(0f));
        }
    }

    /// <summary>
    /// Clearing isDoOnce lets the next Init read the file again. New event objects drop the old
    /// subscribers, and paid amounts read as 0 until Init sets the lookup again.
    /// </summary>
    public static void ResetStatics()
    {
        saveItemDatas = NewRecords();
        VersionTree = 0;
        isDoOnce = false;
        isNeedSave = false;
        OnUnlockItemEvent = new GameEvent();
        OnOpenUnlockItemPopupEvent = new GameEvent();
        FarmingResourceView.paidIntoItem = static (_, _) => 0;
    }
}
