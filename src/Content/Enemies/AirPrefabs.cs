/*
 * Builds flying and floating enemies out of primitive shapes and returns them ready to run. The
 * armed and kamikaze craft share one path: Begin makes an inactive root, a Kit collects the
 * renderers of the visible pieces, HitBox makes groups hittable, and FlightController animates the
 * Body group by name. The enemy component is then filled in and the root switched on as the last
 * step, so that components wake with their fields set. Transport follows the same order, but has
 * loose physics parts and no Kit or animator.
 */
namespace IronRails.Content.Enemies;

using static IronRails.Content.Levels.LevelKit;

/// <summary>
/// Aircraft and boats built from boxes: the gunship with its chin turret, the kamikaze plane,
/// the small flyer, the gunboat with its crew and wake, and the transport with paratroopers.
/// </summary>
public static class AirPrefabs
{
    public static readonly Color Olive = new(0.36f, 0.42f, 0.3f);
    public static readonly Color Gunmetal = new(0.22f, 0.23f, 0.25f);
    public static readonly Color Glass = new(0.55f, 0.75f, 0.85f);
    public static readonly Color Rust = new(0.62f, 0.3f, 0.2f);
    public static readonly Color Foam = new(0.92f, 0.96f, 1f, 0.8f);

    /// <summary>
    /// Pairs the root with the renderers of the pieces made through it; the builders hand that list
    /// to the enemy as meshRenderers. A shape made with plain Part is left out of it, as the
    /// gunboat's foam is.
    /// </summary>
    private sealed class Kit(GameObject go)
    {
        public readonly GameObject go = go;
        public readonly List<Renderer> renderers = new();

        public GameObject Piece(Transform p, PrimitiveType type, string name, Color color, Vector3 at, Vector3 scale, Vector3 euler = default)
        {
            var piece = Part(p, type, name, color, at, scale, euler);
            // The primitive must carry a renderer; a null would go into the list unnoticed here.
            renderers.Add(piece.GetComponent<Renderer>()!);
            return piece;
        }
    }

    private static Kit Begin(string name, Transform parent, Vector3 at, float yaw)
    {
        var go = new GameObject(name) { layer = EnemyLayer };
        go.transform.SetParent(parent, false);
        // Switched off before any component is added. Each builder has to activate the root itself
        // once the enemy is complete.
        go.SetActive(false);
        // A world pose, set after parenting, so the given spot and heading hold wherever the
        // parent stands.
        go.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        return new Kit(go);
    }

    /// <summary>
    /// Makes one object hittable and tags it with the part type. Size and centre are in that
    /// object's own space, so the box follows it when it bobs, turns or falls. The object is also
    /// moved to the enemy layer, since a group does not take its parent's layer by itself.
    /// </summary>
    private static void HitBox(GameObject on, Vector3 size, Vector3 center, ENEMYPARTTYPE type)
    {
        on.layer = EnemyLayer;
        var box = on.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
        var part = on.AddComponent<EnemyPart>();
        part.partType = type;
        part.hitSound = [ProceduralSounds.Hit];
    }

