/*
 * Builds the in-level display from code: a canvas, one stretched root under it, and the widgets
 * hung on that root. Build is the way in; it makes the health bar and hit flash itself, then calls
 * a helper for the cross-hair, enemy markers, damage marker and boss bar. The helpers create
 * images and hand them to behaviour components through fields, and those components do the work
 * during play. The canvas stays inactive until the last helper returns, and creation order matters
 * because later siblings draw over earlier ones.
 */
namespace IronRails.Content.Levels;

/// <summary>The in-level display: health, the cross-hair, edge markers and the red hit flash.</summary>
public static class LevelHud
{
    private static readonly Color HealthRed = new(0.9f, 0.25f, 0.22f);

    /// <summary>
    /// Makes a new canvas on every call and returns no reference to it, so a second call would add
    /// a second display.
    /// </summary>
    public static void Build()
    {
        var canvas = UiBuild.Canvas("LevelHud", 5);
        // Built asleep so the display's parts wake with their fields set.
        canvas.gameObject.SetActive(false);
        var hud = canvas.gameObject.AddComponent<PlayHud>();
        // The widgets hang on this child, not on the canvas that carries PlayHud, so switching the
        // root off hides them while PlayHud's own object stays active.
        var root = UiBuild.Rect(canvas, "HudRoot");
        root.Stretch();
        hud.root = root.gameObject;

        // The flash sits under everything else on the display so numbers stay readable.
        var flash = UiBuild.Image(root, "DamageFlash", new Color(0.85f, 0.05f, 0.04f, 0.5f));
        flash.rectTransform.Stretch();
        // The flash covers the whole screen, so as a raycast target it would catch touches meant
        // for whatever lies beneath it. The other images here switch it off for the same reason.
        flash.raycastTarget = false;

        var bar = ScreenKit.Panel(root, "HealthBar", new Vector2(0f, 1f), new Vector2(520f, 110f), new Vector2(300f, -250f), ScreenKit.PanelColor, 55f);
        bar.raycastTarget = false;
        var track = ScreenKit.Panel(bar, "Track", new Vector2(0f, 0.5f), new Vector2(330f, 44f), new Vector2(190f, 0f), ScreenKit.PanelLight, 22f);
        track.raycastTarget = false;
        var fill = ScreenKit.Panel(track, "Fill", ScreenKit.Middle, new Vector2(330f, 44f), Vector2.zero, HealthRed, 22f);
        // A filled image shows a fraction of itself from one side, so health can drop without
        // resizing the rectangle. At full it covers the track exactly, both being 330 by 44.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        var heart = UiBuild.Image(bar, "Heart", HealthRed, ImageShape.Circle);
        heart.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(62f, 62f), new Vector2(18f, 0f));
        heart.raycastTarget = false;
        // Room for the maximum beside the value ("260/260" after a gun pickup raised both).
        var value = ScreenKit.Label(bar, "HealthValue", "100/100", 56f, new Vector2(1f, 0.5f), new Vector2(330f, 90f), new Vector2(-14f, 0f), ScreenKit.Ink, true);
        value.alignment = TextAnchor.MiddleRight;
        // Longer text shrinks to fit the 330-wide box, but not below the minimum size set next.
        value.isAutoSize = true;
        value.minFontSize = 36f;
        value.outlineWidth = 4f;
        value.raycastTarget = false;

        // The panel sits on the bar but also gets the flash, which is a sibling of the bar under
        // the root; moving or hiding the bar leaves the flash where it is.
        var panel = bar.gameObject.AddComponent<HealthPanel>();
        panel.healthText = value;
        panel.healthFillImage = fill;
        panel.damageImage = flash;
        // Short and light: under a crowd's fire the hits come faster than a long flash fades,
        // and the screen stayed red through whole stops.
        panel.damageCurve = new AnimationCurve(new Keyframe(0f, 0.35f), new Keyframe(0.3f, 0.15f), new Keyframe(1f, 0f));
        panel.damageShowSpeed = 2.5f;

