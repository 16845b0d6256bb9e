/*
 * Assembles the shootable props of a level from primitive shapes and returns the component that
 * governs how each one breaks. The public methods share one path: Root makes an inactive object, a
 * single BoxCollider on it stands for the whole prop, Part adds the visible shapes, and the
 * breaking component is added and configured before the object is activated. Crate does the
 * collider and shapes for both kinds of crate. Piece adds hidden debris under the root, which
 * every prop but the gravity device has. The origin of a prop is its base, so callers pass a point
 * on the floor.
 */
namespace IronRails.Content.Combat;

/// <summary>Breakable things placed in a level: crates, barrels, a gravity device, resource crates and weapon pickups.</summary>
public static class CombatProps
{
    /// <summary>
    /// Position, rotation in degrees and scale are local to the parent, so a part follows its prop
    /// when that is moved or turned.
    /// </summary>
    private static GameObject Part(Transform parent, PrimitiveType type, string name, Color color, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var go = PrimitiveFactory.Create(type, name, color);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = Quaternion.Euler(euler);
        go.transform.localScale = scale;
        return go;
    }

    private static GameObject Root(Transform parent, string name, Vector3 at, float yaw)
    {
        var root = new GameObject(name);
        // Stays inactive until the caller has finished, so that the breaking component starts with
        // its health, effects and pieces in place. Each builder has to activate the root itself.
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        // Set as a world position after parenting, so an offset of the parent does not shift the
        // prop away from the requested point.
        root.transform.position = at;
        root.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        return root;
    }

    /// <summary>An inactive, kinematic piece that a break frees to fall and tumble.</summary>
    private static void Piece(Transform parent, PrimitiveType type, Color color, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var go = Part(parent, type, "Piece", color, position, scale, euler);
        go.SetActive(false);
        var box = go.AddComponent<BoxCollider>();
        // With the collider off and the body kinematic, a piece neither stops shots nor falls
        // while the prop is whole.
        box.enabled = false;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 2f;
        go.AddComponent<Damageable>();
        // The piece is inactive, so this component's callbacks wait until it is switched on, and
        // the 3.5 lifetime is not used up while the prop still stands.
        go.AddComponent<SelfDestruct>().lifetime = 3.5f;
    }

    /// <summary>
    /// Spreads three upright planks, one band and one lid over the crate's volume. For size 1.1, h
    /// is 0.55: the planks stand at x -0.33, 0 and 0.33, at heights 0.55, 0.75 and 0.95, turned by
    /// 0, 20 and 40 degrees. The height step of 0.2 is fixed and does not scale with size.
    /// </summary>
    private static void Planks(Transform t, Color wood, float size)
    {
        var h = size * 0.5f;
        for (var i = 0; i < 3; i++)
        {
            Piece(t, PrimitiveType.Cube, wood, new Vector3(-h * 0.6f + i * h * 0.6f, h + 0.2f * i, 0f), new Vector3(size * 0.3f, size * 0.9f, size * 0.1f), new Vector3(0f, 20f * i, 10f));
        }
        Piece(t, PrimitiveType.Cube, CombatLook.CrateBand, new Vector3(0f, h, 0f), new Vector3(size, size * 0.12f, size * 0.12f));
        Piece(t, PrimitiveType.Cube, wood, new Vector3(0f, size, 0f), new Vector3(size * 0.9f, size * 0.1f, size * 0.9f));
    }

    /// <summary>
    /// Expects a root that is still inactive and leaves the breaking component and the activation
    /// to the caller. Everything is lifted by half the size, which puts the bottom face at the
    /// root's origin.
    /// </summary>
    private static void Crate(GameObject root, Color wood, float size)
    {
        var t = root.transform;
        var box = root.AddComponent<BoxCollider>();
        box.size = Vector3.one * size;
        box.center = new Vector3(0f, size * 0.5f, 0f);
        Part(t, PrimitiveType.Cube, "Box", wood, new Vector3(0f, size * 0.5f, 0f), Vector3.one * size);
        // The band is 3% wider than the box, so its faces stand just outside the wood and do not
        // flicker against it.
        Part(t, PrimitiveType.Cube, "Band", CombatLook.CrateBand, new Vector3(0f, size * 0.5f, 0f), new Vector3(size * 1.03f, size * 0.14f, size * 1.03f));
        Part(t, PrimitiveType.Cube, "Lid", CombatLook.CrateBand, new Vector3(0f, size, 0f), new Vector3(size * 1.03f, size * 0.06f, size * 1.03f));
        Planks(t, wood, size);
    }

