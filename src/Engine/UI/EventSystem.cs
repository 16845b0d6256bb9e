namespace IronRails.Engine;

/// <summary>
/// Routes the primary pointer to the UI. A press goes to the top-most raycast target under
/// the pointer and from there to the nearest object up its hierarchy that handles presses;
/// whatever that target is, nothing beneath it sees the press. A release over the same
/// handler is a click. Moving further than <see cref="dragThreshold"/> while a drag handler
/// (a scroll view) sits above the pressed object turns the press into a drag: no click follows.
/// </summary>
public static class EventSystem
{
    private static readonly PointerEventData data = new();
    private static GameObject? pressTarget;
    private static GameObject? dragTarget;
    private static bool isDragging;
    private static Vector2 lastPosition;

    /// <summary>Distance in canvas units (of the reference layout) the pointer may move before a press becomes a drag.</summary>
    public static float dragThreshold = 24f;

    /// <summary>The object holding the current press, if any.</summary>
    public static GameObject? pressedObject => pressTarget;

    /// <summary>True when the pointer is over a UI element that catches it.</summary>
    public static bool IsPointerOverGameObject() => IsPointerOverGameObject(Input.mousePosition);

    /// <summary>The touch id is accepted for the same call shape as phones; the desktop has one pointer.</summary>
    public static bool IsPointerOverGameObject(int pointerId) => IsPointerOverGameObject(Input.mousePosition);

    public static bool IsPointerOverGameObject(Vector2 screenPoint)
    {
        UiSystem.EnsureRegistered();
        return UiSystem.RaycastTop(screenPoint) is not null;
    }

    /// <summary>The object that would take a press at a screen point: the handler above the top-most target, or the target itself.</summary>
    public static GameObject? PressTargetAt(Vector2 screenPoint)
    {
        var hit = UiSystem.RaycastTop(screenPoint);
        if (hit is null)
        {
            return null;
        }
        return FindPressHandler(hit.gameObject) ?? hit.gameObject;
    }

    private static float thresholdPixels => dragThreshold * UiSystem.screenSize.y / CanvasScaler.defaultReference.y;

    private static GameObject? FindPressHandler(GameObject from) =>
        FindUp(from, static c => c is IPointerClickHandler or IPointerDownHandler);

    private static GameObject? FindUp(GameObject from, Func<Component, bool> match)
    {
        for (var t = from.transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.components)
            {
                if (c.isActiveAndEnabled && match(c))
                {
                    return t.gameObject;
                }
            }
        }
        return null;
    }

    private static void Send<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target is null || target.isDestroyed)
        {
            return;
        }
        foreach (var c in target.components.ToArray())
        {
            if (c is T handler && c.isActiveAndEnabled)
            {
                try
                {
                    call(handler);
                }
                catch (Exception e)
                {
                    Log.Error($"UI event on {target.name} failed: {e}");
                }
            }
        }
    }

    internal static void Route()
    {
        var pos = (Vector2)Input.mousePosition;
        data.position = pos;
        data.button = 0;
        if (Input.GetMouseButtonDown(0))
        {
            var hit = UiSystem.RaycastTop(pos);
            data.pointerEnter = hit?.gameObject;
            data.pressPosition = pos;
            data.delta = Vector2.zero;
            data.isDragging = false;
            isDragging = false;
            pressTarget = hit is null ? null : FindPressHandler(hit.gameObject);
            dragTarget = hit is null ? null : FindUp(hit.gameObject, static c => c is IDragHandler);
            data.pointerPress = pressTarget;
            Send<IPointerDownHandler>(pressTarget, h => h.OnPointerDown(data));
            lastPosition = pos;
        }
        else if (Input.GetMouseButton(0))
        {
            if (!isDragging && dragTarget is not null && Vector2.Distance(pos, data.pressPosition) > thresholdPixels)
            {
                isDragging = true;
                data.isDragging = true;
                foreach (var c in pressTarget?.components ?? [])
                {
                    if (c is Selectable s)
                    {
                        s.CancelPress();
                    }
                }
                Send<IPointerUpHandler>(pressTarget, h => h.OnPointerUp(data));
                pressTarget = null;
                Send<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(data));
                data.delta = pos - data.pressPosition;
                Send<IDragHandler>(dragTarget, h => h.OnDrag(data));
            }
            else if (isDragging && pos != lastPosition)
            {
                data.delta = pos - lastPosition;
                Send<IDragHandler>(dragTarget, h => h.OnDrag(data));
            }
            lastPosition = pos;
        }
        if (Input.GetMouseButtonUp(0))
        {
            if (isDragging)
            {
                data.delta = pos - lastPosition;
                if (data.delta.sqrMagnitude > 0f)
                {
                    Send<IDragHandler>(dragTarget, h => h.OnDrag(data));
                }
                Send<IEndDragHandler>(dragTarget, h => h.OnEndDrag(data));
            }
            else if (pressTarget is not null)
            {
                var target = pressTarget;
                Send<IPointerUpHandler>(target, h => h.OnPointerUp(data));
                var hit = UiSystem.RaycastTop(pos);
                if (hit is not null && FindPressHandler(hit.gameObject) == target)
                {
                    Send<IPointerClickHandler>(target, h => h.OnPointerClick(data));
                }
            }
            pressTarget = null;
            dragTarget = null;
            isDragging = false;
            data.isDragging = false;
            data.pointerPress = null;
        }
        var wheel = Input.mouseScrollDelta;
        if (wheel.sqrMagnitude > 0f)
        {
            var hit = UiSystem.RaycastTop(pos);
            var target = hit is null ? null : FindUp(hit.gameObject, static c => c is IScrollHandler);
            data.scrollDelta = wheel;
            Send<IScrollHandler>(target, h => h.OnScroll(data));
            data.scrollDelta = Vector2.zero;
        }
    }

    internal static void ResetStatics()
    {
        pressTarget = null;
        dragTarget = null;
        isDragging = false;
        lastPosition = Vector2.zero;
        dragThreshold = 24f;
    }
}
