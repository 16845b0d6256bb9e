namespace IronRails.Content;

/// <summary>Registers every authored scene with the engine, called at start-up.</summary>
public static class GameContent
{
    public const string EmptyScene = "Empty";

    /// <summary>(Re)registers every scene: a later call puts back any stand-in a test registered under an authored name.</summary>
    public static void Register()
    {
        SceneManager.Register(EmptyScene, static () => new GameObject("Empty"));
        SceneManager.Register(SandboxScene.Name, SandboxScene.Build);
        SceneManager.Register(BootScene.Name, BootScene.Build);
        SceneManager.Register(LevelScene.Name, LevelScene.Build);
        SceneManager.Register(MetaScene.Name, MetaScene.Build);
        SceneManager.RegisterPreparation(LevelScene.Name, StartCaches.ForLevel);
        SceneManager.RegisterPreparation(MetaScene.Name, StartCaches.ForGarage);
        SceneManager.Register(AnimDemoScene.Name, AnimDemoScene.Build);
        SceneManager.Register(BenchmarkScene.Name, BenchmarkScene.Build);
        Bosses.BossArenas.Register();
        Bosses.OuterArenas.Register();
    }

    /// <summary>The scene the game starts in when the command line names none.</summary>
    public static string DefaultStartScene => SceneManager.IsRegistered("Boot") ? "Boot" : EmptyScene;
}
