namespace IronRails.Game;

/// <summary>The camp's buildings, whose levels gate tree levels and weapon upgrades.</summary>
public enum BUILDING_TYPE
{
    CAMP = 0,
    GARAGE = 1,
    FACTORY = 2,
    WORKSHOP = 3,
    LAST = 4,
}

/// <summary>Whoever keeps the camp's building levels answers through this.</summary>
public interface ICampBuildingLevels
{
    int GetBuildingLevel(BUILDING_TYPE buildingType);
}

/// <summary>
/// The one door through which the tree and the upgrades ask for building levels. Until the
/// camp installs its own source every building reads level 0.
/// </summary>
public static class CampGate
{
    public static ICampBuildingLevels? source;

    public static int GetBuildingLevel(BUILDING_TYPE buildingType) => source?.GetBuildingLevel(buildingType) ?? 0;

    /// <summary>Met when the building has reached the condition's level.</summary>
    public static bool IsMet(UnlockLevelCondition? condition) => condition is null || GetBuildingLevel(condition.buildingType) >= condition.level;

    public static void ResetStatics() => source = null;
}

/// <summary>A building level that something waits for.</summary>
[Serializable]
public sealed class UnlockLevelCondition
{
    public int level;
    public BUILDING_TYPE buildingType;
    public string buildingName = "";

    public UnlockLevelCondition()
    {
    }

    public UnlockLevelCondition(int level, BUILDING_TYPE buildingType, string buildingName = "")
    {
        this.level = level;
        this.buildingType = buildingType;
        this.buildingName = buildingName.Length > 0 ? buildingName : buildingType.ToString();
    }
}
