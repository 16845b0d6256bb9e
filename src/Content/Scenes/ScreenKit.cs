namespace IronRails.Content;

/// <summary>
/// The look shared by the game's screens (rounded panels, large buttons, clear numbers) and the
/// pieces every scene has: the screen machine on its canvas, screen roots, the loading screen.
/// Sizes are in units of the 1242 x 2688 reference canvas.
/// </summary>
public static class ScreenKit
{
    public static readonly Color PanelColor = new(0.1f, 0.14f, 0.22f, 0.92f);

    /// <summary>A popup's card over a busy screen (the tree): solid, so nothing behind shows through its text.</summary>
    public static readonly Color CardColor = PanelColor.WithAlpha(1f);
    public static readonly Color PanelLight = new(0.18f, 0.24f, 0.34f, 0.95f);
    public static readonly Color Accent = new(0.3f, 0.74f, 0.36f);
    public static readonly Color Warm = new(0.97f, 0.62f, 0.17f);
    public static readonly Color Danger = new(0.86f, 0.29f, 0.25f);
    public static readonly Color Gold = new(1f, 0.82f, 0.24f);
    public static readonly Color Ink = new(0.97f, 0.98f, 1f);
    public static readonly Color Muted = new(0.72f, 0.78f, 0.87f);

    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static MainUI CreateMainUI(string name, UITYPE startState)
    {
        var canvas = UiBuild.Canvas(name, 10);
        canvas.gameObject.SetActive(false);
        var ui = canvas.gameObject.AddComponent<MainUI>();
        ui.StartState = startState;
        canvas.gameObject.AddComponent<BackKey>();
        canvas.gameObject.AddComponent<PressFeedback>();
        GamepadRing(canvas);
        // The blocker sits above every screen while a rewarded advertisement runs.
        var dummy = UiBuild.BlockingOverlay(canvas, "DummyCanvas", 0.35f);
        var dummyCanvas = dummy.gameObject.AddComponent<Canvas>();
        dummyCanvas.overrideSorting = true;
        dummyCanvas.sortingOrder = 500;
        dummy.gameObject.SetActive(false);
        ui.dummyCanvas = dummy.gameObject;
        return ui;
    }

    /// <summary>The gamepad's player and the ring around the control it has in focus.</summary>
    private static void GamepadRing(Canvas canvas)
    {
        var pad = canvas.gameObject.AddComponent<GamepadControl>();
        var ring = UiBuild.Panel(canvas, "FocusRing", new Color(Gold.r, Gold.g, Gold.b, 0.18f), 40f);
        ring.outlineWidth = 10f;
        ring.outlineColor = Gold;
        ring.raycastTarget = false;
        ring.gameObject.SetActive(false);
        pad.ring = ring;
    }

    public static RectTransform AddScreen(MainUI ui, UITYPE type, Action<RectTransform> build)
    {
        var screen = UiBuild.Rect(ui, type.ToString());
        build(screen);
        ui.dataUI = [.. ui.dataUI, new DataUI(type, screen.gameObject)];
        return screen;
    }

    /// <summary>Wakes the screen machine once every screen is in place.</summary>
    public static void Finish(MainUI ui)
    {
        ui.dummyCanvas!.transform.SetAsLastSibling();
        ui.gameObject.SetActive(true);
    }

    public static Image Panel(Component parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, float radius = 56f)
    {
        var panel = UiBuild.Panel(parent, name, color, radius);
        panel.rectTransform.Place(anchor, size, position);
        return panel;
    }

