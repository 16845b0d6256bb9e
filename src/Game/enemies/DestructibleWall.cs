using System.Collections;

namespace IronRails.Game;

/// <summary>
/// A wall or a block of a stack that can be shot down. An intact wall swaps into its pieces;
/// a block falls once nothing under it holds it, and whoever stands on it dies with it.
/// </summary>
public class DestructibleWall : Component, IDamageable
{
    public const float HideDelay = 4f;
    public const float RemoveDelay = 2f;

    /// <summary>The intact wall that swaps into <see cref="parts"/>.</summary>
    public bool isRoot;

    /// <summary>The piece stays where it is when the wall breaks.</summary>
    public bool isKinematicPart;
    public Rigidbody? rb;
    public float health = 100f;
    public DestructibleWall?[] parts = [];

    /// <summary>Blocks resting on this one.</summary>
    public DestructibleWall?[] topParts = [];
    public Enemy?[] enemiesOnTop = [];

    protected bool isDestroyed;
    protected bool isHiding;
    protected Collider? col;

    /// <summary>How many blocks hold this one up.</summary>
    public int groundBlockCount;

    /// <summary>Every wall or block brought down, for whoever keeps count.</summary>
    public static GameEvent<DestructibleWall> OnAnyDestroyed = new();

    public bool IsDestroyed() => isDestroyed;

    protected override void Awake()
    {
        col = GetComponent<Collider>();
        if (rb == null)
        {
            rb = GetComponent<Rigidbody>();
        }
        foreach (var top in topParts)
        {
            if (top != null)
            {
                top!.IncreaseGroundBlock();
            }
        }
    }

    public void IncreaseGroundBlock() => groundBlockCount++;

    public void DecreaseGroundBlock()
    {
        groundBlockCount--;
        if (groundBlockCount <= 0)
        {
            DestroyWall(null);
        }
    }

    public void TakeDamage(Damage damage)
    {
        if (Breakable.TakeHit(damage, isDestroyed, rb, ref health))
        {
            DestroyWall(damage);
        }
    }

    public void DestroyWall(Damage? damage)
    {
        if (isDestroyed)
        {
            return;
        }
        isDestroyed = true;
        if (rb != null)
        {
            rb!.isKinematic = false;
        }
        OnAnyDestroyed.Invoke(this);
        if (isRoot)
        {
            gameObject.SetActive(false);
            KillEnemyOnTop(damage);
            foreach (var part in parts)
            {
                if (part == null)
                {
                    continue;
                }
                part!.transform.SetParent(null, true);
                part.gameObject.SetActive(true);
                if (part.rb != null && !part.isKinematicPart)
                {
                    part.rb!.isKinematic = false;
                }
                if (damage is not null)
                {
                    // Each piece takes the whole hit, and may break in turn.
                    part.TakeDamage(Copy(damage));
                }
            }
            ReleaseTopParts();
            Destroy(gameObject);
            return;
        }
        KillEnemyOnTop(damage);
        ReleaseTopParts();
        if (!isHiding)
        {
            isHiding = true;
            StartRoutine(StartHiding());
        }
        if (damage is not null && rb != null)
        {
            rb!.AddForceAtPosition(damage.direction * damage.force, damage.point);
        }
    }

    private void ReleaseTopParts()
    {
        foreach (var top in topParts)
        {
            if (top != null)
            {
                top!.DecreaseGroundBlock();
            }
        }
    }

    private static Damage Copy(Damage d) => new()
    {
        isShow = d.isShow,
        value = d.value,
        point = d.point,
        direction = d.direction,
        hit = d.hit,
        force = d.force,
        radius = d.radius,
        type = d.type,
        partType = d.partType,
        isPlayerTeam = d.isPlayerTeam,
    };

    /// <summary>Whoever stands on it falls with it.</summary>
    public void KillEnemyOnTop(Damage? damage)
    {
        foreach (var enemy in enemiesOnTop)
        {
            if (enemy == null || enemy!.IsDead())
            {
                continue;
            }
            var kill = new Damage { isShow = false };
            if (damage is not null)
            {
                kill.point = damage.point;
                kill.direction = damage.direction;
                kill.force = damage.force;
            }
            else
            {
                kill.point = enemy.transform.position;
                kill.direction = Vector3.down;
            }
            enemy.Damage(kill, true);
        }
    }

    private IEnumerator StartHiding()
    {
        yield return Wait.Seconds(HideDelay);
        if (col != null)
        {
            col!.enabled = false;
        }
        yield return Wait.Seconds(RemoveDelay);
        Destroy(gameObject);
    }

    public static void ResetStatics() => OnAnyDestroyed = new GameEvent<DestructibleWall>();
}
