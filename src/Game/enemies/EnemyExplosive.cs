using System.Collections;

namespace IronRails.Game;

/// <summary>
/// A burster: killed, it swells for a third of a second and bursts, and the burst hurts
/// everything around it (the tank, other enemies, barricades, vehicles), less with distance.
/// </summary>
public class EnemyExplosive : EnemyRange
{
    public const int MaxBlastColliders = 128;

    public Transform? bodyBone;
    public GameObject? explosionFX;
    public Transform? explosionSocket;

    /// <summary>Damage at the centre of the burst, falling to nothing at <see cref="explosionRadius"/>.</summary>
    public float explosionDamage = 40f;
    public float explosionRadius = 3.5f;
    public float explosionForce = 3000f;

    private bool isStartExplosion;
    private static readonly Collider[] blastColliders = SceneScratch.Track(new Collider[MaxBlastColliders]);

    public bool IsExploding() => isStartExplosion;

    public override bool Damage(Damage damage, Rigidbody? hitRigidbody)
    {
        currentHealth -= damage.value;
        OnHit(damage);
        if (currentHealth > 0f)
        {
            if (healthbar != null)
            {
                healthbar!.SetPercent(currentHealth / maxHealth, true);
            }
            return false;
        }
        if (!isStartExplosion)
        {
            isStartExplosion = true;
            StartRoutine(Burst());
        }
        return true;
    }

    private IEnumerator Burst()
    {
        if (explosionFX != null)
        {
            var fx = Instantiate(explosionFX!, BlastCentre(), SocketRotation(), transform);
            fx.SetActive(true);
        }
        if (bodyBone == null)
        {
            Blast();
            SetState(ENEMYSTATE.DEATH, false);
            yield break;
        }
        for (var i = 0; i < 10; i++)
        {
            bodyBone!.localScale = Vector3.one * (1f + 0.05f * i);
            yield return Wait.Seconds(0.03f);
        }
        bodyBone!.localScale = Vector3.one * 0.02f;
        Blast();
        yield return Wait.Seconds(0.05f);
        bodyBone.gameObject.SetActive(false);
        if (!isDead)
        {
            SetState(ENEMYSTATE.DEATH, false);
        }
        yield return Wait.Frame;
    }

    private Vector3 BlastCentre() => explosionSocket != null ? explosionSocket!.position : transform.position;

    private Quaternion SocketRotation() => explosionSocket != null ? explosionSocket!.rotation : transform.rotation;

    /// <summary>
    /// One hit for everything hittable within the radius but the burster itself, full at the
    /// centre and nothing at the edge; it shows no numbers and counts for nobody's side.
    /// </summary>
    public void Blast()
    {
        if (explosionRadius <= 0f)
        {
            return;
        }
        var centre = BlastCentre();
        var count = Physics.OverlapSphereNonAlloc(centre, explosionRadius, blastColliders);
        var targets = BlastTargets.PickCopy(blastColliders, count, centre, out var targetCount, transform);
        System.Array.Clear(blastColliders, 0, count);
        try
        {
            // Once per receiver, at its part nearest the centre.
            for (var i = 0; i < targetCount; i++)
            {
                var (_, receiver, col, _) = targets[i];
                receiver.TakeDamage(Explosive.BlastDamage(centre, col.transform.position, explosionRadius, explosionDamage, explosionForce, out _));
            }
        }
        finally
        {
            BlastTargets.Return(targets);
        }
        CombatLinks.Vibrate(VIBRATIONEVENT.EXPLOSION);
    }
}
