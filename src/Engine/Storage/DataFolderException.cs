namespace IronRails.Engine;

/// <summary>The data folder cannot hold the game's files; the message is the one line the player is told.</summary>
public sealed class DataFolderException(string message) : Exception(message);
