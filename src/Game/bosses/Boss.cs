namespace IronRails.Game;

/// <summary>
/// An enemy whose life is counted in hits, not points: each damage record that reaches it is
/// one hit (two on the head), however hard, and the remaining hits show in the boss bar at
/// the top of the play screen. Starting a boss marks the level as a boss level.
/// </summary>
public class Boss : Enemy
{
    public int healthShotCount = 7;

    /// <summary>The portrait shown in the boss bar.</summary>
    public Sprite? bossImage;

    private Damage? lastDamage;
    private int healthShotMax = 7;

    public int GetHealthShotMax() => healthShotMax;

    protected override void Awake()
    {
        healthShotMax = healthShotCount;
        base.Awake();
    }

    public override void OnStart()
    {
        base.OnStart();
        StartBoss();
    }

    /// <summary>The bar, the hidden kill progress and the boss-level mark; bosses that replace the start call this from theirs.</summary>
    protected void StartBoss()
    {
        healthShotMax = healthShotCount;
        var bar = GamePlay.bossHealthbar;
        if (bar != null)
        {
            bar!.Show();
            bar.SetBossImage(bossImage);
        }
        if (GamePlay.levelProgressBar != null)
        {
            GamePlay.levelProgressBar!.HidePanel();
        }
        if (LevelRun.path != null)
        {
            LevelRun.path!.SetBossLevel();
        }
        PlayPath.levelType = LEVELTYPE.BOSS;
    }

    /// <summary>Unlike an ordinary enemy: no death check and no path re-finding timer.</summary>
    public override void ActivateEnemy() => isEnemyActivated = true;

    /// <summary>One hit per record (two on the head); a record that arrives again only costs points. True when dead.</summary>
    public override bool Damage(Damage damage, Rigidbody? hitRigidbody)
    {
        currentHealth -= damage.value;
        if (!ReferenceEquals(damage, lastDamage))
        {
            healthShotCount -= damage.partType == ENEMYPARTTYPE.HEAD ? 2 : 1;
            lastDamage = damage;
            if (GamePlay.crossHair != null)
            {
                GamePlay.crossHair!.ShowHit();
            }
            if (GamePlay.bossHealthbar != null)
            {
                GamePlay.bossHealthbar!.SetHealth(healthShotCount / (float)Math.Max(1, healthShotMax));
            }
            OnHit(damage);
        }
        if (healthShotCount <= 0)
        {
            healthShotCount = 0;
            currentHealth = 0f;
            if (!isDead)
            {
                SetState(ENEMYSTATE.DEATH, false);
            }
            if (GamePlay.bossHealthbar != null)
            {
                GamePlay.bossHealthbar!.Hide();
            }
            return true;
        }
        if (damage.isShow)
        {
            DamagePopup.Create(damage.point, (int)damage.value, damage.partType == ENEMYPARTTYPE.HEAD, true);
        }
        return false;
    }

    /// <summary>No flinch, number or wake-up of an ordinary enemy; the kinds bring their own.</summary>
    public override void OnHit(Damage damage)
    {
    }

    /// <summary>The number and hit mark most bosses show, and the wake-up on the first hit.</summary>
    protected void SharedHitReaction(Damage damage)
    {
        if (!isDead)
        {
            if (damage.isShow)
            {
                DamagePopup.Create(damage.point, (int)damage.value, damage.partType == ENEMYPARTTYPE.HEAD, false);
            }
            ShowCrossHairHit();
        }
        WakeOnHit();
    }

    protected static void ShowCrossHairHit()
    {
        if (GamePlay.crossHair != null)
        {
            GamePlay.crossHair!.ShowHit();
        }
    }

    protected void WakeOnHit()
    {
        if (!isDead && !isNoGravity && !isEnemyActivated)
        {
            ActivateEnemy();
        }
    }

    /// <summary>Where the player's tank is aimed at by enemies, or the fallback when there is no player.</summary>
    protected static Vector3 PlayerAimPoint(Vector3 fallback)
    {
        var player = LevelRun.player;
        return player != null && player!.enemyAimTargetPoint != null ? player.enemyAimTargetPoint!.position : fallback;
    }

    /// <summary>
    /// The death state of a boss that falls: the first time as a ragdoll or in its death clip
    /// (after <paramref name="first"/>), reported dead once; a later one lets a floating body drop.
    /// </summary>
    protected void Fall(float fade, Action? first = null, bool isAgentDisabled = true)
    {
        if (!isDead)
        {
            isDead = true;
            first?.Invoke();
            if (isRagDoll)
            {
                RagdollEnable(true, isAgentDisabled);
            }
            else
            {
                CrossFade("Death", fade, -1, 0f);
            }
            OnDeath();
        }
        else if (isNoGravity)
        {
            EnableGravity(true);
        }
    }

    /// <summary>The point a dead boss chased goes with it.</summary>
    protected static void DropChasePoint(ref Transform? point)
    {
        if (point != null)
        {
            Destroy(point!.gameObject);
            point = null;
        }
    }
}
