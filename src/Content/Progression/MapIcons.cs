/*
 * Paints the small pictures of the map screens from code: level marks, trail dots and round
 * location badges. Each picture is a painter handed to Make together with a name. Shapes are
 * placed in fractions of the picture, 0 to 1 with y growing upwards, and later shapes cover
 * earlier ones, so the order of calls inside a painter matters. Location chooses a scene painter,
 * and Badge runs it before trimming the result to a disc. Nothing is stored here: each read of a
 * property goes through Make again.
 */
using static IronRails.Content.PaintedIcons;

namespace IronRails.Content;

/// <summary>The map's marks: levels done, the level to play, levels ahead, and the places either side of the stretch.</summary>
public static class MapIcons
{
    public static Sprite Done => Make("Map Done", static c =>
    {
        c.Circle(0.5f, 0.5f, 0.46f, Rgb(0.16f, 0.45f, 0.22f));
        // Sharing a centre with the darker disc below it, this leaves an edge 0.06 wide (0.46 less
        // 0.4).
        c.Circle(0.5f, 0.5f, 0.4f, Rgb(0.3f, 0.72f, 0.36f));
        // The tick is two strokes that meet at (0.45, 0.36); move that point in both calls or its
        // corner comes apart.
        c.Capsule(0.3f, 0.52f, 0.45f, 0.36f, 0.07f, Color.white);
        c.Capsule(0.45f, 0.36f, 0.72f, 0.68f, 0.07f, Color.white);
    });

    public static Sprite Current => Make("Map Current", static c =>
    {
        c.Circle(0.5f, 0.5f, 0.47f, Rgb(0.55f, 0.38f, 0.05f));
        c.Circle(0.5f, 0.5f, 0.42f, Rgb(1f, 0.8f, 0.22f));
        c.Ring(0.5f, 0.5f, 0.25f, 0.05f, Color.white);
        c.Circle(0.5f, 0.5f, 0.1f, Color.white);
    });

    public static Sprite Ahead => Make("Map Ahead", static c =>
    {
        c.Circle(0.5f, 0.5f, 0.44f, Rgb(0.25f, 0.27f, 0.32f));
        // At radius 0.36 the ring sits inside the disc of 0.44, so a dark margin stays outside it.
        c.Ring(0.5f, 0.5f, 0.36f, 0.04f, Rgb(0.5f, 0.53f, 0.6f));
    });

    /// <summary>The place behind: the camp's flag.</summary>
    public static Sprite PlaceBehind => Make("Map Behind", static c =>
    {
        c.Circle(0.5f, 0.5f, 0.47f, Rgb(0.2f, 0.36f, 0.6f));
        c.Capsule(0.36f, 0.2f, 0.36f, 0.8f, 0.035f, Rgb(0.85f, 0.86f, 0.9f));
        // Box takes a centre and half sizes: 0.55 less 0.18 puts the flag's left edge at 0.37,
        // against the pole at 0.36.
        c.Box(0.55f, 0.66f, 0.18f, 0.12f, 0.02f, Rgb(0.9f, 0.3f, 0.25f));
    });

    /// <summary>The place ahead: crossed guns, a fight at the end of the stretch.</summary>
    public static Sprite NextPlace => Make("Map Next", static c =>
    {
        c.Circle(0.5f, 0.5f, 0.47f, Rgb(0.6f, 0.16f, 0.14f));
        c.Capsule(0.24f, 0.24f, 0.76f, 0.76f, 0.06f, Rgb(0.92f, 0.92f, 0.95f));
        c.Capsule(0.24f, 0.76f, 0.76f, 0.24f, 0.06f, Rgb(0.92f, 0.92f, 0.95f));
        // Painted last to cover the point where the two bars cross.
        c.Circle(0.5f, 0.5f, 0.09f, Rgb(1f, 0.8f, 0.22f));
    });

