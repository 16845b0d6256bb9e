namespace IronRails.Game;

/// <summary>
/// The meta scene's play control: picks the next level of the level chain from the level
/// counter. The chain repeats; each lap (the cycle) multiplies the seeds so it plays anew.
/// </summary>
public sealed class LevelSwitcher : Component
{
    public static int currentStage;
    public static int cycle = 1;

    public MissionTreePreset? currentTree;

    protected override void Awake() => GamePlay.levelSwitcher = this;

    protected override void Start() => Init();

    public void Init()
    {
        var n = currentTree?.missionTree.Length ?? 0;
        if (n == 0)
        {
            return;
        }
        (currentStage, cycle) = GetStage(GamePlay.level, n);
    }

    /// <summary>The stage of the chain and the lap (from 1) a level number plays; levels below 1 play as level 1.</summary>
    public static (int stage, int cycle) GetStage(int level, int chainLength)
    {
        var a = Mathf.Max(level - 1, 0);
        return (a % chainLength, a / chainLength + 1);
    }

    public void StartLevel()
    {
        WorldMap.isCompleteMission = false;
        var tree = currentTree?.missionTree ?? [];
        if (tree.Length == 0)
        {
            Log.Error("LevelSwitcher: the level chain is empty");
            return;
        }
        (currentStage, cycle) = GetStage(GamePlay.level, tree.Length);
        var info = tree[currentStage];
        WorldMap.levelSeed = info.levelSeed * cycle;
        WorldMap.levelPathName = info.pathName;
        // A level of the chain is neither a mission stage nor a world-map level.
        MissionGenerator.isStagePlaying = false;
        WorldMap.isMapLevelPlaying = false;
        WorldMap.lastPlayMissionLevelID = -1;
        GamePlay.missionLevelInfo = info;
        if (Game.mainUI != null)
        {
            Game.mainUI!.LoadLevel(info.sceneName);
        }
        else
        {
            Game.LoadLevel(info.sceneName);
        }
    }

    public static void ResetStatics()
    {
        currentStage = 0;
        cycle = 1;
    }
}
