namespace IronRails.Engine;

/// <summary>Finds widgets by name and presses them the way a player would: through the input, at their centre.</summary>
public static class UiQuery
{
    private static readonly List<UiDrawItem> buffer = new();
    private static readonly List<Canvas> roots = new();

    /// <summary>The first active object of that name on any canvas, top-most canvas first.</summary>
    public static GameObject? Find(string name)
    {
        Canvas.GetSortedRoots(roots);
        try
        {
            for (var i = roots.Count - 1; i >= 0; i--)
            {
                var found = FindIn(roots[i].gameObject, name);
                if (found is not null)
                {
                    return found;
                }
            }
            return null;
        }
        finally
        {
            // Scratch only: kept, the canvases of a finished scene would keep that whole scene.
            roots.Clear();
        }
    }

    public static T? Find<T>(string name) where T : class => Find(name)?.GetComponent<T>();

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy)
        {
            return null;
        }
        if (go.name == name)
        {
            return go;
        }
        foreach (var child in go.transform.children)
        {
            var found = FindIn(child.gameObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The centre of a widget on screen, in pixels, origin bottom-left.</summary>
    public static Vector2 ScreenCenter(GameObject widget)
    {
        var rt = widget.GetComponent<RectTransform>() ?? throw new ArgumentException($"{widget.name} has no RectTransform");
        return rt.screenCenter;
    }

    public static Vector2 ScreenCenter(Component widget) => ScreenCenter(widget.gameObject);

    /// <summary>
    /// Queues a tap at the widget's centre (press next frame, release the frame after). Returns
    /// false, and queues nothing, when no such widget is shown or something else would take the press.
    /// </summary>
    public static bool Click(string name)
    {
        var go = Find(name);
        return go is not null && Click(go);
    }

    public static bool Click(GameObject widget)
    {
        if (!CanClick(widget))
        {
            return false;
        }
        VirtualInput.Tap(ScreenCenter(widget));
        return true;
    }

    /// <summary>Whether a press at the widget's centre would reach it (or a child of it), and it would act on it.</summary>
    public static bool CanClick(GameObject widget)
    {
        // UI built a moment ago has not been laid out by a frame yet.
        UiSystem.LayoutNow();
        if (widget == null || !widget.activeInHierarchy || widget.GetComponent<RectTransform>() is null)
        {
            return false;
        }
        var target = EventSystem.PressTargetAt(ScreenCenter(widget));
        if (target is null)
        {
            return false;
        }
        if (target != widget && !IsAncestor(widget.transform, target.transform) && !IsAncestor(target.transform, widget.transform))
        {
            return false;
        }
        var selectable = target.GetComponent<Selectable>();
        return selectable is null || selectable.IsInteractable();
    }

    private static bool IsAncestor(Transform ancestor, Transform t)
    {
        for (var p = t.parent; p is not null; p = p.parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Scrolls every scroll view holding the widget until the widget is in its view; false when there is no such widget.</summary>
    public static bool ScrollIntoView(string name)
    {
        var go = Find(name);
        if (go is null)
        {
            return false;
        }
        var rt = go.GetComponent<RectTransform>();
        if (rt is null)
        {
            return false;
        }
        for (var t = go.transform.parent; t is not null; t = t.parent)
        {
            var scroll = t.gameObject.GetComponent<ScrollRect>();
            if (scroll is not null && scroll.isActiveAndEnabled)
            {
                scroll.ScrollTo(rt);
            }
        }
        return true;
    }

    /// <summary>The widget is active and some of it is on screen (inside any clipping).</summary>
    public static bool IsVisible(string name)
    {
        var go = Find(name);
        if (go is null)
        {
            return false;
        }
        UiSystem.LayoutNow();
        UiSystem.CollectDrawItems(buffer);
        try
        {
            return IsAnyOnScreen(go);
        }
        finally
        {
            buffer.Clear();
        }
    }

    private static bool IsAnyOnScreen(GameObject go)
    {
        var screen = new Rect(0f, 0f, UiSystem.screenSize.x, UiSystem.screenSize.y);
        foreach (var item in buffer)
        {
            var t = item.graphic.transform;
            if (t != go.transform && !IsAncestor(go.transform, t))
            {
                continue;
            }
            var r = UiRects.Intersect(item.screenRect, screen);
            if (item.clip is { } clip)
            {
                r = UiRects.Intersect(r, clip);
            }
            if (r.width > 0f && r.height > 0f && item.color.a > 0f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The text of the widget or of the first text below it; null when there is none.</summary>
    public static string? GetText(string name) => Find(name)?.GetComponentInChildren<Text>()?.text;

    internal static void ResetStatics()
    {
        buffer.Clear();
        roots.Clear();
    }
}
