/*
 * Builds the worm and plant bosses from primitive shapes, animation clips and hit boxes, plus the
 * two balls they throw. Worm and Plant follow the same path: Begin supplies the root and body,
 * shapes and joints go on, the head and hand joints are stored, hit boxes and animator states are
 * added, and Finish takes the result with a callback that sets the boss's own fields. Clips
 * address joints by name, so a track and its joint must share the same string. Throwables start
 * from BossProjectiles.Thrown and gain their visible parts here.
 */
namespace IronRails.Content.Bosses;

using static BossKit;
using static IronRails.Content.Levels.LevelKit;

/// <summary>The bosses that stand their ground: the sand worm and the spitting plant, with what they throw.</summary>
public static class BurrowBossModels
{
    /// <summary>
    /// Name prefix shared by the joints and the clips: the worm's joints are Segment0 to Segment5,
    /// and Sway and Rear build the same strings for their tracks.
    /// </summary>
    public const string Segment = "Segment";

    // ---- the worm: a ringed column of segments rearing up out of the sand ----

    public static WormBoss Worm(Transform parent)
    {
        var hide = new Color(0.72f, 0.55f, 0.42f);
        var ring = new Color(0.55f, 0.38f, 0.3f);
        var f = Begin("Worm", parent, 0f);
        // Link starts at the body and becomes the newest joint on each pass, so after the loop it
        // is Segment5, which then carries the head. The count of 6 is repeated as the loop limit
        // in Sway and Rear, so change the three together.
        Transform link = f.body;
        for (var i = 0; i < 6; i++)
        {
            // Each segment hangs from the one below, leaning the column forward over the tank.
            link = Joint(link, Segment + i, new Vector3(0f, i == 0 ? 0f : 1.25f, 0f));
            // Leans add up through the parents: segments 0 and 1 stand upright and 2 to 5 add 7
            // degrees each, so the top one tilts 28 degrees. Sway and Rear repeat these angles as
            // their rest pose, and a change here alone would make the column jump when a clip
            // starts.
            link.localRotation = Quaternion.Euler(i < 2 ? 0f : 7f, 0f, 0f);
            // Narrows the column from 2.3 at the bottom to 1.7 at segment 5.
            var size = 2.3f - i * 0.12f;
            f.Box(link, "Flesh", hide, new Vector3(0f, 0.6f, 0f), new Vector3(size, 1.3f, size), default, PrimitiveType.Cylinder);
            f.Box(link, "Ring", ring, new Vector3(0f, 1.2f, 0f), new Vector3(size * 1.06f, 0.12f, size * 1.06f), default, PrimitiveType.Cylinder);
        }
        f.head = Joint(link, Head, new Vector3(0f, 1.3f, 0f));
        f.Box(f.head, "Skull", hide, new Vector3(0f, 0.7f, 0.2f), new Vector3(2f, 1.6f, 2.2f), default, PrimitiveType.Sphere);
        f.Box(f.head, "Maw", new Color(0.35f, 0.08f, 0.1f), new Vector3(0f, 0.55f, 1.2f), new Vector3(1.3f, 0.9f, 0.3f), default, PrimitiveType.Sphere);
        for (var i = 0; i < 6; i++)
        {
            // Six teeth 60 degrees apart on an ellipse 0.55 wide and 0.4 high around the maw's
            // centre at y 0.55. Tooth 1 sits at x 0.275, y about 0.9. The 90 degree turn about X
            // points the cones forward.
            var a = i * 60f * Mathf.Deg2Rad;
            f.Box(f.head, "Tooth", new Color(0.96f, 0.92f, 0.8f), new Vector3(Mathf.Cos(a) * 0.55f, 0.55f + Mathf.Sin(a) * 0.4f, 1.35f), new Vector3(0.14f, 0.3f, 0.14f), new Vector3(90f, 0f, 0f), PrimitiveType.Cone);
        }
        f.hand = Joint(f.head, "Hand", new Vector3(0f, 0.6f, 1.6f));
        // Sand heaped round where it breaks the ground.
        for (var i = 0; i < 5; i++)
        {
            var a = i * 72f * Mathf.Deg2Rad;
            // Heaps hang from the root, not the body, so they stay in place when Topple rotates
            // the body.
            f.Box(f.root.transform, "Sand Heap", new Color(0.86f, 0.74f, 0.5f), new Vector3(Mathf.Cos(a) * 1.6f, 0.2f, Mathf.Sin(a) * 1.6f), new Vector3(1.6f, 0.6f, 1.3f), default, PrimitiveType.Sphere);
        }
        // Centre 3.8 and height 7.6 cover y 0 to 7.6, matching the 7.55 along the column to the
        // head joint (five steps of 1.25 plus 1.3).
        BodyHitBox(f, new Vector3(0f, 3.8f, 0.6f), new Vector3(2.4f, 7.6f, 2.6f));
        HitBox(f.head, new Vector3(0f, 0.7f, 0.3f), new Vector3(2.2f, 1.8f, 2.4f), ENEMYPARTTYPE.HEAD);
        var c = new AnimatorController("Worm");
        c.AddState("Idle", Sway("Idle", 2.6f, 5f));
        // The third argument is the event name that Rear places at the moment of the lunge.
        c.AddState("Attack", Rear("Attack", 1.4f, "Attack"));
        c.AddState("Impact", Sway("Impact", 0.35f, 12f, false));
        c.AddState("Under", Sway("Under", 1f, 2f, false));
        c.AddState("Uprise", Sway("Uprise", 1f, 14f, false));
        c.AddState("Death", Topple("Death"));
        return Finish<WormBoss>(f, c, 90, b => b.throwable = SandBall());
    }

