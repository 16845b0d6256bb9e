namespace IronRails.Engine.Raylib;

/// <summary>Plays the engine's audio sources through the Raylib audio device.</summary>
internal static class RaylibAudio
{
    public static void Init()
    {
    }

    public static void Update()
    {
    }

    public static void Shutdown()
    {
    }
}
