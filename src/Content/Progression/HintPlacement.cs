namespace IronRails.Content;

/// <summary>
/// Puts an arrow's hint bubble beside the arrow where it hides the least: never on what the
/// arrow points at nor on the arrow, then as few pressable controls as it can, then as little
/// of the words and bars on show, and nearest the arrow's tail. A fixed place sat on PLAY, on
/// the camp's card titles and on the upgrade bars the hint talked about.
/// </summary>
public sealed class HintPlacement : Component
{
    /// <summary>The arrow the bubble goes with.</summary>
    public RectTransform? arrow;

    /// <summary>The bubble and its text, moved together; the first one is measured.</summary>
    public RectTransform[] moved = [];

    /// <summary>Their place next to the arrow before this moves them.</summary>
    public Vector2 basePosition;

    /// <summary>What the arrow points at now.</summary>
    public Func<RectTransform?>? target;

    /// <summary>Widgets under this root are the guide's own and are not in the way.</summary>
    public Transform? ownRoot;

    public float margin = 12f;

    /// <summary>How often the screen's controls are looked up again (real seconds), besides on a new target.</summary>
    public float refreshDelay = 0.25f;

    private const float TargetWeight = 1000f;
    private const float ArrowWeight = 200f;
    private const float ControlWeight = 20f;
    private const float WordWeight = 6f;
    private const float Gap = 4f;

    // The widgets are looked up now and then; where they are is read every frame (lists scroll).
    private readonly List<RectTransform> controls = new();
    private readonly List<RectTransform> words = new();
    private RectTransform? lastTarget;
    private float refreshAt;
    private Vector2 chosen;
    private bool isChosen;

    /// <summary>The bubble's place on screen now, for tests and for whoever asks.</summary>
    public Rect placed { get; private set; }

    protected override void LateUpdate()
    {
        if (arrow == null || moved.Length == 0 || !arrow!.gameObject.activeInHierarchy)
        {
            return;
        }
        foreach (var m in moved)
        {
            m.anchoredPosition = basePosition;
        }
        var aimed = target?.Invoke();
        if (aimed != lastTarget || Time.unscaledTime >= refreshAt)
        {
            lastTarget = aimed;
            refreshAt = Time.unscaledTime + refreshDelay;
            FindWhatShows(aimed);
            isChosen = false;
        }
        var bubble = moved[0].screenRect;
        var best = Choose(bubble.size, arrow.screenRect, aimed != null ? aimed!.screenRect : (Rect?)null);
        var shift = best - bubble.center;
        foreach (var m in moved)
        {
            m.position += shift;
        }
        placed = new Rect(best.x - bubble.width * 0.5f, best.y - bubble.height * 0.5f, bubble.width, bubble.height);
    }

    private Vector2 Choose(Vector2 size, Rect arrowRect, Rect? aimed)
    {
        var centre = arrowRect.center;
        var a = arrow!.transform.localEulerAngles.z * Mathf.Deg2Rad;
        var d = new Vector2(Mathf.Cos(a), Mathf.Sin(a));
        var p = new Vector2(-d.y, d.x);
        var reach = Mathf.Max(arrowRect.width, arrowRect.height) * 0.5f + margin;
        Span<Vector2> ways = [-d, p, -p, (-d + p).normalized, (-d - p).normalized, (d + p).normalized, (d - p).normalized, d];
        var bestScore = float.MaxValue;
        var best = centre;
        var keptScore = float.MaxValue;
        // Round the arrow first, out to half the screen (on a screen full of controls the clear
        // place can be a way off), then beside what it points at.
        var count = ways.Length * 8 + (aimed != null ? 4 : 0);
        for (var i = 0; i < count; i++)
        {
            Vector2 at;
            if (i < ways.Length * 8)
            {
                var u = ways[i / 8];
                var extent = Mathf.Abs(u.x) * size.x * 0.5f + Mathf.Abs(u.y) * size.y * 0.5f;
                at = Clamped(centre + u * (reach + extent + (i % 8) * Screen.height * 0.07f), size);
            }
            else
            {
                var t = aimed!.Value;
                var side = (i - ways.Length * 8) switch
                {
                    0 => new Vector2(t.width * 0.5f + size.x * 0.5f + margin, 0f),
                    1 => new Vector2(-(t.width * 0.5f + size.x * 0.5f + margin), 0f),
                    2 => new Vector2(0f, t.height * 0.5f + size.y * 0.5f + margin),
                    _ => new Vector2(0f, -(t.height * 0.5f + size.y * 0.5f + margin)),
                };
                at = Clamped(t.center + side, size);
            }
            var score = Score(at, size, arrowRect, aimed) + (at - centre).magnitude / Screen.height;
            if (isChosen && (at - chosen).sqrMagnitude < 1f)
            {
                keptScore = score;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = at;
            }
        }
        // Stays put unless a place is clearly better: it does not hop while the arrow nudges.
        if (isChosen && keptScore < bestScore + 0.05f)
        {
            return chosen;
        }
        chosen = best;
        isChosen = true;
        return best;
    }

