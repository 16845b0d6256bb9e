namespace IronRails.Content.Bosses;

using static IronRails.Content.Levels.LevelKit;

/// <summary>
/// How a boss is put together: joints with boxes hanging from them (a "Body" joint carries the
/// head, arms and legs, so tipping it fells the whole figure), hit-boxes with a head to aim for,
/// and clips for its animator over the joint names every boss shares.
/// </summary>
public static class BossKit
{
    public const string Body = "Body";
    public const string Head = "Head";
    public const string ArmL = "ArmL";
    public const string ArmR = "ArmR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";

    /// <summary>A boss being built: its root, the joints and every renderer (swapped to the killed look on death).</summary>
    public sealed class Figure
    {
        public required GameObject root;
        public required Transform body;
        public Transform? head;
        public Transform? armL;
        public Transform? armR;
        public Transform? legL;
        public Transform? legR;
        public Transform? hand;
        public Vector3 bodyRest;
        public readonly List<Renderer> renderers = new();

        public GameObject Box(Transform parent, string name, Color color, Vector3 at, Vector3 size, Vector3 euler = default, PrimitiveType type = PrimitiveType.Cube)
        {
            var piece = Part(parent, type, name, color, at, size, euler);
            renderers.Add(piece.GetComponent<Renderer>()!);
            return piece;
        }

        /// <summary>The arm joints on the body: the right one at <paramref name="right"/>, the left its mirror image; left first.</summary>
        public Transform[] Arms(Vector3 right)
        {
            armL = Joint(body, ArmL, Mirrored(right));
            armR = Joint(body, ArmR, right);
            return [armL, armR];
        }

        /// <summary>The leg joints, placed as <see cref="Arms"/> are.</summary>
        public Transform[] Legs(Vector3 right)
        {
            legL = Joint(body, LegL, Mirrored(right));
            legR = Joint(body, LegR, right);
            return [legL, legR];
        }

        private static Vector3 Mirrored(Vector3 at) => new(-at.x, at.y, at.z);
    }

    /// <summary>The root (on the enemy layer) and its body joint at <paramref name="bodyHeight"/>.</summary>
    public static Figure Begin(string name, Transform parent, float bodyHeight)
    {
        var root = new GameObject(name) { layer = EnemyLayer };
        root.transform.SetParent(parent, false);
        root.SetActive(false);
        var body = Joint(root.transform, Body, new Vector3(0f, bodyHeight, 0f));
        return new Figure { root = root, body = body, bodyRest = body.localPosition };
    }

    public static Transform Joint(Transform parent, string name, Vector3 at) => Group(name, parent, at).transform;

    /// <summary>The standing body box on the root: the bot and the cross-hair aim at its centre.</summary>
    public static void BodyHitBox(Figure f, Vector3 center, Vector3 size)
    {
        var box = f.root.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
        var part = f.root.AddComponent<EnemyPart>();
        part.partType = ENEMYPARTTYPE.BODY;
        part.hitSound = [ProceduralSounds.Hit];
    }

    /// <summary>A hit-box that moves with its joint (a head, a limb).</summary>
    public static void HitBox(Transform joint, Vector3 center, Vector3 size, ENEMYPARTTYPE type)
    {
        var go = Group(type + " Hit", joint, center);
        go.layer = EnemyLayer;
        go.AddComponent<BoxCollider>().size = size;
        var part = go.AddComponent<EnemyPart>();
        part.partType = type;
        part.hitSound = [ProceduralSounds.Hit];
    }

    /// <summary>Hit-boxes on both arms and both legs, each in its joint's space: shots and blasts reach the boss by its limbs too (a blast hits it once, at the nearest box).</summary>
    public static void LimbHitBoxes(Figure f, Vector3 armCenter, Vector3 armSize, Vector3 legCenter, Vector3 legSize)
    {
        foreach (var arm in new[] { f.armL, f.armR })
        {
            if (arm != null)
            {
                HitBox(arm, armCenter, armSize, ENEMYPARTTYPE.HAND);
            }
        }
        foreach (var leg in new[] { f.legL, f.legR })
        {
            if (leg != null)
            {
                HitBox(leg, legCenter, legSize, ENEMYPARTTYPE.LEG);
            }
        }
    }

