using System.Collections;

namespace IronRails.Game;

/// <summary>A hit-able object with health that breaks into its child pieces when the health runs out.</summary>
public class Destructible : Damageable
{
    public const float DestructionDelay = 0.1f;

    public float health = 100f;

    /// <summary>Break by itself when the health runs out; otherwise stay whole until told.</summary>
    public bool isDeleteOnDestroy = true;
    public GameObject? destuctionFX;

    /// <summary>Freed pieces become physical.</summary>
    public bool isPartVisible;

    /// <summary>Freed pieces get their collider back.</summary>
    public bool isEnableColliders;
    public GameEvent OnDestructionEvent = new();

    public bool isDestructed;
    protected GameObject? destuctionFXRef;

    [KeptAcrossRuns]
    private static readonly List<Damageable> pieceScratch = new();

    public bool IsDestructed() => isDestructed;

    /// <summary>Marks it destroyed without any effect.</summary>
    public void SetDestructed() => isDestructed = true;

    public void ManualDestruction() => Destruction(null);

    /// <summary>Breaks now and leaves the scene.</summary>
    public void Destruction(Damage? damage)
    {
        OnDestruction(damage);
        Leave();
    }

    /// <summary>Takes the broken object out of the scene (a pooled kind goes back to its pool instead).</summary>
    protected virtual void Leave() => Destroy(gameObject);

    protected override bool OnDamage(Damage damage)
    {
        base.OnDamage(damage);
        health -= damage.value;
        if (health <= 0f && !isDestructed)
        {
            isDestructed = true;
            if (isDeleteOnDestroy)
            {
                StartRoutine(DelayedDestruction(damage.Copy()));
            }
        }
        return isDestructed;
    }

    private IEnumerator DelayedDestruction(Damage damage)
    {
        yield return Wait.Seconds(DestructionDelay);
        Destruction(damage);
    }

    protected virtual void OnDestruction(Damage? damage)
    {
        isDestructed = true;
        gameObject.SetActive(false);
        if (destuctionFX != null)
        {
            destuctionFXRef = CombatPool.Spawn(destuctionFX!, transform.position, Quaternion.identity);
        }
        gameObject.GetComponentsInChildren(true, pieceScratch);
        // Copied: freeing a piece may wake it, and its own hits may break more objects.
        var pieces = pieceScratch.Count > 1 ? pieceScratch.ToArray() : [];
        pieceScratch.Clear();
        foreach (var piece in pieces)
        {
            if (piece.gameObject == gameObject)
            {
                continue;
            }
            piece.transform.SetParent(null, true);
            piece.gameObject.SetActive(true);
            if (piece.rb != null)
            {
                if (isPartVisible)
                {
                    piece.rb!.isKinematic = false;
                }
                if (isEnableColliders)
                {
                    var col = piece.rb!.gameObject.GetComponent<Collider>();
                    if (col is not null)
                    {
                        col.enabled = true;
                    }
                }
            }
            if (damage is not null && damage.type is DAMAGETYPE.EXPLOSION or DAMAGETYPE.NOGRAVITY)
            {
                piece.TakeDamage(damage);
            }
            if (isNoGravity)
            {
                piece.EnableGravity(false);
            }
        }
        OnDestructionEvent.Invoke();
    }
}
