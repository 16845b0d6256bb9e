namespace IronRails.Game;

/// <summary>
/// Process-wide game state and the main save file "/Data.sav" (static), and the component
/// every gameplay and meta scene carries, which publishes the scene's camera, audio sources
/// and shared materials on creation.
/// </summary>
public sealed class Game : Component
{
    public const string DataFile = "/Data.sav";
    public const string LevelScene = "Play_TankGreen";
    public const string MetaScene = "Init_PlayDummy";

    public static string[] LevelNames = [LevelScene];
    public static Camera? cam;
    public static MediaData? mediaData;
    public static MainUI? mainUI;
    public static IDynamicQuality? dynamicQuality;
    public static Component? devPanel;
    public static bool isDoOnce;
    public static int Version = 1;
    public static bool isNeedSave;

    /// <summary>While set, the player's look and aim input is ignored.</summary>
    public static bool isPause;

    /// <summary>The sound switch; kept in the preference store under <see cref="SoundPrefKey"/>.</summary>
    public static bool isSoundOn = true;

    public const string SoundPrefKey = "SoundOn";

    /// <summary>The scene's camera, screens and panels, once their scene went (see <see cref="GamePlay"/>).</summary>
    internal static void ForgetDestroyed()
    {
        GamePlay.Forget(ref cam);
        GamePlay.Forget(ref mainUI);
        GamePlay.Forget(ref dynamicQuality);
        GamePlay.Forget(ref devPanel);
        GamePlay.Forget(ref mediaData);
    }

    public AudioSource? audioSource;
    public AudioSource? musicSource;
    public EnemyTarget? zombieTarget;

