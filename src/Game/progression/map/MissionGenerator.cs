namespace IronRails.Game;

/// <summary>
/// The map's mission offers: up to three, drawn with a generator seeded from the level counter
/// and the completed missions, so the same counters give the same offers. The first two are fixed.
/// </summary>
public sealed class MissionGenerator : Component, IMissionGenerator
{
    public const int MaxOffers = 3;

    /// <summary>Keeps a stage's path pick apart from its scene pick, which draws from the same seed.</summary>
    public const int PathSalt = 17;

    public MissionView? missionView;
    public Transform? missionViewHolder;
    public Sprite?[] missionTypeSprite = [];
    public List<MissionPreset> presets = new();
    public bool isGenerated;

    public static bool isNeedUpdatePreset;
    public static SeededRandom random = new(0);
    public static MissionView? lastView;

    /// <summary>Set while the level being played is a stage of the current mission (so a win advances it).</summary>
    public static bool isStagePlaying;

    public List<MissionView> offers = new();

    public IList<MissionPreset> missionPresets => presets;

    protected override void Awake()
    {
        GamePlay.missionGenerator = this;
        var mission = GamePlay.currentMission;
        if (isNeedUpdatePreset && mission is not null)
        {
            isNeedUpdatePreset = false;
            if (mission.presetID >= 0 && mission.presetID < presets.Count)
            {
                mission.missionPreset = presets[mission.presetID];
            }
        }
        lastView = null;
    }

    protected override void Start()
    {
        for (var i = 0; i < presets.Count; i++)
        {
            presets[i].presetID = i;
        }
    }

    /// <summary>The offers for these counters, in the order they are shown.</summary>
    public static List<MapMission> Offer(IList<MissionPreset> presets, int level, int completedMissions, Func<UNLOCKABLE_ITEM, bool> isUnlocked)
    {
        random = new SeededRandom(level + completedMissions * 100);
        var available = new List<int>();
        for (var i = 0; i < presets.Count; i++)
        {
            if (presets[i].isUnlock || isUnlocked(presets[i].itemType))
            {
                available.Add(i);
            }
        }
        var result = new List<MapMission>();
        if (available.Count == 0)
        {
            return result;
        }
        if (completedMissions < 3)
        {
            var index = completedMissions - 1;
            if (index >= 0 && index < available.Count)
            {
                result.Add(GenerateMission(presets[available[index]], completedMissions));
            }
            Seed(result, level, completedMissions);
            return result;
        }
        var candidates = available.Count >= completedMissions
            ? new List<int> { available[completedMissions - 3], available[completedMissions - 2], available[completedMissions - 1] }
            : new List<int>(available);
        for (var draw = 0; draw < MaxOffers && candidates.Count > 0; draw++)
        {
            var pick = random.Range(0, candidates.Count);
            result.Add(GenerateMission(presets[candidates[pick]], completedMissions));
            candidates.RemoveAt(pick);
        }
        Seed(result, level, completedMissions);
        return result;
    }

    /// <summary>Each offer's own seed, from the same counters as the offers (the offers' draws are left as they were).</summary>
    private static void Seed(List<MapMission> missions, int level, int completedMissions)
    {
        foreach (var mission in missions)
        {
            mission.seed = MapMission.MakeSeed(level, completedMissions, mission.presetID);
        }
    }

    /// <summary>A mission of the preset: stages drawn from its range, the reward budget split by its weights.</summary>
    public static MapMission GenerateMission(MissionPreset preset, int completedMissions)
    {
        var mission = new MapMission
        {
            missionPreset = preset,
            presetID = preset.presetID,
            currentStage = 0,
            totalStages = random.Range(preset.minStages, preset.maxStages + 1),
        };
        var budget = Math.Min(75 * (completedMissions + 1), 500);
        var total = preset.resourcePercents.Sum(static w => w.weight);
        mission.resources = preset.resourcePercents
            .Select(w => new ResourcePrice(w.resource, Math.Max(1, total > 0f ? (int)(budget * w.weight / total) : 0)))
            .ToArray();
        return mission;
    }

    public void GenerateMissions()
    {
        if (isGenerated)
        {
            return;
        }
        isGenerated = true;
        foreach (var old in offers)
        {
            if (old != null)
            {
                Destroy(old.gameObject);
            }
        }
        offers.Clear();
        var missions = Offer(presets, GamePlay.level, GamePlay.completedMissions, UnlockableTree.IsItemUnlocked);
        foreach (var mission in missions)
        {
            var view = AddMission(mission);
            if (GamePlay.completedMissions < 3)
            {
                lastView = view;
            }
        }
    }

    /// <summary>The next map visit draws new offers.</summary>
    public void Regenerate() => isGenerated = false;

    public MissionView? AddMission(MapMission mission)
    {
        if (missionView == null || missionViewHolder == null)
        {
            return null;
        }
        var view = Instantiate(missionView!.gameObject, missionViewHolder).GetComponent<MissionView>()!;
        view.gameObject.SetActive(true);
        view.name = "Mission " + offers.Count;
        if (view.applyButton != null)
        {
            view.applyButton!.gameObject.name = "Apply Mission " + offers.Count;
        }
        view.Init(mission, true, true);
        offers.Add(view);
        return view;
    }

    /// <summary>Loads a stage of the current mission: a scene of its preset, on a path that suits its theme.</summary>
    public static void LoadStage()
    {
        var mission = GamePlay.currentMission;
        if (mission is null)
        {
            return;
        }
        isStagePlaying = true;
        // A world-map level lost before this one must not take this win for its own.
        WorldMap.isMapLevelPlaying = false;
        WorldMap.lastPlayMissionLevelID = -1;
        var paths = mission.missionPreset?.pathNames ?? [];
        WorldMap.levelPathName = paths.Length > 0 ? paths[mission.StagePick(paths.Length, PathSalt)] : "";
        WorldMap.levelSeed = MapMission.MakeSeed(mission.StageSeed(), mission.currentStage, PathSalt);
        if (Game.mainUI != null)
        {
            Game.mainUI!.LoadCurrentLevel();
        }
        else
        {
            Game.LoadCurrentLevel();
        }
    }

    public static void ResetStatics()
    {
        isNeedUpdatePreset = false;
        random = new SeededRandom(0);
        lastView = null;
        isStagePlaying = false;
    }
}
