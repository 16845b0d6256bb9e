namespace IronRails.Game;

/// <summary>
/// The desktop's back key (Escape), by screen: it closes the top-most popup first; in a level it
/// opens the pause menu (whose popup offers the way back to the garage); on a meta screen it
/// goes back to the screen before; on the main screen it asks whether to quit. A scene without
/// one leaves the key to the player, whose back key saves and quits.
/// </summary>
public sealed class BackKey : Component
{
    public PauseMenu? pauseMenu;

    /// <summary>The "quit the game?" question of the main screen.</summary>
    public GameObject? quitPopup;

    /// <summary>The screens passed through to reach the current one, oldest first.</summary>
    public readonly List<UITYPE> history = new();

    private UITYPE shown = UITYPE.INIT;

    /// <summary>The scene's back key handler, or none.</summary>
    public static BackKey? current;

    protected override void Awake() => current = this;

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
        }
    }

    protected override void Update()
    {
        TrackScreen();
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Back();
        }
    }

    /// <summary>Whether a screen-aware handler takes the back key in this scene.</summary>
    public static bool isActive => current != null && current!.isActiveAndEnabled;

    private void TrackScreen()
    {
        var ui = Game.mainUI;
        if (ui == null)
        {
            return;
        }
        var now = ui.GetCurrentState();
        if (now == shown)
        {
            return;
        }
        // Coming back to a screen already passed forgets the way after it, so tabs do not pile up.
        var at = history.IndexOf(now);
        if (at >= 0)
        {
            history.RemoveRange(at, history.Count - at);
        }
        else if (shown != UITYPE.INIT && shown != UITYPE.LOADING)
        {
            history.Add(shown);
        }
        shown = now;
    }

    /// <summary>What Escape does now.</summary>
    public void Back()
    {
        var ui = Game.mainUI;
        if (ui == null)
        {
            return;
        }
        // An advertisement or a scene change owns the screen until it ends.
        if (ui.dummyCanvas != null && ui.dummyCanvas!.activeInHierarchy)
        {
            return;
        }
        if (BackClosable.CloseTopMost())
        {
            return;
        }
        TrackScreen();
        switch (ui.GetCurrentState())
        {
            case UITYPE.START:
            case UITYPE.PLAY:
                if (pauseMenu != null)
                {
                    pauseMenu!.ShowPopup();
                }
                return;
            case UITYPE.MAIN:
                if (quitPopup != null)
                {
                    quitPopup!.SetActive(true);
                }
                return;
            case UITYPE.WIN:
            case UITYPE.LOSE:
            case UITYPE.LOADING:
            case UITYPE.INIT:
                return;
        }
        if (history.Count > 0)
        {
            ui.ButtonActiveState(history[^1], false);
            TrackScreen();
        }
        else if (ui.StartState != ui.GetCurrentState())
        {
            ui.ButtonActiveState(ui.StartState, false);
            TrackScreen();
        }
    }

    public static void ResetStatics() => current = null;
}

/// <summary>A popup that the back key closes: the latest one shown is closed first.</summary>
public sealed class BackClosable : Component
{
    private static readonly List<BackClosable> shown = new();

    /// <summary>How the popup closes; by default it is switched off.</summary>
    public Action? onBack;

    protected override void OnEnable()
    {
        shown.Remove(this);
        shown.Add(this);
    }

    protected override void OnDisable() => shown.Remove(this);

    public void Close()
    {
        if (onBack is not null)
        {
            onBack();
        }
        else
        {
            gameObject.SetActive(false);
        }
    }

    /// <summary>Closes the popup shown last; false when none is up.</summary>
    public static bool CloseTopMost()
    {
        for (var i = shown.Count - 1; i >= 0; i--)
        {
            var popup = shown[i];
            if (popup == null || !popup.isActiveAndEnabled)
            {
                shown.RemoveAt(i);
                continue;
            }
            popup.Close();
            return true;
        }
        return false;
    }

    public static void ResetStatics() => shown.Clear();
}
