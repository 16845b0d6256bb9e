namespace IronRails.Game;

/// <summary>A hit-box of an enemy: routes hits to its enemy, a head with a multiplier.</summary>
public class EnemyPart : Destructible
{
    public const float HeadMultiplier = 2.5f;

    /// <summary>The part itself loses health and can break off.</summary>
    public bool isDestructible;

    /// <summary>Hits are ignored and the part is never chosen as an aim target.</summary>
    public bool isUndamageable;
    public ENEMYPARTTYPE partType;

    /// <summary>Freed and shown when the part breaks off (a severed limb).</summary>
    public GameObject? activateOnDestroy;

    /// <summary>Filled by the owning enemy on creation.</summary>
    public IEnemyPartOwner? enemy;

    public bool isEnemyKilled;
    public bool isPartDestructed;

    /// <summary>Lets the part fall (authored binding).</summary>
    public void ActiveRigidBody()
    {
        if (rb != null)
        {
            rb!.isKinematic = false;
        }
    }

    // Replaces the base entirely: the push of the part is the enemy's business.
    protected override bool OnDamage(Damage damage)
    {
        if (isEnemyKilled || isPartDestructed || isUndamageable)
        {
            return false;
        }
        if (partType == ENEMYPARTTYPE.HEAD)
        {
            // Only the player's own direct hits are headshots: blasts and the enemy side's fire are not.
            if (damage.type == DAMAGETYPE.BULLET && damage.isPlayerTeam)
            {
                if (GamePlay.headshotCounter != null)
                {
                    GamePlay.headshotCounter!.AddHeadShot();
                }
                CombatLinks.AddLevelHeadshot();
            }
            damage.value *= HeadMultiplier;
        }
        damage.partType = partType;
        if (enemy is null || (enemy is EngineObject owner && owner == null))
        {
            Log.Warning($"Null enemy in EnemyPart:{name}");
        }
        else
        {
            isEnemyKilled = enemy.Damage(damage, rb);
        }
        if (isDestructible)
        {
            isPartDestructed = base.OnDamage(damage);
            if (isPartDestructed && activateOnDestroy != null)
            {
                activateOnDestroy!.transform.SetParent(null, true);
                activateOnDestroy.SetActive(true);
            }
        }
        return false;
    }
}
