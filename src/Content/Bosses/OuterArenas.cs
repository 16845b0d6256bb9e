namespace IronRails.Content.Bosses;

using static BossArenas;
using static IronRails.Content.Levels.LevelKit;

/// <summary>
/// The arenas past the fortress country: the dunes where the worm burrows and the overgrown
/// glasshouse where the plant has taken root.
/// </summary>
public static class OuterArenas
{
    public const string DunesScene = "Play_Dunes";
    public const string GlasshouseScene = "Play_Glasshouse";

    public const string DunesPath = "Path_Dunes";
    public const string GlasshousePath = "Path_Glasshouse";

    public static readonly string[] Scenes = [DunesScene, GlasshouseScene];

    public static void Register()
    {
        SceneManager.Register(DunesScene, static () => Build(DunesLook, Dunes, new Ride(DunesPath, Vector3.zero, static (p, o, _) => PlaceWorm(p, o))));
        SceneManager.Register(GlasshouseScene, static () => Build(GlasshouseLook, Glasshouse, new Ride(GlasshousePath, Vector3.zero, PlacePlant)));
    }

    private static readonly Look DunesLook = new(new Color(0.95f, 0.84f, 0.66f), new Color(0.62f, 0.55f, 0.45f), new Color(1f, 0.92f, 0.75f), 45f, 210f, new Color(0.88f, 0.76f, 0.52f), new Color(0.84f, 0.72f, 0.48f));
    private static readonly Look GlasshouseLook = new(new Color(0.72f, 0.85f, 0.78f), new Color(0.5f, 0.58f, 0.5f), new Color(1f, 0.97f, 0.85f), 30f, 150f, new Color(0.36f, 0.3f, 0.22f), new Color(0.32f, 0.27f, 0.2f));

    private static Boss PlaceWorm(Transform stop, Vector3 o)
    {
        var worm = Place(BurrowBossModels.Worm(stop), o + new Vector3(0f, 0f, ArenaDepth + 2f), 180f);
        worm.patrolPoints = Square(stop, o + new Vector3(0f, 0f, ArenaDepth), 10f, 6f);
        worm.attackPoints = Flanks(stop, o);
        return worm;
    }

    private static Boss PlacePlant(Transform stop, Vector3 o, Transform templates)
    {
        var plant = Place(BurrowBossModels.Plant(stop, templates), o + new Vector3(0f, 0f, ArenaDepth + 4f), 180f);
        // Wall spots between the plant and the tank; the first attack point is never aimed at.
        plant.patrolPoints =
        [
            Mark(stop, "Wall Left", o + new Vector3(-6f, 0f, 28f)),
            Mark(stop, "Wall Middle", o + new Vector3(0f, 0f, 30f)),
            Mark(stop, "Wall Right", o + new Vector3(6f, 0f, 27f)),
        ];
        plant.attackPoints = [plant.transform, .. Flanks(stop, o)];
        return plant;
    }

    private static void Dunes(Transform t, Vector3 o)
    {
        var sand = new Color(0.86f, 0.74f, 0.5f);
        for (var i = 0; i < 14; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            Part(t, PrimitiveType.Sphere, "Dune", i % 3 == 0 ? new Color(0.82f, 0.7f, 0.46f) : sand, new Vector3(side * (22f + (i % 4) * 6f), -2f, 6f + i * 5f), new Vector3(18f, 7f + (i % 3) * 2f, 12f));
        }
        for (var i = 0; i < 8; i++)
        {
            var at = new Vector3(-14f + (i * 9 % 28), 0f, 20f + i * 4f);
            Solid(t, PrimitiveType.Sphere, "Rock", new Color(0.62f, 0.5f, 0.4f), at + new Vector3(0f, 0.5f, 0f), new Vector3(1.6f, 1.1f, 1.3f) * (0.8f + (i % 3) * 0.3f));
        }
        // Ribs of some earlier victim bleaching in the sun.
        for (var i = 0; i < 5; i++)
        {
            Part(t, PrimitiveType.Cylinder, "Rib", new Color(0.95f, 0.92f, 0.84f), new Vector3(14f, 1.6f, 40f + i * 1.4f), new Vector3(0.25f, 2f, 0.25f), new Vector3(0f, 0f, 35f));
        }
        Part(t, PrimitiveType.Sphere, "Mesa", new Color(0.78f, 0.55f, 0.38f), new Vector3(0f, -10f, 110f), new Vector3(120f, 40f, 30f));
    }

    private static void Glasshouse(Transform t, Vector3 o)
    {
        var frame = new Color(0.85f, 0.88f, 0.86f);
        var glass = new Color(0.7f, 0.9f, 0.85f, 0.35f);
        for (var z = 14f; z <= 62f; z += 8f)
        {
            foreach (var x in new[] { -18f, 18f })
            {
                Part(t, PrimitiveType.Cube, "Post", frame, new Vector3(x, 4f, z), new Vector3(0.3f, 8f, 0.3f));
            }
            Part(t, PrimitiveType.Cube, "Rafter", frame, new Vector3(0f, 8.2f, z), new Vector3(36.5f, 0.3f, 0.3f));
        }
        foreach (var x in new[] { -18f, 18f })
        {
            Part(t, PrimitiveType.Cube, "Pane", glass, new Vector3(x, 4f, 38f), new Vector3(0.1f, 8f, 48f));
        }
        Part(t, PrimitiveType.Cube, "Back Pane", glass, new Vector3(0f, 4f, 62f), new Vector3(36f, 8f, 0.1f));
        for (var i = 0; i < 10; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * 13f, 0f, 16f + i * 4.5f);
            Part(t, PrimitiveType.Cube, "Bed", new Color(0.42f, 0.3f, 0.2f), at + new Vector3(0f, 0.4f, 0f), new Vector3(5f, 0.8f, 3f));
            Part(t, PrimitiveType.Sphere, "Shrub", new Color(0.25f, 0.5f + (i % 3) * 0.08f, 0.25f), at + new Vector3(0f, 1.4f, 0f), new Vector3(3.6f, 1.8f, 2.4f));
            Part(t, PrimitiveType.Sphere, "Bloom", i % 2 == 0 ? new Color(0.95f, 0.4f, 0.55f) : new Color(0.98f, 0.85f, 0.3f), at + new Vector3(0.8f, 2.2f, 0.3f), Vector3.one * 0.6f);
        }
        for (var i = 0; i < 6; i++)
        {
            Part(t, PrimitiveType.Cylinder, "Vine", new Color(0.3f, 0.5f, 0.22f), new Vector3(-10f + i * 4f, 4f, 60f), new Vector3(0.4f, 4f, 0.4f), new Vector3(0f, 0f, (i % 2 == 0 ? 1 : -1) * 12f));
        }
    }
}
