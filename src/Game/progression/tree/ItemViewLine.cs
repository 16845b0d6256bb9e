namespace IronRails.Game;

/// <summary>The line that joins an item to an item of the level above, grey until its item is open.</summary>
public sealed class ItemViewLine : Component
{
    public Image? lineImage;
    public Color baseColor = Color.white;
    public RectTransform? rectTransform;
    public RectTransform? targetFrom;
    public RectTransform? targetTo;
    public Vector2 scaleFactor = Vector2.one;

    protected override void Awake()
    {
        rectTransform ??= GetComponent<RectTransform>();
        scaleFactor = MainUI.scaleFactor;
    }

    // Layout settles during the frame; orient after it, every frame, as the scroller moves both ends together.
    protected override void LateUpdate() => Orient();

    public void Orient()
    {
        var parent = rectTransform?.parentRect;
        if (rectTransform is null || parent is null || targetFrom == null || targetTo == null)
        {
            return;
        }
        // From the lower item's edge to the upper item's edge, so the line never crosses a card.
        var a = targetFrom!.screenRect;
        var b = targetTo!.screenRect;
        var up = b.center.y >= a.center.y;
        var from = parent.ScreenToLocal(new Vector2(a.center.x, up ? a.yMax : a.yMin));
        var to = parent.ScreenToLocal(new Vector2(b.center.x, up ? b.yMin : b.yMax));
        var delta = to - from;
        rectTransform.anchorMin = rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        rectTransform.pivot = new Vector2(0f, 0.5f);
        rectTransform.anchoredPosition = from - parent.rect.center;
        rectTransform.sizeDelta = new Vector2(delta.magnitude, rectTransform.sizeDelta.y);
        rectTransform.transform.localEulerAngles = new Vector3(0f, 0f, Mathf.Atan2(delta.y, delta.x) * Mathf.Rad2Deg);
    }

    public void SetAvailable(bool mode)
    {
        if (lineImage != null)
        {
            lineImage!.color = mode ? baseColor : UnlockableTree.Grey;
        }
    }
}
