namespace IronRails.Game;

/// <summary>
/// A practice target (a crate or a dummy) standing in for a real enemy: held under the
/// crosshair for half a second it breaks; while awake it hits the player now and then.
/// </summary>
public sealed class PracticeTarget : Component
{
    public float aimTimeToBreak = 0.5f;
    public int attackDamage = 5;

    /// <summary>Seconds between hits on the player; 0 never hits.</summary>
    public float attackInterval = 4f;
    public float removeDelay = 1.5f;

    public float aimTimer;
    public float attackTimer;

    private Enemy? enemy;
    private float deathTimer;
    private Quaternion standRotation;

    protected override void Awake()
    {
        enemy = GetComponent<Enemy>();
        standRotation = transform.localRotation;
    }

    protected override void FixedUpdate()
    {
        if (enemy == null)
        {
            return;
        }
        if (enemy!.IsDead())
        {
            Topple();
            return;
        }
        if (!enemy.IsActivated() || enemy.GetState() == ENEMYSTATE.STOP || !IsPlaying())
        {
            aimTimer = 0f;
            return;
        }
        var player = LevelRun.player;
        if (player == null || !player!.IsAlive())
        {
            return;
        }
        if (player.IsCrossHairOnEnemy() && player.GetLastEnemyPart() == enemy)
        {
            aimTimer += Time.fixedDeltaTime;
            if (aimTimer >= aimTimeToBreak)
            {
                enemy.Death();
                return;
            }
        }
        else
        {
            aimTimer = 0f;
        }
        if (attackInterval > 0f)
        {
            attackTimer += Time.fixedDeltaTime;
            if (attackTimer >= attackInterval)
            {
                attackTimer = 0f;
                HitPlayer(player);
            }
        }
    }

    private static bool IsPlaying() => Game.mainUI == null || Game.mainUI!.GetCurrentState() == UITYPE.PLAY;

    private void HitPlayer(Player player)
    {
        var part = player.GetComponentInChildren<PlayerPart>();
        if (part != null)
        {
            part!.OnDamage(attackDamage, false);
        }
        else
        {
            player.TakeDamage(attackDamage);
        }
    }

    /// <summary>A broken target tips over and is cleared away.</summary>
    private void Topple()
    {
        deathTimer += Time.fixedDeltaTime;
        var share = Mathf.Clamp01(deathTimer / 0.4f);
        transform.localRotation = Quaternion.Slerp(standRotation, standRotation * Quaternion.Euler(85f, 0f, 0f), share);
        if (deathTimer >= removeDelay)
        {
            gameObject.SetActive(false);
        }
    }
}
