namespace IronRails.Game;

/// <summary>The game's name and build, shown in logs and the developer panel.</summary>
public static class GameVersion
{
    public const string Name = "IronRails";
    public const string Number = "0.1.0";
}
