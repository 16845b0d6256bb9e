/*
 * Heals one enemy on a timer: Start sets the first due time, FixedUpdate adds healValue whenever
 * healDelay has passed, and the component removes itself once it finds that enemy dead.
 */
namespace IronRails.Game;

/// <summary>Restores another enemy's health a little every so often; goes when that enemy dies.</summary>
public class EnemyHealer : Component
{
    public Enemy? healEnemy;
    public float healDelay = 1f;
    public float healValue = 10f;
    public GameObject? healFX;

    private float timer;
    private bool isHealing;

    protected override void Start()
    {
        timer = Time.time + healDelay;
        if (healEnemy == null)
        {
            Destroy(this);
        }
    }

    protected override void FixedUpdate()
    {
        if (healEnemy == null || Time.time < timer)
        {
            return;
        }
        timer = Time.time + healDelay;
        // Death is looked at only when a heal is due, so the effect can outlast the enemy by about
        // healDelay.
        if (healEnemy!.IsDead())
        {
            if (healFX != null)
            {
                healFX!.SetActive(false);
            }
            Destroy(this);
            return;
        }
        if (!isHealing)
        {
            isHealing = true;
            if (healFX != null)
            {
                healFX!.SetActive(true);
            }
        }
        healEnemy.Heal(healValue);
    }
}