    /// <summary>Idle, flying and falling: the body bobs, the rotor spins, and the fall drops the body to the ground.</summary>
    private static AnimatorController FlightController(string name, float altitude, string rotor, Vector3 spinAxis, float spinTime)
    {
        var controller = new AnimatorController(name);
        // Makes one looping clip. The body starts and ends at zero with the bob's peak halfway, so
        // the loop joins without a jump.
        AnimationClip Fly(string clip, float bob)
        {
            var c = new AnimationClip(clip, spinTime * 4f, true);
            c.Track("Body").Position(0f, Vector3.zero).Position(spinTime * 2f, new Vector3(0f, bob, 0f)).Position(spinTime * 4f, Vector3.zero);
            var spin = c.Track(rotor);
            // Twelve steps of 120 degrees make four full turns in a clip of four spin times, so
            // spinTime is the time of one turn: 0.12 gives a clip of 0.48 seconds. Steps under 180
            // degrees keep the direction of turn clear between keys, and the last key, 1440
            // degrees, matches the first.
            for (var i = 0; i <= 12; i++)
            {
                var euler = spinAxis * (i * 120f);
                spin.Rotation(spinTime * 4f * i / 12f, euler.x, euler.y, euler.z);
            }
            return c;
        }
        // The states differ in bob alone, and it gets smaller as the craft goes faster. Walk and
        // Run also scale their playback by the move multiplier, which speeds up or slows down the
        // rotor too.
        controller.AddState("Idle", Fly("Idle", 0.25f));
        controller.AddState("Walk", Fly("Walk", 0.12f), speedParameter: HumanoidClips.MoveMultiplier);
        controller.AddState("Run", Fly("Run", 0.08f), speedParameter: HumanoidClips.MoveMultiplier);
        controller.AddState("Sail", Fly("Sail", 0.05f));
        var death = new AnimationClip("Death", 1.4f, false);
        // The body sinks by the altitude less 0.6, relative to the root: a craft built at a height
        // of 12 drops 11.4 and ends 0.6 above height zero. The clamp stops a low craft from rising
        // as it dies. The altitude is the one given at build time, so later climbs or dives do not
        // change the drop.
        death.Track("Body").Position(0f, Vector3.zero).Position(1.4f, new Vector3(0f, -Mathf.Max(0f, altitude - 0.6f), 0f))
            .Rotation(0f, 0f, 0f, 0f).Rotation(1.4f, 25f, 70f, 40f);
        controller.AddState("Death", death);
        return controller;
    }

    /// <summary>
    /// Adds a gun to the given object with the values these craft share. A speed of 60 for 3
    /// seconds carries a bullet 180 units, far beyond the attack ranges of 32 and 34 set below. The
    /// bullet may be null, as it is for the kamikaze.
    /// </summary>
    private static NPCGun Gun(GameObject on, Transform muzzle, int damage, float fireRate, float spread, Bullet? bullet)
    {
        var gun = on.AddComponent<NPCGun>();
        gun.shootSlot = muzzle;
        gun.bullet = bullet;
        gun.bulletSpeed = 60f;
        gun.bulletLife = 3f;
        gun.damage = damage;
        gun.fireRate = fireRate;
        gun.spread = spread;
        gun.shotSound = [ProceduralSounds.MachineGunShot];
        gun.muzzleFlash = EnemyEffects.Flash(muzzle);
        return gun;
    }

    /// <summary>
    /// Makes one marker per point, in order. The markers hang on the level's parent and not on the
    /// craft, so they stay put while it moves, and they get world positions after parenting. An
    /// empty list gives an empty array.
    /// </summary>
    private static Transform[] Route(Transform parent, string name, Vector3[] points) =>
        points.Select((p, i) =>
        {
            var point = Group(name + " " + i, parent).transform;
            point.position = p;
            return point;
        }).ToArray();

