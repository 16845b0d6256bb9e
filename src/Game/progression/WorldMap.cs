namespace IronRails.Game;

/// <summary>The world map's locations.</summary>
public enum MISSIONNAME
{
    BEACH = 0,
    BASE = 1,
    STREET = 2,
    NIGHTMC = 3,
    CITY = 4,
    BEACH2 = 5,
    BASE2 = 6,
    STREET2 = 7,
    NIGHTMC2 = 8,
    CITY2 = 9,
    LAST = 10,
}

public enum MISSIONLEVELSTATE
{
    LOCKED = 0,
    AVAILABLE = 1,
    COMPLETE = 2,
}

/// <summary>One location's progress: trees completed, and the levels done in the current tree.</summary>
public sealed class MissionMapProgress
{
    public int completedMission;
    public List<int> completedLevelIDs = new();
}

/// <summary>An authored step of the map: the locations open at this step.</summary>
public sealed class AvailableMapMissions
{
    public MISSIONNAME[] missions = [];
}

/// <summary>
/// The world map of ten locations, each with its trees of levels; locations open in authored
/// steps as locations are completed. Its static fields also hand the chosen level to the level
/// scene. Progress is kept in "/WorldMap.sav".
/// </summary>
public sealed class WorldMap : Component
{
    public const string DataFile = "/WorldMap.sav";
    public const int LocationCount = (int)MISSIONNAME.LAST;

    public RectTransform? contentRect;
    public ScrollRect? verticalScroll;
    public StaticMissionView?[] staticMissionViews = [];
    public AvailableMapMissions[] availableMapMissions = [];

    /// <summary>Seed of the path's generator; also the score of the level-end analytics.</summary>
    public static int levelSeed;

    /// <summary>The path to ride; empty when no level was chosen in this process.</summary>
    public static string levelPathName = "";

    public static bool isCompleteMission;

    public static MissionMapProgress[] mapProgress = NewProgress();
    public static bool isDoOnce;
    public static int VersionWorldMap = 1;
    public static int completedMission;
    public static MISSIONNAME lastPlayMission;
    public static int lastPlayMissionLevelID = -1;
    public static bool isLastPlayLevelWin;
    public static bool isNeedSave;
    public static bool isAutoOpenTree;

    /// <summary>Length of the tree the last map level was started from (its last level completes the location).</summary>
    public static int lastPlayTreeLength;

    /// <summary>Set while a level started from a location tree is being played.</summary>
    public static bool isMapLevelPlaying;

    private static MissionMapProgress[] NewProgress() => Enumerable.Range(0, LocationCount).Select(static _ => new MissionMapProgress()).ToArray();

    /// <summary>Hands a level of a tree to the level scene (the scene itself is loaded by the caller).</summary>
    public static void HandOver(MissionLevelInfo info, int cycle)
    {
        isCompleteMission = false;
        levelSeed = info.levelSeed * cycle;
        levelPathName = info.pathName;
        GamePlay.missionLevelInfo = info;
        MissionGenerator.isStagePlaying = false;
    }

    protected override void Awake()
    {
        GamePlay.worldMap = this;
        var ordered = new StaticMissionView?[LocationCount];
        foreach (var view in staticMissionViews)
        {
            if (view != null && view.missionType >= 0 && view.missionType < MISSIONNAME.LAST)
            {
                ordered[(int)view.missionType] = view;
            }
        }
        staticMissionViews = ordered;
        InitOnce();
        UpdateProgress(false);
    }

    protected override void Start() => Init();

    public static void InitOnce()
    {
        if (isDoOnce)
        {
            return;
        }
        isDoOnce = true;
        mapProgress = NewProgress();
        LoadDataWorldMap();
    }

    /// <summary>Which locations are open: the authored step reached, or past the steps, every location up to the count completed.</summary>
    public static bool IsLocationLocked(MISSIONNAME location, AvailableMapMissions[] steps) =>
        completedMission < steps.Length ? !steps[completedMission].missions.Contains(location) : completedMission < (int)location;

    public void Init()
    {
        foreach (var view in staticMissionViews)
        {
            if (view == null || view.isDummy)
            {
                continue;
            }
            var progress = mapProgress[(int)view.missionType];
            view.Init(IsLocationLocked(view.missionType, availableMapMissions), progress.completedMission, progress.completedLevelIDs.Count);
        }
    }

