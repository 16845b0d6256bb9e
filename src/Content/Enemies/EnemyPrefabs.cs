/*
 * Turns a kind name into a complete enemy figure, either as a shared template through Get or as a
 * fresh, active one through Place. Both go through Build, where BuildKind picks the recipe and the
 * animator is prepared afterwards. The humanoid kinds share Walker, which assembles rig,
 * hit-boxes, agent and enemy component, applies the kind's tuning last and returns an inactive
 * object; some kinds then add a belly, socket, healer or gun. The template dictionary and its
 * holder are reset together, and BeginScene must run before a new scene asks for templates, or old
 * ones could be handed out.
 */
namespace IronRails.Content.Enemies;

using static IronRails.Content.Levels.LevelKit;

/// <summary>
/// The enemy kinds as templates, built once per scene from boxes: a humanoid rig whose parts are
/// the hit-boxes (head, body, hands, legs) and fall as a ragdoll, an animator with the enemy
/// states, a health bar, and a look of its own per kind.
/// </summary>
public static class EnemyPrefabs
{
    /// <summary>
    /// These strings are the template keys, and for the humanoid kinds also the object and
    /// controller names. The value counts, not the constant's name: the tank answers to
    /// "EnemyTank", and "Tank" is no kind.
    /// </summary>
    public const string Zombie = "Zombie";
    public const string ZombieRunner = "ZombieRunner";
    public const string Brute = "Brute";
    public const string Burster = "Burster";
    public const string Thrower = "Thrower";
    public const string Medic = "Medic";
    public const string RifleSoldier = "RifleSoldier";
    public const string Paratrooper = "Paratrooper";
    public const string Driver = "Driver";
    public const string Tank = "EnemyTank";

    /// <summary>
    /// Maps a kind name to its template. The templates are children of the holder, so entries are
    /// only good as long as the holder is.
    /// </summary>
    [KeptAcrossRuns]
    private static readonly Dictionary<string, Enemy> templates = new();
    [KeptAcrossRuns]
    private static GameObject? holder;

    /// <summary>Colours of a kind: skin, shirt, trousers, and something to wear on the head.</summary>
    internal readonly record struct Look(Color skin, Color shirt, Color trousers, Color? hat, float scale = 1f);

    /// <summary>
    /// In these looks a null hat leaves the head bare, and a missing last number means scale 1. The
    /// scale also sizes the agent, the obstacle and the ragdoll in Walker.
    /// </summary>
    private static readonly Look zombieLook = new(new Color(0.56f, 0.72f, 0.46f), new Color(0.45f, 0.38f, 0.5f), new Color(0.3f, 0.32f, 0.42f), null);
    private static readonly Look runnerLook = new(new Color(0.62f, 0.76f, 0.5f), new Color(0.8f, 0.35f, 0.25f), new Color(0.25f, 0.25f, 0.28f), null, 0.92f);
    private static readonly Look bruteLook = new(new Color(0.48f, 0.62f, 0.42f), new Color(0.35f, 0.3f, 0.26f), new Color(0.24f, 0.22f, 0.2f), null, 1.35f);
    private static readonly Look bursterLook = new(new Color(0.7f, 0.78f, 0.35f), new Color(0.78f, 0.72f, 0.2f), new Color(0.4f, 0.36f, 0.2f), null, 1.05f);
    private static readonly Look throwerLook = new(new Color(0.58f, 0.7f, 0.5f), new Color(0.3f, 0.5f, 0.62f), new Color(0.36f, 0.3f, 0.26f), new Color(0.5f, 0.3f, 0.2f));
    private static readonly Look medicLook = new(new Color(0.6f, 0.74f, 0.52f), new Color(0.92f, 0.92f, 0.9f), new Color(0.6f, 0.62f, 0.66f), new Color(0.95f, 0.2f, 0.2f));
    public static readonly Color Khaki = new(0.5f, 0.48f, 0.3f);
    private static readonly Look soldierLook = new(new Color(0.93f, 0.76f, 0.6f), new Color(0.52f, 0.26f, 0.22f), new Color(0.3f, 0.26f, 0.24f), new Color(0.22f, 0.22f, 0.24f));
    private static readonly Look paraLook = new(new Color(0.93f, 0.76f, 0.6f), new Color(0.3f, 0.3f, 0.36f), new Color(0.22f, 0.22f, 0.26f), new Color(0.55f, 0.15f, 0.15f));
    private static readonly Look driverLook = new(new Color(0.9f, 0.72f, 0.56f), new Color(0.6f, 0.45f, 0.25f), new Color(0.3f, 0.26f, 0.2f), new Color(0.2f, 0.2f, 0.2f));