    private Vector2 Clamped(Vector2 at, Vector2 size)
    {
        var hx = size.x * 0.5f + margin;
        var hy = size.y * 0.5f + margin;
        return new Vector2(Mathf.Clamp(at.x, hx, Mathf.Max(hx, Screen.width - hx)), Mathf.Clamp(at.y, hy, Mathf.Max(hy, Screen.height - hy)));
    }

    private float Score(Vector2 at, Vector2 size, Rect arrowRect, Rect? aimed)
    {
        // A few pixels to spare all round: touching reads as covering.
        var r = new Rect(at.x - size.x * 0.5f - Gap, at.y - size.y * 0.5f - Gap, size.x + 2f * Gap, size.y + 2f * Gap);
        var area = Mathf.Max(1f, size.x * size.y);
        var score = Covered(r, arrowRect, ArrowWeight, area);
        if (aimed is { } t)
        {
            score += Covered(r, t, TargetWeight, area);
        }
        foreach (var c in controls)
        {
            score += c != null ? Covered(r, c.screenRect, ControlWeight, area) : 0f;
        }
        foreach (var w in words)
        {
            score += w != null ? WordWeight * Shared(r, w.screenRect) / area : 0f;
        }
        return score;
    }

    /// <summary>Any cover at all costs the weight; more of it costs more.</summary>
    private static float Covered(Rect bubble, Rect thing, float weight, float area)
    {
        var shared = Shared(bubble, thing);
        return shared > 0f ? weight * (1f + shared / area) : 0f;
    }

    private static float Shared(Rect a, Rect b)
    {
        var w = Mathf.Min(a.xMax, b.xMax) - Mathf.Max(a.xMin, b.xMin);
        var h = Mathf.Min(a.yMax, b.yMax) - Mathf.Max(a.yMin, b.yMin);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    /// <summary>The controls a press would reach, and the words, bars and pictures not hidden under something else.</summary>
    private void FindWhatShows(RectTransform? aimed)
    {
        controls.Clear();
        words.Clear();
        var screenArea = Mathf.Max(1f, (float)Screen.width * Screen.height);
        foreach (var button in FindObjectsOfType<Button>())
        {
            var rt = button.GetComponent<RectTransform>();
            if (rt == null || rt == aimed || IsOwn(rt!.transform) || !UiQuery.CanClick(button.gameObject))
            {
                continue;
            }
            var r = rt.screenRect;
            if (r.width * r.height < screenArea * 0.5f)
            {
                controls.Add(rt);
            }
        }
        foreach (var graphic in FindObjectsOfType<Graphic>())
        {
            var isWord = graphic is Text text && !string.IsNullOrEmpty(text.text);
            var isBar = graphic is Image { type: ImageType.Filled };
            // A picture that takes no press (a weapon, a building): hidden, its row reads as blank.
            var isPicture = graphic is Image { sprite: not null, raycastTarget: false };
            if ((!isWord && !isBar && !isPicture) || IsOwn(graphic.transform) || !IsOnTop(graphic))
            {
                continue;
            }
            var r = graphic.rectTransform.screenRect;
            if (r.width * r.height < screenArea * 0.25f)
            {
                words.Add(graphic.rectTransform);
            }
        }
    }

    private bool IsOwn(Transform t) => ownRoot != null && (t == ownRoot || t.IsChildOf(ownRoot!));

    /// <summary>Nothing but its own panels is over its centre (a popup's backdrop hides the screen under it).</summary>
    private static bool IsOnTop(Graphic graphic)
    {
        var centre = graphic.rectTransform.screenCenter;
        if (centre.x < 0f || centre.y < 0f || centre.x > Screen.width || centre.y > Screen.height)
        {
            return false;
        }
        var top = EventSystem.PressTargetAt(centre);
        return top is null || top == graphic.gameObject || graphic.transform.IsChildOf(top.transform);
    }
}
