/*
 * Turns repeated requests into timed shots. TryShoot refuses until Time.time passes shootTime;
 * then Shoot settles the spread, sends bulletInShot rounds and sets the next shootTime. A round is
 * a spawned Bullet or, without a template, a ray from HitRay that damages the nearest collider
 * outside the holder's own body. Update does no firing, it just puts the muzzle flash out, so a
 * gun nobody asks stays silent. FindEnemyPart fills the target fields for callers; the shooting
 * methods do not read them.
 */
namespace IronRails.Game;

/// <summary>
/// The gun of every computer-controlled shooter: it decides the rhythm (callers ask every
/// step), spreads its shots, aims worse while the player shelters, and sends bullets. Without
/// a bullet template it hits at once along a ray.
/// </summary>
public class NPCGun : Component
{
    public Bullet? bullet;
    public Transform? shootSlot;
    public int damage = 5;
    public int bulletInShot = 1;

    /// <summary>Shots per second.</summary>
    public float fireRate = 3f;
    public float bulletSpeed = 150f;
    public float bulletLife = 1f;

    /// <summary>Offset at the target, in units on each axis.</summary>
    public float spread;
    public bool isRiseSpreadToAimPlayer = true;
    public AudioClip?[] shotSound = [];

    /// <summary>Shown for a moment on each shot.</summary>
    public GameObject? muzzleFlash;

    public float shootTime;
    /// <summary>
    /// Spread in force for the current volley. Awake copies it from spread, and Shoot works it out
    /// again on each call while isRiseSpreadToAimPlayer is set; with that flag off, a later change
    /// to spread does not reach the shots.
    /// </summary>
    public float finalSpread;
    public Enemy? targetEnemy;
    public EnemyPart? target;
    public Transform? targetTransform;

    /// <summary>Every shot's aim points, for tests and the muzzle effect.</summary>
    public GameEvent<Vector3> OnShot = new();

    private float flashTimer;
    /// <summary>
    /// One buffer shared by all guns: its hits hold only until the next cast, and a ray reports at
    /// most 16 colliders.
    /// </summary>
    private static readonly RaycastHit[] rayHits = SceneScratch.Track(new RaycastHit[16]);

    protected override void Awake()
    {
        finalSpread = spread;
        if (muzzleFlash != null)
        {
            muzzleFlash!.SetActive(false);
        }
    }

    public bool TryShoot(Vector3 targetPoint)
    {
        if (Time.time <= shootTime)
        {
            return false;
        }
        Shoot(targetPoint);
        return true;
    }

    /// <summary>
    /// Does not look at shootTime, so a direct call fires at once; it still pushes shootTime on and
    /// so delays the next TryShoot.
    /// </summary>
    public void Shoot(Vector3 targetPoint)
    {
        if (isRiseSpreadToAimPlayer)
        {
            finalSpread = PlayerShelter.inShelter ? spread * 2f : spread;
        }
        var origin = shootSlot != null ? shootSlot!.position : transform.position;
        var aim = targetPoint;
        for (var i = 0; i < bulletInShot; i++)
        {
            // Each offset is added to the previous round's aim, so a volley wanders: with
            // finalSpread 1 the third round may be up to 3 units off on each axis.
            aim += new Vector3(
                Random.Range(-finalSpread, finalSpread),
                Random.Range(-finalSpread, finalSpread),
                Random.Range(-finalSpread, finalSpread));
            if (bullet != null)
            {
                var copy = CombatPool.Spawn(bullet!.gameObject, origin, Quaternion.identity).GetComponent<Bullet>()!;
                copy.Init(damage, bulletSpeed, bulletLife, aim);
            }
            else
            {
                HitRay(origin, aim);
            }
            OnShot.Invoke(aim);
        }
        // The random factor keeps shooters from falling into step: at fireRate 3 the wait lies
        // between 1 / 3.6 = 0.28 and 1 / 2.7 = 0.37 seconds.
        shootTime = Time.time + 1f / (fireRate * Random.Range(0.9f, 1.2f));
        if (shotSound.Length > 0)
        {
            CombatLinks.PlaySound(shotSound[Random.Range(0, shotSound.Length)], 0.6f);
        }
        if (muzzleFlash != null)
        {
            muzzleFlash!.SetActive(true);
            flashTimer = 0.06f;
        }
    }

    private void HitRay(Vector3 origin, Vector3 aim)
    {
        var direction = aim - origin;
        var distance = direction.magnitude;
        // An aim point on the muzzle gives no direction, and the division below would be by almost
        // zero.
        if (distance < 1e-4f)
        {
            return;
        }
        var ray = new Ray(origin, direction / distance);
        // The ray runs one unit past the aim point, so a surface lying right at that point is
        // still struck.
        var count = Physics.RaycastNonAlloc(ray.origin, ray.direction, rayHits, distance + 1f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        var shooter = Shooter();
        RaycastHit? nearest = null;
        for (var i = 0; i < count; i++)
        {
            var h = rayHits[i];
            if (h.collider == null || h.collider!.transform.IsChildOf(shooter))
            {
                continue;
            }
            // RaycastNonAlloc returns hits in no set order, so the closest has to be searched for.
            if (nearest is null || h.distance < nearest.Value.distance)
            {
                nearest = h;
            }
        }
        if (nearest is not RaycastHit hit)
        {
            return;
        }
        // The nearest collider stops the shot even when it carries no IDamageable, so walls give
        // cover.
        hit.collider!.GetComponent<IDamageable>()?.TakeDamage(new Damage
        {
            value = damage,
            point = hit.point,
            hit = hit,
            direction = ray.direction,
            force = Bullet.ForceUnit,
            type = DAMAGETYPE.BULLET,
            isPlayerTeam = GetComponentInParent<Soldier>() != null,
        });
    }

    /// <summary>Whoever holds the gun: its shots never stop in its own hit-boxes.</summary>
    private Transform Shooter()
    {
        var enemy = GetComponentInParent<Enemy>();
        if (enemy != null)
        {
            return enemy!.transform;
        }
        var soldier = GetComponentInParent<Soldier>();
        return soldier != null ? soldier!.transform : transform;
    }

    /// <summary>The path's first living engaged enemy and one of its parts.</summary>
    public void FindEnemyPart()
    {
        targetEnemy = LevelRun.path != null ? LevelRun.path!.GetActiveAliveEnemy() : null;
        if (targetEnemy != null)
        {
            target = targetEnemy!.GetRandomEnemyPart();
            targetTransform = target != null ? target!.transform : null;
        }
    }

    protected override void Update()
    {
        if (flashTimer > 0f)
        {
            flashTimer -= Time.deltaTime;
            if (flashTimer <= 0f && muzzleFlash != null)
            {
                muzzleFlash!.SetActive(false);
            }
        }
    }
}
