namespace IronRails.Game;

/// <summary>
/// A gunboat: chases a lead point across the water, leaning into its turns, straightens up
/// when it stops to fire, and takes the men aboard down with it.
/// </summary>
public class EnemyWater : GunCraft
{
    /// <summary>The point the boat chases; it runs ahead at 1.3 times the boat's speed.</summary>
    public Transform? moveTarget;
    public float angleLimit = 35f;
    public float angleMultiplier = 10f;

    /// <summary>The wake; it runs while the boat is under way.</summary>
    public GameObject? waterFX;
    public bool isRotateToPlayer;
    public float rotateToPlayerAngle = 20f;
    public Enemy?[] enemiesOnTop = [];

    protected Vector3 angleV3;
    protected bool isAligned;
    protected bool isEndPatrol;

    // A boat's turret turns faster than a gunship's.
    public EnemyWater() => aimSpeed = 10f;

    public float GetLean() => SelfSteer.Signed(angleV3.z);

    public bool IsAligned() => isAligned;

    protected override string UnderWayClip => "Sail";

    public override void OnStart()
    {
        if (moveTarget != null)
        {
            moveTarget!.SetParent(null, true);
        }
        isGunExists = gun != null;
        angleV3 = transform.eulerAngles;
        Wake(false);
        base.OnStart();
    }

    private void Wake(bool on)
    {
        if (waterFX != null)
        {
            waterFX!.SetActive(on);
        }
    }

    protected override void GetUnderWay(bool isRun)
    {
        Wake(true);
        finalMoveSpeed = isRun ? runSpeed : moveSpeed;
        CrossFade("Sail", 0.5f, BaseLayer, 0f);
    }

    protected override void Steer() => TargetMove();

    protected override void StartFiring()
    {
        Wake(false);
        isAligned = false;
    }

    protected override void FiringStep() => AlignBoat();

    protected override void NextPatrolPoint() => FindNewPatrolPoint();

    protected override void PatrolStep()
    {
        if (moveTarget != null && Vector3.Distance(moveTarget!.position, targetDestination) < 0.4f && !isEndPatrol)
        {
            FindNewPatrolPoint();
        }
        if (TargetMove() && isEndPatrol)
        {
            SetState(ENEMYSTATE.IDLE, false);
        }
    }

    protected override void EnterState(ENEMYSTATE new_state)
    {
        // The wake is off while the boat idles, fires or sinks; on for its patrol, as when it gets under way.
        if (new_state is ENEMYSTATE.IDLE or ENEMYSTATE.DEATH)
        {
            Wake(false);
        }
        else if (new_state == ENEMYSTATE.PATROL)
        {
            Wake(true);
        }
        base.EnterState(new_state);
        if (new_state == ENEMYSTATE.DEATH && moveTarget != null)
        {
            Destroy(moveTarget!.gameObject);
            moveTarget = null;
        }
    }

    /// <summary>True when the patrol has ended (the last point of a route that does not cycle).</summary>
    public bool FindNewPatrolPoint()
    {
        if (!PatrolRoute.Step(ref patrolID, patrolPoints.Length, isPatrolCycle))
        {
            isEndPatrol = true;
            return true;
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
