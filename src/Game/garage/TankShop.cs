/*
 * Runs the tank shop: ownership and the active type live in statics shared by all instances, while
 * each instance holds the page it shows. Awake loads the saved state once, then Start opens the
 * first page. Paging, buying and the first display all go through ShowPopup, which recomputes
 * buttons, texts and parameter bars from the statics and WeaponStats. BuyTank unlocks and then
 * relies on EquipTank, which makes the type active and saves the shop.
 */
namespace IronRails.Game;

/// <summary>The tank shop: tank types paged through, bought once with money, one of them active ("/ShopData.sav").</summary>
public sealed partial class TankShop : Component
{
    public const string DataFile = "/ShopData.sav";
    public const int TypeCount = (int)WEAPONTYPE.LAST;

    public WEAPONTYPE lastItemInShop = WEAPONTYPE.TANK16;
    public WeaponParameterView? parameterView;
    public Transform? parameterViewHolder;
    public GameObject? equipButton;
    public GameObject? buyButton;
    public GameObject? lockImage;
    public GameObject? leftButton;
    public GameObject? rightButton;
    public List<WeaponParameterView> parameterViewList = new();
    public WEAPONTYPE currentWeaponType;
    public WeaponBaseParameters? currentWeapon;

    /// <summary>What the name, price and icon show now.</summary>
    public string tankName = "";
    public string priceLabel = "";

    public static WEAPONTYPE activeTankType = WEAPONTYPE.M1911;
    public static int versionShop;
    public static bool isInit;
    public static bool isNeedSave;
    public static int[] saveTankUnlocked = new int[TypeCount];

    protected override void Awake()
    {
        GamePlay.tankShop = this;
        // The flag is static, so a second shop object does not load again until ResetStatics
        // clears it.
        if (!isInit)
        {
            Init();
        }
    }

    protected override void Start() => ShowPopup(WEAPONTYPE.M1911);

    public static void Init()
    {
        isInit = true;
        // Type 0 is unlocked before the load, and loading only adds unlocks, so it is owned
        // whatever the file yields.
        saveTankUnlocked[0] = 1;
        LoadShopData();
    }

    public static void LoadShopData()
    {
        // The version is checked first: a file of another version sets nothing, not even the active tank.
        var outcome = SaveFile.Load(DataFile, versionShop, reader =>
        {
            var active = reader.ReadInt(0, TypeCount - 1, (int)WEAPONTYPE.M1911);
            var count = reader.ReadInt(0, TypeCount, 0);
            var unlocked = new List<int>();
            for (var i = 0; i < count; i++)
            {
                var index = reader.ReadInt(0, TypeCount - 1, 0);
                unlocked.Add(index);
            }
            // The values read wait in locals and reach the statics only when this returned action
            // runs, so reading by itself changes nothing.
            return () =>
            {
                activeTankType = (WEAPONTYPE)active;
                foreach (var index in unlocked)
                {
                    saveTankUnlocked[index] = 1;
                }
            };
        });
        // After a repair or restore the next SaveShop(false) writes the file again; any other
        // outcome clears the flag.
        isNeedSave = outcome is SaveLoadOutcome.Repaired or SaveLoadOutcome.Restored;
    }

    public static void SaveShop(bool isForce)
    {
        if (!isForce && !isNeedSave)
        {
            return;
        }
        isNeedSave = false;
        // The order is version, active type, array length, then the index of each unlocked type,
        // so types 0 and 3 end the file with 0 and 3. LoadShopData must read in the same order.
        var writer = new SaveFileWriter().Line(versionShop).Line((int)activeTankType).Line(saveTankUnlocked.Length);
        for (var i = 0; i < saveTankUnlocked.Length; i++)
        {
            if (saveTankUnlocked[i] == 1)
            {
                writer.Line(i);
            }
        }
        SaveFile.Write(DataFile, writer);
    }

    /// <summary>
    /// The range tests come before the array access, so LAST or a negative value gives false
    /// instead of an index error.
    /// </summary>
    public static bool IsTankUnlocked(WEAPONTYPE type) => (int)type >= 0 && (int)type < TypeCount && saveTankUnlocked[(int)type] == 1;

    /// <summary>
    /// A type without stats costs 0.
    /// </summary>
    public static int GetTankPrice(WEAPONTYPE type) => WeaponStats.Get((int)type)?.price ?? 0;

