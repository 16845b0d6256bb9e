namespace IronRails.Game;

/// <summary>
/// The cycle every walking boss shares: turn to the next patrol point, move there, turn to
/// an attack target and attack as many times as the kind does, then start over. The boss
/// moves and turns its own transform (about the vertical axis only), without a navigation agent.
/// </summary>
public abstract class WalkingBoss : Boss
{
    /// <summary>Within this many degrees of the bearing a turn counts as done.</summary>
    public const float FacingTolerance = 5f;

    public bool isPatrol;
    public bool isPatrolCycle = true;
    public Transform?[] patrolPoints = [];
    public Transform?[] attackPoints = [];
    public Transform? aimTarget;
    public Transform? moveTarget;
    public Throwable? throwable;
    public Transform? handSocket;
    public NPCGun?[] guns = [];

    public Vector3 aimTargetPoint;
    protected int patrolID;
    protected int attackID;
    protected int attackNumber;
    protected int shotNumber;
    protected float angle;
    protected Vector3 angleV3;

    public int GetShotNumber() => shotNumber;

    public int GetAttackNumber() => attackNumber;

    public float GetBearing() => angle;

    /// <summary>Degrees added to every bearing: a boss that faces its target side-on.</summary>
    protected virtual float BearingOffset => 0f;

    protected virtual float WalkFade => 0.25f;

    protected virtual float DeathFade => 0.15f;

    protected virtual bool IsRagdollDisablingAgent => true;

    protected virtual bool IsStartingOnPatrol => isPatrol;

    /// <summary>The attacks of one attack phase.</summary>
    protected virtual int AttackCount => 1;

    protected virtual string AttackAnimation(int attackIndex) => "Attack";

    public override void OnStart()
    {
        var e = transform.eulerAngles;
        angleV3 = new Vector3(Mathf.Repeat(e.x, 360f), Mathf.Repeat(e.y, 360f), Mathf.Repeat(e.z, 360f));
        angle = angleV3.y;
        if (aimTarget != null)
        {
            aimTarget!.SetParent(null, true);
        }
        if (moveTarget != null)
        {
            moveTarget!.SetParent(null, true);
        }
        targetDestination = transform.position;
        base.OnStart();
        aimTargetPoint = PlayerAimPoint(aimTarget != null ? aimTarget!.position : transform.position + transform.forward * 10f);
        SetState(IsStartingOnPatrol ? ENEMYSTATE.PATROL : ENEMYSTATE.IDLE, false);
    }

    // ---- states ----

    protected override void EnterState(ENEMYSTATE new_state)
    {
        state = new_state;
        switch (new_state)
        {
            case ENEMYSTATE.IDLE:
                shotNumber = 0;
                finalMoveSpeed = 0f;
                OnEnterIdle();
                break;
            case ENEMYSTATE.WALK:
                OnEnterWalk();
                finalMoveSpeed = moveSpeed;
                FindWalkPoint();
                break;
            case ENEMYSTATE.RUN:
                finalMoveSpeed = moveSpeed;
                OnEnterRun();
                break;
            case ENEMYSTATE.ATTACK:
                FindAttackPoint();
                OnEnterAttack();
                break;
            case ENEMYSTATE.PATROL:
                // The patrol walks from the first point on at walking pace.
                finalMoveSpeed = moveSpeed;
                FindNewPatrolPoint();
                break;
            case ENEMYSTATE.HIT:
                SetState(ENEMYSTATE.IDLE, false);
                break;
            case ENEMYSTATE.DEATH:
                EnterDeath();
                break;
            case ENEMYSTATE.STOP:
                Play("Idle");
                break;
        }
    }

    private void EnterDeath()
    {
        Fall(DeathFade, OnBossDeath, IsRagdollDisablingAgent);
        DropChasePoint(ref moveTarget);
    }

    protected virtual void OnEnterIdle()
    {
    }

    protected virtual void OnEnterWalk()
    {
        SetFloat("MoveMultiplier", moveAnimationMultiplier * moveSpeed);
        CrossFade("Walk", WalkFade, -1, 0f);
    }

    protected virtual void OnEnterRun()
    {
    }

    protected virtual void OnEnterAttack()
    {
    }

