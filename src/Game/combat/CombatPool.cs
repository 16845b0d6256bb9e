namespace IronRails.Game;

/// <summary>
/// Reuses copies of bullet and effect templates, so that a long fight does not allocate a
/// new hierarchy per shot. Copies live at the scene root; a copy whose scene went is dropped.
/// </summary>
public static class CombatPool
{
    private static readonly Dictionary<GameObject, int> ids = new();
    private static readonly List<Stack<GameObject>> free = new();
    private static readonly List<Vector3> scales = new();
    [KeptAcrossRuns]
    private static readonly List<ParticleSystem> particleScratch = new();

    /// <summary>Copies made so far (not reused ones): what a benchmark or a test watches.</summary>
    public static int createdCount { get; private set; }

    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (!ids.TryGetValue(template, out var id))
        {
            id = free.Count;
            ids[template] = id;
            free.Add(new Stack<GameObject>());
            scales.Add(template.transform.localScale);
        }
        var stack = free[id];
        GameObject? copy = null;
        while (stack.Count > 0)
        {
            var candidate = stack.Pop();
            if (candidate != null)
            {
                copy = candidate;
                break;
            }
        }
        if (copy is null)
        {
            copy = EngineObject.Instantiate(template, position, rotation);
            createdCount++;
            var mark = copy.GetComponent<PooledObject>() ?? copy.AddComponent<PooledObject>();
            mark.poolId = id;
        }
        else
        {
            copy.transform.SetPositionAndRotation(position, rotation);
        }
        copy.transform.localScale = scales[id];
        var pooled = copy.GetComponent<PooledObject>()!;
        pooled.releaseAt = Time.time + pooled.lifeTime;
        pooled.isFree = false;
        if (!copy.activeSelf)
        {
            copy.SetActive(true);
        }
        copy.GetComponentsInChildren(false, particleScratch);
        foreach (var ps in particleScratch)
        {
            ps.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
            ps.Play(false);
        }
        particleScratch.Clear();
        return copy;
    }

    /// <summary>Puts a pooled copy back (inactive); anything else is destroyed.</summary>
    public static void Release(GameObject? obj)
    {
        if (obj == null)
        {
            return;
        }
        var mark = obj!.GetComponent<PooledObject>();
        if (mark is null || mark.poolId < 0 || mark.poolId >= free.Count)
        {
            EngineObject.Destroy(obj);
            return;
        }
        // Broken things switch themselves off before they leave, so being off is no sign of being back.
        if (mark.isFree)
        {
            return;
        }
        mark.isFree = true;
        if (obj.activeSelf)
        {
            obj.SetActive(false);
        }
        free[mark.poolId].Push(obj);
    }

    public static void ResetStatics()
    {
        ids.Clear();
        free.Clear();
        scales.Clear();
        createdCount = 0;
    }
}