    /// <summary>Pixels across a location's picture: it is drawn larger than the marks.</summary>
    public const int PlaceSize = 160;

    /// <summary>A location's own picture, a round badge with a little scene, so the cards tell apart at a glance.</summary>
    public static Sprite Location(MISSIONNAME location) => location switch
    {
        MISSIONNAME.BEACH => Badge("Beach", PaintBeach),
        MISSIONNAME.BASE => Badge("Base", PaintBase),
        MISSIONNAME.STREET => Badge("Street", PaintStreet),
        MISSIONNAME.NIGHTMC => Badge("Night Diner", PaintNightDiner),
        MISSIONNAME.CITY => Badge("City", PaintCity),
        MISSIONNAME.BEACH2 => Badge("Far Beach", PaintFarBeach),
        MISSIONNAME.BASE2 => Badge("Old Base", PaintOldBase),
        MISSIONNAME.STREET2 => Badge("Back Streets", PaintBackStreets),
        MISSIONNAME.NIGHTMC2 => Badge("Highway Diner", PaintHighwayDiner),
        _ => Badge("Capital", PaintCapital),
    };

    /// <summary>
    /// The lambda captures the scene, so it can't be static like those of the marks. The "Place "
    /// prefix keeps badge names apart from the marks' "Map " names. A scene may paint right into
    /// the corners, since they are removed after it has run.
    /// </summary>
    private static Sprite Badge(string name, Action<ResourceIcons.IconCanvas> scene) => Make("Place " + name, c =>
    {
        scene(c);
        // Everything past the rim is cut away, then the rim drawn over the scene's edge.
        c.Ring(0.5f, 0.5f, 0.8f, 0.35f, Color.clear);
        // The rim's radius of 0.45 is also the inner edge of the cut above, 0.8 less 0.35, so the
        // rim hides the seam. Change these three numbers together.
        c.Ring(0.5f, 0.5f, 0.45f, 0.03f, Rgb(0.12f, 0.14f, 0.2f));
    }, PlaceSize);

    /// <summary>
    /// Half sizes of 0.5 around the middle fill the whole square, so this has to be a scene's first
    /// call; any later and it would paint over what is already there.
    /// </summary>
    private static void Sky(ResourceIcons.IconCanvas c, Color color) => c.Box(0.5f, 0.5f, 0.5f, 0.5f, 0f, color);

    /// <summary>
    /// Turns two edges into the centre and half height that Box takes: 0.25 to 0.4 becomes centre
    /// 0.325 and half height 0.075. Bottom must be below top, or the half height turns negative.
    /// </summary>
    private static void Band(ResourceIcons.IconCanvas c, float bottom, float top, Color color) =>
        c.Box(0.5f, (bottom + top) * 0.5f, 0.5f, (top - bottom) * 0.5f, 0f, color);

    private static void PaintBeach(ResourceIcons.IconCanvas c)
    {
        Sky(c, Rgb(0.55f, 0.8f, 0.97f));
        c.Circle(0.7f, 0.72f, 0.11f, Rgb(1f, 0.85f, 0.3f));
        Band(c, 0.25f, 0.4f, Rgb(0.2f, 0.55f, 0.9f));
        // The sand reaches 0.26 while the sea starts at 0.25; the overlap keeps the sky from
        // showing between them.
        Band(c, 0f, 0.26f, Rgb(0.95f, 0.84f, 0.55f));
        // A palm leaning over the sand.
        var trunk = Rgb(0.5f, 0.33f, 0.18f);
        c.Capsule(0.3f, 0.18f, 0.34f, 0.42f, 0.035f, trunk);
        // The upper half of the trunk starts where the lower half ends, which gives the bend.
        c.Capsule(0.34f, 0.42f, 0.31f, 0.64f, 0.03f, trunk);
        var leaf = Rgb(0.2f, 0.62f, 0.25f);
        // The four leaves fan out from the trunk's top at (0.31, 0.64), so a moved trunk needs all
        // of them moved.
        c.Capsule(0.31f, 0.64f, 0.12f, 0.56f, 0.045f, leaf);
        c.Capsule(0.31f, 0.64f, 0.18f, 0.76f, 0.045f, leaf);
        c.Capsule(0.31f, 0.64f, 0.44f, 0.76f, 0.045f, leaf);
        c.Capsule(0.31f, 0.64f, 0.52f, 0.58f, 0.045f, leaf);
        c.Circle(0.33f, 0.6f, 0.03f, Rgb(0.4f, 0.26f, 0.12f));
    }

