/*
 * Runs pointer input through the UI and checks which widget, if any, receives it. UiRoutingTests
 * records each button's name in a shared list when it is clicked, so one comparison shows both who
 * was hit and in what order. ScrollTests does the same for rows in a clipped, scrolling list.
 * Widgets need a frame to be laid out before they are pressed, and clicks made through UiQuery are
 * given further frames before the list is read.
 */
namespace IronRails.Engine.Tests.UI;

public sealed class UiRoutingTests : EngineTest
{
    private readonly List<string> clicks = new();

    public UiRoutingTests()
    {
        // At this size the canvas scale is 1, so widget units equal screen pixels and the screen
        // centre is (621, 1344).
        Screen.SetSize(1242, 2688);
    }

    private Button MakeButton(Component parent, string name, Vector2 anchor, Vector2 size)
    {
        // The one string serves as object name, caption and recorded click, so lookups by name and
        // entries in the list match.
        var b = UiBuild.Button(parent, name, name, Color.gray, () => clicks.Add(name));
        b.GetComponent<RectTransform>()!.Place(anchor, size);
        return b;
    }

    private static void Tap(Vector2 p) => Steps.Tap(p);

    [Fact]
    public void ClickGoesToTheTopMostWidgetOnly()
    {
        var low = UiBuild.Canvas("Low", sortingOrder: 0);
        var high = UiBuild.Canvas("High", sortingOrder: 5);
        // The high canvas is built first; sorting, not creation order, puts it on top.
        MakeButton(high, "Top", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f));
        MakeButton(low, "Under", new Vector2(0.5f, 0.5f), new Vector2(600f, 600f));
        MakeButton(low, "Earlier", new Vector2(0.2f, 0.2f), new Vector2(300f, 300f));
        MakeButton(low, "Later", new Vector2(0.2f, 0.2f), new Vector2(300f, 300f));
        Frames(1);

