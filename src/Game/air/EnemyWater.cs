namespace IronRails.Game;

/// <summary>
/// A gunboat: chases a lead point across the water, leaning into its turns, straightens up
/// when it stops to fire, and takes the men aboard down with it.
/// </summary>
public class EnemyWater : Enemy
{
    public Transform? tower;
    public Transform? barrel;
    public NPCGun? gun;
    public float aimSpeed = 10f;
    public Vector3 shotOffset;
    public bool isPatrol;
    public bool isPatrolCycle = true;
    public Transform?[] patrolPoints = [];
    public Transform? aimTarget;

    /// <summary>The point the boat chases; it runs ahead at 1.3 times the boat's speed.</summary>
    public Transform? moveTarget;
    public float angleLimit = 35f;
    public float angleMultiplier = 10f;

    /// <summary>The wake; it runs while the boat is under way.</summary>
    public GameObject? waterFX;
    public bool isRotateToPlayer;
    public float rotateToPlayerAngle = 20f;
    public Enemy?[] enemiesOnTop = [];

    protected Vector3 aimTargetPoint;
    protected int patrolID = -1;
    protected bool isGunExists;
    protected Vector3 angleV3;
    protected bool isAligned;
    protected bool isEndPatrol;

    public float GetLean() => SelfSteer.Signed(angleV3.z);

    public bool IsAligned() => isAligned;

    public override void OnStart()
    {
        if (moveTarget != null)
        {
            moveTarget!.SetParent(null, true);
        }
        isGunExists = gun != null;
        angleV3 = transform.eulerAngles;
        base.OnStart();
        isCanHitAnimation = false;
        aimTargetPoint = GroundEnemyKit.PlayerAimPoint() ?? transform.position + transform.forward * 10f;
        Wake(false);
        if (isPatrol)
        {
            SetState(ENEMYSTATE.PATROL, false);
        }
    }

    private void Wake(bool on)
    {
        if (waterFX != null)
        {
            waterFX!.SetActive(on);
        }
    }

    protected override void EnterState(ENEMYSTATE new_state)
    {
        switch (new_state)
        {
            case ENEMYSTATE.IDLE:
                Wake(false);
                base.EnterState(new_state);
                break;
            case ENEMYSTATE.WALK when isAggressive:
            case ENEMYSTATE.RUN:
                SetStateField(ENEMYSTATE.RUN);
                Wake(true);
                finalMoveSpeed = runSpeed;
                CrossFade("Sail", 0.5f, BaseLayer, 0f);
                UpdateLastTarget();
                break;
            case ENEMYSTATE.WALK:
                SetStateField(new_state);
                Wake(true);
                finalMoveSpeed = moveSpeed;
                CrossFade("Sail", 0.5f, BaseLayer, 0f);
                UpdateLastTarget();
                break;
            case ENEMYSTATE.ATTACK:
                SetStateField(new_state);
                Wake(false);
                CrossFade("Idle", 0.5f, BaseLayer, 0f);
                aimTargetPoint = GroundEnemyKit.PlayerAimPoint() ?? aimTargetPoint;
                isAligned = false;
                break;
            case ENEMYSTATE.DEATH:
                Wake(false);
                base.EnterState(new_state);
                if (moveTarget != null)
                {
                    Destroy(moveTarget!.gameObject);
                    moveTarget = null;
                }
                break;
            case ENEMYSTATE.PATROL:
                Wake(true);
                if (patrolPoints.Length == 0)
                {
                    SetState(ENEMYSTATE.IDLE, false);
                    return;
                }
                SetStateField(new_state);
                finalMoveSpeed = moveSpeed;
                CrossFade("Sail", 1f, BaseLayer, 0f);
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
                TargetMove();
                if (CheckAttackRange())
                {
                    SetState(ENEMYSTATE.ATTACK, false);
                }
                break;
            case ENEMYSTATE.ATTACK:
                if (SelfSteer.AimAndFire(tower, barrel, aimTarget, aimTargetPoint, aimSpeed, isGunExists ? gun : null) && aimTarget != null)
                {
                    aimTarget!.position += shotOffset;
                }
                AlignBoat();
                break;
            case ENEMYSTATE.PATROL:
                if (moveTarget != null && Vector3.Distance(moveTarget!.position, targetDestination) < 0.4f && !isEndPatrol)
                {
                    FindNewPatrolPoint();
                }
                if (TargetMove() && isEndPatrol)
                {
                    SetState(ENEMYSTATE.IDLE, false);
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

    /// <summary>True when the patrol has ended (the last point of a route that does not cycle).</summary>
    public bool FindNewPatrolPoint()
    {
        patrolID++;
        if (patrolID >= patrolPoints.Length)
        {
            if (!isPatrolCycle)
            {
                isEndPatrol = true;
                return true;
            }
            patrolID = 0;
        }
        var point = patrolPoints[patrolID];
        if (point != null)
        {
            targetDestination = new Vector3(point!.position.x, transform.position.y, point.position.z);
        }
        return false;
    }

    /// <summary>One step of the chase; true once the boat is on its destination.</summary>
    public bool TargetMove()
    {
        if (moveTarget == null)
        {
            transform.position = Vector3.MoveTowards(transform.position, targetDestination, finalMoveSpeed * Time.fixedDeltaTime);
            return Vector3.Distance(transform.position, targetDestination) < 0.1f;
        }
        SelfSteer.ChaseLead(transform, moveTarget!, targetDestination, finalMoveSpeed);
        if (Vector3.Distance(moveTarget.position, targetDestination) > 0.1f)
        {
            angleV3 = SelfSteer.LeadHeading(transform, moveTarget.position, angleV3, rotateSpeed, angleMultiplier, angleLimit);
            transform.eulerAngles = angleV3;
        }
        return Vector3.Distance(transform.position, targetDestination) < 0.1f;
    }

    /// <summary>Out of the lean (and, if it is told to, round towards the player) before it fires steadily.</summary>
    public void AlignBoat()
    {
        if (isAligned)
        {
            return;
        }
        var fraction = SelfSteer.Ease(rotateSpeed * 0.5f);
        angleV3.z = Mathf.LerpAngle(angleV3.z, 0f, fraction);
        if (isRotateToPlayer)
        {
            var toPlayer = aimTargetPoint - transform.position;
            toPlayer.y = 0f;
            if (toPlayer.sqrMagnitude > 1e-6f && Vector3.Angle(transform.forward, toPlayer) > rotateToPlayerAngle)
            {
                angleV3.y = Mathf.LerpAngle(angleV3.y, Vector3.SignedAngle(Vector3.forward, toPlayer, Vector3.up), fraction);
            }
        }
        transform.eulerAngles = angleV3;
        if (Mathf.Abs(SelfSteer.Signed(angleV3.z)) < 0.5f)
        {
            isAligned = true;
        }
    }

    /// <summary>The killing hit sinks the crew first.</summary>
    public override bool Damage(Damage damage, Rigidbody? hitRigidbody)
    {
        if (!isDead && currentHealth - damage.value <= 0f)
        {
            KillEnemyOnTop(damage);
        }
        return base.Damage(damage, hitRigidbody);
    }

    public void KillEnemyOnTop(Damage? damage) => SelfSteer.KillCrew(enemiesOnTop, damage);
}
