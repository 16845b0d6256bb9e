namespace IronRails.Game;

/// <summary>The price of one building level.</summary>
public sealed class ResourcePriceGroup
{
    public ResourcePrice[] price = [];

    public ResourcePriceGroup()
    {
    }

    public ResourcePriceGroup(params ResourcePrice[] price) => this.price = price;
}

/// <summary>Entry n is the price of going from level n to n + 1.</summary>
public sealed class ResourcePriceLeveling
{
    public ResourcePriceGroup[] price = [];
}

/// <summary>
/// The camp: four buildings whose levels, bought with farming resources, open tree levels and
/// weapon upgrades. Levels are process-wide and kept in "/CampData.sav".
/// </summary>
public sealed class CampMaster : Component, ICampMaster
{
    public const string DataFile = "/CampData.sav";
    public const int BuildingCount = (int)BUILDING_TYPE.LAST;

    public ILootBoxOffer? lootBoxReward;
    public CampBuildingView[] buildingViewsRaw = [];
    public CampBuildingView?[] buildingViews = new CampBuildingView?[BuildingCount];
    public BuildingUpgradePopup? buildingUpgradePopup;
    public BUILDING_TYPE currentBuildingType;

    public static int[] buildingLevels = new int[BuildingCount];
    public static bool isInit;
    public static bool isNeedSave;
    public static int VersionCamp;
    public static GameEvent OnBuyBuildingEvent = new();

    /// <summary>The gate the tree and the upgrades read; it answers from the stored levels.</summary>
    private sealed class Levels : ICampBuildingLevels
    {
        public int GetBuildingLevel(BUILDING_TYPE buildingType) => CampMaster.GetBuildingLevel(buildingType);
    }

    protected override void Awake()
    {
        GamePlay.campMaster = this;
        Init();
        buildingViews = new CampBuildingView?[BuildingCount];
        foreach (var view in buildingViewsRaw)
        {
            if (view != null && view.buildingType >= 0 && view.buildingType < BUILDING_TYPE.LAST)
            {
                view.owner = this;
                buildingViews[(int)view.buildingType] = view;
            }
        }
    }

    protected override void Start() => UpdateBuildingViews();

    /// <summary>Loads the file once per process and answers the camp gate from then on.</summary>
    public static void Init()
    {
        CampGate.source ??= new Levels();
        if (isInit)
        {
            return;
        }
        isInit = true;
        LoadDataCamp();
    }

    public static int GetBuildingLevel(BUILDING_TYPE buildingType)
    {
        var i = (int)buildingType;
        return i >= 0 && i < buildingLevels.Length ? buildingLevels[i] : 0;
    }

    public void UpdateBuildingViews()
    {
        foreach (var view in buildingViews)
        {
            if (view != null)
            {
                view.SetLevel(GetBuildingLevel(view.buildingType));
            }
        }
    }

    public bool IsBuildingMaxLevel(BUILDING_TYPE buildingType)
    {
        var view = (int)buildingType < buildingViews.Length ? buildingViews[(int)buildingType] : null;
        return view == null || GetBuildingLevel(buildingType) >= view.MaxLevel;
    }

    public void BuyUpgrade(BUILDING_TYPE buildingType)
    {
        OnBuyBuildingEvent.Invoke();
        isNeedSave = true;
        var i = (int)buildingType;
        buildingLevels[i]++;
        buildingViews[i]?.SetLevel(buildingLevels[i]);
        UpdateBuildingViews();
        // The vault has changed, so the crafting pieces shown no longer match it.
        var grid = GamePlay.craftGrid.Present();
        grid?.ClearAllCraftCells();
        grid?.ClearResultCell();
        GamePlay.inventoryGrid.Present()?.FillCells();
        AnalyticsMaster.BuyBuildingEvent("buy_camp", buildingType.ToString(), buildingLevels[i]);
        Game.isNeedSave = true;
        Game.SaveData(false);
    }

    public void ActiveBuildingPopup(BUILDING_TYPE buildingType)
    {
        var view = buildingViews[(int)buildingType];
        if (view == null || buildingUpgradePopup == null)
        {
            return;
        }
        var level = GetBuildingLevel(buildingType);
        var groups = view.resourcePriceLevelings.price;
        if (level < groups.Length)
        {
            currentBuildingType = buildingType;
            buildingUpgradePopup!.SetPrice(groups[level]);
            buildingUpgradePopup.SetDescription(view.description);
            buildingUpgradePopup.gameObject.SetActive(true);
        }
    }

    /// <summary>A building out of reach offers the loot box, when the camp has one.</summary>
    public void ShowLootBoxPopup()
    {
        // The player hears why the tap did nothing, and the box (when on offer) is a way to the price.
        if (lootBoxReward is not null)
        {
            lootBoxReward.CheckAvailable();
        }
        Toast.Show("Not enough resources");
    }

    public static void LoadDataCamp()
    {
        var outcome = SaveFile.Load(DataFile, VersionCamp, reader =>
        {
            var count = reader.ReadInt(0, 1_000, BuildingCount);
            var levels = new int[BuildingCount];
            for (var i = 0; i < Math.Min(count, BuildingCount); i++)
            {
                levels[i] = reader.ReadInt(0, 1_000, 0);
            }
            return () => buildingLevels = levels;
        });
        if (outcome is SaveLoadOutcome.Repaired or SaveLoadOutcome.Restored)
        {
            // The repaired values are written back at the next save.
            isNeedSave = true;
        }
    }

    public static void SaveCamp(bool isForce)
    {
        if (!isForce && !isNeedSave)
        {
            return;
        }
        isNeedSave = false;
        var writer = new SaveFileWriter().Line(VersionCamp).Line(BuildingCount);
        foreach (var level in buildingLevels)
        {
            writer.Line(level);
        }
        SaveFile.Write(DataFile, writer);
    }

    public static void ResetStatics()
    {
        buildingLevels = new int[BuildingCount];
        isInit = false;
        isNeedSave = false;
        VersionCamp = 0;
        OnBuyBuildingEvent = new GameEvent();
    }
}
