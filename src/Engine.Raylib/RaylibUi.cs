/*
 * Draws the UI as raylib 2D calls, in the order UiSystem lists its items. Draw lays out the
 * canvases, collects the items, skips what cannot be seen and hands the rest to DrawImage or
 * DrawText. The helpers share static state that Draw sets first: the target's height for flipping
 * y, the clip now in force and a frame counter. Sprite textures are uploaded by TextureOf when
 * first drawn, uploaded again when their version changes, and freed after a long time unused or by
 * Unload. Load must run before the first Draw, since text needs its fonts.
 */
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;
using RL = Raylib_cs.Raylib;
using UiImage = IronRails.Engine.Image;
using UiText = IronRails.Engine.Text;

namespace IronRails.Engine.Raylib;

/// <summary>
/// Draws the engine's UI canvases on top of the 3D scene. The UI model works in pixels with the
/// origin at the bottom-left; raylib's 2D drawing has it at the top-left, so y flips here.
/// </summary>
internal static class RaylibUi
{
    /// <summary>
    /// Handed to UiSystem on each Draw, so that a frame needs no new list.
    /// </summary>
    private static readonly List<UiDrawItem> items = new();
    /// <summary>
    /// Keyed by object identity. Each value holds the uploaded texture, the source's version at the
    /// time of upload and the frame it was last drawn in. An entry also keeps its source object
    /// alive, which is why eviction frees the pixels too.
    /// </summary>
    private static readonly Dictionary<Texture2D, (Raylib_cs.Texture2D texture, int version, int lastUsed)> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for EvictUnused, empty between its runs.
    /// </summary>
    private static readonly List<Texture2D> unused = new();
    /// <summary>
    /// Counts calls of Draw, so texture ages are in drawn frames, not in time: 600 make ten seconds
    /// at 60 a second.
    /// </summary>
    private static int frame;

    // Screens make their icons afresh on every visit: a texture not drawn for ten seconds is
    // let go (its pixels and its upload), or every visit would stay for the whole session.
    private const int EvictAfterFrames = 600;
    /// <summary>
    /// The current target's height, set at the start of Draw. The ToRl conversions of points and
    /// rects are wrong until it is set.
    /// </summary>
    private static int height;

    // Corners in the unit square, made once: the HUD's arrows are drawn every frame.
    private static readonly Engine.Vector2[] TriangleShape = [new(0.5f, 1f), new(0f, 0f), new(1f, 0f)];
    /// <summary>
    /// The shaft is a bar over the left 55% of the square, cut along its diagonal into two
    /// triangles. With the head the arrow points right at angle 0, while the triangle above points
    /// up.
    /// </summary>
    private static readonly Engine.Vector2[] ArrowShaft1 = [new(0f, 0.35f), new(0.55f, 0.35f), new(0.55f, 0.65f)];
    private static readonly Engine.Vector2[] ArrowShaft2 = [new(0f, 0.35f), new(0.55f, 0.65f), new(0f, 0.65f)];
    private static readonly Engine.Vector2[] ArrowHead = [new(0.55f, 0f), new(1f, 0.5f), new(0.55f, 1f)];
    /// <summary>
    /// The clip whose scissor is active, or null when scissoring is off. SetClip keeps the two in
    /// step.
    /// </summary>
    private static Rect? currentClip;

    /// <summary>Loads fonts and textures the UI needs; called once after the window opens.</summary>
    public static void Load() => RaylibFonts.Load();

    /// <summary>Draws every canvas into the current render target of the given size.</summary>
    public static void Draw(int targetWidth, int targetHeight)
    {
        Screen.SetSize(targetWidth, targetHeight);
        height = targetHeight;
        // Layout comes after the size is set, which it may depend on, and before collecting, so
        // that the items carry this frame's positions.
        UiSystem.LayoutNow();
        UiSystem.CollectDrawItems(items);
        currentClip = null;
        frame++;
        // Looked at every 120 frames, so an unused texture goes 601 to 720 frames after it was
        // last drawn. It runs before any item of this frame has asked for a texture.
        if (frame % 120 == 0)
        {
            EvictUnused();
        }
        foreach (var item in items)
        {
            // An image with a clear fill may still show its outline, which has its own alpha.
            if (item.color.a <= 0.001f && !HasOutline(item.graphic))
            {
                continue;
            }
            var bounds = item.screenRect;
            // Items wholly outside their clip are dropped before they can cause a scissor switch.
            if (item.clip is { } clip && !clip.Overlaps(bounds))
            {
                continue;
            }
            switch (item.graphic)
            {
                case UiImage image:
                    DrawImage(image, item);
                    break;
                case UiText text:
                    // Text sets its clip here; DrawImage sets its own, because a partial fill may
                    // narrow it.
                    SetClip(item.clip);
                    DrawText(text, item);
                    break;
            }
        }
        // Ends any scissor still open. Otherwise it would cut later drawing, and the next Draw,
        // which starts by assuming none, would be out of step.
        SetClip(null);
    }

