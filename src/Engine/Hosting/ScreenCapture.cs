namespace IronRails.Engine;

/// <summary>
/// Pictures asked for during a run: the window host saves the frame drawn after a request to
/// its path. A headless host draws nothing and leaves requests unserved.
/// </summary>
public static class ScreenCapture
{
    private static string? pending;

    /// <summary>The path the next drawn frame goes to, or null.</summary>
    public static string? pendingPath => pending;

    /// <summary>A run that only wants its pictures lets the window host skip drawing the frames in between.</summary>
    public static bool isDrawingSkipped { get; set; }

    /// <summary>How many requested pictures could not be written.</summary>
    public static int failures { get; private set; }

    /// <summary>Saves the frame this one draws to a PNG file at the path (a later request in the same frame wins).</summary>
    public static void Request(string path) => pending = path;

    /// <summary>The host takes the request it is about to serve.</summary>
    public static string? Take()
    {
        var path = pending;
        pending = null;
        return path;
    }

    /// <summary>The host reports a picture it could not write.</summary>
    public static void Failed() => failures++;

    public static void ResetStatics()
    {
        pending = null;
        failures = 0;
        isDrawingSkipped = false;
    }
}
