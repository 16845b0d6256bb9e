namespace IronRails.Game;

/// <summary>
/// A setting's bar: pressing or dragging along it sets the value at that point; the bar shows
/// the stored value each frame, so a change made elsewhere shows too.
/// </summary>
public sealed class SettingsSlider : Component, IPointerDownHandler, IDragHandler
{
    public Slider? slider;
    public Func<float>? getValue;
    public Action<float>? setValue;

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (slider != null && getValue is not null)
        {
            slider!.value = getValue();
        }
    }

    public void OnPointerDown(PointerEventData eventData) => SetAt(eventData.position);

    public void OnDrag(PointerEventData eventData) => SetAt(eventData.position);

    /// <summary>The value under a screen point: 0 at the bar's left end, 1 at its right.</summary>
    public void SetAt(Vector2 screenPoint)
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null || setValue is null)
        {
            return;
        }
        var local = rect!.ScreenToLocal(screenPoint);
        var r = rect.rect;
        var t = r.width > 0f ? Mathf.Clamp01((local.x - r.xMin) / r.width) : 0f;
        setValue(t);
        Refresh();
    }
}
