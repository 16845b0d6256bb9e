/*
 * Drives a boss that shoots from its ATTACK state while flying to and fro across its arena.
 * OnStart sets the first aim point, the starting state and the flight delay; CheckState then
 * advances the current state a step at a time. In ATTACK, ShootStep glides aimTarget onto
 * aimTargetPoint and fires, while FlightStep keeps its own timer and moves the body. WALK, RUN and
 * PATROL move through TargetMove instead, where the body follows moveTarget and moveTarget runs
 * ahead to targetDestination.
 */
namespace IronRails.Game;

/// <summary>
/// A large robot: its upper body and guns track an aim point that glides between the tank and
/// the arena's points, four shots a target; every few seconds it flies, flames lit, from one
/// end of its arena to the other over a high control point.
/// </summary>
public class RobotBoss : Boss
{
    public const int ShotsPerTarget = 4;

    public Transform? tower;
    public float towerAngleOffset;
    public NPCGun?[] guns = [];
    public float aimSpeed = 30f;
    public bool isPatrol;
    public bool isPatrolCycle = true;

    /// <summary>0 and 2 are the ends of its flight (0 is moved to where it starts), 1 the high point between.</summary>
    public Transform?[] patrolPoints = [];
    public Transform?[] attackPoints = [];
    public Transform? aimTarget;
    public Transform? moveTarget;
    /// <summary>
    /// Where the aim should end up; aimTarget is the transform that glides there and that the tower
    /// and guns follow.
    /// </summary>
    public Vector3 aimTargetPoint;
    /// <summary>
    /// Share of the flight covered per second: at 0.25 a crossing takes four seconds.
    /// </summary>
    public float flySpeed = 0.25f;
    /// <summary>
    /// Seconds on the ground between a landing and the next take-off, also used before the first
    /// flight.
    /// </summary>
    public float reloadFlyTime = 7f;
    public GameObject?[] flameParticles = [];

    protected int patrolID;
    protected int attackID;
    protected int attackNumber;
    protected int shotNumber;
    protected float angle;
    protected Vector3 angleV3;
    protected float flyDelayTimer;
    protected float flyTimer;
    protected bool isFly;
    protected Transform? flyFrom;
    protected Transform? flyTo;
    /// <summary>
    /// Completed flights. Whether it is even or odd decides the direction of the next one.
    /// </summary>
    protected int flyCount;

    public bool IsFlying() => isFly;

    public int GetFlyCount() => flyCount;

    public bool AreFlamesLit() => flameParticles.Any(f => f != null && f!.activeSelf);

    public override void OnStart()
    {
        angleV3 = transform.eulerAngles;
        if (moveTarget != null)
        {
            // The lead point is detached, keeping its world position, because as a child it would
            // be carried along by the body that is meant to chase it.
            moveTarget!.SetParent(null, true);
        }
        base.OnStart();
        aimTargetPoint = PlayerAimPoint(transform.position + transform.forward * 10f);
        SetState(isPatrol ? ENEMYSTATE.PATROL : ENEMYSTATE.IDLE, false);
        if (patrolPoints.Length > 0 && patrolPoints[0] != null)
        {
            // Flight end 0 is laid on the boss itself, position and rotation, so a boss that has
            // not sailed since then takes off without a jump.
            patrolPoints[0]!.SetPositionAndRotation(transform.position, transform.rotation);
        }
        flyDelayTimer = Time.time + reloadFlyTime;
        Flames(false);
    }

    private void Flames(bool on)
    {
        foreach (var flame in flameParticles)
        {
            if (flame != null)
            {
                flame!.SetActive(on);
            }
        }
    }

