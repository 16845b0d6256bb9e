namespace IronRails.Engine;

/// <summary>One graphic to draw, with where it is on screen and what clips it.</summary>
public readonly struct UiDrawItem
{
    public UiDrawItem(Graphic graphic, UiAffine localToScreen, Rect rect, Rect? clip, Color color, bool isHitTarget, float canvasScale)
    {
        this.graphic = graphic;
        this.localToScreen = localToScreen;
        this.rect = rect;
        this.clip = clip;
        this.color = color;
        this.isHitTarget = isHitTarget;
        this.canvasScale = canvasScale;
    }

    public Graphic graphic { get; }

    /// <summary>From the graphic's own space (canvas units, origin at the pivot) to screen pixels.</summary>
    public UiAffine localToScreen { get; }

    /// <summary>The graphic's rectangle in its own space.</summary>
    public Rect rect { get; }

    /// <summary>The screen rectangle (pixels) drawing is clipped to, if any.</summary>
    public Rect? clip { get; }

    /// <summary>The colour after tints and canvas-group fades.</summary>
    public Color color { get; }

    /// <summary>Catches the pointer (raycast target, not switched off by a canvas group).</summary>
    public bool isHitTarget { get; }

    /// <summary>Screen pixels per canvas unit (times any scale on the way down).</summary>
    public float canvasScale { get; }

    /// <summary>The bounds on screen, pixels.</summary>
    public Rect screenRect => localToScreen.TransformRect(rect);
}

/// <summary>
/// Runs the UI: lays out, routes pointer events right after input is latched (so clicks land
/// before any Update), coasts scroll views in real time, and lists what to draw in order.
/// </summary>
public static class UiSystem
{
    private static readonly Frame frame = new();
    private static bool isRegistered;
    private static readonly List<Canvas> roots = new();
    private static readonly List<UiDrawItem> hitBuffer = new();
    private static readonly List<LayoutGroup> layoutBuffer = new();
    private static readonly List<ScrollRect> scrollBuffer = new();
    private static readonly List<Selectable> selectableBuffer = new();

    /// <summary>The render target's size in pixels (<see cref="Screen"/>).</summary>
    public static Vector2 screenSize => new(Screen.width, Screen.height);

    internal static void EnsureRegistered()
    {
        if (isRegistered)
        {
            return;
        }
        isRegistered = true;
        EngineLoop.AddSystem(frame);
        InputSystem.AddAfterLatch(Route);
    }

    /// <summary>Everything the canvases draw this frame, bottom first.</summary>
    public static void CollectDrawItems(List<UiDrawItem> result)
    {
        result.Clear();
        Canvas.GetSortedRoots(roots);
        foreach (var canvas in roots)
        {
            var rt = canvas.rectTransform;
            UiAffine m;
            Rect r;
            if (canvas.isRootCanvas)
            {
                m = canvas.RootMatrix();
                var size = canvas.canvasSize;
                r = new Rect(-rt.pivot.x * size.x, -rt.pivot.y * size.y, size.x, size.y);
            }
            else
            {
                m = rt.localToScreen;
                r = rt.rect;
            }
            var (alpha, blocks) = InheritedGroup(canvas.transform.parent);
            Visit(canvas.gameObject, m, r, null, alpha, blocks, canvas, true, result);
        }
    }

