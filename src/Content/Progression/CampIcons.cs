/*
 * Draws the camp buildings from simple shapes instead of loading art. Levels asks Picture for one
 * sprite per level, Picture hands a drawing callback to Make, and Paint lays the ground and then
 * either an empty plot or the painter for that building. Positions and sizes are fractions of the
 * canvas, with y growing upwards. Shapes are drawn back to front, so the order of calls within a
 * painter matters.
 */
using static IronRails.Content.PaintedIcons;

namespace IronRails.Content;

/// <summary>The camp buildings' pictures, one per level: each level adds to the building.</summary>
public static class CampIcons
{
    public const int Size = 192;

    /// <summary>
    /// The index in the returned array is the building's level: 0 is the empty plot and 5 the
    /// finished building.
    /// </summary>
    public static Sprite[] Levels(BUILDING_TYPE type)
    {
        var sprites = new Sprite[CampData.PictureCount];
        for (var i = 0; i < sprites.Length; i++)
        {
            sprites[i] = Picture(type, i);
        }
        return sprites;
    }

    public static Sprite Picture(BUILDING_TYPE type, int level) => Make($"Camp {type} {level}", c => Paint(c, type, level), Size);

    private static void Paint(ResourceIcons.IconCanvas c, BUILDING_TYPE type, int level)
    {
        // Ground.
        c.Box(0.5f, 0.1f, 0.46f, 0.06f, 0.03f, Rgb(0.36f, 0.5f, 0.26f));
        // Level 0 ignores the type, so all the buildings share the same empty plot.
        if (level == 0)
        {
            // An empty plot with stakes: nothing built yet.
            c.Box(0.5f, 0.2f, 0.3f, 0.04f, 0.02f, Rgb(0.55f, 0.42f, 0.28f));
            c.Capsule(0.22f, 0.18f, 0.22f, 0.34f, 0.015f, Rgb(0.7f, 0.55f, 0.35f));
            c.Capsule(0.78f, 0.18f, 0.78f, 0.34f, 0.015f, Rgb(0.7f, 0.55f, 0.35f));
            c.Capsule(0.22f, 0.32f, 0.78f, 0.32f, 0.008f, Rgb(0.95f, 0.85f, 0.3f));
        }
        else
        {
            switch (type)
            {
                case BUILDING_TYPE.CAMP:
                    PaintCamp(c, level);
                    break;
                case BUILDING_TYPE.GARAGE:
                    PaintGarage(c, level);
                    break;
                case BUILDING_TYPE.FACTORY:
                    PaintFactory(c, level);
                    break;
                // WORKSHOP has no case of its own and lands here, as would a type added later
                // without one.
                default:
                    PaintWorkshop(c, level);
                    break;
            }
        }
    }

    /// <summary>
    /// Stacks ten ever narrower strips into a triangle standing on y = 0.18. The half width shrinks
    /// from w at the bottom to 0.1 w at the top strip, whose centre is at 0.45.
    /// </summary>
    private static void Tent(ResourceIcons.IconCanvas c, float x, float w, Color color)
    {
        for (var row = 0; row < 10; row++)
        {
            var t = row / 10f;
            // Strips are 0.03 apart but 0.032 tall (twice 0.016), so they overlap slightly and no
            // gaps show between them.
            c.Box(x, 0.18f + t * 0.3f, w * (1f - t), 0.016f, 0f, color);
        }
        c.Box(x, 0.22f, w * 0.2f, 0.06f, 0.01f, Rgb(0.2f, 0.16f, 0.12f));
    }

    private static void PaintCamp(ResourceIcons.IconCanvas c, int level)
    {
        Tent(c, 0.5f, 0.22f, Rgb(0.4f, 0.55f, 0.3f));
        // The checks add up rather than exclude each other: level 3 shows what level 2 added plus
        // its own tent.
        if (level >= 2)
        {
            Tent(c, 0.22f, 0.14f, Rgb(0.5f, 0.6f, 0.35f));
        }
        if (level >= 3)
        {
            Tent(c, 0.78f, 0.14f, Rgb(0.5f, 0.6f, 0.35f));
        }
        if (level >= 4)
        {
            // A cook fire.
            c.Circle(0.5f, 0.56f, 0.05f, Rgb(1f, 0.55f, 0.15f));
            c.Circle(0.5f, 0.6f, 0.03f, Rgb(1f, 0.85f, 0.3f));
        }
        if (level >= 5)
        {
            // A watch tower.
            c.Box(0.88f, 0.45f, 0.02f, 0.3f, 0f, Rgb(0.5f, 0.36f, 0.22f));
            c.Box(0.88f, 0.76f, 0.07f, 0.04f, 0.01f, Rgb(0.6f, 0.45f, 0.28f));
        }
    }

