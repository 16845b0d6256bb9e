using System.Collections;

namespace IronRails.Game;

/// <summary>A burster: killed, it swells for a third of a second and bursts.</summary>
public class EnemyExplosive : EnemyRange
{
    public Transform? bodyBone;
    public GameObject? explosionFX;
    public Transform? explosionSocket;

    private bool isStartExplosion;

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
            var socket = explosionSocket != null ? explosionSocket! : transform;
            var fx = Instantiate(explosionFX!, socket.position, socket.rotation, transform);
            fx.SetActive(true);
        }
        if (bodyBone == null)
        {
            SetState(ENEMYSTATE.DEATH, false);
            yield break;
        }
        for (var i = 0; i < 10; i++)
        {
            bodyBone!.localScale = Vector3.one * (1f + 0.05f * i);
            yield return Wait.Seconds(0.03f);
        }
        bodyBone!.localScale = Vector3.one * 0.02f;
        yield return Wait.Seconds(0.05f);
        bodyBone.gameObject.SetActive(false);
        if (!isDead)
        {
            SetState(ENEMYSTATE.DEATH, false);
        }
        yield return Wait.Frame;
    }
}