    /// <summary>The figure with its animator, its boss component and the portrait drawn from it.</summary>
    public static T Finish<T>(Figure f, AnimatorController controller, int hits, Action<T> tune) where T : Boss, new()
    {
        var animator = f.root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var boss = f.root.AddComponent<T>();
        boss.healthShotCount = hits;
        boss.isDisableNavAgent = true;
        boss.meshRenderers = [.. f.renderers];
        boss.deathFX = Enemies.EnemyEffects.Burst;
        if (boss is WalkingBoss walking)
        {
            walking.handSocket = f.hand;
        }
        tune(boss);
        boss.bossImage = Portrait(f.root);
        return boss;
    }

    /// <summary>The boss seen from the front and a little to its right, as the bar shows it.</summary>
    public static Sprite Portrait(GameObject root)
    {
        var texture = ModelSnapshot.Render(root, 128, Quaternion.Euler(12f, 200f, 0f) * Vector3.forward);
        return Sprite.Create(texture);
    }

    // ---- clips ----

    /// <summary>The clips every biped boss has: idle, walk and death, scaled to its size.</summary>
    public static AnimatorController Controller(string name, Figure f, float stride, float pace, bool isPaced = true)
    {
        var c = new AnimatorController(name);
        c.AddState("Idle", Idle(f));
        c.AddState("Walk", Walk(f, stride, pace), 0, 1f, isPaced ? "MoveMultiplier" : null);
        c.AddState("Death", Death(f));
        return c;
    }

    public static AnimationClip Idle(Figure f)
    {
        var clip = new AnimationClip("Idle", 2.4f, true);
        var r = f.bodyRest;
        clip.Track(Body).Position(0f, r).Position(1.2f, r - new Vector3(0f, 0.03f * r.y, 0f)).Position(2.4f, r);
        clip.Track(ArmL).Rotation(0f, 0f, 0f, -4f).Rotation(1.2f, -6f, 0f, -8f).Rotation(2.4f, 0f, 0f, -4f);
        clip.Track(ArmR).Rotation(0f, 0f, 0f, 4f).Rotation(1.2f, -6f, 0f, 8f).Rotation(2.4f, 0f, 0f, 4f);
        clip.Track(Head).Rotation(0f, 0f, 0f, 0f).Rotation(1.2f, 4f, 6f, 0f).Rotation(2.4f, 0f, 0f, 0f);
        clip.Track(LegL).Rotation(0f, 0f, 0f, 0f);
        clip.Track(LegR).Rotation(0f, 0f, 0f, 0f);
        return clip;
    }

    /// <summary>Legs swinging by <paramref name="stride"/> degrees, arms against them, the body dipping at each step.</summary>
    public static AnimationClip Walk(Figure f, float stride, float pace)
    {
        var clip = new AnimationClip("Walk", pace, true);
        var r = f.bodyRest;
        var dip = r - new Vector3(0f, 0.05f * r.y, 0f);
        clip.Track(Body).Position(0f, r).Position(pace * 0.25f, dip).Position(pace * 0.5f, r).Position(pace * 0.75f, dip).Position(pace, r)
            .Rotation(0f, 0f, 0f, 3f).Rotation(pace * 0.5f, 0f, 0f, -3f).Rotation(pace, 0f, 0f, 3f);
        clip.Track(LegL).Rotation(0f, -stride, 0f, 0f).Rotation(pace * 0.5f, stride, 0f, 0f).Rotation(pace, -stride, 0f, 0f);
        clip.Track(LegR).Rotation(0f, stride, 0f, 0f).Rotation(pace * 0.5f, -stride, 0f, 0f).Rotation(pace, stride, 0f, 0f);
        clip.Track(ArmL).Rotation(0f, stride * 0.8f, 0f, -5f).Rotation(pace * 0.5f, -stride * 0.8f, 0f, -5f).Rotation(pace, stride * 0.8f, 0f, -5f);
        clip.Track(ArmR).Rotation(0f, -stride * 0.8f, 0f, 5f).Rotation(pace * 0.5f, stride * 0.8f, 0f, 5f).Rotation(pace, -stride * 0.8f, 0f, 5f);
        return clip;
    }

