/*
 * Builds the skill library of a level and the objects its skills use. Install makes sure the
 * player has points to throw and stab from, then fills the library with one entry per skill. Each
 * entry refers to a skill template, and that template refers to a second one for the thing it
 * spawns, so the chain runs from library to skill to grenade, drone or knife. Spinner is the small
 * component that keeps the grenade and the rotors turning.
 */
namespace IronRails.Content.Combat;

using static IronRails.Content.Levels.LevelKit;

/// <summary>
/// The three skills of a level: the library with their cooldowns and tree items, and the
/// grenade, the combat drone and the knife they spawn.
/// </summary>
public static class SkillKit
{
    public const float GrenadeCooldown = 12f;
    public const float DroneCooldown = 30f;
    public const float KnifeCooldown = 8f;

    /// <summary>
    /// Nothing is cached here, so each call builds a new library and a new set of templates.
    /// </summary>
    public static SkillLibrary Install(Player player)
    {
        // A point the player already has is kept; the offsets below serve as a fallback, with the
        // throw point high and near the centre and the knife point lower, to the right and further
        // forward.
        if (player.throwPoint == null)
        {
            player.throwPoint = Group("ThrowPoint", player.transform, new Vector3(0f, 2.4f, 0.6f)).transform;
        }
        if (player.knifePoint == null)
        {
            player.knifePoint = Group("KnifePoint", player.transform, new Vector3(0.6f, 1.6f, 1.8f)).transform;
        }
        var go = new GameObject("SkillLibrary");
        // Kept inactive while it is filled, so the library component wakes with baseSkillData in
        // place.
        go.SetActive(false);
        var library = go.AddComponent<SkillLibrary>();
        // The cooldowns come from the constants above, so a change there reaches the library too.
        // The knife is the one entry marked passive.
        library.baseSkillData =
        [
            new SkillData { skillType = SKILLTYPE.GRANADE, skillName = "Grenade", itemType = UNLOCKABLE_ITEM.GRENADE_SKILL, cooldown = GrenadeCooldown, icoSprite = SpendIcons.Skill(SKILLTYPE.GRANADE), skill = GrenadeSkill() },
            new SkillData { skillType = SKILLTYPE.COMBAT_DRONE, skillName = "Drone", itemType = UNLOCKABLE_ITEM.DRONE_SKILL, cooldown = DroneCooldown, icoSprite = SpendIcons.Skill(SKILLTYPE.COMBAT_DRONE), skill = DroneSkill() },
            new SkillData { skillType = SKILLTYPE.KNIFE, skillName = "Knife", itemType = UNLOCKABLE_ITEM.KNIFE_SKILL, cooldown = KnifeCooldown, isPassive = true, icoSprite = SpendIcons.Skill(SKILLTYPE.KNIFE), skill = KnifeSkill() },
        ];
        go.SetActive(true);
        return library;
    }

    private static ThrowGrenade GrenadeSkill()
    {
        var root = GameObject.CreateTemplate("Grenade Skill");
        var skill = root.AddComponent<ThrowGrenade>();
        // The skill keeps a reference to the grenade template, so the body, blast and flight
        // settings are all made in Grenade.
        skill.grenade = Grenade();
        return skill;
    }

    /// <summary>A green egg with a lever and ring; it bursts where it lands.</summary>
    public static Throwable Grenade()
    {
        var root = GameObject.CreateTemplate("Grenade");
        Part(root.transform, PrimitiveType.Sphere, "Body", new Color(0.24f, 0.36f, 0.2f), Vector3.zero, new Vector3(0.45f, 0.55f, 0.45f));
        Part(root.transform, PrimitiveType.Cylinder, "Cap", new Color(0.6f, 0.62f, 0.66f), new Vector3(0f, 0.3f, 0f), new Vector3(0.2f, 0.08f, 0.2f));
        Part(root.transform, PrimitiveType.Cube, "Lever", new Color(0.7f, 0.72f, 0.75f), new Vector3(0.12f, 0.22f, 0f), new Vector3(0.05f, 0.3f, 0.08f), new Vector3(0f, 0f, -20f));
        var trail = Group("Fuse", root.transform, new Vector3(0f, 0.38f, 0f));
        trail.AddComponent<Spinner>().speed = new Vector3(0f, 720f, 0f);
        Part(trail.transform, PrimitiveType.Sphere, "Spark", new Color(1f, 0.8f, 0.3f), Vector3.zero, Vector3.one * 0.12f);
        var explosive = root.AddComponent<Explosive>();
        explosive.health = 1f;
        explosive.destuctionFX = CombatEffects.Explosion;
        explosive.destuctionFXsize = 1.2f;
        explosive.explosionSound = ProceduralSounds.Explosion;
        explosive.explosionDamage = 160f;
        explosive.explosionRadius = 6f;
        explosive.isDeleteOnDestroy = false;
        // Added after the explosive because it takes a reference to it: the throwable handles the
        // flight, the explosive holds the blast values.
        var throwable = root.AddComponent<Throwable>();
        throwable.explosive = explosive;
        throwable.heightOffset = 6f;
        // The whole grenade tumbles, one turn a second about x and half a turn about z. The fuse
        // is a child, so its own spin comes on top of this.
        root.AddComponent<Spinner>().speed = new Vector3(360f, 0f, 180f);
        return throwable;
    }

    private static DroneCall DroneSkill()
    {
        var root = GameObject.CreateTemplate("Drone Skill");
        var skill = root.AddComponent<DroneCall>();
        skill.drone = Drone();
        return skill;
    }

