namespace IronRails.Game;

/// <summary>
/// Base of everything hit-able in a scene: plays the hit effect and sound, pushes the body
/// and, for a no-gravity hit, lets it float for a while.
/// </summary>
public class Damageable : Component, IDamageable
{
    public const float NoGravityTime = 4f;
    public const float HitFxScale = 7f;

    public GameObject? onHitFX;
    public AudioClip[] hitSound = [];
    public Rigidbody? rb;

    private float soundTimer;
    private float soundDelay = 0.02f;
    protected bool isNoGravity;
    private float gravityTimer;

    public bool IsNoGravity() => isNoGravity;

    protected override void Awake()
    {
        if (rb == null)
        {
            rb = GetComponent<Rigidbody>();
        }
        OnAwake();
    }

    protected virtual void OnAwake()
    {
    }

    public virtual void TakeDamage(Damage damage)
    {
        if (onHitFX != null)
        {
            // Area damage carries no physics hit: the effect then goes where the record points.
            var hasHit = damage.hit.collider is not null;
            var at = hasHit ? damage.hit.point : damage.point;
            var fx = CombatPool.Spawn(onHitFX!, at, Quaternion.identity);
            if (hasHit)
            {
                fx.transform.LookAt(damage.point + damage.hit.normal);
            }
            fx.transform.localScale *= HitFxScale;
        }
        if (hitSound.Length > 0 && Time.time >= soundTimer)
        {
            var clip = hitSound[Random.Range(0, hitSound.Length)];
            CombatLinks.PlaySound(clip, HitVolume(damage.value));
            soundTimer = Time.time + soundDelay;
        }
        OnDamage(damage);
    }

    /// <summary>Louder for harder hits, from 0.05 up to 0.2 at 100 damage.</summary>
    public static float HitVolume(float value) => 0.05f + 0.15f * Mathf.Clamp01(value / 100f);

    protected virtual bool OnDamage(Damage damage)
    {
        if (rb == null)
        {
            return false;
        }
        if (damage.type == DAMAGETYPE.NOGRAVITY)
        {
            EnableGravity(false);
        }
        rb!.AddForceAtPosition(damage.direction * damage.force * 0.1f, damage.point);
        return false;
    }

    /// <summary>Switches the body's gravity; either way the float timer restarts.</summary>
    public void EnableGravity(bool mode)
    {
        isNoGravity = !mode;
        if (rb != null)
        {
            rb!.useGravity = mode;
        }
        gravityTimer = Time.time + NoGravityTime;
    }

    protected override void FixedUpdate()
    {
        if (isNoGravity && Time.time > gravityTimer)
        {
            EnableGravity(true);
        }
    }
}
