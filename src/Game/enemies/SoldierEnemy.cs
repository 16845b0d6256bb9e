/*
 * Drives a rifle soldier as a state machine. EnterState does the one-off set-up of a state, and
 * CheckState, run repeatedly, moves the soldier and decides when to request the next state through
 * SetState. The usual path is PATROL or IDLE until activated, then COVER if set, RUN, ROTATE and
 * ATTACK. Patrol progress, the turn deadline and the working yaw live in fields that one method
 * prepares and another reads, so a state's entry has to run before its checks. Aiming works by
 * moving targetBodyIK, and the gun fires at that same point.
 */
namespace IronRails.Game;

/// <summary>
/// A rifle soldier: patrols, may run to cover, runs into range, turns to the player for 1.5 s,
/// then swings its upper body onto the player and fires its gun for as long as it lives.
/// </summary>
public class SoldierEnemy : Enemy
{
    public const float RotateTime = 1.5f;

    public bool isGunExists;
    public NPCGun? gun;

    /// <summary>Units per second of the aim point.</summary>
    public float aimSpeed = 1f;
    public bool isPatrol;
    public bool isPatrolCycle = true;
    public float patrolDistance = 0.5f;
    public Transform?[] patrolPoints = [];
    public bool isTakeCover;
    public float coverDistance = 0.5f;
    public Transform? coverPoint;
    public bool isIKenable;
    public float weightBodyIK = 1f;
    public Transform? targetBodyIK;
    public AimConstraint? bodyIK;

    /// <summary>
    /// World-space offset from the soldier to the aim object, taken at start. It is added back
    /// without rotation, so it does not turn with the body.
    /// </summary>
    protected Vector3 defAimOffset;
    protected GameObject? targetObject;
    protected Vector3 aimTargetPoint;
    /// <summary>
    /// Index of the next point to visit, so the point being walked to is patrolID - 1.
    /// </summary>
    protected int patrolID;
    /// <summary>
    /// A moment on the Time.time clock, not a remaining duration.
    /// </summary>
    protected float rotateToPlayerTimer;
    protected float angle;
    protected Vector3 angleV3;

    public int GetPatrolID() => patrolID;

    public Vector3 GetAimTargetPoint() => aimTargetPoint;

    public override void OnStart()
    {
        base.OnStart();
        if (targetBodyIK != null)
        {
            defAimOffset = targetBodyIK!.position - transform.position;
        }
        targetObject = LevelRun.player != null ? LevelRun.player!.gameObject : null;
        // With no player aim point, a spot 10 units straight ahead stands in.
        aimTargetPoint = GroundEnemyKit.PlayerAimPoint() ?? transform.position + transform.forward * 10f;
        SetIKEnable(false);
        // Scales the range by 0.9 to 1.1, so a range of 10 ends up between 9 and 11. It multiplies
        // the current value, so running it twice would compound the spread.
        attackRange *= 1f + Random.Range(-0.1f, 0.1f);
        if (isPatrol)
        {
            SetState(ENEMYSTATE.PATROL, false);
        }
    }

