/*
 * Runs the enemy's behaviour as a state machine. Each fixed step CheckState tests whether the
 * current state should end and calls SetState, which filters repeats and passes the change to
 * EnterState for the one-time setup of clip, speed, agent and obstacle. Animation events feed back
 * in: OnAttack deals the damage, while OnEndAttack and OnStandUp release the next step. The agent
 * and the obstacle take turns, the agent while moving and the obstacle while striking, so an entry
 * that moves the enemy has to undo what AttackEntry did.
 */
namespace IronRails.Game;

/// <summary>The state machine on the fixed step, its entry steps and the attack cycle the clips time.</summary>
public partial class Enemy
{
    // ---- state machine ----

    protected override void FixedUpdate()
    {
        if (isInitDone)
        {
            CheckState();
        }
    }

    /// <summary>Enters another state; the current one again only when forced.</summary>
    public virtual void SetState(ENEMYSTATE new_state, bool isForce)
    {
        if (new_state == state && !isForce)
        {
            return;
        }
        EnterState(new_state);
    }

    /// <summary>
    /// The entry of a state, once the change is decided. A kind overrides it for the states it
    /// treats its own way and hands the others to the base.
    /// </summary>
    protected virtual void EnterState(ENEMYSTATE new_state)
    {
        var previous = state;
        // Stored before the entry steps, because some of them enter a further state or read this
        // field, as StartAttack does to pick its clip. The old value is kept for CRAWL.
        state = new_state;
        switch (new_state)
        {
            case ENEMYSTATE.NEUTRAL_WALK:
                WalkEntry(0.25f);
                SetAgentSpeed(finalMoveSpeed);
                if (IsAgentEnabled())
                {
                    FindNewDestination();
                }
                break;
            case ENEMYSTATE.IDLE:
                finalMoveSpeed = 0f;
                // The random start offset keeps a group of idle enemies from moving in unison.
                CrossFade("Idle", 0.35f, BaseLayer, Random.Range(0f, 1f));
                break;
            case ENEMYSTATE.WALK:
                if (isAggressive)
                {
                    // RUN has done its whole entry by the time this returns, so the walk setup
                    // must not run after it.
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
                // HIT is only passed through: the state ends as IDLE, and an activated enemy walks
                // on from there at the next check.
                SetState(ENEMYSTATE.IDLE, false);
                break;
            case ENEMYSTATE.DEATH:
                DeathEntry();
                break;
            case ENEMYSTATE.NOGRAVITY:
                EnableNoGravity();
                // CheckState enters DEATH once this time has passed, so a floating enemy dies even
                // with health left.
                deathTimer = Time.time + FloatTime;
                break;
            case ENEMYSTATE.LYING:
                finalMoveSpeed = 0f;
                Play("Lying");
                break;
            case ENEMYSTATE.STANDUP:
                // CheckState has no case for this state; the clip's OnStandUp event ends it.
                CrossFade("StandUp", Random.Range(0.1f, 0.35f), BaseLayer, Random.Range(0f, 0.75f));
                break;
            case ENEMYSTATE.STOP:
                StopEntry();
                break;
            case ENEMYSTATE.CRAWL:
                // After a low strike the crawl clip is still running underneath, and
                // CheckAttackAgain has already brought the agent back, so the setup is not
                // repeated.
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
        // Ties the clip's pace to the ground speed: speed 2 with multiplier 0.5 plays at 1.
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
            // The obstacle goes off before the agent comes on, so the enemy does not block its own
            // path.
            SetObstacle(false);
        }
        if (!isDisableNavAgent)
        {
            SetAgentEnabled(true);
        }
        // An agent still computing a path matches neither branch, and its request is left to
        // finish.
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
        // Aimed while the agent is still on, because SetTarget handles the destination differently
        // once it is off.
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
        // Reached when a corpse was made to float and its time ran out: it only needs gravity
        // back, not a second OnDeath with its kill count.
        if (isDead)
        {
            if (isNoGravity)
            {
                EnableGravity(true);
            }
            return;
        }
        SetAgentEnabled(false);
        // Raised before OnDeath, so a hit caused by the death event cannot start another death.
        isDead = true;
        // A floating enemy is already a ragdoll and just drops. Others go limp, or play the death
        // clip if they have no ragdoll.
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
            // Its own position as destination ends the path it was following.
            navAgent!.SetDestination(transform.position);
        }
    }

    public void StartAttack()
    {
        if (state == ENEMYSTATE.LOWATTACK)
        {
            // Upper layer at half weight, so the crawl stays visible beneath the strike.
            CrossFade("LowAttack", 0.2f, UpperLayer, 0f);
            SetLayerWeight(UpperLayer, 0.5f);
        }
        else
        {
            CrossFade("Attack", 0.2f, -1, 0f);
            SetLayerWeight(UpperLayer, 0f);
        }
        isCanAttack = false;
        // Cooldown in seconds is the inverse of the rate: an attackSpeed of 2 gives 0.5, and 0.5
        // gives 2.
        attackTimer = Time.time + 1f / attackSpeed;
    }

