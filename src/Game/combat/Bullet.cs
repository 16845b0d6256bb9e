/*
 * Moves a projectile along its own forward axis and turns what it meets into damage. One of the
 * Init overloads sets speed, life, damage and heading; after that FixedUpdate, or Update once
 * StopFixedMove was called, drives Step, which moves, calls CheckCollision and records the new
 * lastPosition. OnEnable wipes the state of the previous flight, so SetPlayerTeam and Init have to
 * come after activation. A flight ends in Remove, on a spent hit count, a collider that takes no
 * damage, or the end of its life.
 */
namespace IronRails.Game;

/// <summary>
/// A straight projectile. Each step it sweeps a thin sphere from where it was to where it is,
/// so a fast bullet cannot pass through a thin hit-box between two steps.
/// </summary>
public class Bullet : Component
{
    public const float SweepRadius = 0.1f;
    public const float AccelerationDelay = 0.25f;
    public const float ForceUnit = 10000f;
    public const int MaxPiercedColliders = 8;

    public bool isUseFX = true;
    public GameObject? onHitFx;
    public float moveSpeedMultiply = 1f;
    public float acceleration;
    public float forceMultiply = 1f;
    public float lifeMultiply = 1f;

    /// <summary>Damaging hits before the bullet is spent; above 1 it pierces.</summary>
    public int hitCount = 1;

    /// <summary>What the headshot streak's reward swaps this template for; none keeps the plain power bullet (or, for a shell, the shell itself).</summary>
    public Bullet? powerVariant;
    protected Weapon? weapon;
    private float moveSpeed;
    /// <summary>
    /// Seconds left, counted down by FixedUpdate, while life counts up the seconds already flown.
    /// </summary>
    private float lifeTime;
    protected Vector3 lastPosition;
    private Vector3 targetPosition;
    private SphereCollider? sphereCollider;
    protected Ray ray;
    protected float damageValue;
    private bool isFixedMove = true;
    private float life;
    protected bool isPlayerTeam;

    /// <summary>
    /// HitTest counts hitCount down in flight, so the template's value is kept here for OnEnable to
    /// restore.
    /// </summary>
    private int authoredHitCount;
    private bool isRemoved;
    private readonly Collider?[] pierced = new Collider?[MaxPiercedColliders];
    private int piercedCount;
    /// <summary>
    /// Shared by all bullets and overwritten by the next piercing sweep, so read it only within the
    /// sweep that filled it.
    /// </summary>
    protected static readonly RaycastHit[] sweepHits = SceneScratch.Track(new RaycastHit[64]);

    public float GetDamageValue() => damageValue;

    public float GetMoveSpeed() => moveSpeed;

    public bool IsPlayerTeam() => isPlayerTeam;

    public Vector3 GetTargetPosition() => targetPosition;

    public Weapon? GetWeapon() => weapon;

    protected override void Awake()
    {
        authoredHitCount = hitCount;
        sphereCollider = GetComponent<SphereCollider>();
    }

    // Copies come back from the pool: start each flight from the authored state.
    protected override void OnEnable()
    {
        hitCount = authoredHitCount;
        life = 0f;
        isRemoved = false;
        isPlayerTeam = false;
        piercedCount = 0;
        System.Array.Clear(pierced);
    }

    public void SetPlayerTeam() => isPlayerTeam = true;

    /// <summary>
    /// OnEnable does not undo this: a copy switched to per-frame movement keeps it through later
    /// reuses.
    /// </summary>
    public void StopFixedMove() => isFixedMove = false;

    public void SetTarget(Transform target, Vector3 point)
    {
    }

    /// <summary>A bullet of a player weapon: its speed, life and damage, with the headshot-streak bonus.</summary>
    public void Init(Weapon parentWeapon, Vector3 targetPoint)
    {
        // The first sweep starts here; a stale value would sweep from where a reused copy last
        // stopped.
        lastPosition = transform.position;
        weapon = parentWeapon;
        moveSpeed = parentWeapon.bulletSpeed * moveSpeedMultiply;
        lifeTime = parentWeapon.bulletLife * lifeMultiply;
        var streak = GamePlay.headshotCounter != null ? GamePlay.headshotCounter!.GetHeadshotCount() : 0;
        // With weapon damage 100 and a streak of 4, the bonus is 1.2 and the result lies between
        // 114 and 126.
        damageValue = parentWeapon.damage * Random.Range(0.95f, 1.05f) * StreakBonus(streak);
        Aim(targetPoint);
    }

    /// <summary>Each headshot of the running streak adds 5 %, up to 50 %.</summary>
    public static float StreakBonus(int headshots) => 1f + Mathf.Min(0.05f * headshots, 0.5f);

    /// <summary>Explicit values (allied and drone guns): no random factor, no headshot bonus.</summary>
    public void Init(float n_damage, float speed, float life, Vector3 targetPoint)
    {
        lastPosition = transform.position;
        moveSpeed = speed;
        lifeTime = life;
        damageValue = n_damage;
        Aim(targetPoint);
    }

