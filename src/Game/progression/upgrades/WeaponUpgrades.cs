/*
 * Keeps the bought upgrade levels of each weapon, prices and sells the next level, and runs the
 * popup that shows them. The levels are static and shared, loaded once by Init, while the popup is
 * an instance registered in GamePlay.weaponUpgrades. ShowPopup selects a weapon and builds its
 * bars and rows. A row's press reaches the instance BuyUpgrade, which calls the static one to pay
 * and raise the level, then repaints the popup. Purchases only set isNeedSave, and closing the
 * popup writes the file.
 */
using System.Globalization;

namespace IronRails.Game;

/// <summary>The working values a weapon type has with its bought upgrade levels.</summary>
public readonly record struct UpgradedStats(float damage, float fireRate, float reloadSpeed, int clipSize);

/// <summary>
/// Per-weapon upgrade levels of damage, reload, fire rate and clip size, bought with the vault's
/// MONEY, and the popup that buys them (opened from an unlocked weapon of the tree). Levels are
/// kept in "/WeaponUpgradesData.sav".
/// </summary>
public sealed class WeaponUpgrades : Component
{
    public const string DataFile = "/WeaponUpgradesData.sav";
    public const int WeaponCount = (int)WEAPONTYPE.LAST;
    public const int ParameterCount = (int)WEAPON_PARAMETER.LAST;

    /// <summary>The bars and rows the popup sets up, in display order.</summary>
    public static readonly (WEAPON_PARAMETER parameter, string barName, string rowName)[] Shown =
    [
        (WEAPON_PARAMETER.DAMAGE, "Damage", "Damage"),
        (WEAPON_PARAMETER.RELOAD_SPEED, "Reload", "Reload"),
        (WEAPON_PARAMETER.FIRE_RATE, "Fire rate", "FireRate"),
        (WEAPON_PARAMETER.CLIP_SIZE, "Clip size", "Bullets +1"),
    ];

    /// <summary>
    /// Indexed by weapon type, then by parameter. It starts filled with zero levels, so lookups
    /// work before Init has loaded the file.
    /// </summary>
    public static WeaponUpgradeSaveData[] saveData = NewSaveData();
    public static bool isInit;
    /// <summary>
    /// Set when the levels in memory should be written again; cleared by a save.
    /// </summary>
    public static bool isNeedSave;
    public static int VersionWeaponUpgrades = 1;
    public static GameEvent OnBuyUpgradeEvent = new();
    public static GameEvent OnOpenUpgradePopupEvent = new();

    public bool isUseCondition = true;
    public WeaponParameterView? parameterView;
    public WeaponBuyUpgradeView? buyUpgradeView;
    public GameObject? upgradePopup;
    public Text? weaponNameText;
    public Image? weaponImage;
    public Transform? parameterViewHolder;
    public Transform? buyUpgradeViewHolder;
    public GameObject? equipButton;
    public List<WeaponParameterView> parameterViewList = new();
    public List<WeaponBuyUpgradeView> buyUpgradeViewList = new();
    /// <summary>
    /// The weapon the popup shows. The instance overloads below pass it to the static methods.
    /// </summary>
    public WEAPONTYPE currentWeaponType;
    public Weapon? currentWeapon;

    public bool isShown => upgradePopup != null && upgradePopup!.activeSelf;

    protected override void Awake()
    {
        GamePlay.weaponUpgrades = this;
        Init();
        upgradePopup?.SetActive(false);
    }

    // ---- levels and their file ----

    public static void Init()
    {
        // A later Awake must not load again, as that would replace levels bought since the last
        // save with those in the file.
        if (isInit)
        {
            return;
        }
        isInit = true;
        saveData = NewSaveData();
        LoadDataWeaponUpgrades();
    }

