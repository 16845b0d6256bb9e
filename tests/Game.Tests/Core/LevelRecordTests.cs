/*
 * Checks the level chain and the mission presets read from data files, and how a chosen level is
 * handed to the scene that plays it. The shipped files are tested for the rules that other code
 * can rely on, such as unbroken numbering and distinct seeds. The reader is then given broken
 * input, which must yield a message naming the file and the field. At the level of the game such a
 * file is logged and replaced by an empty chain.
 */
namespace IronRails.Game.Tests.Core;

public class LevelRecordTests : CoreTest
{
    [Fact]
    public void TheAuthoredClassicChainAndMissionPresetsLoad()
    {
        var tree = LevelPresets.classicTree.missionTree;
        Assert.True(tree.Length >= 5);
        // Boss levels are fought in arenas of their own; the others ride the valley.
        Assert.All(tree.Where(l => l.type != MISSION_TYPE.BOSS), l => Assert.Equal("Play_TankGreen", l.sceneName));
        Assert.All(tree.Where(l => l.type == MISSION_TYPE.BOSS), l => Assert.StartsWith("Play_", l.sceneName));
        Assert.All(tree, l => Assert.NotEqual("", l.pathName));
        Assert.Equal(tree.Length, tree.Select(l => l.levelSeed).Distinct().Count());
        // The numbers must run from 1 without gaps in file order, so the entry for a level is
        // found at its number minus one.
        Assert.Equal(Enumerable.Range(1, tree.Length), tree.Select(l => l.levelNumber));
        Assert.All(tree, l => Assert.NotEmpty(l.resourcePrice));

        var presets = LevelPresets.missionPresets;
        Assert.NotEmpty(presets);
        // Unlike level numbers, preset ids start at 0 and equal the position in the array.
        Assert.Equal(Enumerable.Range(0, presets.Length), presets.Select(p => p.presetID));
        Assert.All(presets, p => Assert.NotEmpty(p.levelNames));
    }

    [Fact]
    public void StartingAClassicLevelHandsItOverWithTheCycle()
    {
        SceneManager.Register("Play_TankGreen", () => new GameObject("level"));
        var tree = LevelPresets.classicTree.missionTree;
        // Set to true beforehand so that the check below proves that starting a level clears it.
        WorldMap.isCompleteMission = true;
        // Past the end the chain repeats with the seed multiplied by the round. With 5 levels this
        // is level 7: index (7 - 1) % 5 = 1, second round, so the second entry is played with
        // twice its seed.
        GamePlay.level = tree.Length + 2;
        LevelPresets.StartClassicLevel();

        Assert.Same(tree[1], GamePlay.missionLevelInfo);
        Assert.Equal(tree[1].levelSeed * 2, WorldMap.levelSeed);
        Assert.Equal(tree[1].pathName, WorldMap.levelPathName);
        Assert.False(WorldMap.isCompleteMission);
        Assert.Equal("Play_TankGreen", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void WithNoLevelChosenTheHandOverIsEmpty()
    {
        Assert.Equal(0, WorldMap.levelSeed);
        Assert.Equal("", WorldMap.levelPathName);
        Assert.Null(GamePlay.missionLevelInfo);
    }

    /// <summary>
    /// Each row breaks one rule and gives the path of the field and a part of the reason. In the
    /// connectID row the first entry points to 0, which is no earlier level. The last row is cut
    /// off in the middle, so the error names a line instead of a field.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "t", "missionTree": [ { "levelNumber": 1, "levelSeed": 3 } ] }""", "missionTree[0].sceneName", "missing")]
    [InlineData("""{ "name": "t", "missionTree": [ { "levelNumber": "one", "sceneName": "S", "levelSeed": 3 } ] }""", "missionTree[0].levelNumber", "whole number")]
    [InlineData("""{ "name": "t", "missionTree": [ { "levelNumber": 1, "sceneName": "S", "levelSeed": 3, "type": "TANK" } ] }""", "missionTree[0].type", "STANDART")]
    [InlineData("""{ "name": "t", "missionTree": [ { "levelNumber": 1, "sceneName": "S", "levelSeed": 3, "connectID": [0] } ] }""", "missionTree[0].connectID", "earlier level")]
    [InlineData("""{ "name": "t", "missionTree": [ { "levelNumber": 1, "sceneName": "S", "levelSeed": 3, "resourcePrice": [ { "resource": "GOLD", "amount": 1 } ] } ] }""", "missionTree[0].resourcePrice[0].resource", "MONEY")]
    [InlineData("""{ "name": "t", "missionTree": [] }""", "missionTree", "at least one")]
    [InlineData("""{ "name": "t", "missionTree": [ """, "line", "JSON")]
    public void ABadTreeFileNamesFileAndField(string json, string field, string reason)
    {
        var e = Assert.Throws<PresetException>(() => MissionTreePreset.Read(PresetReader.Parse("tree.json", json)));
        Assert.StartsWith("tree.json: " + field, e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnreadableTreeIsLoggedAndLeavesAnEmptyChain()
    {
        var folder = Path.Combine(dataDir, "data");
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        // This is valid JSON with a number where the name should be text, so it passes the parser
        // and fails on the field. The folder is redirected before classicTree is read.
        File.WriteAllText(Path.Combine(folder, LevelPresets.ClassicTreeFile), "{ \"name\": 3 }");
        LevelPresets.dataFolder = folder;
        Assert.Empty(LevelPresets.classicTree.missionTree);
        Assert.Contains(logLines, l => l.StartsWith("classic_tree.json: name", StringComparison.Ordinal));
        // An empty chain has no level to repeat, so asking for level 1 gives null.
        Assert.Null(LevelPresets.ClassicLevel(1, out _));
    }
}
