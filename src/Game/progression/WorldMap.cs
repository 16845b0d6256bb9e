namespace IronRails.Game;

/// <summary>The world map. Its static fields hand the chosen level to the level scene.</summary>
public sealed class WorldMap : Component
{
    /// <summary>Seed of the path's generator; also the score of the level-end analytics.</summary>
    public static int levelSeed;

    /// <summary>The path to ride; empty when no level was chosen in this process.</summary>
    public static string levelPathName = "";

    public static bool isCompleteMission;

    /// <summary>Hands a level of a tree to the level scene (the scene itself is loaded by the caller).</summary>
    public static void HandOver(MissionLevelInfo info, int cycle)
    {
        isCompleteMission = false;
        levelSeed = info.levelSeed * cycle;
        levelPathName = info.pathName;
        GamePlay.missionLevelInfo = info;
    }

    public static void ResetStatics()
    {
        levelSeed = 0;
        levelPathName = "";
        isCompleteMission = false;
    }
}