    /// <summary>Templates and effects are built anew for each level scene that asks.</summary>
    public static void BeginScene()
    {
        // Forgets the old templates without destroying them. The effects go too, because new
        // enemies would otherwise be wired to the splat, rock and bullet of the previous scene.
        templates.Clear();
        holder = null;
        EnemyEffects.Clear();
        // The enemies' own code, compiled aside while the level loads rather than when a crowd first engages.
        CodeWarmer.Warm(
            typeof(Enemy), typeof(EnemySlow), typeof(EnemyRange), typeof(EnemyExplosive), typeof(SoldierEnemy), typeof(Paratrooper),
            typeof(EnemyDriver), typeof(EnemyTank), typeof(EnemyHealer), typeof(EnemyTarget), typeof(NPCGun), typeof(EnemyProjectile),
            typeof(EnemyPart), typeof(Destructible), typeof(Damageable), typeof(EnemyHealthbar), typeof(GroundEnemyKit));
    }

    /// <summary>The template of a kind, built on first use in the current scene.</summary>
    public static Enemy Get(string kind)
    {
        // A missing holder makes the stored templates worthless, since they hung under it, so the
        // dictionary is emptied before a new holder is made.
        if (holder == null)
        {
            templates.Clear();
            holder = GameObject.CreateTemplate("Enemy Templates");
        }
        // An entry that compares equal to null is rebuilt like a missing one. Callers get the
        // shared template itself, so a change made to it shows up for whoever asks for that kind
        // next.
        if (!templates.TryGetValue(kind, out var template) || template == null)
        {
            template = Build(kind, holder!.transform);
            templates[kind] = template;
        }
        return template;
    }

    /// <summary>
    /// Must list the same names as the switch in BuildKind: a name accepted here but missing there
    /// ends in an ArgumentException.
    /// </summary>
    public static bool IsKind(string kind) => kind is Zombie or ZombieRunner or Brute or Burster or Thrower or Medic or RifleSoldier or Paratrooper or Driver or Tank;

    /// <summary>A kind placed in the level (not a template).</summary>
    public static T Place<T>(string kind, Transform parent, Vector3 at, float yaw) where T : Enemy
    {
        // The cast fails if T does not fit the kind: Brute can be placed as EnemySlow, Zombie
        // cannot. Position and rotation are in world space and are set before the figure is
        // switched on, so it starts up where it belongs.
        var enemy = (T)Build(kind, parent);
        enemy.transform.position = at;
        enemy.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        enemy.gameObject.SetActive(true);
        return enemy;
    }

    /// <summary>
    /// The common path of Get and Place. The animator is prepared only after the kind's builder has
    /// finished, so it binds to the complete figure.
    /// </summary>
    private static Enemy Build(string kind, Transform parent)
    {
        var enemy = BuildKind(kind, parent);
        // Bones bound and event receivers looked up now, while the level loads: a crowd coming on
        // at once would otherwise do it for every figure in the frame it engages.
        if (enemy.GetComponent<Animator>() is { } animator)
        {
            animator.Rebind();
            animator.PrepareEvents(Enemy.AnimationEventNames);
        }
        return enemy;
    }

    /// <summary>
    /// Each tuning lambda sets only what differs. What it leaves out keeps Walker's value or the
    /// component's own default: Zombie keeps the attack range 1.8, while Brute replaces it with
    /// 2.6.
    /// </summary>
    private static Enemy BuildKind(string kind, Transform parent) => kind switch
    {
        Zombie => Walker<Enemy>(Zombie, parent, zombieLook, e =>
        {
            e.maxHealth = 100f;
            e.moveSpeed = 1.1f;
            e.runSpeed = 2.4f;
            e.attackDamage = 5;
            e.isAggressiveOnHit = true;
        }),
        ZombieRunner => Walker<Enemy>(ZombieRunner, parent, runnerLook, e =>
        {
            e.maxHealth = 80f;
            e.moveSpeed = 1.6f;
            e.runSpeed = 3f;
            e.isAggressive = true;
            e.attackDamage = 3;
            e.attackSpeed = 0.5f;
        }),
        Brute => Walker<EnemySlow>(Brute, parent, bruteLook, e =>
        {
            e.maxHealth = 300f;
            e.moveSpeed = 0.8f;
            e.runSpeed = 1.4f;
            e.attackDamage = 12;
            e.attackSpeed = 0.35f;
            e.attackRange = 2.6f;
        }),
        Burster => BuildBurster(parent),
        Thrower => BuildThrower(parent),
        Medic => BuildMedic(parent),
        RifleSoldier => BuildSoldier(parent),
        Paratrooper => BuildParatrooper(parent),
        Driver => BuildDriver(parent),
        Tank => EnemyTankPrefab.Build(parent),
        _ => throw new ArgumentException($"unknown enemy kind '{kind}'"),
    };

