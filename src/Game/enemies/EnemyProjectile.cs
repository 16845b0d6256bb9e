namespace IronRails.Game;

/// <summary>
/// A thrown thing flying at a point or after a transform; near enough to the camera on arrival
/// it hurts the player. It can be shot down on the way. Thrown ones come from
/// <see cref="CombatPool"/> and go back to it when they break.
/// </summary>
public class EnemyProjectile : Destructible
{
    public int hitDamage = 10;
    public float moveSpeed = 1f;
    public float hitRange = 1f;

    /// <summary>Spin, degrees per second on each axis.</summary>
    public Vector3 rotation;
    public Transform? directTarget;
    public bool isAimTarget;

    private Vector3 target;
    private Transform? targetTransform;
    private bool isMove;
    private float fullHealth;

    public bool IsMove() => isMove;

    protected override void OnAwake()
    {
        fullHealth = health;
        if (directTarget != null)
        {
            SetTarget(directTarget!, true);
        }
    }

    public void SetTarget(Transform n_target, bool startMove)
    {
        targetTransform = n_target;
        Face(target);
        if (startMove)
        {
            isMove = true;
        }
    }

    public void SetTarget(Vector3 n_target, bool startMove)
    {
        target = n_target;
        Face(target);
        if (startMove)
        {
            isMove = true;
        }
    }

    public void SetMove(bool mode) => isMove = mode;

    /// <summary>Whole again and at rest, for a copy taken back out of the pool.</summary>
    public void Rearm()
    {
        health = fullHealth;
        isDestructed = false;
        isMove = false;
        target = transform.position;
        targetTransform = null;
    }

    public void SetHitDamage(int value) => hitDamage = value;

    public void SetMoveSpeed(float value) => moveSpeed = value;

    private void Face(Vector3 point)
    {
        if ((point - transform.position).sqrMagnitude > 1e-6f)
        {
            transform.LookAt(point);
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!isMove || isDestructed)
        {
            return;
        }
        transform.Rotate(rotation * Time.fixedDeltaTime);
        float distance;
        var step = moveSpeed * Time.fixedDeltaTime;
        if (isAimTarget && targetTransform != null)
        {
            var aim = targetTransform!.position;
            Face(aim);
            transform.position = Vector3.MoveTowards(transform.position, aim, step);
            distance = Vector3.Distance(transform.position, aim);
        }
        else
        {
            transform.position = Vector3.MoveTowards(transform.position, target, step);
            distance = Vector3.Distance(transform.position, target);
        }
        if (distance < hitRange)
        {
            OnTargetHit();
        }
    }

    public virtual void OnTargetHit()
    {
        isMove = false;
        var cam = Game.cam != null ? Game.cam : Camera.main;
        if (cam != null && Vector3.Distance(cam!.transform.position, transform.position) < hitRange && LevelRun.player != null)
        {
            LevelRun.player!.TakeDamage(hitDamage);
        }
        Destruction(null);
    }

    protected override void Leave() => CombatPool.Release(gameObject);
}