    /// <summary>A quadcopter with a red eye and a gun under its belly.</summary>
    public static CombatDrone Drone()
    {
        var root = GameObject.CreateTemplate("Combat Drone");
        var body = new Color(0.3f, 0.33f, 0.38f);
        Part(root.transform, PrimitiveType.Cube, "Body", body, Vector3.zero, new Vector3(0.9f, 0.3f, 1.1f));
        Part(root.transform, PrimitiveType.Sphere, "Eye", new Color(1f, 0.25f, 0.2f), new Vector3(0f, 0f, 0.56f), Vector3.one * 0.26f);
        // The two arms cross at 45 degrees. Half of 2.2 is 1.1, and 1.1 * cos 45 is about 0.78,
        // which is where the rotors below stand; change the arm length and those offsets must
        // follow.
        Part(root.transform, PrimitiveType.Cube, "ArmA", body * 0.8f, Vector3.zero, new Vector3(2.2f, 0.08f, 0.14f), new Vector3(0f, 45f, 0f));
        Part(root.transform, PrimitiveType.Cube, "ArmB", body * 0.8f, Vector3.zero, new Vector3(2.2f, 0.08f, 0.14f), new Vector3(0f, -45f, 0f));
        foreach (var (x, z) in new[] { (-0.78f, -0.78f), (0.78f, -0.78f), (-0.78f, 0.78f), (0.78f, 0.78f) })
        {
            // Each rotor has its own group at the arm's tip, so its crossed blades spin about that
            // tip and not about the drone's centre.
            var rotor = Group("Rotor", root.transform, new Vector3(x, 0.12f, z));
            rotor.AddComponent<Spinner>().speed = new Vector3(0f, 1400f, 0f);
            Part(rotor.transform, PrimitiveType.Cube, "Blade", new Color(0.3f, 0.75f, 0.95f), Vector3.zero, new Vector3(0.9f, 0.03f, 0.1f));
            Part(rotor.transform, PrimitiveType.Cube, "Blade", new Color(0.3f, 0.75f, 0.95f), Vector3.zero, new Vector3(0.1f, 0.03f, 0.9f));
        }
        Part(root.transform, PrimitiveType.Cylinder, "Gun", new Color(0.15f, 0.15f, 0.17f), new Vector3(0f, -0.22f, 0.35f), new Vector3(0.12f, 0.35f, 0.12f), new Vector3(90f, 0f, 0f));
        // The gun is 0.7 long and centred at z = 0.35, so it ends at 0.7 and shots start 0.05 in
        // front of it.
        var slot = Group("ShootSlot", root.transform, new Vector3(0f, -0.22f, 0.75f));
        var drone = root.AddComponent<CombatDrone>();
        drone.bullet = CombatEffects.Tracer(1);
        drone.shootSlot = slot.transform;
        drone.damage = 14f;
        drone.shotSound = [ProceduralSounds.MachineGunShot];
        return drone;
    }

    private static KnifeAttack KnifeSkill()
    {
        var root = GameObject.CreateTemplate("Knife Skill");
        var skill = root.AddComponent<KnifeAttack>();
        skill.knife = Knife();
        return skill;
    }

    /// <summary>A big combat knife that swings down from the turret.</summary>
    public static CombatKnife Knife()
    {
        var root = GameObject.CreateTemplate("Combat Knife");
        // Every piece hangs on this pivot, which is what CombatKnife gets as its blade, so the
        // knife can swing as one while the root stays put.
        var pivot = Group("Blade Pivot", root.transform);
        // The blade runs from z = 0.2 to 2.0, starting where the guard ends; the grip lies behind
        // it, so the pivot is at the hand end and the tip makes the widest arc.
        Part(pivot.transform, PrimitiveType.Cube, "Blade", new Color(0.85f, 0.88f, 0.92f), new Vector3(0f, 0f, 1.1f), new Vector3(0.12f, 0.35f, 1.8f));
        // Slightly wider than the blade and 0.015 below its underside, so the darker strip shows
        // instead of being buried in it.
        Part(pivot.transform, PrimitiveType.Cube, "Edge", new Color(0.6f, 0.63f, 0.68f), new Vector3(0f, -0.16f, 1.1f), new Vector3(0.13f, 0.06f, 1.8f));
        Part(pivot.transform, PrimitiveType.Cube, "Guard", new Color(0.2f, 0.2f, 0.22f), new Vector3(0f, 0f, 0.15f), new Vector3(0.3f, 0.6f, 0.1f));
        Part(pivot.transform, PrimitiveType.Cylinder, "Grip", new Color(0.36f, 0.24f, 0.14f), new Vector3(0f, 0f, -0.2f), new Vector3(0.16f, 0.3f, 0.16f), new Vector3(90f, 0f, 0f));
        var knife = root.AddComponent<CombatKnife>();
        knife.blade = pivot.transform;
        return knife;
    }
}

/// <summary>Turns an object about its own axes at a steady rate (rotors, a tumbling grenade).</summary>
public sealed class Spinner : Component
{
    /// <summary>
    /// Degrees per second about each local axis. It is read every frame, so it can be set after the
    /// component is added or changed later.
    /// </summary>
    public Vector3 speed;

    /// <summary>
    /// Scaling by the frame time keeps the rate the same at any frame rate: 720 degrees a second is
    /// 12 degrees in a frame of 1/60 second, and a zero time step turns nothing.
    /// </summary>
    protected override void Update() => transform.Rotate(speed.x * Time.deltaTime, speed.y * Time.deltaTime, speed.z * Time.deltaTime);
}
