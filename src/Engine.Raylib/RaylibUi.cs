namespace IronRails.Engine.Raylib;

/// <summary>Draws the engine's UI canvases on top of the 3D scene.</summary>
internal static class RaylibUi
{
    /// <summary>Loads fonts and textures the UI needs; called once after the window opens.</summary>
    public static void Load()
    {
    }

    /// <summary>Draws every canvas into the current render target of the given size.</summary>
    public static void Draw(int targetWidth, int targetHeight)
    {
    }

    public static void Unload()
    {
    }
}
