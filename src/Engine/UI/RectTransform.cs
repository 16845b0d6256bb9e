namespace IronRails.Engine;

/// <summary>
/// The UI placement of a game object, beside its Transform: a rectangle laid out inside the
/// parent's rectangle by anchors (fractions of the parent), a pivot (fraction of itself), the
/// pivot's offset from the anchor point and the size beyond the anchor box. Units are canvas
/// units (reference pixels of the 1242 x 2688 layout). The Transform's local scale (x, y) and
/// z rotation scale and turn the rectangle about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The parent's rect transform, or none at the top of a canvas tree.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The rectangle in its own space (origin at the pivot), canvas units.</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize(ParentSize());
            return new Rect(-pivot.x * size.x, -pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>Edges relative to the anchor box: lower-left corner.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - Vector2.Scale(sizeDelta, pivot);
        set
        {
            var max = offsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Edges relative to the anchor box: upper-right corner.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + Vector2.Scale(sizeDelta, Vector2.one - pivot);
        set
        {
            var min = offsetMin;
            SetOffsets(min, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        sizeDelta = max - min;
        anchoredPosition = min + Vector2.Scale(sizeDelta, pivot);
    }

    /// <summary>Stretches over the whole parent, inset by the given margins (canvas units).</summary>
    public void Stretch(float left = 0f, float right = 0f, float top = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.zero;
        anchorMax = Vector2.one;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Anchors and pivots at one point of the parent (both fractions), with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        sizeDelta = size;
        anchoredPosition = position;
    }

    /// <summary>Size of the rectangle along one axis (0 x, 1 y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        if (axis == 0)
        {
            sizeDelta.x = size - (anchorMax.x - anchorMin.x) * parentSize.x;
        }
        else
        {
            sizeDelta.y = size - (anchorMax.y - anchorMin.y) * parentSize.y;
        }
    }

    internal Vector2 ComputeSize(Vector2 parentSize) =>
        new((anchorMax.x - anchorMin.x) * parentSize.x + sizeDelta.x, (anchorMax.y - anchorMin.y) * parentSize.y + sizeDelta.y);

    internal Vector2 ParentSize()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas.isRootCanvas)
        {
            return canvas.canvasSize;
        }
        var p = parentRect;
        return p is null ? UiSystem.screenSize : p.rect.size;
    }

    /// <summary>Own space (origin at the pivot) to the parent's own space.</summary>
    internal UiAffine LocalMatrix(Rect parentRect)
    {
        var refPoint = new Vector2(
            parentRect.x + parentRect.width * Mathf.Lerp(anchorMin.x, anchorMax.x, pivot.x),
            parentRect.y + parentRect.height * Mathf.Lerp(anchorMin.y, anchorMax.y, pivot.y));
        var s = transform.localScale;
        return UiAffine.TRS(refPoint + anchoredPosition, transform.localEulerAngles.z, new Vector2(s.x, s.y));
    }

    /// <summary>Own space (canvas units, origin at the pivot) to screen pixels.</summary>
    public UiAffine localToScreen
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            if (canvas is not null && canvas.isRootCanvas)
            {
                return canvas.RootMatrix();
            }
            var p = parentRect;
            if (p is null)
            {
                var screen = new Rect(0f, 0f, UiSystem.screenSize.x, UiSystem.screenSize.y);
                return LocalMatrix(screen);
            }
            return p.localToScreen * LocalMatrix(p.rect);
        }
    }

    /// <summary>The bounding rectangle on screen, in pixels, origin bottom-left.</summary>
    public Rect screenRect => localToScreen.TransformRect(rect);

    /// <summary>The centre of the rectangle on screen, in pixels.</summary>
    public Vector2 screenCenter => localToScreen.MultiplyPoint(rect.center);

    /// <summary>The pivot on screen, in pixels; setting it moves the anchored position.</summary>
    public Vector2 position
    {
        get => localToScreen.MultiplyPoint(Vector2.zero);
        set
        {
            var p = parentRect;
            var parentToScreen = p?.localToScreen ?? UiAffine.identity;
            var inParent = parentToScreen.inverse.MultiplyPoint(value);
            var current = parentToScreen.inverse.MultiplyPoint(position);
            anchoredPosition += inParent - current;
        }
    }

    /// <summary>Corners on screen in pixels: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var m = localToScreen;
        var r = rect;
        corners[0] = m.MultiplyPoint(new Vector2(r.xMin, r.yMin));
        corners[1] = m.MultiplyPoint(new Vector2(r.xMin, r.yMax));
        corners[2] = m.MultiplyPoint(new Vector2(r.xMax, r.yMax));
        corners[3] = m.MultiplyPoint(new Vector2(r.xMax, r.yMin));
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => rect.Contains(localToScreen.inverse.MultiplyPoint(screenPoint));

    /// <summary>A screen point in this rect's own space (canvas units, origin at the pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint) => localToScreen.inverse.MultiplyPoint(screenPoint);
}
