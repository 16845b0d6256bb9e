namespace IronRails.Game;

/// <summary>Shooting it to pieces switches the player's weapon.</summary>
public class WeaponDamagePickup : DamagePickup
{
    public WEAPONTYPE weaponType;

    protected override void OnDamagePickup()
    {
        if (GamePlay.weaponManager != null)
        {
            GamePlay.weaponManager!.EquipWeapon(weaponType);
            TellTaken(GamePlay.weaponManager);
        }
    }

    /// <summary>
    /// A new gun brings its own health and clip: the line says so in the same numbers the
    /// health bar and the weapon panel now show, so the jump reads as the pickup's doing.
    /// </summary>
    public static string TakenText(Weapon weapon)
    {
        var name = weapon.weaponBase != null && !string.IsNullOrEmpty(weapon.weaponBase!.weaponName) ? weapon.weaponBase.weaponName : "New gun";
        var health = GamePlay.player != null ? GamePlay.player!.maxHealth : (int)weapon.health;
        return $"{name}! Health {NumberText.Of(health)}, clip {NumberText.Of(weapon.clipSize)}";
    }

    public static void TellTaken(WeaponManager? manager)
    {
        if (manager != null && manager!.GetEquipWeapon() is { } weapon)
        {
            Toast.Show(TakenText(weapon));
        }
    }
}
