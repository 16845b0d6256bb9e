/*
 * Checks the numbers behind UI layout: canvas scaling, anchors and pivots, stacked rows, partly
 * filled images, text wrapping and copied templates. Most tests fix the screen size, build a few
 * rectangles and compare their screen rectangles with values worked out by hand. Screen
 * coordinates start at the lower left and y grows upwards, so a distance from the top is
 * subtracted from the screen height. The fill and text tests need no canvas and ask the component
 * for its result directly.
 */
namespace IronRails.Engine.Tests.UI;

public sealed class CanvasLayoutTests : EngineTest
{
    [Theory]
    [InlineData(540, 1170, 540f / 1242f)]
    [InlineData(1080, 1920, 1920f / 2688f)]
    [InlineData(1242, 2688, 1f)]
    public void CanvasKeepsTheWholeReferenceLayoutOnScreen(int width, int height, float expected)
    {
        Screen.SetSize(width, height);
        var canvas = UiBuild.Canvas("Canvas");
        // The scale is the smaller of width / 1242 and height / 2688. For 1080 x 1920 these are
        // about 0.870 and 0.714, so height decides; for 540 x 1170 width decides by a narrow
        // margin.
        Assert.Equal(expected, canvas.scaleFactor, 5);

        // A panel of the full reference size, centred, is entirely on screen and touches two edges.
        var panel = UiBuild.Rect(canvas, "Reference");
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(1242f, 2688f));
        var r = panel.screenRect;
        Assert.True(r.xMin >= -0.01f && r.yMin >= -0.01f && r.xMax <= width + 0.01f && r.yMax <= height + 0.01f, r.ToString());
        // The axis that sets the scale fits exactly and the other may leave a margin. At 1080 x
        // 1920 the panel is 1920 high but only about 887 wide.
        Assert.True(MathF.Abs(r.width - width) < 0.01f || MathF.Abs(r.height - height) < 0.01f, r.ToString());