    public void ShowPopup(WEAPONTYPE type)
    {
        leftButton?.SetActive(type != 0);
        rightButton?.SetActive(type != lastItemInShop);
        currentWeaponType = type;
        currentWeapon = WeaponStats.Get((int)type);
        var isLocked = !IsTankUnlocked(type);
        lockImage?.SetActive(isLocked);
        buyButton?.SetActive(isLocked);
        priceLabel = isLocked ? GetTankPrice(type).ToString(System.Globalization.CultureInfo.InvariantCulture) + "$" : "";
        // A tank not bought yet cannot be equipped: its place is the buy button's.
        equipButton?.SetActive(type != activeTankType && !isLocked);
        tankName = currentWeapon?.weaponName ?? type.ToString();
        // Runs after tankName, priceLabel and currentWeapon are set, because it reads them.
        ShowTank();
        // The old bars go before the early return below, so a type without stats shows no bars
        // rather than the previous tank's.
        ClearParameterView();
        if (currentWeapon is null || parameterView == null)
        {
            return;
        }
        var w = currentWeapon;
        // Each value is scaled by the amount that makes a full bar: 150 health gives 150 / 300 =
        // 0.5, and an area multiplier of 2 gives 1.
        AddBar(WEAPON_PARAMETER.HEALTH, "Health", w.health / 300f);
        AddBar(WEAPON_PARAMETER.DAMAGE, "Damage", w.damage / 200f);
        AddBar(WEAPON_PARAMETER.AREA, "AoE", w.areaMultiplier * 0.5f);
        AddBar(WEAPON_PARAMETER.RELOAD_SPEED, "Reload", w.reloadTime / 5f);
        AddBar(WEAPON_PARAMETER.CLIP_SIZE, "Clip size", w.clipSize / 12f);
    }

    partial void ShowTank();

    private void AddBar(WEAPON_PARAMETER parameter, string name, float value)
    {
        var bar = Instantiate(parameterView!, parameterViewHolder);
        bar.gameObject.SetActive(true);
        bar.Init(parameter, name, value);
        parameterViewList.Add(bar);
    }

    public void ShowNextTank()
    {
        // Neighbouring enum values are neighbouring pages; the guard matches ShowPopup, which
        // hides the right button on lastItemInShop.
        if (currentWeaponType < lastItemInShop)
        {
            ShowPopup(currentWeaponType + 1);
        }
    }

    public void ShowPreviusTank()
    {
        if (currentWeaponType > 0)
        {
            ShowPopup(currentWeaponType - 1);
        }
    }

    public void EquipTank()
    {
        if (!IsTankUnlocked(currentWeaponType))
        {
            return;
        }
        equipButton?.SetActive(false);
        // Set before ShowTank, which compares it with currentWeaponType to show the equipped mark.
        activeTankType = currentWeaponType;
        ShowTank();
        // Nothing else saves the shop: keep the choice at once.
        isNeedSave = true;
        SaveShop(false);
    }

    public void BuyTank()
    {
        var price = GetTankPrice(currentWeaponType);
        if (GamePlay.globalMoney < price)
        {
            return;
        }
        buyButton?.SetActive(false);
        // The payment and the unlock are one event: saved together, so a crash keeps both or neither.
        using var purchase = SaveFile.BeginEvent();
        // The event stays open until the method returns, so the shop save inside EquipTank and
        // Game.SaveData both fall within it.
        GamePlay.ChangeMoney(-price);
        // Must come before EquipTank, which returns early for a locked tank and would then neither
        // equip nor save.
        saveTankUnlocked[(int)currentWeaponType] = 1;
        EquipTank();
        Game.SaveData(false);
        // Redraws the page from the new state: the lock and price go, and the equip button stays
        // hidden because this type is now active.
        ShowPopup(currentWeaponType);
        AnalyticsMaster.UnlockEvent("buy_tank", currentWeapon?.weaponName ?? currentWeaponType.ToString());
    }

    public void ClearParameterView()
    {
        foreach (var bar in parameterViewList)
        {
            Destroy(bar.gameObject);
        }
        // Emptied as well, so the next page does not destroy the same bars again.
        parameterViewList.Clear();
    }

    public static void ResetStatics()
    {
        activeTankType = WEAPONTYPE.M1911;
        versionShop = 0;
        isInit = false;
        isNeedSave = false;
        saveTankUnlocked = new int[TypeCount];
    }
}
