namespace IronRails.Game;

/// <summary>
/// Reuses copies of bullet and effect templates, so that a long fight does not allocate a
/// new hierarchy per shot. Copies live at the scene root, so they go with their scene, and the
/// pool starts afresh with the next one: many templates are objects of the scene itself (a
/// weapon's own bullet), and holding on to them would keep every finished level alive.
/// </summary>
public static class CombatPool
{
    static CombatPool() => SceneScratch.OnUnload(ForgetScene);

    private static readonly Dictionary<GameObject, int> ids = new();
    private static readonly List<Stack<GameObject>> free = new();
    private static readonly List<Vector3> scales = new();
    [KeptAcrossRuns]
    private static readonly List<ParticleSystem> particleScratch = new();

    /// <summary>Copies made so far (not reused ones): what a benchmark or a test watches.</summary>
    public static int createdCount { get; private set; }

    /// <summary>Which scene's pool a copy came from: a copy that outlived its scene is not taken back.</summary>
    private static int generation;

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
            mark.poolGeneration = generation;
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
        if (mark is null || mark.poolId < 0 || mark.poolId >= free.Count || mark.poolGeneration != generation)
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

    private static void ForgetScene()
    {
        ids.Clear();
        free.Clear();
        scales.Clear();
        generation++;
    }

    public static void ResetStatics()
    {
        ids.Clear();
        free.Clear();
        scales.Clear();
        createdCount = 0;
        generation = 0;
    }
}
