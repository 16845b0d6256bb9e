namespace IronRails.Game;

/// <summary>
/// One hit, created by the sender and handed down the receiving chain. Receivers may change
/// it on the way (a head part raises the value), so a sender that reuses a record for several
/// receivers sets the fields it needs before each call.
/// </summary>
public sealed class Damage
{
    /// <summary>Show a floating number for this hit; area damage turns it off.</summary>
    public bool isShow = true;
    public float value;
    public Vector3 point;
    public Vector3 direction;

    /// <summary>The sweep's hit of a bullet; empty (no collider) for area damage.</summary>
    public RaycastHit hit;
    public float force;
    public float radius;
    public DAMAGETYPE type = DAMAGETYPE.BULLET;
    public ENEMYPARTTYPE partType = ENEMYPARTTYPE.BODY;

    /// <summary>The player's own hit-boxes ignore hits from the player's side.</summary>
    public bool isPlayerTeam;

    // Hits come by the hundred a second: records go round a ring instead of to the collector. A
    // receiver that keeps a record past its call (a delayed break) keeps a Copy; the ring is long
    // enough that the one a sender still reads after its call is never handed out again meanwhile,
    // and a receiver comparing records by identity (one hit reaching several parts) still tells hits apart.
    private const int RingSize = 256;
    private static readonly Damage[] ring = new Damage[RingSize];
    private static int next;

    // A record's hit names a collider: at a scene's end the ring lets go of them all.
    static Damage() => SceneScratch.OnUnload(ForgetHits);

    private static void ForgetHits()
    {
        foreach (var d in ring)
        {
            if (d is not null)
            {
                d.hit = default;
            }
        }
    }

    /// <summary>A record with every field at its default, for one hit.</summary>
    public static Damage Rent()
    {
        var d = ring[next] ??= new Damage();
        next = (next + 1) % RingSize;
        d.isShow = true;
        d.value = 0f;
        d.point = default;
        d.direction = default;
        d.hit = default;
        d.force = 0f;
        d.radius = 0f;
        d.type = DAMAGETYPE.BULLET;
        d.partType = ENEMYPARTTYPE.BODY;
        d.isPlayerTeam = false;
        return d;
    }

    /// <summary>A record of its own with the same fields, for a receiver that keeps it.</summary>
    public Damage Copy() => (Damage)MemberwiseClone();

    // The records stay: every rent sets all their fields, and a fresh ring each run was 256 new ones.
    public static void ResetStatics()
    {
        ForgetHits();
        next = 0;
    }
}
