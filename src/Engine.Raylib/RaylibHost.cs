namespace IronRails.Engine.Raylib;

/// <summary>The window host: draws the engine's scene and UI through Raylib.</summary>
public sealed class RaylibHost : IHost
{
    public int Run(HostOptions options)
    {
        Console.Error.WriteLine("ironrails: the window backend is not built yet; run with --headless");
        return 2;
    }
}
