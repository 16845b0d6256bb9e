namespace IronRails.Game;

/// <summary>
/// A bystander who must not be shot: the first hit kills him (he has no health to spare), he
/// falls as a ragdoll and the shot fails with the fail panel; later hits only push the body.
/// </summary>
public class Citizen : Component
{
    public const float HeadMultiplier = 2.5f;
    public const float PushGap = 0.05f;

    public float maxHealth = 100f;
    public bool isRagDoll;

    protected Rigidbody[] rb = [];
    protected bool isRagDollActive = true;
    protected Animator? animator;
    protected Ragdoll? ragdoll;

    /// <summary>Starts at 0, so the first hit kills.</summary>
    public float currentHealth;
    protected CitizenPart[] initParts = [];
    protected float forceTimer;
    public bool isDead;

    /// <summary>What the killing hit was (a bullet, a blast), for whoever asks why.</summary>
    public DAMAGETYPE killedBy;

    /// <summary>Fired once, when he dies (his walk stops with it).</summary>
    public GameEvent OnDeathEvent = new();

    /// <summary>Every bystander killed, for whoever keeps count.</summary>
    public static GameEvent<Citizen> OnAnyDeath = new();

    public bool IsDead() => isDead;

    public bool IsRagdollActive() => isRagDollActive;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        if (isRagDoll)
        {
            ragdoll = GetComponentInChildren<Ragdoll>(true);
            rb = ragdoll != null ? ragdoll!.bodies : GetComponentsInChildren<Rigidbody>(true);
            RagdollEnable(false, true);
        }
        initParts = GetComponentsInChildren<CitizenPart>(true);
        foreach (var part in initParts)
        {
            part.citizen = this;
        }
    }

    public void RagdollEnable(bool enable, bool disableNavAgent = true)
    {
        if (isRagDollActive == enable)
        {
            return;
        }
        isRagDollActive = enable;
        if (!isRagDoll)
        {
            return;
        }
        if (disableNavAgent && enable && GetComponent<NavAgent>() is NavAgent agent)
        {
            agent.enabled = false;
        }
        if (animator != null)
        {
            animator!.enabled = !enable;
        }
        if (ragdoll != null)
        {
            ragdoll!.SetActive(enable);
            return;
        }
        foreach (var body in rb)
        {
            if (body == null)
            {
                continue;
            }
            if (!body.isKinematic)
            {
                body.velocity = Vector3.zero;
            }
            body.isKinematic = !enable;
            body.useGravity = enable;
        }
    }

    public virtual bool Damage(Damage damage, Rigidbody? hitRigidbody)
    {
        currentHealth -= damage.value;
        if (currentHealth > 0f)
        {
            damage.force *= 0.1f;
        }
        else if (!isDead)
        {
            killedBy = damage.type;
            OnDeath();
        }
        ApplyDamageImpulse(damage, hitRigidbody);
        return currentHealth <= 0f;
    }

    protected void ApplyDamageImpulse(Damage damage, Rigidbody? hitRigidbody)
    {
        if (!isRagDoll || !isRagDollActive || hitRigidbody == null)
        {
            return;
        }
        var force = damage.direction * damage.force;
        if (Time.time < forceTimer)
        {
            force *= 0.05f;
        }
        forceTimer = Time.time + PushGap;
        // A force over one step.
        var impulse = force * Time.fixedDeltaTime;
        if (ragdoll != null)
        {
            ragdoll!.AddImpulseAt(hitRigidbody!, impulse, damage.point);
        }
        else
        {
            hitRigidbody!.AddForceAtPosition(impulse, damage.point, ForceMode.Impulse);
        }
    }

    public void OnDeath()
    {
        isDead = true;
        RagdollEnable(true, true);
        OnDeathEvent.Invoke();
        OnAnyDeath.Invoke(this);
        if (GamePlay.bulletTime != null)
        {
            GamePlay.bulletTime!.ActiveFailPanel();
        }
    }

    public static void ResetStatics() => OnAnyDeath = new GameEvent<Citizen>();
}
