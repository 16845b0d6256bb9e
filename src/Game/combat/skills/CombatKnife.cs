namespace IronRails.Game;

/// <summary>The knife's swing: it strikes the last attacker if still alive and in range, then goes.</summary>
public sealed class CombatKnife : Component
{
    public const float StrikeTime = 0.15f;
    public const float SwingLength = 0.4f;

    public float attackRange = 10f;
    public float attackDamage = 250f;
    public Transform? blade;
    public GameEvent OnAction = new();
    private float timer;
    private bool isStruck;
    private bool isEnded;

    /// <summary>The enemy the strike hit, if any.</summary>
    public Enemy? struck { get; private set; }

    // The swing stands in for the knife's animation: its strike and its end at fixed times.
    protected override void FixedUpdate()
    {
        timer += Time.fixedDeltaTime;
        if (blade != null)
        {
            blade!.localEulerAngles = new Vector3(Mathf.Lerp(-70f, 80f, Mathf.Clamp01(timer / SwingLength)), 0f, 0f);
        }
        if (!isStruck && timer >= StrikeTime)
        {
            isStruck = true;
            Attack();
        }
        if (!isEnded && timer >= SwingLength)
        {
            AttackEnd();
        }
    }

    public void Attack()
    {
        var enemy = GamePlay.lastEnemyAttackedPlayer;
        var player = GamePlay.player;
        if (enemy == null || enemy!.IsDead() || player == null)
        {
            return;
        }
        if (Vector3.Distance(enemy.transform.position, player!.transform.position) > attackRange)
        {
            return;
        }
        struck = enemy;
        enemy.Damage(new Damage { value = attackDamage, point = enemy.transform.position, isPlayerTeam = true }, (Rigidbody?)null);
        Action();
    }

    /// <summary>The strike's feedback.</summary>
    public void Action() => CombatLinks.Vibrate(VIBRATIONEVENT.MEDIUM);

    public void AttackEnd()
    {
        isEnded = true;
        OnAction.Invoke();
        Destroy(gameObject);
    }
}
