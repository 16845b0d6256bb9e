namespace IronRails.Content;

/// <summary>The level scene's screens.</summary>
public static class LevelScreens
{
    public static void BuildStart(GameObject root)
    {
    }

    public static void BuildPlay(GameObject root)
    {
    }

    public static void BuildResult(GameObject root, MainUI ui, bool isWin)
    {
    }
}
