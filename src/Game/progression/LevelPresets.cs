namespace IronRails.Game;

/// <summary>The authored level tree and mission presets, read once from the data folder.</summary>
public static class LevelPresets
{
    public const string ClassicTreeFile = "levels/classic_tree.json";
    public const string MissionPresetsFile = "levels/mission_presets.json";

    /// <summary>Where the data files are; beside the executable unless a test says otherwise.</summary>
    public static string dataFolder = Path.Combine(AppContext.BaseDirectory, "data");

    private static MissionTreePreset? classic;
    private static MissionPreset[]? missions;

    /// <summary>The classic level chain; an unreadable file is logged and leaves it empty.</summary>
    public static MissionTreePreset classicTree => classic ??= LoadOrLog(ClassicTreeFile, MissionTreePreset.Load, new MissionTreePreset());

    public static MissionPreset[] missionPresets => missions ??= LoadOrLog(MissionPresetsFile, MissionPresetList.Load, []);

    private static T LoadOrLog<T>(string file, Func<string, T> load, T fallback)
    {
        try
        {
            return load(Path.Combine(dataFolder, file));
        }
        catch (PresetException e)
        {
            Log.Error(e.Message);
            return fallback;
        }
    }

    /// <summary>
    /// The entry of the chain for a level number: the chain repeats, and each lap
    /// (the cycle, from 1) multiplies the seeds so a repeated level plays differently.
    /// </summary>
    public static MissionLevelInfo? ClassicLevel(int level, out int cycle)
    {
        var tree = classicTree.missionTree;
        cycle = 1;
        if (tree.Length == 0)
        {
            return null;
        }
        var index = Math.Max(0, level - 1);
        cycle = index / tree.Length + 1;
        return tree[index % tree.Length];
    }

    /// <summary>
    /// The boot goes straight into the first level, past the switcher: the level still gets its
    /// description (path, seed, rewards) from the chain, unless one was handed over already.
    /// </summary>
    public static void HandOverClassicLevelIfNone()
    {
        if (GamePlay.missionLevelInfo is not null || GamePlay.currentMission is not null)
        {
            return;
        }
        var info = ClassicLevel(GamePlay.level, out var cycle);
        if (info is not null)
        {
            WorldMap.HandOver(info, cycle);
        }
    }

    /// <summary>Hands the next classic level to its scene and loads it behind the loading screen.</summary>
    public static void StartClassicLevel()
    {
        var info = ClassicLevel(GamePlay.level, out var cycle);
        var scene = Game.LevelNames[0];
        if (info is not null)
        {
            WorldMap.HandOver(info, cycle);
            scene = info.sceneName;
        }
        if (Game.mainUI != null)
        {
            Game.mainUI!.LoadLevel(scene);
        }
        else
        {
            Game.LoadLevel(scene);
        }
    }

    public static void ResetStatics()
    {
        classic = null;
        missions = null;
        dataFolder = Path.Combine(AppContext.BaseDirectory, "data");
    }
}
