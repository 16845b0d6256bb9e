[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace IronRails.Game.Tests;

/// <summary>A fresh world and fresh game statics for each test.</summary>
public abstract class GameTest : IronRails.Tests.WorldTest
{
    protected override void ResetStatics()
    {
        EngineLoop.ResetAll();
        GameStatics.ResetAll();
    }
}
