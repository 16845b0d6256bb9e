/*
 * Runs a tank on the base state machine, with its own entry and check steps for some states.
 * OnStart begins a patrol if asked, and activation turns idling or patrolling into RUN. In ATTACK,
 * each CheckState call swings turret and barrel towards aimTarget, moves aimTarget towards
 * aimTargetPoint and, once it is there, asks the gun to fire. A shot shifts aimTarget by
 * shotOffset, so it has to travel back before the next one.
 */
namespace IronRails.Game;

/// <summary>
/// An enemy tank: patrols, drives into range, then swings its turret and barrel after a moving
/// aim point and fires when that point sits on the player; each shot knocks the aim off again.
/// </summary>
public class EnemyTank : Enemy
{
    public Transform? tower;
    public Transform? barrel;
    public bool isGunExists;
    public NPCGun? gun;
    public float aimSpeed = 1f;

    /// <summary>How far the aim point is knocked off by each shot.</summary>
    public Vector3 shotOffset;
    public bool isPatrol;
    public bool isPatrolCycle = true;
    public Transform?[] patrolPoints = [];
    public Transform? aimTarget;

    protected Vector3 defAimOffset;
    protected GameObject? targetObject;
    protected Vector3 aimTargetPoint;
    protected Vector3 lookDir;
    protected int patrolID;
    protected Quaternion baseRot = Quaternion.identity;

    public int GetPatrolID() => patrolID;

    public override void OnStart()
    {
        base.OnStart();
        // A hull has no flinch: hits show on its health bar, not in its pose.
        isCanHitAnimation = false;
        if (aimTarget != null)
        {
            defAimOffset = aimTarget!.position - transform.position;
        }
        targetObject = LevelRun.player != null ? LevelRun.player!.gameObject : null;
        aimTargetPoint = GroundEnemyKit.PlayerAimPoint() ?? transform.position + transform.forward * 10f;
        baseRot = tower != null ? tower!.localRotation : Quaternion.identity;
        // The base start has already entered LYING, NEUTRAL_WALK or IDLE; a patrol replaces that
        // state.
        if (isPatrol)
        {
            SetState(ENEMYSTATE.PATROL, false);
        }
    }

    protected override void EnterState(ENEMYSTATE new_state)
    {
        switch (new_state)
        {
            // WALK asked of an aggressive tank becomes RUN in the state field too, so CheckState
            // treats it as running.
            case ENEMYSTATE.WALK when isAggressive:
            case ENEMYSTATE.RUN:
                SetStateField(ENEMYSTATE.RUN);
                RunEntry(0.1f);
                SetAgentSpeed(finalMoveSpeed);
                DriveTail();
                break;
            case ENEMYSTATE.WALK:
                SetStateField(new_state);
                WalkEntry(0.2f);
                SetAgentSpeed(finalMoveSpeed);
                DriveTail();
                break;
            case ENEMYSTATE.CRAWL:
                base.EnterState(new_state);
                DriveTail();
                break;
            case ENEMYSTATE.ATTACK:
                // The player's aim point is read on entry; if there is none, the previous point is
                // kept.
                aimTargetPoint = GroundEnemyKit.PlayerAimPoint() ?? aimTargetPoint;
                base.EnterState(new_state);
                break;
            case ENEMYSTATE.PATROL:
                if (patrolPoints.Length == 0)
                {
                    SetState(ENEMYSTATE.IDLE, false);
                    return;
                }
                SetStateField(new_state);
                WalkEntry(0.25f);
                SetAgentSpeed(finalMoveSpeed);
                // This comes after the field is set to PATROL, because it may itself switch to
                // IDLE at the route's end, and a later write would undo that.
                FindNewPatrolPoint();
                break;
            default:
                base.EnterState(new_state);
                break;
        }
    }

    private void DriveTail()
    {
        if (!isDisableNavAgent)
        {
            SetObstacle(false);
        }
        SetAgentEnabled(true);
        ReAim();
    }