    /// <summary>Topples backwards and stays down.</summary>
    public static AnimationClip Death(Figure f)
    {
        var clip = new AnimationClip("Death", 1.4f, false);
        var r = f.bodyRest;
        clip.Track(Body).Position(0f, r).Position(0.5f, r + new Vector3(0f, 0.05f * r.y, 0f)).Position(1.4f, new Vector3(r.x, r.y * 0.35f, r.z - r.y * 0.6f))
            .Rotation(0f, 0f, 0f, 0f).Rotation(0.5f, 10f, 0f, 0f).Rotation(1.4f, -82f, 0f, 6f);
        clip.Track(ArmL).Rotation(0f, 0f, 0f, 0f).Rotation(1.4f, -60f, 0f, -50f);
        clip.Track(ArmR).Rotation(0f, 0f, 0f, 0f).Rotation(1.4f, -60f, 0f, 50f);
        clip.Track(LegL).Rotation(0f, 0f, 0f, 0f).Rotation(1.4f, -30f, 0f, -10f);
        clip.Track(LegR).Rotation(0f, 0f, 0f, 0f).Rotation(1.4f, -20f, 0f, 10f);
        clip.Track(Head).Rotation(0f, 0f, 0f, 0f).Rotation(1.4f, -20f, 0f, 0f);
        return clip;
    }

    /// <summary>
    /// Winds the right arm back over the shoulder and hurls forward. Events at the shares given:
    /// what the hand takes (<paramref name="take"/>), the release and the end of the attack.
    /// </summary>
    public static AnimationClip Throw(string name, float length, string? take, string release, float takeAt = 0.2f, float releaseAt = 0.62f)
    {
        var clip = new AnimationClip(name, length, false);
        clip.Track(ArmR).Rotation(0f, 0f, 0f, 5f).Rotation(length * 0.2f, -60f, 0f, 10f).Rotation(length * 0.45f, 165f, 0f, 10f)
            .Rotation(length * releaseAt, -80f, 0f, 0f).Rotation(length, 0f, 0f, 5f);
        clip.Track(ArmL).Rotation(0f, 0f, 0f, -5f).Rotation(length * 0.45f, -70f, 0f, -20f).Rotation(length * releaseAt, 30f, 0f, -10f).Rotation(length, 0f, 0f, -5f);
        clip.Track(Body).Rotation(0f, 0f, 0f, 0f).Rotation(length * 0.2f, 15f, 0f, 0f).Rotation(length * 0.45f, -14f, -20f, 0f)
            .Rotation(length * releaseAt, 20f, 15f, 0f).Rotation(length, 0f, 0f, 0f);
        if (take is not null)
        {
            clip.AddEvent(take, length * takeAt);
        }
        clip.AddEvent(release, length * releaseAt);
        clip.AddEvent("EndAttack", length * 0.95f);
        return clip;
    }

    /// <summary>Both arms raised and brought down on the ground in front (the blow at <paramref name="hitAt"/>).</summary>
    public static AnimationClip Slam(string name, float length, string hitEvent, float hitAt = 0.55f, string? endEvent = "EndAttack")
    {
        var clip = new AnimationClip(name, length, false);
        foreach (var arm in new[] { ArmL, ArmR })
        {
            var side = arm == ArmL ? -1f : 1f;
            clip.Track(arm).Rotation(0f, 0f, 0f, 5f * side).Rotation(length * 0.4f, -170f, 0f, 10f * side).Rotation(length * hitAt, -60f, 0f, 5f * side).Rotation(length, 0f, 0f, 5f * side);
        }
        clip.Track(Body).Rotation(0f, 0f, 0f, 0f).Rotation(length * 0.4f, -12f, 0f, 0f).Rotation(length * hitAt, 25f, 0f, 0f).Rotation(length, 0f, 0f, 0f);
        clip.AddEvent(hitEvent, length * hitAt);
        if (endEvent is not null)
        {
            clip.AddEvent(endEvent, length * 0.95f);
        }
        return clip;
    }
}
