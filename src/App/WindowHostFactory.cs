namespace IronRails.App;

/// <summary>Builds the window host (the Raylib backend).</summary>
internal static class WindowHostFactory
{
    public static IHost Create() => new IronRails.Engine.Raylib.RaylibHost();

    /// <summary>Why no window can open here (no display, or one that cannot be reached), or null.</summary>
    public static string? MissingDisplayReason() => IronRails.Engine.Raylib.RaylibHost.MissingDisplayReason();
}
