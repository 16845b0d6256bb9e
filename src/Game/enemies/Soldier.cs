/*
 * Drives an allied soldier as a state machine. Outside callers choose a state through StandUp,
 * StartAttack, Equip, GoToNextPoint and the like; SetState stores it and StateIN does the entry
 * work, setting aim weights and fading in a clip. FixedUpdate then does the work of the current
 * state, and ends STANDUP and EQUIP by the clock. In the attack states CheckAimAttack moves
 * targetBodyIK onto an enemy's head and fires through the NPCGun, and falls back to IDLE when
 * there is no head to aim at.
 */
namespace IronRails.Game;

/// <summary>The states of an allied soldier.</summary>
public enum SOLDIERSTATE
{
    /// <summary>
    /// Has no entry work and no step work: a soldier starting here waits until some call gives it a
    /// state.
    /// </summary>
    EMPTY = 0,
    IDLE = 1,
    LUYING = 2,
    STANDUP = 3,
    EQUIP = 4,
    WALK = 5,
    RUN = 6,
    ATTACK = 7,
    /// <summary>
    /// Shares its branches with ATTACK, both on entry and on each step.
    /// </summary>
    AIMATTACK = 8,
    DEATHLOW = 9,
    DEATHHIGH = 10,
}

/// <summary>
/// An allied soldier of a level: it may lie giving covering fire, stand up, walk or run its
/// own route, and fight the path's enemies one by one by swinging its body aim onto their heads.
/// </summary>
public class Soldier : Component
{
    public const float FadeTime = 0.15f;

    public SOLDIERSTATE startState;
    public ActorPath? actorPath;
    public bool isGunExists;
    public NPCGun? gun;

    /// <summary>Aims but never fires.</summary>
    public bool isPassive;
    /// <summary>
    /// Units per second that targetBodyIK travels, both onto an enemy and back to rest.
    /// </summary>
    public float aimSpeed = 1f;
    /// <summary>
    /// The three weights are the values used when a constraint is switched on; switching it off
    /// writes zero.
    /// </summary>
    public float weightHeadIK = 1f;
    public float weightArmIK = 1f;
    public float weightBodyIK = 1f;
    public Transform? targetHeadIK;
    public Transform? targetArmIK;
    public Transform? targetBodyIK;
    public AimConstraint? headIK;
    public AimConstraint? bodyIK;
    public AimConstraint? armIK;

    protected SOLDIERSTATE state;
    protected Animator? animator;
    /// <summary>
    /// Game time at which STANDUP or EQUIP ends, set on entering either of them.
    /// </summary>
    protected float stateTimer;
    protected Enemy? targetEnemy;
    protected EnemyPart? targetEnemyPart;
    /// <summary>
    /// Rest position of the body aim relative to the soldier, taken once in Start. It is kept in
    /// world axes, so it does not turn with the soldier.
    /// </summary>
    protected Vector3 defAimOffset;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Start()
    {
        if (targetBodyIK != null)
        {
            defAimOffset = targetBodyIK!.position - transform.position;
        }
        if (startState != SOLDIERSTATE.EMPTY)
        {
            // Forced, so the entry work runs even if the soldier was already put into this state
            // before Start.
            SetState(startState, true);
        }
        if (actorPath != null)
        {
            actorPath!.TeleportToNextPoint();
        }
    }

    public SOLDIERSTATE GetState() => state;

    public Enemy? GetTargetEnemy() => targetEnemy;

    /// <summary>
    /// Asking for the current state does nothing unless forced, so repeated calls do not restart
    /// its clip or its timer.
    /// </summary>
    public void SetState(SOLDIERSTATE n_state, bool isForce)
    {
        if (n_state == state && !isForce)
        {
            return;
        }
        state = n_state;
        StateIN(n_state);
    }

    public void StandUp()
    {
        if (state != SOLDIERSTATE.STANDUP)
        {
            SetState(SOLDIERSTATE.STANDUP, false);
        }
    }

    public void StartAttack()
    {
        if (state != SOLDIERSTATE.ATTACK)
        {
            SetState(SOLDIERSTATE.ATTACK, false);
        }
    }

    public void Equip() => SetState(SOLDIERSTATE.EQUIP, false);

    public void StopMove() => SetState(SOLDIERSTATE.IDLE, false);

    public void GoIdle() => SetState(SOLDIERSTATE.IDLE, false);

    public void GoToNextPoint()
    {
        if (actorPath == null)
        {
            return;
        }
        // Must be read before the path moves on: the point being left, not the one ahead, decides
        // between running and walking. Without a current point the soldier walks.
        var leaving = actorPath!.GetCurrentWayPoint();
        actorPath.GoToNextPoint();
        SetState(leaving != null && leaving!.isRun ? SOLDIERSTATE.RUN : SOLDIERSTATE.WALK, false);
    }

    /// <summary>
    /// True just when a shot went off; a missing gun, a passive soldier or a gun still waiting
    /// gives false.
    /// </summary>
    public bool CheckAttack(Vector3 pos) => gun != null && !isPassive && gun!.TryShoot(pos);

