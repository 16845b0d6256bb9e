namespace IronRails.Game;

/// <summary>The level run's two main roles.</summary>
public static class LevelRun
{
    public static Player? player => GamePlay.player;

    public static PlayPath? path => GamePlay.path;
}
