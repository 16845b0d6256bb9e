namespace IronRails.Engine;

/// <summary>
/// The root of a UI tree, drawn over the 3D scene. Canvases draw in order of
/// <see cref="sortingOrder"/> (then in the order they were enabled); inside one, later
/// siblings draw over earlier ones. A canvas nested in another lays out as part of its parent
/// and draws with it, unless <see cref="overrideSorting"/> gives it an order of its own.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> enabledCanvases = new();
    private static long enableCounter;
    internal long enableStamp;
    private RectTransform? rectRef;

    public int sortingOrder;
    public bool overrideSorting;

    public RectTransform rectTransform => rectRef ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The root canvas this one belongs to (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null)
                {
                    root = c;
                }
            }
            return root;
        }
    }

    /// <summary>Runs layout now, so rectangles read right after building UI are final.</summary>
    public static void ForceUpdateCanvases() => UiSystem.LayoutNow();

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRootCanvas)
            {
                return rootCanvas.scaleFactor;
            }
            var scaler = GetComponent<CanvasScaler>();
            return scaler is not null ? scaler.ComputeScaleFactor(UiSystem.screenSize) : CanvasScaler.Expand(UiSystem.screenSize, CanvasScaler.defaultReference);
        }
    }

    /// <summary>The canvas's size in canvas units: the screen divided by the scale factor.</summary>
    public Vector2 canvasSize => UiSystem.screenSize / scaleFactor;

    /// <summary>Sort key across canvases: order, then when enabled.</summary>
    internal bool isSortingRoot => isRootCanvas || overrideSorting;

    protected internal override void Awake()
    {
        var rt = rectTransform;
        if (isRootCanvas)
        {
            rt.anchorMin = Vector2.zero;
            rt.anchorMax = Vector2.one;
            rt.sizeDelta = Vector2.zero;
            rt.anchoredPosition = Vector2.zero;
        }
        UiSystem.EnsureRegistered();
    }

    protected internal override void OnEnable()
    {
        enableStamp = ++enableCounter;
        if (!enabledCanvases.Contains(this))
        {
            enabledCanvases.Add(this);
        }
    }

    protected internal override void OnDisable() => enabledCanvases.Remove(this);

    internal override void ResetAfterClone() => rectRef = null;

    internal UiAffine RootMatrix()
    {
        var sf = scaleFactor;
        var screen = UiSystem.screenSize;
        var p = rectTransform.pivot;
        return UiAffine.TRS(new Vector2(screen.x * p.x, screen.y * p.y), 0f, new Vector2(sf, sf));
    }

    /// <summary>The canvases that draw on their own, in drawing order (first is at the bottom).</summary>
    internal static void GetSortedRoots(List<Canvas> result)
    {
        result.Clear();
        foreach (var c in enabledCanvases)
        {
            if (c.isActiveAndEnabled && c.isSortingRoot)
            {
                result.Add(c);
            }
        }
        result.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.enableStamp.CompareTo(b.enableStamp));
    }

    internal static void ResetStatics()
    {
        enabledCanvases.Clear();
        enableCounter = 0;
    }
}

/// <summary>How a canvas's layout follows the screen size.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference layout fits: the smaller of the width and height ratios. Extra room goes to the edges.</summary>
    Expand,
    MatchWidth,
    MatchHeight,
    ConstantPixelSize,
}

/// <summary>Scales a canvas from the reference resolution to the screen.</summary>
public sealed class CanvasScaler : Component
{
    public static readonly Vector2 defaultReference = new(1242f, 2688f);

    public Vector2 referenceResolution = defaultReference;
    public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;

    /// <summary>Pixels per unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float constantScale = 1f;

    public float ComputeScaleFactor(Vector2 screen)
    {
        var sf = scaleMode switch
        {
            CanvasScaleMode.MatchWidth => screen.x / referenceResolution.x,
            CanvasScaleMode.MatchHeight => screen.y / referenceResolution.y,
            CanvasScaleMode.ConstantPixelSize => constantScale,
            _ => Expand(screen, referenceResolution),
        };
        return MathF.Max(sf, 1e-4f);
    }

    internal static float Expand(Vector2 screen, Vector2 reference) =>
        MathF.Max(MathF.Min(screen.x / reference.x, screen.y / reference.y), 1e-4f);
}
