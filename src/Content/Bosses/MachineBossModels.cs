/*
 * Builds boss figures from primitives and joints and returns them as finished boss components.
 * Each boss method takes the same path: Begin opens a figure under the parent, boxes and joints
 * are hung on it, hit boxes are added, clips become controller states, and Finish makes the boss
 * and passes it to a callback that fills in joints, guns and tuning values. Order matters, because
 * the head hit box and Eyes need f.head to be set, and clips reach their parts through joint names
 * such as Body and Head. EnergyBall and Rocket return projectile templates for the bosses to fire.
 */
namespace IronRails.Content.Bosses;

using IronRails.Content.Enemies;
using static BossKit;
using static IronRails.Content.Levels.LevelKit;

/// <summary>The machines and the warship: the flying robot, the stationary robo that throws, the drone and the ship with its crew and rocket.</summary>
public static class MachineBossModels
{
    private static readonly Color Steel = new(0.55f, 0.58f, 0.62f);
    private static readonly Color Dark = new(0.22f, 0.23f, 0.26f);
    private static readonly Color Warning = new(0.95f, 0.7f, 0.15f);

    /// <summary>
    /// The component goes on the arm or turret that carries the barrel, while the muzzle is a
    /// separate child joint marking where shots leave. Bullet speed, life, sound and flash are
    /// common to the callers, so their guns differ only in damage, rate and spread.
    /// </summary>
    private static NPCGun Gun(GameObject on, Transform muzzle, int damage, float rate, float spread)
    {
        var gun = on.AddComponent<NPCGun>();
        gun.shootSlot = muzzle;
        gun.bullet = EnemyEffects.EnemyBullet;
        gun.bulletSpeed = 60f;
        gun.bulletLife = 3f;
        gun.damage = damage;
        gun.fireRate = rate;
        gun.spread = spread;
        gun.shotSound = [ProceduralSounds.CannonShot];
        gun.muzzleFlash = EnemyEffects.Flash(muzzle);
        return gun;
    }

    /// <summary>A glowing ball that flies at the view; it can be shot down.</summary>
    public static EnemyProjectile EnergyBall(Color color)
    {
        // The root holds the layer, collider and projectile values, and the visible sphere is only
        // a child. Each call makes a new template, so one boss's colour does not affect another's.
        var go = GameObject.CreateTemplate("Energy Ball");
        go.layer = EnemyLayer;
        var ball = Part(go.transform, PrimitiveType.Sphere, "Core", color, Vector3.zero, Vector3.one * 0.7f);
        ball.GetComponent<MeshRenderer>()!.sharedMaterial = EnemyEffects.Glow(color);
        // The radius of 0.45 is larger than the visible ball's 0.35 (half of 0.7), which makes it
        // a little easier to hit than it looks.
        go.AddComponent<SphereCollider>().radius = 0.45f;
        var p = go.AddComponent<EnemyProjectile>();
        p.health = 10f;
        p.hitDamage = 4;
        p.moveSpeed = 12f;
        p.hitRange = 1.6f;
        p.destuctionFX = EnemyEffects.Burst;
        return p;
    }