    private static void PaintBase(ResourceIcons.IconCanvas c)
    {
        Sky(c, Rgb(0.62f, 0.78f, 0.88f));
        // The hills are big circles centred below the picture, so just their tops show: this one
        // rises to 0.38 (0.5 less 0.12), the next to 0.32.
        c.Circle(0.25f, -0.12f, 0.5f, Rgb(0.42f, 0.55f, 0.3f));
        c.Circle(0.85f, -0.18f, 0.5f, Rgb(0.36f, 0.5f, 0.27f));
        // An army tent and its flag.
        c.Triangle(0.16f, 0.3f, 0.7f, 0.3f, 0.43f, 0.64f, Rgb(0.34f, 0.42f, 0.24f));
        // The tent's opening shares its axis, x 0.43, and its ground line, y 0.3.
        c.Triangle(0.35f, 0.3f, 0.51f, 0.3f, 0.43f, 0.47f, Rgb(0.16f, 0.2f, 0.12f));
        c.Capsule(0.78f, 0.28f, 0.78f, 0.82f, 0.018f, Rgb(0.75f, 0.76f, 0.8f));
        c.Box(0.86f, 0.75f, 0.08f, 0.055f, 0.01f, Rgb(0.88f, 0.25f, 0.2f));
    }

    private static void PaintStreet(ResourceIcons.IconCanvas c)
    {
        Sky(c, Rgb(0.7f, 0.86f, 0.96f));
        c.Box(0.32f, 0.42f, 0.16f, 0.16f, 0f, Rgb(0.95f, 0.9f, 0.78f));
        // The roof's base at 0.57 dips just under the wall's top at 0.58, and it overhangs the
        // wall by 0.05 on both sides.
        c.Triangle(0.11f, 0.57f, 0.53f, 0.57f, 0.32f, 0.78f, Rgb(0.8f, 0.28f, 0.22f));
        c.Box(0.32f, 0.45f, 0.055f, 0.055f, 0.01f, Rgb(0.3f, 0.55f, 0.85f));
        c.Box(0.7f, 0.38f, 0.15f, 0.12f, 0f, Rgb(0.8f, 0.66f, 0.48f));
        c.Triangle(0.51f, 0.49f, 0.89f, 0.49f, 0.7f, 0.66f, Rgb(0.55f, 0.22f, 0.2f));
        c.Box(0.7f, 0.34f, 0.04f, 0.08f, 0.01f, Rgb(0.4f, 0.26f, 0.16f));
        // Both houses have their foot at 0.26, which is the road's top edge, so a change here
        // needs the houses moved too.
        Band(c, 0f, 0.26f, Rgb(0.3f, 0.31f, 0.35f));
        for (var i = 0; i < 3; i++)
        {
            // The road's dashes land at x 0.2, 0.5 and 0.8.
            c.Box(0.2f + i * 0.3f, 0.14f, 0.07f, 0.018f, 0.01f, Color.white);
        }
    }

