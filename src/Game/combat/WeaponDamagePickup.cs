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
        }
    }
}