    protected override void EnterState(ENEMYSTATE new_state)
    {
        switch (new_state)
        {
            case ENEMYSTATE.IDLE:
                SetStateField(new_state);
                SetIKEnable(false);
                UpperBodyIdle();
                break;
            // Must stay above the plain WALK case: an aggressive soldier asked to walk shares the
            // RUN branch, and the field records RUN rather than the requested state.
            case ENEMYSTATE.WALK when isAggressive:
            case ENEMYSTATE.RUN:
                SetStateField(ENEMYSTATE.RUN);
                RunEntry(0.1f);
                MoveOn();
                break;
            case ENEMYSTATE.WALK:
                SetStateField(new_state);
                WalkEntry(0.2f);
                MoveOn();
                break;
            case ENEMYSTATE.ATTACK:
                SetStateField(new_state);
                if (navAgent != null)
                {
                    // The last target is updated while the agent is still enabled; only then is
                    // the agent stopped and switched off, and the obstacle turned on after it.
                    // ROTATE goes the other way, clearing the obstacle before enabling the agent.
                    if (IsAgentEnabled())
                    {
                        UpdateLastTarget();
                    }
                    navAgent!.angularSpeed = 0f;
                    SetAgentEnabled(false);
                }
                SetObstacle(true);
                ActiveBodyIK();
                StartAttack();
                break;
            case ENEMYSTATE.DEATH:
                SetIKEnable(false);
                SetAgentEnabled(false);
                base.EnterState(new_state);
                break;
            case ENEMYSTATE.CRAWL:
                SetStateField(new_state);
                break;
            case ENEMYSTATE.PATROL:
                // Redirects before the state field is written, so PATROL is not recorded without
                // points to index.
                if (patrolPoints.Length == 0)
                {
                    SetState(ENEMYSTATE.IDLE, false);
                    return;
                }
                SetStateField(new_state);
                WalkEntry(0.25f);
                SetAgentSpeed(finalMoveSpeed);
                // The agent has to be enabled before a point is chosen, because GoTo passes a
                // destination only to an enabled agent. patrolID is not reset, so a resumed patrol
                // carries on with the next point.
                SetAgentEnabled(!isDisableNavAgent);
                FindNewPatrolPoint();
                break;
            case ENEMYSTATE.COVER:
                if (coverPoint == null)
                {
                    SetState(ENEMYSTATE.RUN, false);
                    return;
                }
                SetStateField(new_state);
                RunEntry(0.25f);
                SetAgentSpeed(finalMoveSpeed);
                SetAgentEnabled(!isDisableNavAgent);
                FindNewCoverPoint();
                break;
            case ENEMYSTATE.ROTATE:
                SetStateField(new_state);
                // Entered at 10.0 s, the turn lasts until the first check after 11.5 s.
                rotateToPlayerTimer = Time.time + RotateTime;
                // Leaves the agent almost standing while the Run clip plays from a random phase.
                finalMoveSpeed = 0.05f;
                SetFloat("MoveMultiplier", runAnimationMultiplier * runSpeed);
                CrossFade("Run", 0.1f, BaseLayer, Random.Range(0f, 1f));
                SetAgentSpeed(finalMoveSpeed);
                SetObstacle(false);
                if (navAgent != null)
                {
                    if (!isDisableNavAgent)
                    {
                        SetAgentEnabled(true);
                    }
                    ReAim();
                }
                // Seeds the working yaw from the present facing; otherwise the turn would start
                // from a stale angle. Zero x and z keep the body upright.
                angleV3 = new Vector3(0f, transform.eulerAngles.y, 0f);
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
            case ENEMYSTATE.NEUTRAL_WALK:
                // remainingDistance says nothing reliable until the pending path has been
                // computed.
                if (IsAgentEnabled() && !navAgent!.pathPending && navAgent.remainingDistance < 0.1f)
                {
                    FindNewDestination();
                }
                if (isEnemyActivated)
                {
                    SetState(ENEMYSTATE.RUN, false);
                }
                break;
            case ENEMYSTATE.IDLE:
                CheckActivated();
                break;
            case ENEMYSTATE.PATROL:
                Move();
                if (IsCloseToPatrolPoint())
                {
                    FindNewPatrolPoint();
                }
                // FindNewPatrolPoint may just have ended a one-way patrol and switched to IDLE, so
                // the state is read again before testing activation.
                if (state == ENEMYSTATE.PATROL)
                {
                    CheckActivated();
                }
                break;
            case ENEMYSTATE.COVER:
                Move();
                if (IsCloseToCoverPoint())
                {
                    SetState(ENEMYSTATE.RUN, false);
                }
                break;
            case ENEMYSTATE.WALK:
            case ENEMYSTATE.RUN:
                if (ChaseTarget())
                {
                    SetState(ENEMYSTATE.ROTATE, false);
                }
                break;
            case ENEMYSTATE.ROTATE:
                RotateToPlayerY();
                if (Time.time > rotateToPlayerTimer)
                {
                    SetState(ENEMYSTATE.ATTACK, false);
                }
                break;
            case ENEMYSTATE.ATTACK:
                // True only on a step when the gun actually fired, so the animation restarts once
                // per shot.
                if (CheckAimAttack())
                {
                    CrossFade("Attack", 0.02f, -1, 0f);
                }
                break;
            case ENEMYSTATE.NOGRAVITY:
            case ENEMYSTATE.LYING:
            case ENEMYSTATE.LOWATTACK:
                base.CheckState();
                break;
        }
    }

    private void CheckActivated()
    {
        if (isEnemyActivated)
        {
            // COVER without a coverPoint is turned into RUN by EnterState.
            SetState(isTakeCover ? ENEMYSTATE.COVER : ENEMYSTATE.RUN, false);
        }
    }