        // A stretched child covers the whole screen, whatever its shape.
        var full = UiBuild.Rect(canvas, "Full");
        // No placement is set here, so this also pins the default of UiBuild.Rect, which is to
        // fill its parent.
        Assert.Equal(width, full.screenRect.width, 2);
        Assert.Equal(height, full.screenRect.height, 2);
    }

    [Fact]
    public void MatchModesFollowOneAxis()
    {
        Screen.SetSize(1080, 1920);
        var canvas = UiBuild.Canvas("Canvas");
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        // The mode is changed on a canvas that already exists, and scaleFactor must follow without
        // a frame being run.
        scaler.scaleMode = CanvasScaleMode.MatchWidth;
        Assert.Equal(1080f / 1242f, canvas.scaleFactor, 5);
        scaler.scaleMode = CanvasScaleMode.MatchHeight;
        Assert.Equal(1920f / 2688f, canvas.scaleFactor, 5);
    }

    /// <summary>
    /// The x and y values are the lower-left corner. Each name selects a case in the test's switch,
    /// and a name without a case of its own falls into the default, which builds the scaled
    /// rectangle.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Placements => new()
    {
        // name, expected x, y, w, h on a 1242 x 2688 screen (scale 1)
        { "stretch-inset", 10f, 40f, 1242f - 30f, 2688f - 70f },
        { "top-right", 1242f - 10f - 200f, 2688f - 20f - 100f, 200f, 100f },
        { "bottom-centre-pivot", 621f - 150f + 5f, 50f, 300f, 80f },
        { "nested-half", 200f + 100f, 400f + 50f, 200f, 100f },
        { "scaled-about-pivot", 621f - 100f, 1344f - 50f, 200f, 100f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotsAndNesting(string name, float x, float y, float w, float h)
    {
        Screen.SetSize(1242, 2688);
        var canvas = UiBuild.Canvas("Canvas");
        RectTransform rt;
        switch (name)
        {
            case "stretch-inset":
                rt = UiBuild.Rect(canvas, name);
                // The left and bottom insets give the corner (10, 40), and the size loses 10 + 20
                // in width and 30 + 40 in height.
                rt.Stretch(left: 10f, right: 20f, top: 30f, bottom: 40f);
                break;
            case "top-right":
                rt = UiBuild.Rect(canvas, name);
                // The expected result has the right edge 10 in from the screen edge and the top
                // edge 20 down, so for this anchor Place must use the same corner as the pivot.
                rt.Place(new Vector2(1f, 1f), new Vector2(200f, 100f), new Vector2(-10f, -20f));
                break;
            case "bottom-centre-pivot":
                rt = UiBuild.Rect(canvas, name);
                // Anchor and pivot are both at the bottom centre, so the offset (5, 50) moves the
                // middle of the lower edge to (626, 50) and the left edge lands at 476.
                rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
                rt.pivot = new Vector2(0.5f, 0f);
                rt.sizeDelta = new Vector2(300f, 80f);
                rt.anchoredPosition = new Vector2(5f, 50f);
                break;
            case "nested-half":
                var parent = UiBuild.Rect(canvas, "Parent");
                parent.anchorMin = parent.anchorMax = Vector2.zero;
                parent.pivot = Vector2.zero;
                parent.sizeDelta = new Vector2(400f, 200f);
                parent.anchoredPosition = new Vector2(200f, 400f);
                rt = UiBuild.Rect(parent, name);
                // The parent spans 200 to 600 in x and 400 to 600 in y. Anchors from a quarter to
                // three quarters give 300 to 500 and 450 to 550, and a zero sizeDelta adds nothing
                // to that span.
                rt.anchorMin = new Vector2(0.25f, 0.25f);
                rt.anchorMax = new Vector2(0.75f, 0.75f);
                rt.sizeDelta = Vector2.zero;
                break;
            default:
                rt = UiBuild.Rect(canvas, name);
                rt.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 50f));
                rt.pivot = new Vector2(0.5f, 0.5f);
                // Scaling happens about the pivot, here the centre, so 100 x 50 becomes 200 x 100
                // around (621, 1344). The screen rectangle includes this scale.
                rt.transform.localScale = new Vector3(2f, 2f, 1f);
                break;
        }
        var r = rt.screenRect;
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(w, r.width, 2);
        Assert.Equal(h, r.height, 2);
    }

    [Fact]
    public void SettingTheScreenPositionMovesThePivotThere()
    {
        Screen.SetSize(540, 1170);
        var canvas = UiBuild.Canvas("Canvas");
        var parent = UiBuild.Rect(canvas, "Parent");
        parent.Place(new Vector2(0.2f, 0.7f), new Vector2(300f, 300f));
        var icon = UiBuild.Rect(parent, "Icon");
        icon.Place(new Vector2(0.5f, 0.5f), new Vector2(50f, 50f));
        // The target is in screen pixels. Setting it has to undo both the canvas scale of 540 /
        // 1242 and the parent's offset for the value to read back unchanged.
        icon.position = new Vector2(400f, 100f);
        Assert.Equal(400f, icon.position.x, 2);
        Assert.Equal(100f, icon.position.y, 2);
    }

    [Fact]
    public void VerticalLayoutStacksRowsAndFitsTheContent()
    {
        Screen.SetSize(1242, 2688);
        var canvas = UiBuild.Canvas("Canvas");
        var list = UiBuild.Rect(canvas, "List");
        // Anchors and pivot sit on the top edge, so the list hangs from the top of the screen and
        // grows downwards as its height changes.
        list.anchorMin = new Vector2(0f, 1f);
        list.anchorMax = new Vector2(1f, 1f);
        list.pivot = new Vector2(0.5f, 1f);
        list.sizeDelta = Vector2.zero;
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10f;
        group.paddingTop = 20f;
        for (var i = 0; i < 3; i++)
        {
            var row = UiBuild.Rect(list, $"Row{i}");
            row.sizeDelta = new Vector2(0f, 100f);
        }
        // Runs the layout at once, so the sizes below can be read without a frame.
        UiSystem.LayoutNow();
        // Top padding 20, three rows of 100 and two gaps of 10 make 340; spacing is added between
        // rows only.
        Assert.Equal(20f + 300f + 20f, list.rect.height, 2);
        Assert.Equal(2688f - 20f - 100f, UiQuery.Find("Row0")!.GetComponent<RectTransform>()!.screenRect.y, 2);
        Assert.Equal(2688f - 20f - 110f - 110f - 100f, UiQuery.Find("Row2")!.GetComponent<RectTransform>()!.screenRect.y, 2);
        // The row asked for a width of 0, so the full 1242 comes from the layout group.
        Assert.Equal(1242f, UiQuery.Find("Row1")!.GetComponent<RectTransform>()!.screenRect.width, 2);
    }
}