    /// <summary>
    /// Images alone count: a text's outline is multiplied by the item's alpha, so it vanishes with
    /// the text.
    /// </summary>
    private static bool HasOutline(Graphic g) => g is UiImage { outlineWidth: > 0f } i && i.outlineColor.a > 0f;

    /// <summary>Switches scissoring only when the clip changes: consecutive rows of a list share one.</summary>
    private static void SetClip(Rect? clip)
    {
        if (Same(clip, currentClip))
        {
            return;
        }
        // raylib's scissor is a single state and does not nest, so the old one is closed before
        // another opens.
        if (currentClip is not null)
        {
            RL.EndScissorMode();
        }
        currentClip = clip;
        if (clip is { } c)
        {
            // Edges are rounded outwards so that partly covered pixels stay visible: xMin 10.4 and
            // xMax 20.2 give x 10 and width 11. The top on screen comes from yMax, because y is
            // flipped.
            var x = (int)MathF.Floor(c.xMin);
            var yTop = (int)MathF.Floor(height - c.yMax);
            var w = (int)MathF.Ceiling(c.xMax) - x;
            var h = (int)MathF.Ceiling(height - c.yMin) - yTop;
            RL.BeginScissorMode(x, yTop, Math.Max(0, w), Math.Max(0, h));
        }
    }

    private static bool Same(Rect? a, Rect? b)
    {
        // Two nulls match, and a null never matches a rect. The sides are compared exactly; a tiny
        // difference only costs one more switch.
        if (a is null || b is null)
        {
            return a is null && b is null;
        }
        var x = a.Value;
        var y = b.Value;
        return x.x == y.x && x.y == y.y && x.width == y.width && x.height == y.height;
    }

    /// <summary>
    /// Adding 0.5 rounds to the nearest step, so 0.5 becomes 128. The clamp keeps values outside 0
    /// to 1 from wrapping in the byte cast.
    /// </summary>
    private static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    /// <summary>A screen rect (origin bottom-left) as a raylib rectangle (origin top-left).</summary>
    private static Rectangle ToRl(Rect r) => new(r.xMin, height - r.yMax, r.width, r.height);

    /// <summary>
    /// A point flips by its own y. The rect version above flips by yMax instead, because raylib
    /// places a rectangle by its upper-left corner.
    /// </summary>
    private static NVector2 ToRl(Engine.Vector2 p) => new(p.x, height - p.y);

