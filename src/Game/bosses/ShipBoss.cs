/*
 * Takes an activated warship round the cycle IDLE, WALK, RUN, ATTACK and back to IDLE. WALK picks
 * the next patrol point, RUN sails there while firing, and arrival launches a rocket and holds the
 * ship for two more volleys. RUN and ATTACK both fire through CheckAimAttack and share its
 * shotTime, so the interval between volleys holds across the change of state. The turrets follow
 * aimTarget, while the shots go to attackDestination, which ChooseAttackTarget sets.
 */
namespace IronRails.Game;

/// <summary>
/// A warship: sails from point to point, fires volleys from its turrets every few seconds once
/// they are on target, launches a ballistic rocket on each arrival, and takes its crew down with it.
/// </summary>
public class ShipBoss : NavalBoss
{
    public const float VolleyInterval = 3.5f;

    public NPCGun?[] guns = [];
    public Transform?[] attackPoints = [];
    public Vector3 aimTargetPoint;
    public Transform? fromRocket;
    public GameObject? waterFX;

    protected int attackID;
    protected int attackNumber;
    protected int shotNumber;
    protected Vector3 attackDestination;
    /// <summary>
    /// Earliest time of the next volley. It starts at zero, so the first volley waits only for the
    /// aim.
    /// </summary>
    protected float shotTime;

    public GameEvent<Vector3> OnVolley = new();

    public Vector3 GetAttackDestination() => attackDestination;

    public override void OnStart()
    {
        DetachMarkers();
        base.OnStart();
        aimTargetPoint = PlayerAimPoint(transform.position + transform.forward * 10f);
        SetState(isPatrol ? ENEMYSTATE.PATROL : ENEMYSTATE.IDLE, false);
    }

    protected override void EnterState(ENEMYSTATE new_state)
    {
        state = new_state;
        switch (new_state)
        {
            case ENEMYSTATE.IDLE:
                // Reset on the way through IDLE, so that each stop gets its full two volleys.
                shotNumber = 0;
                finalMoveSpeed = 0f;
                break;
            case ENEMYSTATE.WALK:
                finalMoveSpeed = moveSpeed;
                NextPatrolPoint();
                break;
            case ENEMYSTATE.RUN:
                // Each leg starts from a standstill. On a long leg SailStep adds 0.02 a step, so a
                // speed of 5 takes about 250 steps.
                acceleratedSpeed = 0f;
                finalMoveSpeed = moveSpeed;
                if (waterFX != null)
                {
                    waterFX!.SetActive(true);
                }
                break;
            case ENEMYSTATE.ATTACK:
                if (waterFX != null)
                {
                    waterFX!.SetActive(false);
                }
                ChooseAttackTarget();
                break;
            case ENEMYSTATE.HIT:
                SetState(ENEMYSTATE.IDLE, false);
                break;
            case ENEMYSTATE.DEATH:
                Sink();
                break;
        }
    }

    public override void CheckState()
    {
        switch (state)
        {
            case ENEMYSTATE.IDLE when isEnemyActivated:
                SetState(ENEMYSTATE.WALK, false);
                break;
            case ENEMYSTATE.WALK:
                SetState(ENEMYSTATE.RUN, false);
                break;
            case ENEMYSTATE.RUN:
                // Firing under way picks a new target after each volley but leaves shotNumber
                // alone, so these volleys do not shorten the coming stop.
                if (CheckAimAttack())
                {
                    ChooseAttackTarget();
                }
                if (NavalKit.SailStep(transform, targetDestination, finalMoveSpeed, ref acceleratedSpeed))
                {
                    // Launched before the state changes, so one arrival gives one launch.
                    LaunchRocket();
                    SetState(ENEMYSTATE.ATTACK, false);
                }
                break;
            case ENEMYSTATE.ATTACK:
                if (CheckAimAttack())
                {
                    shotNumber++;
                    // Both volleys of a stop go to the target chosen on entering ATTACK, the
                    // second at least 3.5 seconds after the first.
                    if (shotNumber >= 2)
                    {
                        SetState(ENEMYSTATE.IDLE, false);
                    }
                }
                break;
            case ENEMYSTATE.PATROL:
                if (moveTarget != null && Vector3.Distance(moveTarget!.position, targetDestination) < 0.4f)
                {
                    NextPatrolPoint();
                }
                // On patrol the turrets turn without CheckAimAttack, so they hold their fire until
                // the ship is activated.
                NavalKit.AimTowers(towers, aimTarget, aimSpeed, towerAngleOffset);
                NavalKit.SailStep(transform, targetDestination, finalMoveSpeed, ref acceleratedSpeed);
                if (isEnemyActivated)
                {
                    SetState(ENEMYSTATE.RUN, false);
                }
                break;
        }
    }

