namespace IronRails.Game;

/// <summary>
/// Watching the level just played again, from the record the data folder keeps. The launch
/// fills this in for a run in the window; elsewhere (headless, a replay) nothing is offered.
/// </summary>
public static class ReplayOffer
{
    /// <summary>Whether there is a level to watch now.</summary>
    public static Func<bool>? isReady;

    /// <summary>Shows it; the game goes on where it was once the watcher leaves.</summary>
    public static Action? watch;

    public static bool IsReady() => isReady?.Invoke() == true && watch is not null;

    public static void ResetStatics()
    {
        isReady = null;
        watch = null;
    }
}

/// <summary>The result screen's "Watch replay": shown only while there is a level to watch.</summary>
public sealed class WatchReplayButton : Component
{
    public GameObject? button;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var isShown = ReplayOffer.IsReady();
        if (button != null && button!.activeSelf != isShown)
        {
            button.SetActive(isShown);
        }
    }

    public void Watch()
    {
        if (ReplayOffer.IsReady())
        {
            ReplayOffer.watch!();
        }
    }
}