    /// <summary>The column swaying: each segment a little more than the one below.</summary>
    private static AnimationClip Sway(string name, float length, float degrees, bool loop = true)
    {
        var clip = new AnimationClip(name, length, loop);
        // Starts at 1, so Segment0 stays still as the base of the sway.
        for (var i = 1; i < 6; i++)
        {
            var lean = i < 2 ? 0f : 7f;
            // Swing share grows from 0.55 at segment 1 to 1.15 at segment 5; with 5 degrees that
            // is 2.75 up to 5.75, on top of what the segments below already add.
            var d = degrees * (0.4f + i * 0.15f);
            // First and last keys are the same rest pose, so the looping Idle joins without a
            // jump.
            clip.Track(Segment + i).Rotation(0f, lean, 0f, 0f).Rotation(length * 0.25f, lean, 0f, d).Rotation(length * 0.75f, lean, 0f, -d).Rotation(length, lean, 0f, 0f);
        }
        return clip;
    }

    /// <summary>Rears back and lunges, spitting at the lunge.</summary>
    private static AnimationClip Rear(string name, float length, string release)
    {
        var clip = new AnimationClip(name, length, false);
        for (var i = 2; i < 6; i++)
        {
            // Only the four leaning segments bend, and their angles add up: 4 × -14 is 56 degrees
            // back, then 4 × 22 is 88 forward, before returning to the 7 degree rest.
            clip.Track(Segment + i).Rotation(0f, 7f, 0f, 0f).Rotation(length * 0.35f, -14f, 0f, 0f).Rotation(length * 0.55f, 22f, 0f, 0f).Rotation(length, 7f, 0f, 0f);
        }
        clip.Track(Head).Rotation(0f, 0f, 0f, 0f).Rotation(length * 0.35f, -25f, 0f, 0f).Rotation(length * 0.55f, 20f, 0f, 0f).Rotation(length, 0f, 0f, 0f);
        // Shares the 0.55 fraction with the lunge keys above, so moving one means moving the
        // other. At length 1.4 the release falls at 0.77 s and EndAttack at 1.33 s, just before
        // the clip ends.
        clip.AddEvent(release, length * 0.55f);
        clip.AddEvent("EndAttack", length * 0.95f);
        return clip;
    }

    /// <summary>
    /// Tips the whole column by turning the body, with the head sagging further. Segments have no
    /// track here, and the clip ends on the fallen pose instead of returning to rest.
    /// </summary>
    private static AnimationClip Topple(string name)
    {
        var clip = new AnimationClip(name, 1.6f, false);
        clip.Track(Body).Rotation(0f, 0f, 0f, 0f).Rotation(1.6f, 80f, 0f, 10f);
        clip.Track(Head).Rotation(0f, 0f, 0f, 0f).Rotation(1.6f, 30f, 0f, 0f);
        return clip;
    }

    /// <summary>A ball of packed sand that bursts into dust.</summary>
    public static Throwable SandBall()
    {
        var t = BossProjectiles.Thrown("Sand Ball", 7f, 3.5f, BossProjectiles.Puff("Sand Burst", new Color(0.9f, 0.78f, 0.5f, 0.9f)), true);
        Part(t.transform, PrimitiveType.Sphere, "Sand", new Color(0.82f, 0.66f, 0.4f), Vector3.zero, Vector3.one * 0.5f);
        t.heightOffset = 6f;
        return t;
    }

    // ---- the plant: a rooted stem with a snapping flower head ----