    private static (float alpha, bool blocks) InheritedGroup(Transform? from)
    {
        var alpha = 1f;
        var blocks = true;
        for (var t = from; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.isActiveAndEnabled)
            {
                alpha *= g.alpha;
                blocks &= g.blocksRaycasts;
            }
        }
        return (alpha, blocks);
    }

    private static void Visit(GameObject go, UiAffine m, Rect r, Rect? clip, float alpha, bool blocks, Canvas owner, bool isTop, List<UiDrawItem> result)
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.isActiveAndEnabled:
                    alpha *= g.alpha;
                    blocks &= g.blocksRaycasts;
                    break;
                case Canvas c when !isTop && c.overrideSorting && c.isActiveAndEnabled:
                    // Drawn in its own turn.
                    return;
            }
        }
        if (alpha <= 0f && !blocks)
        {
            return;
        }
        var scale = m.scale.x;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic graphic && graphic.isActiveAndEnabled)
            {
                var c = graphic.color * graphic.tint;
                c.a *= alpha;
                result.Add(new UiDrawItem(graphic, m, r, clip, c, graphic.raycastTarget && blocks, scale));
            }
        }
        var mask = go.GetComponent<RectMask2D>();
        if (mask is not null && mask.isActiveAndEnabled)
        {
            var own = m.TransformRect(r);
            clip = clip is { } outer ? UiRects.Intersect(outer, own) : own;
        }
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeInHierarchy)
            {
                continue;
            }
            var rt = child.GetComponent<RectTransform>();
            if (rt is null)
            {
                continue;
            }
            var size = rt.ComputeSize(r.size);
            var childRect = new Rect(-rt.pivot.x * size.x, -rt.pivot.y * size.y, size.x, size.y);
            Visit(child, m * rt.LocalMatrix(r), childRect, clip, alpha, blocks, owner, false, result);
        }
    }

    /// <summary>The top-most graphic that catches the pointer at a screen point, or none.</summary>
    public static Graphic? RaycastTop(Vector2 screenPoint)
    {
        CollectDrawItems(hitBuffer);
        for (var i = hitBuffer.Count - 1; i >= 0; i--)
        {
            var item = hitBuffer[i];
            if (!item.isHitTarget)
            {
                continue;
            }
            if (item.clip is { } clip && !clip.Contains(screenPoint))
            {
                continue;
            }
            var local = item.localToScreen.inverse.MultiplyPoint(screenPoint);
            if (!item.rect.Contains(local))
            {
                continue;
            }
            if (item.graphic is Image { shape: ImageShape.Circle or ImageShape.Ring } && !InEllipse(local, item.rect))
            {
                continue;
            }
            return item.graphic;
        }
        return null;
    }

    private static bool InEllipse(Vector2 p, Rect r)
    {
        var dx = (p.x - r.center.x) / MathF.Max(1e-4f, r.width * 0.5f);
        var dy = (p.y - r.center.y) / MathF.Max(1e-4f, r.height * 0.5f);
        return dx * dx + dy * dy <= 1f;
    }

    /// <summary>Runs layout groups (inner ones first) and pulls scroll views back inside their limits.</summary>
    public static void LayoutNow()
    {
        Canvas.GetSortedRoots(roots);
        foreach (var canvas in roots)
        {
            // One walk of the canvas for all three kinds (this runs a few times a frame).
            layoutBuffer.Clear();
            scrollBuffer.Clear();
            selectableBuffer.Clear();
            CollectLayout(canvas.transform);
            for (var i = layoutBuffer.Count - 1; i >= 0; i--)
            {
                if (layoutBuffer[i].isActiveAndEnabled)
                {
                    layoutBuffer[i].Apply();
                }
            }
            foreach (var s in scrollBuffer)
            {
                if (s.isActiveAndEnabled)
                {
                    s.Clamp();
                }
            }
            // A canvas group may have locked or freed buttons since: their look follows.
            foreach (var s in selectableBuffer)
            {
                s.RefreshTint();
            }
        }
    }

    /// <summary>Layout groups, scroll views and selectables on active objects below, in hierarchy order.</summary>
    private static void CollectLayout(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.isDestroyed)
            {
                continue;
            }
            switch (c)
            {
                case LayoutGroup layout:
                    layoutBuffer.Add(layout);
                    break;
                case ScrollRect scroll:
                    scrollBuffer.Add(scroll);
                    break;
                case Selectable selectable:
                    selectableBuffer.Add(selectable);
                    break;
            }
        }
        var children = t.children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectLayout(children[i]);
        }
    }

    private static void Route()
    {
        LayoutNow();
        EventSystem.Route();
    }

    private sealed class Frame : IFrameSystem
    {
        public int Order => -1000;

        public void FrameStep(float dt)
        {
            Canvas.GetSortedRoots(roots);
            var realDt = Time.unscaledDeltaTime;
            foreach (var canvas in roots)
            {
                canvas.gameObject.GetComponentsInChildren(false, scrollBuffer);
                foreach (var s in scrollBuffer)
                {
                    if (s.isActiveAndEnabled)
                    {
                        s.Tick(realDt);
                    }
                }
            }
        }

        public void LateFrameStep() => LayoutNow();

        public void Reset()
        {
            // Tests size the screen for their canvases; the next one starts from the default.
            Screen.ResetStatics();
            Canvas.ResetStatics();
            EventSystem.ResetStatics();
            UiQuery.ResetStatics();
        }
    }
}
