namespace IronRails.Game;

/// <summary>
/// What a boss throws: a copy binds its own arrival to its blast, since a copy of a thrown
/// template comes without the template's listeners. Shot down in the air, it bursts there.
/// </summary>
public sealed class BossProjectile : Component
{
    public Throwable? throwable;
    public Explosive? explosive;

    /// <summary>Fired where it lands (or bursts), for effects and tests.</summary>
    public GameEvent<Vector3> OnImpact = new();

    protected override void Awake()
    {
        if (throwable == null)
        {
            throwable = GetComponent<Throwable>();
        }
        if (explosive == null)
        {
            explosive = GetComponent<Explosive>();
        }
        if (throwable != null)
        {
            throwable!.OnAction.AddListener(Impact);
        }
    }

    private void Impact()
    {
        OnImpact.Invoke(transform.position);
        if (explosive != null && !explosive!.IsDestructed())
        {
            explosive.isDestructed = true;
            explosive.Explosion();
        }
    }
}
