namespace IronRails.Engine;

/// <summary>The game's render target in pixels. The window host sets it; headless it stays portrait 540 x 1170.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 1170;

    public static int width { get; internal set; } = DefaultWidth;

    public static int height { get; internal set; } = DefaultHeight;

    public static float dpi { get; internal set; } = 96f;

    /// <summary>For the host (and tests) to describe the surface the game draws on.</summary>
    public static void SetSize(int newWidth, int newHeight)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
    }

    public static void ResetStatics()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        dpi = 96f;
    }
}
