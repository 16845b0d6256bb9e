namespace IronRails.Game;

/// <summary>
/// Plays with a gamepad: the right stick turns the view at the drag's sensitivity, A taps the
/// focused control (or the crosshair at the screen's centre), B is the back key, Start pauses,
/// and the d-pad moves a focus ring through the controls on screen (Tab and Enter do the same
/// from the keyboard).
/// </summary>
public sealed class GamepadControl : Component
{
    public const float DeadZone = 0.15f;

    /// <summary>
    /// Screen widths a full stick turns per second, before the player's sensitivity: about 120
    /// degrees a second through the portrait view, so a flank is reached in under a second.
    /// </summary>
    public const float StickSpeed = 4f;

    public Button? focused;
    public Image? ring;

    // Scratch list, filled afresh on each move.
    [KeptAcrossRuns]
    private static readonly List<Button> order = new();

    protected override void Update()
    {
        Keys();
        if (!Input.isGamepadConnected)
        {
            ShowRing();
            return;
        }
        Turn();
        if (Input.GetGamepadButtonDown(GamepadButton.DpadDown) || Input.GetGamepadButtonDown(GamepadButton.DpadRight))
        {
            MoveFocus(1);
        }
        else if (Input.GetGamepadButtonDown(GamepadButton.DpadUp) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft))
        {
            MoveFocus(-1);
        }
        if (focused != null && !UiQuery.CanClick(focused!.gameObject))
        {
            focused = null;
        }
        if (Input.GetGamepadButtonDown(GamepadButton.South))
        {
            var at = focused != null ? UiQuery.ScreenCenter(focused!) : new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
            VirtualInput.Tap(at);
        }
        if (Input.GetGamepadButtonDown(GamepadButton.East))
        {
            GetComponent<BackKey>()?.Back();
        }
        if (Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            StartButton();
        }
        ShowRing();
    }

    /// <summary>The same focus from the keyboard: Tab walks through the controls (Shift+Tab back), Enter presses the focused one.</summary>
    private void Keys()
    {
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            MoveFocus(Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? -1 : 1);
        }
        if (focused != null && !UiQuery.CanClick(focused!.gameObject))
        {
            focused = null;
        }
        if (focused != null && Input.GetKeyDown(KeyCode.Return))
        {
            VirtualInput.Tap(UiQuery.ScreenCenter(focused!));
        }
    }

    private static void Turn()
    {
        var player = GamePlay.player;
        if (player == null || Game.isPause || Game.mainUI == null || Game.mainUI!.GetCurrentState() != UITYPE.PLAY)
        {
            return;
        }
        var x = Input.GetGamepadAxis(GamepadAxis.RightStickX);
        var y = Input.GetGamepadAxis(GamepadAxis.RightStickY);
        x = MathF.Abs(x) < DeadZone ? 0f : x;
        y = MathF.Abs(y) < DeadZone ? 0f : y;
        if (x == 0f && y == 0f)
        {
            return;
        }
        // Squared response: a small push aims finely, a full one swings round. Up on the stick
        // looks up, as a drag upwards does.
        x *= MathF.Abs(x);
        y *= MathF.Abs(y);
        var scale = StickSpeed * Time.unscaledDeltaTime * player!.inputSensitive * player.inputSensitiveModifier;
        player.RotatePlayer(new Vector2(x, -y) * scale);
    }

    /// <summary>Start pauses a level, and resumes it when paused.</summary>
    private void StartButton()
    {
        var menu = GetComponent<BackKey>()?.pauseMenu;
        var state = Game.mainUI != null ? Game.mainUI!.GetCurrentState() : UITYPE.INIT;
        // Over a result screen there is no fight to pause, and resuming would undo the fail panel's hold.
        if (menu == null || (!Game.isPause && state is not (UITYPE.START or UITYPE.PLAY)))
        {
            return;
        }
        if (Game.isPause)
        {
            menu!.HidePopup();
        }
        else
        {
            menu!.ShowPopup();
        }
    }

    /// <summary>The next (or previous) control on screen in reading order: top to bottom, left to right.</summary>
    public void MoveFocus(int step)
    {
        order.Clear();
        foreach (var b in FindObjectsOfType<Button>())
        {
            if (UiQuery.CanClick(b.gameObject))
            {
                order.Add(b);
            }
        }
        if (order.Count == 0)
        {
            focused = null;
            return;
        }
        order.Sort(static (a, b) =>
        {
            var pa = UiQuery.ScreenCenter(a);
            var pb = UiQuery.ScreenCenter(b);
            return MathF.Abs(pa.y - pb.y) > 8f ? pb.y.CompareTo(pa.y) : pa.x.CompareTo(pb.x);
        });
        var at = focused != null ? order.IndexOf(focused!) : -1;
        var next = at < 0 ? (step > 0 ? 0 : order.Count - 1) : ((at + step) % order.Count + order.Count) % order.Count;
        focused = order[next];
    }

    private void ShowRing()
    {
        if (ring == null)
        {
            return;
        }
        var show = focused != null && focused!.gameObject.activeInHierarchy;
        if (ring!.gameObject.activeSelf != show)
        {
            ring.gameObject.SetActive(show);
        }
        if (!show)
        {
            return;
        }
        var root = GetComponent<RectTransform>();
        var target = focused!.GetComponent<RectTransform>();
        if (root == null || target == null)
        {
            return;
        }
        var r = target!.screenRect;
        var min = root!.ScreenToLocal(new Vector2(r.xMin, r.yMin)) - root.rect.min;
        var max = root.ScreenToLocal(new Vector2(r.xMax, r.yMax)) - root.rect.min;
        const float pad = 24f;
        ring.rectTransform.Place(Vector2.zero, max - min + new Vector2(pad * 2f, pad * 2f), min - new Vector2(pad, pad));
        ring.transform.SetAsLastSibling();
    }
}
