namespace IronRails.Game;

/// <summary>A hit-box of a bystander: hands the hit to him, a head hit counting two and a half times.</summary>
public class CitizenPart : Destructible
{
    public bool isDestructible;
    public bool isUndamageable;
    public ENEMYPARTTYPE partType;

    /// <summary>Set by the citizen on creation.</summary>
    public Citizen? citizen;
    public bool isCitizenKilled;

    protected override bool OnDamage(Damage damage)
    {
        // Enemy fire passes bystanders by: only the player's side can fail the shot.
        if (isCitizenKilled || isUndamageable || (damage.type == DAMAGETYPE.BULLET && !damage.isPlayerTeam))
        {
            return false;
        }
        if (partType == ENEMYPARTTYPE.HEAD)
        {
            damage.value *= Citizen.HeadMultiplier;
        }
        damage.partType = partType;
        if (citizen != null)
        {
            isCitizenKilled = citizen!.Damage(damage, rb);
        }
        return isDestructible && base.OnDamage(damage);
    }
}