    public static Text Label(Component parent, string name, string text, float fontSize, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null, bool isBold = false)
    {
        var label = UiBuild.Text(parent, name, text, fontSize, color ?? Ink);
        label.rectTransform.Place(anchor, size, position);
        label.isBold = isBold;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A label that follows a number while the screen is up; the text is rebuilt only when the number changes.</summary>
    public static Text LiveLabel(Component parent, string name, Func<int> value, Func<int, string> format, float fontSize, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null, bool isBold = false)
    {
        var label = Label(parent, name, format(value()), fontSize, anchor, size, position, color, isBold);
        var live = label.gameObject.AddComponent<LiveText>();
        live.value = value;
        live.format = format;
        return label;
    }

    public static string Number(int value) => value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A balance that can grow large, kept short ("1.6K").</summary>
    public static string Compact(int value) => NumberText.Compact(value);

    public static string LevelText(int level) => "LEVEL " + Number(level);

    public static Button BigButton(Component parent, string name, string text, Color color, Vector2 anchor, Vector2 size, Vector2 position, Action onClick, float fontSize = 96f)
    {
        var button = UiBuild.Button(parent, name, text, color, onClick, fontSize);
        var image = (Image)button.targetGraphic!;
        image.rectTransform.Place(anchor, size, position);
        image.cornerRadius = Mathf.Min(size.y * 0.5f, 72f);
        image.outlineWidth = 6f;
        image.outlineColor = new Color(color.r * 0.6f, color.g * 0.6f, color.b * 0.6f);
        return button;
    }

    /// <summary>A pill with a coloured dot and a live number: money, level, resources.</summary>
    public static Image Counter(Component parent, string name, Color dot, Func<int> value, Func<int, string> format, Vector2 anchor, Vector2 position, float width = 420f, Sprite? picture = null)
    {
        var pill = Panel(parent, name, anchor, new Vector2(width, 130f), position, PanelColor, 65f);
        pill.raycastTarget = false;
        var icon = UiBuild.Image(pill, "Icon", picture is null ? dot : Color.white, picture is null ? ImageShape.Circle : ImageShape.Rectangle);
        icon.sprite = picture;
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(picture is null ? 92f : 100f, picture is null ? 92f : 100f), new Vector2(picture is null ? 20f : 16f, 0f));
        icon.raycastTarget = false;
        var text = LiveLabel(pill, "Value", value, format, 68f, new Vector2(1f, 0.5f), new Vector2(width - 140f, 110f), new Vector2(-24f, 0f), Ink, true);
        text.alignment = TextAnchor.MiddleRight;
        return pill;
    }

    /// <summary>
    /// A question over everything: a dimmed screen, a card with the question and two answers.
    /// The back key and the second answer close it.
    /// </summary>
    public static GameObject Question(Component parent, string name, string title, string note, string yes, Color yesColor, Action onYes, string no)
    {
        var root = UiBuild.Rect(parent, name);
        UiBuild.BlockingOverlay(root, "Dim", 0.6f);
        var card = Panel(root, "Card", Middle, new Vector2(960f, 760f), new Vector2(0f, 40f), PanelColor, 72f);
        Label(card, "Title", title, 110f, Top, new Vector2(880f, 160f), new Vector2(0f, -60f), Ink, true);
        Label(card, "Note", note, 56f, Top, new Vector2(860f, 90f), new Vector2(0f, -230f), Muted);
        BigButton(card, name + " Yes", yes, yesColor, Bottom, new Vector2(400f, 190f), new Vector2(-215f, 70f), onYes, 80f);
        BigButton(card, name + " No", no, PanelLight, Bottom, new Vector2(400f, 190f), new Vector2(215f, 70f), () => root.gameObject.SetActive(false), 80f);
        root.gameObject.AddComponent<BackClosable>();
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>The money balance at the top right: banknote and compact number.</summary>
    public static Image MoneyCounter(Component parent) =>
        Counter(parent, "MoneyCounter", Gold, GamePlay.GetMoney, Compact, new Vector2(1f, 1f), new Vector2(-48f, -120f), 420f, ResourceIcons.MoneyNote());

    /// <summary>A line that rises over the screen for a moment when a press cannot do what it offers.</summary>
    public static void Toast(MainUI ui)
    {
        var pill = Panel(ui, "Toast", Bottom, new Vector2(900f, 120f), new Vector2(0f, 760f), new Color(0.05f, 0.06f, 0.1f, 0.92f), 60f);
        pill.raycastTarget = false;
        pill.outlineWidth = 4f;
        pill.outlineColor = Warm;
        var text = Label(pill, "Text", "", 60f, Middle, new Vector2(860f, 100f), Vector2.zero, Ink, true);
        text.isAutoSize = true;
        var canvas = pill.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = 450;
        var host = new GameObject("Toast View");
        host.transform.SetParent(ui.transform, false);
        var view = host.AddComponent<ToastView>();
        view.root = pill.gameObject;
        view.text = text;
        pill.gameObject.SetActive(false);
    }

    /// <summary>A full screen's backdrop over the whole window: one wider or taller than the reference shape showed the garage beside a fixed-size one.</summary>
    public static Image Backdrop(RectTransform root, Color color)
    {
        var back = UiBuild.Image(root, "Backdrop", color);
        back.rectTransform.Stretch();
        back.raycastTarget = false;
        return back;
    }

    /// <summary>
    /// Lays a screen's list down the middle, as wide as the reference canvas less the margin and
    /// between the given top and bottom: stretched over a wide window its rows ran across the whole of it.
    /// </summary>
    public static void Column(RectTransform rect, float margin, float top, float bottom)
    {
        rect.anchorMin = new Vector2(0.5f, 0f);
        rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.offsetMin = new Vector2(-CanvasScaler.defaultReference.x * 0.5f + margin, bottom);
        rect.offsetMax = new Vector2(CanvasScaler.defaultReference.x * 0.5f - margin, -top);
    }

    public static void BuildLoading(RectTransform root)
    {
        var back = UiBuild.Image(root, "Backdrop", new Color(0.05f, 0.07f, 0.11f, 0.97f));
        back.raycastTarget = true;
        var ring = UiBuild.Image(root, "Spinner", Warm, ImageShape.Ring);
        ring.rectTransform.Place(Middle, new Vector2(200f, 200f), new Vector2(0f, 140f));
        ring.ringThickness = 22f;
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 0.3f;
        ring.gameObject.AddComponent<Spin>().degreesPerSecond = -240f;
        Label(root, "LoadingText", "Loading...", 80f, Middle, new Vector2(900f, 120f), new Vector2(0f, -60f), Muted, true);
    }
}

/// <summary>Keeps a text showing a number, checked each frame and formatted only when it changed.</summary>
public sealed class LiveText : Component
{
    public Func<int>? value;
    public Func<int, string>? format;
    private Text? target;
    private int shown;
    private bool isShown;

