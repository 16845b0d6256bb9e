using System.Collections;

namespace IronRails.Game;

/// <summary>Lets an effect fade on its own: it stops emitting, its live particles finish, then it is removed.</summary>
public sealed class ParticlesController : Component
{
    public ParticleSystem? particles;
    public float disableDelay = 1f;

    public void SmoothDisable()
    {
        if (particles == null)
        {
            return;
        }
        var effect = particles!;
        effect.transform.SetParent(null, true);
        effect.Stop(true, ParticleStopBehavior.StopEmitting);
        StartRoutine(RemoveLater(effect.gameObject));
    }

    private IEnumerator RemoveLater(GameObject effect)
    {
        yield return Wait.Seconds(disableDelay);
        if (effect != null)
        {
            Destroy(effect);
        }
    }
}
