/*
 * Adapts IWindowBackend to Raylib by plain forwarding, keeping no state between calls.
 */
using IronRails.Launch;

namespace IronRails.App;

/// <summary>The window backend (Raylib) handed to the launch.</summary>
internal sealed class WindowHostFactory : IWindowBackend
{
    /// <summary>
    /// Builds a new host on every call; none is cached here.
    /// </summary>
    public IHost Create() => new IronRails.Engine.Raylib.RaylibHost();

    public void ShowProblem(string message, int? frames) => IronRails.Engine.Raylib.ProblemWindow.Show(message, frames);

    public string? MissingDisplayReason() => IronRails.Engine.Raylib.RaylibHost.MissingDisplayReason();
}