    private static void DrawImage(UiImage image, UiDrawItem item)
    {
        var m = item.localToScreen;
        var local = item.rect;
        var isFilled = image.type == ImageType.Filled;
        if (isFilled && image.fillAmount <= 0f)
        {
            return;
        }
        // A fill of 1 or more sets neither flag, so a full image takes the ordinary path, outline
        // included.
        var isLinearFill = isFilled && image.fillMethod != FillMethod.Radial360 && image.fillAmount < 1f;
        var isRadialFill = isFilled && image.fillMethod == FillMethod.Radial360 && image.fillAmount < 1f;
        Rect? clip = item.clip;
        if (isLinearFill)
        {
            // Shapes keep their outline; the fill just clips them.
            var shown = m.TransformRect(image.GetFilledRect(local));
            // The fill may only narrow the item's clip, never widen it, hence the intersection.
            clip = clip is { } c ? Intersect(c, shown) : shown;
        }
        SetClip(clip);
        var color = ToRl(item.color);
        var scale = item.canvasScale;

        // Sprite images end here. A linear fill still reaches them through the scissor set above;
        // shadow, shape, outline and radial sweep belong to the paths below.
        if (image.sprite is { } sprite)
        {
            DrawSprite(sprite, m, image.preserveAspect ? FitAspect(local, sprite.rect.size) : local, color);
            return;
        }
        if (image.shadowColor.a > 0f && !isRadialFill)
        {
            var shadow = image.shadowColor;
            // The shadow fades with the image: a shadow alpha of 0.5 on an item at 0.4 gives 0.2.
            // It is drawn before the shape so that it lies underneath.
            shadow.a *= item.color.a;
            DrawPlainShape(image, m, OffsetRect(local, image.shadowOffset), ToRl(shadow), scale);
        }
        // The "or" is part of the pattern, so both rectangle shapes need a turned map to enter.
        // They are drawn as a plain turned box, without rounded corners or outline.
        if (!m.isAxisAligned && image.shape is ImageShape.Rectangle or ImageShape.RoundedRectangle)
        {
            DrawRotatedRect(m, local, color);
            return;
        }
        var screen = m.TransformRect(local);
        var center = ToRl(screen.center);
        // Half the shorter side, so a circle or ring fits inside a rect that is not square.
        var radius = MathF.Min(screen.width, screen.height) * 0.5f;
        if (isRadialFill)
        {
            var (start, sweep) = image.GetRadialSweep();
            // The image's own turn moves where the fill starts (spinners); raylib's angles run clockwise on screen from +x.
            start += m.rotation;
            // The engine's angles run counter-clockwise, so both ends are negated and then put in
            // ascending order. A start of 90 with a sweep of -90 becomes -90 to 0 for raylib: the
            // quarter from the top to the right.
            var a0 = -start;
            var a1 = -(start + sweep);
            var lo = MathF.Min(a0, a1);
            var hi = MathF.Max(a0, a1);
            switch (image.shape)
            {
                case ImageShape.Ring:
                    // Capped at the radius, so the inner radius never goes below zero; at the cap
                    // the ring is a full disc.
                    var thick = MathF.Min(radius, image.ringThickness * scale);
                    RL.DrawRing(center, radius - thick, radius, lo, hi, Segments(radius), color);
                    break;
                case ImageShape.Circle:
                    RL.DrawCircleSector(center, radius, lo, hi, Segments(radius), color);
                    break;
                default:
                    // A pie over the rectangle, clipped to it.
                    var pieClip = clip is { } c2 ? Intersect(c2, screen) : screen;
                    SetClip(pieClip);
                    // Half the diagonal, so the pie reaches the corners: a 60 x 80 rect needs 50.
                    // The scissor cuts off what sticks out.
                    var reach = MathF.Sqrt(screen.width * screen.width + screen.height * screen.height) * 0.5f;
                    RL.DrawCircleSector(center, reach, lo, hi, 64, color);
                    break;
            }
            return;
        }
        switch (image.shape)
        {
            case ImageShape.Rectangle:
                RL.DrawRectangleRec(ToRl(screen), color);
                DrawOutline(image, screen, 0f, scale);
                break;
            case ImageShape.RoundedRectangle:
                {
                    var r = ToRl(screen);
                    // The corner radius is in canvas units and is scaled to pixels before it is
                    // compared with the screen rect.
                    var roundness = Roundness(image.cornerRadius * scale, screen);
                    RL.DrawRectangleRounded(r, roundness, Segments(image.cornerRadius * scale), color);
                    DrawOutline(image, screen, roundness, scale);
                    break;
                }
            case ImageShape.Circle:
                RL.DrawEllipse((int)center.X, (int)center.Y, screen.width * 0.5f, screen.height * 0.5f, color);
                if (image.outlineWidth > 0f)
                {
                    var w = image.outlineWidth * scale;
                    // The ring runs inwards from the edge, so the outline does not enlarge the
                    // circle. Its alpha follows the item's.
                    RL.DrawRing(center, radius - w, radius, 0f, 360f, Segments(radius), ToRl(image.outlineColor * new Color(1f, 1f, 1f, item.color.a)));
                }
                break;
            case ImageShape.Ring:
                {
                    var thick = MathF.Min(radius, image.ringThickness * scale);
                    RL.DrawRing(center, radius - thick, radius, 0f, 360f, Segments(radius), color);
                    break;
                }
            case ImageShape.Triangle:
                // Triangles and arrows are built from the local rect and mapped point by point, so
                // they follow a turned map as well as their own shapeAngle.
                DrawPolygon(m, local, image.shapeAngle, TriangleShape, color);
                break;
            case ImageShape.Arrow:
                DrawPolygon(m, local, image.shapeAngle, ArrowShaft1, color);
                DrawPolygon(m, local, image.shapeAngle, ArrowShaft2, color);
                DrawPolygon(m, local, image.shapeAngle, ArrowHead, color);
                break;
        }
    }

