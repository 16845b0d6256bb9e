namespace IronRails.Game;

/// <summary>The kind of a level or mission.</summary>
public enum MISSION_TYPE
{
    STANDART = 0,
    CAR = 1,
    HELICOPTER = 2,
    SNIPER = 3,
    BOSS = 4,
}

public enum MISSION_THEME
{
    INTRO = 0,
    STREET = 1,
    DINER = 2,
    HOSPITAL = 3,
    SCHOOL = 4,
    HELICOPTER = 5,
    CAR = 6,
    LAST = 7,
}

/// <summary>One level of a level tree.</summary>
public sealed class MissionLevelInfo
{
    public int levelNumber;
    public MISSION_TYPE type;
    public int treeStageID;
    public string sceneName = "";
    public string pathName = "";

    /// <summary>Multiplied by the cycle of the tree walk when the level is started.</summary>
    public int levelSeed;
    public Vector2 deltaPosition;
    public bool isCompleted;

    /// <summary>Indices of the earlier levels of the tree this one is joined to.</summary>
    public int[] connectID = [];
    public ResourcePrice[] resourcePrice = [];
}

/// <summary>One share of a generated mission's reward.</summary>
public sealed class ResourceWeightPercent
{
    public FARMING_RESOURCE resource;
    public float weight;
}

/// <summary>An entry of the mission generator's preset list.</summary>
public sealed class MissionPreset
{
    public int presetID;
    public UNLOCKABLE_ITEM itemType;
    public bool isUnlock;
    public MISSION_THEME theme;
    public MISSION_TYPE missionType;
    public string missionName = "";

    /// <summary>Name of the icon sprite.</summary>
    public string iconSprite = "";
    public int minStages = 1;
    public int maxStages = 5;
    public string[] levelNames = [];

    /// <summary>Paths of those scenes that look like the theme; one is ridden per stage.</summary>
    public string[] pathNames = [];
    public ResourceWeightPercent[] resourcePercents = [];
}

/// <summary>One generated mission.</summary>
public sealed class MapMission
{
    public bool isCompleted;
    public MissionPreset? missionPreset;
    public int totalStages;
    public int currentStage;
    public ResourcePrice[] resources = [];
    public string lastLevelName = "";
    public int presetID = -1;

    /// <summary>Chooses each stage's scene, path and level seed, so a mission plays the same wherever it is replayed.</summary>
    public int seed;

    /// <summary>The seed, or for a mission kept from before missions had one, a seed made from what it does keep.</summary>
    public int StageSeed() => seed != 0 ? seed : MakeSeed(presetID * 7 + totalStages, resources.Sum(static r => r.amount), presetID);

    /// <summary>A positive seed from three counters.</summary>
    public static int MakeSeed(int a, int b, int c)
    {
        unchecked
        {
            var h = (uint)a * 73856093u ^ (uint)b * 19349663u ^ (uint)c * 83492791u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (int)(h & 0x3fffffff) + 1;
        }
    }

    /// <summary>The stage's pick among <paramref name="count"/> choices: each stage moves on by one from a start the seed draws, so a mission's stages go round its choices.</summary>
    public int StagePick(int count, int salt) => count <= 0 ? 0 : (new SeededRandom(StageSeed() + salt).Range(0, count) + currentStage) % count;
}
