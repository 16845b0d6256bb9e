/*
 * Each collision check calls Sweep, and a hit makes the shell query the colliders around its own
 * position. BlastTargets reduces them to one entry per receiver, and a single rented Damage record
 * is refilled and passed to each receiver in turn. The weapon's areaMultiplier scales both the
 * query radius and the spawned effect, so what is seen grows with what is hurt.
 */
namespace IronRails.Game;

/// <summary>A shell: the first thing it touches sets off a full-damage blast around it.</summary>
public class ExplosiveBullet : Bullet
{
    public float explosionForce = 5000f;
    public float explosionRadius = 4f;
    public AudioClip[] explosionSound = [];
    /// <summary>
    /// Static, so shells share it: its contents hold only until the next query, and colliders
    /// beyond its length are not reported.
    /// </summary>
    protected static readonly Collider[] colliders = SceneScratch.Track(new Collider[Explosive.MaxBlastColliders]);
    protected float distanceModifier;

    /// <summary>
    /// A radius of 4 with an areaMultiplier of 1.5 gives 6; without a weapon the plain radius is
    /// used.
    /// </summary>
    public float GetBlastRadius() => explosionRadius * (weapon != null ? weapon!.areaMultiplier : 1f);

    public override void CheckCollision()
    {
        if (!Sweep(out var hit))
        {
            return;
        }
        if (explosionSound.Length > 0)
        {
            CombatLinks.PlaySound(explosionSound[Random.Range(0, explosionSound.Length)], 0.25f);
        }
        var radius = GetBlastRadius();
        var at = transform.position;
        var count = Physics.OverlapSphereNonAlloc(at, radius, colliders);
        if (count == 0)
        {
            return;
        }
        var damage = Damage.Rent();
        var targets = BlastTargets.PickCopy(colliders, count, at, out var targetCount);
        // Once per receiver, at its part nearest the blast.
        for (var i = 0; i < targetCount; i++)
        {
            var (_, receiver, col, _) = targets[i];
            var to = col.transform.position;
            var offset = to - at;
            var d = offset.magnitude;
            damage.hit = hit;
            damage.isShow = false;
            damage.isPlayerTeam = isPlayerTeam;
            damage.type = DAMAGETYPE.EXPLOSION;
            damage.partType = ENEMYPARTTYPE.BODY;
            damage.value = damageValue;
            damage.force = explosionForce;
            damage.radius = radius;
            damage.point = to;
            // Normalised by hand because d can be almost zero when the target sits on the blast
            // centre; such a target gets no direction instead of a division by zero.
            damage.direction = d > 1e-5f ? offset / d : Vector3.zero;
            receiver.TakeDamage(damage);
        }
        BlastTargets.Return(targets);
        if (onHitFx != null && isUseFX)
        {
            var fx = CombatPool.Spawn(onHitFx!, at, Quaternion.identity);
            if (weapon != null)
            {
                fx.transform.localScale *= weapon!.areaMultiplier;
            }
        }
        CombatLinks.Vibrate(VIBRATIONEVENT.EXPLOSION);
        Remove();
    }
}