    private static Rect OffsetRect(Rect r, Engine.Vector2 by) => new(r.x + by.x, r.y + by.y, r.width, r.height);

    /// <summary>The largest rect of the given proportions centred in another.</summary>
    private static Rect FitAspect(Rect r, Engine.Vector2 size)
    {
        // An empty rect or size has no proportions to keep. Returning the rect unchanged also
        // avoids dividing by zero.
        if (size.x <= 0f || size.y <= 0f || r.width <= 0f || r.height <= 0f)
        {
            return r;
        }
        // The smaller ratio is the one that fits both ways: a 20 x 20 sprite in a 100 x 50 rect
        // gets min(5, 2.5) = 2.5 and is drawn 50 x 50.
        var k = MathF.Min(r.width / size.x, r.height / size.y);
        var w = size.x * k;
        var h = size.y * k;
        return new Rect(r.center.x - w * 0.5f, r.center.y - h * 0.5f, w, h);
    }

    /// <summary>A shadow: the bare shape, no outline.</summary>
    private static void DrawPlainShape(UiImage image, UiAffine m, Rect local, Raylib_cs.Color color, float scale)
    {
        // Turned images get no shadow, and neither do the shapes missing from the switch below:
        // ring, triangle and arrow.
        if (!m.isAxisAligned)
        {
            return;
        }
        var screen = m.TransformRect(local);
        switch (image.shape)
        {
            case ImageShape.Rectangle:
                RL.DrawRectangleRec(ToRl(screen), color);
                break;
            case ImageShape.RoundedRectangle:
                RL.DrawRectangleRounded(ToRl(screen), Roundness(image.cornerRadius * scale, screen), Segments(image.cornerRadius * scale), color);
                break;
            case ImageShape.Circle:
                var c = ToRl(screen.center);
                RL.DrawEllipse((int)c.X, (int)c.Y, screen.width * 0.5f, screen.height * 0.5f, color);
                break;
        }
    }

    private static void DrawOutline(UiImage image, Rect screen, float roundness, float scale)
    {
        if (image.outlineWidth <= 0f || image.outlineColor.a <= 0f)
        {
            return;
        }
        var w = image.outlineWidth * scale;
        var c = ToRl(image.outlineColor);
        var r = ToRl(screen);
        if (roundness > 0f)
        {
            // Raylib strokes outside the rectangle; pull it in so the outline sits on the edge.
            var inner = new Rectangle(r.X + w, r.Y + w, MathF.Max(0f, r.Width - 2f * w), MathF.Max(0f, r.Height - 2f * w));
            // The inner corner radius shrinks by the stroke width, so both curves share a centre.
            // With scale 1, radius 12 and width 2 on 100 x 40, the inner rect is 96 x 36 with
            // radius 10, a roundness of about 0.56.
            RL.DrawRectangleRoundedLinesEx(inner, Roundness(image.cornerRadius * scale - w, new Rect(0f, 0f, inner.Width, inner.Height)), Segments(image.cornerRadius * scale), w, c);
        }
        else
        {
            // Square outlines need no such inset, since raylib strokes these inside the rectangle.
            RL.DrawRectangleLinesEx(r, w, c);
        }
    }

    private static float Roundness(float radiusPx, Rect r)
    {
        var shorter = MathF.Min(r.width, r.height);
        // raylib takes the radius as a share of half the shorter side: 10 pixels on 100 x 40 give
        // 0.5, and 30 pixels would give 1.5 and are held at 1. An empty rect gives 0 instead of
        // dividing by zero, and so does a negative radius.
        return shorter <= 0f ? 0f : Math.Clamp(2f * MathF.Max(0f, radiusPx) / shorter, 0f, 1f);
    }