    protected override void EnterState(ENEMYSTATE new_state)
    {
        state = new_state;
        switch (new_state)
        {
            case ENEMYSTATE.IDLE:
                finalMoveSpeed = 0f;
                CrossFade("Idle", 0.35f, BaseLayer, Random.Range(0f, 1f));
                break;
            case ENEMYSTATE.WALK:
                CrossFade("Sail", 0.5f, BaseLayer, 0f);
                if (isAggressive)
                {
                    SetState(ENEMYSTATE.RUN, false);
                    // Without this return the lines below would put moveSpeed over the run speed.
                    return;
                }
                finalMoveSpeed = moveSpeed;
                break;
            case ENEMYSTATE.RUN:
                finalMoveSpeed = runSpeed;
                CrossFade("Sail", 0.5f, BaseLayer, 0f);
                break;
            case ENEMYSTATE.ATTACK:
                ChooseAttackTarget();
                CrossFade("Idle", 0.5f, BaseLayer, 0f);
                break;
            case ENEMYSTATE.PATROL:
                if (patrolPoints.Length == 0)
                {
                    SetState(ENEMYSTATE.IDLE, false);
                    return;
                }
                finalMoveSpeed = moveSpeed;
                CrossFade("Sail", 1f, BaseLayer, 0f);
                NextPatrolPoint();
                break;
            case ENEMYSTATE.HIT:
                // A hit passes straight on to IDLE, from where CheckState sends an activated boss
                // back to ATTACK with a newly chosen target.
                SetState(ENEMYSTATE.IDLE, false);
                break;
            case ENEMYSTATE.DEATH:
                Fall(0.2f, () => Flames(false));
                DropChasePoint(ref moveTarget);
                break;
            case ENEMYSTATE.STOP:
                Play("Idle");
                break;
        }
    }

    public override void CheckState()
    {
        switch (state)
        {
            case ENEMYSTATE.IDLE when isEnemyActivated:
                SetState(ENEMYSTATE.ATTACK, false);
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
                // Only a shot that really went off counts toward the four; steps spent gliding the
                // aim or refused by a gun do not.
                if (ShootStep())
                {
                    shotNumber++;
                    if (shotNumber >= ShotsPerTarget)
                    {
                        shotNumber = 0;
                        ChooseAttackTarget();
                    }
                }
                // Flight advances in ATTACK alone. If another state interrupts it, isFly and
                // flyTimer keep their values and the flight goes on from there when ATTACK
                // returns.
                FlightStep();
                break;
            case ENEMYSTATE.DEATH:
                // FlightStep no longer runs once dead, so a boss killed in mid-flight needs its
                // flames put out here.
                Flames(false);
                break;
            case ENEMYSTATE.PATROL:
                // The lead point's arrival is tested, not the body's, so the body may turn toward
                // the next point before reaching this one.
                if (moveTarget != null && Vector3.Distance(moveTarget!.position, targetDestination) < 0.4f)
                {
                    NextPatrolPoint();
                }
                TargetMove();
                // The state is tested again because NextPatrolPoint may just have ended the route
                // and switched to IDLE, which RUN must not override.
                if (isEnemyActivated && state == ENEMYSTATE.PATROL)
                {
                    SetState(ENEMYSTATE.RUN, false);
                }
                break;
        }
    }

    private void NextPatrolPoint()
    {
        // The step moves patrolID on; a false result is taken as the end of the route, and the
        // boss goes idle.
        if (!PatrolRoute.Step(ref patrolID, patrolPoints.Length, isPatrolCycle))
        {
            SetState(ENEMYSTATE.IDLE, false);
            return;
        }
        if (patrolPoints[patrolID] != null)
        {
            var p = patrolPoints[patrolID]!.position;
            // The point's height is replaced by the boss's own, so it sails level. For an empty
            // slot the previous destination stays.
            targetDestination = new Vector3(p.x, transform.position.y, p.z);
        }
    }

    /// <summary>The tank first, then an arena point, and so on.</summary>
    private void ChooseAttackTarget()
    {
        // With two arena points the order is tank, point 0, tank, point 1, tank, point 0. An empty
        // slot still uses up its turn but aims at the player, and with no points each turn is the
        // player's.
        if (attackNumber % 2 == 1 && attackPoints.Length > 0)
        {
            var point = attackPoints[attackID % attackPoints.Length];
            attackID = (attackID + 1) % attackPoints.Length;
            aimTargetPoint = point != null ? point!.position : PlayerAimPoint(aimTargetPoint);
        }
        else
        {
            aimTargetPoint = PlayerAimPoint(aimTargetPoint);
        }
        attackNumber++;
    }

    /// <summary>
    /// One step of aiming and firing; true only when a gun went off. The aim must come within 0.1
    /// of its goal before any gun is tried.
    /// </summary>
    private bool ShootStep()
    {
        AimTower();
        if (aimTarget == null)
        {
            return false;
        }
        if (LevelRun.player != null && Vector3.Distance(aimTarget!.position, aimTargetPoint) >= 0.1f)
        {
            // At speed 30 and a step of 0.02 seconds the aim moves 0.6 units a step.
            aimTarget.position = Vector3.MoveTowards(aimTarget.position, aimTargetPoint, aimSpeed * Time.fixedDeltaTime);
            return false;
        }
        if (guns.Length == 0)
        {
            return false;
        }
        // One random gun is tried per step. An empty slot or a refusal gives false, and the next
        // step draws again.
        var gun = guns[Random.Range(0, guns.Length)];
        return gun != null && gun!.TryShoot(aimTarget.position);
    }

