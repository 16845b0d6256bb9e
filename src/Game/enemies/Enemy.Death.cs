using System.Collections;

namespace IronRails.Game;

/// <summary>Death, the killed look and the clean-up after it.</summary>
public partial class Enemy
{
    // ---- death ----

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
            Instantiate(deathFX!, transform.position, Quaternion.identity).SetActive(true);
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
            StartRoutine(HideAndRemove());
        }
    }

    private static void SwapMaterials(Renderer? r, Material killed)
    {
        if (r == null)
        {
            return;
        }
        var slots = new Material[Math.Max(1, r!.materialCount)];
        Array.Fill(slots, killed);
        r.sharedMaterials = slots;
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
                Instantiate(deathFX!, body.transform.position, Quaternion.identity).SetActive(true);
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