    private static void PaintNightDiner(ResourceIcons.IconCanvas c)
    {
        var night = Rgb(0.1f, 0.12f, 0.3f);
        Sky(c, night);
        c.Circle(0.72f, 0.76f, 0.1f, Rgb(0.96f, 0.93f, 0.75f));
        // A second disc in the sky's own colour bites into the moon and leaves a crescent, so it
        // must use the same colour as Sky.
        c.Circle(0.77f, 0.8f, 0.085f, night);
        c.Circle(0.3f, 0.8f, 0.015f, Color.white);
        c.Circle(0.45f, 0.88f, 0.012f, Color.white);
        c.Circle(0.2f, 0.68f, 0.012f, Color.white);
        Band(c, 0f, 0.24f, Rgb(0.16f, 0.16f, 0.22f));
        // A long low diner with lit windows and a neon sign on its roof.
        c.Box(0.47f, 0.36f, 0.32f, 0.13f, 0.05f, Rgb(0.74f, 0.76f, 0.82f));
        c.Box(0.47f, 0.38f, 0.27f, 0.05f, 0.01f, Rgb(1f, 0.84f, 0.4f));
        c.Box(0.47f, 0.57f, 0.17f, 0.065f, 0.03f, Rgb(1f, 0.3f, 0.6f));
        c.Box(0.47f, 0.57f, 0.12f, 0.025f, 0.01f, Rgb(1f, 0.85f, 0.95f));
    }

    private static void PaintCity(ResourceIcons.IconCanvas c)
    {
        Sky(c, Rgb(0.6f, 0.8f, 0.95f));
        // Here w is half a tower's width, as Box takes it, and top is the height of its roof.
        var towers = new (float x, float w, float top, Color color)[]
        {
            (0.2f, 0.1f, 0.66f, Rgb(0.4f, 0.46f, 0.58f)),
            (0.42f, 0.11f, 0.86f, Rgb(0.28f, 0.33f, 0.45f)),
            (0.63f, 0.1f, 0.58f, Rgb(0.5f, 0.56f, 0.68f)),
            (0.82f, 0.09f, 0.76f, Rgb(0.34f, 0.4f, 0.52f)),
        };
        foreach (var (x, w, top, color) in towers)
        {
            // Towers stand on 0.1. With top 0.86 the centre is 0.48 and the half height 0.38,
            // which spans 0.1 to 0.86.
            c.Box(x, (top + 0.1f) * 0.5f, w, (top - 0.1f) * 0.5f, 0f, color);
            // Stopping 0.06 short of the roof keeps the highest windows, 0.025 in half height,
            // inside the wall. A top of 0.58 gives rows at 0.2, 0.3, 0.4 and 0.5.
            for (var y = 0.2f; y < top - 0.06f; y += 0.1f)
            {
                c.Box(x - w * 0.45f, y, w * 0.25f, 0.025f, 0f, Rgb(1f, 0.88f, 0.5f));
                c.Box(x + w * 0.45f, y, w * 0.25f, 0.025f, 0f, Rgb(1f, 0.88f, 0.5f));
            }
        }
        // Painted after the towers so that it covers their feet, which end at 0.1.
        Band(c, 0f, 0.12f, Rgb(0.2f, 0.22f, 0.26f));
    }

    private static void PaintFarBeach(ResourceIcons.IconCanvas c)
    {
        Sky(c, Rgb(1f, 0.7f, 0.45f));
        c.Circle(0.62f, 0.4f, 0.17f, Rgb(1f, 0.9f, 0.5f));
        // The sea's edge runs through the sun's centre at 0.4 and hides its lower half, so the sun
        // has to be painted before it.
        Band(c, 0f, 0.4f, Rgb(0.15f, 0.42f, 0.72f));
        // Two stripes under the sun, the lower one narrower, make its reflection on the water.
        c.Box(0.62f, 0.33f, 0.14f, 0.012f, 0f, Rgb(1f, 0.82f, 0.5f));
        c.Box(0.62f, 0.26f, 0.09f, 0.012f, 0f, Rgb(1f, 0.82f, 0.5f));
        // A sailing boat out at sea.
        c.Box(0.32f, 0.3f, 0.14f, 0.035f, 0.03f, Rgb(0.45f, 0.28f, 0.16f));
        c.Capsule(0.32f, 0.32f, 0.32f, 0.7f, 0.015f, Rgb(0.35f, 0.22f, 0.12f));
        c.Triangle(0.34f, 0.36f, 0.34f, 0.7f, 0.5f, 0.36f, Color.white);
        c.Triangle(0.3f, 0.4f, 0.3f, 0.64f, 0.2f, 0.4f, Rgb(0.9f, 0.9f, 0.92f));
    }