    public override void CheckState()
    {
        switch (state)
        {
            case ENEMYSTATE.NEUTRAL_WALK:
                base.CheckState();
                // The base step may just have changed the state to WALK; an activated tank goes on
                // to RUN in the same call.
                if (isEnemyActivated && state == ENEMYSTATE.WALK)
                {
                    SetState(ENEMYSTATE.RUN, false);
                }
                break;
            case ENEMYSTATE.IDLE:
                if (isEnemyActivated)
                {
                    SetState(ENEMYSTATE.RUN, false);
                }
                break;
            case ENEMYSTATE.PATROL:
                Move();
                var point = patrolID >= 0 && patrolID < patrolPoints.Length ? patrolPoints[patrolID] : null;
                // Height counts in this distance, so a patrol point must lie within 0.4 of the
                // tank's own origin, not just above or below it.
                if (point != null && Vector3.Distance(transform.position, point!.position) < 0.4f)
                {
                    FindNewPatrolPoint();
                }
                // The state is tested again because the call above may have gone to IDLE; the IDLE
                // branch then starts the run on a later call.
                if (isEnemyActivated && state == ENEMYSTATE.PATROL)
                {
                    SetState(ENEMYSTATE.RUN, false);
                }
                break;
            case ENEMYSTATE.LYING:
                if (isEnemyActivated)
                {
                    SetState(ENEMYSTATE.STANDUP, false);
                }
                break;
            case ENEMYSTATE.ATTACK:
                if (CheckAimAttack())
                {
                    CrossFade("Attack", 0.02f, -1, 0f);
                    if (aimTarget != null)
                    {
                        // With an offset 2 long and aimSpeed 1, the way back to within 0.1 takes
                        // about 1.9 seconds; an offset shorter than 0.1 leaves only the gun to
                        // delay the next shot.
                        aimTarget!.position += shotOffset;
                    }
                }
                break;
            default:
                base.CheckState();
                break;
        }
    }

    /// <summary>The next point first; past the last it starts over when cycling, otherwise it stays and idles.</summary>
    public void FindNewPatrolPoint()
    {
        if (!PatrolRoute.Step(ref patrolID, patrolPoints.Length, isPatrolCycle))
        {
            // The index is put back on the last point so that it stays valid: with 4 points it
            // rests at 3.
            patrolID = patrolPoints.Length - 1;
            SetState(ENEMYSTATE.IDLE, false);
            return;
        }
        var point = patrolPoints[patrolID];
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

    /// <summary>
    /// True only in a step where the gun accepts the shot; turret and barrel turn in the other
    /// steps as well.
    /// </summary>
    public bool CheckAimAttack()
    {
        BarrelAiming();
        if (aimTarget == null)
        {
            return false;
        }
        if (Vector3.Distance(aimTarget!.position, aimTargetPoint) >= 0.1f)
        {
            aimTarget.position = Vector3.MoveTowards(aimTarget.position, aimTargetPoint, aimSpeed * Time.fixedDeltaTime);
            return false;
        }
        return gun != null && gun!.TryShoot(aimTarget.position);
    }

    /// <summary>The turret follows the aim point in yaw only, the barrel in pitch only.</summary>
    public void BarrelAiming()
    {
        if (aimTarget == null)
        {
            return;
        }
        var aim = aimTarget!.position;
        // The share of the remaining angle turned in one step: with a 0.02 second step and
        // aimSpeed 1 it is 2 %, so the swing slows as it closes in.
        var factor = Time.fixedDeltaTime * aimSpeed;
        if (tower != null)
        {
            lookDir = aim - tower!.position;
            lookDir.y = 0f;
            if (lookDir.sqrMagnitude > 1e-6f)
            {
                tower.rotation = Quaternion.Slerp(tower.rotation, Quaternion.LookRotation(lookDir), factor);
            }
            // The turn above is made in world space and can tilt the turret on a sloping hull;
            // clearing local pitch and roll keeps it level with the hull.
            tower.localEulerAngles = new Vector3(0f, Positive(tower.localEulerAngles.y), 0f);
        }
        if (barrel != null)
        {
            var dir = aim - barrel!.position;
            if (dir.sqrMagnitude > 1e-6f)
            {
                barrel.rotation = Quaternion.Slerp(barrel.rotation, Quaternion.LookRotation(dir), factor);
            }
            // Local yaw and roll are dropped, which leaves sideways aiming to the turret.
            barrel.localEulerAngles = new Vector3(Positive(barrel.localEulerAngles.x), 0f, 0f);
        }
    }

    /// <summary>
    /// Brings an angle into the range from 0 up to 360: -30 gives 330, and 390 gives 30.
    /// </summary>
    private static float Positive(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
