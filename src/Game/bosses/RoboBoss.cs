/*
 * Runs a stationary boss round a loop of IDLE and ATTACK. CheckState starts an attack once
 * attackTimer has passed, entering ATTACK forms a projectile in the hand socket, OnAttack releases
 * it, and OnEndAttack returns to IDLE. The steps are linked by lastProjectile, which is set while
 * a projectile is held and cleared when it is thrown or when death destroys it.
 */
namespace IronRails.Game;

/// <summary>A stationary robot: it forms a projectile in its hand and throws it at the view, once every attack period.</summary>
public class RoboBoss : Boss
{
    public EnemyProjectile? spawnProjectile;
    public Transform? spawnProjectileSocket;
    public EnemyProjectile? lastProjectile;

    public GameEvent<EnemyProjectile> OnThrow = new();

    /// <summary>A gentler rise per mission than an ordinary enemy's; its life still counts in hits.</summary>
    public override void InitMaxHealth()
    {
        // After 10 completed missions the factor is 1.2, so 50 becomes 60. The field multiplies
        // itself, so a second call would compound the rise.
        maxHealth *= 1f + 0.02f * GamePlay.completedMissions;
        currentHealth = maxHealth;
    }

    public override void ActivateEnemy()
    {
        base.ActivateEnemy();
        SetAgentEnabled(false);
        // Written after the base call, so this three-second wait before the first throw is the one
        // that counts.
        attackTimer = Time.time + 3f;
    }

    protected override void EnterState(ENEMYSTATE new_state)
    {
        state = new_state;
        switch (new_state)
        {
            case ENEMYSTATE.ATTACK:
                StartAttack();
                if (spawnProjectile != null && spawnProjectileSocket != null)
                {
                    lastProjectile = Instantiate(spawnProjectile!.gameObject, spawnProjectileSocket!.position, Quaternion.identity).GetComponent<EnemyProjectile>();
                    lastProjectile!.transform.SetParent(spawnProjectileSocket, true);
                    lastProjectile.gameObject.SetActive(true);
                }
                break;
            case ENEMYSTATE.IDLE:
                CrossFade("Idle", 0.2f, BaseLayer, Random.Range(0f, 1f));
                break;
            // The guard lets death play out once; a repeated DEATH matches no case and only
            // rewrites the state.
            case ENEMYSTATE.DEATH when !isDead:
                isDead = true;
                CrossFade("Death", 0.2f, -1, 0f);
                // What it was forming falls with it.
                if (lastProjectile != null)
                {
                    Destroy(lastProjectile!.gameObject);
                    lastProjectile = null;
                }
                OnDeath();
                break;
        }
    }

    public override void CheckState()
    {
        if (state == ENEMYSTATE.IDLE && isEnemyActivated && isCanAttack && Time.time > attackTimer)
        {
            SetState(ENEMYSTATE.ATTACK, false);
        }
    }

    public override void OnAttack()
    {
        // Nothing is held if the template or socket was missing, or if the throw has already
        // happened.
        if (lastProjectile == null || isDead)
        {
            return;
        }
        lastProjectile!.transform.SetParent(null, true);
        lastProjectile.SetTarget(DroneBoss.CameraPoint(), true);
        OnThrow.Invoke(lastProjectile);
        // Letting go of the reference keeps a later death from destroying a projectile already in
        // flight.
        lastProjectile = null;
    }

    public override void OnEndAttack()
    {
        if (isDead)
        {
            return;
        }
        base.OnEndAttack();
        isCanAttack = true;
        SetState(ENEMYSTATE.IDLE, false);
    }
}