    /// <summary>A box humanoid enemy with hit-boxes, ragdoll, agent, animator and bar.</summary>
    internal static T Walker<T>(string name, Transform parent, Look look, Action<T> tune) where T : Enemy, new() =>
        Walker(name, parent, look, tune, HumanoidClips.StandardController(name));

    /// <summary>
    /// Order matters here: the rig comes first because hat, ragdoll and hit-boxes look up its
    /// bones, and the enemy component is added near the end so that its references can be filled
    /// in. Soldiers call this overload directly to pass a controller with extra states.
    /// </summary>
    private static T Walker<T>(string name, Transform parent, Look look, Action<T> tune, AnimatorController controller) where T : Enemy, new()
    {
        var go = new GameObject(name) { layer = EnemyLayer };
        go.transform.SetParent(parent, false);
        // Switched off before the components are added, so they do not start up half configured.
        // Place switches the figure on; a template stays off.
        go.SetActive(false);
        // Collects the body boxes and the hat for enemy.meshRenderers. Eyes are left out, as is
        // whatever a kind's builder adds after Walker returns, such as the belly or the rifle.
        var renderers = new List<Renderer>();
        var rig = HumanoidRig.Build(go, part => Dress(part, look, renderers));
        if (look.hat is Color hat)
        {
            var head = rig.Bone(HumanoidRig.Head)!;
            renderers.Add(Part(head, PrimitiveType.Cube, "Hat", hat, new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, 0.09f, 0.3f)).GetComponent<Renderer>()!);
        }
        // Children inherit this scale, so their sizes are written for a figure of scale 1. The
        // agent and obstacle radii below are multiplied by hand instead: for Brute 0.35 * 1.35 =
        // 0.4725 and 0.4 * 1.35 = 0.54.
        go.transform.localScale = Vector3.one * look.scale;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // A crowd mostly stands off screen: its poses are left alone until it comes into view.
        animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        // Must stay ahead of the loop, which reads the colliders and rigidbodies found on the
        // bones at that point.
        Ragdoll.Build(rig, 70f * look.scale);
        // Every box of the rig is a hit-box, the head too, though it rides on the body below it.
        foreach (var bone in rig.parts)
        {
            var boneObject = bone.transform!.gameObject;
            if (boneObject.GetComponent<Collider>() == null)
            {
                continue;
            }
            var part = boneObject.AddComponent<EnemyPart>();
            part.partType = PartType(boneObject.name);
            part.hitSound = [ProceduralSounds.Hit];
            // The search starts at the bone and climbs, so a bone without a rigidbody takes the
            // nearest one above it. The true includes inactive objects, which is needed because
            // the figure is still switched off.
            part.rb = boneObject.GetComponentInParent<Rigidbody>(true);
        }
        // A standing body box round the trunk and legs, under the head: thin limbs alone are hard to hit.
        var trunk = go.AddComponent<BoxCollider>();
        // With its centre at half its height the box stands on the figure's origin and reaches
        // from 0 to 1.45, before the look's scale is applied.
        trunk.size = new Vector3(0.62f, 1.45f, 0.42f);
        trunk.center = new Vector3(0f, 0.725f, 0f);
        var trunkPart = go.AddComponent<EnemyPart>();
        trunkPart.partType = ENEMYPARTTYPE.BODY;
        trunkPart.hitSound = [ProceduralSounds.Hit];
        var agent = go.AddComponent<NavAgent>();
        agent.radius = 0.35f * look.scale;
        agent.angularSpeed = 300f;
        agent.acceleration = 12f;
        var obstacle = go.AddComponent<NavObstacle>();
        obstacle.shape = NavObstacleShape.Capsule;
        obstacle.radius = 0.4f * look.scale;
        var enemy = go.AddComponent<T>();
        enemy.isHumanoid = true;
        enemy.isRagDoll = true;
        enemy.attackRange = 1.8f;
        enemy.moveAnimationMultiplier = 1.1f;
        enemy.runAnimationMultiplier = 0.5f;
        // If the controller lacks the state, the array holds a single null instead of the build
        // failing. Layer 0 holds Attack and StandUp, layer 1 the hit reaction.
        enemy.attackAnimations = [controller.FindState(0, "Attack")?.clip];
        enemy.hitAnimations = [controller.FindState(1, "HitForward")?.clip];
        enemy.standUpAnimation = controller.FindState(0, "StandUp")?.clip;
        enemy.meshRenderers = [.. renderers];
        enemy.deathFX = EnemyEffects.Splat;
        // The height is local, so it grows with the figure: 2.3 * 1.35 = 3.105 above a Brute's
        // origin.
        enemy.healthbar = EnemyHealthbars.Build(go.transform, 2.3f);
        // Runs after the defaults above so that a kind can override them. A default moved below
        // this call would wipe out the kind's own value.
        tune(enemy);
        return enemy;
    }

    /// <summary>
    /// Goes by the bone object's name. Upper and lower arms both count as HAND, and a name not
    /// listed here, the torso among them, falls to BODY.
    /// </summary>
    private static ENEMYPARTTYPE PartType(string bone) => bone switch
    {
        HumanoidRig.Head => ENEMYPARTTYPE.HEAD,
        HumanoidRig.UpperArmL or HumanoidRig.UpperArmR or HumanoidRig.LowerArmL or HumanoidRig.LowerArmR => ENEMYPARTTYPE.HAND,
        HumanoidRig.UpperLegL or HumanoidRig.UpperLegR or HumanoidRig.LowerLegL or HumanoidRig.LowerLegR => ENEMYPARTTYPE.LEG,
        _ => ENEMYPARTTYPE.BODY,
    };

    /// <summary>
    /// Called by HumanoidRig.Build for a part of the rig. Forearms take the skin colour and upper
    /// arms the shirt's, which reads as short sleeves; parts not named here get the trousers'
    /// colour.
    /// </summary>
    private static void Dress(HumanoidPart part, Look look, List<Renderer> renderers)
    {
        var color = part.name switch
        {
            HumanoidRig.Head or HumanoidRig.LowerArmL or HumanoidRig.LowerArmR => look.skin,
            HumanoidRig.Torso or HumanoidRig.UpperArmL or HumanoidRig.UpperArmR => look.shirt,
            _ => look.trousers,
        };
        var box = Part(part.transform!, PrimitiveType.Cube, part.name + " Box", color, part.boxCenter, part.boxSize);
        renderers.Add(box.GetComponent<Renderer>()!);
        if (part.name == HumanoidRig.Head)
        {
            // Eyes, so the heads read as faces at a distance.
            foreach (var side in new[] { -1f, 1f })
            {
                // The eyes sit 0.06 to either side of the head box's centre and 0.126 forward of
                // it.
                Part(part.transform!, PrimitiveType.Cube, "Eye", new Color(0.1f, 0.08f, 0.08f), part.boxCenter + new Vector3(0.06f * side, 0.03f, 0.126f), new Vector3(0.05f, 0.04f, 0.01f));
            }
        }
    }

    private static EnemyExplosive BuildBurster(Transform parent)
    {
        var burster = Walker<EnemyExplosive>(Burster, parent, bursterLook, e =>
        {
            e.maxHealth = 90f;
            e.moveSpeed = 1.3f;
            e.runSpeed = 2.6f;
            e.attackDamage = 6;
            e.attackSpeed = 0.5f;
        });
        var torso = burster.GetComponent<HumanoidRig>()!.Bone(HumanoidRig.Torso)!;
        // Hung from the torso bone, so it moves with the body. The same transform serves as
        // bodyBone and as the place of the explosion.
        var belly = Part(torso, PrimitiveType.Sphere, "Belly", new Color(0.75f, 0.8f, 0.3f), new Vector3(0f, 0.25f, 0.1f), new Vector3(0.55f, 0.55f, 0.5f));
        burster.bodyBone = belly.transform;
        burster.explosionSocket = belly.transform;
        burster.explosionFX = EnemyEffects.Burst;
        return burster;
    }

    private static EnemyRange BuildThrower(Transform parent)
    {
        var thrower = Walker<EnemyRange>(Thrower, parent, throwerLook, e =>
        {
            e.maxHealth = 120f;
            e.moveSpeed = 1f;
            e.runSpeed = 2.2f;
            e.attackRange = 16f;
            e.attackSpeed = 0.25f;
        });
        var hand = thrower.GetComponent<HumanoidRig>()!.Bone(HumanoidRig.LowerArmR)!;
        // The socket hangs 0.35 down the right forearm and follows the arm's movement. It needs
        // the finished rig, so it is made after Walker returns.
        thrower.spawnProjectileSocket = Group("Throw Socket", hand, new Vector3(0f, -0.35f, 0f)).transform;
        // This is the shared rock template from the effects cache, so tuning it here would change
        // it for other throwers too.
        thrower.spawnProjectile = EnemyEffects.Rock;
        return thrower;
    }

    private static Enemy BuildMedic(Transform parent)
    {
        var medic = Walker<Enemy>(Medic, parent, medicLook, e =>
        {
            e.maxHealth = 90f;
            e.moveSpeed = 0.9f;
            e.runSpeed = 2f;
            e.attackDamage = 3;
        });
        var torso = medic.GetComponent<HumanoidRig>()!.Bone(HumanoidRig.Torso)!;
        // Two crossed strips at the same centre, 0.08 by 0.24 and 0.24 by 0.08, make the red cross
        // on the chest.
        Part(torso, PrimitiveType.Cube, "Cross V", new Color(0.9f, 0.15f, 0.15f), new Vector3(0f, 0.32f, 0.13f), new Vector3(0.08f, 0.24f, 0.01f));
        Part(torso, PrimitiveType.Cube, "Cross H", new Color(0.9f, 0.15f, 0.15f), new Vector3(0f, 0.32f, 0.13f), new Vector3(0.24f, 0.08f, 0.01f));
        // The medic keeps itself going; a level can point the healer at a stronger enemy instead.
        var healer = medic.gameObject.AddComponent<EnemyHealer>();
        healer.healEnemy = medic;
        healer.healValue = 6f;
        // HealGlow is not cached, so each medic owns its glow. It hangs from the torso and starts
        // switched off.
        healer.healFX = EnemyEffects.HealGlow(torso);
        return medic;
    }

    /// <summary>
    /// Adds the soldier states to the standard humanoid set. Equip and Fire use the idle clip and
    /// both deaths use the same one, so these states differ by name and not by pose.
    /// </summary>
    private static AnimatorController SoldierController(string name)
    {
        var c = HumanoidClips.StandardController(name);
        c.AddState("Luying", HumanoidClips.Lying());
        c.AddState("Equip", HumanoidClips.Idle());
        c.AddState("Fire", HumanoidClips.Idle());
        c.AddState("DeathLow", HumanoidClips.Death());
        c.AddState("DeathHigh", HumanoidClips.Death());
        return c;
    }

    private static SoldierEnemy BuildSoldier(Transform parent)
    {
        var soldier = Walker<SoldierEnemy>(RifleSoldier, parent, soldierLook, e =>
        {
            e.maxHealth = 150f;
            e.moveSpeed = 1.4f;
            e.runSpeed = 3.2f;
            e.attackRange = 22f;
            e.aimSpeed = 6f;
            e.isTakeCover = true;
        }, SoldierController(RifleSoldier));
        // Its attack clip is the rifle's kick after each shot, not a blow: no strike events on it.
        soldier.attackAnimations = [];
        // Arm has to run first: it creates the gun that is tuned below and the aim point that
        // BodyAim takes as its target. It sets only what armed enemies share; damage, fire rate
        // and spread are up to the caller.
        Arm(soldier, out var gun, out var aim);
        gun.damage = 2;
        gun.fireRate = 0.8f;
        gun.spread = 0.6f;
        soldier.gun = gun;
        soldier.isGunExists = true;
        soldier.targetBodyIK = aim;
        soldier.bodyIK = BodyAim(soldier.gameObject, aim);
        return soldier;
    }

    /// <summary>A rifle in the right hand and an aim point ahead of the chest.</summary>
    internal static void Arm(Component owner, out NPCGun gun, out Transform aim)
    {
        // The owner must already carry a HumanoidRig with a right forearm. The exclamation marks
        // only quiet the compiler, so a missing one fails with a null reference.
        var rig = owner.GetComponent<HumanoidRig>()!;
        var hand = rig.Bone(HumanoidRig.LowerArmR)!;
        var rifle = Part(hand, PrimitiveType.Cube, "Rifle", new Color(0.18f, 0.16f, 0.14f), new Vector3(0f, -0.3f, 0.25f), new Vector3(0.06f, 0.08f, 0.7f));
        // Hung beside the rifle under the same parent, so the rifle's own scale does not stretch
        // the muzzle or its flash. The rifle reaches 0.25 + 0.35 = 0.6 forward, and the muzzle
        // sits just beyond at 0.62.
        var muzzle = Group("Muzzle", rifle.transform.parent, new Vector3(0f, -0.3f, 0.62f));
        gun = owner.gameObject.AddComponent<NPCGun>();
        gun.shootSlot = muzzle.transform;
        gun.bullet = EnemyEffects.EnemyBullet;
        gun.bulletSpeed = 60f;
        gun.bulletLife = 2f;
        gun.shotSound = [ProceduralSounds.MachineGunShot];
        gun.muzzleFlash = EnemyEffects.Flash(muzzle.transform);
        // Belongs to the owner and not to the hand, so arm movement does not shift it: 1.35 up and
        // 3 ahead in the owner's space.
        aim = Group("Body Aim", owner.transform, new Vector3(0f, 1.35f, 3f)).transform;
    }

    internal static AimConstraint BodyAim(GameObject go, Transform aim)
    {
        var rig = go.GetComponent<HumanoidRig>()!;
        var constraint = go.AddComponent<AimConstraint>();
        constraint.target = aim;
        constraint.chain = [rig.Bone(HumanoidRig.Torso)!, rig.Bone(HumanoidRig.UpperArmR)!];
        // The weights pair up with the chain by position, torso 0.7 and upper arm 0.3, and
        // together make 1. Keep both arrays the same length and order.
        constraint.chainWeights = [0.7f, 0.3f];
        constraint.maxAngle = 70f;
        // Starts without influence; the figure keeps its animated pose until the weight is raised.
        constraint.weight = 0f;
        return constraint;
    }

    private static Paratrooper BuildParatrooper(Transform parent)
    {
        // The type argument is the Paratrooper component, while the first argument is the string
        // constant of the same name.
        var trooper = Walker<Paratrooper>(Paratrooper, parent, paraLook, e =>
        {
            e.maxHealth = 110f;
            e.fallTime = 7f;
            e.delay = 0.8f;
        }, SoldierController(Paratrooper));
        trooper.attackAnimations = [];
        // The aim point is discarded because no BodyAim is set up here, though its object is still
        // created under the trooper.
        Arm(trooper, out var gun, out _);
        gun.damage = 2;
        gun.fireRate = 0.6f;
        gun.spread = 0.8f;
        trooper.gun = gun;
        trooper.parachute = Parachute(trooper.transform);
        // Up in the plane and under the canopy it is off the ground: the agent would pull it down.
        trooper.GetComponent<NavAgent>()!.enabled = false;
        return trooper;
    }

    private static GameObject Parachute(Transform parent)
    {
        var chute = Group("Parachute", parent, new Vector3(0f, 2.2f, 0f));
        Part(chute.transform, PrimitiveType.Sphere, "Canopy", new Color(0.92f, 0.9f, 0.82f), new Vector3(0f, 1.6f, 0f), new Vector3(3.2f, 1.1f, 3.2f));
        // Slightly wider than the canopy, 3.25 against 3.2, so that the band shows on the outside.
        Part(chute.transform, PrimitiveType.Cylinder, "Stripe", new Color(0.85f, 0.3f, 0.2f), new Vector3(0f, 1.62f, 0f), new Vector3(3.25f, 0.15f, 3.25f));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // The signs tilt each line outwards at the top. For the corner (-1, -1) it stands at x
            // and z -0.6 and is turned by (-25, 0, 25), which leans it further towards -x and -z.
            Part(chute.transform, PrimitiveType.Cube, "Line", new Color(0.3f, 0.3f, 0.3f), new Vector3(x * 0.6f, 0.6f, z * 0.6f), new Vector3(0.02f, 1.6f, 0.02f), new Vector3(z * 25f, 0f, -x * 25f));
        }
        return chute;
    }

    private static EnemyDriver BuildDriver(Transform parent)
    {
        // Uses the standard controller and gets no gun, so it keeps Walker's attack clip and the
        // short range of 1.8.
        var driver = Walker<EnemyDriver>(Driver, parent, driverLook, e =>
        {
            e.maxHealth = 80f;
            e.isAggressiveOnHit = true;
            e.runSpeed = 3f;
        });
        // Seated: its vehicle carries it until it jumps out.
        driver.GetComponent<NavAgent>()!.enabled = false;
        return driver;
    }
}
