namespace IronRails.Game;

/// <summary>What a weapon's projectile is: a plain bullet, a piercing one, or an explosive shell.</summary>
public enum WeaponProjectile
{
    BULLET = 0,
    PIERCING = 1,
    SHELL = 2,
}

/// <summary>The per-weapon handling values that sit beside the base stats in the weapons table.</summary>
public sealed class WeaponRigSetup
{
    public WeaponProjectile projectile;
    public float bulletSpeed = 120f;
    public float bulletLife = 2f;
    public int bulletPerShot = 1;

    /// <summary>Hits a piercing bullet makes before it is spent.</summary>
    public int hitCount = 1;

    /// <summary>Blast radius of a shell before the weapon's area multiplier.</summary>
    public float explosionRadius = 4f;
    public float explosionForce = 5000f;
    public bool isSniperAim;
    public bool isNoReload;
    public bool isBulletTimeEnable;
    public float aimSpeed = 4f;
    public float bulletStartAngle;
    public float bulletAnglePerShot = 0.1f;
    public float bulletAngleCooldownSpeed = 1f;
    public float bulletMaxSpredAngle = 5f;
    public Vector3 recoilDirection = new(1f, 1f, 0f);
    public Vector3 minRecoilPercent = new(0.5f, 0.5f, 0f);
    public VIBRATIONEVENT vibrationType = VIBRATIONEVENT.LOW;
}
