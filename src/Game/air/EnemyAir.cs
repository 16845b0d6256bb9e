namespace IronRails.Game;

/// <summary>
/// A gunship: patrols its route, closes in on the tank, then hovers about the spot where it
/// came into range while its turret tracks the player and fires.
/// </summary>
public class EnemyAir : GunCraft
{
    public float idleFlyRadius = 4f;
    public float idleFlySpeed = 1f;

    /// <summary>Switched on when it falls, so the wreck lands on the ground.</summary>
    public Collider?[] partCollider = [];

    protected Vector3 defAimOffset;
    protected GameObject? targetObject;
    protected Vector3 idleFlyPosition;
    protected Vector3 baseFlyPosition;

    public int GetPatrolID() => patrolID;

    public Vector3 GetHoverCentre() => baseFlyPosition;

    protected override string UnderWayClip => "Walk";

    public override void OnStart()
    {
        base.OnStart();
        if (aimTarget != null)
        {
            defAimOffset = aimTarget!.position - transform.position;
        }
        targetObject = LevelRun.player != null ? LevelRun.player!.gameObject : null;
    }

    protected override void GetUnderWay(bool isRun)
    {
        if (isRun)
        {
            RunEntry(0.5f);
        }
        else
        {
            WalkEntry(0.5f);
        }
    }

    protected override void Steer() => Move();

    protected override void StartFiring()
    {
        baseFlyPosition = transform.position;
        FindIdlelyPoint();
        if (aimTarget != null)
        {
            aimTarget!.SetParent(null, true);
        }
    }

    protected override void FiringStep() => IdleFlyMove();

    protected override void NextPatrolPoint() => FindNewPatrolPoint();

    protected override void PatrolStep()
    {
        Move();
        if (IsCloseToPatrolPoint())
        {
            FindNewPatrolPoint();
        }
    }

    protected override void EnterState(ENEMYSTATE new_state)
    {
        if (new_state == ENEMYSTATE.DEATH && !isDead)
        {
            ActivePartColliders();
        }
        base.EnterState(new_state);
    }

    public bool IsCloseToPatrolPoint()
    {
        var point = patrolID >= 0 && patrolID < patrolPoints.Length ? patrolPoints[patrolID] : null;
        return point != null && Vector3.Distance(transform.position, point!.position) < 0.4f;
    }

    /// <summary>The next point; past the last it starts over when cycling, otherwise it idles.</summary>
    public void FindNewPatrolPoint()
    {
        if (!PatrolRoute.Step(ref patrolID, patrolPoints.Length, isPatrolCycle))
        {
            patrolID = patrolPoints.Length - 1;
            SetState(ENEMYSTATE.IDLE, false);
            return;
        }
        var point = patrolPoints[patrolID];
        if (point != null)
        {
            targetDestination = point!.position;
        }
    }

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
