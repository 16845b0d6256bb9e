/*
 * Turns the weapons table into working guns on the tank. Build switches the weapon holder off,
 * hides the old guns, adds the manager and motion components, and has BuildWeapon make one weapon
 * per row, in row order. BuildWeapon shapes the gun from the row's numbers, picks a shot socket
 * and copies the rig's values across. The holder gets its former active state back last, so the
 * new components wake with their slots and stats already filled in.
 */
namespace IronRails.Content.Combat;

/// <summary>
/// The player's weapon list: one weapon per row of the weapons table, each with its own gun
/// on the tank, its projectile, muzzle flash, sound and crosshair.
/// </summary>
public static class PlayerWeapons
{
    private static readonly Color GunMetal = new(0.2f, 0.21f, 0.23f);

    /// <summary>Builds the manager on the tank's weapon holder; the path picker equips the picked tank's slot.</summary>
    public static WeaponManager Build(Player player, Transform turret, CombatHud.Looks looks)
    {
        var holder = player.weaponHolder!;
        var gunRoot = holder.transform.Find("Gun") ?? holder.transform;
        // Old guns are hidden, not destroyed. Without a Gun child the root is the holder itself,
        // and then all its direct children go dark.
        foreach (var old in gunRoot.Children.ToArray())
        {
            old.gameObject.SetActive(false);
        }
        var wasActive = holder.activeSelf;
        holder.SetActive(false);
        var manager = holder.AddComponent<WeaponManager>();
        manager.weaponHolder = holder;
        manager.rayLength = 120f;
        var motion = holder.AddComponent<WeaponMotion>();
        player.weaponMotion = motion;

        var rows = WeaponTable.entries;
        var slots = new WeaponData[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            slots[i] = new WeaponData { weapon = BuildWeapon(gunRoot, turret, rows[i], looks) };
        }
        manager.weaponData = slots;
        // Slots follow row order, yet this reads one by enum value, so the row at index LAST has
        // to be the LAST weapon, the type BuildWeapon gives the drone bullet. A table too short
        // for that index throws here.
        manager.bulletTimeDron = slots[(int)WEAPONTYPE.LAST].weapon!.bullet;
        holder.SetActive(wasActive);
        return manager;
    }

    private static GameObject Part(Transform parent, PrimitiveType type, string name, Color color, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var go = PrimitiveFactory.Create(type, name, color);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = Quaternion.Euler(euler);
        go.transform.localScale = scale;
        return go;
    }

    private static Weapon BuildWeapon(Transform gunRoot, Transform turret, WeaponTableEntry row, CombatHud.Looks looks)
    {
        var stats = row.stats;
        var rig = row.rig;
        var type = stats.weaponType;
        var go = new GameObject("Weapon " + stats.weaponName);
        go.transform.SetParent(gunRoot, false);
        // A sniper weapon counts as a cannon even with BULLET projectiles, which decides its
        // length, socket, flash size, sound and icon.
        var isCannon = rig.projectile != WeaponProjectile.BULLET || rig.isSniperAim;

        // Guns: a cluster of barrels on the coax mount; cannons fire from the tank's own muzzle.
        var barrels = Math.Clamp(rig.bulletPerShot, 1, 3);
        // A faster gun gets a longer barrel until the bonus caps at 0.35: a fire rate of 5 gives
        // 0.35 + 0.15 = 0.5, and rates above about 11.7 give 0.7.
        var length = isCannon ? 0.5f : 0.35f + Math.Min(0.35f, stats.fireRate * 0.03f);
        var paint = TankModels.Paint((int)type % TankModels.Count);
        Part(go.transform, PrimitiveType.Cube, "Receiver", paint.color, new Vector3(0f, 0.12f, 0f), new Vector3(0.16f + 0.07f * barrels, 0.2f, 0.42f));
        for (var b = 0; b < barrels; b++)
        {
            // Centres the cluster on x = 0: two barrels sit at -0.04 and 0.04, three at -0.08, 0
            // and 0.08.
            var x = (b - (barrels - 1) * 0.5f) * 0.08f;
            Part(go.transform, PrimitiveType.Cylinder, "Barrel", GunMetal, new Vector3(x, 0.14f, 0.2f + length), new Vector3(0.055f, length, 0.055f), new Vector3(90f, 0f, 0f));
        }
        Transform socket;
        if (isCannon)
        {
            socket = new GameObject("Shot Socket " + stats.weaponName).transform;
            socket.SetParent(turret, false);
            socket.localPosition = new Vector3(0f, 0.26f, 3.05f);
            // The socket lives on the turret: it goes with the weapon's object for visibility.
            socket.gameObject.SetActive(true);
        }
        else
        {
            socket = new GameObject("Shot Socket").transform;
            socket.SetParent(go.transform, false);
            // A cylinder is two units tall before scaling, so the barrel ends at 0.2 + 2 * length
            // and the socket sits 0.05 past it.
            socket.localPosition = new Vector3(0f, 0.14f, 0.25f + length * 2f);
        }

        var weapon = go.AddComponent<Weapon>();
        weapon.weaponBase = stats;
        weapon.shotSocket = socket;
        weapon.shotFX = CombatEffects.MuzzleFlash(socket, isCannon ? 2.2f : 1f);
        weapon.aimSpeed = rig.aimSpeed;
        weapon.isNoReload = rig.isNoReload;
        weapon.isSniperAim = rig.isSniperAim;
        weapon.isBulletTimeEnable = rig.isBulletTimeEnable;
        weapon.bulletPerShot = rig.bulletPerShot;
        weapon.bulletStartAngle = rig.bulletStartAngle;
        weapon.bulletAnglePerShot = rig.bulletAnglePerShot;
        weapon.bulletAngleCooldownSpeed = rig.bulletAngleCooldownSpeed;
        weapon.bulletMaxSpredAngle = rig.bulletMaxSpredAngle;
        weapon.bulletSpeed = rig.bulletSpeed;
        weapon.bulletLife = rig.bulletLife;
        weapon.recoilDirection = rig.recoilDirection;
        weapon.minRecoilPercent = rig.minRecoilPercent;
        weapon.vibrationType = rig.vibrationType;
        // The LAST type gets the drone whatever its projectile says; of the others, PIERCING alone
        // passes on its hitCount.
        weapon.bullet = type == WEAPONTYPE.LAST ? BulletCameraRig.Drone(rig.explosionRadius, rig.explosionForce) : rig.projectile switch
        {
            WeaponProjectile.SHELL => CombatEffects.Shell(rig.explosionRadius, rig.explosionForce),
            WeaponProjectile.PIERCING => CombatEffects.Tracer(rig.hitCount),
            _ => CombatEffects.Tracer(1),
        };
        weapon.shotSound = [isCannon ? ProceduralSounds.CannonShot : ProceduralSounds.MachineGunShot];
        // The first match wins, so a PIERCING weapon without sniper aim has the cannon's sound and
        // icon but the scatter or gun crosshair.
        weapon.crossHairPreset = rig.isSniperAim ? looks.sniper : rig.projectile == WeaponProjectile.SHELL ? looks.cannon : rig.bulletPerShot > 1 ? looks.scatter : looks.gun;
        weapon.weaponIco = isCannon ? CombatHud.CannonIcon : CombatHud.GunIcon;
        weapon.ammoIco = CombatLook.Cartridge;
        return weapon;
    }
}
