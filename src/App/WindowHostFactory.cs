namespace IronRails.App;

/// <summary>Builds the window host (the Raylib backend).</summary>
internal static class WindowHostFactory
{
    public static IHost Create() => new IronRails.Engine.Raylib.RaylibHost();
}
