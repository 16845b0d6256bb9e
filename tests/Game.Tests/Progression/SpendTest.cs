/*
 * Assembles a working UnlockableTree from bare objects, so that tests of paying and unlocking
 * choose their own items, prices and level conditions. A derived test sets camp levels, calls
 * BuildTree, fills the vault and then calls StartSpend, after which the payment advances only as
 * frames run. The vault and the gate's source are static state shared with the game code, so a
 * test that restarts the game has to connect its camp again.
 */
using IronRails.Game.Tests.Core;

namespace IronRails.Game.Tests.Progression;

/// <summary>Building levels for the gate, set per building by the test.</summary>
public sealed class FakeCamp : ICampBuildingLevels
{
    /// <summary>
    /// Indexed by BUILDING_TYPE, with LAST serving as the size. Levels start at 0, so a condition
    /// asking for level 0 is met without any setup.
    /// </summary>
    public readonly int[] levels = new int[(int)BUILDING_TYPE.LAST];

    public int GetBuildingLevel(BUILDING_TYPE buildingType) => levels[(int)buildingType];
}

/// <summary>A small tree built in the test: bare templates, items and conditions of its own.</summary>
public abstract class SpendTest : CoreTest
{
    protected readonly FakeCamp camp = new();

    protected SpendTest() => CampGate.source = camp;

    /// <summary>
    /// Replaces the whole vault, so a resource left out becomes 0 and nothing remains from an
    /// earlier call. If a resource is listed twice, the last amount wins.
    /// </summary>
    protected static void Vault(params (FARMING_RESOURCE resource, int amount)[] amounts)
    {
        GamePlay.resourceVault = new int[GamePlay.VaultSize];
        foreach (var (resource, amount) in amounts)
        {
            GamePlay.resourceVault[(int)resource] = amount;
        }
    }

    /// <summary>
    /// The type's own name becomes the item name, and the order of the price parts is kept.
    /// </summary>
    protected static UnlockableItem Item(UNLOCKABLE_ITEM type, int level, params (FARMING_RESOURCE resource, int amount)[] price) => new()
    {
        itemType = type,
        treeLevel = level,
        itemName = type.ToString(),
        price = price.Select(static p => new ResourcePrice(p.resource, p.amount)).ToArray(),
    };

    private static T Template<T>(string name) where T : Component, new()
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<T>();
    }

    private static RectTransform Rect(Component parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>The tree with its item, level, price and line templates, a payment popup and an upgrade popup, built.</summary>
    protected static UnlockableTree BuildTree(UnlockableItem[] items, params UnlockLevelCondition[] conditions)
    {
        var root = new GameObject("Tree Root");
        root.AddComponent<RectTransform>();
        // The root stays inactive while its fields are filled. Activating it earlier would let the
        // tree start without its items, conditions, templates or popup.
        root.SetActive(false);
        var tree = root.AddComponent<UnlockableTree>();
        tree.unlockableItems = items;
        tree.unlockLevelConditions = conditions;
        tree.treeLevelViewHolder = Rect(tree, "Levels").transform;
        tree.activeGreenSprite = new Sprite(Texture2D.white, new Rect(0f, 0f, 1f, 1f), new Vector2(0.5f, 0.5f));
        tree.inactiveSprite = new Sprite(Texture2D.white, new Rect(0f, 0f, 1f, 1f), new Vector2(0.5f, 0.5f));

        var entry = Template<FarmingResourceView>("Price");
        var amount = new GameObject("Amount");
        amount.transform.SetParent(entry.transform, false);
        amount.AddComponent<RectTransform>();
        entry.amountText = amount.AddComponent<Text>();
        tree.farmingResourceView = entry;

        var level = Template<UnlockableTreeLevelView>("Level");
        // The level doubles as its own item holder, so item views go directly beneath it and no
        // further object is needed.
        level.itemHolder = level.transform;
        var locker = new GameObject("Locker");
        locker.transform.SetParent(level.transform, false);
        // Tests read this object's active state to see whether the level's building is missing.
        level.lockerObject = locker;
        var lockerText = new GameObject("LockerText");
        lockerText.transform.SetParent(level.transform, false);
        lockerText.AddComponent<RectTransform>();
        level.lockerText = lockerText.AddComponent<Text>();
        tree.unlockableTreeLevelView = level;

        var item = Template<UnlockableItemView>("Item");
        var button = new GameObject("Button");
        button.transform.SetParent(item.transform, false);
        button.AddComponent<RectTransform>();
        item.mainButton = button.AddComponent<Button>();
        var mark = new GameObject("Unlocking");
        mark.transform.SetParent(item.transform, false);
        mark.AddComponent<RectTransform>();
        item.unlockingImage = mark.AddComponent<Image>();
        tree.unlockableItemView = item;

        var popupObject = new GameObject("Payment");
        // The popup hangs under the inactive root, so it too is held back until its holder, button
        // and text are assigned.
        popupObject.transform.SetParent(root.transform, false);
        popupObject.AddComponent<RectTransform>();
        var popup = popupObject.AddComponent<UnlockingItemPopup>();
        popup.priceHolder = Rect(popup, "Prices").transform;
        var buy = Rect(popup, "Buy");
        popup.buyButton = buy.gameObject.AddComponent<Button>();
        var progress = Rect(popup, "Progress");
        popup.progressText = progress.gameObject.AddComponent<Text>();
        tree.unlockingItemPopup = popup;
        // Must stay after the last assignment. The frame that follows lets the tree finish
        // starting, so callers can ask for item views as soon as this method returns.
        root.SetActive(true);
        Frames(1);
        return tree;
    }

    /// <summary>
    /// The null-forgiving mark does no check at run time; a type that is not in the tree surfaces
    /// as a null failure in the calling test.
    /// </summary>
    protected static UnlockableItemView View(UnlockableTree tree, UNLOCKABLE_ITEM type) => tree.GetItemView(type)!;

    /// <summary>Presses the item and starts the spend from its payment popup.</summary>
    protected static void StartSpend(UnlockableTree tree, UNLOCKABLE_ITEM type)
    {
        // The order matters: the view's call opens the popup for this item, and the popup's call
        // then begins the spend. Nothing has been paid when this returns, because payments are
        // made in timed steps while frames run.
        View(tree, type).StartSpendResource();
        tree.unlockingItemPopup!.StartSpendResource();
    }
}
