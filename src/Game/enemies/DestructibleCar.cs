/*
 * Runs a vehicle as a small state machine: IDLE until the UI announces play, DRIVE round
 * patrolPoints, and DEAD once DestroyCar has run. Each physics step CheckState looks for arrival,
 * turns the wheels, rocks the body and tries the gun, and does nothing in DEAD. Hits enter through
 * TakeDamage, which leaves the health sums to Breakable and calls DestroyCar when the result says
 * so. The isDestroyed flag lets the wreck be made only once.
 */
using System.Collections;

namespace IronRails.Game;

/// <summary>
/// A vehicle that can be shot apart: it drives its patrol loop once play starts, rocks on its
/// suspension, swings its turret onto the player when he is in its arc and fires once he has
/// given himself away, and at the end of its health bursts into pieces, killing whoever rides it.
/// </summary>
public class DestructibleCar : Component, IDamageable
{
    public const float ArrivalDistance = 1f;
    public const float AimedAngle = 5f;
    public const float MaxSteer = 35f;
    public const float HideDelay = 4f;
    public const float RemoveDelay = 2f;

    public Rigidbody? rb;
    public Transform? basePart;
    public float health = 100f;
    public Rigidbody?[] rbParts = [];
    public Enemy?[] enemiesOnTop = [];
    public Transform?[] patrolPoints = [];

    /// <summary>Degrees of wheel spin per step and unit of speed.</summary>
    public float wheelSpeed = 1f;

    /// <summary>The first two steer and spin, the others spin.</summary>
    public Transform?[] wheels = [];
    public NPCGun? gun;
    public Transform? tower;
    public Transform? aimTarget;
    public float shootAngleLimit = 30f;
    /// <summary>
    /// Used two ways: as the lerp rate of the turret in BarrelAiming, and as units per second in
    /// MoveAimToTarget.
    /// </summary>
    public float aimSpeed = 20f;
    public float minShakeAmplitude = 0.5f;
    public float maxShakeAmplitude = 2f;
    public float minShakeSpeed = 2f;
    public float maxShakeSpeed = 4f;
    public float idleMultiplier = 0.5f;

    protected bool isDestroyed;
    protected bool isHiding;
    protected Collider? col;
    protected NavAgent? navAgent;
    protected int currentPointPatrol;
    protected CarState currentState;
    protected Vector3 lastForward;
    protected float angle;
    protected Vector3 angleV3;
    protected float finalWheelSpeed;
    protected Vector3 lookDir;
    protected float shakeAngle;
    protected float shakeTimer;
    protected float shakeSpeed = 1f;
    protected float shakeAmplitude = 2f;
    protected Quaternion baseRot = Quaternion.identity;
    protected bool isPassive;
    /// <summary>
    /// True only after Start has added the listener, so OnDestroy removes nothing that was never
    /// added.
    /// </summary>
    private bool isSubscribed;

    public CarState GetState() => currentState;

    public bool IsDestroyed() => isDestroyed;

    public int GetPatrolPoint() => currentPointPatrol;

    public float GetShakeAmplitude() => shakeAmplitude;

    public float GetShakeSpeed() => shakeSpeed;

    protected override void Awake()
    {
        col = GetComponent<Collider>();
        navAgent = GetComponent<NavAgent>();
        isPassive = gun == null;
        if (gun != null && aimTarget != null)
        {
            // Detached with its world position kept, so the aim target no longer moves with the
            // car.
            aimTarget!.SetParent(null, true);
        }
    }

    /// <summary>
    /// Takes the starting heading, so the first wheel step measures no false turn, and waits for
    /// play only when a UI exists that is not yet on PLAY.
    /// </summary>
    protected override void Start()
    {
        lastForward = transform.forward;
        baseRot = basePart != null ? basePart!.localRotation : Quaternion.identity;
        var ui = Game.mainUI;
        if (ui != null && ui!.GetCurrentState() != UITYPE.PLAY)
        {
            isSubscribed = true;
            ui.OnStartPlayEvent.AddListener(OnStartPlay);
        }
    }

    protected override void OnDestroy()
    {
        if (isSubscribed && Game.mainUI != null)
        {
            Game.mainUI!.OnStartPlayEvent.RemoveListener(OnStartPlay);
        }
        isSubscribed = false;
    }