    protected override void OnEnable()
    {
        target = GetComponent<Text>();
        isShown = false;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (target is null || value is null || format is null)
        {
            return;
        }
        var now = value();
        if (!isShown || now != shown)
        {
            shown = now;
            isShown = true;
            target.text = format(now);
        }
    }
}

/// <summary>Shows each notice for a couple of seconds (real time: a paused game still hears it).</summary>
public sealed class ToastView : Component
{
    public const float ShowSeconds = 2.2f;

    public GameObject? root;
    public Text? text;
    private float hideAt;

    protected override void Awake() => Toast.OnNotice.AddListener(Show);

    protected override void OnDestroy() => Toast.OnNotice.RemoveListener(Show);

    private void Show(string line)
    {
        if (root == null || text == null)
        {
            return;
        }
        text.text = line;
        root.SetActive(true);
        hideAt = Time.unscaledTime + ShowSeconds;
    }

    protected override void Update()
    {
        if (root != null && root.activeSelf && Time.unscaledTime >= hideAt)
        {
            root.SetActive(false);
        }
    }
}

/// <summary>Turns a widget about its centre in real time (spinners keep turning while the game is paused).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 90f;

    protected override void Update() => transform.Rotate(0f, 0f, degreesPerSecond * Time.unscaledDeltaTime);
}

/// <summary>A gentle breathing scale, to draw the eye to a call to action.</summary>
public sealed class Pulse : Component
{
    public float amount = 0.06f;
    public float speed = 3f;

    protected override void Update()
    {
        var s = 1f + amount * Mathf.Sin(Time.unscaledTime * speed);
        transform.localScale = new Vector3(s, s, 1f);
    }
}

/// <summary>
/// The press feedback of every button on a screen machine: a pressed button gives one quick
/// pulse of its scale. Buttons that already breathe (a call to action) are left to it.
/// </summary>
public sealed class PressFeedback : Component
{
    public const float PeakScale = 1.08f;
    public const float PulseTime = 0.16f;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0))
        {
            return;
        }
        var target = EventSystem.PressTargetAt(Input.mousePosition);
        var button = target != null ? target!.GetComponent<Button>() : null;
        if (button == null || !button!.IsInteractable() || button.GetComponent<Pulse>() != null)
        {
            return;
        }
        var tween = button.GetComponent<ScaleTween>();
        if (tween == null)
        {
            // The tween ends at scale 1: a button drawn at another scale keeps it.
            if (button.transform.localScale != Vector3.one)
            {
                return;
            }
            tween = button.gameObject.AddComponent<ScaleTween>();
            tween!.maxScale = PeakScale;
            tween.scaleDelay = PulseTime;
            tween.tweenCount = 0;
            tween.isRealTime = true;
        }
        tween!.StartTween();
    }
}
