namespace IronRails.Engine;

/// <summary>
/// Scrolls its <see cref="content"/> inside the <see cref="viewport"/> by drag and wheel,
/// never past the ends. Normalized positions run 0..1: vertical 0 shows the bottom and 1 the
/// top, horizontal 0 shows the left end. Content shorter than the viewport sits at its top
/// (or left). Put a <see cref="RectMask2D"/> on the viewport to clip the content.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 lastNormalized = new(float.NaN, float.NaN);

    public RectTransform? content;

    /// <summary>The visible window; its own rectangle when unset.</summary>
    public RectTransform? viewport;

    public bool horizontal;
    public bool vertical = true;
    public bool inertia = true;

    /// <summary>Share of the speed left after one second of coasting.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 160f;

    /// <summary>Canvas units per second while coasting.</summary>
    public Vector2 velocity;

    public readonly GameEvent<Vector2> onValueChanged = new();

    public bool isDragging { get; private set; }

    private RectTransform view => viewport ?? gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Content and view rectangles, both in the viewport's own space.</summary>
    private bool TryBounds(out Rect contentBounds, out Rect viewBounds)
    {
        viewBounds = default;
        contentBounds = default;
        if (content is null || content.gameObjectRef is null)
        {
            return false;
        }
        var v = view;
        viewBounds = v.rect;
        var toView = v.localToScreen.inverse * content.localToScreen;
        contentBounds = toView.TransformRect(content.rect);
        return true;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.x);
            SetNormalized(1, value.y);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (!TryBounds(out var c, out var v))
        {
            return 0f;
        }
        var hidden = Size(c, axis) - Size(v, axis);
        var offset = Min(v, axis) - Min(c, axis);
        if (hidden <= 0.001f)
        {
            return offset > 0.001f ? 1f : 0f;
        }
        return offset / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        // Rows added a moment ago must count: lay out first.
        UiSystem.LayoutNow();
        if (!TryBounds(out var c, out var v))
        {
            return;
        }
        var hidden = Size(c, axis) - Size(v, axis);
        if (hidden <= 0f)
        {
            Clamp();
            return;
        }
        var desiredMin = Min(v, axis) - Mathf.Clamp01(value) * hidden;
        var delta = desiredMin - Min(c, axis);
        MoveContent(axis == 0 ? new Vector2(delta, 0f) : new Vector2(0f, delta));
        Clamp();
    }

    private static float Size(Rect r, int axis) => axis == 0 ? r.width : r.height;

    private static float Min(Rect r, int axis) => axis == 0 ? r.xMin : r.yMin;

    /// <summary>Moves the content by a distance in the viewport's own space.</summary>
    private void MoveContent(Vector2 viewDelta)
    {
        if (content is null || viewDelta.sqrMagnitude == 0f)
        {
            return;
        }
        var screenDelta = view.localToScreen.MultiplyVector(viewDelta);
        var parent = content.parentRect;
        var local = parent is null ? screenDelta : parent.localToScreen.inverse.MultiplyVector(screenDelta);
        content.anchoredPosition += local;
    }

    /// <summary>How far the content must move (viewport space) to be back inside its limits.</summary>
    private Vector2 Overshoot()
    {
        if (!TryBounds(out var c, out var v))
        {
            return Vector2.zero;
        }
        var result = Vector2.zero;
        // Horizontal: short content hugs the left edge.
        if (c.width <= v.width)
        {
            result.x = v.xMin - c.xMin;
        }
        else if (c.xMin > v.xMin)
        {
            result.x = v.xMin - c.xMin;
        }
        else if (c.xMax < v.xMax)
        {
            result.x = v.xMax - c.xMax;
        }
        // Vertical: short content hugs the top edge.
        if (c.height <= v.height)
        {
            result.y = v.yMax - c.yMax;
        }
        else if (c.yMin > v.yMin)
        {
            result.y = v.yMin - c.yMin;
        }
        else if (c.yMax < v.yMax)
        {
            result.y = v.yMax - c.yMax;
        }
        if (!horizontal)
        {
            result.x = 0f;
        }
        if (!vertical)
        {
            result.y = 0f;
        }
        return result;
    }

    /// <summary>Pulls the content back inside its limits; stops coasting along a clamped axis.</summary>
    internal void Clamp()
    {
        var o = Overshoot();
        if (o.x != 0f)
        {
            velocity.x = 0f;
        }
        if (o.y != 0f)
        {
            velocity.y = 0f;
        }
        MoveContent(o);
    }

    /// <summary>Scrolls so that a rect inside the content sits in the middle of the view, as far as the ends allow.</summary>
    public void ScrollTo(RectTransform target)
    {
        UiSystem.LayoutNow();
        if (!TryBounds(out _, out var v))
        {
            return;
        }
        var toView = view.localToScreen.inverse * target.localToScreen;
        var t = toView.TransformRect(target.rect);
        velocity = Vector2.zero;
        MoveContent(Filter(v.center - t.center));
        Clamp();
        Notify();
    }

    private Vector2 Filter(Vector2 d) => new(horizontal ? d.x : 0f, vertical ? d.y : 0f);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled)
        {
            return;
        }
        isDragging = true;
        velocity = Vector2.zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDragging)
        {
            return;
        }
        var d = Filter(view.localToScreen.inverse.MultiplyVector(eventData.delta));
        MoveContent(d);
        Clamp();
        var dt = Time.unscaledDeltaTime;
        if (dt > 0f)
        {
            velocity = Vector2.Lerp(velocity, d / dt, 0.5f);
        }
        Notify();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        isDragging = false;
        if (!inertia)
        {
            velocity = Vector2.zero;
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled)
        {
            return;
        }
        var wheel = eventData.scrollDelta;
        // Turning the wheel away from you shows what is above (or, scrolling sideways only, to the left).
        var d = vertical ? new Vector2(horizontal ? wheel.x : 0f, -wheel.y) : new Vector2(wheel.y + wheel.x, 0f);
        velocity = Vector2.zero;
        MoveContent(Filter(d * scrollSensitivity));
        Clamp();
        Notify();
    }

    /// <summary>Coasting after a drag, run each frame in real time.</summary>
    internal void Tick(float dt)
    {
        if (isDragging || dt <= 0f)
        {
            Clamp();
            return;
        }
        if (inertia && velocity.sqrMagnitude > 1f)
        {
            MoveContent(Filter(velocity * dt));
            velocity *= MathF.Pow(decelerationRate, dt);
            if (velocity.sqrMagnitude < 1f)
            {
                velocity = Vector2.zero;
            }
        }
        else
        {
            velocity = Vector2.zero;
        }
        Clamp();
        Notify();
    }

    private void Notify()
    {
        var now = normalizedPosition;
        if (now.x != lastNormalized.x || now.y != lastNormalized.y)
        {
            lastNormalized = now;
            onValueChanged.Invoke(now);
        }
    }

    internal override void ResetAfterClone()
    {
        isDragging = false;
        velocity = Vector2.zero;
        lastNormalized = new Vector2(float.NaN, float.NaN);
    }
}
