/*
 * Plays whole stretches of the game through taps, keys and button clicks, and checks the screen
 * state, the saved data and the analytics events at the stops along the way. Control passes from
 * the boot scene to a level or to the meta scene, depending on the saved level, and a finished
 * level leads on to the meta scene. The authored scenes must be registered before a scene is
 * loaded, and again after a restart.
 */
using IronRails.Content;

namespace IronRails.Game.Tests.Core;

/// <summary>The authored scenes played headless through the input: boot, the first level, the meta scene and back.</summary>
public class GameLoopTests : CoreTest
{
    public GameLoopTests()
    {
        RegisterAuthoredScenes();
    }

    /// <summary>
    /// Looked up afresh on each read, because a new scene brings its own main UI.
    /// </summary>
    private static UITYPE State => Game.mainUI!.GetCurrentState();

    /// <summary>A tap high on the screen, away from every button.</summary>
    private static void TapScreen() => Steps.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.8f));

    [Fact]
    public void AFreshInstallBootsIntoTheLevelAndAWonLevelIsReportedSavedAndLeadsToTheMetaScene()
    {
        SceneManager.LoadScene(BootScene.Name);
        Steps.SceneLoaded(LevelScene.Name);
        Assert.True(AdsMaster.isInit && AnalyticsMaster.isInit);
        Assert.Equal(UITYPE.START, State);
        Assert.Equal("LEVEL 1", UiQuery.GetText("Title"));

        // Keys do nothing on the result screens' way, but a tap is needed to leave the intro.
        TapScreen();
        Assert.Equal(UITYPE.PLAY, State);
        Steps.Key(KeyCode.F8);
        Assert.Equal(UITYPE.WIN, State);
        Assert.Equal("Level 1 complete", UiQuery.GetText("LevelResult"));

        var start = Assert.Single(EventsNamed("level_start"));
        Assert.Equal(1, start.GetProperty("params").GetProperty("level_number").GetInt32());
        var finish = Assert.Single(EventsNamed("level_finish"));
        Assert.Equal("win", finish.GetProperty("params").GetProperty("result").GetString());
        // The second data line is the level; the win has already moved it to 2, while the start
        // event above was sent for level 1.
        Assert.Equal("2", DataLines(Game.DataFile)[1]);

        Steps.Click("ContinueButton");
        Steps.SceneLoaded(MetaScene.Name);
        Assert.Equal(UITYPE.MAIN, State);
        Assert.Equal("LEVEL 2", UiQuery.GetText("NextLevel"));

        // After the restart the saved level 2 takes the boot straight to the meta scene, without
        // passing through the first level.
        Restart();
        RegisterAuthoredScenes();
        SceneManager.LoadScene(BootScene.Name);
        Steps.SceneLoaded(MetaScene.Name);
    }

    [Fact]
    public void TheMetaScenePlayControlStartsTheNextLevelOfTheChain()
    {
        WriteData(Game.DataFile, "1\n3\n0\n0\n0\n");
        SceneManager.LoadScene(BootScene.Name);
        Steps.SceneLoaded(MetaScene.Name);

        Steps.Click("MergeButton");
        Assert.Equal(UITYPE.MERGE, State);
        // The data holds no table, so the starting layout applies: tank 0 in the middle cell, 4,
        // and -1 for an empty cell.
        Assert.Equal(0, GamePlay.playTable!.GetCellTankID(4));
        Assert.Equal(-1, GamePlay.playTable!.GetCellTankID(0));
        Steps.Click("BackButton");
        Assert.Equal(UITYPE.MAIN, State);

        // Kept in a variable so that the state is read from the meta scene's own UI while the
        // level loads.
        var meta = Game.mainUI!;
        UiQuery.Click("PlayButton");
        Frames(2);
        Assert.Equal(UITYPE.LOADING, meta.GetCurrentState());
        Steps.SceneLoaded(LevelScene.Name);
        // Levels count from one and the array from zero, so level 3 is entry 2; on the first pass
        // through the chain the seed is taken unchanged.
        Assert.Same(LevelPresets.classicTree.missionTree[2], GamePlay.missionLevelInfo);
        Assert.Equal(LevelPresets.classicTree.missionTree[2].levelSeed, WorldMap.levelSeed);
        Assert.Equal("LEVEL 3", UiQuery.GetText("Title"));

        // The developer key also works straight from the intro screen.
        Steps.Key(KeyCode.F9);
        Assert.Equal(UITYPE.LOSE, State);
        Assert.Equal(3, GamePlay.level);
        // The level was lost from the intro without entering play, yet one start event is still
        // paired with the finish.
        Assert.Single(EventsNamed("level_start"));
        Assert.Equal("lose", Assert.Single(EventsNamed("level_finish")).GetProperty("params").GetProperty("result").GetString());
        Steps.Click("ContinueButton");
        // From level 3 on the way out first asks for a rating; "later" goes on.
        Steps.Click("RateLaterButton");
        Steps.SceneLoaded(MetaScene.Name);
    }

    [Fact]
    public void ATapOnAResultScreenDoesNotRestartPlay()
    {
        SceneManager.LoadScene(LevelScene.Name);
        Frames(2);
        TapScreen();
        Steps.Key(KeyCode.F9);
        // Once the level is lost, neither a tap nor the win key may change the outcome.
        TapScreen();
        Assert.Equal(UITYPE.LOSE, State);
        Steps.Key(KeyCode.F8);
        Assert.Equal(UITYPE.LOSE, State);
    }
}
