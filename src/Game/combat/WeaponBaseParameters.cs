namespace IronRails.Game;

/// <summary>Authored stats of one weapon type (one tank level); the working stats of a weapon start from these.</summary>
public sealed class WeaponBaseParameters
{
    public WEAPONTYPE weaponType;
    public string weaponName = "";
    public Sprite? weaponIco;

    /// <summary>The player's maximum health while this weapon is equipped.</summary>
    public int health = 100;
    public float damage = 10f;

    /// <summary>Seconds of the reload wait.</summary>
    public float reloadTime = 3f;

    /// <summary>Shown as a stat only.</summary>
    public float reloadSpeed = 1f;

    /// <summary>Shots per second.</summary>
    public float fireRate = 1f;

    /// <summary>Scales explosive bullets' radius and blast effect.</summary>
    public float areaMultiplier = 1f;
    public int clipSize = 10;
    public int price = 1000;
    public float damagePerLevel = 2f;
    public float fireRatePerLevel = 0.15f;
    public float reloadSpeedPerLevel = 0.1f;
    public int clipSizePerLevel = 1;

    /// <summary>Upgrade prices and building conditions per parameter; none means the weapon has no upgrades.</summary>
    public WeaponUpgradeLeveling? weaponUpgradeLeveling;
}
