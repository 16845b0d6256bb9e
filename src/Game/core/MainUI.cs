namespace IronRails.Game;

/// <summary>
/// A scene's screen machine: shows exactly one screen at a time and runs the work of
/// entering a screen, the level-result sequences and the scene changes that leave a level.
/// </summary>
public sealed class MainUI : Component
{
    public const float ReferenceWidth = 1242f;
    public const float ReferenceHeight = 2688f;

    /// <summary>Reference resolution over the screen, for panels that convert sizes.</summary>
    public static Vector2 scaleFactor = Vector2.one;

    public UITYPE StartState = UITYPE.START;
    public GameObject? dummyCanvas;
    public DataUI?[] dataUI = [];
    public DataUI? activeDataUI;
    public Component? damagePopup;
    public Component? resourcePopup;
    public GameObject? damageHolder;

    public GameEvent OnStartPlayEvent = new();
    public GameEvent OnLevelWinEvent = new();

    protected override void Awake()
    {
        Game.mainUI = this;
        scaleFactor = new Vector2(ReferenceWidth / Screen.width, ReferenceHeight / Screen.height);
        OnAwakeSortOrder();
        Init();
    }

    protected override void Start()
    {
        ActiveState(StartState, true);
        GamePlay.OnResourceChangeRunEvent();
    }

    protected override void Update() => CheckState();

    /// <summary>Puts each authored screen at the index of its type; a later entry of a type replaces an earlier one.</summary>
    public void OnAwakeSortOrder()
    {
        var sorted = new DataUI?[(int)UITYPE.LAST];
        foreach (var entry in dataUI)
        {
            if (entry is null || entry.type < 0 || entry.type >= UITYPE.LAST)
            {
                continue;
            }
            sorted[(int)entry.type] = entry;
        }
        dataUI = sorted;
    }

    public void Init()
    {
        foreach (var entry in dataUI)
        {
            if (entry?.gameObjectUI != null)
            {
                entry.gameObjectUI!.SetActive(false);
            }
        }
    }

    public UITYPE GetCurrentState() => activeDataUI?.type ?? UITYPE.INIT;

    public void ActiveState(UITYPE n_type, bool isForce)
    {
        if (GetCurrentState() != n_type || isForce)
        {
            SetStateOUT(n_type);
            SetStateIN(n_type, false);
        }
    }

    public void ButtonActiveState(UITYPE n_type, bool isForce)
    {
        if (GetCurrentState() != n_type || isForce)
        {
            SetStateOUT(n_type);
            SetStateIN(n_type, true);
        }
    }

    public void SetStateOUT(UITYPE n_type)
    {
        if (GetCurrentState() == UITYPE.COSMETICS && n_type == UITYPE.MERGE)
        {
            if (GamePlay.playTable != null)
            {
                GamePlay.playTable!.CreatePickedTank();
            }
        }
    }

    public void SetStateIN(UITYPE n_type, bool isUseActive)
    {
        var entry = n_type >= 0 && n_type < UITYPE.LAST && (int)n_type < dataUI.Length ? dataUI[(int)n_type] : null;
        if (entry is null)
        {
            // Every screen a scene enters is authored in its list.
            Log.Warning($"MainUI: no screen {n_type} in {gameObject.name}");
            return;
        }
        if (activeDataUI?.gameObjectUI != null)
        {
            activeDataUI.gameObjectUI!.SetActive(false);
        }
        if (entry.gameObjectUI != null)
        {
            entry.gameObjectUI!.SetActive(true);
        }
        activeDataUI = entry;
        Log.Info($"Screen {n_type}");
        switch (n_type)
        {
            case UITYPE.PLAY:
                if (GamePlay.player == null || !GamePlay.player!.isRevive)
                {
                    AnalyticsMaster.LevelStart(GamePlay.level);
                }
                break;
            case UITYPE.WIN:
                Sound()?.StopRandom();
                OnLevelWin();
                break;
            case UITYPE.LOSE:
                Sound()?.StopRandom();
                OnLevelFail();
                break;
            case UITYPE.MAP:
                if (GamePlay.currentMission is null || GamePlay.currentMission.isCompleted)
                {
                    GamePlay.missionGenerator.Present()?.GenerateMissions();
                }
                else
                {
                    ActiveState(UITYPE.MISSION_PROGRESS, false);
                }
                break;
            case UITYPE.UNLOACKABLE_TREE:
                if (GamePlay.unlockableTree != null)
                {
                    GamePlay.unlockableTree!.OnOpenScreen();
                }
                break;
            case UITYPE.CAMP:
                GamePlay.craftGrid.Present()?.ClearCraft();
                GamePlay.inventoryGrid.Present()?.FillCells();
                GamePlay.campMaster.Present()?.UpdateBuildingViews();
                break;
            case UITYPE.GLOBAL_MAP:
                GamePlay.worldMap.Present()?.OnOpenWorldMap();
                break;
            case UITYPE.ROAD_MISSION_TREE:
                GamePlay.roadTreeBuilder.Present()?.Init();
                break;
            case UITYPE.MERGE:
                GamePlay.tutorialGuide.Present()?.TryTutorial();
                break;
            case UITYPE.COSMETICS:
                if (GamePlay.customizer != null)
                {
                    GamePlay.customizer!.InitTankViews();
                    GamePlay.customizer.UpdateTank();
                }
                break;
        }
    }

