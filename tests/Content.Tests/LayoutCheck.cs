/*
 * Checks a laid-out UI frame and returns its faults as readable lines, an empty list meaning none
 * were found. Problems forces a layout, collects the draw items in drawing order and cuts that
 * list down to what can still be seen. It then hands the same list to four passes, for controls,
 * safe area, texts and showcased tanks, which each append to one shared problem list. The passes
 * compare axis-aligned screen rectangles, so a rotated or round shape counts as the box around it.
 * List order matters, because a later item is taken to lie over an earlier one.
 */
namespace IronRails.Content.Tests;

/// <summary>
/// Looks at what the screen shows now, the way the UI lays it out and a player sees it: controls
/// that overlap, anything reaching outside the safe area, texts that do not fit their box even
/// at their smallest size or that something drawn later covers, and showcased tanks hidden by
/// the UI or by the level label of another tank.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Overlaps smaller than this many pixels either way are rounding.</summary>
    private const float Slack = 1.5f;

    /// <summary>
    /// The rect is the part left after clipping, while draw.screenRect stays unclipped. Tests for
    /// full-screen items use the unclipped one, the other tests mostly this one.
    /// </summary>
    private sealed record Item(UiDrawItem draw, Rect rect);

    public static List<string> Problems(Rect safeArea, IReadOnlyCollection<Tower> showcase)
    {
        // Must come before the items are collected, or they would carry the rectangles of the
        // previous layout.
        UiSystem.LayoutNow();
        var all = new List<UiDrawItem>();
        UiSystem.CollectDrawItems(all);
        var screen = new Rect(0f, 0f, UiSystem.screenSize.x, UiSystem.screenSize.y);

        // A full-screen blocker (a popup's dim, a result screen's shade) hides what is under it.
        var firstShown = 0;
        // Walks from the last drawn item back, so the topmost blocker wins. The blocker itself
        // stays in the list, and with no blocker firstShown remains 0 and everything is checked.
        for (var i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].isHitTarget && Covers(all[i].screenRect, screen))
            {
                firstShown = i;
                break;
            }
        }
        var items = new List<Item>();
        for (var i = firstShown; i < all.Count; i++)
        {
            var d = all[i];
            var r = d.screenRect;
            if (d.clip is { } clip)
            {
                r = Intersect(r, clip);
            }
            // Items clipped away entirely come out of Intersect with zero width or height and are
            // dropped here, such as rows scrolled out of a list.
            if (r.width <= Slack || r.height <= Slack)
            {
                continue;
            }
            items.Add(new Item(d, r));
        }

        var problems = new List<string>();
        Controls(items, problems);
        SafeArea(items, screen, safeArea, problems);
        Texts(items, problems);
        Showcase(items, screen, showcase, problems);
        return problems;
    }

    private static void Controls(List<Item> items, List<string> problems)
    {
        var controls = new List<(Selectable control, Rect rect)>();
        foreach (var item in items)
        {
            if (!item.draw.isHitTarget)
            {
                continue;
            }
            var control = item.draw.graphic.GetComponentInParent<Selectable>();
            // A control can own several hit graphics, such as a frame and an icon. Accepting only
            // its target graphic enters it once, and keeps it from being reported as overlapping
            // itself.
            if (control is null || !control.IsInteractable() || control.targetGraphic != item.draw.graphic)
            {
                continue;
            }
            controls.Add((control, item.rect));
        }
        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                var (a, ra) = controls[i];
                var (b, rb) = controls[j];
                // A control nested inside another necessarily lies over it, so ancestor and
                // descendant pairs don't count as a clash.
                if (Related(a.transform, b.transform) || !Overlap(ra, rb))
                {
                    continue;
                }
                problems.Add($"controls overlap: {Path(a.transform)} and {Path(b.transform)}");
            }
        }
    }

    private static void SafeArea(List<Item> items, Rect screen, Rect safe, List<string> problems)
    {
        foreach (var item in items)
        {
            // Nearly transparent items can't be seen, and full-screen backdrops have to reach past
            // the safe area to fill the screen, so neither is held to it.
            if (item.draw.color.a <= 0.02f || Covers(item.draw.screenRect, screen))
            {
                continue;
            }
            var r = item.rect;
            if (r.xMin < safe.xMin - Slack || r.yMin < safe.yMin - Slack || r.xMax > safe.xMax + Slack || r.yMax > safe.yMax + Slack)
            {
                problems.Add($"outside the safe area: {Path(item.draw.graphic.transform)} at {Show(r)}");
            }
        }
    }

    private static void Texts(List<Item> items, List<string> problems)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].draw.graphic is not Text text || text.text.Trim().Length == 0 || items[i].draw.color.a <= 0.02f)
            {
                continue;
            }
            // Measured in the text's own units, before localToScreen is applied, because Layout
            // works on that box too. Mixing in the screen rect would give false results on a
            // scaled canvas.
            var box = items[i].draw.rect.size;
            var layout = text.Layout(box);
            if (layout.size.x > box.x + 0.5f || layout.size.y > box.y + 0.5f)
            {
                problems.Add($"text does not fit at {layout.fontSize:0}: {Path(text.transform)} \"{text.text}\" needs {layout.size.x:0} x {layout.size.y:0} in {box.x:0} x {box.y:0}");
            }
            var ink = Ink(items[i].draw, layout);
            var covers = new List<string>();
            var isHidden = false;
            for (var j = i + 1; j < items.Count; j++)
            {
                var over = items[j];
                // Graphics that are children of the text belong to it and don't count as covering
                // it.
                if (over.draw.color.a <= 0.05f || IsAncestor(text.transform, over.draw.graphic.transform))
                {
                    continue;
                }
                // Another text counts only where its letters are, so two text boxes may overlap by
                // their empty margins without a report.
                var rect = over.draw.graphic is Text t ? Ink(over.draw, t.Layout(over.draw.rect.size)) : over.rect;
                if (over.draw.graphic is not Text && over.draw.color.a >= 0.9f && Contains(rect, ink))
                {
                    // Wholly behind something opaque: not shown, so not a fault of the layout.
                    isHidden = true;
                    break;
                }
                if (Overlap(ink, rect))
                {
                    covers.Add(Path(over.draw.graphic.transform));
                }
            }
            // Covers found before the opaque one are discarded with it: a text under a small icon
            // and then under a solid panel yields no report.
            if (!isHidden && covers.Count > 0)
            {
                problems.Add($"text covered: {Path(text.transform)} \"{text.text}\" under {string.Join(", ", covers.Distinct())}");
            }
        }
    }

    /// <summary>The screen rectangle the laid-out letters take inside the text's box.</summary>
    private static Rect Ink(UiDrawItem item, TextLayout layout)
    {
        var box = item.rect;
        var anchor = ((Text)item.graphic).alignment;
        // The anchor values run in rows of three, from upper left to lower right. Value 5 gives
        // column 2 and row 1, so the letters sit at the right edge, centred vertically. Screen y
        // grows upwards, which is why row 0 hangs from yMax.
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var x = column switch { 0 => box.xMin, 1 => box.center.x - layout.size.x / 2f, _ => box.xMax - layout.size.x };
        var y = row switch { 0 => box.yMax - layout.size.y, 1 => box.center.y - layout.size.y / 2f, _ => box.yMin };
        var local = new Rect(x, y, layout.size.x, layout.size.y);
        var ink = item.localToScreen.TransformRect(local);
        return item.clip is { } clip ? Intersect(ink, clip) : ink;
    }

    /// <summary>Tanks on show must not be hidden behind the UI or behind another tank's level label.</summary>
    private static void Showcase(List<Item> items, Rect screen, IReadOnlyCollection<Tower> towers, List<string> problems)
    {
        var camera = Camera.main;
        if (camera == null)
        {
            return;
        }
        var parts = new List<(Tower tower, Rect rect)>();
        var labels = new List<(Tower tower, Rect rect)>();
        foreach (var tower in towers)
        {
            // A tower without a level view leaves this null, and all its renderers then count as
            // tank parts.
            var label = tower.towerLevelView?.root;
            foreach (var renderer in tower.GetComponentsInChildren<MeshRenderer>())
            {
                // Skips parts that are switched off, reach behind the near plane or lie off
                // screen, since none of them gives a usable rectangle.
                if (!renderer.isActiveAndEnabled || Project(camera!, renderer) is not { } r || !Overlap(r, screen))
                {
                    continue;
                }
                var isLabel = label != null && IsAncestor(label!.transform, renderer.transform);
                (isLabel ? labels : parts).Add((tower, r));
            }
        }
        // Grouping gives one line per tank however many of its parts are hidden, and the sorted
        // set names each covering item once in a stable order.
        foreach (var group in parts.GroupBy(p => p.tower))
        {
            var over = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var (_, r) in group)
            {
                foreach (var item in items)
                {
                    if (item.draw.color.a > 0.05f && !Covers(item.draw.screenRect, screen) && Overlap(r, item.rect))
                    {
                        over.Add(Path(item.draw.graphic.transform));
                    }
                }
            }
            if (over.Count > 0)
            {
                problems.Add($"tank hidden: {group.Key.name} under {string.Join(", ", over)}");
            }
        }
        foreach (var (tower, r) in labels)
        {
            // A label may lie over its own tank. Depth is not compared, so a label behind another
            // tank is reported as well.
            var covered = parts.Where(p => p.tower != tower && Overlap(r, p.rect)).Select(p => p.tower.name).Distinct().ToList();
            if (covered.Count > 0)
            {
                problems.Add($"level label of {tower.name} covers {string.Join(", ", covered)}");
            }
        }
    }

    /// <summary>The screen rectangle around a part's corners as drawn (its mesh's points, else its box).</summary>
    private static Rect? Project(Camera camera, MeshRenderer renderer)
    {
        var points = new List<Vector3>();
        // Real vertices give a tighter rectangle than the bounds, whose box grows when the part is
        // rotated.
        if (renderer.mesh is { } mesh && mesh.vertexCount > 0)
        {
            var m = renderer.transform.localToWorldMatrix;
            foreach (var v in mesh.vertices)
            {
                points.Add(m.MultiplyPoint3x4(v));
            }
        }
        else
        {
            var b = renderer.bounds;
            for (var i = 0; i < 8; i++)
            {
                // The three binary digits of i choose min or max per axis. For i = 5 that is max
                // x, min y, max z, and 0 to 7 reach all eight corners.
                points.Add(new Vector3(i % 2 == 0 ? b.min.x : b.max.x, i / 2 % 2 == 0 ? b.min.y : b.max.y, i / 4 == 0 ? b.min.z : b.max.z));
            }
        }
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var corner in points)
        {
            var p = camera.WorldToScreenPoint(corner);
            // A point behind the camera projects to a meaningless place, so a single one discards
            // the whole renderer.
            if (p.z <= camera.nearClipPlane)
            {
                return null;
            }
            xMin = MathF.Min(xMin, p.x);
            yMin = MathF.Min(yMin, p.y);
            xMax = MathF.Max(xMax, p.x);
            yMax = MathF.Max(yMax, p.y);
        }
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    private static bool Contains(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    private static bool Covers(Rect r, Rect screen) =>
        r.xMin <= screen.xMin + 1f && r.yMin <= screen.yMin + 1f && r.xMax >= screen.xMax - 1f && r.yMax >= screen.yMax - 1f;

    /// <summary>
    /// The shared span must exceed Slack on both axes. Spans 0 to 100 and 99 to 200 share 1 pixel
    /// and pass as neighbours; starting at 98 they share 2 and overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin) > Slack && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin) > Slack;

    /// <summary>
    /// Rectangles that don't meet give a size of zero, never a negative one.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.xMin, b.xMin);
        var y = MathF.Max(a.yMin, b.yMin);
        return new Rect(x, y, MathF.Max(0f, MathF.Min(a.xMax, b.xMax) - x), MathF.Max(0f, MathF.Min(a.yMax, b.yMax) - y));
    }

    private static bool Related(Transform a, Transform b) => IsAncestor(a, b) || IsAncestor(b, a);

    /// <summary>
    /// Starts at the parent, so a transform is not its own ancestor.
    /// </summary>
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

    /// <summary>
    /// Names at most three levels, outermost first, as in "Panel/Row/Button".
    /// </summary>
    private static string Path(Transform t)
    {
        var names = new List<string>();
        for (var p = t; p is not null && names.Count < 3; p = p.parent)
        {
            names.Add(p.gameObject.name);
        }
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Show(Rect r) => $"({r.xMin:0},{r.yMin:0})-({r.xMax:0},{r.yMax:0})";
}