    /// <summary>A wooden crate that bursts into planks.</summary>
    public static Destructible WoodCrate(Transform parent, Vector3 at, float yaw = 0f, float size = 1.1f)
    {
        var root = Root(parent, "Wood Crate", at, yaw);
        Crate(root, CombatLook.CrateWood, size);
        var crate = root.AddComponent<Destructible>();
        crate.health = 30f;
        crate.destuctionFX = CombatEffects.Dust;
        crate.isPartVisible = true;
        crate.isEnableColliders = true;
        crate.hitSound = [ProceduralSounds.Hit];
        root.SetActive(true);
        return crate;
    }

    /// <summary>A red fuel barrel: a few hits and it blows up everything around it.</summary>
    public static Explosive Barrel(Transform parent, Vector3 at)
    {
        var root = Root(parent, "Fuel Barrel", at, 0f);
        var t = root.transform;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(0.8f, 1.2f, 0.8f);
        box.center = new Vector3(0f, 0.6f, 0f);
        // A cylinder primitive is 2 units high, so a y scale of 0.6 gives 1.2, the height of the
        // collider.
        Part(t, PrimitiveType.Cylinder, "Drum", CombatLook.BarrelRed, new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 0.6f, 0.8f));
        Part(t, PrimitiveType.Cylinder, "Hoop", new Color(0.35f, 0.08f, 0.06f), new Vector3(0f, 0.35f, 0f), new Vector3(0.83f, 0.04f, 0.83f));
        Part(t, PrimitiveType.Cylinder, "Hoop", new Color(0.35f, 0.08f, 0.06f), new Vector3(0f, 0.85f, 0f), new Vector3(0.83f, 0.04f, 0.83f));
        // The drum's radius is 0.4. The plate is 0.02 thick and centred at -0.41, so its back just
        // touches the drum at -0.40; the 45 degree turn stands it on a corner.
        Part(t, PrimitiveType.Cube, "Hazard", new Color(1f, 0.85f, 0.15f), new Vector3(0f, 0.6f, -0.41f), new Vector3(0.35f, 0.35f, 0.02f), new Vector3(0f, 0f, 45f));
        Piece(t, PrimitiveType.Cylinder, new Color(0.3f, 0.1f, 0.08f), new Vector3(0f, 0.3f, 0f), new Vector3(0.7f, 0.1f, 0.7f));
        Piece(t, PrimitiveType.Cylinder, new Color(0.3f, 0.1f, 0.08f), new Vector3(0f, 1f, 0f), new Vector3(0.7f, 0.1f, 0.7f));
        var barrel = root.AddComponent<Explosive>();
        barrel.health = 20f;
        barrel.destuctionFX = CombatEffects.Explosion;
        barrel.explosionSound = ProceduralSounds.Explosion;
        // Higher than the health of every prop built here (15 to 30), so at full strength one
        // barrel breaks its neighbours and can set off another barrel.
        barrel.explosionDamage = 90f;
        barrel.explosionRadius = 4f;
        barrel.isPartVisible = true;
        barrel.isEnableColliders = true;
        barrel.hitSound = [ProceduralSounds.Hit];
        root.SetActive(true);
        return barrel;
    }

    /// <summary>A violet device on a stand: shot, it lifts everything near it off the ground for a while.</summary>
    public static GravityDisabler GravityDevice(Transform parent, Vector3 at)
    {
        var root = Root(parent, "Gravity Device", at, 0f);
        var t = root.transform;
        var box = root.AddComponent<BoxCollider>();
        // The stand reaches 0.8 and the core, 0.4 in radius around 1.2, rests on it and ends at
        // 1.6, so the box of 1.8 holds both.
        box.size = new Vector3(1f, 1.8f, 1f);
        box.center = new Vector3(0f, 0.9f, 0f);
        Part(t, PrimitiveType.Cylinder, "Stand", new Color(0.3f, 0.3f, 0.34f), new Vector3(0f, 0.4f, 0f), new Vector3(0.5f, 0.4f, 0.5f));
        var core = Part(t, PrimitiveType.Sphere, "Core", CombatLook.DeviceViolet, new Vector3(0f, 1.2f, 0f), Vector3.one * 0.8f);
        // Glow shares one material per colour, so changing it on this core would change everything
        // else that glows in that colour.
        core.GetComponent<MeshRenderer>()!.sharedMaterial = CombatLook.Glow(CombatLook.DeviceViolet);
        Part(t, PrimitiveType.Cylinder, "Ring", new Color(0.85f, 0.8f, 1f), new Vector3(0f, 1.2f, 0f), new Vector3(1.1f, 0.03f, 1.1f), new Vector3(20f, 0f, 0f));
        // This prop has no pieces, so the two flags for parts and colliders that the other
        // builders set are left at their defaults.
        var device = root.AddComponent<GravityDisabler>();
        device.health = 25f;
        device.destuctionFX = CombatEffects.Lift;
        device.explosionSound = ProceduralSounds.Explosion;
        device.explosionDamage = 25f;
        device.explosionForce = 4000f;
        device.explosionRadius = 6f;
        device.destuctionFXsize = 0.8f;
        device.hitSound = [ProceduralSounds.Hit];
        root.SetActive(true);
        return device;
    }

    /// <summary>A green supply crate with a spinning token: breaking it adds a few resources.</summary>
    public static DamagePickup ResourceCrate(Transform parent, Vector3 at, float yaw = 0f)
    {
        var root = Root(parent, "Resource Crate", at, yaw);
        Crate(root, CombatLook.ResourceGreen, 1f);
        // The crate is 1 unit high. Even tilted, the 0.4 cube reaches less than 0.35 from its
        // centre at 1.6, so it turns clear of the lid.
        var token = Part(root.transform, PrimitiveType.Cube, "Token", CombatLook.PickupGold, new Vector3(0f, 1.6f, 0f), Vector3.one * 0.4f, new Vector3(45f, 0f, 45f));
        token.GetComponent<MeshRenderer>()!.sharedMaterial = CombatLook.Glow(CombatLook.PickupGold);
        var crate = root.AddComponent<DamagePickup>();
        crate.health = 20f;
        crate.pickupObject = token;
        crate.rotateSpeed = new Vector3(0f, 120f, 0f);
        crate.destuctionFX = CombatEffects.Dust;
        crate.isPartVisible = true;
        crate.isEnableColliders = true;
        crate.hitSound = [ProceduralSounds.Hit];
        // The listener added next captures the placement point and not the transform, so the
        // resource popup gets the spot where the crate was put, even if the crate has moved since.
        root.SetActive(true);
        // Listeners are added on the placed object: copies start with empty events.
        crate.OnDestructionEvent.AddListener(() => GamePlay.AddResourceWithPopup(at));
        return crate;
    }

    /// <summary>A gun on a stand, spinning: shot to pieces, it becomes the player's weapon.</summary>
    public static WeaponDamagePickup WeaponPickup(Transform parent, Vector3 at, WEAPONTYPE type)
    {
        var root = Root(parent, "Weapon Pickup " + type, at, 0f);
        var t = root.transform;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(1.2f, 2f, 1.2f);
        box.center = new Vector3(0f, 1f, 0f);
        Part(t, PrimitiveType.Cylinder, "Stand", new Color(0.25f, 0.26f, 0.3f), new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.25f, 1f));
        // An empty parent for body, barrel and halo, so that pickupObject turns them as one while
        // the stand keeps still.
        var gun = new GameObject("Gun");
        gun.transform.SetParent(t, false);
        gun.transform.localPosition = new Vector3(0f, 1.3f, 0f);
        Part(gun.transform, PrimitiveType.Cube, "Body", CombatLook.PickupGold, Vector3.zero, new Vector3(0.3f, 0.3f, 0.7f));
        // Turned by 90 degrees to lie along z. It is 0.7 long around 0.6 and so runs from 0.25 to
        // 0.95, starting inside the body, which ends at 0.35.
        Part(gun.transform, PrimitiveType.Cylinder, "Barrel", new Color(0.2f, 0.2f, 0.22f), new Vector3(0f, 0.02f, 0.6f), new Vector3(0.1f, 0.35f, 0.1f), new Vector3(90f, 0f, 0f));
        Part(gun.transform, PrimitiveType.Sphere, "Halo", new Color(1f, 0.9f, 0.5f, 0.35f), Vector3.zero, Vector3.one * 1.1f);
        // Has the body's size, place and colour, so the debris appears where the gun was. It hangs
        // under the root and not under the gun, so it does not turn with it.
        Piece(t, PrimitiveType.Cube, CombatLook.PickupGold, new Vector3(0f, 1.3f, 0f), new Vector3(0.3f, 0.3f, 0.7f));
        var pickup = root.AddComponent<WeaponDamagePickup>();
        pickup.weaponType = type;
        pickup.health = 15f;
        pickup.pickupObject = gun;
        pickup.rotateSpeed = new Vector3(0f, 90f, 0f);
        pickup.destuctionFX = CombatEffects.Spark;
        pickup.isPartVisible = true;
        pickup.isEnableColliders = true;
        pickup.hitSound = [ProceduralSounds.Hit];
        root.SetActive(true);
        return pickup;
    }
}