    /// <summary>
    /// Nods the joint named Head without shifting it: height is turned into a pitch of height times
    /// 20 degrees, reached at half the length. An idle of 2 seconds and height 0.2 tips the head 4
    /// degrees at one second. The first and last keys are equal, so a looping clip restarts without
    /// a jump.
    /// </summary>
    private static AnimationClip Bob(string name, float length, float height, bool loop = true)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.Track(Head).Rotation(0f, 0f, 0f, 0f).Rotation(length * 0.5f, height * 20f, 0f, 0f).Rotation(length, 0f, 0f, 0f);
        return clip;
    }

    /// <summary>
    /// Tips the whole body 75 degrees about X and 15 about Z over the length. The clip does not
    /// loop, since a repeat would stand the wreck up again.
    /// </summary>
    private static AnimationClip Fall(float length = 1.4f)
    {
        var clip = new AnimationClip("Death", length, false);
        clip.Track(Body).Rotation(0f, 0f, 0f, 0f).Rotation(length, -75f, 0f, 15f);
        return clip;
    }

    // ---- the robot: tracked legs, an upper body that turns on the tank, arm guns and jump jets ----

    public static RobotBoss Robot(Transform parent)
    {
        // The 3 matches the length of the legs built below: the boot's underside is at -2.85 -
        // 0.15 = -3 from the hip. Change both together or the feet leave the ground.
        var f = Begin("Robot", parent, 3f);
        f.Box(f.body, "Pelvis", Dark, Vector3.zero, new Vector3(2.6f, 1f, 1.8f));
        var legs = f.Legs(new Vector3(1f, 0f, 0f));
        var flames = new List<GameObject>();
        foreach (var leg in legs)
        {
            f.Box(leg, "Leg", Steel, new Vector3(0f, -1.4f, 0f), new Vector3(0.9f, 2.8f, 1.1f));
            f.Box(leg, "Boot", Dark, new Vector3(0f, -2.85f, 0.3f), new Vector3(1.1f, 0.3f, 1.8f));
            // Turned 180 degrees about X so that the cone points down from under the boot. It
            // starts hidden and is collected in flames, which the boss receives to switch.
            var flame = Part(leg, PrimitiveType.Cone, "Thruster Flame", new Color(1f, 0.6f, 0.15f), new Vector3(0f, -3.6f, 0f), new Vector3(0.8f, 1.2f, 0.8f), new Vector3(180f, 0f, 0f));
            flame.GetComponent<MeshRenderer>()!.sharedMaterial = EnemyEffects.Glow(new Color(1f, 0.6f, 0.15f));
            flame.SetActive(false);
            flames.Add(flame);
        }
        // Torso, head and both arms hang from this joint, so turning it aims the guns while pelvis
        // and legs, which hang from the body, keep their heading.
        var tower = Joint(f.body, "Upper Body", new Vector3(0f, 0.5f, 0f));
        f.Box(tower, "Torso", Steel, new Vector3(0f, 1.4f, 0f), new Vector3(3.2f, 2.4f, 2.2f));
        f.Box(tower, "Stripe", Warning, new Vector3(0f, 1.9f, 1.12f), new Vector3(3.2f, 0.3f, 0.05f));
        f.head = Joint(tower, Head, new Vector3(0f, 2.8f, 0f));
        f.Box(f.head, "Visor Box", Dark, new Vector3(0f, 0.4f, 0f), new Vector3(1.3f, 0.8f, 1.2f));
        var visor = f.Box(f.head, "Visor", Color.red, new Vector3(0f, 0.45f, 0.61f), new Vector3(1f, 0.2f, 0.05f));
        visor.GetComponent<MeshRenderer>()!.sharedMaterial = EnemyEffects.Glow(new Color(1f, 0.2f, 0.15f));
        var guns = new List<NPCGun>();
        foreach (var side in new[] { -1f, 1f })
        {
            // The side is both the sign of the x offset and the choice of name: -1 gives ArmL at x
            // = -2, 1 gives ArmR at x = 2. The guns list therefore runs left, then right.
            var arm = Joint(tower, side < 0 ? ArmL : ArmR, new Vector3(2f * side, 2f, 0f));
            f.Box(arm, "Shoulder", Dark, Vector3.zero, new Vector3(0.9f, 0.9f, 0.9f));
            f.Box(arm, "Cannon", Dark, new Vector3(0f, -0.6f, 1f), new Vector3(0.5f, 0.5f, 2.2f));
            // The cannon ends at z = 1 + 1.1 = 2.1, so the muzzle lies 0.1 in front of it and
            // shots start clear of the barrel.
            var muzzle = Joint(arm, "Muzzle", new Vector3(0f, -0.6f, 2.2f));
            guns.Add(Gun(arm.gameObject, muzzle, 4, 1.2f, 0.5f));
        }
        // Hangs from the root and not from the tower, because a target that turned along with the
        // tower could never be reached by turning.
        var aim = Joint(f.root.transform, "Aim Point", new Vector3(0f, 2f, 14f));
        BodyHitBox(f, new Vector3(0f, 4.2f, 0f), new Vector3(3.2f, 5.6f, 2.2f));
        HitBox(f.head, new Vector3(0f, 0.4f, 0f), new Vector3(1.4f, 0.9f, 1.3f), ENEMYPARTTYPE.HEAD);
        // The state names are the link between the boss and its clips, so a renamed state must be
        // renamed wherever it is played. Impact is the one Bob here that does not loop: a single
        // 12 degree nod within 0.3 seconds.
        var c = new AnimatorController("Robot");
        c.AddState("Idle", Bob("Idle", 2f, 0.2f));
        c.AddState("Sail", Bob("Sail", 1f, 0.1f));
        c.AddState("Fly", Bob("Fly", 0.6f, 0.3f));
        c.AddState("Impact", Bob("Impact", 0.3f, 0.6f, false));
        c.AddState("Death", Fall());
        // The callback runs on the new component and gives it the parts gathered above. The
        // spreads copy the working lists, so adding to guns or flames after this point would not
        // reach the boss.
        return Finish<RobotBoss>(f, c, 110, b =>
        {
            b.tower = tower;
            b.guns = [.. guns];
            b.aimTarget = aim;
            b.aimSpeed = 12f;
            b.flameParticles = [.. flames];
            b.flySpeed = 0.25f;
            b.reloadFlyTime = 4f;
        });
    }

    // ---- the robo: a hulking stationary robot forming energy balls in its hand ----

    public static RoboBoss Robo(Transform parent)
    {
        // As with the robot's legs, 2.6 equals the leg length below (1.3 + 1.3), which puts the
        // soles at ground level.
        var f = Begin("Robo", parent, 2.6f);
        var plate = new Color(0.35f, 0.45f, 0.6f);
        f.Box(f.body, "Hips", Dark, Vector3.zero, new Vector3(2.4f, 1f, 1.6f));
        f.Box(f.body, "Chest", plate, new Vector3(0f, 2f, 0f), new Vector3(4f, 3f, 2.4f));
        var core = f.Box(f.body, "Core", new Color(0.3f, 0.9f, 1f), new Vector3(0f, 2.2f, 1.22f), new Vector3(1f, 1f, 0.1f));
        core.GetComponent<MeshRenderer>()!.sharedMaterial = EnemyEffects.Glow(new Color(0.3f, 0.9f, 1f));
        f.head = Joint(f.body, Head, new Vector3(0f, 3.7f, 0f));
        f.Box(f.head, "Dome", plate, new Vector3(0f, 0.5f, 0f), new Vector3(1.6f, 1.2f, 1.6f), default, PrimitiveType.Sphere);
        // Has to follow the assignment of f.head, which Eyes uses as the parent.
        Eyes(f);
        foreach (var arm in f.Arms(new Vector3(2.5f, 3f, 0f)))
        {
            f.Box(arm, "Arm", Steel, new Vector3(0f, -1.3f, 0f), new Vector3(1f, 2.6f, 1f));
            f.Box(arm, "Fist", Dark, new Vector3(0f, -2.9f, 0f), new Vector3(1.3f, 1f, 1.3f));
        }
        // Keep this after the f.Arms loop, since it relies on armR being set. The joint lies 0.2
        // below the fist, whose underside is at -2.9 - 0.5 = -3.4, so the ball forms outside the
        // fist and not inside it.
        f.hand = Joint(f.armR!, "Hand", new Vector3(0f, -3.6f, 0.4f));
        foreach (var leg in f.Legs(new Vector3(0.8f, 0f, 0f)))
        {
            f.Box(leg, "Leg", Steel, new Vector3(0f, -1.3f, 0f), new Vector3(1.1f, 2.6f, 1.2f));
        }
        // The figures fit a box measured from the ground: its top is 3.6 + 2.5 = 6.1, the same as
        // the top of the chest at 2.6 + 2 + 1.5. Raising the body means moving this box too.
        BodyHitBox(f, new Vector3(0f, 3.6f, 0f), new Vector3(4f, 5f, 2.4f));
        HitBox(f.head, new Vector3(0f, 0.5f, 0f), new Vector3(1.6f, 1.3f, 1.6f), ENEMYPARTTYPE.HEAD);
        var c = Controller("Robo", f, 10f, 1.2f);
        // The same clip is registered as a state and listed in attackAnimations, so the boss's
        // timing and the motion on screen come from one length.
        var attack = Throw("Attack", 1.6f, null, "Throw");
        c.AddState("Attack", attack);
        return Finish<RoboBoss>(f, c, 100, b =>
        {
            b.spawnProjectile = EnergyBall(new Color(0.3f, 0.9f, 1f));
            b.spawnProjectileSocket = f.hand;
            b.attackAnimations = [attack];
            // Both marks are fractions of the attack clip. At normal speed 0.62 of 1.6 seconds is
            // about 0.99 seconds, and 0.95 is 1.52 seconds. The attack mark has to stay below the
            // end mark.
            b.animationAttackEventPercent = 0.62f;
            b.animationEndAttackEventPercent = 0.95f;
            b.attackSpeed = 0.4f;
        });
    }

    /// <summary>
    /// Expects f.head to be set already. The pair is mirrored about x = 0 and placed near the front
    /// of the dome, whose radius is 0.8, so that the eyes show on its surface.
    /// </summary>
    private static void Eyes(Figure f)
    {
        foreach (var x in new[] { -0.35f, 0.35f })
        {
            var eye = f.Box(f.head!, "Eye", new Color(0.3f, 0.9f, 1f), new Vector3(x, 0.6f, 0.75f), new Vector3(0.3f, 0.2f, 0.1f));
            eye.GetComponent<MeshRenderer>()!.sharedMaterial = EnemyEffects.Glow(new Color(0.3f, 0.9f, 1f));
        }
    }

    // ---- the drone: a heavy quad-rotor with a gun pod under each arm ----

    public static DroneBoss Drone(Transform parent)
    {
        var f = Begin("Drone", parent, 0f);
        f.Box(f.body, "Hull", Dark, Vector3.zero, new Vector3(2.4f, 0.9f, 2.4f));
        f.Box(f.body, "Stripe", Warning, new Vector3(0f, 0.46f, 0f), new Vector3(2.5f, 0.05f, 0.4f));
        f.head = Joint(f.body, Head, new Vector3(0f, -0.3f, 1.2f));
        var eye = f.Box(f.head, "Eye", Color.red, Vector3.zero, new Vector3(0.7f, 0.7f, 0.3f), default, PrimitiveType.Sphere);
        eye.GetComponent<MeshRenderer>()!.sharedMaterial = EnemyEffects.Glow(new Color(1f, 0.2f, 0.15f));
        var sockets = new List<Transform>();
        // Each pair is the x and z of one rotor; the first two are at the rear and the last two in
        // front.
        foreach (var (x, z) in new[] { (-1.8f, -1.8f), (1.8f, -1.8f), (-1.8f, 1.8f), (1.8f, 1.8f) })
        {
            // The arm is long in z and centred halfway to its rotor. Atan2 takes x first because
            // yaw is counted from +z, so (1.8, 1.8) gives 45 degrees and (-1.8, -1.8) gives -135.
            // At 2.6 long it spans hull centre to rotor hub, about 2.55 away.
            f.Box(f.body, "Arm", Steel, new Vector3(x * 0.5f, 0f, z * 0.5f), new Vector3(0.3f, 0.25f, 2.6f), new Vector3(0f, Mathf.Atan2(x, z) * Mathf.Rad2Deg, 0f));
            f.Box(f.body, "Rotor", new Color(0.75f, 0.76f, 0.8f), new Vector3(x, 0.35f, z), new Vector3(2f, 0.04f, 2f), default, PrimitiveType.Cylinder);
            // Only the two front arms carry pods, so the drone ends up with two sockets. Each
            // socket is 0.7 ahead of the pod's centre, 0.2 past its front face.
            if (z > 0f)
            {
                f.Box(f.body, "Gun Pod", Dark, new Vector3(x, -0.45f, z), new Vector3(0.5f, 0.5f, 1f));
                sockets.Add(Joint(f.body, "Socket", new Vector3(x, -0.45f, z + 0.7f)));
            }
        }
        BodyHitBox(f, Vector3.zero, new Vector3(4.2f, 1.2f, 4.2f));
        HitBox(f.head, Vector3.zero, new Vector3(0.9f, 0.9f, 0.6f), ENEMYPARTTYPE.HEAD);
        var c = new AnimatorController("Drone");
        var idle = new AnimationClip("Idle", 1.6f, true);
        // The hover is keyed around zero, which agrees with the 0 given to Begin. A raised body
        // would need its height added to these keys.
        idle.Track(Body).Position(0f, Vector3.zero).Position(0.8f, new Vector3(0f, 0.25f, 0f)).Position(1.6f, Vector3.zero);
        c.AddState("Idle", idle);
        c.AddState("Death", Fall(1f));
        // It never stops moving: fewer hits than the standing bosses, and a pace a tank can follow.
        return Finish<DroneBoss>(f, c, 70, b =>
        {
            // The drone is given a projectile template and two sockets instead of NPCGun
            // components, so its firepower is set in EnergyBall.
            b.spawnProjectile = EnergyBall(new Color(1f, 0.35f, 0.2f));
            b.spawnProjectileSocket = [.. sockets];
            b.moveSpeed = 18f;
        });
    }

    // ---- the warship ----

    public static ShipBoss Ship(Transform parent)
    {
        var hullColor = new Color(0.45f, 0.48f, 0.52f);
        var f = Begin("Warship", parent, 0f);
        f.Box(f.body, "Hull", hullColor, new Vector3(0f, 0.6f, 0f), new Vector3(4.4f, 2.4f, 18f));
        // A square block turned 45 degrees at the hull's front end forms the pointed bow. Its
        // diagonal, 3.1 times 1.414, is about 4.4, the width of the hull, so the sides meet flush.
        f.Box(f.body, "Bow", hullColor, new Vector3(0f, 0.6f, 9f), new Vector3(3.1f, 2.4f, 3.1f), new Vector3(0f, 45f, 0f));
        // Slightly wider and longer than the hull (4.45 against 4.4, 18.05 against 18) so that the
        // stripe shows outside the hull's faces instead of sharing them.
        f.Box(f.body, "Boot Top", new Color(0.6f, 0.15f, 0.12f), new Vector3(0f, -0.45f, 0f), new Vector3(4.45f, 0.3f, 18.05f));
        f.Box(f.body, "Deck", new Color(0.5f, 0.46f, 0.4f), new Vector3(0f, 1.82f, 0f), new Vector3(4.2f, 0.06f, 17.6f));
        f.Box(f.body, "Bridge", new Color(0.8f, 0.82f, 0.8f), new Vector3(0f, 3f, -1.5f), new Vector3(3f, 2.4f, 3.5f));
        f.Box(f.body, "Funnel", Dark, new Vector3(0f, 4.3f, -4.5f), new Vector3(1.4f, 2.6f, 1.8f));
        f.head = Joint(f.body, Head, new Vector3(0f, 4.8f, -1.5f));
        f.Box(f.head, "Mast", Dark, new Vector3(0f, 1f, 0f), new Vector3(0.2f, 2f, 0.2f));
        f.Box(f.head, "Radar", Steel, new Vector3(0f, 2f, 0f), new Vector3(1.8f, 0.3f, 0.4f));
        var towers = new List<Transform>();
        var guns = new List<NPCGun>();
        // Front turret first, then the rear one. towers and guns are filled in the same pass, so
        // an index means the same turret in both lists.
        foreach (var z in new[] { 5f, -7.5f })
        {
            var tower = Joint(f.body, "Turret", new Vector3(0f, 2.1f, z));
            f.Box(tower, "Turret Box", Steel, new Vector3(0f, 0.4f, 0f), new Vector3(2f, 0.9f, 2.2f));
            f.Box(tower, "Barrels", Dark, new Vector3(0f, 0.5f, 1.8f), new Vector3(0.6f, 0.3f, 2.4f));
            var muzzle = Joint(tower, "Muzzle", new Vector3(0f, 0.5f, 3.1f));
            towers.Add(tower);
            guns.Add(Gun(tower.gameObject, muzzle, 5, 1f, 0.6f));
        }
        var launcher = Joint(f.body, "Rocket Launcher", new Vector3(1.4f, 2.6f, 1.5f));
        f.Box(launcher, "Rail", Dark, Vector3.zero, new Vector3(0.6f, 0.6f, 1.6f), new Vector3(-40f, 0f, 0f));
        // The height of 1.85 is the top of the deck (1.82 + 0.03), which puts the men's feet on
        // it. The turn is relative to the ship, so they keep their places as it sails.
        var crew = Crew(f.body, Quaternion.Euler(0f, -90f, 0f), new Vector3(-1.4f, 1.85f, 2f), new Vector3(1.4f, 1.85f, -3f), new Vector3(-1.2f, 1.85f, -6f));
        // Four pieces, 4 apart, at z = -6, -2, 2 and 6 along the hull.
        var debris = Debris(f.body, hullColor, 4, new Vector3(0f, 2.5f, -6f), 4f, new Vector3(1.4f, 0.8f, 1.8f));
        // The foam hangs from the root, not the body, so it stays level at the waterline while the
        // body rocks or sinks.
        var wake = Group("Bow Wave", f.root.transform);
        foreach (var side in new[] { -1f, 1f })
        {
            Part(wake.transform, PrimitiveType.Cube, "Foam", new Color(0.92f, 0.96f, 1f, 0.8f), new Vector3(side * 2.8f, 0.05f, 6f), new Vector3(0.5f, 0.05f, 7f), new Vector3(0f, side * 15f, 0f));
        }
        Part(wake.transform, PrimitiveType.Cube, "Wake", new Color(0.92f, 0.96f, 1f, 0.7f), new Vector3(0f, 0.05f, -12f), new Vector3(4f, 0.05f, 6f));
        wake.SetActive(false);
        var aim = Joint(f.root.transform, "Aim Point", new Vector3(-14f, 1f, 0f));
        BodyHitBox(f, new Vector3(0f, 2f, 0f), new Vector3(4.4f, 4f, 18f));
        HitBox(f.head, new Vector3(0f, 1.5f, 0f), new Vector3(1.8f, 3f, 1f), ENEMYPARTTYPE.HEAD);
        // The component is on the root but moves only the body. That leaves the root free for
        // sailing, and keeps the aim point and foam out of the rocking.
        var bob = f.root.AddComponent<WaveMover>();
        bob.tr = f.body;
        bob.posAmplitude = new Vector3(0f, 0.15f, 0f);
        bob.angleAmplitude = new Vector3(1.2f, 0f, 2f);
        var c = new AnimatorController("Warship");
        // This clip has no tracks, because the idle motion comes from the WaveMover.
        c.AddState("Idle", new AnimationClip("Idle", 1f, true));
        var death = new AnimationClip("Death", 3f, false);
        // The Death clip moves the same body as the WaveMover, so the two compete if both run. It
        // ends 3.5 lower, pitched 8 degrees and rolled 25.
        death.Track(Body).Position(0f, Vector3.zero).Position(3f, new Vector3(0f, -3.5f, 0f)).Rotation(0f, 0f, 0f, 0f).Rotation(3f, 8f, 0f, 25f);
        c.AddState("Death", death);
        return Finish<ShipBoss>(f, c, 110, b =>
        {
            b.towers = [.. towers];
            b.guns = [.. guns];
            b.aimTarget = aim;
            b.aimSpeed = 10f;
            b.moveSpeed = 5f;
            b.shipTeam = [.. crew];
            b.destroyParts = [.. debris];
            b.waveMover = bob;
            b.waterFX = wake;
            b.fromRocket = launcher;
            b.rocket = Rocket();
        });
    }

    /// <summary>A rocket that climbs off the launcher, arcs over and comes down on the tank; it can be shot down.</summary>
    public static BallisticRocket Rocket(float damage = 10f)
    {
        // Like the energy ball, the root has the collider and logic, and the parts below it are
        // for show. Body and nose are both turned 90 degrees about X so that the rocket points
        // along +z.
        var go = GameObject.CreateTemplate("Ship Rocket");
        go.layer = EnemyLayer;
        Part(go.transform, PrimitiveType.Cylinder, "Body", new Color(0.85f, 0.85f, 0.8f), Vector3.zero, new Vector3(0.4f, 0.8f, 0.4f), new Vector3(90f, 0f, 0f));
        Part(go.transform, PrimitiveType.Cone, "Nose", new Color(0.8f, 0.2f, 0.15f), new Vector3(0f, 0f, 0.9f), new Vector3(0.4f, 0.4f, 0.4f), new Vector3(90f, 0f, 0f));
        go.AddComponent<SphereCollider>().radius = 0.6f;
        var rocket = go.AddComponent<BallisticRocket>();
        rocket.health = 10f;
        rocket.explosionDamage = damage;
        rocket.explosionRadius = 4f;
        rocket.explosionForce = 1500f;
        rocket.moveSpeed = 0.25f;
        rocket.destuctionFX = Combat.CombatEffects.Explosion;
        rocket.explosionSound = ProceduralSounds.Explosion;
        return rocket;
    }

    // ---- the submarine ----

    public static SubmarineBoss Submarine(Transform parent, Transform templates, Vector3[] boatsAt)
    {
        var hullColor = new Color(0.2f, 0.24f, 0.28f);
        var f = Begin("Submarine", parent, 0f);
        f.Box(f.body, "Hull", hullColor, new Vector3(0f, 0.3f, 0f), new Vector3(3.6f, 9f, 3.6f), new Vector3(90f, 0f, 0f), PrimitiveType.Capsule);
        f.Box(f.body, "Deck", new Color(0.3f, 0.33f, 0.36f), new Vector3(0f, 1.95f, 0f), new Vector3(2.2f, 0.1f, 12f));
        // Tower, planes, periscope and the crew placed further down all hang from this joint, so
        // hiding it removes them together.
        var sail = Joint(f.body, "Sail", new Vector3(0f, 2f, 1.5f));
        f.Box(sail, "Tower", hullColor, new Vector3(0f, 1.4f, 0f), new Vector3(1.6f, 2.8f, 3.4f));
        f.Box(sail, "Planes", hullColor, new Vector3(0f, 1.8f, 0.4f), new Vector3(4.2f, 0.15f, 0.8f));
        f.head = Joint(sail, Head, new Vector3(0f, 2.8f, 0f));
        f.Box(f.head, "Periscope", Dark, new Vector3(0f, 0.8f, 0.5f), new Vector3(0.2f, 1.6f, 0.2f));
        var tower = Joint(f.body, "Deck Gun", new Vector3(0f, 2f, 5f));
        f.Box(tower, "Gun Mount", Steel, new Vector3(0f, 0.3f, 0f), new Vector3(1f, 0.6f, 1f));
        f.Box(tower, "Gun Barrel", Dark, new Vector3(0f, 0.4f, 1.2f), new Vector3(0.25f, 0.25f, 2f));
        var launches = new List<Transform>();
        // Three hatches run aft from z = -2 in steps of 1.6: -2, -3.6 and -5.2.
        for (var i = 0; i < 3; i++)
        {
            var hatch = Joint(f.body, "Rocket Hatch", new Vector3(0f, 2.05f, -2f - i * 1.6f));
            f.Box(hatch, "Hatch", Warning, Vector3.zero, new Vector3(1f, 0.08f, 1f));
            // Tilts the joint's +z to 10 degrees short of straight up, the direction a rocket
            // leaves in. The lid is a child of the hatch and tilts with it.
            hatch.localRotation = Quaternion.Euler(-80f, 0f, 0f);
            launches.Add(hatch);
        }
        // A height of 2.8 is the top of the tower (1.4 + 1.4), so the two men stand on it.
        var crew = Crew(sail, Quaternion.identity, new Vector3(-0.5f, 2.8f, -0.8f), new Vector3(0.5f, 2.8f, -0.8f));
        var debris = Debris(f.body, hullColor, 3, new Vector3(0f, 3f, -3f), 3f, new Vector3(1.2f, 0.7f, 1.6f));
        var aim = Joint(f.root.transform, "Aim Point", new Vector3(0f, 1f, 14f));
        BodyHitBox(f, new Vector3(0f, 1.5f, 0f), new Vector3(3.6f, 3.6f, 12f));
        // The whole tower counts as the head, not just the thin periscope on f.head. The box is
        // 0.1 larger than the tower each way, so it encloses it.
        HitBox(sail, new Vector3(0f, 1.4f, 0f), new Vector3(1.7f, 2.9f, 3.5f), ENEMYPARTTYPE.HEAD);
        var bob = f.root.AddComponent<WaveMover>();
        bob.tr = f.body;
        bob.posAmplitude = new Vector3(0f, 0.12f, 0f);
        bob.angleAmplitude = new Vector3(1f, 0f, 1.5f);
        var c = new AnimatorController("Submarine");
        c.AddState("Idle", new AnimationClip("Idle", 1f, true));
        var death = new AnimationClip("Death", 3f, false);
        death.Track(Body).Position(0f, Vector3.zero).Position(3f, new Vector3(0f, -4f, 0f)).Rotation(0f, 0f, 0f, 0f).Rotation(3f, -20f, 0f, 10f);
        c.AddState("Death", death);
        // Makes one gunboat for each position, and none for an empty array. Even ones head 160
        // degrees and run towards +x, odd ones 200 degrees and towards -x, so a pair placed left
        // and right closes in. ToArray matters: a lazy Select would build new boats each time it
        // was read.
        var boats = boatsAt.Select((at, i) =>
        {
            var boat = AirPrefabs.Gunboat(templates, at, 180f + (i % 2 == 0 ? -20f : 20f), [at, at + new Vector3(i % 2 == 0 ? 8f : -8f, 0f, -6f)], 0);
            // A wave comes every dive: lighter boats than the lake's.
            boat.maxHealth = 120f;
            // The cast makes the result an array of Enemy, the general type, instead of one typed
            // to the gunboat.
            return (Enemy)boat;
        }).ToArray();
        return Finish<SubmarineBoss>(f, c, 60, b =>
        {
            b.towers = [tower];
            b.aimTarget = aim;
            b.aimSpeed = 8f;
            b.moveSpeed = 4f;
            b.shipTeam = [.. crew];
            b.destroyParts = [.. debris];
            b.waveMover = bob;
            b.hideOnDestroy = sail.gameObject;
            b.fromRocket = [.. launches];
            // A weaker rocket than the ship's: 6 damage in place of the default 10.
            b.rocket = Rocket(6f);
            b.shipRefs = boats;
        });
    }

    /// <summary>The men on deck, standing at their places facing one way; they go down with the hull.</summary>
    private static List<Enemy> Crew(Transform deck, Quaternion facing, params Vector3[] at)
    {
        var crew = new List<Enemy>();
        foreach (var place in at)
        {
            // The zero position and angle are only placeholders. The local position and rotation
            // set next decide where the man stands, measured from the deck whatever the ship's own
            // heading.
            var man = EnemyPrefabs.Place<Paratrooper>(EnemyPrefabs.Paratrooper, deck, Vector3.zero, 0f);
            man.transform.localPosition = place;
            man.transform.localRotation = facing;
            crew.Add(man);
        }
        return crew;
    }

    /// <summary>Hidden wreck pieces along the hull, hull-coloured and dark in turn, that break loose when it sinks.</summary>
    private static List<Rigidbody> Debris(Transform hull, Color hullColor, int count, Vector3 first, float step, Vector3 size)
    {
        var debris = new List<Rigidbody>();
        for (var i = 0; i < count; i++)
        {
            var piece = Part(hull, PrimitiveType.Cube, "Debris", i % 2 == 0 ? hullColor : Dark, first + new Vector3(0f, 0f, i * step), size);
            // Keeps the pieces out of raycasts that use the default mask, so they do not stop
            // shots or aiming done that way.
            piece.layer = LayerMask.NameToLayer("Ignore Raycast");
            piece.AddComponent<BoxCollider>();
            var rb = piece.AddComponent<Rigidbody>();
            // Kinematic and inactive, a piece rides along with the hull without falling or
            // colliding. Breaking it loose takes both steps: activate the object and clear
            // isKinematic.
            rb.isKinematic = true;
            piece.SetActive(false);
            debris.Add(rb);
        }
        return debris;
    }
}
