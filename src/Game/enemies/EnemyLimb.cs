/*
 * Runs a single coroutine from Start: the collider goes off after hideDelay, and after
 * destroyDelay more the whole object is destroyed, 6 seconds in all with the default values.
 */
using System.Collections;

namespace IronRails.Game;

/// <summary>A severed limb: lies about for a while, stops colliding, then goes.</summary>
public class EnemyLimb : Component
{
    public float hideDelay = 4f;
    public float destroyDelay = 2f;

    private Collider? limbCollider;

    protected override void Start()
    {
        limbCollider = GetComponent<Collider>();
        StartRoutine(Fade());
    }

    private IEnumerator Fade()
    {
        yield return Wait.Seconds(hideDelay);
        if (limbCollider != null)
        {
            limbCollider!.enabled = false;
        }
        yield return Wait.Seconds(destroyDelay);
        Destroy(gameObject);
    }
}
