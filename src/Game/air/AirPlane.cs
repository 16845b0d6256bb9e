/*
 * Each physics step runs CheckState, which waits in IDLE until Enemy.isKnowAboutPlayer is set,
 * then steers along patrolPoints and counts down the drops in DRIVE. The plane does not fly at the
 * waypoint itself: it follows moveTarget, which runs ahead to the waypoint, and heads straight
 * there only when no moveTarget is set. Damage ends in DestroyAirPlane, which sets DEAD, a state
 * CheckState has no case for, so steering and dropping stop together.
 */
using System.Collections;

namespace IronRails.Game;

/// <summary>
/// The transport: once the player has fired it flies its route after a lead point, banking
/// into the turns, and lets its paratroopers go one by one. Shot down, it falls apart and
/// takes the men still aboard with it.
/// </summary>
public class AirPlane : Component, IDamageable
{
    public const float HideDelay = 4f;
    public const float RemoveDelay = 2f;

    public float moveSpeed = 10f;
    public float rotateSpeed = 5f;
    public Rigidbody? rb;
    public float health = 100f;
    public Rigidbody?[] rbParts = [];
    public float dropDelay = 5f;
    public float dropInterval = 2f;
    public Paratrooper?[] enemiesOnTop = [];
    public bool isPatrolCycle;
    public Transform?[] patrolPoints = [];
    public Transform? moveTarget;
    public float angleMultiplier = 5f;
    public float angleLimit = 30f;

    private bool isDestroyed;
    private bool isHiding;
    private Collider? col;
    private Animator? animator;
    private CarState currentState = CarState.IDLE;
    private Vector3 angleV3;
    /// <summary>
    /// Stays at -1 until the first route step, which keeps CloseToPatrolPoint false while no
    /// destination has been chosen.
    /// </summary>
    private int patrolID = -1;
    private Vector3 targetDestination;
    private float dropTimer;
    private int dropID;
    private bool isDropEnded;

    public CarState GetState() => currentState;

    public bool IsDestroyed() => isDestroyed;

    public int GetDropID() => dropID;

    protected override void Awake()
    {
        col = GetComponent<Collider>();
        animator = GetComponent<Animator>();
        if (moveTarget != null)
        {
            // Detached with its world position kept; as a child it would be carried along by the
            // plane it is meant to lead.
            moveTarget!.SetParent(null, true);
        }
        angleV3 = transform.eulerAngles;
    }

    protected override void FixedUpdate() => CheckState();

    public void SetState(CarState state)
    {
        currentState = state;
        if (state == CarState.DRIVE && patrolPoints.Length > 0)
        {
            // Entering DRIVE steps the route, so setting DRIVE again while already driving skips a
            // waypoint.
            FindNewPatrolPoint();
        }
    }

    public void CheckState()
    {
        switch (currentState)
        {
            case CarState.IDLE:
                if (Enemy.isKnowAboutPlayer)
                {
                    SetState(CarState.DRIVE);
                }
                break;
            case CarState.DRIVE:
                if (CloseToPatrolPoint())
                {
                    FindNewPatrolPoint();
                }
                TargetMove();
                CheckDrop();
                break;
        }
    }

    public bool CloseToPatrolPoint() => patrolID >= 0 && Vector3.Distance(transform.position, targetDestination) < 1f;

    public void FindNewPatrolPoint()
    {
        if (!PatrolRoute.Step(ref patrolID, patrolPoints.Length, isPatrolCycle))
        {
            // The index goes back to the last point so that it stays within the route, and IDLE
            // halts both movement and drops.
            patrolID = patrolPoints.Length - 1;
            currentState = CarState.IDLE;
            return;
        }
        // A null entry keeps the old destination. Mid-route the plane is already within 1 unit of
        // that, so the next step moves on to the following point.
        if (patrolPoints[patrolID] != null)
        {
            targetDestination = patrolPoints[patrolID]!.position;
        }
    }

    public void TargetMove()
    {
        if (moveTarget == null)
        {
            transform.position = Vector3.MoveTowards(transform.position, targetDestination, moveSpeed * Time.fixedDeltaTime);
            return;
        }
        if (Vector3.Distance(moveTarget!.position, targetDestination) > 0.1f)
        {
            // At moveSpeed 10 the lead covers 13 units a second against the plane's 10, so the gap
            // grows by up to 3 units a second until the lead nears the waypoint.
            moveTarget.position = Vector3.MoveTowards(moveTarget.position, targetDestination, 1.3f * moveSpeed * Time.fixedDeltaTime);
        }
        transform.position = Vector3.MoveTowards(transform.position, moveTarget.position, moveSpeed * Time.fixedDeltaTime);
        angleV3 = SelfSteer.LeadHeading(transform, moveTarget.position, angleV3, rotateSpeed, angleMultiplier, angleLimit);
        transform.eulerAngles = angleV3;
    }

    /// <summary>The first man goes after the delay, the rest at the interval; a missing or dead one ends the drop.</summary>
    public void CheckDrop()
    {
        if (isDropEnded)
        {
            return;
        }
        // This runs only in DRIVE, so the delay starts once the plane is under way. With 5 and 2
        // the men leave about 5, 7 and 9 seconds into the flight.
        if (dropDelay > 0f)
        {
            dropDelay -= Time.fixedDeltaTime;
            return;
        }
        if (Time.time <= dropTimer)
        {
            return;
        }
        // Running past the end of the array also gives null, so the drop ends the same way after
        // the last man.
        var trooper = dropID < enemiesOnTop.Length ? enemiesOnTop[dropID] : null;
        if (trooper == null || trooper!.IsDead())
        {
            isDropEnded = true;
            return;
        }
        trooper.StartDrop();
        dropID++;
        dropTimer = Time.time + dropInterval;
    }

    public void TakeDamage(Damage damage)
    {
        if (Breakable.TakeHit(damage, isDestroyed, rb, ref health))
        {
            DestroyAirPlane(damage);
        }
    }

    public void DestroyAirPlane(Damage? damage)
    {
        if (isDestroyed)
        {
            return;
        }
        isDestroyed = true;
        if (animator != null)
        {
            animator!.enabled = false;
        }
        // Steering must stop before the body is handed to physics below, or it would keep
        // overwriting the fall.
        currentState = CarState.DEAD;
        if (col != null)
        {
            col!.enabled = false;
        }
        if (rb != null)
        {
            rb!.isKinematic = false;
        }
        // The filter spares men who have already jumped; only those still aboard die with the
        // plane.
        SelfSteer.KillCrew(enemiesOnTop, damage, e => e is Paratrooper p && !p.IsDroped());
        Breakable.LetLoose(rbParts, damage);
        if (!isHiding)
        {
            isHiding = true;
            // moveTarget is passed as a lambda, so it is read when the routine asks for it and not
            // when the routine starts.
            StartRoutine(Breakable.ClearAway(gameObject, rbParts, () => moveTarget, HideDelay, RemoveDelay));
        }
    }


    protected override void OnDestroy()
    {
        // Being detached, the lead does not go when the plane's own object is destroyed, so a
        // downed plane removes it here.
        if (moveTarget != null && isDestroyed)
        {
            Destroy(moveTarget!.gameObject);
        }
    }
}