        // The first point lies inside both Top and Under. The second is 250 right of centre, past
        // Top's half width of 150 but within Under's 300. The third is covered by two identical
        // buttons on one canvas, where the later sibling wins.
        Tap(new Vector2(621f, 1344f));
        Tap(new Vector2(621f + 250f, 1344f));
        Tap(new Vector2(0.2f * 1242f, 0.2f * 2688f));
        Assert.Equal(["Top", "Under", "Later"], clicks);
    }

    [Fact]
    public void PointerOverUiOnlyWhereARaycastTargetIs()
    {
        var canvas = UiBuild.Canvas("Canvas");
        MakeButton(canvas, "B", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f));
        var label = UiBuild.Text(canvas, "Label", "decoration");
        label.rectTransform.Place(new Vector2(0.5f, 0.9f), new Vector2(600f, 100f));

        VirtualInput.PointerMove(new Vector2(621f, 1344f));
        Frames(1);
        Assert.True(EventSystem.IsPointerOverGameObject());
        VirtualInput.PointerMove(new Vector2(621f, 0.9f * 2688f));
        Frames(1);
        Assert.False(EventSystem.IsPointerOverGameObject()); // texts let the pointer through
        VirtualInput.PointerMove(new Vector2(10f, 10f));
        Frames(1);
        Assert.False(EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void BlockingOverlayEatsPressesAndCountsAsUi()
    {
        var canvas = UiBuild.Canvas("Canvas");
        MakeButton(canvas, "Behind", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f));
        var overlay = UiBuild.BlockingOverlay(canvas, "Overlay");
        Frames(1);
        // Click returns false when another widget covers the target. The raw tap that follows
        // checks the same thing through real pointer input.
        Assert.False(UiQuery.Click("Behind"));
        Tap(new Vector2(621f, 1344f));
        Assert.Empty(clicks);
        // This corner is far from the button, so only the overlay can account for the pointer
        // being over UI.
        VirtualInput.PointerMove(new Vector2(5f, 5f));
        Frames(1);
        Assert.True(EventSystem.IsPointerOverGameObject());

        overlay.gameObject.SetActive(false);
        // With the overlay inactive the same call is accepted. The three frames let the press and
        // release play out before the list is read.
        Assert.True(UiQuery.Click("Behind"));
        Frames(3);
        Assert.Equal(["Behind"], clicks);
    }

    [Fact]
    public void DisabledButtonIsNotClickedAndDoesNotLetThePressThrough()
    {
        var canvas = UiBuild.Canvas("Canvas");
        MakeButton(canvas, "Beneath", new Vector2(0.5f, 0.5f), new Vector2(600f, 600f));
        var top = MakeButton(canvas, "Disabled", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f));
        top.interactable = false;
        Frames(1);

        Assert.False(UiQuery.Click("Disabled"));
        // The point is inside both buttons. An empty list therefore means that the disabled one
        // stayed silent and also kept the press from reaching Beneath.
        Tap(new Vector2(621f, 1344f));
        Assert.Empty(clicks);
        Assert.Equal(top.disabledColor, top.targetGraphic!.tint);

        top.interactable = true;
        Assert.True(UiQuery.Click("Disabled"));
        Frames(3);
        Assert.Equal(["Disabled"], clicks);
    }

    [Fact]
    public void CanvasGroupLocksItsButtons()
    {
        var canvas = UiBuild.Canvas("Canvas");
        var b = MakeButton(canvas, "B", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f));
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        Frames(1);
        Tap(new Vector2(621f, 1344f));
        Assert.Empty(clicks);
        group.interactable = true;
        // The two flags are tested in turn: with interactable off the buttons ignore the press,
        // while with blocksRaycasts off the pointer passes through them, so the point no longer
        // counts as UI.
        group.blocksRaycasts = false;
        Tap(new Vector2(621f, 1344f));
        Assert.Empty(clicks);
        Assert.False(EventSystem.IsPointerOverGameObject(b.GetComponent<RectTransform>()!.screenCenter));
    }

    [Fact]
    public void PressOnOneButtonAndReleaseOnAnotherClicksNeither()
    {
        var canvas = UiBuild.Canvas("Canvas");
        var a = MakeButton(canvas, "A", new Vector2(0.25f, 0.5f), new Vector2(200f, 200f));
        MakeButton(canvas, "B", new Vector2(0.75f, 0.5f), new Vector2(200f, 200f));
        Frames(1);
        // Press and release are sent in separate frames so that the pressed state and tint can be
        // seen in between. The release at x = 931.5 falls on B, and a click needs both halves on
        // the same button.
        VirtualInput.PointerDown(new Vector2(0.25f * 1242f, 1344f));
        Frames(1);
        Assert.True(a.isPressed);
        Assert.Equal(a.pressedColor, a.targetGraphic!.tint);
        VirtualInput.PointerUp(new Vector2(0.75f * 1242f, 1344f));
        Frames(1);
        Assert.Empty(clicks);
        Assert.False(a.isPressed);
    }

    [Fact]
    public void ToggleFlipsOnClickAndTellsListeners()
    {
        var canvas = UiBuild.Canvas("Canvas");
        var toggle = UiBuild.Toggle(canvas, "Sound", true, Color.gray, Color.green);
        toggle.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(120f, 120f));
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);
        Frames(1);
        Assert.True(UiQuery.Click("Sound"));
        // Lets the first click finish before the second begins. The toggle starts on, so the
        // listener hears false and then true.
        Frames(3);
        Assert.True(UiQuery.Click("Sound"));
        Frames(3);
        Assert.Equal([false, true], values);
        Assert.True(toggle.graphic!.gameObject.activeSelf);
    }

    [Fact]
    public void DrawOrderFollowsCanvasOrderThenHierarchy()
    {
        var back = UiBuild.Canvas("Back", -1);
        var front = UiBuild.Canvas("Front", 3);
        var panel = UiBuild.Image(front, "Panel", Color.white);
        UiBuild.Image(panel, "PanelChild", Color.white);
        UiBuild.Image(front, "Sibling", Color.white);
        UiBuild.Image(back, "Backdrop", Color.white);
        var hidden = UiBuild.Image(front, "Hidden", Color.white);
        hidden.gameObject.SetActive(false);
        var items = new List<UiDrawItem>();
        // The canvas with order -1 comes first although its image was added after the others.
        // Within a canvas the walk is depth first, which puts PanelChild ahead of Sibling, and
        // inactive objects are left out.
        UiSystem.CollectDrawItems(items);
        Assert.Equal(["Backdrop", "Panel", "PanelChild", "Sibling"], items.Select(i => i.graphic.name));
    }
}

/// <summary>
/// The list has 20 rows of 100 units in a viewport 1000 high, so 1000 of its 2000 units are hidden
/// at any time. A normalized position of 1 is the top and 0 the bottom. On screen the viewport
/// spans y from 844 to 1844.
/// </summary>
public sealed class ScrollTests : EngineTest
{
    private readonly List<string> clicks = new();
    private readonly ScrollRect scroll;

