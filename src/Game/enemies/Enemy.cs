using System.Collections;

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
public class Enemy : Component, IEnemyPartOwner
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

    // ---- health ----

    public void SetMaxHealth(float value)
    {
        maxHealth = value;
        currentHealth = value;
    }

    public void Heal(float value)
    {
        if (isDead)
        {
            return;
        }
        currentHealth = Mathf.Min(currentHealth + value, maxHealth);
        if (healthbar != null)
        {
            healthbar!.SetPercent(currentHealth / maxHealth, false);
        }
    }

    public virtual void ActivateEnemy()
    {
        if (isDead)
        {
            return;
        }
        isEnemyActivated = true;
        pathRefindTimer = Time.time + Random.Range(1, 5) * 0.5f;
    }

    /// <summary>A scripted kill (a crushed passenger, a broken practice target).</summary>
    public void Death() => Damage(new Damage { isShow = false }, true);

    // ---- targets ----

    public void AddTarget(EnemyTarget target, bool update)
    {
        if (target == null)
        {
            return;
        }
        if (!targetList.Contains(target))
        {
            targetList.Add(target);
        }
        if (update)
        {
            UpdateLastTarget();
        }
    }

    /// <summary>Re-aims at the top target (a fresh random point unless it keeps its point).</summary>
    public void UpdateLastTarget()
    {
        if (targetList.Count > 0)
        {
            SetTarget(targetList[^1]);
        }
    }

    public void NextTarget()
    {
        if (targetList.Count > 0)
        {
            targetList.RemoveAt(targetList.Count - 1);
        }
        if (targetList.Count == 0)
        {
            // A spawner may hand out a barricade alone: once it is down, the tank is still there.
            var playerTarget = LevelRun.player != null ? LevelRun.player!.enemyTarget as EnemyTarget : null;
            if (playerTarget != null && currentTarget != playerTarget)
            {
                targetList.Add(playerTarget!);
            }
        }
        UpdateLastTarget();
    }

    public void SetTarget(EnemyTarget? target)
    {
        if (target == null || (target == currentTarget && target!.isRandom))
        {
            return;
        }
        currentTarget = target;
        if (navAgent != null && navAgent!.enabled)
        {
            targetDestination = target!.GetPoint();
            if (!isDisableNavAgent)
            {
                navAgent.SetDestination(targetDestination);
            }
        }
        else
        {
            var point = target!.GetPoint();
            targetDestination = new Vector3(point.x, transform.position.y, point.z);
        }
    }

    protected bool IsAgentEnabled() => navAgent != null && navAgent!.enabled;

    protected bool IsAgentReady() => IsAgentEnabled() && !navAgent!.pathPending;

    /// <summary>The top target is in reach: true to attack it; a pass-through point is popped instead.</summary>
    public bool CheckAttackRange()
    {
        if (currentTarget == null)
        {
            return false;
        }
        if (Vector3.Distance(transform.position, targetDestination) >= attackRange)
        {
            return false;
        }
        if (currentTarget!.isAttack)
        {
            return true;
        }
        NextTarget();
        return false;
    }

    public void CheckPathCorrection(bool isForce)
    {
        if (navAgent == null || navAgent!.pathPending)
        {
            return;
        }
        if (!isForce && Time.time < pathRefindTimer)
        {
            return;
        }
        pathRefindTimer = Time.time + Random.Range(10, 20) * 0.25f;
        if (navAgent.enabled && state != ENEMYSTATE.NEUTRAL_WALK)
        {
            UpdateLastTarget();
        }
    }

    // ---- state machine ----

    protected override void FixedUpdate()
    {
        if (isInitDone)
        {
            CheckState();
        }
    }

    public virtual void SetState(ENEMYSTATE new_state, bool isForce)
    {
        if (new_state == state && !isForce)
        {
            return;
        }
        var previous = state;
        state = new_state;
        switch (new_state)
        {
            case ENEMYSTATE.NEUTRAL_WALK:
                finalMoveSpeed = moveSpeed;
                SetFloat("MoveMultiplier", moveSpeed * moveAnimationMultiplier);
                CrossFade("Walk", 0.25f, BaseLayer, Random.Range(0f, 1f));
                SetAgentSpeed(finalMoveSpeed);
                if (IsAgentEnabled())
                {
                    FindNewDestination();
                }
                break;
            case ENEMYSTATE.IDLE:
                finalMoveSpeed = 0f;
                CrossFade("Idle", 0.35f, BaseLayer, Random.Range(0f, 1f));
                break;
            case ENEMYSTATE.WALK:
                if (isAggressive)
                {
                    SetState(ENEMYSTATE.RUN, false);
                    return;
                }
                MoveEntry("Walk", 0.2f, moveSpeed, moveAnimationMultiplier);
                break;
            case ENEMYSTATE.RUN:
                MoveEntry("Run", 0.1f, runSpeed, runAnimationMultiplier);
                break;
            case ENEMYSTATE.ATTACK:
            case ENEMYSTATE.LOWATTACK:
                AttackEntry();
                break;
            case ENEMYSTATE.HIT:
                CrossFade("HitForward", 0.05f, -1, 0f);
                SetState(ENEMYSTATE.IDLE, false);
                break;
            case ENEMYSTATE.DEATH:
                DeathEntry();
                break;
            case ENEMYSTATE.NOGRAVITY:
                EnableNoGravity();
                deathTimer = Time.time + FloatTime;
                break;
            case ENEMYSTATE.LYING:
                finalMoveSpeed = 0f;
                Play("Lying");
                break;
            case ENEMYSTATE.STANDUP:
                CrossFade("StandUp", Random.Range(0.1f, 0.35f), BaseLayer, Random.Range(0f, 0.75f));
                break;
            case ENEMYSTATE.STOP:
                StopEntry();
                break;
            case ENEMYSTATE.CRAWL:
                if (previous is ENEMYSTATE.CRAWL or ENEMYSTATE.LOWATTACK)
                {
                    break;
                }
                finalMoveSpeed = moveSpeed;
                SetAgentSpeed(moveSpeed);
                SetFloat("MoveMultiplier", moveAnimationMultiplier * moveSpeed);
                CrossFade("Crawl", 0.35f, BaseLayer, Random.Range(0f, 0.5f));
                if (!isDisableNavAgent)
                {
                    SetObstacle(false);
                }
                SetAgentEnabled(true);
                if (IsAgentReady())
                {
                    UpdateLastTarget();
                }
                break;
        }
    }

    /// <summary>The shared entry of walking and running.</summary>
    protected void MoveEntry(string clip, float fade, float speed, float multiplier)
    {
        finalMoveSpeed = speed;
        SetFloat("MoveMultiplier", speed * multiplier);
        CrossFade(clip, fade, BaseLayer, Random.Range(0f, 1f));
        if (!isDisableNavAgent)
        {
            SetAgentSpeed(finalMoveSpeed);
        }
        if (navObstacle != null)
        {
            if (isDisableNavAgent)
            {
                if (IsAgentReady())
                {
                    UpdateLastTarget();
                }
                return;
            }
            SetObstacle(false);
        }
        if (!isDisableNavAgent)
        {
            SetAgentEnabled(true);
        }
        if (IsAgentReady())
        {
            UpdateLastTarget();
        }
        else if (!IsAgentEnabled())
        {
            // Steering by itself: the destination still has to follow the top target.
            UpdateLastTarget();
        }
    }

    /// <summary>Stands still at the target, lets the others path around it, and strikes.</summary>
    protected void AttackEntry()
    {
        if (IsAgentEnabled())
        {
            UpdateLastTarget();
        }
        if (navAgent != null)
        {
            navAgent!.angularSpeed = 0f;
        }
        SetAgentEnabled(false);
        if (!isDisableNavAgent)
        {
            SetObstacle(true);
        }
        StartAttack();
    }

    protected void DeathEntry()
    {
        if (isDead)
        {
            if (isNoGravity)
            {
                EnableGravity(true);
            }
            return;
        }
        SetAgentEnabled(false);
        isDead = true;
        if (isNoGravity)
        {
            EnableGravity(true);
        }
        else if (isRagDoll)
        {
            RagdollEnable(true, true);
        }
        else
        {
            CrossFade("Death", 0.2f, -1, 0f);
        }
        DropStandingHitBox();
        OnDeath();
    }

    protected void StopEntry()
    {
        Play("Idle");
        SetAgentSpeed(0f);
        if (IsAgentEnabled())
        {
            navAgent!.SetDestination(transform.position);
        }
    }

    public void StartAttack()
    {
        if (state == ENEMYSTATE.LOWATTACK)
        {
            CrossFade("LowAttack", 0.2f, UpperLayer, 0f);
            SetLayerWeight(UpperLayer, 0.5f);
        }
        else
        {
            CrossFade("Attack", 0.2f, -1, 0f);
            SetLayerWeight(UpperLayer, 0f);
        }
        isCanAttack = false;
        attackTimer = Time.time + 1f / attackSpeed;
    }

    public virtual void CheckState()
    {
        switch (state)
        {
            case ENEMYSTATE.NEUTRAL_WALK:
                if (IsAgentEnabled() && !navAgent!.pathPending && navAgent.remainingDistance < 0.1f)
                {
                    FindNewDestination();
                }
                if (isEnemyActivated)
                {
                    SetState(ENEMYSTATE.WALK, false);
                }
                break;
            case ENEMYSTATE.IDLE:
                if (isEnemyActivated)
                {
                    SetState(ENEMYSTATE.WALK, false);
                }
                break;
            case ENEMYSTATE.WALK:
            case ENEMYSTATE.RUN:
                Move();
                CheckPathCorrection(false);
                if (CheckAttackRange())
                {
                    SetState(ENEMYSTATE.ATTACK, false);
                }
                break;
            case ENEMYSTATE.CRAWL:
                Move();
                CheckPathCorrection(false);
                if (CheckAttackRange())
                {
                    SetState(ENEMYSTATE.LOWATTACK, false);
                }
                break;
            case ENEMYSTATE.ATTACK:
            case ENEMYSTATE.LOWATTACK:
                CheckAttackAgain(state == ENEMYSTATE.LOWATTACK ? ENEMYSTATE.CRAWL : (isAggressive ? ENEMYSTATE.RUN : ENEMYSTATE.WALK));
                break;
            case ENEMYSTATE.NOGRAVITY:
                if (Time.time > deathTimer)
                {
                    SetState(ENEMYSTATE.DEATH, false);
                }
                break;
            case ENEMYSTATE.LYING:
                if (isEnemyActivated)
                {
                    SetState(ENEMYSTATE.STANDUP, false);
                }
                break;
        }
    }

    /// <summary>The next strike waits for the clip's end event and the cooldown; out of range it walks on.</summary>
    private void CheckAttackAgain(ENEMYSTATE moveState)
    {
        if (!isCanAttack || Time.time <= attackTimer)
        {
            return;
        }
        StartAttack();
        if (!CheckAttackRange())
        {
            SetObstacle(false);
            if (!isDisableNavAgent)
            {
                SetAgentEnabled(true);
            }
            SetState(moveState, false);
        }
    }

    /// <summary>Wandering: a point 5 to 14 units off on each axis, or the own target's area.</summary>
    public virtual void FindNewDestination()
    {
        Vector3 destination;
        if (enemyTarget != null)
        {
            destination = enemyTarget!.GetPoint();
        }
        else
        {
            var a = Random.Range(5, 15) * (Random.Range(0, 2) == 0 ? -1f : 1f);
            var c = Random.Range(5, 15) * (Random.Range(0, 2) == 0 ? -1f : 1f);
            destination = transform.position + new Vector3(a, 0f, c);
        }
        targetDestination = destination;
        if (IsAgentEnabled())
        {
            navAgent!.SetDestination(destination);
        }
    }

    /// <summary>Direct steering; the navigation agent moves the others by itself.</summary>
    public virtual void Move()
    {
        if (!isDisableNavAgent)
        {
            return;
        }
        var position = transform.position;
        if (Vector3.Distance(position, targetDestination) > 0.1f)
        {
            transform.position = Vector3.MoveTowards(position, targetDestination, finalMoveSpeed * Time.fixedDeltaTime);
        }
        if (!isHoldRotationOnMove)
        {
            var look = targetDestination - transform.position;
            look.y = 0f;
            if (look.sqrMagnitude > 1e-6f)
            {
                transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(look), rotateSpeed * Time.fixedDeltaTime);
            }
        }
    }

    // ---- the attack cycle (animation events) ----

    public virtual void OnAttack()
    {
        if (isDead || currentTarget == null)
        {
            return;
        }
        var player = LevelRun.player;
        var playerTarget = player != null ? player!.enemyTarget as EnemyTarget : null;
        if (currentTarget != playerTarget)
        {
            currentTarget!.Damage(attackDamage);
            return;
        }
        GamePlay.lastEnemyAttackedPlayer = this;
        player!.TakeDamage(Random.Range(2, attackDamage + 1));
    }

    public virtual void OnEndAttack()
    {
        isCanAttack = true;
        if (currentTarget != null && currentTarget!.IsDestructed())
        {
            NextTarget();
            SetState(ENEMYSTATE.IDLE, false);
        }
    }

    protected void ReloadHit() => isCanHitAnimation = true;

    protected void OnEndHit()
    {
        isCanHitAnimation = true;
        if (isHumanoid)
        {
            SetLayerWeight(UpperLayer, 0f);
        }
    }

    protected void OnStandUp()
    {
        isStandUp = true;
        isCanHitAnimation = true;
        SetState(ENEMYSTATE.IDLE, false);
    }

    // ---- damage ----

    /// <summary>A hit through one of the hit-boxes; true when the enemy is dead after it.</summary>
    public virtual bool Damage(Damage damage, Rigidbody? hitRigidbody)
    {
        currentHealth -= damage.value;
        OnHit(damage);
        if (currentHealth > 0f)
        {
            if (healthbar != null)
            {
                healthbar!.SetPercent(currentHealth / maxHealth, true);
            }
            if (isNoGravity)
            {
                damage.force *= 0.1f;
                ApplyDamageImpulse(damage, hitRigidbody);
            }
            return false;
        }
        if (!isDead)
        {
            SetState(ENEMYSTATE.DEATH, false);
        }
        ApplyDamageImpulse(damage, hitRigidbody);
        return true;
    }

    /// <summary>Scripted kills and crushes: no reaction, no number.</summary>
    public virtual bool Damage(Damage damage, bool isKill)
    {
        if (isKill)
        {
            damage.value = currentHealth;
        }
        currentHealth -= damage.value;
        if (currentHealth > 0f)
        {
            if (healthbar != null)
            {
                healthbar!.SetPercent(currentHealth / maxHealth, true);
            }
            return false;
        }
        if (!isDead)
        {
            SetState(ENEMYSTATE.DEATH, false);
        }
        foreach (var part in initParts)
        {
            if (part != null && part.rb != null)
            {
                ApplyDamageImpulse(damage, part.rb);
            }
        }
        return true;
    }

    public virtual void OnHit(Damage damage)
    {
        if (!isDead)
        {
            if (damage.isShow)
            {
                DamagePopup.Create(damage.point, (int)damage.value, damage.partType == ENEMYPARTTYPE.HEAD, false);
            }
            if (GamePlay.crossHair != null)
            {
                GamePlay.crossHair!.ShowHit();
            }
        }
        if (damage.type == DAMAGETYPE.NOGRAVITY && isRagDoll)
        {
            SetState(ENEMYSTATE.NOGRAVITY, false);
        }
        if (isNoGravity || isDead)
        {
            return;
        }
        if (isCanHitAnimation)
        {
            CrossFade("HitForward", 0.05f, UpperLayer, 0f);
            if (!isCanAttack && isHumanoid)
            {
                SetLayerWeight(UpperLayer, 0.75f);
            }
            isCanHitAnimation = false;
        }
        if (!isEnemyActivated)
        {
            ActivateEnemy();
            return;
        }
        if (isAggressiveOnHit && damage.type == DAMAGETYPE.BULLET && Random.Range(0, 100) <= 9)
        {
            SetState(ENEMYSTATE.RUN, false);
        }
    }

    /// <summary>Pushes the hit body of an active ragdoll; hits in quick succession push a quarter as hard.</summary>
    protected void ApplyDamageImpulse(Damage damage, Rigidbody? hitRigidbody)
    {
        if (!IsRagdollActive() || hitRigidbody == null)
        {
            return;
        }
        var direction = damage.direction;
        direction.x *= 0.5f;
        direction.z *= 0.5f;
        direction.y = 1f;
        damage.direction = direction;
        var force = direction * damage.force;
        if (Time.time - forceTimer < 0.05f)
        {
            force *= 0.25f;
        }
        forceTimer = Time.time;
        // A force over one step, with the hanging parts taking their share.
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

    // ---- ragdoll and floating ----

    public bool IsRagdollActive() => isRagDoll && isRagDollActive;

    public void RagdollEnable(bool enable, bool disableNavAgent)
    {
        if (isRagDollActive == enable)
        {
            return;
        }
        isRagDollActive = enable;
        if (!enable && rootBone != null && navAgent != null && navAgent!.enabled)
        {
            navAgent.Warp(rootBone!.position);
        }
        if (enable && disableNavAgent)
        {
            SetAgentEnabled(false);
        }
        if (!isRagDoll)
        {
            return;
        }
        if (ragdoll != null)
        {
            ragdoll!.SetActive(enable);
            if (animator != null)
            {
                animator!.enabled = !enable;
            }
            return;
        }
        if (animator != null)
        {
            animator!.enabled = !enable;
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

    public void EnableGravity(bool mode)
    {
        if (!isRagDoll)
        {
            return;
        }
        isNoGravity = !mode;
        if (ragdoll != null)
        {
            ragdoll!.EnableGravity(mode);
            return;
        }
        foreach (var body in rb)
        {
            if (body != null)
            {
                body.useGravity = mode;
            }
        }
    }

    public void EnableNoGravity()
    {
        if (!isRagDoll || isNoGravity)
        {
            return;
        }
        RagdollEnable(true, true);
        EnableGravity(false);
        DropStandingHitBox();
    }

    /// <summary>A standing hit-box on the enemy itself stays behind when the body falls: the ragdoll is hit through its bones.</summary>
    private void DropStandingHitBox()
    {
        if (!isRagDoll)
        {
            return;
        }
        foreach (var c in GetComponents<Collider>())
        {
            c.enabled = false;
        }
    }

    public void ImpulseToRagDoll(Vector3 direction, float value)
    {
        if (!IsRagdollActive())
        {
            return;
        }
        foreach (var body in rb)
        {
            if (body != null)
            {
                body.AddForce(direction * value, ForceMode.Impulse);
            }
        }
    }

    // ---- death ----

    public virtual void OnDeath()
    {
        LevelReward.zombieKillsCount++;
        SetObstacle(false);
        if (healthbar != null)
        {
            healthbar!.SetVisible(false);
        }
        if (postEffectKillFeedback is not null && GamePlay.postEffectFeedback != null)
        {
            SceneCall.Call(GamePlay.postEffectFeedback, "StartFeedback", postEffectKillFeedback);
        }
        var killed = Game.mediaData != null ? Game.mediaData!.killedEnemyMaterial : null;
        if (killed is not null)
        {
            foreach (var r in skinnedMeshRenderer)
            {
                SwapMaterials(r, killed);
            }
            foreach (var r in meshRenderers)
            {
                SwapMaterials(r, killed);
            }
        }
        if (deathFX != null)
        {
            Instantiate(deathFX!, transform.position, Quaternion.identity).SetActive(true);
            if (isUseFxForParts && isRagDoll)
            {
                StartRoutine(PartsFx());
            }
        }
        SetPartsDestructed();
        OnDeathEvent.Invoke();
        if (LevelRun.path != null)
        {
            LevelRun.path!.OnEnemyKill(this);
        }
        if (isActiveAndEnabled)
        {
            StartRoutine(HideAndRemove());
        }
    }

    private static void SwapMaterials(Renderer? r, Material killed)
    {
        if (r == null)
        {
            return;
        }
        var slots = new Material[Math.Max(1, r!.materialCount)];
        Array.Fill(slots, killed);
        r.sharedMaterials = slots;
    }

    public void SetPartsDestructed()
    {
        foreach (var part in initParts)
        {
            if (part != null)
            {
                part.SetDestructed();
            }
        }
    }

    private IEnumerator PartsFx()
    {
        foreach (var body in rb)
        {
            if (body != null && deathFX != null)
            {
                Instantiate(deathFX!, body.transform.position, Quaternion.identity).SetActive(true);
            }
            yield return Wait.Seconds(0.1f);
        }
    }

    private IEnumerator HideAndRemove()
    {
        yield return Wait.Seconds(HideDelay);
        if (isRagDoll)
        {
            foreach (var body in rb)
            {
                var col = body != null ? body.GetComponent<Collider>() : null;
                if (col != null)
                {
                    col!.enabled = false;
                }
            }
            yield return Wait.Seconds(RagdollHideDelay);
        }
        Destroy(gameObject);
    }

    // ---- entry steps the kinds share ----

    protected void WalkEntry(float fade)
    {
        finalMoveSpeed = moveSpeed;
        SetFloat("MoveMultiplier", moveSpeed * moveAnimationMultiplier);
        CrossFade("Walk", fade, BaseLayer, Random.Range(0f, 1f));
    }

    protected void RunEntry(float fade)
    {
        finalMoveSpeed = runSpeed;
        SetFloat("MoveMultiplier", runSpeed * runAnimationMultiplier);
        CrossFade("Run", fade, BaseLayer, Random.Range(0f, 1f));
    }

    /// <summary>Re-aims at the top target; an enemy steering by itself always can.</summary>
    protected void ReAim()
    {
        if (IsAgentReady() || !IsAgentEnabled())
        {
            UpdateLastTarget();
        }
    }

    /// <summary>Standing still with a little life in the idle.</summary>
    protected void UpperBodyIdle()
    {
        finalMoveSpeed = 0f;
        SetFloat("IdleMultiplier", Random.Range(0.85f, 1.15f));
        CrossFade("Idle", Random.Range(0.2f, 0.75f), BaseLayer, Random.Range(0f, 0.75f));
        if (navAgent != null)
        {
            SetAgentSpeed(0f);
        }
    }

    protected void SetStateField(ENEMYSTATE value) => state = value;

    // ---- small helpers over the optional animator, agent and obstacle ----

    protected void CrossFade(string stateName, float seconds, int layer, float offset)
    {
        if (animator != null && animator!.enabled)
        {
            animator.CrossFadeInFixedTime(stateName, seconds, layer, offset);
        }
    }

    protected void Play(string stateName)
    {
        if (animator != null && animator!.enabled)
        {
            animator.Play(stateName, -1, 0f);
        }
    }

    protected void SetFloat(string parameter, float value)
    {
        if (animator != null)
        {
            animator!.SetFloat(parameter, value);
        }
    }

    protected void SetLayerWeight(int layer, float weight)
    {
        if (animator != null && layer < animator!.layerCount)
        {
            animator.SetLayerWeight(layer, weight);
        }
    }

    protected void SetAgentSpeed(float speed)
    {
        if (navAgent != null)
        {
            navAgent!.speed = speed;
        }
    }

    protected void SetAgentEnabled(bool mode)
    {
        if (navAgent != null)
        {
            navAgent!.enabled = mode;
            if (mode)
            {
                navAgent.angularSpeed = agentAngularSpeed;
            }
        }
    }

    protected void SetObstacle(bool mode)
    {
        if (navObstacle != null)
        {
            navObstacle!.enabled = mode;
        }
    }

    public static void ResetStatics() => isKnowAboutPlayer = false;
}
