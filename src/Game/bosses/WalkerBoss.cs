namespace IronRails.Game;

/// <summary>A walking gun platform: walks its round, then fires four shots from its guns, at the arena and at the tank in turn.</summary>
public class WalkerBoss : WalkingBoss
{
    public const int ShotsPerPhase = 4;

    protected override float DeathFade => 0.2f;

    protected override void FindAttackPoint()
    {
        Aim(attackNumber % 2 == 1 ? NextAttackPoint() : PlayerAimPoint(aimTargetPoint));
        attackNumber++;
    }

    protected override void OnEnterIdle() => CrossFade("Idle", 0.35f, -1, Random.Range(0f, 1f));

    protected override void OnEnterWalk() => CrossFade("Walk", 0.25f, -1, 0f);

    protected override void OnEnterRun() => CrossFade("Walk", 0.25f, -1, 0f);

    protected override void OnEnterAttack() => CrossFade("Walk", 0.5f, -1, 0f);

    protected override void AttackStep()
    {
        if (!RotateToPoint() || guns.Length == 0)
        {
            return;
        }
        var gun = guns[Random.Range(0, guns.Length)];
        if (gun == null || !gun!.TryShoot(targetDestination))
        {
            return;
        }
        if (shotNumber == 0)
        {
            CrossFade("Idle", 0.2f, -1, 0f);
        }
        shotNumber++;
        if (shotNumber >= ShotsPerPhase)
        {
            SetState(ENEMYSTATE.IDLE, false);
        }
    }

    public override void OnHit(Damage damage)
    {
        var wasActivated = isEnemyActivated;
        SharedHitReaction(damage);
        // Only while it turns to its next point: the destination is then that point, not the tank it was shooting at.
        if (wasActivated && !isDead && state == ENEMYSTATE.WALK && isAggressiveOnHit && damage.type == DAMAGETYPE.BULLET && Random.Range(0, 100) <= 9)
        {
            SetState(ENEMYSTATE.RUN, false);
        }
    }
}
