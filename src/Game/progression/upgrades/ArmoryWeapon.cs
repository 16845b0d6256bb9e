namespace IronRails.Game;

/// <summary>One weapon of the armory: its entry, level and linear price.</summary>
[Serializable]
public sealed class WeaponInfo
{
    public WeaponSimpleView? weaponSimpleView;
    public int upgradeLevel = 1;
    public int upgradePrice = 500;
    public int upgradePriceByLevel = 250;

    public int GetUpgradePrice() => upgradePrice + upgradePriceByLevel * (upgradeLevel - 1);
}

/// <summary>
/// The armory: one entry per weapon type with a level bought for MONEY at a linear price, and
/// the equipped weapon that the tree and the upgrade popup mark. Kept in "/ArmoryData.sav".
/// </summary>
public sealed class ArmoryWeapon : Component
{
    public const string DataFile = "/ArmoryData.sav";
    public const int WeaponCount = (int)WEAPONTYPE.LAST;

    public WeaponInfo[] weaponInfoPreset = NewTable();

    public static WeaponInfo[] weaponInfo = NewTable();
    public static int[] upgradeLevels = NewLevels();
    public static WEAPONTYPE currentWeapon = WEAPONTYPE.M1911;
    public static int Version = 1;
    public static bool isNeedSave;
    public static bool isInit;
    private static bool isLoaded;

    private static WeaponInfo[] NewTable()
    {
        var table = new WeaponInfo[WeaponCount];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = new WeaponInfo();
        }
        return table;
    }

    private static int[] NewLevels()
    {
        var levels = new int[WeaponCount];
        Array.Fill(levels, 1);
        return levels;
    }

    protected override void Awake()
    {
        LoadOnce();
        // The live table takes the authored prices and views, with the levels the file holds.
        for (var i = 0; i < WeaponCount && i < weaponInfoPreset.Length; i++)
        {
            var preset = weaponInfoPreset[i] ?? new WeaponInfo();
            weaponInfo[i] = new WeaponInfo
            {
                weaponSimpleView = preset.weaponSimpleView,
                upgradePrice = preset.upgradePrice,
                upgradePriceByLevel = preset.upgradePriceByLevel,
                upgradeLevel = Math.Max(1, upgradeLevels[i]),
            };
        }
    }

    protected override void Start() => Init();

    protected override void OnEnable()
    {
        if (isInit)
        {
            Init();
        }
    }

    public void Init()
    {
        foreach (var info in weaponInfo)
        {
            if (info.weaponSimpleView != null)
            {
                info.weaponSimpleView!.UpdateUnLock();
            }
        }
        isInit = true;
        // The money display only learns the balance from a change event.
        GamePlay.OnResourceChangeRunEvent();
    }

    /// <summary>Reads the file once per process (the armory screen and the tree both need it).</summary>
    public static void LoadOnce()
    {
        if (isLoaded)
        {
            return;
        }
        isLoaded = true;
        LoadArmoryData();
    }

    public static void SetActiveWeapon(WEAPONTYPE type)
    {
        if (type == currentWeapon)
        {
            return;
        }
        var old = (int)currentWeapon;
        if (old >= 0 && old < weaponInfo.Length && weaponInfo[old].weaponSimpleView is WeaponSimpleView view && view != null)
        {
            view.UnequipWeapon();
        }
        currentWeapon = type;
        isNeedSave = true;
    }

    /// <summary>
    /// Equips the weapon and, when the merge table has reached that tank, rides it in the next
    /// level too (the equipped weapon is the ridden one where the garage allows it).
    /// </summary>
    public static void EquipAndRide(WEAPONTYPE type)
    {
        SetActiveWeapon(type);
        if ((int)type < WeaponCount && Customizer.IsTankAvailable((int)type) && Customizer.pickedTankID != (int)type)
        {
            Customizer.pickedTankID = (int)type;
            Customizer.isNeedSave = true;
        }
    }

    public static int GetPrice(WEAPONTYPE type) => Info(type)?.GetUpgradePrice() ?? 500;

    public static int GetLevel(WEAPONTYPE type) => isInit || isLoaded ? Info(type)?.upgradeLevel ?? 1 : 1;

    private static WeaponInfo? Info(WEAPONTYPE type) => (int)type >= 0 && (int)type < weaponInfo.Length ? weaponInfo[(int)type] : null;

    public static void BuyUpgrade(WEAPONTYPE type)
    {
        var info = Info(type);
        if (info is null)
        {
            return;
        }
        var price = info.GetUpgradePrice();
        Game.isNeedSave = true;
        isNeedSave = true;
        AnalyticsMaster.ResourceEvent(true, FARMING_RESOURCE.MONEY.ToString(), price, "BuyUpgrade", type.ToString());
        GamePlay.ChangeResource(FARMING_RESOURCE.MONEY, -price, true);
        info.upgradeLevel++;
        upgradeLevels[(int)type] = info.upgradeLevel;
        UpdateAllButtonPrice();
    }

    public static void UpdateAllButtonPrice()
    {
        foreach (var info in weaponInfo)
        {
            if (info.weaponSimpleView != null)
            {
                info.weaponSimpleView!.CheckUpgradeButtonPrice();
            }
        }
    }

    /// <summary>Reads the equipped weapon and the levels; a bad value takes its start value alone.</summary>
    public static void LoadArmoryData()
    {
        var outcome = SaveFile.Load(DataFile, Version, reader =>
        {
            var current = reader.ReadInt(0, WeaponCount - 1, 0);
            var levels = new int[WeaponCount];
            for (var i = 0; i < WeaponCount; i++)
            {
                // A blank line reads 0; every weapon starts at level 1.
                levels[i] = Math.Max(1, reader.ReadInt(0, 1_000_000, 1));
            }
            return () =>
            {
                currentWeapon = (WEAPONTYPE)current;
                upgradeLevels = levels;
                for (var i = 0; i < WeaponCount; i++)
                {
                    weaponInfo[i].upgradeLevel = levels[i];
                }
            };
        });
        isNeedSave = outcome is SaveLoadOutcome.Repaired or SaveLoadOutcome.Restored;
    }

    public static void SaveArmory(bool isForce)
    {
        if (!isForce && !isNeedSave)
        {
            return;
        }
        isNeedSave = false;
        var writer = new SaveFileWriter().Line(Version).Line((int)currentWeapon);
        foreach (var level in upgradeLevels)
        {
            writer.Line(level);
        }
        SaveFile.Write(DataFile, writer);
    }

    public static void ResetStatics()
    {
        weaponInfo = NewTable();
        upgradeLevels = NewLevels();
        currentWeapon = WEAPONTYPE.M1911;
        Version = 1;
        isNeedSave = false;
        isInit = false;
        isLoaded = false;
    }
}
