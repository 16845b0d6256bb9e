/*
 * Once activated, the flyer goes from IDLE to WALK and closes on the camera point each step until
 * it is within attackRange, then enters ATTACK. A kamikaze deals its damage on entering that state
 * and goes straight on to DEATH. Any other flyer stays in ATTACK, which CheckState does not
 * handle, until OnEndAttack returns it to IDLE and the approach starts over. Damage can lead to
 * DEATH from any of these states.
 */
namespace IronRails.Game;

/// <summary>A small flyer that heads straight for the camera; a kamikaze one hurts the player on arrival and dies.</summary>
public class FlyingEnemy : Enemy
{
    public bool isKamikadze;

    public override void ActivateEnemy()
    {
        base.ActivateEnemy();
        if (!isDead)
        {
            isEnemyActivated = true;
        }
        attackTimer = Time.time + 3f;
    }

    public override void OnAttack()
    {
    }

    public override void OnEndAttack()
    {
        base.OnEndAttack();
        isCanAttack = true;
        // Back in IDLE, an activated flyer returns to WALK on the next check and attacks again if
        // it is still in range.
        SetState(ENEMYSTATE.IDLE, false);
    }

    protected override void EnterState(ENEMYSTATE new_state)
    {
        switch (new_state)
        {
            case ENEMYSTATE.DEATH:
                // Stops a second entry from repeating OnDeath, the ragdoll and the effect.
                if (isDead)
                {
                    return;
                }
                SetStateField(new_state);
                isDead = true;
                CrossFade("Death", 0.2f, -1, 0f);
                OnDeath();
                if (isRagDoll)
                {
                    RagdollEnable(true, true);
                }
                if (deathFX != null)
                {
                    Instantiate(deathFX!, transform.position, Quaternion.identity).SetActive(true);
                }
                break;
            case ENEMYSTATE.ATTACK:
                SetStateField(new_state);
                if (isKamikadze)
                {
                    if (LevelRun.player != null)
                    {
                        // Recorded before the damage is dealt, so code reacting to the hit already
                        // finds this enemy as the attacker.
                        GamePlay.lastEnemyAttackedPlayer = this;
                        LevelRun.player!.TakeDamage(attackDamage);
                    }
                    SetState(ENEMYSTATE.DEATH, false);
                }
                break;
            case ENEMYSTATE.IDLE:
                SetStateField(new_state);
                // The random start offset keeps several flyers from animating in step.
                CrossFade("Idle", 0.2f, BaseLayer, Random.Range(0f, 1f));
                break;
            default:
                SetStateField(new_state);
                break;
        }
    }

    public override void CheckState()
    {
        switch (state)
        {
            case ENEMYSTATE.IDLE:
                if (isEnemyActivated)
                {
                    FaceCamera();
                    SetState(ENEMYSTATE.WALK, false);
                }
                break;
            case ENEMYSTATE.WALK:
                MoveToPlayer();
                break;
        }
    }

    /// <summary>Straight at the camera at its own speed; in range it attacks.</summary>
    public void MoveToPlayer()
    {
        var camera = CameraPoint();
        // With neither a camera nor a player there is no target, so the flyer holds its place and
        // stays in WALK.
        if (camera is not Vector3 target)
        {
            return;
        }
        transform.position = Vector3.MoveTowards(transform.position, target, moveSpeed * Time.fixedDeltaTime);
        FaceCamera();
        if (Vector3.Distance(transform.position, target) < attackRange)
        {
            SetState(ENEMYSTATE.ATTACK, false);
        }
    }

    private void FaceCamera()
    {
        // Closer than about 0.001 units (1e-6 squared) there is no usable direction to look along,
        // so the old rotation is kept.
        if (CameraPoint() is Vector3 target && (target - transform.position).sqrMagnitude > 1e-6f)
        {
            transform.rotation = Quaternion.LookRotation(target - transform.position);
        }
    }

    private static Vector3? CameraPoint()
    {
        var camera = Camera.main;
        if (camera != null)
        {
            return camera!.transform.position;
        }
        // Without a main camera the target is one unit above the player's position.
        return LevelRun.player != null ? LevelRun.player!.transform.position + Vector3.up : null;
    }

    /// <summary>The number always shows (never as a head shot); no flinch.</summary>
    public override bool Damage(Damage damage, Rigidbody? hitRigidbody)
    {
        currentHealth -= damage.value;
        if (!isDead && GamePlay.crossHair != null)
        {
            GamePlay.crossHair!.ShowHit();
        }
        // From 30 health a hit of 10 leaves 20 and returns false; a hit of 30 leaves exactly 0,
        // which counts as a kill.
        if (currentHealth > 0f)
        {
            if (healthbar != null)
            {
                healthbar!.SetPercent(currentHealth / maxHealth, true);
            }
            // The cast drops the fraction, so 12.7 shows as 12.
            DamagePopup.Create(damage.point, (int)damage.value, false, false);
            return false;
        }
        if (!isDead)
        {
            SetState(ENEMYSTATE.DEATH, false);
        }
        // Comes after the DEATH entry, so a ragdoll is already enabled when the push arrives.
        // Later hits on the body skip the state change but still push it.
        ApplyDamageImpulse(damage, hitRigidbody);
        return true;
    }
}