    private void NextPatrolPoint()
    {
        if (patrolPoints.Length == 0)
        {
            // With no route the ship's own position is the goal. SailStep then reports arrival at
            // once, and the ship attacks from where it lies.
            targetDestination = transform.position;
            return;
        }
        // The index moves before it is used: from 0 with three points the order is 1, 2, 0.
        patrolID = (patrolID + 1) % patrolPoints.Length;
        var point = patrolPoints[patrolID];
        if (point != null)
        {
            // Keeping the ship's own height stops a raised or sunken marker from pulling the hull
            // off the water line.
            targetDestination = new Vector3(point!.position.x, transform.position.y, point.position.z);
        }
    }

    /// <summary>Every third target is a point of the arena, the others the tank.</summary>
    private void ChooseAttackTarget()
    {
        // Numbers 0, 3 and 6 take arena points, so the first target is one of them. With two
        // points the order is point 0, tank, tank, point 1, tank, tank. An empty slot falls back
        // to the player but uses up its turn.
        if (attackNumber % 3 == 0 && attackPoints.Length > 0)
        {
            var point = attackPoints[attackID % attackPoints.Length];
            attackID = (attackID + 1) % attackPoints.Length;
            attackDestination = point != null ? point!.position : PlayerAimPoint(aimTargetPoint);
        }
        else
        {
            attackDestination = PlayerAimPoint(aimTargetPoint);
        }
        attackNumber++;
    }

    /// <summary>Once the turrets' aim point is on the tank, a volley from every gun every few seconds; true when one went off.</summary>
    public bool CheckAimAttack()
    {
        NavalKit.AimTowers(towers, aimTarget, aimSpeed, towerAngleOffset);
        if (aimTarget == null)
        {
            return false;
        }
        if (Vector3.Distance(aimTarget!.position, aimTargetPoint) < 0.1f && Time.time > shotTime)
        {
            // The next interval starts before the guns are looked at, so an empty gun list uses it
            // up too, though no volley is reported.
            shotTime = Time.time + VolleyInterval;
            if (guns.Length == 0)
            {
                return false;
            }
            foreach (var gun in guns)
            {
                // The guns' answers are not looked at: true from this method means the volley was
                // ordered, not that each gun fired.
                gun?.TryShoot(attackDestination);
            }
            OnVolley.Invoke(attackDestination);
            return true;
        }
        // Reached while the aim is still off or the interval is still running, so the aim keeps
        // closing in during the wait.
        aimTarget.position = Vector3.MoveTowards(aimTarget.position, aimTargetPoint, aimSpeed * Time.fixedDeltaTime);
        return false;
    }

    private void LaunchRocket()
    {
        // A missing piece only skips the rocket; the caller goes on to ATTACK all the same.
        if (rocket == null || fromRocket == null || middleRocket == null || toRocket == null)
        {
            return;
        }
        var copy = Instantiate(rocket!.gameObject, fromRocket!.position, fromRocket.rotation).GetComponent<BallisticRocket>()!;
        // The copy is switched on here, so the template itself can stay inactive in the scene.
        copy.gameObject.SetActive(true);
        copy.SetStartPoint(fromRocket, middleRocket!, toRocket!);
        OnRocket.Invoke(copy);
    }
}
