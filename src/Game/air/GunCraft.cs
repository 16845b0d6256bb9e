namespace IronRails.Game;

/// <summary>
/// What the gunship and the gunboat share: a patrol route until they are woken, then under way
/// to the tank, and in range a turret that tracks it and fires. How each one gets under way and
/// steers, how it takes its patrol route, and what it does while it fires are its own.
/// </summary>
public abstract class GunCraft : Enemy
{
    public Transform? tower;
    public Transform? barrel;
    public bool isGunExists;
    public NPCGun? gun;
    public float aimSpeed = 1f;
    public Vector3 shotOffset;
    public bool isPatrol;
    public bool isPatrolCycle = true;
    public Transform?[] patrolPoints = [];
    public Transform? aimTarget;

    protected Vector3 aimTargetPoint;
    protected int patrolID = -1;

    public Vector3 GetAimTargetPoint() => aimTargetPoint;

    /// <summary>The clip it plays under way.</summary>
    protected abstract string UnderWayClip { get; }

    /// <summary>Under way, at walking or running speed.</summary>
    protected abstract void GetUnderWay(bool isRun);

    /// <summary>One step towards its destination.</summary>
    protected abstract void Steer();

    /// <summary>On to the next point of the patrol route.</summary>
    protected abstract void NextPatrolPoint();

    /// <summary>One step of the patrol before it may be woken.</summary>
    protected abstract void PatrolStep();

    /// <summary>It has stopped to fire.</summary>
    protected abstract void StartFiring();

    /// <summary>One step of its own while the turret fires.</summary>
    protected abstract void FiringStep();

    public override void OnStart()
    {
        base.OnStart();
        isCanHitAnimation = false;
        aimTargetPoint = GroundEnemyKit.PlayerAimPoint() ?? transform.position + transform.forward * 10f;
        if (isPatrol)
        {
            SetState(ENEMYSTATE.PATROL, false);
        }
    }

    protected override void EnterState(ENEMYSTATE new_state)
    {
        switch (new_state)
        {
            case ENEMYSTATE.WALK when isAggressive:
            case ENEMYSTATE.RUN:
                SetStateField(ENEMYSTATE.RUN);
                GetUnderWay(true);
                UpdateLastTarget();
                break;
            case ENEMYSTATE.WALK:
                SetStateField(new_state);
                GetUnderWay(false);
                UpdateLastTarget();
                break;
            case ENEMYSTATE.ATTACK:
                SetStateField(new_state);
                CrossFade("Idle", 0.5f, BaseLayer, 0f);
                aimTargetPoint = GroundEnemyKit.PlayerAimPoint() ?? aimTargetPoint;
                StartFiring();
                break;
            case ENEMYSTATE.PATROL:
                if (patrolPoints.Length == 0)
                {
                    SetState(ENEMYSTATE.IDLE, false);
                    return;
                }
                SetStateField(new_state);
                finalMoveSpeed = moveSpeed;
                CrossFade(UnderWayClip, 1f, BaseLayer, 0f);
                NextPatrolPoint();
                break;
            case ENEMYSTATE.HIT:
                SetState(ENEMYSTATE.IDLE, false);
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
                    SetState(ENEMYSTATE.RUN, false);
                }
                break;
            case ENEMYSTATE.WALK:
            case ENEMYSTATE.RUN:
                Steer();
                if (CheckAttackRange())
                {
                    SetState(ENEMYSTATE.ATTACK, false);
                }
                break;
            case ENEMYSTATE.ATTACK:
                if (CheckAimAttack() && aimTarget != null)
                {
                    aimTarget!.position += shotOffset;
                }
                FiringStep();
                break;
            case ENEMYSTATE.PATROL:
                PatrolStep();
                if (isEnemyActivated && state == ENEMYSTATE.PATROL)
                {
                    SetState(ENEMYSTATE.RUN, false);
                }
                break;
            default:
                base.CheckState();
                break;
        }
    }

    /// <summary>The turret turns towards the tank and the gun fires once it is on; true on a shot.</summary>
    public bool CheckAimAttack() => SelfSteer.AimAndFire(tower, barrel, aimTarget, aimTargetPoint, aimSpeed, isGunExists ? gun : null);
}
