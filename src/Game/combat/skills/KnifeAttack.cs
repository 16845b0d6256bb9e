/*
 * Arms a one-shot knife counterattack. Init subscribes SkillTrigger to the current player's attack
 * event; the first attack from within range spends the skill, spawns a CombatKnife and hooks its
 * OnAction to OnSkillDone. That restarts the button's cooldown and removes this object.
 */
namespace IronRails.Game;

/// <summary>The passive knife: armed, it answers the next enemy who hurts the player from close by.</summary>
public sealed class KnifeAttack : Skill
{
    public CombatKnife? knife;
    public float attackRange = 10f;
    private SkillView? skillView;
    private bool isDone;
    private Player? listened;

    public bool IsDone() => isDone;

    public override void Init()
    {
        listened = GamePlay.player;
        listened?.OnEnemyAttackPlayer.AddListener(SkillTrigger);
    }

    public override void SetSkillView(SkillView view) => skillView = view;

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        // Unsubscribes from the player kept by Init, since GamePlay.player may be another one by
        // now.
        if (listened != null)
        {
            listened!.OnEnemyAttackPlayer.RemoveListener(SkillTrigger);
        }
        listened = null;
    }

    public void SkillTrigger()
    {
        var attacker = GamePlay.lastEnemyAttackedPlayer;
        var player = GamePlay.player;
        if (isDone || attacker == null || player == null)
        {
            return;
        }
        if (Vector3.Distance(attacker!.transform.position, player!.transform.position) > attackRange)
        {
            return;
        }
        // Set before the knife is spawned, so further attacks cannot start a second swing; an
        // attack from out of range returns above and leaves the skill armed.
        isDone = true;
        StopListening();
        SkillLibrary.usedCount++;
        if (knife == null)
        {
            OnSkillDone();
            return;
        }
        var point = player.knifePoint != null ? player.knifePoint! : player.transform;
        var copy = Instantiate(knife!.gameObject, point.position, point.rotation, point).GetComponent<CombatKnife>()!;
        copy.gameObject.SetActive(true);
        // CombatKnife measures the distance again at the moment it strikes, so it gets the same
        // reach.
        copy.attackRange = attackRange;
        copy.OnAction.AddListener(OnSkillDone);
    }

    public void OnSkillDone()
    {
        skillView?.StartCooldown();
        if (this != null && gameObject != null)
        {
            Destroy(gameObject);
        }
    }
}