    private static void PaintGarage(ResourceIcons.IconCanvas c, int level)
    {
        // Both are half sizes and grow with the level: w goes from 0.24 to 0.4 and h from 0.19 to
        // 0.31 between levels 1 and 5. Centring the wall at 0.16 + h keeps its foot at 0.16 while
        // it grows.
        var w = 0.2f + 0.04f * level;
        var h = 0.16f + 0.03f * level;
        c.Box(0.5f, 0.16f + h, w, h, 0.02f, Rgb(0.55f, 0.58f, 0.62f));
        c.Box(0.5f, 0.16f + 2f * h + 0.03f, w + 0.04f, 0.03f, 0.01f, Rgb(0.75f, 0.25f, 0.2f));
        // The door takes 70% of the wall's width and height and shares its foot, so its top is at
        // 0.16 + 1.4 h.
        c.Box(0.5f, 0.16f + h * 0.7f, w * 0.7f, h * 0.7f, 0.01f, Rgb(0.3f, 0.32f, 0.36f));
        // Draws level + 1 lines that split the door's height into level + 2 equal parts. At level
        // 1 that is two lines, at one third and two thirds.
        for (var i = 1; i < level + 2; i++)
        {
            c.Box(0.5f, 0.16f + i * h * 1.4f / (level + 2), w * 0.7f, 0.006f, 0f, Rgb(0.45f, 0.47f, 0.5f));
        }
        if (level >= 3)
        {
            // Placed from w, so it stays 0.02 clear of the wall's left side as the garage widens.
            c.Box(0.5f - w - 0.08f, 0.26f, 0.06f, 0.1f, 0.01f, Rgb(0.8f, 0.7f, 0.2f));
        }
    }

    private static void PaintFactory(ResourceIcons.IconCanvas c, int level)
    {
        c.Box(0.45f, 0.32f, 0.3f, 0.16f, 0.01f, Rgb(0.62f, 0.42f, 0.32f));
        for (var i = 0; i < 3; i++)
        {
            c.Box(0.25f + i * 0.2f, 0.26f, 0.05f, 0.05f, 0.01f, Rgb(0.95f, 0.85f, 0.45f));
        }
        // One stack per level up to four, each further left and 0.06 taller than the last. Level 5
        // keeps four and gets the blue circle below instead.
        for (var i = 0; i < Math.Min(level, 4); i++)
        {
            var x = 0.78f - i * 0.14f;
            var top = 0.55f + 0.06f * i;
            // Runs from 0.46 to top + 0.02. The wall ends at 0.48, so the stack's foot starts a
            // little below the wall's top edge and leaves no gap.
            c.Box(x, (0.48f + top) * 0.5f, 0.035f, (top - 0.48f) * 0.5f + 0.02f, 0f, Rgb(0.45f, 0.3f, 0.25f));
            c.Circle(x + 0.02f, top + 0.06f, 0.035f, new Color(0.8f, 0.82f, 0.85f, 0.9f));
        }
        if (level >= 5)
        {
            c.Circle(0.45f, 0.6f, 0.06f, Rgb(0.3f, 0.75f, 0.95f));
        }
    }

    private static void PaintWorkshop(ResourceIcons.IconCanvas c, int level)
    {
        c.Box(0.5f, 0.3f, 0.26f, 0.14f, 0.01f, Rgb(0.7f, 0.55f, 0.35f));
        // A stepped roof built like the tent: eight strips from the wall's top at 0.44, 0.02 apart
        // and 0.024 tall so that they overlap.
        for (var row = 0; row < 8; row++)
        {
            var t = row / 8f;
            c.Box(0.5f, 0.44f + t * 0.16f, 0.3f * (1f - t), 0.012f, 0f, Rgb(0.35f, 0.4f, 0.55f));
        }
        c.Box(0.5f, 0.24f, 0.06f, 0.08f, 0.01f, Rgb(0.3f, 0.2f, 0.12f));
        if (level >= 2)
        {
            // Crossed tools on the wall.
            c.Capsule(0.28f, 0.26f, 0.38f, 0.38f, 0.012f, Rgb(0.8f, 0.82f, 0.86f));
            c.Capsule(0.38f, 0.26f, 0.28f, 0.38f, 0.012f, Rgb(0.8f, 0.82f, 0.86f));
        }
        if (level >= 3)
        {
            c.Box(0.82f, 0.2f, 0.08f, 0.06f, 0.01f, Rgb(0.55f, 0.4f, 0.25f));
        }
        if (level >= 4)
        {
            c.Circle(0.66f, 0.34f, 0.05f, Rgb(0.9f, 0.8f, 0.3f));
            // Same centre and radius as the circle, drawn after it to give it a rim.
            c.Ring(0.66f, 0.34f, 0.05f, 0.012f, Rgb(0.45f, 0.45f, 0.5f));
        }
        if (level >= 5)
        {
            c.Box(0.18f, 0.3f, 0.05f, 0.14f, 0.01f, Rgb(0.6f, 0.62f, 0.66f));
        }
    }
}
