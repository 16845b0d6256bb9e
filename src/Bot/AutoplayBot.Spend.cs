namespace IronRails.Bot;

using IronRails.Game;

/// <summary>
/// Between levels the bot spends as a player would, by taps on the tree screen: it announces
/// and closes what was unlocked, buys what the vault covers at once, raises one level of the
/// ridden weapon, equips the best weapon it may ride, and pays the rest in instalments.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Taps on the tree screen before the bot gives up spending this visit (a guard, not a plan).</summary>
    public const int SpendActionLimit = 60;

    private bool isSpendDone;
    private int spendActions;
    private bool isUpgradeBought;
    private bool isInstalmentPaid;
    private bool isEquipChecked;
    private UNLOCKABLE_ITEM? openedItem;

    private void OnMetaEntered()
    {
        isSpendDone = false;
        spendActions = 0;
        isUpgradeBought = false;
        isInstalmentPaid = false;
        isEquipChecked = false;
        openedItem = null;
    }

    private void Spend()
    {
        var tree = GamePlay.unlockableTree;
        if (tree == null || VirtualInput.isDriving)
        {
            return;
        }
        if (isSpendDone || ++spendActions > SpendActionLimit)
        {
            isSpendDone = true;
            CloseOpenPopups(tree!);
            Click("BackButton");
            return;
        }
        if (tree!.unlockPopup != null && tree.unlockPopup!.gameObject.activeInHierarchy)
        {
            Click("OkButton");
            return;
        }
        var upgrades = GamePlay.weaponUpgrades;
        if (upgrades != null && upgrades!.isShown)
        {
            UpgradeStep(upgrades);
            return;
        }
        var popup = tree.unlockingItemPopup;
        if (popup != null && popup!.gameObject.activeInHierarchy)
        {
            PaymentStep(tree, popup);
            return;
        }
        var next = ChooseItem(tree);
        if (next is null)
        {
            isSpendDone = true;
            return;
        }
        openedItem = next.Value;
        var name = "Item " + next.Value;
        UiQuery.ScrollIntoView(name);
        Click(name);
    }

    private void CloseOpenPopups(UnlockableTree tree)
    {
        if (GamePlay.weaponUpgrades != null && GamePlay.weaponUpgrades!.isShown)
        {
            GamePlay.weaponUpgrades.HidePopup();
        }
        if (tree.unlockingItemPopup != null && tree.unlockingItemPopup!.gameObject.activeInHierarchy)
        {
            tree.HideUnlockingPopup();
        }
        if (tree.unlockPopup != null && tree.unlockPopup!.gameObject.activeInHierarchy)
        {
            tree.HideUnlockPopup();
        }
    }

    /// <summary>What to open next on the tree, or nothing when this visit is done.</summary>
    private UNLOCKABLE_ITEM? ChooseItem(UnlockableTree tree)
    {
        var views = tree.AllItemViews().Where(static v => v.unlockableItem is not null).ToList();
        // Whatever the vault covers now, cheapest first.
        var buyable = views.Where(static v => v.isAvailable && !v.isUnlocked && UnlockableTree.IsItemCanBuy(v.unlockableItem!))
            .OrderBy(static v => v.unlockableItem!.GetTotalPrice()).FirstOrDefault();
        if (buyable is not null)
        {
            return buyable.unlockableItem!.itemType;
        }
        if (!isEquipChecked)
        {
            isEquipChecked = true;
            var ride = BestWeaponToRide();
            if (ride is not null && ArmoryWeapon.currentWeapon != ride.Value.weapon)
            {
                return ride.Value.item;
            }
        }
        if (!isUpgradeBought)
        {
            isUpgradeBought = true;
            var upgrade = WeaponToUpgrade();
            if (upgrade is not null)
            {
                return upgrade;
            }
        }
        if (!isInstalmentPaid)
        {
            isInstalmentPaid = true;
            // The open item the vault already pays the largest share of.
            var part = views.Where(static v => v.isAvailable && !v.isUnlocked && CanPaySome(v.unlockableItem!))
                .OrderByDescending(static v => ShareAfterPaying(v.unlockableItem!)).FirstOrDefault();
            if (part is not null)
            {
                return part.unlockableItem!.itemType;
            }
        }
        return null;
    }

    private static bool CanPaySome(UnlockableItem item) =>
        item.price.Any(p => p is not null && p.amount > UnlockableTree.GetPaid(item.itemType, p.resource) && GamePlay.GetResource(p.resource) > 0);

    private static float ShareAfterPaying(UnlockableItem item)
    {
        var total = Math.Max(1, item.GetTotalPrice());
        var covered = item.price.Where(static p => p is not null).Sum(p => Math.Min(p.amount, UnlockableTree.GetPaid(item.itemType, p.resource) + GamePlay.GetResource(p.resource)));
        return (float)covered / total;
    }

    /// <summary>The strongest unlocked weapon the garage lets the bot ride, never below the tank it rides now.</summary>
    private static (WEAPONTYPE weapon, UNLOCKABLE_ITEM item)? BestWeaponToRide()
    {
        (WEAPONTYPE weapon, UNLOCKABLE_ITEM item)? best = null;
        for (var i = UNLOCKABLE_ITEM.REVOLVER; i <= UNLOCKABLE_ITEM.HUNTING_RIFLE; i++)
        {
            if (UnlockableTree.IsItemUnlocked(i) && UnlockableItem.ToWeaponType(i, out var w) && Customizer.IsTankAvailable((int)w) && (int)w >= Customizer.pickedTankID)
            {
                best = (w, i);
            }
        }
        return best;
    }

    /// <summary>The item of the weapon whose upgrade the bot buys: the ridden one when it is unlocked, else the equipped one.</summary>
    private static UNLOCKABLE_ITEM? WeaponToUpgrade()
    {
        foreach (var weapon in new[] { (WEAPONTYPE)Customizer.pickedTankID, ArmoryWeapon.currentWeapon })
        {
            if (Enum.TryParse<UNLOCKABLE_ITEM>(weapon.ToString(), out var item) && UnlockableTree.IsItemUnlocked(item) && CheapestAvailable(weapon) is not null)
            {
                return item;
            }
        }
        return null;
    }

    /// <summary>An upgrade is bought only out of plenty: the tree's items want the same cash.</summary>
    public const int UpgradeCashShare = 3;

    private static WEAPON_PARAMETER? CheapestAvailable(WEAPONTYPE weapon)
    {
        var popup = GamePlay.weaponUpgrades;
        var isUseCondition = popup == null || popup!.isUseCondition;
        WEAPON_PARAMETER? best = null;
        foreach (var (parameter, _, _) in WeaponUpgrades.Shown)
        {
            if (WeaponUpgrades.GetParameterState(weapon, parameter, isUseCondition) == BUY_STATE.AVAILABLE &&
                GamePlay.GetResource(FARMING_RESOURCE.MONEY) >= UpgradeCashShare * WeaponUpgrades.GetParameterPrice(weapon, parameter) &&
                (best is null || WeaponUpgrades.GetParameterPrice(weapon, parameter) < WeaponUpgrades.GetParameterPrice(weapon, best.Value)))
            {
                best = parameter;
            }
        }
        return best;
    }

    private void UpgradeStep(WeaponUpgrades upgrades)
    {
        var weapon = upgrades.currentWeaponType;
        var ride = BestWeaponToRide();
        if (ride is not null && ride.Value.weapon == weapon && ArmoryWeapon.currentWeapon != weapon && UiQuery.Find("EquipButton") is { } equip && UiQuery.CanClick(equip))
        {
            Click("EquipButton");
            return;
        }
        if (openedItem is { } item && Enum.TryParse<UNLOCKABLE_ITEM>(weapon.ToString(), out var shown) && shown == item && isUpgradeBought && !upgradeTapped)
        {
            var parameter = CheapestAvailable(weapon);
            if (parameter is not null)
            {
                upgradeTapped = true;
                Click("Buy " + parameter.Value);
                return;
            }
        }
        upgradeTapped = false;
        openedItem = null;
        Click("CloseButton");
    }

    private bool upgradeTapped;

    private void PaymentStep(UnlockableTree tree, UnlockingItemPopup popup)
    {
        if (tree.isBuying)
        {
            // The spend runs by itself every few hundredths of a second.
            return;
        }
        var item = popup.unlockableItemView?.unlockableItem;
        if (item is null || UnlockableTree.IsItemUnlocked(item.itemType))
        {
            Click("CloseButton");
            return;
        }
        if (popup.buyButton != null && popup.buyButton!.IsInteractable())
        {
            Click("BuyButton");
            return;
        }
        if (CanPaySome(item))
        {
            Click("SpendButton");
            return;
        }
        Click("CloseButton");
    }
}
