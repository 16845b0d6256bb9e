namespace IronRails.Game;

/// <summary>A weapon lying on the way: driven through, it becomes the tank's weapon.</summary>
public class WeaponPickup : Pickup
{
    public WEAPONTYPE weaponType;

    public override void OnPlayerPickup()
    {
        var manager = GamePlay.weaponManager;
        if (manager != null)
        {
            // The last slot is the drone: it comes with its flight settings.
            if (weaponType == WEAPONTYPE.LAST)
            {
                manager!.EquipDronWeapon();
            }
            else
            {
                manager!.EquipWeapon(weaponType);
            }
            WeaponDamagePickup.TellTaken(manager);
        }
        Destroy(gameObject);
    }
}
