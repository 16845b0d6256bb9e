namespace IronRails.Game;

public enum AdsMode
{
    Local,
    None,
}

/// <summary>What the command line asked of the game; the app sets it before the first scene.</summary>
public static class LaunchSettings
{
    public static AdsMode adsMode = AdsMode.Local;

    /// <summary>Makes the player immune to damage in every level (a test switch of the boot scene).</summary>
    public static bool isImmortal;

    /// <summary>Developer hints on screen (the developer keys work either way).</summary>
    public static bool isDev;

    /// <summary>The level of the chain a run starts at, with a player's progress by then (see <see cref="LevelStart"/>); none keeps the save.</summary>
    public static int? startLevel;

    public static void ResetStatics()
    {
        adsMode = AdsMode.Local;
        isImmortal = false;
        isDev = false;
        startLevel = null;
    }
}
