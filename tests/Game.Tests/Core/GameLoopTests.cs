using IronRails.Content;

namespace IronRails.Game.Tests.Core;

/// <summary>The authored scenes walked headless: boot, the first level, the meta scene and back.</summary>
public class GameLoopTests : CoreTest
{
    private bool isTap;
    private bool isWinKey;
    private bool isLoseKey;

    public GameLoopTests()
    {
        GameContent.Register();
        GameInput.isPrimaryPointerDown = () => isTap;
        GameInput.isDevWinDown = () => isWinKey;
        GameInput.isDevLoseDown = () => isLoseKey;
    }

    private static void FramesUntil(Func<bool> condition, int limit = 600)
    {
        for (var i = 0; i < limit && !condition(); i++)
        {
            Frames(1);
        }
        Assert.True(condition(), "condition not reached");
    }

    private static void FramesUntilScene(string name) => FramesUntil(() => SceneManager.GetActiveScene().name == name);

    private void Tap()
    {
        isTap = true;
        Frames(1);
        isTap = false;
    }

    private void Key(ref bool key)
    {
        key = true;
        Frames(1);
        key = false;
    }

    [Fact]
    public void AFreshInstallBootsIntoTheLevelAndAWonLevelIsReportedAndSaved()
    {
        SceneManager.LoadScene(BootScene.Name);
        FramesUntilScene(LevelScene.Name);
        Assert.True(AdsMaster.isInit && AnalyticsMaster.isInit);
        Frames(1);
        Assert.Equal(UITYPE.START, Game.mainUI!.GetCurrentState());

        Tap();
        Assert.Equal(UITYPE.PLAY, Game.mainUI!.GetCurrentState());
        Key(ref isWinKey);
        Assert.Equal(UITYPE.WIN, Game.mainUI!.GetCurrentState());

        var start = Assert.Single(EventsNamed("level_start"));
        Assert.Equal(1, start.GetProperty("params").GetProperty("level_number").GetInt32());
        var finish = Assert.Single(EventsNamed("level_finish"));
        Assert.Equal("win", finish.GetProperty("params").GetProperty("result").GetString());
        Assert.Equal("2", DataLines(Game.DataFile)[1]);

        Game.mainUI!.LoadMetaScene();
        FramesUntilScene(MetaScene.Name);
        Frames(1);
        Assert.Equal(UITYPE.MAIN, Game.mainUI!.GetCurrentState());

        Restart();
        GameContent.Register();
        SceneManager.LoadScene(BootScene.Name);
        FramesUntilScene(MetaScene.Name);
    }

    [Fact]
    public void TheMetaScenePlayControlStartsTheNextLevelOfTheChain()
    {
        WriteData(Game.DataFile, "1\n3\n0\n0\n0\n");
        SceneManager.LoadScene(BootScene.Name);
        FramesUntilScene(MetaScene.Name);
        Frames(1);

        var screens = new List<UITYPE>();
        Log.OnMessage.AddListener(m => screens.Add(m.message == "Screen LOADING" ? UITYPE.LOADING : UITYPE.INIT));
        LevelPresets.StartClassicLevel();
        Assert.Contains(UITYPE.LOADING, screens);
        FramesUntilScene(LevelScene.Name);
        Assert.Same(LevelPresets.classicTree.missionTree[2], GamePlay.missionLevelInfo);
        Assert.Equal(LevelPresets.classicTree.missionTree[2].levelSeed, WorldMap.levelSeed);

        Frames(1);
        Key(ref isLoseKey);
        Assert.Equal(UITYPE.LOSE, Game.mainUI!.GetCurrentState());
        Assert.Equal(3, GamePlay.level);
        Assert.Equal("lose", Assert.Single(EventsNamed("level_finish")).GetProperty("params").GetProperty("result").GetString());
    }
}
