namespace IronRails.Content;

/// <summary>
/// The one reset of a run's process-wide state, game and content: what the game's reset covers,
/// then the content's own holders. Caches of built content are marked
/// <see cref="KeptAcrossRunsAttribute"/> and stay.
/// </summary>
public static class ContentStatics
{
    public static void ResetAll()
    {
        GameStatics.ResetAll();
        Combat.CombatHudHooks.ResetStatics();
        Levels.LevelKit.ResetStatics();
        SandboxScene.ResetStatics();
        BenchmarkScene.ResetStatics();
    }
}