    private void StateIN(SOLDIERSTATE n_state)
    {
        switch (n_state)
        {
            // Leaves the aim weights as the last state set them. Coming from ATTACK the body
            // constraint stays on, and FixedUpdate eases its target back to rest instead of
            // letting the pose snap.
            case SOLDIERSTATE.IDLE:
                Fade("Idle");
                break;
            case SOLDIERSTATE.LUYING:
                ActiveLuyingIK();
                Fade("Luying");
                break;
            case SOLDIERSTATE.STANDUP:
                SetIKEnable(false);
                Fade("StandUp");
                stateTimer = Time.time + 3f;
                break;
            case SOLDIERSTATE.EQUIP:
                ActiveBodyIK();
                Fade("Equip");
                stateTimer = Time.time + 1.5f;
                break;
            case SOLDIERSTATE.WALK:
                SetIKEnable(false);
                Fade("Walk");
                break;
            case SOLDIERSTATE.RUN:
                SetIKEnable(false);
                Fade("Run");
                break;
            case SOLDIERSTATE.ATTACK:
            // Plays no clip on entry: "Fire" is started by FixedUpdate when a shot has really gone
            // off.
            case SOLDIERSTATE.AIMATTACK:
                ActiveBodyIK();
                break;
            case SOLDIERSTATE.DEATHLOW:
                SetIKEnable(false);
                Fade("DeathLow");
                break;
            case SOLDIERSTATE.DEATHHIGH:
                SetIKEnable(false);
                Fade("DeathHigh");
                break;
        }
    }

    private void Fade(string clip)
    {
        if (animator != null)
        {
            animator!.CrossFadeInFixedTime(clip, FadeTime);
        }
    }

    protected override void FixedUpdate()
    {
        switch (state)
        {
            case SOLDIERSTATE.IDLE:
                if (targetBodyIK != null)
                {
                    targetBodyIK!.position = Vector3.MoveTowards(targetBodyIK.position, transform.position + defAimOffset, aimSpeed * Time.fixedDeltaTime);
                }
                break;
            case SOLDIERSTATE.LUYING:
                if (gun != null && !isPassive && targetArmIK != null)
                {
                    // Covering fire goes to wherever the arm's aim target stands; no enemy is
                    // looked up in this state.
                    gun!.TryShoot(targetArmIK!.position);
                }
                break;
            case SOLDIERSTATE.STANDUP:
                if (Time.time > stateTimer)
                {
                    SetState(SOLDIERSTATE.IDLE, false);
                }
                break;
            case SOLDIERSTATE.EQUIP:
                if (Time.time > stateTimer)
                {
                    SetState(SOLDIERSTATE.ATTACK, false);
                }
                break;
            case SOLDIERSTATE.ATTACK:
            case SOLDIERSTATE.AIMATTACK:
                if (CheckAimAttack() && animator != null)
                {
                    animator!.CrossFadeInFixedTime("Fire", 0.1f);
                }
                break;
        }
    }

    /// <summary>Finds a head to aim at, swings the body aim onto it, and fires once on it.</summary>
    public bool CheckAimAttack()
    {
        // Choosing a target takes a step of its own, so aiming starts on the next one. The soldier
        // stays with that enemy until it is dead or gone.
        if (targetEnemy == null || targetEnemy!.IsDead())
        {
            targetEnemy = LevelRun.path != null ? LevelRun.path!.GetActiveAliveEnemy() : null;
            targetEnemyPart = targetEnemy != null ? targetEnemy!.GetEnemyPart(ENEMYPARTTYPE.HEAD) : null;
            if (targetEnemyPart == null)
            {
                // An enemy without a head part counts as no enemy. IDLE does not search for new
                // ones, so another call such as StartAttack is needed to resume the fight.
                targetEnemy = null;
                if (state != SOLDIERSTATE.IDLE)
                {
                    SetState(SOLDIERSTATE.IDLE, false);
                }
            }
            return false;
        }
        if (targetBodyIK == null || targetEnemyPart == null)
        {
            return false;
        }
        var aimAt = targetEnemyPart!.transform.position;
        // Swings until within 0.1 units. At aimSpeed 1 a head 2 units away takes about 1.9
        // seconds, and one moving off faster than aimSpeed is never caught up with.
        if (Vector3.Distance(targetBodyIK!.position, aimAt) > 0.1f)
        {
            targetBodyIK.position = Vector3.MoveTowards(targetBodyIK.position, aimAt, aimSpeed * Time.fixedDeltaTime);
            return false;
        }
        // Shoots at the aim target, not at the head itself, so the shot may be up to 0.1 units off
        // before the gun adds its spread.
        return gun != null && !isPassive && gun!.TryShoot(targetBodyIK.position);
    }

    public void SetIKEnable(bool mode)
    {
        SetWeight(headIK, mode ? weightHeadIK : 0f);
        SetWeight(armIK, mode ? weightArmIK : 0f);
        SetWeight(bodyIK, mode ? weightBodyIK : 0f);
    }

    /// <summary>
    /// For standing fire: the body alone follows its target, and head and arm are released so they
    /// do not pull against it.
    /// </summary>
    public void ActiveBodyIK()
    {
        SetWeight(bodyIK, weightBodyIK);
        SetWeight(headIK, 0f);
        SetWeight(armIK, 0f);
    }

    /// <summary>
    /// The reverse for lying fire: head and arm aim while the body keeps its animated pose.
    /// </summary>
    public void ActiveLuyingIK()
    {
        SetWeight(bodyIK, 0f);
        SetWeight(headIK, weightHeadIK);
        SetWeight(armIK, weightArmIK);
    }

    /// <summary>
    /// A soldier may lack any of the constraints; a missing one is skipped.
    /// </summary>
    private static void SetWeight(AimConstraint? constraint, float weight)
    {
        if (constraint != null)
        {
            constraint!.weight = weight;
        }
    }
}
