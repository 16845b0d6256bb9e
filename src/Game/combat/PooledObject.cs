namespace IronRails.Game;

/// <summary>Marks a copy made by <see cref="CombatPool"/>; with a life set, it goes back by itself.</summary>
public sealed class PooledObject : Component
{
    /// <summary>Seconds of scaled time before the copy returns to its pool; 0 keeps it out until released.</summary>
    public float lifeTime;

    internal int poolId = -1;
    internal int poolGeneration;
    internal float releaseAt;

    /// <summary>In its pool: a second release must not push it twice.</summary>
    internal bool isFree;

    protected override void Update()
    {
        if (lifeTime > 0f && Time.time >= releaseAt)
        {
            CombatPool.Release(gameObject);
        }
    }
}
