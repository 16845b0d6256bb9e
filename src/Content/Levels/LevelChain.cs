namespace IronRails.Content.Levels;

/// <summary>The meta scene's way into the next level: the level switcher over the classic level chain.</summary>
public static class LevelChain
{
    public static LevelSwitcher AddSwitcher()
    {
        var go = new GameObject("LevelSwitcher");
        go.SetActive(false);
        var switcher = go.AddComponent<LevelSwitcher>();
        switcher.currentTree = LevelPresets.classicTree;
        go.SetActive(true);
        return switcher;
    }

    /// <summary>The play control: the switcher starts the next level of the chain.</summary>
    public static void Play()
    {
        if (GamePlay.levelSwitcher != null)
        {
            GamePlay.levelSwitcher!.StartLevel();
        }
        else
        {
            LevelPresets.StartClassicLevel();
        }
    }
}
