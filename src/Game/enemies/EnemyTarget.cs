using System.Collections;

namespace IronRails.Game;

/// <summary>
/// A place enemies walk to: an area to pick points in, and perhaps something to break there
/// (a barricade) that pulses when struck. A target without <see cref="isAttack"/> is only a
/// point on the way.
/// </summary>
public class EnemyTarget : Component
{
    public BoxCollider? box;
    public Destructible? destructible;
    public bool isAttack;

    /// <summary>Keep the point once chosen.</summary>
    public bool isRandom;
    public float bounceValue = 1.25f;
    public bool isBounce;
    public GameEvent OnDestroyEvent = new();

    private bool isBounceNow;
    private Routine? bounceCoroutine;
    private bool isNeedDestruction;
    private Vector3 baseScale = Vector3.one;

    protected override void Awake()
    {
        isNeedDestruction = isAttack && destructible != null;
        if (destructible != null)
        {
            baseScale = destructible!.transform.localScale;
        }
    }

    public Vector3 GetPoint() => box != null ? GameUtility.GetRandomPointInColliderXZ(box!) : transform.position;

    /// <summary>An enemy strikes here; true once the destructible is gone.</summary>
    public bool Damage(int value)
    {
        if (!isAttack || destructible == null)
        {
            return false;
        }
        if (!destructible!.IsDestructed())
        {
            destructible.TakeDamage(new Damage { value = value, point = destructible.transform.position, isShow = false });
            if (destructible.IsDestructed())
            {
                if (bounceCoroutine is not null)
                {
                    StopRoutine(bounceCoroutine);
                    bounceCoroutine = null;
                    isBounceNow = false;
                    destructible.transform.localScale = baseScale;
                }
                destructible.transform.SetParent(null, true);
                OnDestroyEvent.Invoke();
            }
            else if (!isBounceNow && isActiveAndEnabled)
            {
                bounceCoroutine = StartRoutine(Bounce());
            }
        }
        return destructible.IsDestructed();
    }

    /// <summary>Done with: broken, or nothing to break.</summary>
    public bool IsDestructed()
    {
        if (destructible != null)
        {
            return destructible!.IsDestructed();
        }
        return isNeedDestruction || !isAttack;
    }

    public bool IsBouncing() => isBounceNow;

    /// <summary>A triangle pulse of the scale, 0 to 1 and back over a fifth of a second.</summary>
    public static float BouncePulse(float t) => 1f - Mathf.Abs((t % 2f) - 1f);

    private IEnumerator Bounce()
    {
        isBounceNow = true;
        yield return Wait.Frame;
        var target = destructible;
        for (var t = 0f; t < 2f; t += 10f * Time.fixedDeltaTime)
        {
            if (target == null)
            {
                break;
            }
            target!.transform.localScale = baseScale * (1f + (bounceValue - 1f) * BouncePulse(t));
            yield return Wait.Seconds(Time.fixedDeltaTime);
        }
        if (target != null)
        {
            target!.transform.localScale = baseScale;
        }
        isBounceNow = false;
        bounceCoroutine = null;
    }
}
