/*
 * Builds complete, tuned boss objects out of primitive shapes. Each public method follows one
 * path: Begin makes a root and a body joint, boxes and hit-boxes are hung on joints, a controller
 * is filled with clips, and Finish adds the animator and the boss component, runs the tuning
 * callback and draws the portrait. The Figure carries the state between these steps, so joints
 * must exist before LimbHitBoxes reads them, and boxes and the hand joint before Finish copies
 * them to the boss. Begin switches the root off and nothing here switches it on again. Private
 * helpers supply the clips that BossKit lacks.
 */
namespace IronRails.Content.Bosses;

using static BossKit;
using static IronRails.Content.Levels.LevelKit;

/// <summary>
/// The eight bosses, each built from boxes with a silhouette, colours and hit-boxes of its own
/// (a head to aim for), its animator states and clips, and what it throws or fires. The arenas
/// place them and give them their points.
/// </summary>
public static class BossModels
{
    /// <summary>
    /// Eye colour used by Groot; the other callers of Eyes pass a colour of their own.
    /// </summary>
    private static readonly Color Eye = new(1f, 0.85f, 0.2f);

    private static Material Glow(Color c) => Enemies.EnemyEffects.Glow(c);

    /// <summary>
    /// Places a pair of glowing eyes on the head joint, mirrored about at.x. The spacing is
    /// measured from the middle, so 0.15 sets the eyes 0.3 apart, and the size is the width, with
    /// the height 0.6 of it: 0.12 gives 0.12 by 0.072. The depth is fixed at 0.05.
    /// </summary>
    private static void Eyes(Figure f, Transform head, Vector3 at, float spacing, float size, Color color)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // Made by the factory and not by Figure.Box, so the eye never enters f.renderers and
            // is not among the boss's meshRenderers. It keeps its glow material when those are
            // swapped.
            var eye = PrimitiveFactory.Create(PrimitiveType.Cube, "Eye", Glow(color));
            eye.transform.SetParent(head, false);
            eye.transform.localPosition = at + new Vector3(spacing * side, 0f, 0f);
            eye.transform.localScale = new Vector3(size, size * 0.6f, 0.05f);
        }
    }

    // ---- the chasing boss: an armoured brute with a club ----

    public static ChasingBoss Juggernaut(Transform parent)
    {
        var skin = new Color(0.62f, 0.4f, 0.32f);
        var plate = new Color(0.32f, 0.34f, 0.38f);
        var trim = new Color(0.85f, 0.65f, 0.2f);
        // The body height has to match the legs, which hang from hip joints at the body's own
        // zero. Here the leg box reaches 2 down from a joint 2 up, which puts its end at the
        // root's floor level. The height also becomes bodyRest, from which the shared clips work
        // out how far the body dips: 0.03 of 2 is 0.06 in the idle clip.
        var f = Begin("Juggernaut", parent, 2f);
        f.Box(f.body, "Belly", skin, new Vector3(0f, 0.5f, 0f), new Vector3(1.7f, 1.1f, 1.2f));
        f.Box(f.body, "Breastplate", plate, new Vector3(0f, 1.45f, 0.05f), new Vector3(2.2f, 1.1f, 1.35f));
        f.Box(f.body, "Belt", trim, new Vector3(0f, 0.05f, 0f), new Vector3(1.8f, 0.25f, 1.3f));
        // Side is -1 for the left and 1 for the right, the same sign rule as Figure.Arms and Legs.
        // Multiplying the roll by it as well as the x offset makes the pieces true mirror images,
        // so both pauldrons slope down outwards and both spikes lean outwards.
        foreach (var side in new[] { -1f, 1f })
        {
            f.Box(f.body, "Pauldron", plate, new Vector3(1.25f * side, 2f, 0f), new Vector3(0.9f, 0.5f, 1.1f), new Vector3(0f, 0f, -15f * side));
            f.Box(f.body, "Spike", trim, new Vector3(1.4f * side, 2.4f, 0f), new Vector3(0.18f, 0.5f, 0.18f), new Vector3(0f, 0f, -30f * side), PrimitiveType.Cone);
        }
        f.head = Joint(f.body, Head, new Vector3(0f, 2.05f, 0.1f));
        f.Box(f.head, "Helmet", plate, new Vector3(0f, 0.35f, 0f), new Vector3(0.8f, 0.75f, 0.8f));
        f.Box(f.head, "Jaw", skin, new Vector3(0f, 0.05f, 0.25f), new Vector3(0.65f, 0.3f, 0.4f));
        f.Box(f.head, "Visor", new Color(0.1f, 0.1f, 0.12f), new Vector3(0f, 0.42f, 0.41f), new Vector3(0.6f, 0.14f, 0.02f));
        foreach (var side in new[] { -1f, 1f })
        {
            f.Box(f.head, "Horn", new Color(0.9f, 0.88f, 0.8f), new Vector3(0.5f * side, 0.7f, 0f), new Vector3(0.18f, 0.55f, 0.18f), new Vector3(0f, 0f, -35f * side), PrimitiveType.Cone);
        }
        // The visor's front face lies at z 0.42 (0.41 plus half of 0.02). Eyes centred at 0.43 and
        // 0.05 deep reach 0.455, so they stand out in front of it and are not buried.
        Eyes(f, f.head, new Vector3(0f, 0.42f, 0.43f), 0.15f, 0.12f, new Color(1f, 0.3f, 0.15f));
        // Arms creates both joints, stores them on the figure and returns them left first. Only
        // the joint positions are mirrored: offsets inside the loop are in each joint's space and
        // come out the same on both sides, with y running down from the shoulder.
        foreach (var arm in f.Arms(new Vector3(1.3f, 1.8f, 0f)))
        {
            f.Box(arm, "Arm", skin, new Vector3(0f, -0.7f, 0f), new Vector3(0.6f, 1.4f, 0.6f));
            f.Box(arm, "Gauntlet", plate, new Vector3(0f, -1.5f, 0f), new Vector3(0.7f, 0.5f, 0.7f));
        }
        // The club hangs from the right arm joint only, so it follows that arm through every clip.
        // The 90 degree pitch lays the cylinder along z, pointing ahead of the fist, and the club
        // head sits farther out on the same line.
        f.Box(f.armR!, "Club", new Color(0.42f, 0.28f, 0.16f), new Vector3(0f, -1.6f, 0.9f), new Vector3(0.35f, 1.3f, 0.35f), new Vector3(90f, 0f, 0f), PrimitiveType.Cylinder);
        f.Box(f.armR!, "Club Head", plate, new Vector3(0f, -1.6f, 2.1f), new Vector3(0.7f, 0.7f, 0.8f));
        foreach (var leg in f.Legs(new Vector3(0.55f, 0f, 0f)))
        {
            f.Box(leg, "Leg", plate, new Vector3(0f, -1f, 0f), new Vector3(0.7f, 2f, 0.75f));
            f.Box(leg, "Boot", new Color(0.2f, 0.2f, 0.22f), new Vector3(0f, -1.9f, 0.15f), new Vector3(0.8f, 0.25f, 1.05f));
        }
        // Measured from the root and not from the body joint: a centre of 2.6 and a height of 3.2
        // cover 1.0 to 4.2 above the root. Being on the root, this box stays upright while clips
        // tip or lower the body joint.
        BodyHitBox(f, new Vector3(0f, 2.6f, 0f), new Vector3(2.2f, 3.2f, 1.4f));
        // Given in head joint space, so the same centre as the helmet lines the two up, and the
        // box moves with the head. Its size is a little over the helmet's 0.8 by 0.75 by 0.8.
        HitBox(f.head, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.85f, 0.9f), ENEMYPARTTYPE.HEAD);
        // Reads the joints that Arms and Legs stored and silently skips one that is null, so it
        // has to come after both calls. Centres are halfway down the limb: an arm box centred at
        // -0.8 and 1.6 long runs from the shoulder to 1.6 below it.
        LimbHitBoxes(f, new Vector3(0f, -0.8f, 0f), new Vector3(0.7f, 1.6f, 0.7f), new Vector3(0f, -1f, 0f), new Vector3(0.8f, 2f, 0.8f));
        var c = Controller("Juggernaut", f, 22f, 1.3f);
        // The event times are shares of the length: OnAttack fires at 0.6 of 1.5, or 0.9 seconds,
        // on the same key that brings the arms down, and OnEndAttack at 0.95, or 1.425 seconds.
        // Both names differ from the Attack and EndAttack used by the other bosses' clips.
        var attack = Slam("Attack", 1.5f, "OnAttack", 0.6f, "OnEndAttack");
        c.AddState("Attack", attack);
        var boss = Finish<ChasingBoss>(f, c, 80, b =>
        {
            // Finish sets this flag to true before it runs the callback, so the value given here
            // is the one that stays. It goes with the NavAgent added below; the other bosses keep
            // the flag set and get no agent here.
            b.isDisableNavAgent = false;
            b.moveSpeed = 2.6f;
            b.moveAnimationMultiplier = 0.5f;
            b.attackRange = 3.2f;
            b.attackDamage = 12;
            b.attackSpeed = 0.6f;
        });
        var agent = f.root.AddComponent<NavAgent>();
        agent.radius = 1.1f;
        agent.angularSpeed = 160f;
        agent.acceleration = 8f;
        return boss;
    }

    // ---- Kong: a great ape throwing barrels ----

    public static KongBoss Kong(Transform parent)
    {
        var fur = new Color(0.24f, 0.18f, 0.15f);
        var face = new Color(0.52f, 0.46f, 0.42f);
        var f = Begin("Kong", parent, 2.2f);
        f.Box(f.body, "Hips", fur, new Vector3(0f, 0.3f, 0f), new Vector3(1.8f, 1f, 1.4f));
        // The forward pitch gives the ape its stoop, and the head and arm joints are set forward
        // on z (1 and 0.6) to follow it. A change of the tilt needs those offsets moved too.
        f.Box(f.body, "Chest", fur, new Vector3(0f, 1.55f, 0.35f), new Vector3(2.8f, 2f, 1.9f), new Vector3(18f, 0f, 0f));
        f.Box(f.body, "Chest Skin", face, new Vector3(0f, 1.45f, 1.25f), new Vector3(1.6f, 1.3f, 0.1f), new Vector3(18f, 0f, 0f));
        f.head = Joint(f.body, Head, new Vector3(0f, 2.45f, 1f));
        f.Box(f.head, "Skull", fur, new Vector3(0f, 0.35f, 0f), new Vector3(1.2f, 1.1f, 1.1f));
        f.Box(f.head, "Face", face, new Vector3(0f, 0.25f, 0.5f), new Vector3(0.95f, 0.8f, 0.25f));
        f.Box(f.head, "Brow", new Color(0.16f, 0.12f, 0.1f), new Vector3(0f, 0.62f, 0.58f), new Vector3(1f, 0.18f, 0.2f));
        f.Box(f.head, "Muzzle", face, new Vector3(0f, 0.02f, 0.68f), new Vector3(0.7f, 0.4f, 0.3f));
        Eyes(f, f.head, new Vector3(0f, 0.45f, 0.64f), 0.22f, 0.14f, new Color(0.95f, 0.55f, 0.15f));
        foreach (var arm in f.Arms(new Vector3(1.6f, 2.2f, 0.6f)))
        {
            f.Box(arm, "Upper Arm", fur, new Vector3(0f, -0.9f, 0f), new Vector3(0.85f, 1.8f, 0.85f));
            f.Box(arm, "Forearm", fur, new Vector3(0f, -2.4f, 0.1f), new Vector3(0.95f, 1.4f, 0.95f));
            f.Box(arm, "Fist", face, new Vector3(0f, -3.25f, 0.1f), new Vector3(0.8f, 0.55f, 0.8f));
        }
        // Sits just under the fist, whose lower face is at -3.525, and swings with the right arm.
        // Finish hands it to a WalkingBoss as handSocket, so it must be assigned before that call.
        f.hand = Joint(f.armR!, "Hand", new Vector3(0f, -3.6f, 0.2f));
        foreach (var leg in f.Legs(new Vector3(0.65f, 0f, 0f)))
        {
            f.Box(leg, "Leg", fur, new Vector3(0f, -1f, 0f), new Vector3(0.85f, 2f, 0.9f));
            f.Box(leg, "Foot", face, new Vector3(0f, -2.05f, 0.25f), new Vector3(0.8f, 0.25f, 1.2f));
        }
        BodyHitBox(f, new Vector3(0f, 2.9f, 0.4f), new Vector3(2.8f, 3.4f, 2f));
        HitBox(f.head, new Vector3(0f, 0.35f, 0.2f), new Vector3(1.3f, 1.2f, 1.3f), ENEMYPARTTYPE.HEAD);
        LimbHitBoxes(f, new Vector3(0f, -1.7f, 0f), new Vector3(1f, 3.4f, 1f), new Vector3(0f, -1f, 0f), new Vector3(0.9f, 2f, 0.9f));
        var c = Controller("Kong", f, 24f, 1.1f);
        // With a length of 2 the events fall at 0.4 (PickUp), 1.24 (Attack) and 1.9 seconds
        // (EndAttack). In Throw, releaseAt moves both the release pose and its event, while takeAt
        // moves only the event: the reaching pose stays at 0.2 of the length. A releaseAt of 0.45
        // or less would put the release on or before the wind-up key.
        c.AddState("Attack", Throw("Attack", 2f, "PickUp", "Attack"));
        return Finish<KongBoss>(f, c, 80, b =>
        {
            b.moveSpeed = 3f;
            b.moveAnimationMultiplier = 0.4f;
            b.rotateSpeed = 120f;
            b.throwable = BossProjectiles.Barrel();
        });
    }

    // ---- Yeti: white fur, blue face, snowballs ----

    public static YetiBoss Yeti(Transform parent)
    {
        var fur = new Color(0.92f, 0.94f, 0.97f);
        var shade = new Color(0.75f, 0.8f, 0.88f);
        var face = new Color(0.45f, 0.6f, 0.8f);
        var f = Begin("Yeti", parent, 2.3f);
        f.Box(f.body, "Belly", fur, new Vector3(0f, 0.7f, 0f), new Vector3(2.2f, 1.8f, 1.7f));
        f.Box(f.body, "Shoulders", fur, new Vector3(0f, 2f, 0.1f), new Vector3(2.6f, 1.2f, 1.6f));
        f.Box(f.body, "Tuft", shade, new Vector3(0f, 2.55f, -0.3f), new Vector3(1.6f, 0.5f, 1f));
        f.head = Joint(f.body, Head, new Vector3(0f, 2.6f, 0.5f));
        f.Box(f.head, "Skull", fur, new Vector3(0f, 0.45f, 0f), new Vector3(1.1f, 1.2f, 1f));
        f.Box(f.head, "Face", face, new Vector3(0f, 0.35f, 0.48f), new Vector3(0.8f, 0.75f, 0.1f));
        f.Box(f.head, "Mouth", new Color(0.2f, 0.25f, 0.4f), new Vector3(0f, 0.12f, 0.54f), new Vector3(0.5f, 0.14f, 0.04f));
        foreach (var side in new[] { -1f, 1f })
        {
            f.Box(f.head, "Horn", new Color(0.55f, 0.5f, 0.45f), new Vector3(0.6f * side, 1f, 0f), new Vector3(0.2f, 0.6f, 0.2f), new Vector3(0f, 0f, -40f * side), PrimitiveType.Cone);
        }
        Eyes(f, f.head, new Vector3(0f, 0.5f, 0.55f), 0.2f, 0.13f, new Color(0.5f, 0.9f, 1f));
        foreach (var arm in f.Arms(new Vector3(1.5f, 2.2f, 0f)))
        {
            f.Box(arm, "Arm", fur, new Vector3(0f, -1.1f, 0f), new Vector3(0.8f, 2.2f, 0.8f));
            f.Box(arm, "Hand", face, new Vector3(0f, -2.35f, 0f), new Vector3(0.65f, 0.4f, 0.65f));
        }
        f.hand = Joint(f.armR!, "Hand", new Vector3(0f, -2.7f, 0.2f));
        foreach (var leg in f.Legs(new Vector3(0.65f, 0f, 0f)))
        {
            f.Box(leg, "Leg", fur, new Vector3(0f, -1.1f, 0f), new Vector3(0.9f, 2.1f, 0.9f));
            f.Box(leg, "Foot", shade, new Vector3(0f, -2.15f, 0.3f), new Vector3(1f, 0.3f, 1.5f));
        }
        BodyHitBox(f, new Vector3(0f, 3.2f, 0.1f), new Vector3(2.6f, 3.4f, 1.8f));
        HitBox(f.head, new Vector3(0f, 0.45f, 0.1f), new Vector3(1.2f, 1.3f, 1.2f), ENEMYPARTTYPE.HEAD);
        LimbHitBoxes(f, new Vector3(0f, -1.2f, 0f), new Vector3(0.85f, 2.4f, 0.85f), new Vector3(0f, -1.1f, 0f), new Vector3(0.95f, 2.2f, 0.95f));
        var c = Controller("Yeti", f, 26f, 1.2f);
        // This boss has two throwing states and none called Attack. PickUp is both the name of the
        // second state and of an event inside both clips, so renaming one use does not cover the
        // other.
        c.AddState("PickUpFoot", KickClip());
        c.AddState("PickUp", Throw("PickUp", 1.8f, "PickUp", "Attack"));
        return Finish<YetiBoss>(f, c, 120, b =>
        {
            b.moveSpeed = 3.5f;
            b.moveAnimationMultiplier = 0.33f;
            b.rotateSpeed = 110f;
            b.ballSpeedFoot = 0.6f;
            b.ballSpeedRoll = 0.4f;
            b.throwable = BossProjectiles.Snowball();
        });
    }

    /// <summary>Scoops a snowball, puts it at its feet, swings the right leg back and kicks it away.</summary>
    private static AnimationClip KickClip()
    {
        // The inner keys and the first three events are in seconds, not shares, so a new length
        // moves only the closing keys and EndAttack (now at 2.47 seconds). It has to stay above
        // about 1.95, or EndAttack would no longer come after the kick at 1.85.
        const float length = 2.6f;
        var clip = new AnimationClip("PickUpFoot", length, false);
        // Two equal keys at 0.6 and 1.1 hold the body bent over until PlaceSnowBall fires at 1.1;
        // it straightens only after that. PickUp comes earlier, at 0.35, while the body is still
        // bending down.
        clip.Track(Body).Rotation(0f, 0f, 0f, 0f).Rotation(0.6f, 40f, 0f, 0f).Rotation(1.1f, 40f, 0f, 0f).Rotation(1.5f, -5f, 0f, 0f).Rotation(length, 0f, 0f, 0f);
        clip.Track(ArmR).Rotation(0f, 0f, 0f, 5f).Rotation(0.6f, -50f, 0f, 5f).Rotation(1.1f, -20f, 0f, 5f).Rotation(1.5f, 20f, 0f, 20f).Rotation(length, 0f, 0f, 5f);
        clip.Track(ArmL).Rotation(0f, 0f, 0f, -5f).Rotation(0.6f, -50f, 0f, -5f).Rotation(1.5f, 20f, 0f, -30f).Rotation(length, 0f, 0f, -5f);
        // The key at 1.1 repeats the rest pose so that the leg stands still until the ball is
        // down. It then swings back to 45 by 1.6 and forward to -70 at 1.85, the very moment of
        // AttackFoot, so those two times must be changed together.
        clip.Track(LegR).Rotation(0f, 0f, 0f, 0f).Rotation(1.1f, 0f, 0f, 0f).Rotation(1.6f, 45f, 0f, 0f).Rotation(1.85f, -70f, 0f, 0f).Rotation(length, 0f, 0f, 0f);
        // Equal keys at both ends pin the standing leg at its rest angle for the whole clip.
        clip.Track(LegL).Rotation(0f, 0f, 0f, 0f).Rotation(length, 0f, 0f, 0f);
        clip.AddEvent("PickUp", 0.35f);
        clip.AddEvent("PlaceSnowBall", 1.1f);
        clip.AddEvent("AttackFoot", 1.85f);
        clip.AddEvent("EndAttack", length * 0.95f);
        return clip;
    }

    // ---- Groot: a walking tree that tosses its saplings ----

    public static GrootBoss Groot(Transform parent, Transform templates)
    {
        var bark = new Color(0.42f, 0.3f, 0.2f);
        var darkBark = new Color(0.3f, 0.21f, 0.14f);
        var leaf = new Color(0.3f, 0.6f, 0.25f);
        var f = Begin("Groot", parent, 2.6f);
        f.Box(f.body, "Trunk", bark, new Vector3(0f, 1.5f, 0f), new Vector3(1.3f, 3.2f, 1.1f), default, PrimitiveType.Cylinder);
        f.Box(f.body, "Ridge", darkBark, new Vector3(0.3f, 1.4f, 0.45f), new Vector3(0.25f, 2.8f, 0.25f));
        f.Box(f.body, "Ridge", darkBark, new Vector3(-0.35f, 1.7f, 0.42f), new Vector3(0.2f, 2.4f, 0.2f));
        f.Box(f.body, "Moss", leaf, new Vector3(0f, 3f, 0f), new Vector3(1.9f, 0.5f, 1.5f), default, PrimitiveType.Sphere);
        f.head = Joint(f.body, Head, new Vector3(0f, 3.3f, 0.1f));
        f.Box(f.head, "Face", bark, new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.9f, 0.8f));
        f.Box(f.head, "Crown", leaf, new Vector3(0f, 1.3f, -0.1f), new Vector3(2.4f, 1.5f, 2.2f), default, PrimitiveType.Sphere);
        f.Box(f.head, "Crown Top", new Color(0.36f, 0.68f, 0.3f), new Vector3(0.4f, 1.9f, 0f), new Vector3(1.4f, 1f, 1.4f), default, PrimitiveType.Sphere);
        f.Box(f.head, "Crown Side", new Color(0.26f, 0.54f, 0.22f), new Vector3(-0.8f, 1.5f, 0.3f), new Vector3(1.1f, 0.9f, 1.1f), default, PrimitiveType.Sphere);
        Eyes(f, f.head, new Vector3(0f, 0.55f, 0.41f), 0.2f, 0.14f, Eye);
        foreach (var arm in f.Arms(new Vector3(0.9f, 2.8f, 0f)))
        {
            f.Box(arm, "Branch", bark, new Vector3(0f, -1.3f, 0f), new Vector3(0.45f, 1.3f, 0.45f), default, PrimitiveType.Cylinder);
            // The offset and roll are the same in both arm joints, so the twig leans to the same
            // side on either arm and is not mirrored.
            f.Box(arm, "Twig", darkBark, new Vector3(0.25f, -2.5f, 0.1f), new Vector3(0.18f, 0.5f, 0.18f), new Vector3(0f, 0f, 30f), PrimitiveType.Cylinder);
            f.Box(arm, "Leaves", leaf, new Vector3(0f, -0.4f, 0f), new Vector3(0.8f, 0.6f, 0.8f), default, PrimitiveType.Sphere);
        }
        f.hand = Joint(f.armR!, "Hand", new Vector3(0f, -2.8f, 0.3f));
        foreach (var leg in f.Legs(new Vector3(0.45f, 0f, 0f)))
        {
            f.Box(leg, "Root", bark, new Vector3(0f, -1.2f, 0f), new Vector3(0.6f, 1.25f, 0.6f), default, PrimitiveType.Cylinder);
            f.Box(leg, "Root Foot", darkBark, new Vector3(0f, -2.45f, 0.3f), new Vector3(0.8f, 0.3f, 1.3f));
        }
        BodyHitBox(f, new Vector3(0f, 3.8f, 0f), new Vector3(1.8f, 3.8f, 1.4f));
        HitBox(f.head, new Vector3(0f, 0.5f, 0f), new Vector3(1.1f, 1.1f, 1.1f), ENEMYPARTTYPE.HEAD);
        LimbHitBoxes(f, new Vector3(0f, -1.3f, 0f), new Vector3(0.6f, 2.6f, 0.6f), new Vector3(0f, -1.2f, 0f), new Vector3(0.7f, 2.5f, 0.7f));
        var c = Controller("Groot", f, 20f, 1.5f);
        // With a length of 2.2 the hand takes its load at 0.44 seconds, lets go at 1.364 and the
        // attack ends at 2.09.
        c.AddState("Attack", Throw("Attack", 2.2f, "PickUp", "Attack"));
        return Finish<GrootBoss>(f, c, 120, b =>
        {
            b.moveSpeed = 2.6f;
            b.moveAnimationMultiplier = 0.45f;
            b.rotateSpeed = 90f;
            // Runs inside Finish, before the portrait is drawn. Each call builds a new sapling
            // under the templates transform, not under Groot's root, and the boss holds a
            // reference to it.
            b.enemyRef = Sapling(templates);
        });
    }

    /// <summary>Groot's minion: a little tree that throws stones once it is awake.</summary>
    private static EnemyRange Sapling(Transform templates)
    {
        var look = new Enemies.EnemyPrefabs.Look(new Color(0.45f, 0.33f, 0.22f), new Color(0.32f, 0.58f, 0.26f), new Color(0.4f, 0.3f, 0.2f), new Color(0.36f, 0.68f, 0.3f), 0.9f);
        var sapling = Enemies.EnemyPrefabs.Walker<EnemyRange>("Sapling", templates, look, e =>
        {
            e.maxHealth = 50f;
            e.moveSpeed = 1.2f;
            e.runSpeed = 2.4f;
            e.attackRange = 16f;
            e.attackSpeed = 0.3f;
        });
        // The rig and both bones used below are taken as present: the null marks only quiet the
        // compiler, so a walker without them would fail here and not later in play.
        var rig = sapling.GetComponent<HumanoidRig>()!;
        Part(rig.Bone(HumanoidRig.Head)!, PrimitiveType.Sphere, "Leaves", new Color(0.3f, 0.62f, 0.26f), new Vector3(0f, 0.4f, 0f), new Vector3(0.6f, 0.5f, 0.6f));
        // Hangs from the lower right arm bone, so the point where stones appear follows the arm as
        // it moves.
        sapling.spawnProjectileSocket = Group("Throw Socket", rig.Bone(HumanoidRig.LowerArmR)!, new Vector3(0f, -0.35f, 0f)).transform;
        sapling.spawnProjectile = Enemies.EnemyEffects.Rock;
        return sapling;
    }

    // ---- Titan: a stone colossus with a cannon arm ----

    public static TitanBoss Titan(Transform parent)
    {
        var stone = new Color(0.52f, 0.5f, 0.48f);
        var dark = new Color(0.36f, 0.34f, 0.33f);
        var lava = new Color(1f, 0.5f, 0.15f);
        var f = Begin("Titan", parent, 2.4f);
        f.Box(f.body, "Pelvis", dark, new Vector3(0f, 0.3f, 0f), new Vector3(1.8f, 0.8f, 1.2f));
        f.Box(f.body, "Torso", stone, new Vector3(0f, 1.7f, 0f), new Vector3(2.6f, 2.2f, 1.6f));
        // Glowing pieces go through the factory with a material, which Box does not accept, and so
        // stay out of f.renderers. The torso's front is at z 0.8; a centre of 0.81 with a depth of
        // 0.05 lets the core stand 0.035 proud of it.
        var core = PrimitiveFactory.Create(PrimitiveType.Cube, "Core", Glow(lava));
        core.transform.SetParent(f.body, false);
        core.transform.localPosition = new Vector3(0f, 1.8f, 0.81f);
        core.transform.localScale = new Vector3(0.7f, 0.7f, 0.05f);
        f.Box(f.body, "Crack", new Color(0.9f, 0.45f, 0.15f), new Vector3(-0.7f, 1.2f, 0.81f), new Vector3(0.1f, 0.9f, 0.04f), new Vector3(0f, 0f, 25f));
        f.head = Joint(f.body, Head, new Vector3(0f, 2.8f, 0.1f));
        f.Box(f.head, "Block", stone, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.7f, 0.9f));
        f.Box(f.head, "Crest", dark, new Vector3(0f, 0.8f, -0.1f), new Vector3(0.3f, 0.4f, 1f));
        var slit = PrimitiveFactory.Create(PrimitiveType.Cube, "Eye Slit", Glow(lava));
        slit.transform.SetParent(f.head, false);
        slit.transform.localPosition = new Vector3(0f, 0.4f, 0.46f);
        slit.transform.localScale = new Vector3(0.6f, 0.12f, 0.03f);
        // The two arms are built differently, so the returned array is ignored and the fields it
        // fills are used one by one. The call must stay ahead of the first use of armL and armR.
        f.Arms(new Vector3(1.6f, 2.5f, 0f));
        f.Box(f.armL!, "Boulder Arm", stone, new Vector3(0f, -1f, 0f), new Vector3(0.9f, 2f, 0.9f));
        f.Box(f.armL!, "Fist", dark, new Vector3(0f, -2.2f, 0f), new Vector3(1.1f, 0.8f, 1.1f));
        f.Box(f.armR!, "Upper", stone, new Vector3(0f, -0.7f, 0f), new Vector3(0.9f, 1.4f, 0.9f));
        f.Box(f.armR!, "Cannon", new Color(0.25f, 0.25f, 0.28f), new Vector3(0f, -2f, 0f), new Vector3(0.7f, 1.1f, 0.7f), default, PrimitiveType.Cylinder);
        // A child of the gun arm, beyond the end of the cannon, so that raising the arm carries
        // the firing point with it.
        var muzzle = Joint(f.armR!, "Muzzle", new Vector3(0f, -3.2f, 0f));
        foreach (var leg in f.Legs(new Vector3(0.6f, 0f, 0f)))
        {
            f.Box(leg, "Pillar", stone, new Vector3(0f, -1.15f, 0f), new Vector3(0.9f, 2.3f, 0.95f));
            f.Box(leg, "Foot", dark, new Vector3(0f, -2.25f, 0.15f), new Vector3(1.1f, 0.3f, 1.35f));
        }
        BodyHitBox(f, new Vector3(0f, 3.9f, 0f), new Vector3(2.6f, 3f, 1.6f));
        HitBox(f.head, new Vector3(0f, 0.4f, 0f), new Vector3(1.05f, 0.9f, 1.05f), ENEMYPARTTYPE.HEAD);
        LimbHitBoxes(f, new Vector3(0f, -1.2f, 0f), new Vector3(1f, 2.4f, 1f), new Vector3(0f, -1.15f, 0f), new Vector3(1f, 2.3f, 1f));
        var c = Controller("Titan", f, 20f, 1.4f);
        c.AddState("Attack", Aim("Attack", 1.2f));
        // The two crouches share their motion and differ in the event: Jump fires at 0.6 seconds,
        // when the body is already rising from its low point at 0.4, and JumpEnd at 0.72, close to
        // the end of the landing.
        c.AddState("JumpStart", Crouch("JumpStart", f, 0.8f, "Jump", 0.75f));
        c.AddState("JumpEnd", Crouch("JumpEnd", f, 0.8f, "JumpEnd", 0.9f));
        // The component lives on the root while shootSlot points to the muzzle on the arm. It is
        // created before Finish so that the callback can put it into the boss's guns.
        var gun = f.root.AddComponent<NPCGun>();
        gun.shootSlot = muzzle;
        gun.bullet = Enemies.EnemyEffects.EnemyBullet;
        gun.damage = 6;
        gun.fireRate = 1.5f;
        gun.spread = 0.3f;
        gun.bulletSpeed = 55f;
        gun.bulletLife = 2f;
        gun.shotSound = [ProceduralSounds.CannonShot];
        gun.muzzleFlash = Enemies.EnemyEffects.Flash(muzzle);
        return Finish<TitanBoss>(f, c, 120, b =>
        {
            b.moveSpeed = 3f;
            b.moveAnimationMultiplier = 0.4f;
            b.rotateSpeed = 100f;
            b.guns = [gun];
        });
    }

    /// <summary>The gun arm raised at the target; the shot at the middle.</summary>
    private static AnimationClip Aim(string name, float length)
    {
        var clip = new AnimationClip(name, length, false);
        // An arm hangs straight down at 0, so -90 brings it level and forward, and -105 lifts it
        // 15 degrees above that. With a length of 1.2 those keys are at 0.42 and 0.66 seconds, and
        // the Attack event at 0.6 falls between them, with the arm already up.
        clip.Track(ArmR).Rotation(0f, 0f, 0f, 0f).Rotation(length * 0.35f, -90f, 0f, 0f).Rotation(length * 0.55f, -105f, 0f, 0f).Rotation(length, 0f, 0f, 0f);
        clip.Track(Body).Rotation(0f, 0f, 0f, 0f).Rotation(length * 0.55f, -6f, 0f, 0f).Rotation(length, 0f, 0f, 0f);
        clip.AddEvent("Attack", length * 0.5f);
        clip.AddEvent("EndAttack", length * 0.95f);
        return clip;
    }

    /// <summary>Down on bent legs and up again: the take-off and the landing.</summary>
    private static AnimationClip Crouch(string name, Figure f, float length, string eventName, float at)
    {
        var clip = new AnimationClip(name, length, false);
        var r = f.bodyRest;
        // The dip is a quarter of the rest height, so it grows with the boss: for a body at 2.4 it
        // is 0.6, and the low point is at 1.8.
        var low = r - new Vector3(0f, r.y * 0.25f, 0f);
        clip.Track(Body).Position(0f, r).Position(length * 0.5f, low).Position(length, r).Rotation(0f, 0f, 0f, 0f).Rotation(length * 0.5f, 15f, 0f, 0f).Rotation(length, 0f, 0f, 0f);
        foreach (var leg in new[] { LegL, LegR })
        {
            clip.Track(leg).Rotation(0f, 0f, 0f, 0f).Rotation(length * 0.5f, -35f, 0f, 0f).Rotation(length, 0f, 0f, 0f);
        }
        foreach (var arm in new[] { ArmL, ArmR })
        {
            // The arms swing back at the low point and then forward past rest. They finish at -30
            // and not at 0, unlike the body and legs, so the next clip takes them over from a
            // raised pose.
            clip.Track(arm).Rotation(0f, 0f, 0f, 0f).Rotation(length * 0.5f, 40f, 0f, 0f).Rotation(length, -30f, 0f, 0f);
        }
        // The event position is a share of the length, from 0 to 1, not a time in seconds.
        clip.AddEvent(eventName, length * at);
        return clip;
    }

    // ---- Slime: a great green blob with a face on its side ----

    public static SlimeBoss Slime(Transform parent)
    {
        var slime = new Color(0.4f, 0.85f, 0.3f);
        var core = new Color(0.25f, 0.6f, 0.2f);
        // A height of zero puts the body joint on the floor. The clips scale this joint, and
        // scaling from the floor flattens the blob downwards without lifting it or sinking it.
        var f = Begin("Slime", parent, 0f);
        f.Box(f.body, "Blob", slime, new Vector3(0f, 2f, 0f), new Vector3(5f, 4f, 4.6f), default, PrimitiveType.Sphere);
        f.Box(f.body, "Top", slime, new Vector3(0.2f, 3.8f, 0f), new Vector3(3f, 1.8f, 2.8f), default, PrimitiveType.Sphere);
        f.Box(f.body, "Core", core, new Vector3(-0.3f, 1.8f, 0f), new Vector3(2.6f, 2.2f, 2.4f), default, PrimitiveType.Sphere);
        foreach (var (x, z) in new[] { (-1.8f, 1.4f), (1.5f, -1.7f), (-1.2f, -1.9f) })
        {
            f.Box(f.body, "Drip", slime, new Vector3(x, 0.3f, z), new Vector3(1.2f, 0.6f, 1.2f), default, PrimitiveType.Sphere);
        }
        // It faces its target side-on: the face is on its right.
        f.head = Joint(f.body, Head, new Vector3(2.3f, 2.6f, 0f));
        // The face looks along x, so the eyes are spread along z and their thin side is x. The
        // pupil is set farther out on x (0.25 against 0.1) to show in front of the white.
        foreach (var side in new[] { -1f, 1f })
        {
            f.Box(f.head, "Eye White", Color.white, new Vector3(0.1f, 0.3f, 0.55f * side), new Vector3(0.3f, 0.7f, 0.6f), default, PrimitiveType.Sphere);
            f.Box(f.head, "Pupil", new Color(0.08f, 0.1f, 0.08f), new Vector3(0.25f, 0.3f, 0.55f * side), new Vector3(0.1f, 0.35f, 0.3f), default, PrimitiveType.Sphere);
        }
        f.Box(f.head, "Mouth", new Color(0.12f, 0.3f, 0.1f), new Vector3(0.05f, -0.5f, 0f), new Vector3(0.2f, 0.35f, 1.2f));
        // There is no arm to hold a load, so the hand joint sits in the middle of the blob; Finish
        // passes it on as handSocket like any other hand.
        f.hand = Joint(f.body, "Inside", new Vector3(0f, 2.2f, 0f));
        var top = Joint(f.body, "Cast Point", new Vector3(0f, 4.5f, 0f));
        BodyHitBox(f, new Vector3(0f, 2.2f, 0f), new Vector3(4.6f, 4.2f, 4.4f));
        HitBox(f.head, new Vector3(0f, 0.2f, 0f), new Vector3(0.9f, 1.4f, 1.8f), ENEMYPARTTYPE.HEAD);
        // A second body box for the upper bulge: it covers 3.0 to 4.6, where the root box ends at
        // 4.3. It hangs from the body joint, so it follows the squash and stretch, which the root
        // box does not.
        HitBox(f.body, new Vector3(0.2f, 3.8f, 0f), new Vector3(2.8f, 1.6f, 2.6f), ENEMYPARTTYPE.BODY);
        // The shared Controller is not used: its clips scale the body's movement by the rest
        // height, which is zero here, and otherwise turn arms and legs this boss lacks. The state
        // names Idle, Walk and Death and the MoveMultiplier parameter are kept the same as there.
        var c = new AnimatorController("Slime");
        c.AddState("Idle", Wobble("Idle", 2f, 0.04f));
        c.AddState("Walk", Wobble("Walk", 0.8f, 0.12f), 0, 1f, "MoveMultiplier");
        var attack = Wobble("Attack", 1.4f, 0.25f);
        // Times here are in seconds and do not follow the clip's length. The stretch peaks at 0.6
        // of 1.4, or 0.84, so the throw comes just before the blob is at its tallest, and
        // EndAttack comes before the clip runs out at 1.4.
        attack.AddEvent("Attack", 0.8f);
        attack.AddEvent("EndAttack", 1.3f);
        c.AddState("Attack", attack);
        var death = new AnimationClip("Death", 1.2f, false);
        // Swells briefly, then collapses to 0.15 of its height and 1.5 times its width. The clip
        // does not loop, and its last key is the puddle.
        death.Track(Body).Scale(0f, Vector3.one).Scale(0.3f, new Vector3(1.1f, 1.15f, 1.1f)).Scale(1.2f, new Vector3(1.5f, 0.15f, 1.5f));
        c.AddState("Death", death);
        return Finish<SlimeBoss>(f, c, 110, b =>
        {
            b.moveSpeed = 3f;
            b.moveAnimationMultiplier = 0.4f;
            b.rotateSpeed = 90f;
            b.castPoint = top;
            b.throwable = BossProjectiles.SlimyCrate();
        });
    }

    /// <summary>Squash and stretch of the whole blob.</summary>
    private static AnimationClip Wobble(string name, float length, float amount)
    {
        // The name decides the looping: only a clip called Attack plays once. Another one-shot
        // clip made here under a different name would loop.
        var clip = new AnimationClip(name, length, name != "Attack");
        // The width grows as the height shrinks, and the next line does the reverse with a weaker
        // change of width. An amount of 0.25 gives 1.25 wide by 0.75 high, then 0.85 wide by 1.25
        // high.
        var squash = new Vector3(1f + amount, 1f - amount, 1f + amount);
        var stretch = new Vector3(1f - amount * 0.6f, 1f + amount, 1f - amount * 0.6f);
        // Starts and ends at normal scale, so the looping clips join without a jump.
        clip.Track(Body).Scale(0f, Vector3.one).Scale(length * 0.3f, squash).Scale(length * 0.6f, stretch).Scale(length, Vector3.one);
        return clip;
    }

    // ---- the swamp monster: a mound of mud and moss with long arms ----

    public static SwampMonsterBoss SwampMonster(Transform parent)
    {
        var mud = new Color(0.3f, 0.33f, 0.2f);
        var moss = new Color(0.32f, 0.52f, 0.22f);
        var f = Begin("Swamp Monster", parent, 1.6f);
        // A joint of its own between the body and the mound, passed to the boss as bodySocket.
        // None of the clips in this boss's controller has a track for it, so they move it only
        // through its parent.
        var belly = Joint(f.body, "Belly", new Vector3(0f, 1.3f, 0f));
        f.Box(belly, "Mound", mud, Vector3.zero, new Vector3(4f, 3.2f, 3.4f), default, PrimitiveType.Sphere);
        f.Box(belly, "Moss", moss, new Vector3(0f, 1.2f, -0.2f), new Vector3(3.2f, 1.3f, 2.8f), default, PrimitiveType.Sphere);
        foreach (var (x, z) in new[] { (-1.4f, 0.9f), (1.2f, 1.1f), (0.2f, 1.5f), (-0.9f, -1.2f) })
        {
            // The tilt grows with the weed's distance from the middle, which keeps the clump
            // irregular: the one at (-1.4, 0.9) gets a pitch of 9 and a roll of -16.8 degrees.
            f.Box(belly, "Weed", moss, new Vector3(x, -0.6f, z), new Vector3(0.25f, 1.4f, 0.25f), new Vector3(10f * z, 0f, 12f * x), PrimitiveType.Cylinder);
        }
        f.head = Joint(f.body, Head, new Vector3(0f, 2.6f, 1.3f));
        f.Box(f.head, "Brow", mud, new Vector3(0f, 0.2f, 0f), new Vector3(1.6f, 0.9f, 0.9f));
        f.Box(f.head, "Maw", new Color(0.12f, 0.1f, 0.06f), new Vector3(0f, -0.25f, 0.42f), new Vector3(1.1f, 0.3f, 0.1f));
        Eyes(f, f.head, new Vector3(0f, 0.3f, 0.46f), 0.4f, 0.2f, new Color(0.7f, 1f, 0.3f));
        foreach (var arm in f.Arms(new Vector3(1.9f, 2.3f, 0.3f)))
        {
            f.Box(arm, "Arm", mud, new Vector3(0f, -1.1f, 0f), new Vector3(0.8f, 2.2f, 0.8f));
            f.Box(arm, "Claw", moss, new Vector3(0f, -2.4f, 0.2f), new Vector3(0.9f, 0.6f, 0.9f));
        }
        foreach (var leg in f.Legs(new Vector3(0.9f, 0f, 0f)))
        {
            f.Box(leg, "Stump", mud, new Vector3(0f, -0.8f, 0f), new Vector3(0.9f, 1.6f, 0.9f));
        }
        BodyHitBox(f, new Vector3(0f, 2.9f, 0f), new Vector3(3.8f, 3.2f, 3.2f));
        HitBox(f.head, new Vector3(0f, 0.1f, 0.1f), new Vector3(1.7f, 1f, 1f), ENEMYPARTTYPE.HEAD);
        LimbHitBoxes(f, new Vector3(0f, -1.2f, 0f), new Vector3(0.9f, 2.4f, 0.9f), new Vector3(0f, -0.8f, 0f), new Vector3(1f, 1.6f, 1f));
        var c = Controller("Swamp Monster", f, 18f, 1.6f);
        // With a length of 1.8 and the default share of 0.55 the blow lands at 0.99 seconds, and
        // EndAttack follows at 1.71.
        c.AddState("Attack", Slam("Attack", 1.8f, "Attack"));
        return Finish<SwampMonsterBoss>(f, c, 55, b =>
        {
            b.moveSpeed = 2.4f;
            b.moveAnimationMultiplier = 0.45f;
            b.rotateSpeed = 80f;
            b.bodySocket = belly;
            b.throwable = BossProjectiles.MudBall();
        });
    }

    // ---- the walker: a two-legged gun platform ----

    public static WalkerBoss Walker(Transform parent)
    {
        var hull = new Color(0.46f, 0.5f, 0.38f);
        var dark = new Color(0.24f, 0.26f, 0.24f);
        var hazard = new Color(0.95f, 0.75f, 0.15f);
        var f = Begin("Walker", parent, 3.6f);
        f.Box(f.body, "Hull", hull, new Vector3(0f, 0.9f, 0f), new Vector3(3.2f, 1.6f, 2.6f));
        f.Box(f.body, "Hull Front", hull, new Vector3(0f, 0.7f, 1.5f), new Vector3(2.6f, 1.1f, 0.6f), new Vector3(-20f, 0f, 0f));
        f.Box(f.body, "Stripe", hazard, new Vector3(0f, 0.2f, 1.31f), new Vector3(3f, 0.2f, 0.05f));
        f.Box(f.body, "Exhaust", dark, new Vector3(-0.9f, 1.9f, -1f), new Vector3(0.3f, 0.8f, 0.3f), default, PrimitiveType.Cylinder);
        f.head = Joint(f.body, Head, new Vector3(0f, 1.85f, 0.6f));
        f.Box(f.head, "Cockpit", hull, new Vector3(0f, 0.3f, 0f), new Vector3(1.5f, 0.7f, 1.3f));
        f.Box(f.head, "Glass", new Color(0.35f, 0.7f, 0.9f), new Vector3(0f, 0.35f, 0.66f), new Vector3(1.2f, 0.4f, 0.05f));
        var lamp = PrimitiveFactory.Create(PrimitiveType.Sphere, "Lamp", Glow(new Color(1f, 0.2f, 0.15f)));
        lamp.transform.SetParent(f.head, false);
        lamp.transform.localPosition = new Vector3(0f, 0.75f, 0.4f);
        lamp.transform.localScale = Vector3.one * 0.22f;
        // Collects the gun of each pod in the loop, left first, for the callback to copy into the
        // boss at the end.
        var guns = new List<NPCGun?>();
        foreach (var side in new[] { -1f, 1f })
        {
            // The pods take the shared arm names because clips find their joints by name; that is
            // how the idle, walk and death clips move them as they would arms.
            var pod = Joint(f.body, side < 0f ? ArmL : ArmR, new Vector3(1.9f * side, 1f, 0.2f));
            f.Box(pod, "Pod", dark, Vector3.zero, new Vector3(0.7f, 0.7f, 1.6f));
            // Pitched by 90 degrees so that the cylinder's length runs along z, out of the front
            // of the pod.
            f.Box(pod, "Barrel", dark, new Vector3(0f, 0.12f, 1.2f), new Vector3(0.18f, 0.7f, 0.18f), new Vector3(90f, 0f, 0f), PrimitiveType.Cylinder);
            f.Box(pod, "Barrel", dark, new Vector3(0f, -0.15f, 1.2f), new Vector3(0.18f, 0.7f, 0.18f), new Vector3(90f, 0f, 0f), PrimitiveType.Cylinder);
            var muzzle = Joint(pod, "Muzzle", new Vector3(0f, 0f, 2f));
            // Both guns are components of the same root and are told apart only by their
            // shootSlot, the muzzle of their own pod.
            var gun = f.root.AddComponent<NPCGun>();
            gun.shootSlot = muzzle;
            gun.bullet = Enemies.EnemyEffects.EnemyBullet;
            gun.damage = 3;
            gun.fireRate = 2.5f;
            gun.spread = 0.5f;
            gun.bulletSpeed = 60f;
            gun.bulletLife = 2f;
            gun.shotSound = [ProceduralSounds.MachineGunShot];
            gun.muzzleFlash = Enemies.EnemyEffects.Flash(muzzle);
            guns.Add(gun);
        }
        foreach (var leg in f.Legs(new Vector3(1.1f, 0f, 0f)))
        {
            // Thigh and shin are pitched in opposite directions, which brings the knee forward of
            // the hip and foot. Both hang from the one hip joint, so the leg swings as a stiff
            // whole. The foot ends at -3.6, which matches the body height given to Begin.
            f.Box(leg, "Thigh", dark, new Vector3(0f, -0.9f, 0.5f), new Vector3(0.55f, 2f, 0.55f), new Vector3(-25f, 0f, 0f));
            f.Box(leg, "Shin", hull, new Vector3(0f, -2.5f, 0.5f), new Vector3(0.5f, 1.9f, 0.5f), new Vector3(20f, 0f, 0f));
            f.Box(leg, "Foot", dark, new Vector3(0f, -3.45f, 0.35f), new Vector3(1f, 0.3f, 1.6f));
        }
        BodyHitBox(f, new Vector3(0f, 4.5f, 0f), new Vector3(3.4f, 1.8f, 2.8f));
        HitBox(f.head, new Vector3(0f, 0.35f, 0.1f), new Vector3(1.6f, 0.8f, 1.4f), ENEMYPARTTYPE.HEAD);
        LimbHitBoxes(f, Vector3.zero, new Vector3(0.8f, 0.8f, 1.7f), new Vector3(0f, -1.8f, 0.5f), new Vector3(0.7f, 3.6f, 0.8f));
        // The last argument leaves the walk state without the MoveMultiplier parameter, so its
        // speed is not tied to it; accordingly no moveAnimationMultiplier is set below. No attack
        // state is added either: the controller holds only idle, walk and death.
        var c = Controller("Walker", f, 24f, 1.5f, false);
        return Finish<WalkerBoss>(f, c, 100, b =>
        {
            b.moveSpeed = 3f;
            b.rotateSpeed = 70f;
            b.guns = [.. guns];
            b.isAggressiveOnHit = true;
        });
    }
}