    public void SetIKEnable(bool mode)
    {
        if (bodyIK != null)
        {
            bodyIK!.weight = mode ? weightBodyIK : 0f;
        }
    }

    public void ActiveBodyIK() => SetIKEnable(true);

    /// <summary>
    /// Needs at least one point, which the PATROL entry ensures. With three points patrolID goes 0,
    /// 1, 2, 3; at 3 a cycling patrol wraps to 0, while a one-way patrol goes IDLE.
    /// </summary>
    public void FindNewPatrolPoint()
    {
        if (patrolID >= patrolPoints.Length)
        {
            if (!isPatrolCycle)
            {
                SetState(ENEMYSTATE.IDLE, false);
                return;
            }
            patrolID = 0;
        }
        GoTo(patrolPoints[patrolID]);
        patrolID++;
    }

    public bool IsCloseToPatrolPoint()
    {
        // Looks up the point last handed to GoTo. The range test covers patrolID 0, when no point
        // has been chosen yet.
        var point = patrolID > 0 && patrolID <= patrolPoints.Length ? patrolPoints[patrolID - 1] : null;
        return point != null && FlatDistance(point!.position) < patrolDistance;
    }

    public void FindNewCoverPoint()
    {
        if (coverPoint != null)
        {
            GoTo(coverPoint);
        }
    }

    public bool IsCloseToCoverPoint() => coverPoint != null && FlatDistance(coverPoint!.position) < coverDistance;

    /// <summary>
    /// An empty point leaves the old destination in place. Otherwise targetDestination is stored
    /// even if the agent is off and cannot be sent there.
    /// </summary>
    protected void GoTo(Transform? point)
    {
        if (point == null)
        {
            return;
        }
        targetDestination = point!.position;
        if (IsAgentEnabled() && !isDisableNavAgent)
        {
            navAgent!.SetDestination(targetDestination);
        }
    }

    protected float FlatDistance(Vector3 point)
    {
        var d = point - transform.position;
        // Height is dropped so that a point above or below the soldier's pivot can still be
        // reached: an offset of (3, 5, 4) measures 5.
        d.y = 0f;
        return d.magnitude;
    }

    /// <summary>Swings the aim point onto the player; on it, fires when the gun is ready.</summary>
    public bool CheckAimAttack()
    {
        if (targetBodyIK == null)
        {
            return false;
        }
        // Aiming and firing never share a step: one that moves the aim returns false, and the gun
        // is tried only once the aim is within 0.1 units.
        if (!IsAimOnTarget())
        {
            MoveAimToTarget();
            return false;
        }
        return gun != null && gun!.TryShoot(targetBodyIK!.position);
    }

    public bool IsAimOnTarget() => targetBodyIK != null && Vector3.Distance(targetBodyIK!.position, aimTargetPoint) < 0.1f;

    public void MoveAimToTarget()
    {
        if (targetBodyIK != null)
        {
            // Assumes one call per fixed step: at speed 1 and a 0.02 s step the aim moves 0.02
            // units. MoveTowards stops at the target instead of overshooting.
            targetBodyIK!.position = Vector3.MoveTowards(targetBodyIK.position, aimTargetPoint, aimSpeed * Time.fixedDeltaTime);
        }
    }

    public void MoveAimToDef()
    {
        if (targetBodyIK != null)
        {
            targetBodyIK!.position = Vector3.MoveTowards(targetBodyIK.position, transform.position + defAimOffset, aimSpeed * Time.fixedDeltaTime);
        }
    }

    /// <summary>Turns upright towards the player along the shorter way, a share of what is left each step.</summary>
    public void RotateToPlayerY()
    {
        var aim = GroundEnemyKit.PlayerAimPoint();
        // Without a player the current facing is kept.
        if (aim is null)
        {
            return;
        }
        angle = GroundEnemyKit.YawTo(aim.Value - transform.position);
        // DeltaAngle gives the signed shorter way across 360. Facing 350 with the player at 10,
        // the difference is +20; a 0.02 s step takes 0.04 of it, giving 350.8. The turn therefore
        // slows as it closes in, and Clamp01 prevents overshoot on long steps.
        angleV3.y += Mathf.DeltaAngle(angleV3.y, angle) * Mathf.Clamp01(2f * Time.fixedDeltaTime);
        transform.eulerAngles = angleV3;
    }
}
