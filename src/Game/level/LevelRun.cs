namespace IronRails.Game;

/// <summary>The level run's two main roles as their own types (the registry holds them loosely).</summary>
public static class LevelRun
{
    public static Player? player => GamePlay.player as Player;

    public static PlayPath? path => GamePlay.path as PlayPath;
}
