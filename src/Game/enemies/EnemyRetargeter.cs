/*
 * Passes its target to an enemy whose part enters the trigger, and switches its own object off
 * when that target reports its destruction.
 */
namespace IronRails.Game;

/// <summary>A trigger volume: enemies crossing it turn to its target, until that target is broken.</summary>
public class EnemyRetargeter : Component
{
    public EnemyTarget? target;
    public BoxCollider? box;

    protected override void Awake()
    {
        if (target != null)
        {
            target!.OnDestroyEvent.AddListener(OnTargetDestroyed);
        }
    }

    protected override void OnDestroy()
    {
        if (target != null)
        {
            target!.OnDestroyEvent.RemoveListener(OnTargetDestroyed);
        }
    }

    private void OnTargetDestroyed() => gameObject.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (target == null || other == null)
        {
            return;
        }
        var part = other.GetComponent<EnemyPart>();
        // A part's owner need not be an Enemy, so its type is tested; an enemy with several parts
        // can get here once for each.
        if (part?.enemy is Enemy enemy && enemy != null)
        {
            enemy.AddTarget(target!, true);
        }
    }
}