    public ScrollTests()
    {
        Screen.SetSize(1242, 2688);
        var canvas = UiBuild.Canvas("Canvas");
        scroll = UiBuild.ScrollView(canvas, "List");
        scroll.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(800f, 1000f));
        for (var i = 0; i < 20; i++)
        {
            // Declared inside the loop so that each click handler captures its own name. Capturing
            // i would make all handlers see its final value.
            var name = $"Row{i}";
            var row = UiBuild.Button(scroll.content!, name, name, Color.gray, () => clicks.Add(name));
            row.GetComponent<RectTransform>()!.sizeDelta = new Vector2(0f, 100f);
        }
        Frames(1);
    }

    private static Vector2 center => new(621f, 1344f);

    [Fact]
    public void StartsAtTheTopAndClipsRowsOutsideTheViewport()
    {
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        Assert.True(UiQuery.IsVisible("Row0"));
        // Row9 fills 900 to 1000 units down, the last place that is inside the viewport, while
        // Row12 starts at 1200.
        Assert.True(UiQuery.IsVisible("Row9"));
        Assert.False(UiQuery.IsVisible("Row12"));
        Assert.False(UiQuery.CanClick(UiQuery.Find("Row15")!)); // off the viewport: not pressable
    }

    [Fact]
    public void DragScrollsWithoutClickingAndStopsAtTheBottom()
    {
        // Dragging upwards reveals later rows. The press starts over the list, yet once it becomes
        // a drag it must not click a row. The range checked below is wide because inertia may
        // carry the content further than the pointer went.
        VirtualInput.Drag(center, center + new Vector2(0f, 400f), frames: 8);
        Frames(12);
        Assert.Empty(clicks);
        Assert.InRange(scroll.verticalNormalizedPosition, 0.01f, 0.99f);

        scroll.inertia = false;
        // The pull of 5000 is far more than the 1000 units available, so the content must stop at
        // the end.
        VirtualInput.Drag(center, center + new Vector2(0f, 5000f), frames: 8);
        Frames(12);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.True(UiQuery.IsVisible("Row19"));
        Assert.False(UiQuery.IsVisible("Row0"));
    }

    [Fact]
    public void WheelScrollsAndStopsAtBothEnds()
    {
        VirtualInput.PointerMove(center);
        VirtualInput.Wheel(-1f);
        Frames(1);
        var oneNotch = 1f - scroll.verticalNormalizedPosition;
        Assert.Equal(160f / 1000f, oneNotch, 3); // 1000 units hidden, 160 per notch

        // Fifty notches ask for 8000 units with only 1000 hidden. The larger turn back then tests
        // the top end in the same way.
        VirtualInput.Wheel(-50f);
        Frames(1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        VirtualInput.Wheel(80f);
        Frames(1);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void NormalizedPositionIsClampedAndRowsStayClickable()
    {
        scroll.verticalNormalizedPosition = -3f;
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);
        // The frame runs a layout pass, which must not move a position that was set by code. At
        // 0.5 the view covers 500 to 1500 units down, and Row10 starts at 1000.
        Frames(1);
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);
        Assert.True(UiQuery.Click("Row10"));
        Frames(3);
        Assert.Equal(["Row10"], clicks);
    }

    [Fact]
    public void ScrollIntoViewBringsAHiddenRowUnderThePointer()
    {
        Assert.False(UiQuery.Click("Row15"));
        // Row15 starts 1500 units down and is clipped until this call moves the content. Only then
        // does the same click succeed.
        Assert.True(UiQuery.ScrollIntoView("Row15"));
        Assert.True(UiQuery.Click("Row15"));
        Frames(3);
        Assert.Equal(["Row15"], clicks);
        // Centring Row19, whose middle is 1950 units down, would take an offset of 1450, but the
        // limit is 1000.
        UiQuery.ScrollIntoView("Row19");
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3); // clamped at the end, not centred
    }

    [Fact]
    public void ScrollingRightAfterAddingRowsSeesTheNewRows()
    {
        for (var i = 20; i < 30; i++)
        {
            var row = UiBuild.Rect(scroll.content!, $"Row{i}");
            row.sizeDelta = new Vector2(0f, 100f);
        }
        // Set before any frame has run since the rows were added. The position must be worked out
        // from 30 rows, with 2000 units hidden; using the old height would stop 1000 units short
        // of the end.
        scroll.verticalNormalizedPosition = 0f;
        Frames(1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(scroll.viewport!.screenRect.yMin, UiQuery.Find("Row29")!.GetComponent<RectTransform>()!.screenRect.yMin, 2);
    }

    [Fact]
    public void ShortContentSticksToTheTop()
    {
        // Leaves five rows, 500 units in a viewport of 1000, so there is nothing to scroll and the
        // drag must end with the top edges aligned.
        for (var i = 5; i < 20; i++)
        {
            UiQuery.Find($"Row{i}")!.SetActive(false);
        }
        Frames(1);
        VirtualInput.Drag(center, center + new Vector2(0f, 300f), frames: 4);
        Frames(10);
        var top = scroll.viewport!.screenRect.yMax;
        Assert.Equal(top, scroll.content!.screenRect.yMax, 2);
    }
}