    protected override void Awake()
    {
        GamePlay.audioSource = audioSource;
        GamePlay.musicSource = musicSource;
        GamePlay.zombieTarget = zombieTarget;
        DesktopSettings.ApplyVolumes();
        cam = Camera.main;
        mediaData = GetComponentInChildren<MediaData>(true);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            SaveData(false);
        }
    }

    protected override void OnApplicationQuit() => SaveData(false);

    /// <summary>Once per process, from the boot scene: saved state, then frame rate and screen.</summary>
    public static void DoOnce()
    {
        if (isDoOnce)
        {
            return;
        }
        GameVibration.Init();
        isDoOnce = true;
        LoadData();
        LoadSwitches();
        if (LaunchSettings.startLevel is int start)
        {
            LevelStart.Apply(start);
        }
        Application.targetFrameRate = 60;
        Application.sleepTimeout = -1;
        DesktopSettings.Apply();
    }

    /// <summary>The sound and vibration switches as the player last left them.</summary>
    private static void LoadSwitches()
    {
        isSoundOn = PlayerPrefs.GetBool(SoundPrefKey, true);
        if (!isSoundOn)
        {
            AudioListener.volume = 0f;
        }
        GameVibration.isTurnOn = PlayerPrefs.GetBool(GameVibration.PrefKey, true);
    }

    public static void LoadData()
    {
        ReadDataFile();
        Customizer.DoOnce();
        PlayTable.DoOnce();
        UnlockableTree.Init();
        WeaponUpgrades.Init();
        ArmoryWeapon.LoadOnce();
        MissionSave.LoadOnce();
    }

    private static void ReadDataFile()
    {
        var outcome = SaveFile.Load(DataFile, Version, reader =>
        {
            // Each value is checked where it is read; a bad one takes its start value alone.
            var newLevel = reader.ReadInt(1, int.MaxValue, 1);
            // Money has no lower bound of its own: buyers check the balance before they spend.
            var money = reader.ReadInt(int.MinValue, int.MaxValue, 0);
            var tutorial = reader.ReadInt(int.MinValue, int.MaxValue, 0);
            var count = reader.ReadInt(0, GamePlay.VaultSize, GamePlay.VaultSize);
            var vault = new int[count];
            for (var i = 0; i < count; i++)
            {
                vault[i] = reader.ReadInt(0, int.MaxValue, 0);
            }
            return () =>
            {
                GamePlay.level = newLevel;
                GamePlay.globalMoney = money;
                GamePlay.tutorialState = tutorial;
                for (var i = 0; i < count; i++)
                {
                    GamePlay.ChangeResource((FARMING_RESOURCE)i, vault[i], false);
                }
            };
        });
        // A repaired or restored file is written back at the next save, so it is whole again.
        isNeedSave = outcome is SaveLoadOutcome.Repaired or SaveLoadOutcome.Restored;
        if (outcome is SaveLoadOutcome.Loaded or SaveLoadOutcome.Repaired or SaveLoadOutcome.Restored)
        {
            Log.Info($"{DataFile}: loaded, level {GamePlay.level}");
        }
    }

    /// <summary>The version line as the convention reads it; anything but an integer is simply another version.</summary>
    internal static int ReadVersion(SaveFileReader reader)
    {
        var text = GetNextLine(reader).Trim();
        return int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : int.MinValue;
    }

    public static string GetNextLine(SaveFileReader reader) => reader.NextLine();

    /// <summary>Writes "/Data.sav" when forced or dirty, then offers the other owners their save.</summary>
    public static void SaveData(bool isForce)
    {
        // The files of one save are one event: after a crash either all are current or none.
        using var saveEvent = SaveFile.BeginEvent();
        if (isForce || isNeedSave)
        {
            isNeedSave = false;
            var writer = new SaveFileWriter()
                .Line(Version)
                .Line(GamePlay.level)
                .Line(GamePlay.globalMoney)
                .Line(GamePlay.tutorialState)
                .Line(GamePlay.VaultSize);
            for (var i = 0; i < GamePlay.VaultSize; i++)
            {
                writer.Line(GamePlay.resourceVault[i]);
            }
            SaveFile.Write(DataFile, writer);
        }
        Customizer.SaveData(isForce);
        PlayTable.SaveData(isForce);
        TankShop.SaveShop(false);
        UnlockableTree.SaveTree(isForce);
        WeaponUpgrades.SaveWeaponUpgrades(isForce);
        ArmoryWeapon.SaveArmory(isForce);
        CampMaster.SaveCamp(isForce);
        WorldMap.SaveWorldMap(isForce);
        MissionSave.Save(isForce);
    }

    public static void LoadLevel(string levelName) => SceneManager.LoadScene(levelName);

    /// <summary>The scene the boot loads: the first level for a new player, else the meta scene.</summary>
    public static string GetCurrentLevelName() => GamePlay.level == 1 ? LevelNames[0] : MetaScene;

    public static void LoadDummyScene() => LoadLevel(MetaScene);

    public static void LoadCurrentLevel()
    {
        var mission = GamePlay.currentMission;
        if (mission is not null)
        {
            if (mission.missionPreset is null)
            {
                var presets = GamePlay.missionGenerator.Present()?.missionPresets;
                if (presets is not null && mission.presetID >= 0 && mission.presetID < presets.Count)
                {
                    mission.missionPreset = presets[mission.presetID];
                }
            }
            var names = mission.missionPreset?.levelNames;
            if (names is { Length: > 0 })
            {
                mission.lastLevelName = names[mission.StagePick(names.Length, 0)];
                LoadLevel(mission.lastLevelName);
                return;
            }
            // A mission without scenes would strand the player on the loading screen.
            Log.Error($"Mission preset {mission.presetID} has no level names; loading {LevelNames[0]}");
        }
        LoadLevel(LevelNames[0]);
    }

    /// <summary>The back key during play: save everything, then quit.</summary>
    public static void ExitGame()
    {
        SaveData(true);
        Application.Quit();
    }

    public static void ResetStatics()
    {
        LevelNames = [LevelScene];
        cam = null;
        mediaData = null;
        mainUI = null;
        dynamicQuality = null;
        devPanel = null;
        isDoOnce = false;
        Version = 1;
        isNeedSave = false;
        isPause = false;
        isSoundOn = true;
    }
}