    private static void PaintOldBase(ResourceIcons.IconCanvas c)
    {
        Sky(c, Rgb(0.78f, 0.72f, 0.6f));
        Band(c, 0f, 0.26f, Rgb(0.55f, 0.48f, 0.36f));
        // A wooden watch tower, a wire fence and a wall of sandbags.
        var wood = Rgb(0.45f, 0.32f, 0.2f);
        // The legs lean inwards, from 0.28 and 0.54 at the foot to 0.34 and 0.48 under the cabin.
        c.Capsule(0.28f, 0.18f, 0.34f, 0.6f, 0.022f, wood);
        c.Capsule(0.54f, 0.18f, 0.48f, 0.6f, 0.022f, wood);
        c.Capsule(0.31f, 0.36f, 0.51f, 0.44f, 0.012f, wood);
        c.Box(0.41f, 0.64f, 0.13f, 0.07f, 0.01f, Rgb(0.55f, 0.4f, 0.26f));
        c.Triangle(0.24f, 0.7f, 0.58f, 0.7f, 0.41f, 0.82f, Rgb(0.35f, 0.25f, 0.16f));
        var wire = Rgb(0.3f, 0.3f, 0.32f);
        c.Capsule(0.6f, 0.42f, 0.95f, 0.42f, 0.008f, wire);
        c.Capsule(0.6f, 0.34f, 0.95f, 0.34f, 0.008f, wire);
        c.Capsule(0.66f, 0.24f, 0.66f, 0.46f, 0.014f, wire);
        c.Capsule(0.84f, 0.24f, 0.84f, 0.46f, 0.014f, wire);
        var bag = Rgb(0.85f, 0.78f, 0.58f);
        for (var i = 0; i < 4; i++)
        {
            // Bags are 0.1 wide, the same as the step, so they touch without a gap.
            c.Box(0.56f + i * 0.1f, 0.16f, 0.05f, 0.035f, 0.03f, bag);
        }
        for (var i = 0; i < 3; i++)
        {
            // The upper row starts half a bag further right, at 0.61 rather than 0.56, and has one
            // bag fewer, so each rests on two below.
            c.Box(0.61f + i * 0.1f, 0.22f, 0.05f, 0.035f, 0.03f, bag);
        }
    }

    private static void PaintBackStreets(ResourceIcons.IconCanvas c)
    {
        Sky(c, Rgb(0.62f, 0.3f, 0.24f));
        // Brick courses, every other row offset by half a brick.
        var mortar = Rgb(0.45f, 0.2f, 0.16f);
        for (var row = 0; row < 9; row++)
        {
            var y = 0.12f + row * 0.1f;
            c.Box(0.5f, y, 0.5f, 0.008f, 0f, mortar);
            // Joints are 0.2 apart: even rows start at 0.1, odd ones at 0.2.
            for (var x = row % 2 == 0 ? 0.1f : 0.2f; x < 1f; x += 0.2f)
            {
                // Centred 0.05 above its course with a half height of 0.05, a joint reaches
                // exactly to the next course.
                c.Box(x, y + 0.05f, 0.008f, 0.05f, 0f, mortar);
            }
        }
        Band(c, 0f, 0.12f, Rgb(0.25f, 0.25f, 0.28f));
        c.Box(0.32f, 0.22f, 0.16f, 0.1f, 0.02f, Rgb(0.22f, 0.5f, 0.3f));
        c.Box(0.32f, 0.33f, 0.18f, 0.02f, 0.01f, Rgb(0.16f, 0.38f, 0.22f));
        // A street lamp with its glow.
        c.Circle(0.62f, 0.66f, 0.13f, new Color(1f, 0.9f, 0.5f, 0.35f));
        c.Capsule(0.74f, 0.1f, 0.74f, 0.74f, 0.02f, Rgb(0.15f, 0.16f, 0.2f));
        c.Capsule(0.74f, 0.74f, 0.62f, 0.74f, 0.015f, Rgb(0.15f, 0.16f, 0.2f));
        // The bulb goes on after the arm so that it hangs in front of it.
        c.Circle(0.62f, 0.69f, 0.045f, Rgb(1f, 0.92f, 0.55f));
    }

