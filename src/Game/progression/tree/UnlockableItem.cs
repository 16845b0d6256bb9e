namespace IronRails.Game;

/// <summary>One authored item of the tree: its level, price and icons.</summary>
[Serializable]
public sealed class UnlockableItem
{
    public int treeLevel = 1;
    public UNLOCKABLE_ITEM itemType;
    public string itemName = "";
    public bool isUpgradeable = true;
    public Sprite? greyItemIcon;
    public Sprite? itemIcon;
    public ResourcePrice[] price = [];

    /// <summary>The weapon type of the same name, if there is one.</summary>
    public static bool ToWeaponType(UNLOCKABLE_ITEM item, out WEAPONTYPE type) =>
        Enum.TryParse(item.ToString(), false, out type) && type != WEAPONTYPE.LAST && Enum.IsDefined(type);

    /// <summary>Upgradeable only where a namesake weapon exists.</summary>
    public bool IsWeaponUpgradeable(out WEAPONTYPE type) => ToWeaponType(itemType, out type) & isUpgradeable;

    public int GetTotalPrice() => price.Sum(static p => p?.amount ?? 0);
}

/// <summary>What is stored of one item: unlocked, and how much of each resource is already paid into it.</summary>
public sealed class SaveItemData
{
    public bool isUnlocked;
    public int[] spendResources = new int[GamePlay.VaultSize];
}
