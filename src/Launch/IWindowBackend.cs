namespace IronRails.Launch;

/// <summary>What the launch needs of a window backend; the executable passes in the Raylib one.</summary>
public interface IWindowBackend
{
    /// <summary>Why no window can open here (no display, or one that cannot be reached), or null.</summary>
    string? MissingDisplayReason();

    /// <summary>Tells in a small window why the game cannot start (the line standard error got too).</summary>
    void ShowProblem(string message, int? frames);

    IHost Create();
}