    /// <summary>
    /// States without a case, such as STOP, STANDUP and DEATH, stay as they are until something
    /// outside this check changes them.
    /// </summary>
    public virtual void CheckState()
    {
        switch (state)
        {
            case ENEMYSTATE.NEUTRAL_WALK:
                // The order matters: the first test rules out a missing agent, and the remaining
                // distance means nothing while the path is pending.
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
                if (ChaseTarget())
                {
                    SetState(ENEMYSTATE.ATTACK, false);
                }
                break;
            case ENEMYSTATE.CRAWL:
                if (ChaseTarget())
                {
                    SetState(ENEMYSTATE.LOWATTACK, false);
                }
                break;
            case ENEMYSTATE.ATTACK:
            case ENEMYSTATE.LOWATTACK:
                // The state to return to if the target is out of reach: crawlers crawl, aggressive
                // enemies run and the others walk.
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
        // Both conditions must hold. With attackSpeed 2, a clip ending after 0.8 seconds delays
        // the next strike to 0.8, while one ending after 0.3 still waits for 0.5.
        if (!isCanAttack || Time.time <= attackTimer)
        {
            return;
        }
        StartAttack();
        if (!CheckAttackRange())
        {
            // Done here and not left to the next state, since CRAWL skips its setup when it
            // follows LOWATTACK.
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
            // Size and sign are rolled separately, so no axis gets less than 5: rolls of 7 with
            // minus and 12 with plus give (-7, 0, 12).
            var a = Random.Range(5, 15) * (Random.Range(0, 2) == 0 ? -1f : 1f);
            var c = Random.Range(5, 15) * (Random.Range(0, 2) == 0 ? -1f : 1f);
            destination = transform.position + new Vector3(a, 0f, c);
        }
        // Stored even without an agent, because Move and CheckAttackRange read it.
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
            // MoveTowards stops at the destination, so a fast enemy cannot overshoot and jitter
            // around it.
            transform.position = Vector3.MoveTowards(position, targetDestination, finalMoveSpeed * Time.fixedDeltaTime);
        }
        if (!isHoldRotationOnMove)
        {
            var look = targetDestination - transform.position;
            // Height is dropped so the enemy stays upright; the length test then skips a zero
            // direction, which has no rotation.
            look.y = 0f;
            if (look.sqrMagnitude > 1e-6f)
            {
                // Turns by a share of the remaining angle: rotateSpeed 5 at a step of 0.02 seconds
                // closes a tenth of it, so the turn slows as it lines up.
                transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(look), rotateSpeed * Time.fixedDeltaTime);
            }
        }
    }

    // ---- the attack cycle (animation events) ----

    public virtual void OnAttack()
    {
        // The event can still arrive from a clip that was playing when the enemy died.
        if (isDead || currentTarget == null)
        {
            return;
        }
        var player = LevelRun.player;
        var playerTarget = player != null ? player!.enemyTarget as EnemyTarget : null;
        // With no player, playerTarget is null and differs from the target, so the code below this
        // branch can rely on a player. Other targets take the full attackDamage; the player's
        // damage is rolled from 2 upwards.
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
        // Without this event no further strike starts, however long ago the cooldown ended.
        isCanAttack = true;
        if (currentTarget != null && currentTarget!.IsDestructed())
        {
            NextTarget();
            // From IDLE an activated enemy goes through WALK again, which approaches the new
            // target and clears the obstacle.
            SetState(ENEMYSTATE.IDLE, false);
        }
    }

    protected void ReloadHit() => isCanHitAnimation = true;

    /// <summary>
    /// Unlike ReloadHit, this also takes the upper layer back down, so the flinch pose does not
    /// linger on a humanoid.
    /// </summary>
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


    // ---- entry steps the kinds share ----

    protected void WalkEntry(float fade)
    {
        // Unlike MoveEntry, it leaves agent and obstacle alone; the caller sets those, for
        // instance through MoveOn.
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

    /// <summary>On the move again: the agent steers (unless it is switched off) and re-aims at the top target.</summary>
    protected void MoveOn()
    {
        // Uses finalMoveSpeed as it stands, so WalkEntry or RunEntry has to come first.
        SetAgentSpeed(finalMoveSpeed);
        SetObstacle(false);
        if (!isDisableNavAgent)
        {
            SetAgentEnabled(true);
        }
        ReAim();
    }

    /// <summary>One step towards the current target; true once it is in attack range.</summary>
    protected bool ChaseTarget()
    {
        // Moves first, so the range is measured from the new position. The path correction in
        // between is timed and re-aims only every few seconds.
        Move();
        CheckPathCorrection(false);
        return CheckAttackRange();
    }

    /// <summary>Re-aims at the top target; an enemy steering by itself always can.</summary>
    protected void ReAim()
    {
        // Holds back in one case, an enabled agent whose path is still pending.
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

    /// <summary>
    /// Changes the state with no entry steps: clip, speed, agent and obstacle stay as they were,
    /// and the next CheckState acts on the new value.
    /// </summary>
    protected void SetStateField(ENEMYSTATE value) => state = value;
}