    public static PlantBoss Plant(Transform parent, Transform templates)
    {
        var stem = new Color(0.3f, 0.55f, 0.25f);
        var petal = new Color(0.85f, 0.25f, 0.45f);
        var f = Begin("Plant", parent, 0f);
        f.Box(f.root.transform, "Root Ball", new Color(0.38f, 0.27f, 0.18f), new Vector3(0f, 0.3f, 0f), new Vector3(4f, 1.2f, 4f), default, PrimitiveType.Sphere);
        for (var i = 0; i < 5; i++)
        {
            var a = i * 72f;
            var leaf = Joint(f.root.transform, "Leaf" + i, new Vector3(0f, 0.6f, 0f));
            // Turning the joint spreads the leaves 72 degrees apart; the box sits 2.4 along the
            // joint's own forward axis, so it points outward. The angle stays in degrees here,
            // unlike the petals' positions, which need radians for Cos and Sin.
            leaf.localRotation = Quaternion.Euler(0f, a, 0f);
            f.Box(leaf, "Leaf", new Color(0.25f, 0.6f, 0.28f), new Vector3(0f, 0.2f, 2.4f), new Vector3(1.6f, 0.12f, 3.6f), new Vector3(-15f, 0f, 0f));
        }
        f.Box(f.body, "Stem", stem, new Vector3(0f, 2.5f, 0f), new Vector3(0.9f, 2.5f, 0.9f), default, PrimitiveType.Cylinder);
        f.head = Joint(f.body, Head, new Vector3(0f, 5.2f, 0.3f));
        f.Box(f.head, "Bud", new Color(0.45f, 0.7f, 0.3f), Vector3.zero, new Vector3(2.2f, 2f, 2.2f), default, PrimitiveType.Sphere);
        f.Box(f.head, "Mouth", new Color(0.4f, 0.05f, 0.15f), new Vector3(0f, 0f, 1f), new Vector3(1.2f, 0.9f, 0.4f), default, PrimitiveType.Sphere);
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f * Mathf.Deg2Rad;
            // Position uses radians while the roll repeats the same angle in degrees, so each
            // petal turns to face along its own spoke.
            f.Box(f.head, "Petal", petal, new Vector3(Mathf.Cos(a) * 1.4f, Mathf.Sin(a) * 1.4f, 0.3f), new Vector3(1.1f, 1.1f, 0.2f), new Vector3(0f, 0f, i * 45f));
        }
        f.hand = Joint(f.head, "Hand", new Vector3(0f, 0f, 1.5f));
        BodyHitBox(f, new Vector3(0f, 3f, 0f), new Vector3(2f, 6f, 2f));
        HitBox(f.head, Vector3.zero, new Vector3(2.6f, 2.6f, 2.4f), ENEMYPARTTYPE.HEAD);
        var c = new AnimatorController("Plant");
        c.AddState("Idle", Nod("Idle", 2.2f, 6f, true));
        c.AddState("Damage", Nod("Damage", 0.35f, 18f, false));
        c.AddState("Spell", Nod("Spell", 1f, 25f, false));
        var attack = Nod("Attack", 1.2f, 30f, false);
        // Nod adds no events, so they are added here. At 1.2 s long the head is furthest back at
        // 0.48 s and furthest forward at 0.66 s, which puts the release at 0.6 s within the snap.
        // A new length needs these times reworked.
        attack.AddEvent("Attack", 0.6f);
        attack.AddEvent("EndAttack", 1.14f);
        c.AddState("Attack", attack);
        var death = new AnimationClip("Death", 1.5f, false);
        death.Track(Body).Rotation(0f, 0f, 0f, 0f).Rotation(1.5f, 70f, 0f, 20f);
        death.Track(Head).Rotation(0f, 0f, 0f, 0f).Rotation(1.5f, 50f, 0f, 0f);
        c.AddState("Death", death);
        var wall = GameObject.CreateTemplate("Plant Wall");
        wall.transform.SetParent(templates, false);
        // Sets the world position after parenting, 200 below the origin, and before BrickWall,
        // which is passed that position.
        wall.transform.position = new Vector3(0f, -200f, 0f);
        var wallRef = Levels.PropKit.BrickWall(wall.transform, wall.transform.position, 0f, 6f, 2.8f, 90f);
        return Finish<PlantBoss>(f, c, 100, b =>
        {
            b.throwable = SeedPod();
            b.wallRef = wallRef;
        });
    }

    /// <summary>The head pulls back and snaps forward.</summary>
    private static AnimationClip Nod(string name, float length, float degrees, bool loop)
    {
        var clip = new AnimationClip(name, length, loop);
        // Forward reach is 60 percent of the pull back: 30 degrees gives -30, then +18. Starting
        // and ending at zero lets Idle loop smoothly and matches the head's unrotated build pose.
        clip.Track(Head).Rotation(0f, 0f, 0f, 0f).Rotation(length * 0.4f, -degrees, 0f, 0f).Rotation(length * 0.55f, degrees * 0.6f, 0f, 0f).Rotation(length, 0f, 0f, 0f);
        clip.Track(Body).Rotation(0f, 0f, 0f, 0f).Rotation(length * 0.5f, 0f, 0f, degrees * 0.15f).Rotation(length, 0f, 0f, 0f);
        return clip;
    }

    /// <summary>A green pod lobbed high, bursting into spores.</summary>
    public static Throwable SeedPod()
    {
        var t = BossProjectiles.Thrown("Seed Pod", 4f, 3f, BossProjectiles.Puff("Spore Burst", new Color(0.7f, 0.95f, 0.35f, 0.85f), 0.8f), true);
        Part(t.transform, PrimitiveType.Sphere, "Pod", new Color(0.5f, 0.75f, 0.25f), Vector3.zero, new Vector3(0.5f, 0.6f, 0.5f));
        Part(t.transform, PrimitiveType.Cone, "Tip", new Color(0.8f, 0.3f, 0.4f), new Vector3(0f, 0.3f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        return t;
    }
}
