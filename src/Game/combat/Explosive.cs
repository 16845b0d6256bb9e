namespace IronRails.Game;

/// <summary>Breaks like a destructible, then blasts everything around with linear fall-off.</summary>
public class Explosive : Destructible
{
    public const int MaxBlastColliders = 256;

    public Transform? explosionPoint;
    public float explosionDamage = 90f;
    public float explosionForce = 5000f;
    public float explosionRadius = 4f;
    public float destuctionFXsize = 1f;
    public AudioClip? explosionSound;
    public bool isVibrate = true;

    /// <summary>The last overlap result (the first <see cref="collidersCount"/> entries); shared, blasts never nest.</summary>
    protected static readonly Collider[] colliders = SceneScratch.Track(new Collider[MaxBlastColliders]);
    protected int collidersCount;
    protected float distanceModifier;

    /// <summary>Detonates now, without a damage record.</summary>
    public void Explosion() => Destruction(null);

    protected override void OnDestruction(Damage? damage)
    {
        base.OnDestruction(damage);
        var centre = explosionPoint != null ? explosionPoint!.position : transform.position;
        if (destuctionFXRef != null)
        {
            destuctionFXRef!.transform.localScale *= destuctionFXsize * explosionRadius * 0.25f;
        }
        if (explosionSound is not null)
        {
            CombatLinks.PlaySound(explosionSound, 0.25f);
        }
        collidersCount = Physics.OverlapSphereNonAlloc(centre, explosionRadius, colliders);
        if (collidersCount == 0)
        {
            return;
        }
        // Once per receiver, at its part nearest the centre.
        var targets = BlastTargets.PickCopy(colliders, collidersCount, centre, out var targetCount);
        try
        {
            for (var i = 0; i < targetCount; i++)
            {
                var (_, receiver, col, _) = targets[i];
                var record = BlastDamage(centre, col.transform.position, explosionRadius, explosionDamage, explosionForce, out distanceModifier);
                OnExposion(receiver, record);
            }
        }
        finally
        {
            BlastTargets.Return(targets);
        }
        if (isVibrate)
        {
            CombatLinks.Vibrate(VIBRATIONEVENT.EXPLOSION);
        }
    }

    /// <summary>
    /// A blast's hit on what stands at <paramref name="at"/>: damage and push full at the centre,
    /// nothing at the radius, pointing away from the centre; shown to nobody.
    /// </summary>
    public static Damage BlastDamage(Vector3 centre, Vector3 at, float radius, float damage, float force, out float share)
    {
        var offset = at - centre;
        var d = offset.magnitude;
        share = FallOff(d, radius);
        var record = Damage.Rent();
        record.isShow = false;
        record.type = DAMAGETYPE.EXPLOSION;
        record.value = damage * share;
        record.force = force * share;
        record.point = at;
        record.direction = d > 1e-5f ? offset / d : Vector3.zero;
        return record;
    }

    /// <summary>Full at the centre, nothing at the radius and beyond.</summary>
    public static float FallOff(float distance, float radius) =>
        radius <= 0f ? 0f : 1f - Mathf.Min(radius, distance) / radius;

    protected virtual void OnExposion(IDamageable receiver, Damage record) => receiver.TakeDamage(record);
}
