[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace IronRails.Game.Tests;

/// <summary>A fresh world and fresh game statics for each test.</summary>
public abstract class GameTest : IronRails.Tests.WorldTest
{
    protected GameTest()
    {
        Steps.describe = DescribeGame;
    }

    /// <summary>What a failed step shows of the game: the screen it is on and the level.</summary>
    private static string DescribeGame()
    {
        var ui = Game.mainUI;
        return $"screen {(ui != null ? ui!.GetCurrentState().ToString() : "none")}, level {GamePlay.level}";
    }

    protected override void ResetStatics()
    {
        EngineLoop.ResetAll();
        IronRails.Content.ContentStatics.ResetAll();
    }
}
