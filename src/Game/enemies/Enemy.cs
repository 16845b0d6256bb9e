namespace IronRails.Game;

/// <summary>The states of an enemy's state machine.</summary>
public enum ENEMYSTATE
{
    EMPTY = 0,
    NEUTRAL_WALK = 1,
    IDLE = 2,
    WALK = 3,
    RUN = 4,
    ATTACK = 5,
    HIT = 6,
    DEATH = 7,
    NOGRAVITY = 8,
    LYING = 9,
    STANDUP = 10,
    STOP = 11,
    CRAWL = 12,
    LOWATTACK = 13,
    PATROL = 14,
    COVER = 15,
    SEAT = 16,
    ROTATE = 17,
}

/// <summary>
/// Base of every hostile actor. This is the part the level run relies on: woken by its
/// waypoint, stopped and restarted by the path, and reporting its death to the path.
/// </summary>
public class Enemy : Component, IEnemyPartOwner
{
    /// <summary>The player has fired at least once in this level.</summary>
    public static bool isKnowAboutPlayer;

    public float maxHealth = 100f;
    public bool isActivateOnStart;

    /// <summary>Set by the path when it starts counting this enemy as engaged.</summary>
    public bool isEnemyOnPath;

    /// <summary>Fired once, when the enemy dies.</summary>
    public GameEvent OnDeathEvent = new();

    public EnemyHealthbar? healthbar;

    protected float currentHealth;
    protected ENEMYSTATE state;
    protected bool isDead;
    protected bool isEnemyActivated;

    protected override void Awake()
    {
        currentHealth = maxHealth;
        foreach (var part in GetComponentsInChildren<EnemyPart>(true))
        {
            part.enemy = this;
        }
    }

    protected override void Start()
    {
        if (isActivateOnStart && Game.mainUI != null)
        {
            Game.mainUI!.OnStartPlayEvent.AddListener(OnStartPlay);
        }
    }

    protected override void OnDestroy()
    {
        if (Game.mainUI != null)
        {
            Game.mainUI!.OnStartPlayEvent.RemoveListener(OnStartPlay);
        }
    }

    private void OnStartPlay()
    {
        if (this != null && gameObject.activeInHierarchy)
        {
            ActivateEnemy();
        }
    }

    public ENEMYSTATE GetState() => state;

    public bool IsDead() => isDead;

    public bool IsActivated() => isEnemyActivated;

    public float GetHealth() => currentHealth;

    /// <summary>Wakes the enemy: it becomes aware and starts its behaviour.</summary>
    public virtual void ActivateEnemy()
    {
        if (isDead)
        {
            return;
        }
        isEnemyActivated = true;
        if (state is ENEMYSTATE.EMPTY or ENEMYSTATE.NEUTRAL_WALK)
        {
            SetState(ENEMYSTATE.IDLE, false);
        }
    }

    public virtual void SetState(ENEMYSTATE new_state, bool isForce)
    {
        if (isDead && !isForce)
        {
            return;
        }
        state = new_state;
    }

    /// <summary>Takes health away; at zero the enemy dies. True when this hit killed it.</summary>
    public virtual bool TakeHealth(float value)
    {
        if (isDead || value <= 0f)
        {
            return false;
        }
        currentHealth -= value;
        if (currentHealth > 0f)
        {
            return false;
        }
        currentHealth = 0f;
        Death();
        return true;
    }

    /// <summary>A hit through one of the enemy's parts: health, number, bar and crosshair marker. True when dead after it.</summary>
    public virtual bool Damage(Damage damage, Rigidbody? hitRigidbody)
    {
        if (isDead)
        {
            return true;
        }
        TakeHealth(damage.value);
        if (damage.isShow)
        {
            DamagePopup.Create(damage.point, (int)damage.value, damage.partType == ENEMYPARTTYPE.HEAD, false);
        }
        if (damage.value > 0f && GamePlay.crossHair != null)
        {
            GamePlay.crossHair!.ShowHit();
        }
        if (healthbar != null)
        {
            healthbar!.SetPercent(maxHealth > 0f ? currentHealth / maxHealth : 0f, true);
        }
        return isDead;
    }

    /// <summary>Dies once and tells the path, which then decides whether the player moves on.</summary>
    public virtual void Death()
    {
        if (isDead)
        {
            return;
        }
        isDead = true;
        state = ENEMYSTATE.DEATH;
        OnDeathEvent.Invoke();
        if (LevelRun.path != null)
        {
            LevelRun.path!.OnEnemyKill(this);
        }
    }

    public static void ResetStatics() => isKnowAboutPlayer = false;
}
