/*
 * Takes hits off currentHealth and decides when the enemy dies. A hit on a body part runs OnHit
 * for the popup, crosshair and flinch, then either updates the bar or enters DEATH; a scripted hit
 * skips OnHit. On a lethal hit the push comes after the state change, because entering DEATH is
 * what turns a standing enemy into an active ragdoll. Health may sink further on a dead body, so
 * isDead, not the number, prevents a second death.
 */
namespace IronRails.Game;

/// <summary>Health, damage and the hit reaction.</summary>
public partial class Enemy
{
    // ---- health ----

    public void SetMaxHealth(float value)
    {
        maxHealth = value;
        currentHealth = value;
    }

    /// <summary>
    /// Capped at maxHealth: at 90 of 100, healing 25 gives 100 and a full bar. The dead are
    /// skipped, so healing cannot lift a corpse's health again.
    /// </summary>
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
        // The integer roll gives 1 to 4, so the first timed path correction comes 0.5 to 2 seconds
        // from now.
        pathRefindTimer = Time.time + Random.Range(1, 5) * 0.5f;
    }

    /// <summary>A scripted kill (a crushed passenger, a broken practice target).</summary>
    public void Death() => Damage(new Damage { isShow = false }, true);


    // ---- damage ----

    /// <summary>A hit through one of the hit-boxes; true when the enemy is dead after it.</summary>
    public virtual bool Damage(Damage damage, Rigidbody? hitRigidbody)
    {
        currentHealth -= damage.value;
        // Runs before the death check, so isDead is still false on the killing hit and its number
        // is shown too.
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
            // Taking exactly what is left brings health to 0, which fails the test for survival
            // below.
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
        // This also lifts a corpse, which falls again when the float time runs out.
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
            // One flinch at a time: the flag stays down until ReloadHit, OnEndHit or OnStandUp
            // raises it.
            isCanHitAnimation = false;
        }
        if (!isEnemyActivated)
        {
            ActivateEnemy();
            return;
        }
        // Rolls of 0 to 9 out of 0 to 99 pass, a 10 percent chance per bullet.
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
        // Sideways push is halved and the upward part replaced: (0.8, 0.1, -0.4) becomes (0.4, 1,
        // -0.2).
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
}