    /// <summary>The first press on the intro screen starts play.</summary>
    public void CheckState()
    {
        // A press on the pause popup (opened by the back key before play began) or the developer panel is not the start tap.
        if (GetCurrentState() != UITYPE.START || Game.isPause || Game.devPanel is DevPanel { isOpen: true } || !GameInput.isPrimaryPointerDown())
        {
            return;
        }
        StartPlay();
    }

    private void StartPlay()
    {
        if (Guide.guide != null && Guide.guide!.gameObject.activeSelf)
        {
            Guide.guide.Init();
        }
        if (GamePlay.path != null)
        {
            GamePlay.path!.UpdateProgressPanel();
        }
        Sound()?.PlayMusic();
        ActiveState(UITYPE.PLAY, false);
        OnStartPlayEvent.Invoke();
    }

    public void OnLevelWin()
    {
        HideReloading();
        Sound()?.SmoothStopMusic();
        Sound()?.StopAll();
        AnalyticsMaster.LevelWin(GamePlay.level);
        DisablePlayerInput();
        // The reward is for the level just played, so it comes before the counter moves.
        var reward = Reward();
        reward?.CreateLevelReward();
        reward?.GetReward();
        reward?.InitWeaponProgress();
        GamePlay.spinWheel.Present()?.CheckNeedWheel();
        if (GamePlay.skinUnlockPopup != null)
        {
            GamePlay.skinUnlockPopup!.CheckPopup();
        }
        GamePlay.level = Mathf.AddSaturated(GamePlay.level, 1);
        // A won stage moves the running mission on; a won level of a world-map location moves the location on.
        if (MissionGenerator.isStagePlaying)
        {
            MissionGenerator.isStagePlaying = false;
            GamePlay.MissionStageComplete();
        }
        else
        {
            WorldMap.OnLevelWon();
        }
        Game.isNeedSave = true;
        OnLevelWinEvent.Invoke();
        Game.SaveData(false);
    }

    public void OnLevelFail()
    {
        HideReloading();
        Sound()?.SmoothStopMusic();
        Sound()?.StopAll();
        AnalyticsMaster.LevelFail(GamePlay.level);
        DisablePlayerInput();
        var reward = Reward();
        reward?.CreateLoseReward();
        reward?.GetReward();
        Game.isNeedSave = true;
        Game.SaveData(false);
    }

    public void OnLevelStop()
    {
        Sound()?.SmoothStopMusic();
        Sound()?.StopAll();
        if (GamePlay.path != null)
        {
            GamePlay.path!.StopPath();
        }
        DisablePlayerInput();
        ActiveState(UITYPE.LOADING, false);
    }

    private static void HideReloading()
    {
        if (GamePlay.weaponPlayUI != null)
        {
            GamePlay.weaponPlayUI!.ReloadingHide();
        }
    }

    private static void DisablePlayerInput()
    {
        if (GamePlay.player != null)
        {
            GamePlay.player!.SetInputEnable(false);
        }
    }

    public void RestartLevel()
    {
        ActiveState(UITYPE.LOADING, false);
        // The level being played is the active scene: the chosen level may be an earlier one
        // (a mission stage rides its own scene), and a player booted into level 1 has none.
        LoadLevel(SceneManager.GetActiveScene().name);
    }

    public void LoadLevel(string name)
    {
        ActiveState(UITYPE.LOADING, false);
        Game.LoadLevel(name);
    }

    public void LoadCurrentLevel()
    {
        ActiveState(UITYPE.LOADING, false);
        Game.LoadCurrentLevel();
    }

    /// <summary>The result screens' continue control: the rating prompt when due, then the meta scene.</summary>
    public void LoadMetaScene()
    {
        ActiveState(UITYPE.LOADING, false);
        Action finish = Game.LoadDummyScene;
        Action cancel = ShowInterAds;
        var isShown = GamePlay.rateGame.Present()?.Init(finish, cancel) ?? false;
        if (!isShown)
        {
            ShowInterAds();
        }
    }

    public void ShowInterAds()
    {
        if (Game.mainUI != null)
        {
            Game.mainUI!.ShowDummy();
        }
        OnEndScreenAds(false);
    }

    public void OnEndScreenAds(bool isSuccess) => Game.LoadDummyScene();

    public void ShowDummy()
    {
        if (dummyCanvas != null)
        {
            dummyCanvas!.SetActive(true);
        }
    }

    public void HideDummy()
    {
        if (dummyCanvas != null)
        {
            dummyCanvas!.SetActive(false);
        }
    }

    /// <summary>Shows or hides the current main UI's blocking canvas, which keeps presses off the screen while an advertisement plays.</summary>
    public static void SetDummy(bool mode)
    {
        if (Game.mainUI == null)
        {
            return;
        }
        if (mode)
        {
            Game.mainUI!.ShowDummy();
        }
        else
        {
            Game.mainUI!.HideDummy();
        }
    }

    // Roles of the scene that may be absent: a destroyed one reads as absent too.
    private static SoundPlayer? Sound() => GamePlay.soundPlayer != null ? GamePlay.soundPlayer : null;

    private static LevelReward? Reward() => GamePlay.levelReward != null ? GamePlay.levelReward : null;

    public void EquipNextWeapon()
    {
        if (GamePlay.weaponManager != null)
        {
            GamePlay.weaponManager!.EquipNextWeapon();
        }
    }

    public void DisablePostEffect() => GamePlay.postEffectFeedback.Present()?.Stop();

    public void DecreaseScreenScale() => Game.dynamicQuality.Present()?.DecreaseScreenScale();

    public static void ResetStatics()
    {
        scaleFactor = Vector2.one;
    }
}
