namespace IronRails.Engine.Raylib;

/// <summary>Feeds mouse, keyboard and gamepad state into the engine's input each frame.</summary>
internal static class RaylibInput
{
    /// <summary>
    /// Reads the devices. The game draws into a render target of targetWidth x targetHeight
    /// shown at (offsetX, offsetY) with the given scale inside the window; the mouse is mapped
    /// into that target.
    /// </summary>
    public static void Feed(float scale, float offsetX, float offsetY, int targetWidth, int targetHeight)
    {
    }
}
