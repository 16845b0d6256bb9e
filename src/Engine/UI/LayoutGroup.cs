namespace IronRails.Engine;

/// <summary>
/// Stacks the active children one after another (top to bottom, or left to right), each
/// keeping its own size along the stacking axis. With <see cref="stretchAcross"/> children
/// span the group's other axis; with <see cref="fitContent"/> the group grows or shrinks to
/// hold them (the usual content of a scroll view). Runs before input routing and drawing.
/// </summary>
public abstract class LayoutGroup : Component
{
    public float paddingLeft;
    public float paddingRight;
    public float paddingTop;
    public float paddingBottom;
    public float spacing;
    public bool stretchAcross = true;
    public bool fitContent = true;

    internal abstract bool isVertical { get; }

    internal void Apply()
    {
        var self = gameObject.GetComponent<RectTransform>();
        if (self is null)
        {
            return;
        }
        var cursor = isVertical ? paddingTop : paddingLeft;
        var count = 0;
        foreach (var childT in transform.children)
        {
            var child = childT.gameObject;
            if (!child.activeSelf)
            {
                continue;
            }
            var rt = child.GetComponent<RectTransform>();
            if (rt is null || child.GetComponent<LayoutIgnore>() is not null)
            {
                continue;
            }
            if (count++ > 0)
            {
                cursor += spacing;
            }
            if (isVertical)
            {
                var h = rt.sizeDelta.y;
                if (stretchAcross)
                {
                    rt.anchorMin = new Vector2(0f, 1f);
                    rt.anchorMax = new Vector2(1f, 1f);
                    rt.sizeDelta = new Vector2(-(paddingLeft + paddingRight), h);
                    rt.anchoredPosition = new Vector2(paddingLeft - rt.pivot.x * (paddingLeft + paddingRight), -(cursor + (1f - rt.pivot.y) * h));
                }
                else
                {
                    rt.anchorMin = new Vector2(0f, 1f);
                    rt.anchorMax = new Vector2(0f, 1f);
                    rt.anchoredPosition = new Vector2(paddingLeft + rt.pivot.x * rt.sizeDelta.x, -(cursor + (1f - rt.pivot.y) * h));
                }
                cursor += h;
            }
            else
            {
                var w = rt.sizeDelta.x;
                if (stretchAcross)
                {
                    rt.anchorMin = new Vector2(0f, 0f);
                    rt.anchorMax = new Vector2(0f, 1f);
                    rt.sizeDelta = new Vector2(w, -(paddingTop + paddingBottom));
                    rt.anchoredPosition = new Vector2(cursor + rt.pivot.x * w, paddingBottom - rt.pivot.y * (paddingTop + paddingBottom));
                }
                else
                {
                    rt.anchorMin = new Vector2(0f, 1f);
                    rt.anchorMax = new Vector2(0f, 1f);
                    rt.anchoredPosition = new Vector2(cursor + rt.pivot.x * w, -(paddingTop + (1f - rt.pivot.y) * rt.sizeDelta.y));
                }
                cursor += w;
            }
        }
        if (fitContent)
        {
            var total = cursor + (isVertical ? paddingBottom : paddingRight);
            self.SetSizeWithCurrentAnchors(isVertical ? 1 : 0, total);
        }
    }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    internal override bool isVertical => true;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    internal override bool isVertical => false;
}

/// <summary>Keeps a child out of its parent's layout group.</summary>
public sealed class LayoutIgnore : Component
{
}
