using System.Collections;

namespace IronRails.Game;

/// <summary>Death, the killed look and the clean-up after it.</summary>
public partial class Enemy
{
    // ---- death ----

    /// <summary>Seconds a body takes to fade out when newer ones push it off the ground.</summary>
    public const float FadeTime = 0.8f;

    // Bodies lying on the ground, oldest first.
    private static readonly List<Enemy> fallen = new();

    private Routine? removal;
    private bool isFading;

    public virtual void OnDeath()
    {
        LevelReward.zombieKillsCount++;
        SetObstacle(false);
        if (healthbar != null)
        {
            healthbar!.SetVisible(false);
        }
        if (postEffectKillFeedback is not null)
        {
            GamePlay.postEffectFeedback.Present()?.StartFeedback(postEffectKillFeedback);
        }
        var killed = Game.mediaData != null ? Game.mediaData!.killedEnemyMaterial : null;
        if (killed is not null)
        {
            foreach (var r in skinnedMeshRenderer)
            {
                SwapMaterials(r, killed);
            }
            foreach (var r in meshRenderers)
            {
                SwapMaterials(r, killed);
            }
        }
        if (deathFX != null)
        {
            // A puff per fallen enemy: from the pool, it goes back there when it has faded.
            CombatPool.Spawn(deathFX!, transform.position, Quaternion.identity);
            if (isUseFxForParts && isRagDoll)
            {
                StartRoutine(PartsFx());
            }
        }
        SetPartsDestructed();
        OnDeathEvent.Invoke();
        if (LevelRun.path != null)
        {
            LevelRun.path!.OnEnemyKill(this);
        }
        if (isActiveAndEnabled)
        {
            removal = StartRoutine(HideAndRemove());
            if (isRagDoll)
            {
                KeepFallen();
            }
        }
    }

    /// <summary>
    /// A new body on the ground: beyond the quality preset's count the oldest ones fade out
    /// early, so a long fight does not pile up bodies a slow machine must keep simulating.
    /// </summary>
    private void KeepFallen()
    {
        fallen.RemoveAll(static e => e == null || e.isFading);
        fallen.Add(this);
        var kept = Math.Max(0, QualityPresets.current.ragdollsKept);
        while (fallen.Count > kept)
        {
            var oldest = fallen[0];
            fallen.RemoveAt(0);
            oldest.FadeAway();
        }
    }

    public bool IsFading() => isFading;

    /// <summary>Fades the body out and then removes it, instead of waiting out its time on the ground.</summary>
    public void FadeAway()
    {
        if (isFading || !isActiveAndEnabled)
        {
            return;
        }
        isFading = true;
        StopRoutine(removal);
        removal = StartRoutine(FadeAndRemove());
    }

    private IEnumerator FadeAndRemove()
    {
        var fade = FadeSet.Take(gameObject);
        for (var t = 0f; t < FadeTime; t += Time.deltaTime)
        {
            fade.Fade(1f - t / FadeTime);
            yield return Wait.Frame;
        }
        fade.Release();
        Destroy(gameObject);
    }

    private static void SwapMaterials(Renderer? r, Material killed)
    {
        if (r == null)
        {
            return;
        }
        for (var i = 0; i < r!.materialCount; i++)
        {
            r.SetSharedMaterial(i, killed);
        }
    }

    public void SetPartsDestructed()
    {
        foreach (var part in initParts)
        {
            if (part != null)
            {
                part.SetDestructed();
            }
        }
    }

    private IEnumerator PartsFx()
    {
        foreach (var body in rb)
        {
            if (body != null && deathFX != null)
            {
                CombatPool.Spawn(deathFX!, body.transform.position, Quaternion.identity);
            }
            yield return Wait.Seconds(0.1f);
        }
    }

    private IEnumerator HideAndRemove()
    {
        yield return Wait.Seconds(HideDelay);
        if (isRagDoll)
        {
            foreach (var body in rb)
            {
                var col = body != null ? body.GetComponent<Collider>() : null;
                if (col != null)
                {
                    col!.enabled = false;
                }
            }
            yield return Wait.Seconds(RagdollHideDelay);
        }
        Destroy(gameObject);
    }
}
