/*
 * Turns the tree's JSON into a TreeLayout, with each item's name and icons already resolved. Load
 * reads the file in the data folder and Parse takes text directly; both go through Read, so the
 * same checks apply. Read takes the level conditions first because their count limits the items'
 * levels, and it throws on a repeated item or an empty price.
 */
namespace IronRails.Content;

/// <summary>The tree as authored in data/tree.json: level conditions and items with their prices.</summary>
public sealed record TreeLayout(bool isUseLockCondition, UnlockLevelCondition[] conditions, UnlockableItem[] items);

public static class TreeData
{
    public const string FileName = "tree.json";

    public static TreeLayout Load() => Read(PresetReader.Open(Path.Combine(LevelPresets.dataFolder, FileName)));

    public static TreeLayout Parse(string text) => Read(PresetReader.Parse(FileName, text));

    private static TreeLayout Read(PresetReader root)
    {
        var conditions = root.Array("levelConditions", true).Select(static c => new UnlockLevelCondition(
            c.Int("level", 0, 1000), c.Enum<BUILDING_TYPE>("buildingType"), c.String("buildingName", ""))).ToArray();
        var items = new List<UnlockableItem>();
        foreach (var row in root.Array("items", true))
        {
            var type = row.Enum<UNLOCKABLE_ITEM>("itemType");
            // Compares with the rows already accepted, so the error points at the second
            // occurrence.
            if (items.Any(i => i.itemType == type))
            {
                throw row.Error("itemType", $"{type} appears twice");
            }
            // Levels count from 1 and each needs a condition: with 5 conditions the allowed range
            // is 1 to 5.
            var level = row.Int("treeLevel", 1, conditions.Length);
            var price = row.Array("price", true).Select(static p => new ResourcePrice(p.Enum<FARMING_RESOURCE>("resource"), p.Int("amount", 1, 1_000_000))).ToArray();
            if (price.Length == 0)
            {
                throw row.Error("price", "an item needs a price");
            }
            // One call decides whether this is a weapon and which. The default name is the
            // weapon's stats name, then the enum's. Weapons are upgradeable unless the row says
            // otherwise; other items stay false even if the row says true.
            var isWeapon = UnlockableItem.ToWeaponType(type, out var weapon);
            var name = row.String("itemName", isWeapon ? WeaponStats.Get((int)weapon)?.weaponName ?? type.ToString() : type.ToString());
            var icon = ItemIcon(type);
            items.Add(new UnlockableItem
            {
                itemType = type,
                treeLevel = level,
                itemName = name,
                isUpgradeable = row.Bool("isUpgradeable", isWeapon) && isWeapon,
                price = price,
                itemIcon = icon,
                greyItemIcon = SpendIcons.Grey(icon),
            });
        }
        return new TreeLayout(root.Bool("isUseLockCondition", true), conditions, items.ToArray());
    }

    /// <summary>Weapons show their tank; skills their own picture.</summary>
    public static Sprite ItemIcon(UNLOCKABLE_ITEM type) => type switch
    {
        UNLOCKABLE_ITEM.GRENADE_SKILL => SpendIcons.Skill(SKILLTYPE.GRANADE),
        UNLOCKABLE_ITEM.DRONE_SKILL => SpendIcons.Skill(SKILLTYPE.COMBAT_DRONE),
        UNLOCKABLE_ITEM.KNIFE_SKILL => SpendIcons.Skill(SKILLTYPE.KNIFE),
        _ => UnlockableItem.ToWeaponType(type, out var w) ? GarageIcons.Tank((int)w) : SpendIcons.Star,
    };
}