    private static WeaponUpgradeSaveData[] NewSaveData()
    {
        // A new array of a class type holds nulls, so each slot gets its own object with all
        // levels at 0.
        var data = new WeaponUpgradeSaveData[WeaponCount];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = new WeaponUpgradeSaveData();
        }
        return data;
    }

    public static int GetWeaponParameterLevel(WEAPONTYPE type, WEAPON_PARAMETER parameter)
    {
        var t = (int)type;
        var p = (int)parameter;
        // An out-of-range weapon or parameter reads as level 0 instead of throwing, and prices and
        // states build on that.
        return t >= 0 && t < saveData.Length && p >= 0 && p < ParameterCount ? saveData[t].parameterLevel[p] : 0;
    }

    /// <summary>All levels bought so far, over every weapon.</summary>
    public static int GetTotalLevels() => saveData.Sum(static d => d.parameterLevel.Sum());

    /// <summary>Reads the levels; a bad level reads 0 alone, a count that cannot be read ends the reading there.</summary>
    public static void LoadDataWeaponUpgrades()
    {
        var outcome = SaveFile.Load(DataFile, VersionWeaponUpgrades, reader =>
        {
            // Levels are read into a separate table, and the returned action puts it in place of
            // saveData, so reading never leaves saveData half filled.
            var read = NewSaveData();
            // An unreadable block count gives -1, so the loop does not run and the levels stay 0.
            var blocks = reader.ReadInt(0, 4096, -1);
            for (var w = 0; w < blocks; w++)
            {
                var count = reader.ReadInt(0, 4096, -1);
                if (count < 0)
                {
                    // Without the count there is no telling where the next weapon's block begins,
                    // so later values could land on the wrong weapon. Blocks already read are
                    // kept.
                    break;
                }
                for (var p = 0; p < count; p++)
                {
                    var level = reader.ReadInt(0, 1_000_000, 0);
                    // Levels beyond the known weapons or parameters are still read, only not
                    // stored, which keeps the reader in step. With two parameters too many in a
                    // block, the last two values are dropped and the next block starts in the
                    // right place. Missing ones stay 0.
                    if (w < WeaponCount && p < ParameterCount)
                    {
                        read[w].parameterLevel[p] = level;
                    }
                }
            }
            return () => saveData = read;
        });
        // After a repaired or restored load the file differs from memory, so the next unforced
        // save writes it.
        isNeedSave = outcome is SaveLoadOutcome.Repaired or SaveLoadOutcome.Restored;
    }

    public static void SaveWeaponUpgrades(bool isForce)
    {
        if (!isForce && !isNeedSave)
        {
            return;
        }
        isNeedSave = false;
        // The layout is the version, the weapon count, then for each weapon the parameter count
        // and its levels. LoadDataWeaponUpgrades reads the counts and levels in this same order,
        // so both must change together.
        var writer = new SaveFileWriter().Line(VersionWeaponUpgrades).Line(WeaponCount);
        foreach (var data in saveData)
        {
            writer.Line(ParameterCount);
            foreach (var level in data.parameterLevel)
            {
                writer.Line(level);
            }
        }
        SaveFile.Write(DataFile, writer);
    }

    // ---- prices and states ----

    public static WeaponBaseParameters? GetWeaponBase(WEAPONTYPE type) => WeaponStats.Get((int)type);

    /// <summary>
    /// Null when the weapon has no base stats, no leveling or no entry for the parameter; callers
    /// then use 100 per level and no conditions.
    /// </summary>
    public static WeaponParameterLeveling? GetLeveling(WEAPONTYPE type, WEAPON_PARAMETER parameter) =>
        GetWeaponBase(type)?.weaponUpgradeLeveling?.Get(parameter);

    /// <summary>The price of the next level: the per-level price times (level + 1).</summary>
    public static int GetParameterPrice(WEAPONTYPE type, WEAPON_PARAMETER parameter)
    {
        var leveling = GetLeveling(type, parameter);
        var perLevel = leveling?.priceByLevel ?? 100;
        // At 100 per level, level 0 costs 100 and level 3 costs 400. The product is taken in long
        // and capped: 100,000 times 30,000 is 3,000,000,000, which would overflow an int and could
        // turn the price negative.
        return (int)Math.Min(int.MaxValue, (long)perLevel * (GetWeaponParameterLevel(type, parameter) + 1L));
    }

    public static BUY_STATE GetParameterState(WEAPONTYPE type, WEAPON_PARAMETER parameter, bool isUseCondition)
    {
        var level = GetWeaponParameterLevel(type, parameter);
        var conditions = GetLeveling(type, parameter)?.unlockLevelConditions ?? [];
        // The building condition is tested before the money, so a waiting parameter reports
        // NOT_AVAILABLE even when the player is also short. At level 2 the entry checked is
        // conditions[2]. Past the end of the list nothing is waited for and only money counts.
        if (isUseCondition && level < conditions.Length && !CampGate.IsMet(conditions[level]))
        {
            return BUY_STATE.NOT_AVAILABLE;
        }
        return GamePlay.GetResource(FARMING_RESOURCE.MONEY) < GetParameterPrice(type, parameter) ? BUY_STATE.NOMONEY : BUY_STATE.AVAILABLE;
    }

    public static string GetCondition(WEAPONTYPE type, WEAPON_PARAMETER parameter)
    {
        var level = GetWeaponParameterLevel(type, parameter);
        var table = GetWeaponBase(type)?.weaponUpgradeLeveling?.weaponLeveling.Length ?? 0;
        var conditions = GetLeveling(type, parameter)?.unlockLevelConditions ?? [];
        if (level >= table || level >= conditions.Length)
        {
            return "Max level!";
        }
        // The same entry GetParameterState tests, so the text names the condition that holds back
        // the next level.
        var condition = conditions[level];
        return "Need Level " + condition.level.ToString(CultureInfo.InvariantCulture) + " " + condition.buildingType;
    }

    /// <summary>Whether some parameter's next level costs strictly less than the money held (conditions aside).</summary>
    public static bool IsCanBuyUpgrade(WEAPONTYPE type)
    {
        // Needed because GetParameterPrice falls back to 100 per level, which would make a weapon
        // without leveling look upgradable.
        if (GetWeaponBase(type)?.weaponUpgradeLeveling is null)
        {
            return false;
        }
        var money = GamePlay.GetResource(FARMING_RESOURCE.MONEY);
        for (var p = WEAPON_PARAMETER.DAMAGE; p <= WEAPON_PARAMETER.HEALTH; p++)
        {
            if (GetParameterPrice(type, p) < money)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The base stats with the per-level increments of the bought levels added.</summary>
    public static UpgradedStats GetUpgradedStats(WeaponBaseParameters b)
    {
        // With a base damage of 10, 2 per level and level 3, the damage is 16. The base object is
        // left unchanged, so the increments do not pile up over repeated calls.
        var t = b.weaponType;
        return new UpgradedStats(
            b.damage + b.damagePerLevel * GetWeaponParameterLevel(t, WEAPON_PARAMETER.DAMAGE),
            b.fireRate + b.fireRatePerLevel * GetWeaponParameterLevel(t, WEAPON_PARAMETER.FIRE_RATE),
            b.reloadSpeed + b.reloadSpeedPerLevel * GetWeaponParameterLevel(t, WEAPON_PARAMETER.RELOAD_SPEED),
            b.clipSize + b.clipSizePerLevel * GetWeaponParameterLevel(t, WEAPON_PARAMETER.CLIP_SIZE));
    }

    /// <summary>
    /// Raises one level, paying its price, and lets a weapon of that type in the scene take the
    /// new values. Refused (false) when waiting for a building or short of money.
    /// </summary>
    public static bool BuyUpgrade(WEAPONTYPE type, WEAPON_PARAMETER parameter, bool isUseCondition)
    {
        // The type is checked here because the level lookup answers 0 for a bad type, while the
        // indexing of saveData below would throw.
        if ((int)type < 0 || (int)type >= WeaponCount || GetParameterState(type, parameter, isUseCondition) != BUY_STATE.AVAILABLE)
        {
            return false;
        }
        // Taken before the level rises, since the price follows the level: going from level 0 to 1
        // at 100 per level costs 100, but read afterwards it would be 200.
        var price = GetParameterPrice(type, parameter);
        isNeedSave = true;
        GamePlay.ChangeResource(FARMING_RESOURCE.MONEY, -price, true);
        saveData[(int)type].parameterLevel[(int)parameter]++;
        AnalyticsMaster.ResourceEvent(true, FARMING_RESOURCE.MONEY.ToString(), price, "WeaponUpgrade", type + ":" + parameter);
        if (GamePlay.weaponManager != null && GamePlay.weaponManager!.GetWeapon(type) is Weapon weapon && weapon != null)
        {
            // Must follow the level increase, so that the weapon recalculates with the new level.
            weapon.RecalcParameters();
        }
        // Listeners run once money, level and weapon are all updated.
        OnBuyUpgradeEvent.Invoke();
        return true;
    }

    // ---- the popup ----

    public int GetParameterPrice(WEAPON_PARAMETER parameter) => GetParameterPrice(currentWeaponType, parameter);

    public int GetParameterLevel(WEAPON_PARAMETER parameter) => GetWeaponParameterLevel(currentWeaponType, parameter);

    public BUY_STATE GetParameterState(WEAPON_PARAMETER parameter) => GetParameterState(currentWeaponType, parameter, isUseCondition);

    public string GetCondition(WEAPON_PARAMETER parameter) => GetCondition(currentWeaponType, parameter);

    public void ShowPopup(WEAPONTYPE type)
    {
        upgradePopup?.SetActive(true);
        equipButton?.SetActive(type != ArmoryWeapon.currentWeapon);
        // Set before the views are built: GetProgress reads currentWeaponType and currentWeapon,
        // and a row compares its own type with the former when pressed.
        currentWeaponType = type;
        // May be null when the scene has no such weapon; the popup still works from the base
        // stats.
        currentWeapon = GamePlay.weaponManager != null ? GamePlay.weaponManager!.GetWeapon(type) : null;
        var stats = GetWeaponBase(type);
        if (weaponNameText != null)
        {
            weaponNameText!.text = stats?.weaponName ?? type.ToString();
        }
        if (weaponImage != null)
        {
            weaponImage!.sprite = stats?.weaponIco;
        }
        // Opening the popup again would otherwise add a second set of bars and rows to the first.
        ClearViews();
        foreach (var (parameter, barName, rowName) in Shown)
        {
            if (parameterView != null)
            {
                var bar = Instantiate(parameterView!.gameObject, parameterViewHolder).GetComponent<WeaponParameterView>()!;
                bar.gameObject.SetActive(true);
                bar.Init(parameter, barName, GetProgress(parameter));
                parameterViewList.Add(bar);
            }
            if (buyUpgradeView != null)
            {
                var row = Instantiate(buyUpgradeView!.gameObject, buyUpgradeViewHolder).GetComponent<WeaponBuyUpgradeView>()!;
                // The clone is switched on in case its template is kept inactive.
                row.gameObject.SetActive(true);
                row.name = "Buy " + parameter;
                row.Init(type, parameter, rowName);
                buyUpgradeViewList.Add(row);
            }
        }
        OnOpenUpgradePopupEvent.Invoke();
    }

    /// <summary>How full a bar is: the working value against the scale of its parameter.</summary>
    public float GetProgress(WEAPON_PARAMETER parameter)
    {
        var b = GetWeaponBase(currentWeaponType);
        if (b is null)
        {
            return 0f;
        }
        var s = GetUpgradedStats(b);
        // The damage bar counts a whole shot: damage 20 with 2 bullets per shot gives 20 * 2 / 200
        // = 0.2. Without a weapon in the scene one bullet is assumed. The result is not clamped
        // here and passes 1 when a value exceeds its scale.
        var perShot = currentWeapon != null ? currentWeapon!.bulletPerShot : 1;
        return parameter switch
        {
            WEAPON_PARAMETER.DAMAGE => s.damage * perShot / 200f,
            WEAPON_PARAMETER.RELOAD_SPEED => s.reloadSpeed / 5f,
            WEAPON_PARAMETER.FIRE_RATE => s.fireRate / 20f,
            WEAPON_PARAMETER.CLIP_SIZE => s.clipSize / 100f,
            _ => 0f,
        };
    }

    private void ClearViews()
    {
        foreach (var bar in parameterViewList)
        {
            if (bar != null)
            {
                Destroy(bar.gameObject);
            }
        }
        foreach (var row in buyUpgradeViewList)
        {
            if (row != null)
            {
                Destroy(row.gameObject);
            }
        }
        // UpdatePopup walks these lists without null checks, so destroyed views must not stay in
        // them.
        parameterViewList.Clear();
        buyUpgradeViewList.Clear();
    }

    public void HidePopup()
    {
        upgradePopup?.SetActive(false);
        // Unforced, so several purchases in one visit cost one write, and a visit without changes
        // costs none.
        SaveWeaponUpgrades(false);
        GamePlay.unlockableTree?.UpdateCanBuy();
    }

    public void UpdatePopup()
    {
        foreach (var bar in parameterViewList)
        {
            bar.SetProgress(GetProgress(bar.parameterType), true);
        }
        // All rows are repainted because they share the same money: with 250 money and two rows at
        // 200, buying one leaves 50 and turns the other to NOMONEY.
        foreach (var row in buyUpgradeViewList)
        {
            row.UpdateView();
        }
    }

    public void EquipWeapon()
    {
        // The shown weapon is about to become the current one, so its button goes; ShowPopup
        // decides again at the next opening.
        equipButton?.SetActive(false);
        ArmoryWeapon.EquipAndRide(currentWeaponType);
        GamePlay.unlockableTree?.UpdateEquipedItem();
    }

    public void BuyUpgrade(WEAPON_PARAMETER parameter)
    {
        // The static overload checks, pays and raises the level. If it refuses, the popup is left
        // as it is.
        if (BuyUpgrade(currentWeaponType, parameter, isUseCondition))
        {
            if (currentWeapon != null)
            {
                currentWeapon!.RecalcParameters();
            }
            UpdatePopup();
        }
    }

    public static void ResetStatics()
    {
        saveData = NewSaveData();
        // Lets the next Init read the file again; until then all levels are 0.
        isInit = false;
        isNeedSave = false;
        VersionWeaponUpgrades = 1;
        OnBuyUpgradeEvent = new GameEvent();
        OnOpenUpgradePopupEvent = new GameEvent();
    }
}