    /// <summary>A gunship: patrols its route, closes on the tank and hovers with its chin turret on it.</summary>
    public static EnemyAir Gunship(Transform parent, Vector3 at, float yaw, Vector3[] patrol)
    {
        var k = Begin("Gunship", parent, at, yaw);
        var body = Group("Body", k.go.transform);
        var t = body.transform;
        k.Piece(t, PrimitiveType.Cube, "Cabin", Olive, new Vector3(0f, 0f, 0.4f), new Vector3(1.8f, 1.6f, 3.4f));
        k.Piece(t, PrimitiveType.Cube, "Canopy", Glass, new Vector3(0f, 0.25f, 2.2f), new Vector3(1.4f, 1f, 0.9f), new Vector3(20f, 0f, 0f));
        k.Piece(t, PrimitiveType.Cube, "Tail Boom", Olive, new Vector3(0f, 0.3f, -3.2f), new Vector3(0.45f, 0.45f, 4.4f));
        k.Piece(t, PrimitiveType.Cube, "Fin", Olive, new Vector3(0f, 1f, -5.2f), new Vector3(0.15f, 1.4f, 0.8f));
        k.Piece(t, PrimitiveType.Cube, "Stub Wings", Gunmetal, new Vector3(0f, -0.2f, 0.2f), new Vector3(3.6f, 0.15f, 0.8f));
        // The skids sit at 0.8 on each side; doubling that puts the pods at 1.6, just inside the
        // tips of the stub wings at 1.8.
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            k.Piece(t, PrimitiveType.Cube, "Skid", Gunmetal, new Vector3(x, -1.05f, 0.3f), new Vector3(0.12f, 0.12f, 3.2f));
            k.Piece(t, PrimitiveType.Cylinder, "Rocket Pod", Gunmetal, new Vector3(x * 2f, -0.35f, 0.3f), new Vector3(0.35f, 0.6f, 0.35f), new Vector3(90f, 0f, 0f));
        }
        // The controller finds this group by the path Body/Rotor, so the names of both groups must
        // match the string passed below.
        var rotor = Group("Rotor", t, new Vector3(0f, 1.05f, 0.3f));
        k.Piece(rotor.transform, PrimitiveType.Cylinder, "Mast", Gunmetal, Vector3.zero, new Vector3(0.2f, 0.15f, 0.2f));
        k.Piece(rotor.transform, PrimitiveType.Cube, "Blade A", Gunmetal, new Vector3(0f, 0.15f, 0f), new Vector3(9f, 0.05f, 0.35f));
        k.Piece(rotor.transform, PrimitiveType.Cube, "Blade B", Gunmetal, new Vector3(0f, 0.15f, 0f), new Vector3(0.35f, 0.05f, 9f));
        // Covers z from -1.5 to 2.7, the cabin and canopy; the rotor and most of the tail lie
        // outside the box.
        HitBox(body, new Vector3(1.9f, 1.7f, 4.2f), new Vector3(0f, 0f, 0.6f), ENEMYPARTTYPE.BODY);
        // The turret is a group of its own under the body, with the barrel as another group inside
        // it, so each can turn separately. Its box counts as HEAD, apart from the BODY box around
        // the cabin.
        var tower = Group("Turret", t, new Vector3(0f, -0.95f, 2f));
        k.Piece(tower.transform, PrimitiveType.Sphere, "Ball", Gunmetal, Vector3.zero, new Vector3(0.7f, 0.6f, 0.7f));
        HitBox(tower, new Vector3(0.7f, 0.6f, 0.7f), Vector3.zero, ENEMYPARTTYPE.HEAD);
        var barrel = Group("Barrel", tower.transform, new Vector3(0f, 0f, 0.2f));
        k.Piece(barrel.transform, PrimitiveType.Cylinder, "Tube", Gunmetal, new Vector3(0f, 0f, 0.7f), new Vector3(0.12f, 0.7f, 0.12f), new Vector3(90f, 0f, 0f));
        var muzzle = Group("Muzzle", barrel.transform, new Vector3(0f, 0f, 1.5f));
        var animator = k.go.AddComponent<Animator>();
        animator.runtimeAnimatorController = FlightController("Gunship", at.y, "Body/Rotor", Vector3.up, 0.12f);
        // Hangs on the root and not on the body, so the bob does not shake it. It starts 14 ahead
        // and 2 below the craft.
        var aim = Group("Aim Point", k.go.transform, new Vector3(0f, -2f, 14f));
        var enemy = k.go.AddComponent<EnemyAir>();
        enemy.isDisableNavAgent = true;
        enemy.maxHealth = 240f;
        enemy.moveSpeed = 6f;
        enemy.runSpeed = 9f;
        enemy.rotateSpeed = 2.5f;
        enemy.attackRange = 32f;
        enemy.tower = tower.transform;
        enemy.barrel = barrel.transform;
        enemy.gun = Gun(tower, muzzle.transform, 3, 1.2f, 0.6f, EnemyEffects.EnemyBullet);
        enemy.isGunExists = true;
        enemy.aimTarget = aim.transform;
        enemy.aimSpeed = 8f;
        enemy.shotOffset = new Vector3(2f, 1f, 0f);
        enemy.idleFlyRadius = 3f;
        enemy.idleFlySpeed = 1.5f;
        // An empty route turns patrolling off, so a caller can ask for a craft that holds its
        // place.
        enemy.isPatrol = patrol.Length > 0;
        enemy.patrolPoints = Route(parent, "Gunship Route", patrol);
        enemy.meshRenderers = [.. k.renderers];
        enemy.deathFX = EnemyEffects.Burst;
        enemy.healthbar = EnemyHealthbars.Build(k.go.transform, 2.4f, 1.6f);
        k.go.SetActive(true);
        return enemy;
    }

    /// <summary>A kamikaze plane: level flight at the tank, then the dive.</summary>
    public static EnemyAirKamikaze Kamikaze(Transform parent, Vector3 at, float yaw)
    {
        var k = Begin("Kamikaze Plane", parent, at, yaw);
        var body = Group("Body", k.go.transform);
        var t = body.transform;
        k.Piece(t, PrimitiveType.Cube, "Fuselage", Rust, Vector3.zero, new Vector3(0.9f, 0.9f, 4f));
        k.Piece(t, PrimitiveType.Cube, "Wings", Rust, new Vector3(0f, 0f, 0.4f), new Vector3(6f, 0.12f, 1.1f));
        k.Piece(t, PrimitiveType.Cube, "Tailplane", Rust, new Vector3(0f, 0.1f, -1.8f), new Vector3(2.2f, 0.1f, 0.6f));
        k.Piece(t, PrimitiveType.Cube, "Fin", Rust, new Vector3(0f, 0.55f, -1.8f), new Vector3(0.1f, 0.9f, 0.6f));
        k.Piece(t, PrimitiveType.Sphere, "Canopy", Glass, new Vector3(0f, 0.5f, 0.4f), new Vector3(0.6f, 0.45f, 1f));
        k.Piece(t, PrimitiveType.Sphere, "Warhead", new Color(0.9f, 0.8f, 0.2f), new Vector3(0f, -0.55f, 0.6f), new Vector3(0.45f, 0.45f, 1.2f));
        // The fuselage ends at z = 2, so the propeller turns 0.05 in front of the nose. Its spin
        // axis is forward, unlike the upright axis of the other rotors.
        var prop = Group("Propeller", t, new Vector3(0f, 0f, 2.05f));
        k.Piece(prop.transform, PrimitiveType.Cube, "Blade", Gunmetal, Vector3.zero, new Vector3(1.8f, 0.15f, 0.05f));
        HitBox(body, new Vector3(5f, 1f, 4f), Vector3.zero, ENEMYPARTTYPE.BODY);
        var animator = k.go.AddComponent<Animator>();
        animator.runtimeAnimatorController = FlightController("Kamikaze", at.y, "Body/Propeller", Vector3.forward, 0.05f);
        var muzzle = Group("Warhead Point", t, new Vector3(0f, -0.6f, 1.4f));
        var enemy = k.go.AddComponent<EnemyAirKamikaze>();
        enemy.isDisableNavAgent = true;
        enemy.maxHealth = 50f;
        enemy.moveSpeed = 9f;
        enemy.runSpeed = 13f;
        enemy.rotateSpeed = 3f;
        enemy.attackRange = 3f;
        enemy.fallDistance = 24f;
        // Its blast: one heavy hit on arrival.
        enemy.gun = Gun(k.go, muzzle.transform, 12, 5f, 0f, null);
        // Replaces the machine gun sound that Gun has just set, so the order of these two lines
        // matters.
        enemy.gun.shotSound = [ProceduralSounds.Explosion];
        enemy.isGunExists = true;
        enemy.meshRenderers = [.. k.renderers];
        enemy.deathFX = EnemyEffects.Burst;
        enemy.healthbar = EnemyHealthbars.Build(k.go.transform, 1.4f, 1f);
        k.go.SetActive(true);
        return enemy;
    }

    /// <summary>A small four-rotor flyer that heads for the camera and bursts on it.</summary>
    public static FlyingEnemy Flyer(Transform parent, Vector3 at)
    {
        // The heading is fixed at 180 degrees, so a flyer starts out facing down the negative z
        // axis.
        var k = Begin("Flyer", parent, at, 180f);
        var body = Group("Body", k.go.transform);
        var t = body.transform;
        k.Piece(t, PrimitiveType.Sphere, "Core", Gunmetal, Vector3.zero, new Vector3(0.7f, 0.4f, 0.7f));
        k.Piece(t, PrimitiveType.Sphere, "Eye", new Color(1f, 0.25f, 0.2f), new Vector3(0f, 0f, 0.33f), new Vector3(0.25f, 0.25f, 0.1f));
        // One group at the centre holds all four discs, so a single animation track drives them
        // and they circle the core together.
        var rotors = Group("Rotors", t, new Vector3(0f, 0.15f, 0f));
        foreach (var (x, z) in new[] { (-0.6f, -0.6f), (0.6f, -0.6f), (-0.6f, 0.6f), (0.6f, 0.6f) })
        {
            k.Piece(rotors.transform, PrimitiveType.Cylinder, "Rotor", new Color(0.7f, 0.7f, 0.72f), new Vector3(x, 0f, z), new Vector3(0.5f, 0.02f, 0.5f));
        }
        HitBox(body, new Vector3(1.6f, 0.6f, 1.6f), Vector3.zero, ENEMYPARTTYPE.BODY);
        var animator = k.go.AddComponent<Animator>();
        animator.runtimeAnimatorController = FlightController("Flyer", at.y, "Body/Rotors", Vector3.up, 0.08f);
        // Has no gun and no health bar: its damage is set directly on the enemy.
        var enemy = k.go.AddComponent<FlyingEnemy>();
        enemy.isDisableNavAgent = true;
        enemy.isKamikadze = true;
        enemy.maxHealth = 25f;
        enemy.moveSpeed = 5f;
        enemy.attackRange = 2.5f;
        enemy.attackDamage = 5;
        enemy.meshRenderers = [.. k.renderers];
        enemy.deathFX = EnemyEffects.Burst;
        k.go.SetActive(true);
        return enemy;
    }

    /// <summary>A gunboat on the water: bow gun, a crew of soldiers, and a wake while under way.</summary>
    public static EnemyWater Gunboat(Transform parent, Vector3 at, float yaw, Vector3[] patrol, int crew = 2)
    {
        var k = Begin("Gunboat", parent, at, yaw);
        var body = Group("Body", k.go.transform);
        var t = body.transform;
        k.Piece(t, PrimitiveType.Cube, "Hull", new Color(0.4f, 0.45f, 0.5f), new Vector3(0f, 0.2f, 0f), new Vector3(2.6f, 1f, 6f));
        // A square turned by 45 degrees. The diagonal of 1.85 is about 2.62, close to the hull's
        // width of 2.6, so the corners meet the sides and the front forms a point.
        k.Piece(t, PrimitiveType.Cube, "Bow", new Color(0.4f, 0.45f, 0.5f), new Vector3(0f, 0.2f, 3f), new Vector3(1.85f, 1f, 1.85f), new Vector3(0f, 45f, 0f));
        // Larger than the hull by 0.05 in width and length, so the stripe stands just proud of its
        // sides.
        k.Piece(t, PrimitiveType.Cube, "Waterline", new Color(0.6f, 0.2f, 0.18f), new Vector3(0f, -0.25f, 0f), new Vector3(2.65f, 0.2f, 6.05f));
        k.Piece(t, PrimitiveType.Cube, "Deck", new Color(0.55f, 0.5f, 0.42f), new Vector3(0f, 0.72f, -0.3f), new Vector3(2.4f, 0.06f, 5.4f));
        k.Piece(t, PrimitiveType.Cube, "Wheelhouse", new Color(0.85f, 0.85f, 0.82f), new Vector3(0f, 1.35f, -1.2f), new Vector3(1.6f, 1.2f, 1.6f));
        k.Piece(t, PrimitiveType.Cube, "Windows", Glass, new Vector3(0f, 1.55f, -0.39f), new Vector3(1.4f, 0.4f, 0.05f));
        HitBox(body, new Vector3(2.6f, 1.6f, 7f), new Vector3(0f, 0.5f, 0.3f), ENEMYPARTTYPE.BODY);
        var tower = Group("Turret", t, new Vector3(0f, 0.95f, 1.8f));
        k.Piece(tower.transform, PrimitiveType.Cylinder, "Mount", Gunmetal, Vector3.zero, new Vector3(0.8f, 0.2f, 0.8f));
        HitBox(tower, new Vector3(0.8f, 0.5f, 0.8f), new Vector3(0f, 0.2f, 0f), ENEMYPARTTYPE.HEAD);
        var barrel = Group("Barrel", tower.transform, new Vector3(0f, 0.35f, 0f));
        k.Piece(barrel.transform, PrimitiveType.Cylinder, "Tube", Gunmetal, new Vector3(0f, 0f, 0.8f), new Vector3(0.14f, 0.8f, 0.14f), new Vector3(90f, 0f, 0f));
        var muzzle = Group("Muzzle", barrel.transform, new Vector3(0f, 0f, 1.7f));
        // The foam hangs on the root, so it stays level on the water when the body bobs or tips
        // over in death.
        var wake = Group("Wake", k.go.transform);
        for (var i = 0; i < 4; i++)
        {
            // Each strip lies further back and is wider: the first is 2.2 wide at z = -3.4, the
            // fourth 5.5 wide at -8.2, which gives the wake its spreading shape.
            Part(wake.transform, PrimitiveType.Cube, "Foam", Foam, new Vector3(0f, -0.28f, -3.4f - i * 1.6f), new Vector3(2.2f + i * 1.1f, 0.04f, 1.4f));
            foreach (var side in new[] { -1f, 1f })
            {
                // The side flips both offset and angle, so the two rows of waves mirror each other
                // and drift outwards towards the stern.
                Part(wake.transform, PrimitiveType.Cube, "Bow Wave", Foam, new Vector3(side * (1.5f + i * 0.5f), -0.28f, 2.4f - i * 1.7f), new Vector3(0.35f, 0.04f, 1.5f), new Vector3(0f, side * 20f, 0f));
            }
        }
        // A child of the boat, so it stays 4 ahead of it and swings round as the boat turns.
        var lead = Group("Lead Point", k.go.transform, new Vector3(0f, 0f, 4f));
        var animator = k.go.AddComponent<Animator>();
        // An altitude of 0.6 cancels out to no drop, so the boat tips over in place. The zero axis
        // makes every spin key a zero rotation, so nothing whirls, and the 0.3 just sets a bob of
        // 1.2 seconds.
        animator.runtimeAnimatorController = FlightController("Gunboat", 0.6f, "Body/Turret/Barrel", Vector3.zero, 0.3f);
        var aim = Group("Aim Point", k.go.transform, new Vector3(0f, 1f, 14f));
        var enemy = k.go.AddComponent<EnemyWater>();
        enemy.isDisableNavAgent = true;
        enemy.maxHealth = 200f;
        enemy.moveSpeed = 4f;
        enemy.runSpeed = 6f;
        enemy.rotateSpeed = 1.5f;
        enemy.attackRange = 34f;
        enemy.tower = tower.transform;
        enemy.barrel = barrel.transform;
        enemy.gun = Gun(tower, muzzle.transform, 3, 1f, 0.7f, EnemyEffects.EnemyBullet);
        enemy.aimTarget = aim.transform;
        enemy.aimSpeed = 8f;
        enemy.shotOffset = new Vector3(2.5f, 1f, 0f);
        enemy.isRotateToPlayer = true;
        enemy.rotateToPlayerAngle = 50f;
        enemy.moveTarget = lead.transform;
        enemy.waterFX = wake;
        enemy.isPatrol = patrol.Length > 0;
        enemy.patrolPoints = Route(parent, "Gunboat Route", patrol);
        var men = new List<Enemy>();
        for (var i = 0; i < crew; i++)
        {
            var man = EnemyPrefabs.Place<Paratrooper>(EnemyPrefabs.Paratrooper, k.go.transform, Vector3.zero, 0f);
            // Crew stand two to a row: man 0 at x = -0.6, man 1 at 0.6, and man 2 starts the next
            // row 0.8 further forward, because i / 2 is a whole-number division. A height of 0.75
            // is the top of the deck. This overwrites the zero position given to Place.
            man.transform.localPosition = new Vector3(i % 2 == 0 ? -0.6f : 0.6f, 0.75f, -2.4f + (i / 2) * 0.8f);
            man.transform.localRotation = Quaternion.identity;
            men.Add(man);
        }
        enemy.enemiesOnTop = [.. men];
        enemy.meshRenderers = [.. k.renderers];
        enemy.deathFX = EnemyEffects.Burst;
        enemy.healthbar = EnemyHealthbars.Build(k.go.transform, 2.8f, 1.6f);
        k.go.SetActive(true);
        return enemy;
    }

    /// <summary>A transport that flies its route once the shooting starts and drops its paratroopers over the landing points.</summary>
    public static (AirPlane plane, Paratrooper[] troopers) Transport(Transform parent, Vector3 at, float yaw, Vector3[] route, Vector3[] landings)
    {
        var go = new GameObject("Transport") { layer = EnemyLayer };
        go.transform.SetParent(parent, false);
        go.SetActive(false);
        go.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        var grey = new Color(0.5f, 0.55f, 0.5f);
        Part(go.transform, PrimitiveType.Cube, "Fuselage", grey, Vector3.zero, new Vector3(2.2f, 2.2f, 11f));
        Part(go.transform, PrimitiveType.Cube, "Cockpit", Glass, new Vector3(0f, 0.6f, 5.2f), new Vector3(1.6f, 0.7f, 0.9f), new Vector3(25f, 0f, 0f));
        var pieces = new List<Rigidbody>();
        // Makes a wing or tail as a body of its own, for the plane's rbParts. Being kinematic, it
        // stays where the hierarchy puts it and physics does not pull it off. Its layer keeps it
        // out of default raycasts.
        Rigidbody Piece(string name, Vector3 position, Vector3 scale)
        {
            var piece = Part(go.transform, PrimitiveType.Cube, name, grey, position, scale);
            piece.layer = LayerMask.NameToLayer("Ignore Raycast");
            piece.AddComponent<BoxCollider>();
            var body = piece.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.mass = 200f;
            return body;
        }
        pieces.Add(Piece("Wing L", new Vector3(-4.8f, 0.6f, 0.6f), new Vector3(7.5f, 0.3f, 2.4f)));
        pieces.Add(Piece("Wing R", new Vector3(4.8f, 0.6f, 0.6f), new Vector3(7.5f, 0.3f, 2.4f)));
        pieces.Add(Piece("Tail", new Vector3(0f, 1.6f, -5f), new Vector3(0.3f, 2.4f, 1.6f)));
        foreach (var x in new[] { -3.5f, 3.5f })
        {
            Part(go.transform, PrimitiveType.Cylinder, "Engine", Gunmetal, new Vector3(x, 0.3f, 1.4f), new Vector3(0.7f, 0.9f, 0.7f), new Vector3(90f, 0f, 0f));
        }
        // One box around the fuselage; the wings and tail bring their own.
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2.4f, 2.4f, 11f);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 2000f;
        var lead = Group("Lead Point", go.transform, new Vector3(0f, 0f, 6f));
        var plane = go.AddComponent<AirPlane>();
        plane.rb = rb;
        plane.health = 260f;
        plane.moveSpeed = 9f;
        plane.rotateSpeed = 1.2f;
        plane.rbParts = [.. pieces];
        plane.dropDelay = 3f;
        plane.dropInterval = 2f;
        plane.moveTarget = lead.transform;
        plane.patrolPoints = Route(parent, "Transport Route", route);
        var troopers = new List<Paratrooper>();
        foreach (var landing in landings)
        {
            var trooper = EnemyPrefabs.Place<Paratrooper>(EnemyPrefabs.Paratrooper, go.transform, at, 0f);
            // Places the trooper under the belly, which ends at -1.1, and as a child he rides
            // along with the plane.
            trooper.transform.localPosition = new Vector3(0f, -2.6f, -1f);
            // The landing point belongs to the level's parent and has a world position, so it
            // stays on its spot as the plane flies on.
            trooper.fallPoint = Group("Landing", parent).transform;
            trooper.fallPoint.position = landing;
            troopers.Add(trooper);
        }
        plane.enemiesOnTop = [.. troopers];
        go.SetActive(true);
        // Troopers come back in the order of the landings, one for each, in an array separate from
        // the plane's own; no landings means an empty one.
        return (plane, [.. troopers]);
    }
}
