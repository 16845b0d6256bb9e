namespace IronRails.Game;

/// <summary>
/// A kamikaze plane: flies level towards the tank at its own height, dives once it is within
/// <see cref="fallDistance"/>, and blows itself up with its own shot. Downed before that, it
/// just falls.
/// </summary>
public class EnemyAirKamikaze : EnemyAir
{
    public float fallDistance = 20f;

    protected override void EnterState(ENEMYSTATE new_state)
    {
        switch (new_state)
        {
            case ENEMYSTATE.WALK:
                SetStateField(new_state);
                CrossFade("Walk", 0.5f, BaseLayer, 0f);
                if (!isAggressive)
                {
                    finalMoveSpeed = moveSpeed;
                }
                UpdateLastTarget();
                LevelFlight();
                break;
            case ENEMYSTATE.RUN:
                SetStateField(new_state);
                aimTargetPoint = GroundEnemyKit.PlayerAimPoint() ?? aimTargetPoint;
                targetDestination = aimTargetPoint;
                finalMoveSpeed = runSpeed;
                CrossFade("Run", 0.5f, BaseLayer, 0f);
                break;
            case ENEMYSTATE.ATTACK:
                SetStateField(new_state);
                CrossFade("Idle", 0.5f, BaseLayer, 0f);
                aimTargetPoint = GroundEnemyKit.PlayerAimPoint() ?? aimTargetPoint;
                break;
            case ENEMYSTATE.DEATH:
                if (isDead)
                {
                    return;
                }
                // No wreck colliders: it either burns up in its own blast or falls where it was hit.
                var parts = partCollider;
                partCollider = [];
                base.EnterState(new_state);
                partCollider = parts;
                break;
            default:
                base.EnterState(new_state);
                break;
        }
    }

    public override void CheckState()
    {
        switch (state)
        {
            case ENEMYSTATE.IDLE:
                if (isEnemyActivated)
                {
                    SetState(ENEMYSTATE.WALK, false);
                }
                break;
            case ENEMYSTATE.WALK:
                LevelFlight();
                Move();
                if (Vector3.Distance(transform.position, targetDestination) < fallDistance)
                {
                    SetState(ENEMYSTATE.RUN, false);
                }
                break;
            case ENEMYSTATE.RUN:
                Move();
                if (Vector3.Distance(transform.position, targetDestination) < attackRange)
                {
                    SetState(ENEMYSTATE.ATTACK, false);
                }
                break;
            case ENEMYSTATE.ATTACK:
                if (Vector3.Distance(transform.position, targetDestination) < attackRange && gun != null && gun!.TryShoot(targetDestination))
                {
                    SetState(ENEMYSTATE.DEATH, false);
                    Destroy(gameObject);
                }
                break;
            default:
                base.CheckState();
                break;
        }
    }

    /// <summary>Level flight: the target's point at the plane's own height.</summary>
    private void LevelFlight()
    {
        targetDestination.y = transform.position.y;
    }
}
