/*
 * Builds the players, enemies and hits that the enemy tests share. A test adds a player and
 * enemies under a root, switches the root on itself, and then sends damage through Shoot or Hit.
 * The player's attack event feeds playerHits, so a test can read what each attack cost. Enemies
 * come in two forms: a plain one with two simple hit-boxes, and a ragdoll one with a hit-box on
 * each part of its rig.
 */
using IronRails.Game.Tests.Level;

namespace IronRails.Game.Tests.Enemies;

/// <summary>
/// Small enemy scenes: a player with its enemy target, enemies built in the test with an
/// animator whose attack clip has a known length, and helpers to hit them.
/// </summary>
public abstract class EnemyTest : LevelTest
{
    /// <summary>
    /// Health lost per attack, in the order the attacks landed.
    /// </summary>
    protected readonly List<int> playerHits = new();
    protected Player? player;
    protected EnemyTarget? playerTarget;
    /// <summary>
    /// The player's health after the last recorded attack, from which the next loss is measured.
    /// </summary>
    private int lastHealth;

    protected Player AddPlayerWithTarget(GameObject root, Vector3 at = default)
    {
        player = AddPlayer(root);
        player.transform.position = at;
        playerTarget = Child<EnemyTarget>(player.gameObject, "Enemy Target");
        playerTarget.isAttack = true;
        player.enemyTarget = playerTarget;
        // Must be read before the first attack, or the first recorded loss would be wrong.
        lastHealth = player.health;
        player.OnEnemyAttackPlayer.AddListener(() =>
        {
            // Relies on the event being raised after the health has dropped: from 100 to 90
            // records 10. Health changed by other means since the last attack is counted in this
            // entry too.
            playerHits.Add(lastHealth - player!.health);
            lastHealth = player.health;
        });
        return player;
    }

    /// <summary>The enemy's states with an attack clip of the given length.</summary>
    protected static AnimatorController Controller(float attackLength = 1f)
    {
        var c = new AnimatorController("Test Enemy");
        foreach (var s in new[] { "Idle", "Walk", "Run", "Death", "Lying", "StandUp", "Crawl" })
        {
            c.AddState(s, new AnimationClip(s, 1f, true));
        }
        c.AddState("Attack", new AnimationClip("Attack", attackLength, false));
        // This layer gets index 1. AddEnemy looks up HitForward there and Attack on layer 0, so
        // the order of layers matters.
        var upper = c.AddLayer("UpperBody", 1f);
        c.AddState("HitForward", new AnimationClip("HitForward", 0.4f, false), upper);
        c.AddState("LowAttack", new AnimationClip("LowAttack", attackLength, false), upper);
        return c;
    }

    /// <summary>
    /// Leaves activation to the caller, and runs setup last so that it can override anything set
    /// here, before the enemy starts up.
    /// </summary>
    protected static T AddEnemy<T>(GameObject root, Vector3 at, Action<T>? setup = null, float attackLength = 1f) where T : Enemy, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller(attackLength);
        var enemy = go.AddComponent<T>();
        // These scenes build no navigation mesh, so the enemy has to move without an agent.
        enemy.isDisableNavAgent = true;
        // Taken from the controller itself, so the enemy and its animator agree on the length of
        // the attack.
        enemy.attackAnimations = [animator.runtimeAnimatorController.FindState(0, "Attack")!.clip];
        enemy.hitAnimations = [animator.runtimeAnimatorController.FindState(1, "HitForward")!.clip];
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        // The collider is raised by its centre while the object stays at the enemy's feet, so the
        // body's transform position is on the ground.
        body.AddComponent<BoxCollider>().center = new Vector3(0f, 1f, 0f);
        body.AddComponent<EnemyPart>().partType = ENEMYPARTTYPE.BODY;
        var head = new GameObject("Head");
        head.transform.SetParent(go.transform, false);
        head.transform.localPosition = new Vector3(0f, 1.7f, 0f);
        head.AddComponent<SphereCollider>();
        head.AddComponent<EnemyPart>().partType = ENEMYPARTTYPE.HEAD;
        setup?.Invoke(enemy);
        return enemy;
    }

    /// <summary>A box humanoid with a ragdoll whose bodies are the hit-boxes.</summary>
    protected static Enemy AddRagdollEnemy(GameObject root, Vector3 at, Action<Enemy>? setup = null)
    {
        var go = new GameObject("Ragdoll Enemy");
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        var rig = HumanoidRig.Build(go);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = HumanoidClips.StandardController();
        Ragdoll.Build(rig);
        foreach (var part in rig.parts)
        {
            // Only the head is a head shot. Limbs count as body like the torso.
            part.transform!.gameObject.AddComponent<EnemyPart>().partType = part.name == HumanoidRig.Head ? ENEMYPARTTYPE.HEAD : ENEMYPARTTYPE.BODY;
        }
        var enemy = go.AddComponent<Enemy>();
        enemy.isRagDoll = true;
        enemy.isHumanoid = true;
        enemy.isDisableNavAgent = true;
        setup?.Invoke(enemy);
        return enemy;
    }

    protected static Damage Hit(float value, DAMAGETYPE type = DAMAGETYPE.BULLET) =>
        new() { value = value, type = type, direction = Vector3.forward, force = 10000f, isShow = false };

    /// <summary>Sends a hit the way a bullet does: into a hit-box.</summary>
    protected static void Shoot(Enemy enemy, float value, DAMAGETYPE type = DAMAGETYPE.BULLET, ENEMYPARTTYPE part = ENEMYPARTTYPE.BODY)
    {
        // The enemy must have a hit-box of this kind, since a missing one is not handled.
        var target = enemy.GetEnemyPart(part)!;
        var damage = Hit(value, type);
        damage.point = target.transform.position;
        target.TakeDamage(damage);
    }
}