    /// <summary>
    /// One segment for every two pixels of radius, within limits: radius 8 gives 6, 40 gives 20 and
    /// 200 gives 48.
    /// </summary>
    private static int Segments(float radiusPx) => Math.Clamp((int)(radiusPx / 2f), 6, 48);

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.xMin, b.xMin);
        var y0 = MathF.Max(a.yMin, b.yMin);
        var x1 = MathF.Min(a.xMax, b.xMax);
        var y1 = MathF.Min(a.yMax, b.yMax);
        // Rects that do not meet give a size of zero, never a negative one, so the scissor made
        // from it shows nothing.
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>A polygon given in fractions of the rect, turned about its centre, drawn as a fan.</summary>
    private static void DrawPolygon(UiAffine m, Rect local, float angle, Engine.Vector2[] unit, Raylib_cs.Color color)
    {
        var rad = angle * Mathf.Deg2Rad;
        var cos = MathF.Cos(rad);
        var sin = MathF.Sin(rad);
        var c = local.center;
        Span<NVector2> pts = stackalloc NVector2[unit.Length];
        for (var i = 0; i < unit.Length; i++)
        {
            // The corner is taken relative to the rect's centre, turned there in local units, and
            // only then sent through the map, so the shape's angle adds to the image's own turn.
            var p = new Engine.Vector2(local.x + unit[i].x * local.width, local.y + unit[i].y * local.height) - c;
            var turned = new Engine.Vector2(p.x * cos - p.y * sin, p.x * sin + p.y * cos) + c;
            pts[i] = ToRl(m.MultiplyPoint(turned));
        }
        // The fan shares corner 0, so n corners give n - 2 triangles. It fills correctly only if
        // the polygon is convex.
        for (var i = 1; i + 1 < pts.Length; i++)
        {
            var a = pts[0];
            var b = pts[i];
            var d = pts[i + 1];
            // Raylib wants counter-clockwise as seen on screen (y down).
            var cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            // With y down, a positive cross product means clockwise on screen, which raylib would
            // cull. Swapping two corners turns the triangle round, for instance when a map mirrors
            // the shape.
            if (cross > 0f)
            {
                (b, d) = (d, b);
            }
            RL.DrawTriangle(a, b, d, color);
        }
    }

    private static void DrawRotatedRect(UiAffine m, Rect local, Raylib_cs.Color color)
    {
        var size = m.scale;
        var w = local.width * size.x;
        var h = local.height * size.y;
        var center = ToRl(m.MultiplyPoint(local.center));
        var rect = new Rectangle(center.X, center.Y, w, h);
        // raylib puts the given origin at the rectangle's x and y, so half the size as origin
        // makes it turn about its centre. The angle is negated because raylib turns clockwise.
        RL.DrawRectanglePro(rect, new NVector2(w * 0.5f, h * 0.5f), -m.rotation, color);
    }

    private static void DrawSprite(Sprite sprite, UiAffine m, Rect local, Raylib_cs.Color tint)
    {
        var texture = TextureOf(sprite.texture);
        var size = m.scale;
        var w = local.width * size.x;
        var h = local.height * size.y;
        var center = ToRl(m.MultiplyPoint(local.center));
        // Sprite rects count from the bottom; the uploaded texture runs top-down.
        var r = sprite.rect;
        // A sprite 16 high at y 0 in a texture 64 high starts at row 48 of the upload.
        var source = new Rectangle(r.x, texture.Height - (r.y + r.height), r.width, r.height);
        RL.DrawTexturePro(texture, source, new Rectangle(center.X, center.Y, w, h), new NVector2(w * 0.5f, h * 0.5f), -m.rotation, tint);
    }

    private static unsafe Raylib_cs.Texture2D TextureOf(Texture2D source)
    {
        // A hit needs the same version. Changed pixels fall through with the old upload still in
        // known, while an unknown source leaves known at its default, with Id 0.
        if (textures.TryGetValue(source, out var known) && known.version == source.version)
        {
            // Written once a frame at most, however many items share the texture.
            if (known.lastUsed != frame)
            {
                textures[source] = known with { lastUsed = frame };
            }
            return known.texture;
        }
        // A non-zero Id is the upload of an older version; it is freed here because the new entry
        // below overwrites the only handle to it.
        if (known.texture.Id != 0)
        {
            RL.UnloadTexture(known.texture);
        }
        var w = source.width;
        var h = source.height;
        var pixels = source.GetRawData();
        var flipped = new byte[pixels.Length];
        var row = w * 4;
        for (var y = 0; y < h; y++)
        {
            // Rows are copied in reverse order, since the source starts at the bottom and raylib
            // at the top: with h = 3, row 0 goes to row 2. A row is four bytes a pixel.
            Array.Copy(pixels, y * row, flipped, (h - 1 - y) * row, row);
        }
        Raylib_cs.Texture2D texture;
        if (source.filterMode == FilterMode.Point)
        {
            // The array only has to stay pinned during the upload, which copies the pixels. The
            // image borrows managed memory, so it must not be given to UnloadImage.
            fixed (byte* p = flipped)
            {
                var img = new Raylib_cs.Image
                {
                    Data = p,
                    Width = w,
                    Height = h,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = RL.LoadTextureFromImage(img);
            }
            RL.SetTextureFilter(texture, TextureFilter.Point);
        }
        else
        {
            texture = MipChain.Upload(flipped, w, h, PixelFormat.UncompressedR8G8B8A8);
        }
        // Clamping keeps filtering at a texture's border from blending in the opposite edge.
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        textures[source] = (texture, source.version, frame);
        return texture;
    }

    private static void EvictUnused()
    {
        // Two passes: stale sources are noted first and removed after the loop, so the dictionary
        // is not changed while it is walked.
        foreach (var (source, known) in textures)
        {
            if (frame - known.lastUsed > EvictAfterFrames)
            {
                unused.Add(source);
            }
        }
        foreach (var source in unused)
        {
            // Unload before Remove, because the entry holds the handle that has to be freed.
            RL.UnloadTexture(textures[source].texture);
            textures.Remove(source);
        }
        unused.Clear();
    }

    private static void DrawText(UiText text, UiDrawItem item)
    {
        if (text.text.Length == 0)
        {
            return;
        }
        var m = item.localToScreen;
        var local = item.rect;
        // The layout is worked out in local units; font size and outline are scaled to pixels,
        // while line positions go through the map.
        var layout = text.Layout(local.size);
        var scale = item.canvasScale;
        var font = RaylibFonts.For(text.isBold);
        var sizePx = layout.fontSize * scale;
        var spacing = RaylibFonts.Spacing(sizePx, font);
        var color = ToRl(item.color);
        var outline = text.outlineWidth > 0f ? ToRl(text.outlineColor * new Color(1f, 1f, 1f, item.color.a)) : default;
        var outlinePx = text.outlineWidth * scale;
        // Turned texts (a spinning wheel's labels) turn about each line's corner, which the map already placed.
        var angle = m.isAxisAligned ? 0f : -m.rotation;

        // Block position in local units: top of the first line.
        var row = (int)text.alignment / 3; // 0 upper, 1 middle, 2 lower
        var col = (int)text.alignment % 3; // 0 left, 1 centre, 2 right
        // Alignment is three rows of three, so 5 is row 1, column 2: middle right. The block is
        // placed by its top edge because lines are stacked downwards from there.
        var blockTop = row switch
        {
            0 => local.yMax,
            1 => local.center.y + layout.size.y * 0.5f,
            _ => local.yMin + layout.size.y,
        };
        for (var i = 0; i < layout.lines.Count; i++)
        {
            var lineWidth = layout.lineWidths[i];
            var x = col switch
            {
                0 => local.xMin,
                1 => local.center.x - lineWidth * 0.5f,
                _ => local.xMax - lineWidth,
            };
            // y grows upwards in local units, so each further line is subtracted. raylib places
            // text by its upper-left corner, hence the line's top and left side are what gets
            // mapped.
            var top = blockTop - i * layout.lineHeight;
            var p = ToRl(m.MultiplyPoint(new Engine.Vector2(x, top)));
            var line = layout.lines[i];
            if (outlinePx > 0f)
            {
                // The outline is the line drawn eight times, shifted by the outline's width every
                // 45 degrees. It goes first so that the text itself covers the middle.
                for (var k = 0; k < 8; k++)
                {
                    var a = k * MathF.PI / 4f;
                    var o = new NVector2(MathF.Cos(a) * outlinePx, MathF.Sin(a) * outlinePx);
                    RL.DrawTextPro(font, line, p + o, NVector2.Zero, angle, sizePx, spacing, outline);
                }
            }
            RL.DrawTextPro(font, line, p, NVector2.Zero, angle, sizePx, spacing, color);
        }
    }

    /// <summary>
    /// Must run while the window is still open, since freeing textures needs its graphics context.
    /// Clearing the table keeps freed handles from being drawn or freed again.
    /// </summary>
    public static void Unload()
    {
        foreach (var (texture, _, _) in textures.Values)
        {
            RL.UnloadTexture(texture);
        }
        textures.Clear();
    }
}
