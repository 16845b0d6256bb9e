namespace IronRails.Engine;

/// <summary>A window's client area on the desktop, in pixels.</summary>
public readonly record struct WindowRect(int x, int y, int width, int height)
{
    public int right => x + width;

    public int bottom => y + height;

    public bool Contains(WindowRect other) =>
        other.x >= x && other.y >= y && other.right <= right && other.bottom <= bottom;
}

/// <summary>
/// Where the window opens: the size asked for on the command line, else the size and place the
/// player left it at (while that still fits a monitor), else the largest window of the game's
/// shape that fits the monitor, centred on it. The last size and place live in the preferences.
/// </summary>
public static class WindowPlacement
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";

    /// <summary>
    /// The share of the monitor's height kept free for task bars and the title bar: the monitor
    /// size is all the window library reports, not the work area.
    /// </summary>
    public const float ReservedHeight = 0.075f;

    public const int MinReserved = 64;

    /// <summary>The usable part of a monitor: all its width, its height less the reserve, centred.</summary>
    public static WindowRect WorkArea(WindowRect monitor)
    {
        var reserve = Math.Min(monitor.height / 2, Math.Max(MinReserved, (int)(monitor.height * ReservedHeight)));
        return new WindowRect(monitor.x, monitor.y + reserve / 2, monitor.width, monitor.height - reserve);
    }

    /// <summary>The largest size of the shape width:height that fits the area, at least 1 x 1.</summary>
    public static (int width, int height) Fit(int shapeWidth, int shapeHeight, int areaWidth, int areaHeight)
    {
        var scale = Math.Min(areaWidth / (double)shapeWidth, areaHeight / (double)shapeHeight);
        var w = Math.Max(1, (int)Math.Floor(shapeWidth * scale + 1e-6));
        var h = Math.Max(1, (int)Math.Floor(shapeHeight * scale + 1e-6));
        return (Math.Min(w, Math.Max(1, areaWidth)), Math.Min(h, Math.Max(1, areaHeight)));
    }

    /// <summary>The largest window of the game's shape in the monitor's work area, centred in it.</summary>
    public static WindowRect Default(int shapeWidth, int shapeHeight, WindowRect monitor)
    {
        var area = WorkArea(monitor);
        var (w, h) = Fit(shapeWidth, shapeHeight, area.width, area.height);
        return new WindowRect(area.x + (area.width - w) / 2, area.y + (area.height - h) / 2, w, h);
    }

    /// <summary>The window rectangle remembered in the preferences, or null when none was kept.</summary>
    public static WindowRect? Remembered()
    {
        if (!PlayerPrefs.HasKey(WidthKey) || !PlayerPrefs.HasKey(HeightKey) || !PlayerPrefs.HasKey(XKey) || !PlayerPrefs.HasKey(YKey))
        {
            return null;
        }
        var rect = new WindowRect(PlayerPrefs.GetInt(XKey), PlayerPrefs.GetInt(YKey), PlayerPrefs.GetInt(WidthKey), PlayerPrefs.GetInt(HeightKey));
        return rect.width >= 64 && rect.height >= 64 ? rect : null;
    }

    public static void Remember(WindowRect rect)
    {
        if (rect.width < 64 || rect.height < 64)
        {
            return;
        }
        PlayerPrefs.SetInt(XKey, rect.x);
        PlayerPrefs.SetInt(YKey, rect.y);
        PlayerPrefs.SetInt(WidthKey, rect.width);
        PlayerPrefs.SetInt(HeightKey, rect.height);
    }

    /// <summary>
    /// The window to open when no size was asked for: the remembered one if it lies wholly on one
    /// of the monitors (a monitor may have gone since), else the default on the first monitor.
    /// </summary>
    public static WindowRect Choose(int shapeWidth, int shapeHeight, IReadOnlyList<WindowRect> monitors, WindowRect? remembered)
    {
        if (remembered is { } last)
        {
            foreach (var m in monitors)
            {
                if (m.Contains(last))
                {
                    return last;
                }
            }
        }
        var monitor = monitors.Count > 0 ? monitors[0] : new WindowRect(0, 0, shapeWidth, shapeHeight);
        return Default(shapeWidth, shapeHeight, monitor);
    }
}