    /// <summary>Re-creates another bullet's shot (the damage is rolled again).</summary>
    public void Init(Bullet otherBullet)
    {
        if (otherBullet.weapon != null)
        {
            Init(otherBullet.weapon!, otherBullet.targetPosition);
        }
        else
        {
            // Without a weapon, the other bullet's current speed and remaining life carry over;
            // the weapon branch starts both afresh from the weapon's figures.
            Init(otherBullet.damageValue, otherBullet.moveSpeed, otherBullet.lifeTime, otherBullet.targetPosition);
        }
    }

    private void Aim(Vector3 targetPoint)
    {
        targetPosition = targetPoint;
        // A target at the bullet's own position gives no direction, so the spawn rotation is kept.
        if ((targetPoint - transform.position).sqrMagnitude > 1e-8f)
        {
            transform.LookAt(targetPoint);
        }
    }

    protected override void FixedUpdate()
    {
        if (isFixedMove)
        {
            Step(Time.fixedDeltaTime);
        }
        // Step may just have removed the bullet, and a removed one must not go on ageing.
        if (isRemoved)
        {
            return;
        }
        // Tested before the subtraction: with a life of 0.05 and steps of 0.02, three steps bring
        // it to -0.01 and the fourth still moves the bullet, then removes it.
        if (lifeTime > 0f)
        {
            lifeTime -= Time.fixedDeltaTime;
            life += Time.fixedDeltaTime;
        }
        else
        {
            Remove();
        }
    }

    protected override void Update()
    {
        if (!isFixedMove && !isRemoved)
        {
            Step(Time.deltaTime);
        }
    }

    protected void Step(float dt)
    {
        // Speed is constant for the first quarter second; an acceleration of 40 then adds about 30
        // by the end of the first second.
        if (life > AccelerationDelay)
        {
            moveSpeed += acceleration * dt;
        }
        transform.position += transform.forward * (moveSpeed * dt);
        CheckCollision();
        // Must follow the collision check, because Sweep measures this step's path from the old
        // value.
        lastPosition = transform.position;
    }

    protected void Remove()
    {
        if (isRemoved)
        {
            return;
        }
        isRemoved = true;
        CombatPool.Release(gameObject);
    }

    protected bool isRemovedNow => isRemoved;

    /// <summary>The sweep of this step: the nearest hit not already pierced.</summary>
    protected bool Sweep(out RaycastHit hit)
    {
        hit = default;
        var offset = transform.position - lastPosition;
        var distance = offset.magnitude;
        if (distance <= 1e-6f)
        {
            return false;
        }
        ray = new Ray(lastPosition, offset / distance);
        // One cast is enough until something is pierced; afterwards the nearest hit may be a
        // collider the bullet is still inside, so all hits are gathered and the pierced ones
        // skipped.
        if (piercedCount == 0)
        {
            return Physics.SphereCast(ray, SweepRadius, out hit, distance);
        }
        var count = Physics.SphereCastNonAlloc(ray.origin, SweepRadius, ray.direction, sweepHits, distance);
        var best = -1;
        for (var i = 0; i < count; i++)
        {
            if (IsPierced(sweepHits[i].collider) || (best >= 0 && sweepHits[i].distance >= sweepHits[best].distance))
            {
                continue;
            }
            best = i;
        }
        if (best < 0)
        {
            return false;
        }
        hit = sweepHits[best];
        return true;
    }

    private bool IsPierced(Collider? c)
    {
        for (var i = 0; i < piercedCount; i++)
        {
            if (ReferenceEquals(pierced[i], c))
            {
                return true;
            }
        }
        return false;
    }

    public virtual void CheckCollision() => HitTest(isPlayerTeam);

    protected void HitTest(bool isPlayerSide)
    {
        if (!Sweep(out var hit))
        {
            return;
        }
        var receiver = hit.collider!.GetComponent<IDamageable>();
        // Scenery without a receiver stops the bullet however many hits it has left, and without
        // the hit effect.
        if (receiver is null)
        {
            Remove();
            return;
        }
        var damage = Damage.Rent();
        damage.isShow = true;
        damage.isPlayerTeam = isPlayerSide;
        damage.hit = hit;
        damage.value = damageValue;
        damage.point = hit.point;
        damage.direction = ray.direction;
        damage.force = forceMultiply * ForceUnit;
        damage.type = DAMAGETYPE.BULLET;
        receiver.TakeDamage(damage);
        if (onHitFx != null && isUseFX)
        {
            CombatPool.Spawn(onHitFx!, damage.point, Quaternion.identity);
        }
        hitCount--;
        if (hitCount <= 0)
        {
            Remove();
        }
        else if (piercedCount < MaxPiercedColliders)
        {
            // Remembered by collider, not by owner: a second hit-box of the same enemy can still
            // cost another hit. With a hitCount of 3, the third damaging hit removes the bullet.
            pierced[piercedCount++] = hit.collider;
        }
    }
}
