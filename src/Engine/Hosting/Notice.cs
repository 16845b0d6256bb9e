namespace IronRails.Engine;

/// <summary>
/// A short message for the player that the window host shows over the game for a few
/// seconds (a save that failed, a damaged file restored). The headless host has only the log.
/// </summary>
public static class Notice
{
    private static readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private static double shownUntil;

    public static string? text { get; private set; }

    public static void Post(string message, float seconds = 6f)
    {
        lock (clock)
        {
            // Notices of one moment (several damaged files at start) are shown together.
            text = text is not null && IsShowing() ? $"{text}\n{message}" : message;
            shownUntil = Math.Max(shownUntil, clock.Elapsed.TotalSeconds) + seconds;
        }
    }

    /// <summary>The text to show now, or null.</summary>
    public static string? Current()
    {
        lock (clock)
        {
            return IsShowing() ? text : null;
        }
    }

    private static bool IsShowing() => clock.Elapsed.TotalSeconds < shownUntil;

    public static void ResetStatics()
    {
        lock (clock)
        {
            text = null;
            shownUntil = 0;
        }
    }
}
