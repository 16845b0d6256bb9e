namespace IronRails.Game;

/// <summary>The states of an enemy's state machine. The base handles 1 to 13; the rest belong to the kinds.</summary>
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
/// Base of every hostile actor. Health grows with campaign progress; a state machine runs on
/// the fixed step; it walks a stack of targets (the player's at the bottom), attacks in time
/// with its attack clip, flinches on an upper-body layer, falls as a ragdoll or floats, and
/// on death reports to the path and clears itself away.
/// </summary>
public partial class Enemy : Component, IEnemyPartOwner
{
    public const int BaseLayer = 0;
    public const int UpperLayer = 1;
    public const float FloatTime = 5f;
    public const float HideDelay = 7f;
    public const float RagdollHideDelay = 3f;

    /// <summary>The player has fired at least once in this level.</summary>
    public static bool isKnowAboutPlayer;

    public float maxHealth = 100f;
    public EnemyHealthbar? healthbar;
    public bool isDisableNavAgent;
    public bool isHoldRotationOnMove;
    public float moveSpeed = 1f;
    public float rotateSpeed = 1f;
    public float moveAnimationMultiplier = 1f;
    public float runSpeed = 2f;
    public float runAnimationMultiplier = 1f;
    public int attackDamage = 5;
    public float attackRange = 5f;

    /// <summary>Attacks per second.</summary>
    public float attackSpeed = 0.5f;
    public bool isActivateOnStart;
    public bool isNeutralWalk;
    public EnemyTarget? enemyTarget;
    public bool isAggressive;
    public bool isAggressiveOnHit;
    public bool isLying;
    public bool isHumanoid;
    public bool isRagDoll;
    public bool isBadArmature;
    public SkinnedMeshRenderer?[] skinnedMeshRenderer = [];
    public Renderer?[] meshRenderers = [];
    public float animationHitEventPercent = 0.95f;
    public float animationAttackEventPercent = 0.6f;
    public float animationEndAttackEventPercent = 0.75f;
    public AnimationClip?[] hitAnimations = [];
    public AnimationClip?[] attackAnimations = [];
    public AnimationClip? standUpAnimation;

    /// <summary>Handed to the scene's post-effect feedback on death.</summary>
    public object? postEffectKillFeedback;
    public bool isUseFxForParts;
    public GameObject? deathFX;

    /// <summary>Set by the path when it starts counting this enemy as engaged.</summary>
    public bool isEnemyOnPath;

    /// <summary>The animator, when it is not on the enemy's own object.</summary>
    public Animator? animator;

    /// <summary>Fired once, when the enemy dies.</summary>
    public GameEvent OnDeathEvent = new();

    protected float currentHealth;
    protected ENEMYSTATE state;
    protected Rigidbody[] rb = [];
    protected Ragdoll? ragdoll;
    protected bool isDead;
    protected bool isCanHitAnimation = true;
    protected bool isCanAttack = true;
    protected float attackTimer;
    protected float forceTimer = float.NegativeInfinity;
    protected float finalMoveSpeed;
    protected NavAgent? navAgent;
    protected NavObstacle? navObstacle;
    protected bool isNoGravity;
    protected bool isRagDollActive = true;
    protected bool isEnemyActivated;
    protected bool isEnemyCountedInPath;
    protected float deathTimer;
    protected float pathRefindTimer;
    protected EnemyPart[] initParts = [];
    protected readonly List<EnemyPart> damegeableParts = new();
    protected bool isStandUp = true;
    protected Vector3 targetDestination;
    protected EnemyTarget? currentTarget;
    protected readonly List<EnemyTarget> targetList = new();
    protected Transform? rootBone;
    private bool isSubscribed;
    private bool isInitDone;
    private float agentAngularSpeed = 120f;

    // ---- creation ----

    protected override void Awake()
    {
        InitMaxHealth();
        if (animator == null)
        {
            animator = GetComponent<Animator>();
        }
        navAgent = GetComponent<NavAgent>();
        navObstacle = GetComponent<NavObstacle>();
        if (navObstacle != null)
        {
            navObstacle!.enabled = false;
        }
        ragdoll = GetComponentInChildren<Ragdoll>(true);
        if (isRagDoll)
        {
            rb = ragdoll != null ? ragdoll!.bodies : GetComponentsInChildren<Rigidbody>(true);
            RagdollEnable(false, false);
        }
        initParts = GetComponentsInChildren<EnemyPart>(true);
        foreach (var part in initParts)
        {
            part.enemy = this;
        }
        AddAnimationEvents();
        if (navAgent != null)
        {
            agentAngularSpeed = navAgent!.angularSpeed;
            navAgent.speed = 0f;
            if (isDisableNavAgent)
            {
                navAgent.enabled = false;
            }
        }
        rootBone = skinnedMeshRenderer.Length > 0 && skinnedMeshRenderer[0] != null ? skinnedMeshRenderer[0]!.rootBone : null;
        if (rootBone == null && rb.Length > 0)
        {
            rootBone = rb[0].transform;
        }
        isInitDone = true;
    }

    /// <summary>Every completed mission adds 2.5 % health.</summary>
    public virtual void InitMaxHealth()
    {
        maxHealth *= 1f + 0.025f * GamePlay.completedMissions;
        currentHealth = maxHealth;
    }

