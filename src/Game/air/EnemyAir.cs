namespace IronRails.Game;

/// <summary>
/// A gunship: patrols its route, closes in on the tank, then hovers about the spot where it
/// came into range while its turret tracks the player and fires.
/// </summary>
public class EnemyAir : Enemy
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
    public float idleFlyRadius = 4f;
    public float idleFlySpeed = 1f;

    /// <summary>Switched on when it falls, so the wreck lands on the ground.</summary>
    public Collider?[] partCollider = [];

    protected Vector3 defAimOffset;
    protected GameObject? targetObject;
    protected Vector3 aimTargetPoint;
    protected Vector3 idleFlyPosition;
    protected Vector3 baseFlyPosition;
    protected int patrolID = -1;

    public int GetPatrolID() => patrolID;

    public Vector3 GetHoverCentre() => baseFlyPosition;

    public Vector3 GetAimTargetPoint() => aimTargetPoint;

    public override void OnStart()
    {
        base.OnStart();
        isCanHitAnimation = false;
        if (aimTarget != null)
        {
            defAimOffset = aimTarget!.position - transform.position;
        }
        targetObject = LevelRun.player != null ? LevelRun.player!.gameObject : null;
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
                RunEntry(0.5f);
                UpdateLastTarget();
                break;
            case ENEMYSTATE.WALK:
                SetStateField(new_state);
                WalkEntry(0.5f);
                UpdateLastTarget();
                break;
            case ENEMYSTATE.ATTACK:
                SetStateField(new_state);
                CrossFade("Idle", 0.5f, BaseLayer, 0f);
                aimTargetPoint = GroundEnemyKit.PlayerAimPoint() ?? aimTargetPoint;
                baseFlyPosition = transform.position;
                FindIdlelyPoint();
                if (aimTarget != null)
                {
                    aimTarget!.SetParent(null, true);
                }
                break;
            case ENEMYSTATE.DEATH:
                if (!isDead)
                {
                    ActivePartColliders();
                }
                base.EnterState(new_state);
                break;
            case ENEMYSTATE.PATROL:
                if (patrolPoints.Length == 0)
                {
                    SetState(ENEMYSTATE.IDLE, false);
                    return;
                }
                SetStateField(new_state);
                finalMoveSpeed = moveSpeed;
                CrossFade("Walk", 1f, BaseLayer, 0f);
                FindNewPatrolPoint();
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
                Move();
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
                IdleFlyMove();
                break;
            case ENEMYSTATE.PATROL:
                Move();
                if (IsCloseToPatrolPoint())
                {
                    FindNewPatrolPoint();
                }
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

    public bool IsCloseToPatrolPoint()
    {
        var point = patrolID >= 0 && patrolID < patrolPoints.Length ? patrolPoints[patrolID] : null;
        return point != null && Vector3.Distance(transform.position, point!.position) < 0.4f;
    }

    /// <summary>The next point; past the last it starts over when cycling, otherwise it idles.</summary>
    public void FindNewPatrolPoint()
    {
        patrolID++;
        if (patrolID >= patrolPoints.Length)
        {
            if (!isPatrolCycle)
            {
                patrolID = patrolPoints.Length - 1;
                SetState(ENEMYSTATE.IDLE, false);
                return;
            }
            patrolID = 0;
        }
        var point = patrolPoints[patrolID];
        if (point != null)
        {
            targetDestination = point!.position;
        }
    }

    public bool CheckAimAttack() => SelfSteer.AimAndFire(tower, barrel, aimTarget, aimTargetPoint, aimSpeed, isGunExists ? gun : null);

    /// <summary>Drifts about the spot where it stopped: a new point in the sphere each time it gets there.</summary>
    public void IdleFlyMove()
    {
        if (Vector3.Distance(transform.position, idleFlyPosition) < 0.1f)
        {
            FindIdlelyPoint();
            return;
        }
        transform.position = Vector3.MoveTowards(transform.position, idleFlyPosition, idleFlySpeed * Time.fixedDeltaTime);
    }

    public void FindIdlelyPoint() => idleFlyPosition = baseFlyPosition + Random.insideUnitSphere * idleFlyRadius;

    public void ActivePartColliders()
    {
        foreach (var c in partCollider)
        {
            if (c != null)
            {
                c!.enabled = true;
            }
        }
    }
}
