/*
 * Runs a loop of three states: CheckState moves IDLE to WALK once the boss is activated, and WALK
 * to ATTACK once the target is in range. ATTACK has no case there, so it lasts until OnEndAttack
 * returns the boss to IDLE or death ends it. OnAttack deals the damage in between, and isDead
 * blocks both callbacks after death.
 */
namespace IronRails.Game;

/// <summary>The simplest boss: walks after its target on the ground's paths and strikes when it is in reach, for as long as it lives.</summary>
public class ChasingBoss : Boss
{
    public override void ActivateEnemy() => base.ActivateEnemy();

    public override bool Damage(Damage damage, Rigidbody? hitRigidbody) => base.Damage(damage, hitRigidbody);

    protected override void EnterState(ENEMYSTATE new_state)
    {
        state = new_state;
        switch (new_state)
        {
            case ENEMYSTATE.IDLE:
                CrossFade("Idle", 0.2f, -1, Random.Range(0f, 1f));
                break;
            case ENEMYSTATE.WALK:
                finalMoveSpeed = moveSpeed;
                SetFloat("MoveMultiplier", moveSpeed * moveAnimationMultiplier);
                CrossFade("Walk", 0.2f, -1, Random.Range(0f, 1f));
                SetAgentSpeed(finalMoveSpeed);
                if (IsAgentReady())
                {
                    UpdateLastTarget();
                }
                break;
            case ENEMYSTATE.ATTACK:
                StartAttack();
                if (IsAgentEnabled())
                {
                    // Its own position as the destination halts the walk while the agent stays
                    // enabled for the next WALK.
                    navAgent!.SetDestination(transform.position);
                }
                break;
            case ENEMYSTATE.DEATH:
                if (!isDead)
                {
                    // Set before OnDeath, so that entering DEATH again neither replays the clip
                    // nor raises the event twice.
                    isDead = true;
                    SetAgentEnabled(false);
                    CrossFade("Death", 0.2f, -1, 0f);
                    // The death event of the enemy base is raised by OnDeath, once.
                    OnDeath();
                }
                break;
        }
    }

    public override void CheckState()
    {
        switch (state)
        {
            case ENEMYSTATE.WALK:
                CheckPathCorrection(false);
                if (CheckAttackRange())
                {
                    SetState(ENEMYSTATE.ATTACK, false);
                }
                break;
            case ENEMYSTATE.IDLE:
                if (isEnemyActivated)
                {
                    SetState(ENEMYSTATE.WALK, false);
                }
                break;
        }
    }

    public override void OnAttack()
    {
        if (isDead)
        {
            return;
        }
        var player = LevelRun.player;
        if (player == null)
        {
            return;
        }
        // Recorded before the damage, so whatever TakeDamage sets off already finds this boss as
        // the last attacker.
        GamePlay.lastEnemyAttackedPlayer = this;
        // The cast drops the fraction: an attackDamage of 10 gives 2 to 10, while one of 4 can
        // come down to 0.8 and so to 0.
        player!.TakeDamage((int)(attackDamage * Random.Range(0.2f, 1f)));
    }

    public override void OnEndAttack()
    {
        if (isDead)
        {
            return;
        }
        base.OnEndAttack();
        isCanAttack = true;
        SetState(ENEMYSTATE.IDLE, false);
    }
}
