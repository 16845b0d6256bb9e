namespace IronRails.App;

/// <summary>Builds the window host (the Raylib backend).</summary>
internal static class WindowHostFactory
{
    public static IHost Create() => new IronRails.Engine.Raylib.RaylibHost();

    /// <summary>Why no window can open here (no display, or one that cannot be reached), or null.</summary>
    /// <summary>Tells in a small window why the game cannot start (the line standard error got too).</summary>
    public static void ShowProblem(string message, int? frames) => IronRails.Engine.Raylib.ProblemWindow.Show(message, frames);

    public static string? MissingDisplayReason() => IronRails.Engine.Raylib.RaylibHost.MissingDisplayReason();
}
