using System.Collections;

namespace IronRails.Game;

/// <summary>
/// A boss that stands its ground and attacks on a clock: a few timed attacks a cycle, then a
/// move of its own (the worm burrows elsewhere, the plant raises a wall), then again. The
/// "Attack" clip raises the <c>Attack</c> and <c>EndAttack</c> events.
/// </summary>
public abstract class TimedBoss : Boss
{
    /// <summary>Seconds between the starts of two attacks.</summary>
    public const float AttackInterval = 3f;

    public Transform?[] patrolPoints = [];
    public Transform?[] attackPoints = [];
    public Transform? aimTarget;
    public Transform? moveTarget;
    public Throwable? throwable;
    public Transform? handSocket;

    protected int attackID;
    protected int attackNumber;

    /// <summary>Every copy thrown, for effects and tests.</summary>
    public GameEvent<Throwable> OnThrow = new();

    public int GetAttackNumber() => attackNumber;

    protected abstract int AttacksPerCycle { get; }

    /// <summary>From entering idle to the first attack of a cycle.</summary>
    protected abstract float IdleDelay { get; }

    protected abstract string FlinchAnimation { get; }

    /// <summary>True while the boss is out of reach of a flinch (burrowing).</summary>
    protected virtual bool IsBusy => false;

    public override void OnStart()
    {
        if (aimTarget != null)
        {
            aimTarget!.SetParent(null, true);
        }
        if (moveTarget != null)
        {
            moveTarget!.SetParent(null, true);
        }
        base.OnStart();
        attackNumber = AttacksPerCycle;
        attackTimer = Time.time + AttackInterval;
    }

    protected override void EnterState(ENEMYSTATE new_state)
    {
        state = new_state;
        switch (new_state)
        {
            case ENEMYSTATE.IDLE:
                finalMoveSpeed = 0f;
                attackNumber = AttacksPerCycle;
                CrossFade("Idle", 0.25f, BaseLayer, 0f);
                attackTimer = Time.time + IdleDelay;
                break;
            case ENEMYSTATE.WALK:
                StartRoutine(Relocate());
                break;
            case ENEMYSTATE.HIT:
                SetState(ENEMYSTATE.IDLE, false);
                break;
            case ENEMYSTATE.DEATH:
                Fall(0.15f);
                DropChasePoint(ref moveTarget);
                break;
            case ENEMYSTATE.STOP:
                Play("Idle");
                break;
        }
    }

    public override void CheckState()
    {
        if (state != ENEMYSTATE.IDLE || !isEnemyActivated)
        {
            return;
        }
        if (attackNumber <= 0)
        {
            SetState(ENEMYSTATE.WALK, false);
        }
        else if (Time.time > attackTimer)
        {
            PreAttack();
        }
    }

    public void PreAttack()
    {
        isCanAttack = false;
        CrossFade("Attack", 0.25f, BaseLayer, 0f);
        attackTimer = Time.time + AttackInterval;
    }

    /// <summary>The clip's release.</summary>
    public abstract void Attack();

    public void EndAttack() => isCanAttack = true;

    /// <summary>The move between two cycles.</summary>
    protected abstract IEnumerator Relocate();

    /// <summary>A copy of the projectile from the hand, scaled, on its way to the target.</summary>
    protected Throwable? ThrowAt(Vector3 target, float scale, float? heightOffset = null)
    {
        if (throwable == null)
        {
            return null;
        }
        var from = handSocket != null ? handSocket!.position : transform.position + Vector3.up * 2f;
        var copy = Instantiate(throwable!.gameObject, from, Quaternion.identity).GetComponent<Throwable>()!;
        copy.transform.localScale = copy.transform.localScale * scale;
        if (heightOffset is float h)
        {
            copy.heightOffset = h;
        }
        copy.gameObject.SetActive(true);
        copy.Throw(from, target, 1f);
        OnThrow.Invoke(copy);
        return copy;
    }

    protected Vector3 PlayerAim() => PlayerAimPoint(aimTarget != null ? aimTarget!.position : transform.position + transform.forward * 10f);

    /// <summary>A random patrol point, or where it stands.</summary>
    protected Vector3 RandomPatrolPoint()
    {
        if (patrolPoints.Length == 0)
        {
            return transform.position;
        }
        var point = patrolPoints[Random.Range(0, patrolPoints.Length)];
        return point != null ? point!.position : transform.position;
    }

    /// <summary>Yaw only, towards the player's tank.</summary>
    protected Quaternion FacingPlayer(Vector3 from)
    {
        var player = LevelRun.player;
        var look = (player != null ? player!.transform.position : from + Vector3.back) - from;
        look.y = 0f;
        return look.sqrMagnitude > 1e-6f ? Quaternion.LookRotation(look) : Quaternion.identity;
    }

    public override void OnHit(Damage damage)
    {
        if (!isDead)
        {
            if (damage.isShow)
            {
                DamagePopup.Create(damage.point, (int)damage.value, damage.partType == ENEMYPARTTYPE.HEAD, false);
            }
            ShowCrossHairHit();
            if (isCanAttack && !IsBusy)
            {
                CrossFade(FlinchAnimation, 0.1f, -1, 0f);
            }
        }
        WakeOnHit();
    }
}
