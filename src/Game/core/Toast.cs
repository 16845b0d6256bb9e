namespace IronRails.Game;

/// <summary>
/// A short line shown to the player in the game's own UI when a press cannot do what it offers ("1000$ needed"),
/// so that no press is met with nothing. The scene's notice view shows it for a moment.
/// </summary>
public static class Toast
{
    public static readonly GameEvent<string> OnNotice = new();

    /// <summary>The last line told, for the views that open later and for tests.</summary>
    public static string last { get; private set; } = "";

    public static void Show(string text)
    {
        last = text;
        OnNotice.Invoke(text);
    }

    public static void ResetStatics() => last = "";
}