        CrossHair(root);
        Markers(root);
        DamageMarker(root);
        BossBar(root);
        // Must stay last: activation wakes the components added above and in the four helpers, and
        // they would otherwise start with empty fields.
        canvas.gameObject.SetActive(true);
    }

    /// <summary>
    /// Plain images with no component attached, so nothing here moves them. The ring stretches to
    /// the 120-unit holder and follows its size, while the dot keeps its own 18 units and, made
    /// second, draws on top.
    /// </summary>
    private static void CrossHair(RectTransform root)
    {
        var cross = UiBuild.Rect(root, "CrossHair");
        cross.Place(ScreenKit.Middle, new Vector2(120f, 120f));
        var ring = UiBuild.Image(cross, "Ring", new Color(1f, 1f, 1f, 0.9f), ImageShape.Ring);
        ring.rectTransform.Stretch();
        ring.ringThickness = 7f;
        ring.raycastTarget = false;
        var dot = UiBuild.Image(cross, "Dot", new Color(1f, 0.3f, 0.25f, 0.95f), ImageShape.Circle);
        dot.rectTransform.Place(ScreenKit.Middle, new Vector2(18f, 18f));
        dot.raycastTarget = false;
    }

    /// <summary>
    /// Hands EnemyMarker one arrow per screen edge. Offsets run inward from the anchor: 70 units
    /// from the sides, 380 down from the top and 260 up from the bottom.
    /// </summary>
    private static void Markers(RectTransform root)
    {
        var holder = UiBuild.Rect(root, "EnemyMarkers");
        holder.Stretch();
        var markers = holder.gameObject.AddComponent<EnemyMarker>();
        markers.rootObject = holder.gameObject;
        markers.leftMarker = Arrow(holder, "LeftMarker", new Vector2(0f, 0.5f), new Vector2(70f, 0f), 180f);
        markers.rightMarker = Arrow(holder, "RightMarker", new Vector2(1f, 0.5f), new Vector2(-70f, 0f), 0f);
        markers.topMarker = Arrow(holder, "TopMarker", new Vector2(0.5f, 1f), new Vector2(0f, -380f), 90f);
        markers.bottomMarker = Arrow(holder, "BottomMarker", new Vector2(0.5f, 0f), new Vector2(0f, 260f), -90f);
    }

    /// <summary>Where the last hit came from: a red arrow and glow at the edge, or a ring round an attacker in view.</summary>
    private static void DamageMarker(RectTransform root)
    {
        var holder = UiBuild.Rect(root, "DamageMarker");
        holder.Stretch();
        var marker = holder.gameObject.AddComponent<DamageDirectionMarker>();
        var bar = UiBuild.Image(holder, "DamageEdge", new Color(1f, 0.1f, 0.06f, 0.7f));
        // Starts at the middle of the left edge, as the arrow does. Nothing in this method reacts
        // to a hit; the three shapes are only built and passed to the marker component.
        bar.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(46f, 1500f));
        bar.raycastTarget = false;
        marker.edgeBar = bar;
        var arrow = UiBuild.Image(holder, "DamageArrow", new Color(1f, 0.12f, 0.08f, 1f), ImageShape.Arrow);
        arrow.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(190f, 190f));
        arrow.outlineWidth = 8f;
        arrow.outlineColor = Color.white;
        arrow.raycastTarget = false;
        marker.edgeArrow = arrow;
        var ring = UiBuild.Image(holder, "DamageRing", new Color(1f, 0.12f, 0.08f, 1f), ImageShape.Ring);
        ring.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(220f, 220f));
        ring.ringThickness = 14f;
        ring.outlineWidth = 4f;
        ring.outlineColor = Color.white;
        ring.raycastTarget = false;
        marker.ring = ring;
    }

    /// <summary>
    /// Angles run counter-clockwise in degrees with 0 for the right edge, so the top takes 90, the
    /// left 180 and the bottom -90. Returns the game object, not the image, since the marker fields
    /// take objects.
    /// </summary>
    private static GameObject Arrow(RectTransform parent, string name, Vector2 anchor, Vector2 position, float angle)
    {
        var arrow = UiBuild.Image(parent, name, new Color(1f, 0.32f, 0.22f, 0.95f), ImageShape.Arrow);
        arrow.rectTransform.Place(anchor, new Vector2(110f, 110f), position);
        // Turns the drawn shape and leaves the rectangle unrotated, so the anchor and offset mean
        // the same for the four arrows.
        arrow.shapeAngle = angle;
        arrow.outlineWidth = 5f;
        arrow.outlineColor = new Color(0.3f, 0.05f, 0.03f);
        arrow.raycastTarget = false;
        return arrow.gameObject;
    }

    /// <summary>The boss's portrait in a ring beside a long red bar of the hits it has left; hidden until a boss starts.</summary>
    private static void BossBar(RectTransform root)
    {
        var holder = UiBuild.Rect(root, "BossBar");
        holder.Place(ScreenKit.Top, new Vector2(1000f, 220f), new Vector2(0f, -420f));
        // A separate child holds the visuals because BossHealthbar sits on the holder: with the
        // panel switched off, the component's object stays active and can bring it back.
        var panel = UiBuild.Rect(holder, "BossBarPanel");
        panel.Stretch();
        var track = ScreenKit.Panel(panel, "Track", new Vector2(0f, 0.5f), new Vector2(760f, 70f), new Vector2(200f, -10f), ScreenKit.PanelColor, 35f);
        track.raycastTarget = false;
        track.outlineWidth = 5f;
        track.outlineColor = new Color(0f, 0f, 0f, 0.6f);
        // Slightly smaller than its 760 by 70 track, leaving a dark rim of 10 units at the ends
        // and 9 above and below when full.
        var fill = ScreenKit.Panel(track, "Fill", ScreenKit.Middle, new Vector2(740f, 52f), Vector2.zero, new Color(0.88f, 0.16f, 0.14f), 26f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        // On the sky, like the enemies-left line: the same dark plate keeps it readable.
        var plate = ScreenKit.Panel(panel, "BossTitlePlate", new Vector2(0f, 1f), new Vector2(240f, 70f), new Vector2(380f, -10f), LevelScreens.CaptionPlate, 35f);
        plate.raycastTarget = false;
        var title = ScreenKit.Label(panel, "BossTitle", "BOSS", 54f, new Vector2(0f, 1f), new Vector2(300f, 70f), new Vector2(350f, -10f), ScreenKit.Gold, true);
        title.outlineWidth = 5f;
        // Made after the track so it draws over the bar where they overlap. Despite its name it is
        // a filled circle; the red outline gives the ring, and the portrait is its child, so it
        // moves along and draws on top.
        var ring = UiBuild.Image(panel, "PortraitRing", new Color(0.1f, 0.12f, 0.18f), ImageShape.Circle);
        ring.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(210f, 210f), new Vector2(110f, 0f));
        ring.outlineWidth = 8f;
        ring.outlineColor = new Color(0.88f, 0.16f, 0.14f);
        ring.raycastTarget = false;
        var portrait = UiBuild.Image(ring, "Portrait", Color.white);
        portrait.rectTransform.Place(ScreenKit.Middle, new Vector2(180f, 180f));
        portrait.preserveAspect = true;
        portrait.raycastTarget = false;
        var bar = holder.gameObject.AddComponent<BossHealthbar>();
        bar.rootObject = panel.gameObject;
        bar.healthImage = fill;
        // The portrait has no picture yet, only a white tint that leaves a sprite's own colours
        // unchanged; its aspect is kept so a non-square one is not stretched to 180 by 180.
        bar.bossImage = portrait;
    }
}
