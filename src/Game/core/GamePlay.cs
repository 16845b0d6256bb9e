namespace IronRails.Game;

/// <summary>
/// The player's progress and the registry of scene singletons. A component registers by
/// writing itself into its field; a field whose component went with its scene reads as
/// absent (compare with <c>== null</c>).
/// </summary>
public static class GamePlay
{
    public const int VaultSize = (int)FARMING_RESOURCE.LAST;

    public static int level = 1;

    /// <summary>Not stored: every process starts at 1.</summary>
    public static int completedMissions = 1;
    public static int globalMoney;

    /// <summary>One count per resource; the MONEY slot is a balance of its own, apart from <see cref="globalMoney"/>.</summary>
    public static int[] resourceVault = new int[VaultSize];

    public static GameEvent OnMoneyChange = new();
    public static GameEvent OnResourceChange = new();
    public static GameEvent OnLevelChange = new();

    public static MapMission? currentMission;
    public static MissionLevelInfo? missionLevelInfo;
    public static int tutorialState;

    public static Player? player;
    public static WeaponManager? weaponManager;
    public static CrossHair? crossHair;
    public static AudioSource? audioSource;
    public static AudioSource? musicSource;
    public static WeaponPlayUI? weaponPlayUI;
    public static PlayPath? path;
    public static EnemyMarker? enemyMarker;
    public static LevelReward? levelReward;
    public static HealthPanel? healthPanel;
    public static IPostEffectFeedback? postEffectFeedback;
    public static BossHealthbar? bossHealthbar;
    public static LevelProgressBar? levelProgressBar;
    public static EnemyTarget? zombieTarget;
    public static UnlockableTree? unlockableTree;
    public static IMissionGenerator? missionGenerator;
    public static IMissionProgress? missionProgress;
    public static ITutorialGuide? tutorialGuide;
    public static IInventoryGrid? inventoryGrid;
    public static ICraftGrid? craftGrid;
    public static ICampMaster? campMaster;
    public static WeaponUpgrades? weaponUpgrades;
    public static WeaponMotion? weaponMotion;
    public static SniperScopeView? sniperScopeView;
    public static Component? missionTreeBuilder;
    public static WorldMap? worldMap;
    public static HeadshotCounter? headshotCounter;
    public static BulletTime? bulletTime;
    public static IRoadTreeBuilder? roadTreeBuilder;
    public static IRateGame? rateGame;
    public static RewardPopup? rewardPopup;
    public static CameraMoveShake? cameraMoveShake;
    public static SoundPlayer? soundPlayer;
    public static PlayTable? playTable;
    public static Customizer? customizer;
    public static LevelSwitcher? levelSwitcher;
    public static TankShop? tankShop;
    public static PlayerShelter? playerShelter;
    public static BuyTankButtonView? buyTankButtonView;
    public static Enemy? lastEnemyAttackedPlayer;
    public static TankStatsPanel? tankStatsPanel;
    public static ISpinWheel? spinWheel;
    public static SkinUnlockPopup? skinUnlockPopup;

    // A slot whose component went with its scene reads as absent, but it still holds that
    // scene: every object of the level just left. Emptied when a scene unloads.
    static GamePlay() => SceneScratch.OnUnload(ForgetDestroyed);

    private static void ForgetDestroyed()
    {
        Forget(ref player);
        Forget(ref weaponManager);
        Forget(ref crossHair);
        Forget(ref audioSource);
        Forget(ref musicSource);
        Forget(ref weaponPlayUI);
        Forget(ref path);
        Forget(ref enemyMarker);
        Forget(ref levelReward);
        Forget(ref healthPanel);
        Forget(ref postEffectFeedback);
        Forget(ref bossHealthbar);
        Forget(ref levelProgressBar);
        Forget(ref zombieTarget);
        Forget(ref unlockableTree);
        Forget(ref missionGenerator);
        Forget(ref missionProgress);
        Forget(ref tutorialGuide);
        Forget(ref inventoryGrid);
        Forget(ref craftGrid);
        Forget(ref campMaster);
        Forget(ref weaponUpgrades);
        Forget(ref weaponMotion);
        Forget(ref sniperScopeView);
        Forget(ref missionTreeBuilder);
        Forget(ref worldMap);
        Forget(ref headshotCounter);
        Forget(ref bulletTime);
        Forget(ref roadTreeBuilder);
        Forget(ref rateGame);
        Forget(ref rewardPopup);
        Forget(ref cameraMoveShake);
        Forget(ref soundPlayer);
        Forget(ref playTable);
        Forget(ref customizer);
        Forget(ref levelSwitcher);
        Forget(ref tankShop);
        Forget(ref playerShelter);
        Forget(ref buyTankButtonView);
        Forget(ref lastEnemyAttackedPlayer);
        Forget(ref tankStatsPanel);
        Forget(ref spinWheel);
        Forget(ref skinUnlockPopup);
        Game.ForgetDestroyed();
    }

    /// <summary>Empties a registry slot whose component was destroyed.</summary>
    internal static void Forget<T>(ref T? slot) where T : class
    {
        if (slot is EngineObject o && !EngineObject.IsAlive(o))
        {
            slot = null;
        }
    }

    public static int GetMoney() => globalMoney;

    /// <summary>Adds (or, negative, spends) money. No lower bound: callers check affordability first.</summary>
    public static void ChangeMoney(int value)
    {
        // Held at the ends of the range: a wrapped balance would be saved as a debt.
        globalMoney = Mathf.AddSaturated(globalMoney, value);
        Game.isNeedSave = true;
        OnMoneyChange.Invoke();
    }

    public static void SetLevel(int value)
    {
        level = value;
        OnLevelChange.Invoke();
    }

    public static int GetResource(FARMING_RESOURCE resource) => resourceVault[(int)resource];

    public static void ChangeResource(FARMING_RESOURCE resource, int value, bool isEventRun)
    {
        resourceVault[(int)resource] = Mathf.AddSaturated(resourceVault[(int)resource], value);
        if (isEventRun)
        {
            OnResourceChange.Invoke();
        }
        Game.isNeedSave = true;
    }

    public static void OnResourceChangeRunEvent() => OnResourceChange.Invoke();

    /// <summary>A small random gain of one of the first four resources, shown where it was picked up.</summary>
    public static void AddResourceWithPopup(Vector3 worldPosition)
    {
        var kind = (FARMING_RESOURCE)Random.Range(0, 4);
        var amount = Random.Range(3, 8);
        ChangeResource(kind, amount, true);
        ResourcePopup.Create(worldPosition, amount, kind);
    }

    public static void IncreaseCompletedMissionsCount()
    {
        Game.isNeedSave = true;
        completedMissions++;
    }

    public static void MissionStageComplete()
    {
        if (currentMission is null)
        {
            return;
        }
        currentMission.currentStage++;
        missionProgress.Present()?.Init();
    }

    public static void ResetStatics()
    {
        level = 1;
        completedMissions = 1;
        globalMoney = 0;
        resourceVault = new int[VaultSize];
        OnMoneyChange = new GameEvent();
        OnResourceChange = new GameEvent();
        OnLevelChange = new GameEvent();
        currentMission = null;
        missionLevelInfo = null;
        tutorialState = 0;
        foreach (var field in typeof(GamePlay).GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public))
        {
            // The scene roles: components, or the interfaces of roles a scene may lack.
            if (typeof(Component).IsAssignableFrom(field.FieldType) || field.FieldType.IsInterface)
            {
                field.SetValue(null, null);
            }
        }
    }
}
