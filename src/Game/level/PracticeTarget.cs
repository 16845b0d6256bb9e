namespace IronRails.Game;

/// <summary>
/// A practice target (a crate or a dummy) standing in for a real enemy. Shots break it like
/// any enemy; in a level without guns it breaks after half a second under the cross-hair.
/// While awake it hits the player now and then.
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

    // One record for every hit on the player: the receivers read it and keep nothing.
    private readonly Damage hit = new();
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
        if (GamePlay.weaponManager == null && player.IsCrossHairOnEnemy() && IsOwnPart(player.GetLastEnemyPart()))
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

    private bool IsOwnPart(EnemyPart? part) => part != null && ReferenceEquals(part!.enemy, enemy);

    private static bool IsPlaying() => Game.mainUI == null || Game.mainUI!.GetCurrentState() == UITYPE.PLAY;

    private void HitPlayer(Player player)
    {
        var part = player.GetComponentInChildren<PlayerPart>();
        if (part != null)
        {
            var direction = (player.transform.position - transform.position).normalized;
            hit.value = attackDamage;
            hit.point = player.transform.position;
            hit.direction = direction;
            part!.TakeDamage(hit);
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
