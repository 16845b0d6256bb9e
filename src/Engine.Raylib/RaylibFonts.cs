using Raylib_cs;

namespace IronRails.Engine.Raylib;

/// <summary>The fonts text is drawn with (UI and world-space text share them).</summary>
internal static class RaylibFonts
{
    public static Font main => Raylib_cs.Raylib.GetFontDefault();

    public static void Load()
    {
    }

    public static void Unload()
    {
    }
}
