/*
 * Flies a shooting circuit by moving the transform directly. Once the drone is activated, IDLE
 * takes it to startPoint; arrival fires the first volley and switches to ATTACK, where each
 * arrival fires again and picks the next fly point. The parts are linked by targetPoint:
 * EnterState, SetMoveTarget and CheckState write it, MoveToTargetPoint flies to it. OnEndAttack
 * goes back to IDLE, which sends the drone to startPoint again.
 */
namespace IronRails.Game;

/// <summary>A drone that hops between random fly points, always facing the tank, and fires from every socket at each stop.</summary>
public class DroneBoss : Boss
{
    public Transform? startPoint;
    public Transform?[] flyPoints = [];
    public EnemyProjectile? spawnProjectile;
    public Transform?[] spawnProjectileSocket = [];

    public Transform? targetPoint;
    private readonly List<Transform> pickPoints = new();

    /// <summary>Each stop's shots, for effects and tests.</summary>
    public GameEvent<Vector3> OnFire = new();

    /// <summary>
    /// Holds until the drone arrives or IDLE is entered, since both overwrite targetPoint.
    /// </summary>
    public void SetMoveTarget(Transform point) => targetPoint = point;

    protected override void EnterState(ENEMYSTATE new_state)
    {
        state = new_state;
        switch (new_state)
        {
            case ENEMYSTATE.IDLE:
                CrossFade("Idle", 0.2f, BaseLayer, Random.Range(0f, 1f));
                targetPoint = startPoint;
                break;
            // The guard lets the death run once; entering DEATH again changes nothing but state.
            case ENEMYSTATE.DEATH when !isDead:
                isDead = true;
                CrossFade("Death", 0.2f, -1, 0f);
                OnDeath();
                if (isRagDoll)
                {
                    RagdollEnable(true, true);
                }
                if (deathFX != null)
                {
                    Instantiate(deathFX!, transform.position, Quaternion.identity).SetActive(true);
                }
                break;
        }
    }

    public override void CheckState()
    {
        switch (state)
        {
            case ENEMYSTATE.IDLE when isEnemyActivated:
                if (MoveToTargetPoint())
                {
                    targetPoint = GetRandomPoint();
                    moveSpeed *= 0.3f;
                    OnAttack();
                    SetState(ENEMYSTATE.ATTACK, false);
                }
                break;
            case ENEMYSTATE.ATTACK:
                if (MoveToTargetPoint())
                {
                    OnAttack();
                    targetPoint = GetRandomPoint();
                }
                break;
        }
    }

    /// <summary>Straight at the point, nose on the tank; true on arrival.</summary>
    public bool MoveToTargetPoint()
    {
        // No point counts as arrived, so an activated drone without a startPoint opens fire where
        // it hovers.
        if (targetPoint == null)
        {
            return true;
        }
        // The distance is sized for one call per fixed step: at moveSpeed 5 and 0.02 s it covers
        // 0.1, and MoveTowards stops at the point instead of passing it.
        transform.position = Vector3.MoveTowards(transform.position, targetPoint!.position, moveSpeed * Time.fixedDeltaTime);
        var player = LevelRun.player;
        if (player != null && (player!.transform.position - transform.position).sqrMagnitude > 1e-6f)
        {
            transform.rotation = Quaternion.LookRotation(player.transform.position - transform.position);
        }
        return Vector3.Distance(transform.position, targetPoint.position) < 0.1f;
    }

    /// <summary>Any fly point but the one it is heading for.</summary>
    public Transform? GetRandomPoint()
    {
        pickPoints.Clear();
        foreach (var p in flyPoints)
        {
            if (p != null && p != targetPoint)
            {
                pickPoints.Add(p!);
            }
        }
        // With no other point the current one is returned, so hopping takes at least two fly
        // points; with A, B and C and A as the target, the pick is B or C.
        return pickPoints.Count == 0 ? targetPoint : pickPoints[Random.Range(0, pickPoints.Count)];
    }

    public override void OnAttack()
    {
        if (isDead || spawnProjectile == null)
        {
            return;
        }
        // Read once, so the shots of one volley share an aim point even though they leave from
        // different sockets.
        var at = CameraPoint();
        foreach (var socket in spawnProjectileSocket)
        {
            if (socket == null)
            {
                continue;
            }
            var copy = Instantiate(spawnProjectile!.gameObject, socket!.position, Quaternion.identity).GetComponent<EnemyProjectile>()!;
            copy.gameObject.SetActive(true);
            copy.SetTarget(at, true);
            OnFire.Invoke(socket.position);
        }
    }

    public override void OnEndAttack()
    {
        if (isDead)
        {
            return;
        }
        base.OnEndAttack();
        isCanAttack = true;
        SetState(ENEMYSTATE.IDLE, false);
    }

    /// <summary>Where the view is: what the thrown and fired things of these bosses fly at.</summary>
    public static Vector3 CameraPoint()
    {
        // Falls back to one unit above the tank, then to the world origin, so callers get a point
        // even without a camera or player.
        var camera = Camera.main;
        if (camera != null)
        {
            return camera!.transform.position;
        }
        return LevelRun.player != null ? LevelRun.player!.transform.position + Vector3.up : Vector3.zero;
    }
}