    /// <summary>The upper body keeps its pitch and yaw (plus the offset), never a roll.</summary>
    private void AimTower()
    {
        if (tower == null || aimTarget == null)
        {
            return;
        }
        var look = aimTarget!.position - tower!.position;
        // A direction of almost no length gives no usable rotation, so the tower then keeps the
        // one it has.
        if (look.sqrMagnitude > 1e-6f)
        {
            // The product is the share of the remaining turn made in this step: 30 at 0.02 seconds
            // gives 0.6, so the tower closes in quickly but still eases.
            tower.rotation = Quaternion.Lerp(tower.rotation, Quaternion.LookRotation(look), Time.fixedDeltaTime * aimSpeed);
        }
        var e = tower.localEulerAngles;
        tower.localEulerAngles = new Vector3(e.x, e.y + towerAngleOffset, 0f);
    }

    private void FlightStep()
    {
        if (isFly)
        {
            if (flyTimer < 1f)
            {
                flyTimer += Time.fixedDeltaTime * flySpeed;
                PlaceOnFlight(flyTimer);
                return;
            }
            // The timer seldom lands exactly on 1, so the body is pinned to the end point before
            // the flight is closed and the next delay starts.
            PlaceOnFlight(1f);
            isFly = false;
            flyDelayTimer = Time.time + reloadFlyTime;
            Flames(false);
            flyCount++;
            CrossFade("Idle", 0.2f, BaseLayer, 0f);
            return;
        }
        // Points 0, 1 and 2 are read by index during a flight, so fewer than three means it stays
        // grounded.
        if (Time.time > flyDelayTimer && patrolPoints.Length >= 3)
        {
            isFly = true;
            flyTimer = 0f;
            Flames(true);
            CrossFade("Fly", 0.2f, BaseLayer, 0f);
            // Flight 0 goes from point 0 to point 2, flight 1 back again. The count rises on
            // landing, so each flight starts at the end where the last one finished.
            flyFrom = flyCount % 2 == 0 ? patrolPoints[0] : patrolPoints[2];
            flyTo = flyCount % 2 == 0 ? patrolPoints[2] : patrolPoints[0];
        }
    }

    private void PlaceOnFlight(float t)
    {
        // With a point missing the body stays put, yet the timer runs on, so the flight still ends
        // and is counted.
        if (flyFrom == null || flyTo == null || patrolPoints[1] == null)
        {
            return;
        }
        // The last step can carry the timer past 1, for example from 0.998 to 1.003, which would
        // overshoot the end.
        t = Mathf.Clamp01(t);
        transform.SetPositionAndRotation(
            GameUtility.BezierCurve(flyFrom!.position, patrolPoints[1]!.position, flyTo!.position, t),
            Quaternion.Slerp(flyFrom.rotation, flyTo.rotation, t));
    }

    /// <summary>Sailing after its lead point; nothing when the navigation agent moves it.</summary>
    private void TargetMove()
    {
        if (!isDisableNavAgent || moveTarget == null)
        {
            return;
        }
        if (Vector3.Distance(moveTarget!.position, targetDestination) > 0.1f)
        {
            // The lead point moves 1.3 times as fast as the body: at speed 10 it covers 13 units a
            // second, so it pulls ahead and gives a direction to turn to.
            moveTarget.position = Vector3.MoveTowards(moveTarget.position, targetDestination, 1.3f * finalMoveSpeed * Time.fixedDeltaTime);
        }
        transform.position = Vector3.MoveTowards(transform.position, moveTarget.position, finalMoveSpeed * Time.fixedDeltaTime);
        angle = WalkingBoss.Bearing(transform.position, moveTarget.position);
        var fraction = SelfSteer.Ease(rotateSpeed);
        // LerpAngle takes the short way round, so from 350 to 10 degrees it turns 20 and not 340.
        // Pitch is set to zero and the roll from the start is kept.
        angleV3 = new Vector3(0f, Mathf.LerpAngle(angleV3.y, angle, fraction), angleV3.z);
        transform.eulerAngles = angleV3;
    }

    /// <summary>A flinch on the ground; in flight it takes hits without one.</summary>
    public override void OnHit(Damage damage)
    {
        if (!isDead && !isFly)
        {
            CrossFade("Impact", 0.1f, -1, 0f);
        }
    }
}