    public void OnOpenWorldMap()
    {
        Init();
        var first = staticMissionViews.FirstOrDefault(static v => v != null && !v.isDummy && !v.IsLocked());
        if (first != null && verticalScroll != null)
        {
            verticalScroll!.ScrollTo(first.GetComponent<RectTransform>()!);
        }
        if (!isCompleteMission && lastPlayMissionLevelID >= 0 && isAutoOpenTree)
        {
            isAutoOpenTree = false;
            staticMissionViews[(int)lastPlayMission]?.OpenMissionTree();
        }
    }

    /// <summary>A won level of a location tree: recorded, and the location completed after its last level.</summary>
    public static void OnLevelWon()
    {
        if (!isMapLevelPlaying)
        {
            return;
        }
        isMapLevelPlaying = false;
        isLastPlayLevelWin = true;
        RecordProgress(true);
    }

    public void UpdateProgress(bool isWin)
    {
        if (RecordProgress(isWin))
        {
            Init();
        }
    }

    private static bool RecordProgress(bool isWin)
    {
        if (isWin)
        {
            isAutoOpenTree = true;
        }
        if (!isWin && !isLastPlayLevelWin || lastPlayMissionLevelID < 0)
        {
            return false;
        }
        isLastPlayLevelWin = false;
        var progress = mapProgress[(int)lastPlayMission];
        if (!progress.completedLevelIDs.Contains(lastPlayMissionLevelID))
        {
            progress.completedLevelIDs.Add(lastPlayMissionLevelID);
        }
        if (lastPlayMissionLevelID == lastPlayTreeLength - 1)
        {
            progress.completedMission++;
            progress.completedLevelIDs.Clear();
            completedMission++;
            AnalyticsMaster.DesignEvent("location_end", lastPlayMission.ToString(), GamePlay.completedMissions);
            GamePlay.IncreaseCompletedMissionsCount();
            isCompleteMission = true;
        }
        isNeedSave = true;
        return true;
    }

    public static bool IsLevelCompleted(MISSIONNAME location, int id) => mapProgress[(int)location].completedLevelIDs.Contains(id);

    public static int CompletedLevelCount(MISSIONNAME location) => mapProgress[(int)location].completedLevelIDs.Count;

    public static void LoadDataWorldMap()
    {
        var outcome = SaveFile.Load(DataFile, VersionWorldMap, reader =>
        {
            var completed = reader.ReadInt(0, 1_000_000, 0);
            var count = reader.ReadInt(0, LocationCount, LocationCount);
            var records = NewProgress();
            for (var i = 0; i < count; i++)
            {
                records[i].completedMission = reader.ReadInt(0, 1_000_000, 0);
                var n = reader.ReadInt(0, 1_000, 0);
                for (var k = 0; k < n; k++)
                {
                    var id = reader.ReadInt(0, 1_000, -1);
                    if (id >= 0 && !records[i].completedLevelIDs.Contains(id))
                    {
                        records[i].completedLevelIDs.Add(id);
                    }
                }
            }
            return () =>
            {
                completedMission = completed;
                mapProgress = records;
            };
        });
        if (outcome is SaveLoadOutcome.Repaired or SaveLoadOutcome.Restored)
        {
            isNeedSave = true;
        }
    }

    public static void SaveWorldMap(bool isForce)
    {
        if (!isForce && !isNeedSave)
        {
            return;
        }
        isNeedSave = false;
        var writer = new SaveFileWriter().Line(VersionWorldMap).Line(completedMission).Line(LocationCount);
        foreach (var record in mapProgress)
        {
            writer.Line(record.completedMission).Line(record.completedLevelIDs.Count);
            foreach (var id in record.completedLevelIDs)
            {
                writer.Line(id);
            }
        }
        SaveFile.Write(DataFile, writer);
    }

    public static void ResetStatics()
    {
        levelSeed = 0;
        levelPathName = "";
        isCompleteMission = false;
        mapProgress = NewProgress();
        isDoOnce = false;
        VersionWorldMap = 1;
        completedMission = 0;
        lastPlayMission = MISSIONNAME.BEACH;
        lastPlayMissionLevelID = -1;
        isLastPlayLevelWin = false;
        isNeedSave = false;
        isAutoOpenTree = false;
        lastPlayTreeLength = 0;
        isMapLevelPlaying = false;
    }
}