    private static void PaintHighwayDiner(ResourceIcons.IconCanvas c)
    {
        Sky(c, Rgb(0.38f, 0.28f, 0.55f));
        c.Circle(0.25f, 0.5f, 0.12f, Rgb(1f, 0.6f, 0.4f));
        // The land ends at 0.5, the height of the sun's centre, so half of the sun stays above the
        // horizon.
        Band(c, 0f, 0.5f, Rgb(0.26f, 0.36f, 0.24f));
        // A highway running off to the horizon.
        c.Triangle(0.12f, 0f, 0.88f, 0f, 0.5f, 0.5f, Rgb(0.3f, 0.3f, 0.34f));
        // The centre line stops at 0.46, a little before the road's own vanishing point at 0.5.
        c.Triangle(0.485f, 0.02f, 0.515f, 0.02f, 0.5f, 0.46f, Rgb(1f, 0.85f, 0.3f));
        // The diner's sign on its pole.
        c.Capsule(0.8f, 0.3f, 0.8f, 0.62f, 0.018f, Rgb(0.7f, 0.72f, 0.76f));
        c.Box(0.78f, 0.7f, 0.13f, 0.085f, 0.04f, Rgb(1f, 0.35f, 0.55f));
        c.Box(0.78f, 0.7f, 0.08f, 0.03f, 0.01f, Rgb(1f, 0.9f, 0.5f));
    }

    /// <summary>
    /// Also the picture for any MISSIONNAME without a case of its own, since it is the default of
    /// the switch in Location.
    /// </summary>
    private static void PaintCapital(ResourceIcons.IconCanvas c)
    {
        Sky(c, Rgb(0.65f, 0.82f, 0.95f));
        Band(c, 0f, 0.24f, Rgb(0.4f, 0.62f, 0.32f));
        // A domed hall on its columns, the flag on top.
        var stone = Rgb(0.94f, 0.92f, 0.86f);
        c.Circle(0.5f, 0.58f, 0.15f, stone);
        // The pole starts at 0.72, just inside the dome's top at 0.73, so no gap shows.
        c.Capsule(0.5f, 0.72f, 0.5f, 0.86f, 0.012f, Rgb(0.5f, 0.5f, 0.55f));
        c.Box(0.56f, 0.83f, 0.06f, 0.035f, 0.005f, Rgb(0.88f, 0.25f, 0.2f));
        c.Box(0.5f, 0.53f, 0.3f, 0.035f, 0.01f, Rgb(0.82f, 0.8f, 0.74f));
        for (var i = 0; i < 6; i++)
        {
            // Six columns from 0.25 to 0.75, even around the middle; another count needs a new
            // start to stay centred.
            c.Capsule(0.25f + i * 0.1f, 0.3f, 0.25f + i * 0.1f, 0.49f, 0.022f, stone);
        }
        c.Box(0.5f, 0.27f, 0.34f, 0.04f, 0.01f, Rgb(0.82f, 0.8f, 0.74f));
    }

    /// <summary>A dot of the trail between level labels.</summary>
    public static Sprite Dot => Make("Map Dot", static c => c.Circle(0.5f, 0.5f, 0.45f, Color.white));
}
