namespace IronRails.Engine;

/// <summary>Sleep: bodies tied by joints rest and sleep as one island.</summary>
internal sealed partial class PhysicsSystem
{
    private static int[] islandOf = new int[64];
    private static float[] islandRest = new float[64];

    /// <summary>
    /// Bodies held together by joints sleep together, once every one of them has rested long
    /// enough. Alone, each limb of a ragdoll fell asleep only to be woken by its joint the next
    /// step, so a lying ragdoll never slept.
    /// </summary>
    private static void SleepRestingIslands()
    {
        if (activeJoints.Count == 0)
        {
            // No joints moving this step: every body is an island of its own.
            foreach (var b in active)
            {
                if (b.sleepTimer >= SleepDelay)
                {
                    b.Sleep();
                }
            }
            return;
        }
        var n = PhysicsWorld.bodies.Count;
        if (islandOf.Length < n)
        {
            islandOf = new int[Math.Max(n, islandOf.Length * 2)];
            islandRest = new float[islandOf.Length];
        }
        foreach (var b in active)
        {
            islandOf[b.solverIndex] = b.solverIndex;
        }
        foreach (var j in activeJoints)
        {
            if (j.a!.isActiveThisStep && j.b!.isActiveThisStep)
            {
                var x = IslandRoot(j.a.solverIndex);
                var y = IslandRoot(j.b.solverIndex);
                islandOf[Math.Max(x, y)] = Math.Min(x, y);
            }
        }
        foreach (var b in active)
        {
            islandRest[IslandRoot(b.solverIndex)] = float.MaxValue;
        }
        foreach (var b in active)
        {
            ref var rest = ref islandRest[islandOf[b.solverIndex]];
            rest = MathF.Min(rest, b.sleepTimer);
        }
        foreach (var b in active)
        {
            if (islandRest[islandOf[b.solverIndex]] >= SleepDelay)
            {
                b.Sleep();
            }
        }
    }

    // Also points every body on the way straight at the root, so later look-ups are one step.
    private static int IslandRoot(int i)
    {
        var root = i;
        while (islandOf[root] != root)
        {
            root = islandOf[root];
        }
        while (islandOf[i] != root)
        {
            var next = islandOf[i];
            islandOf[i] = root;
            i = next;
        }
        return root;
    }
}
