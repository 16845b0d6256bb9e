/*
 * Builds a canvas whose bottom panel holds a title, a click counter with a ring, a large button
 * and a scrolling list of twenty rows. A single call to Build creates everything from top to
 * bottom and returns nothing, so the finished tree is reached only through the scene. The click
 * count lives in a local that the button's handler captures, and that handler writes the label,
 * the ring and the number inside it. Top places the title, the label and the button by their
 * distance from the panel's upper edge, while the list stretches over the space left beneath them.
 */
namespace IronRails.Content;

/// <summary>The demonstration scene's UI: a panel with a button and a scroll list.</summary>
public static class SandboxUi
{
    public static readonly Color PanelColor = Color.Hex(0x1B2433, 0.92f);
    public static readonly Color RowColor = Color.Hex(0x2A3649);
    public static readonly Color RowAltColor = Color.Hex(0x324159);
    public static readonly Color AccentColor = Color.Hex(0xFFB020);
    public static readonly Color GoodColor = Color.Hex(0x4CD07D);
    public static readonly Color TextColor = Color.Hex(0xF4F6FA);
    public static readonly Color MutedTextColor = Color.Hex(0xA9B4C6);

    public static void Build()
    {
        var canvas = UiBuild.Canvas("SandboxCanvas", sortingOrder: 10);

        var panel = UiBuild.Panel(canvas, "Panel", PanelColor, 64f);
        var prt = panel.rectTransform;
        prt.anchorMin = new Vector2(0f, 0f);
        prt.anchorMax = new Vector2(1f, 0f);
        prt.pivot = new Vector2(0.5f, 0f);
        // The anchors span the canvas width, so -96 means 96 units narrower than the canvas: 48 on
        // each side, because the pivot is centred. The height is a plain 1240, as both anchors
        // share the bottom edge.
        prt.sizeDelta = new Vector2(-96f, 1240f);
        prt.anchoredPosition = new Vector2(0f, 64f);
        panel.outlineWidth = 4f;
        panel.outlineColor = Color.Hex(0x3C4C66);
        panel.shadowColor = new Color(0f, 0f, 0f, 0.35f);
        panel.shadowOffset = new Vector2(0f, -16f);

        var title = UiBuild.Text(panel, "Title", "IronRails Sandbox", 88f, TextColor, TextAnchor.MiddleLeft);
        title.isBold = true;
        Top(title.rectTransform, 56f, 120f, 64f, 260f);

        // Captured by the click handler below, so the count lasts as long as that listener and
        // each call to Build starts again from zero.
        var clicks = 0;
        var track = UiBuild.Image(panel, "ClickRingTrack", Color.Hex(0x3C4C66), ImageShape.Ring);
        track.ringThickness = 20f;
        track.raycastTarget = false;
        track.rectTransform.Place(new Vector2(1f, 1f), new Vector2(140f, 140f), new Vector2(-64f, -46f));
        var ring = UiBuild.Image(track, "ClickRing", AccentColor, ImageShape.Ring);
        ring.ringThickness = 20f;
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 0f;
        ring.raycastTarget = false;
        var ringText = UiBuild.Text(track, "ClickRingValue", "0", 56f, TextColor);
        ringText.isBold = true;

        var label = UiBuild.Text(panel, "ClickLabel", "Clicked 0×", 72f, MutedTextColor, TextAnchor.MiddleLeft);
        Top(label.rectTransform, 196f, 100f, 64f, 64f);

        var button = UiBuild.Button(panel, "ClickButton", "FIRE!", AccentColor, fontSize: 96f);
        var face = button.GetComponent<Image>()!;
        face.cornerRadius = 56f;
        // A darker lip under the button reads as something to press.
        face.shadowColor = Color.Hex(0xB86E00);
        face.shadowOffset = new Vector2(0f, -14f);
        button.GetComponentInChildren<Text>()!.color = Color.Hex(0x1B2433);
        Top(button.GetComponent<RectTransform>()!, 320f, 200f, 64f, 64f);
        button.onClick.AddListener(() =>
        {
            clicks++;
            label.text = $"Clicked {clicks}×";
            label.color = TextColor;
            // The remainder is taken first and then divided as a float: 13 clicks give 3 and a
            // fill of 0.3. The tenth click gives 0, so the ring empties there instead of showing
            // full.
            ring.fillAmount = clicks % 10 / 10f;
            ringText.text = (clicks % 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
        });

        var scroll = UiBuild.ScrollView(panel, "List");
        // The button ends at 320 + 200 = 520 from the top, so 584 leaves a gap of 64 above the
        // list. Moving the button means moving this too.
        scroll.GetComponent<RectTransform>()!.Stretch(left: 48f, right: 48f, top: 584f, bottom: 48f);
        var content = scroll.content!;
        var group = content.GetComponent<VerticalLayoutGroup>()!;
        group.spacing = 16f;
        for (var i = 0; i < 20; i++)
        {
            var row = UiBuild.Panel(content, $"Row{i}", i % 2 == 0 ? RowColor : RowAltColor, 32f);
            row.rectTransform.sizeDelta = new Vector2(0f, 128f);
            var name = UiBuild.Text(row, "Name", $"Tank level {i + 1}", 60f, TextColor, TextAnchor.MiddleLeft);
            name.rectTransform.Stretch(left: 40f, right: 400f);
            var value = UiBuild.Text(row, "Value", $"{(i + 1) * 250:N0}", 64f, GoodColor, TextAnchor.MiddleRight);
            value.isBold = true;
            value.rectTransform.Stretch(left: 400f, right: 40f);
        }
    }

    /// <summary>Pins a rect to its parent's top edge: distance from the top, height, side margins.</summary>
    private static void Top(RectTransform rt, float top, float height, float left, float right)
    {
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        // Margins of 64 and 260 make the rect 324 narrower than its parent and shift its centre by
        // -98, which puts the left edge at 64 and the right edge 260 short of the parent's. The
        // pivot is on the top edge, so the negated distance measures from there.
        rt.sizeDelta = new Vector2(-(left + right), height);
        rt.anchoredPosition = new Vector2((left - right) * 0.5f, -top);
    }
}
