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

    public static void ResetStatics()
    {
        adsMode = AdsMode.Local;
        isImmortal = false;
    }
}