    /// <summary>The events an enemy puts onto its clips as it wakes.</summary>
    public static readonly string[] AnimationEventNames = ["ReloadHit", "OnEndHit", "OnAttack", "OnEndAttack", "OnStandUp"];

    /// <summary>Clips are shared between enemies: each event goes onto a clip once.</summary>
    private void AddAnimationEvents()
    {
        foreach (var clip in hitAnimations)
        {
            if (clip is null)
            {
                continue;
            }
            clip.AddEventOnce("ReloadHit", animationHitEventPercent * clip.length);
            clip.AddEventOnce("OnEndHit", 0.95f * clip.length);
        }
        foreach (var clip in attackAnimations)
        {
            if (clip is null)
            {
                continue;
            }
            clip.AddEventOnce("OnAttack", animationAttackEventPercent * clip.length);
            clip.AddEventOnce("OnEndAttack", animationEndAttackEventPercent * clip.length);
        }
        standUpAnimation?.AddEventOnce("OnStandUp", 0.9f * standUpAnimation.length);
    }

    protected override void Start() => OnStart();

    /// <summary>Targets, the first state and the play-start subscription.</summary>
    public virtual void OnStart()
    {
        InitTargets();
        if (isLying)
        {
            SetState(ENEMYSTATE.LYING, false);
        }
        else if (isNeutralWalk)
        {
            SetState(ENEMYSTATE.NEUTRAL_WALK, false);
        }
        else
        {
            SetState(ENEMYSTATE.IDLE, false);
        }
        SubscribeToPlayStart();
    }

    /// <summary>The own target is visited first, then the player's.</summary>
    protected void InitTargets()
    {
        var player = LevelRun.player;
        if (currentTarget != null || player == null)
        {
            return;
        }
        var playerTarget = player!.enemyTarget as EnemyTarget;
        if (enemyTarget != null)
        {
            if (playerTarget != null)
            {
                AddTarget(playerTarget!, false);
            }
            AddTarget(enemyTarget!, true);
        }
        else if (playerTarget != null)
        {
            AddTarget(playerTarget!, true);
        }
    }

    /// <summary>Only an enemy that starts before play listens for the play start.</summary>
    protected void SubscribeToPlayStart()
    {
        var ui = Game.mainUI;
        if (ui == null || ui!.GetCurrentState() == UITYPE.PLAY || isSubscribed)
        {
            return;
        }
        isSubscribed = true;
        ui.OnStartPlayEvent.AddListener(OnStartPlay);
    }

    public bool IsSubscribedToPlayStart() => isSubscribed;

    protected override void OnDestroy()
    {
        if (isSubscribed && Game.mainUI != null)
        {
            Game.mainUI!.OnStartPlayEvent.RemoveListener(OnStartPlay);
        }
        isSubscribed = false;
        fallen.Remove(this);
        LeavePath();
    }

    // Hidden, switched off or removed while engaged: the point must not wait for it to die.
    protected override void OnDisable() => LeavePath();

    private void LeavePath()
    {
        if (!isEnemyOnPath || isDead)
        {
            return;
        }
        isEnemyOnPath = false;
        if (LevelRun.path != null)
        {
            LevelRun.path!.OnEnemyLeave(this);
        }
    }

    private void OnStartPlay()
    {
        if (this == null || isDead)
        {
            return;
        }
        if (isActivateOnStart)
        {
            ActivateEnemy();
        }
        if (GamePlay.zombieTarget is EnemyTarget levelTarget && levelTarget != null)
        {
            AddTarget(levelTarget, true);
        }
    }

    // ---- queries ----

    public ENEMYSTATE GetState() => state;

    public bool IsDead() => isDead;

    public bool IsActivated() => isEnemyActivated;

    public float GetHealth() => currentHealth;

    public float GetMaxHealth() => maxHealth;

    public float GetFinalMoveSpeed() => finalMoveSpeed;

    public EnemyTarget? GetCurrentTarget() => currentTarget;

    public IReadOnlyList<EnemyTarget> GetTargets() => targetList;

    public Vector3 GetTargetDestination() => targetDestination;

    public bool IsCanAttack() => isCanAttack;

    public bool IsNoGravity() => isNoGravity;

    public NavAgent? GetNavAgent() => navAgent;

    public Animator? GetAnimator() => animator;

    public EnemyPart? GetRandomEnemyPart()
    {
        damegeableParts.Clear();
        foreach (var part in initParts)
        {
            if (part != null && !part.isUndamageable)
            {
                damegeableParts.Add(part);
            }
        }
        return damegeableParts.Count == 0 ? null : damegeableParts[Random.Range(0, damegeableParts.Count)];
    }

    public EnemyPart? GetEnemyPart(ENEMYPARTTYPE partType)
    {
        foreach (var part in initParts)
        {
            if (part != null && !part.isUndamageable && part.partType == partType)
            {
                return part;
            }
        }
        return null;
    }

    public EnemyPart[] GetParts() => initParts;

    public static void ResetStatics()
    {
        isKnowAboutPlayer = false;
        fallen.Clear();
    }
}