public sealed class FillTests : EngineTest
{
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0f, 100f, 20f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 20f, 100f, 20f)]
    [InlineData(FillMethod.Horizontal, 0, 7f, 0f, 0f, 100f, 40f)]
    [InlineData(FillMethod.Horizontal, 0, -1f, 0f, 0f, 0f, 40f)]
    public void LinearFillsShowTheirShare(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var img = new GameObject("Bar").AddComponent<Image>();
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        // Origin 1 fills from the far end: a quarter of 100 is 25, starting at x = 75. Amounts are
        // clamped, so 7 shows the whole bar and -1 gives zero width with the height still 40.
        var r = img.GetFilledRect(new Rect(0f, 0f, 100f, 40f));
        Assert.Equal((x, y, w, h), (r.x, r.y, r.width, r.height));
    }

    [Fact]
    public void RadialFillSweepsClockwiseFromTheTop()
    {
        var img = new GameObject("Timer").AddComponent<Image>();
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillAmount = 0.25f;
        var r = new Rect(-50f, -50f, 100f, 100f);
        // The pair is the start angle and the sweep in degrees. 90 points straight up, and a
        // quarter of 360 is negative because the fill runs clockwise.
        Assert.Equal((90f, -90f), img.GetRadialSweep());
        // The rectangle is centred on the origin, so the signs of the point's coordinates tell
        // which quarter it is in.
        Assert.True(img.IsInRadialFill(new Vector2(20f, 30f), r)); // upper right quarter
        Assert.False(img.IsInRadialFill(new Vector2(-20f, 30f), r)); // upper left
        Assert.False(img.IsInRadialFill(new Vector2(20f, -30f), r)); // lower right
        img.fillClockwise = false;
        Assert.True(img.IsInRadialFill(new Vector2(-20f, 30f), r));
        Assert.False(img.IsInRadialFill(new Vector2(20f, 30f), r));
    }
}

public sealed class TextAndTemplateTests : EngineTest
{
    [Fact]
    public void TextWrapsAtSpacesAndAutoSizeShrinksUntilItFits()
    {
        // Headless, a glyph is 0.55 of the font size wide: 10 units per glyph at size 20 / 0.55.
        var t = new GameObject("Label").AddComponent<Text>();
        t.fontSize = 10f / 0.55f;
        t.text = "aaaa bbbb cccc";
        // "aaaa bbbb" is nine glyphs, 90 units wide, and fits in 100. Adding " cccc" would make
        // 140, so the line breaks at that space and the space is dropped.
        var wrapped = t.Layout(new Vector2(100f, 1000f));
        Assert.Equal(["aaaa bbbb", "cccc"], wrapped.lines);
        t.isWrapping = false;
        Assert.Equal(["aaaa bbbb cccc"], t.Layout(new Vector2(100f, 1000f)).lines);

        t.isWrapping = true;
        t.isAutoSize = true;
        t.minFontSize = 1f;
        var fitted = t.Layout(new Vector2(100f, 20f));
        Assert.Single(fitted.lines);
        Assert.True(fitted.size.x <= 100.01f && fitted.size.y <= 20.01f, fitted.size.ToString());
        Assert.True(fitted.fontSize < t.fontSize);
    }

    [Fact]
    public void CopiesOfAButtonTemplateClickOnTheirOwn()
    {
        Screen.SetSize(1242, 2688);
        var canvas = UiBuild.Canvas("Canvas");
        var template = GameObject.CreateTemplate("RowTemplate");
        template.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 200f));
        var img = template.AddComponent<Image>();
        var button = template.AddComponent<Button>();
        button.targetGraphic = img;
        var clicks = new List<string>();

        // A reference inside the template has to point into the new copy afterwards. Otherwise
        // both copies would tint the template's image, which the targetGraphic checks below rule
        // out.
        var left = EngineObject.Instantiate(template, canvas.transform);
        var right = EngineObject.Instantiate(template, canvas.transform);
        // The copies are 200 wide and 600 apart, so they do not overlap and a click can reach only
        // one of them.
        left.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-300f, 0f);
        right.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(300f, 0f);
        left.name = "Left";
        right.name = "Right";
        // Each copy gets its own listener after being made. If the copies shared one listener
        // list, a click on Right would record both entries.
        left.GetComponent<Button>()!.onClick.AddListener(() => clicks.Add("left"));
        right.GetComponent<Button>()!.onClick.AddListener(() => clicks.Add("right"));
        Assert.Same(img, button.targetGraphic);
        Assert.Same(right.GetComponent<Image>(), right.GetComponent<Button>()!.targetGraphic);
        Frames(1);

        Steps.Click("Right");
        Assert.Equal(["right"], clicks);
    }
}
