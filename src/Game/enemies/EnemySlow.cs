/*
 * Overrides Damage so that a hit it survives also lowers both speeds, while a deadly one leads to
 * DEATH.
 */
namespace IronRails.Game;

/// <summary>A brute that every hit slows down, to a crawl at worst.</summary>
public class EnemySlow : Enemy
{
    public const float SlowByHit = 0.05f;
    public const float MinSpeed = 0.15f;

    public override bool Damage(Damage damage, Rigidbody? hitRigidbody)
    {
        currentHealth -= damage.value;
        OnHit(damage);
        if (currentHealth > 0f)
        {
            if (healthbar != null)
            {
                healthbar!.SetPercent(currentHealth / maxHealth, true);
            }
            // From a moveSpeed of 1 the floor takes about 17 hits: 1 - 17 * 0.05 = 0.15.
            moveSpeed = Mathf.Max(MinSpeed, moveSpeed - SlowByHit);
            runSpeed = Mathf.Max(MinSpeed, runSpeed - SlowByHit);
            // On the move, the agent must be given the new speed now for the hit to slow it at
            // once.
            if (state is ENEMYSTATE.WALK or ENEMYSTATE.RUN)
            {
                finalMoveSpeed = state == ENEMYSTATE.WALK ? moveSpeed : runSpeed;
                SetAgentSpeed(finalMoveSpeed);
            }
            return false;
        }
        if (!isDead)
        {
            SetState(ENEMYSTATE.DEATH, false);
        }
        ApplyDamageImpulse(damage, hitRigidbody);
        return true;
    }
}