    public void OnStartPlay()
    {
        if (this == null || isDestroyed)
        {
            return;
        }
        if (patrolPoints.Length > 0)
        {
            SetState(CarState.DRIVE);
        }
    }

    /// <summary>
    /// DEAD switches the agent off so it stops steering a body that physics is about to take over.
    /// DRIVE sends the car to the current point of the loop, not back to the first.
    /// </summary>
    public void SetState(CarState n_state)
    {
        if (n_state == CarState.DEAD && navAgent != null)
        {
            navAgent!.enabled = false;
        }
        if (n_state == CarState.DRIVE && patrolPoints.Length > 0)
        {
            SendToPatrolPoint();
        }
        currentState = n_state;
    }

    private void SendToPatrolPoint()
    {
        var point = CurrentPatrolPoint();
        if (point != null && navAgent != null && navAgent!.isActiveAndEnabled)
        {
            navAgent.SetDestination(point!.position);
        }
    }

    private Transform? CurrentPatrolPoint() =>
        currentPointPatrol >= 0 && currentPointPatrol < patrolPoints.Length ? patrolPoints[currentPointPatrol] : null;

    protected override void FixedUpdate() => CheckState();

    public void CheckState()
    {
        if (currentState == CarState.DEAD)
        {
            return;
        }
        if (currentState == CarState.DRIVE)
        {
            var point = CurrentPatrolPoint();
            if (point != null && Vector3.Distance(transform.position, point!.position) < ArrivalDistance)
            {
                GoNextPatrolPoint();
            }
            RotateWheels();
        }
        ShakeBase();
        TryShoot();
    }

    /// <summary>On round the loop, back to the first point after the last.</summary>
    public void GoNextPatrolPoint()
    {
        if (patrolPoints.Length == 0)
        {
            return;
        }
        // With three points the index runs 0, 1, 2 and then (2 + 1) % 3 = 0.
        currentPointPatrol = (currentPointPatrol + 1) % patrolPoints.Length;
        SendToPatrolPoint();
    }

    /// <summary>Spins the wheels with the speed and steers the front pair with the turn since the last step.</summary>
    public void RotateWheels()
    {
        var forward = transform.forward;
        angle = Vector3.SignedAngle(lastForward, forward, Vector3.up);
        var speed = navAgent != null ? navAgent!.speed : 0f;
        finalWheelSpeed = wheelSpeed * speed;
        angleV3.x = (angleV3.x + finalWheelSpeed) % 360f;
        // Ten times the turn made in one step, held to full lock: 2 degrees gives 20, while 3.5 or
        // more gives 35.
        angleV3.y = Mathf.Clamp(angle * 10f, -MaxSteer, MaxSteer);
        for (var i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            if (wheel == null)
            {
                continue;
            }
            // Front wheels are set to absolute angles because steering must not pile up from step
            // to step; the rest just add this step's spin.
            if (i < 2)
            {
                wheel!.localEulerAngles = new Vector3(angleV3.x, angleV3.y, 0f);
            }
            else
            {
                wheel!.Rotate(finalWheelSpeed, 0f, 0f);
            }
        }
        lastForward = forward;
    }

    /// <summary>Rocks the body side to side in a triangle wave whose size and pace change every cycle.</summary>
    public void ShakeBase()
    {
        shakeTimer += Time.fixedDeltaTime * shakeSpeed;
        // A cycle ends with the wave at its low extreme, and there the next size and pace are
        // drawn. Idling scales both, so a car that starts driving keeps its idle rocking until the
        // cycle is over.
        if (shakeTimer > 1f)
        {
            shakeTimer = 0f;
            shakeAmplitude = Random.Range(minShakeAmplitude, maxShakeAmplitude);
            shakeSpeed = Random.Range(minShakeSpeed, maxShakeSpeed);
            if (currentState == CarState.IDLE)
            {
                shakeAmplitude *= idleMultiplier;
                shakeSpeed *= idleMultiplier;
            }
        }
        if (basePart == null)
        {
            return;
        }
        // Triangle wave: p = 0 gives w = 0 and -shakeAmplitude, 0.25 gives 0, 0.5 gives
        // +shakeAmplitude, and 0.75 is back at 0.
        var p = shakeTimer - Mathf.Floor(shakeTimer);
        var w = 1f - Mathf.Abs(2f * p - 1f);
        shakeAngle = shakeAmplitude * (2f * w - 1f);
        var euler = basePart!.localEulerAngles;
        basePart.localEulerAngles = new Vector3(euler.x, euler.y, shakeAngle);
    }

