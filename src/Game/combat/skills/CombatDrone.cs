/*
 * Drives a drone through a small state machine. Start enters INIT, which passes straight to
 * TOPOINT; there a hover point is fixed and the drone glides to it, then FIRE shoots while
 * droneLife runs down, and DESTROY raises OnAction and removes the object. ActiveState switches
 * state, StateIn does the work of entering one, and StateCheck does the work of each physics step.
 * Shoot keeps its target while that enemy lives and otherwise asks FindEnemyPart for another.
 */
namespace IronRails.Game;

/// <summary>
/// A drone that flies to a point ahead of the player and fires at random parts of living
/// enemies for its life, then leaves.
/// </summary>
public sealed class CombatDrone : Component
{
    public const float AheadDistance = 20f;
    public const float AboveHeight = 5f;
    public const float ArriveDistance = 1f;
    public const float ShotVolume = 0.2f;

    public Bullet? bullet;
    public Transform? shootSlot;
    public float moveSpeed = 1f;
    public float damage = 10f;
    public float fireRate = 4f;
    public float droneLife = 10f;
    public float bulletSpeed = 150f;
    public float bulletLife = 1f;
    public AudioClip[] shotSound = [];
    public GameEvent OnAction = new();
    private DRONESTATE state = DRONESTATE.EMPTY;
    private EnemyPart? target;
    private Transform? targetTransform;
    private Vector3 targetPoint;
    private Vector3 targetShootPoint;
    private float shootTime;
    private float shootDelay = 2f;
    private Enemy? targetEnemy;

    /// <summary>Shots fired so far, with the enemy each went at.</summary>
    public readonly List<Enemy> shotTargets = new();

    public DRONESTATE GetState() => state;

    public Vector3 GetTargetPoint() => targetPoint;

    /// <summary>
    /// The delay runs from Awake, not from arrival, so a flight longer than 2 seconds uses it up.
    /// </summary>
    protected override void Awake() => shootTime = Time.time + shootDelay;

    protected override void Start() => ActiveState(DRONESTATE.INIT);

    public void ActiveState(DRONESTATE n)
    {
        if (n == state)
        {
            return;
        }
        // Set before StateIn because INIT calls ActiveState again from inside it; set afterwards,
        // INIT would overwrite the nested TOPOINT and the drone would never move.
        state = n;
        StateIn(n);
    }

    public void StateIn(DRONESTATE n)
    {
        switch (n)
        {
            case DRONESTATE.INIT:
                ActiveState(DRONESTATE.TOPOINT);
                break;
            case DRONESTATE.TOPOINT:
                var player = GamePlay.player;
                var origin = player != null ? player!.transform.position : transform.position;
                var cam = CombatLinks.GetCamera();
                var forward = cam != null ? cam!.transform.forward : Vector3.forward;
                // Worked out once on entry, so the drone does not follow the player later. A
                // player at the origin looking along +z gives (0, 5, 20); looking up or down
                // shifts the height as well.
                targetPoint = origin + forward * AheadDistance + Vector3.up * AboveHeight;
                break;
            case DRONESTATE.DESTROY:
                OnAction.Invoke();
                Destroy(gameObject);
                break;
        }
    }

    protected override void FixedUpdate() => StateCheck();

    public void StateCheck()
    {
        switch (state)
        {
            case DRONESTATE.TOPOINT:
                if (Vector3.Distance(transform.position, targetPoint) <= ArriveDistance)
                {
                    ActiveState(DRONESTATE.FIRE);
                }
                else
                {
                    MoveTo();
                }
                break;
            case DRONESTATE.FIRE:
                if (Time.time > shootTime)
                {
                    Shoot();
                }
                // Life is spent only in this state, so the flight to the point costs none of it.
                droneLife -= Time.fixedDeltaTime;
                if (droneLife <= 0f)
                {
                    ActiveState(DRONESTATE.DESTROY);
                }
                break;
        }
    }

    public void MoveTo()
    {
        // Covers a share of the remaining distance, so the drone slows as it nears the point, and
        // ArriveDistance ends the approach. At moveSpeed 1 with a 0.02 s step that is 2% per step,
        // or about 3 seconds from 20 units away to 1.
        var k = Mathf.Clamp(moveSpeed * Time.fixedDeltaTime, 0f, 1f);
        transform.position = Vector3.Lerp(transform.position, targetPoint, k);
    }

    public void Shoot()
    {
        if (targetTransform == null || targetEnemy == null || targetEnemy!.IsDead())
        {
            FindEnemyPart();
        }
        // Set before the early return, so with no enemy around the search repeats at the fire
        // rate, every 0.25 s at 4 shots per second, and not on each physics step.
        shootTime = Time.time + 1f / fireRate;
        if (target == null || targetTransform == null || targetEnemy == null)
        {
            return;
        }
        targetShootPoint = targetTransform!.position;
        if (shotSound.Length > 0)
        {
            CombatLinks.PlaySound(shotSound[Random.Range(0, shotSound.Length)], ShotVolume);
        }
        var slot = shootSlot != null ? shootSlot! : transform;
        var look = targetShootPoint - transform.position;
        if (look.sqrMagnitude > 1e-6f)
        {
            // Height is dropped so the drone turns without tilting. A target straight above or
            // below leaves no horizontal direction, and world forward is used instead.
            transform.rotation = Quaternion.LookRotation(new Vector3(look.x, 0f, look.z).sqrMagnitude > 1e-6f ? new Vector3(look.x, 0f, look.z) : Vector3.forward);
        }
        if (bullet != null)
        {
            var copy = CombatPool.Spawn(bullet!.gameObject, slot.position, Quaternion.LookRotation(targetShootPoint - slot.position)).GetComponent<Bullet>()!;
            copy.Init(damage, bulletSpeed, bulletLife, targetShootPoint);
        }
        shotTargets.Add(targetEnemy!);
    }

    public void FindEnemyPart()
    {
        // Cleared first, so that when no enemy or part is found Shoot sees null, holds fire and
        // searches again at its next turn.
        target = null;
        targetTransform = null;
        targetEnemy = LevelRun.path != null ? LevelRun.path!.GetActiveAliveEnemy() : null;
        if (targetEnemy != null)
        {
            target = targetEnemy!.GetRandomEnemyPart();
            targetTransform = target != null ? target!.transform : null;
        }
    }
}