    /// <summary>Runs before the death animation or ragdoll.</summary>
    protected virtual void OnBossDeath()
    {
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
                WalkStep();
                break;
            case ENEMYSTATE.RUN:
                RunStep();
                break;
            case ENEMYSTATE.ATTACK:
                AttackStep();
                break;
            case ENEMYSTATE.PATROL:
                if (IsCloseToPatrolPoint())
                {
                    FindNewPatrolPoint();
                }
                if (state != ENEMYSTATE.PATROL)
                {
                    break;
                }
                TargetMove();
                if (isEnemyActivated)
                {
                    SetState(ENEMYSTATE.RUN, false);
                }
                break;
        }
    }

    protected virtual void WalkStep()
    {
        if (RotateToPoint())
        {
            SetState(ENEMYSTATE.RUN, false);
        }
    }

    protected virtual void RunStep()
    {
        if (TargetMove())
        {
            SetState(ENEMYSTATE.ATTACK, false);
        }
    }

    /// <summary>Turn to the target, then one attack animation at a time until the phase's count is used.</summary>
    protected virtual void AttackStep()
    {
        if (!RotateToPoint() || !isCanAttack)
        {
            return;
        }
        if (shotNumber >= AttackCount)
        {
            SetState(ENEMYSTATE.IDLE, false);
            return;
        }
        isCanAttack = false;
        CrossFade(AttackAnimation(shotNumber), 0.25f, -1, 0f);
        shotNumber++;
    }

    /// <summary>Every attack animation ends with this event; without it the boss would never attack again.</summary>
    public void EndAttack() => isCanAttack = true;

    // ---- points and bearings ----

    /// <summary>
    /// Degrees from world forward to the target about world up (towards +x positive), taken on
    /// the ground plane so that a target above or below does not add to the turn.
    /// </summary>
    public static float Bearing(Vector3 from, Vector3 to)
    {
        var v = to - from;
        v.y = 0f;
        if (v.magnitude < 1e-15f)
        {
            return 0f;
        }
        return Mathf.Atan2(v.x, v.z) * Mathf.Rad2Deg;
    }

    /// <summary>Makes a point the current target: the destination and the bearing to it.</summary>
    protected void Aim(Vector3 point)
    {
        targetDestination = point;
        angle = Bearing(transform.position, point) + BearingOffset;
    }

    protected virtual bool IsKeepingPointHeight => false;

    protected void FindWalkPoint()
    {
        var count = patrolPoints.Length;
        if (count == 0 || patrolPoints[patrolID % count] == null)
        {
            // Nowhere to walk: the leg ends where the boss stands.
            Aim(transform.position + Forward());
            targetDestination = transform.position;
            return;
        }
        var point = patrolPoints[patrolID % count]!.position;
        if (!IsKeepingPointHeight)
        {
            point.y = transform.position.y;
        }
        patrolID = (patrolID + 1) % count;
        Aim(point);
    }

    protected void FindNewPatrolPoint()
    {
        if (patrolPoints.Length == 0)
        {
            SetState(ENEMYSTATE.IDLE, false);
            return;
        }
        if (patrolID >= patrolPoints.Length)
        {
            if (!isPatrolCycle)
            {
                SetState(ENEMYSTATE.IDLE, false);
                return;
            }
            patrolID = 0;
        }
        var point = patrolPoints[patrolID] != null ? patrolPoints[patrolID]!.position : transform.position;
        point.y = transform.position.y;
        patrolID++;
        Aim(point);
    }

    /// <summary>The boss has come within 0.4 of its patrol destination.</summary>
    protected bool IsCloseToPatrolPoint() => Vector3.Distance(transform.position, targetDestination) < 0.4f;

    /// <summary>Picks the target of the next attack.</summary>
    protected abstract void FindAttackPoint();

    protected Vector3 NextAttackPoint()
    {
        if (attackPoints.Length == 0)
        {
            return PlayerAimPoint(aimTargetPoint);
        }
        var point = attackPoints[attackID % attackPoints.Length];
        attackID = (attackID + 1) % attackPoints.Length;
        return point != null ? point!.position : PlayerAimPoint(aimTargetPoint);
    }

    protected Vector3 Forward()
    {
        var f = transform.forward;
        f.y = 0f;
        return f.sqrMagnitude > 1e-8f ? f.normalized : Vector3.forward;
    }

    // ---- turning and moving ----

    protected bool RotateToPoint()
    {
        angleV3.y = Mathf.MoveTowardsAngle(angleV3.y, angle, rotateSpeed * Time.fixedDeltaTime);
        transform.eulerAngles = angleV3;
        return Mathf.Abs(Mathf.DeltaAngle(angle, angleV3.y)) < FacingTolerance;
    }

    /// <summary>One step straight at the destination; true on arrival (at once for a boss that does not steer itself).</summary>
    protected virtual bool TargetMove()
    {
        if (!isDisableNavAgent)
        {
            return true;
        }
        var position = transform.position;
        if (Vector3.Distance(position, targetDestination) <= 0.1f)
        {
            return true;
        }
        transform.position = Vector3.MoveTowards(position, targetDestination, finalMoveSpeed * Time.fixedDeltaTime);
        OnMoved();
        return false;
    }

    protected virtual void OnMoved()
    {
    }

    // ---- hits ----

    public override void OnHit(Damage damage) => SharedHitReaction(damage);

    /// <summary>A copy of the throwable in the hand, held there at three times its size.</summary>
    protected Throwable? TakeInHand()
    {
        if (throwable == null || handSocket == null)
        {
            return null;
        }
        var copy = Instantiate(throwable!.gameObject, handSocket!.position, Quaternion.identity).GetComponent<Throwable>()!;
        copy.transform.SetParent(handSocket, true);
        copy.transform.localScale = copy.transform.localScale * 3f;
        copy.gameObject.SetActive(true);
        return copy;
    }

    protected static void Release(Throwable thrown)
    {
        thrown.transform.SetParent(null, true);
    }
}