    public void TryShoot()
    {
        // BarrelAiming also turns the turret, so its place at the end of the test matters: until
        // the player is known and a gun exists, this call leaves the turret still.
        if (!Enemy.isKnowAboutPlayer || gun == null || !BarrelAiming())
        {
            return;
        }
        var aim = AimPoint();
        if (aim is not null)
        {
            gun!.TryShoot(aim.Value);
        }
    }

    private static Vector3? AimPoint()
    {
        var player = LevelRun.player;
        return player != null && player!.enemyAimTargetPoint != null ? player.enemyAimTargetPoint!.position : null;
    }

    /// <summary>
    /// The turret swings onto the player while he is within its arc behind the car's nose;
    /// true once it points within a few degrees of him.
    /// </summary>
    public bool BarrelAiming()
    {
        var aim = AimPoint();
        if (tower == null || aim is null)
        {
            return false;
        }
        lookDir = aim.Value - tower!.position;
        var forward = transform.forward;
        var a = lookDir.sqrMagnitude < 1e-6f || forward.sqrMagnitude < 1e-6f ? 0f : Vector3.Angle(forward, lookDir);
        // With a limit of 30 the target must lie more than 150 degrees off the nose: 160 turns the
        // turret, 140 does not. Each step closes a share of the gap, 0.4 at a 0.02 second step and
        // aimSpeed 20.
        if (a > 180f - shootAngleLimit)
        {
            tower.rotation = Quaternion.Lerp(tower.rotation, Quaternion.LookRotation(lookDir), Time.fixedDeltaTime * aimSpeed);
        }
        // Tested outside the arc check, so a turret already within AimedAngle of the player counts
        // as aimed wherever he stands.
        return lookDir.sqrMagnitude > 1e-6f && Vector3.Angle(tower.forward, lookDir) <= AimedAngle;
    }

    public bool IsAimOnTarget()
    {
        var aim = AimPoint();
        return aimTarget != null && aim is not null && Vector3.Distance(aimTarget!.position, aim.Value) < 0.1f;
    }

    public void MoveAimToTarget()
    {
        var aim = AimPoint();
        if (aimTarget != null && aim is not null)
        {
            aimTarget!.position = Vector3.MoveTowards(aimTarget.position, aim.Value, aimSpeed * Time.fixedDeltaTime);
        }
    }

    public void TakeDamage(Damage damage)
    {
        if (Breakable.TakeHit(damage, isDestroyed, rb, ref health))
        {
            DestroyCar(damage);
        }
    }

    public void DestroyCar(Damage? damage)
    {
        if (isDestroyed)
        {
            return;
        }
        // Raised before the teardown starts, so a further call made while it runs stops at the
        // guard above.
        isDestroyed = true;
        SetState(CarState.DEAD);
        if (rb != null)
        {
            rb!.isKinematic = false;
        }
        if (col != null)
        {
            col!.enabled = false;
        }
        // Riders are killed while still parented to the car, since KillEnemyOnTop takes a rider
        // who is no longer a child for one who has jumped off.
        KillEnemyOnTop(damage);
        Breakable.LetLoose(rbParts, damage);
        if (!isHiding)
        {
            isHiding = true;
            // The aim target may have been detached in Awake, so it is handed over separately from
            // gameObject.
            StartRoutine(Breakable.ClearAway(gameObject, rbParts, () => aimTarget, HideDelay, RemoveDelay));
        }
    }

    /// <summary>Whoever still rides it dies with it; one who has jumped off is left alone.</summary>
    public void KillEnemyOnTop(Damage? damage)
    {
        foreach (var enemy in enemiesOnTop)
        {
            if (enemy == null || enemy!.IsDead() || !enemy.transform.IsChildOf(transform))
            {
                continue;
            }
            // Each kill gets its own record: a kill rewrites the value and its push the direction.
            var kill = new Damage { isShow = false };
            // Without a damage record the kill keeps the default point, direction and force.
            if (damage is not null)
            {
                kill.point = damage.point;
                kill.direction = damage.direction;
                kill.force = damage.force;
            }
            enemy.Damage(kill, true);
        }
    }

}
