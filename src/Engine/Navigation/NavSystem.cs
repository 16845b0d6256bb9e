using System.Runtime.CompilerServices;

namespace IronRails.Engine;

/// <summary>
/// Navigation at the fixed step: carving obstacles bring their cells up to date, agents whose
/// path crosses a newly blocked cell plan again, pending paths are planned (a bounded number of
/// search cells per step: a crowd asking at once spreads over several steps, and a long search
/// goes on where it stopped at the next one), then every agent moves. Agents are pushed apart
/// through a spatial hash of their positions.
/// </summary>
internal sealed class NavSystem : IFixedStepSystem
{
    private const int PlansPerStep = 32;

    /// <summary>
    /// Search cells one step may spend on planning (some 0.5 ms); a search not done by then goes on
    /// at the next step, and the agents after it wait their turn instead of stalling this one.
    /// </summary>
    internal const int SearchCellsPerStep = 3000;
    private const int BucketCount = 1024;

    private static NavSystem? instance;

    private readonly List<NavAgent> agents = new();
    private readonly List<NavObstacle> obstacles = new();
    private readonly List<NavObstacle> pushers = new();
    private readonly int[] bucketHead = new int[BucketCount];
    private int[] nextInBucket = new int[64];
    private Vector3[] positions = new Vector3[64];
    private Vector3[] moves = new Vector3[64];
    private Vector3[] pushes = new Vector3[64];
    private int planCursor;

    // The agent whose search stopped at the end of the last step's budget, and what it was for.
    private NavAgent? searching;
    private NavSurface? searchSurface;
    private int searchTicket;
    private int searchRequest;

    public int Order => -10;

    public static NavSystem Ensure()
    {
        if (instance is null)
        {
            instance = new NavSystem();
            EngineLoop.AddSystem(instance);
            CodeWarmer.Warm(typeof(NavSystem), typeof(NavSurface), typeof(NavAgent), typeof(NavObstacle));
            SceneScratch.OnUnload(instance.ForgetSearch);
        }
        return instance;
    }

    public static void Register(NavAgent a) => SwapList.Add(Ensure().agents, a, ref a.systemIndex);

    public static void Unregister(NavAgent a)
    {
        if (instance is not null)
        {
            SwapList.Remove(instance.agents, a, ref a.systemIndex, static (x, i) => x.systemIndex = i);
        }
    }

    public static void Register(NavObstacle o)
    {
        SwapList.Add(Ensure().obstacles, o, ref o.systemIndex);
        // Carve at once: an obstacle switched on this step already blocks the paths planned in it.
        o.Refresh(NavSurface.active);
    }

    public static void Unregister(NavObstacle o)
    {
        if (instance is not null)
        {
            SwapList.Remove(instance.obstacles, o, ref o.systemIndex, static (x, i) => x.systemIndex = i);
        }
    }

    public void FixedStep(float dt)
    {
        var surface = NavSurface.active;
        for (var i = 0; i < obstacles.Count; i++)
        {
            obstacles[i].Refresh(surface);
        }
        if (surface != null)
        {
            CheckPaths(surface!);
        }
        Plan(surface);
        Move(surface, dt);
    }

    private void CheckPaths(NavSurface surface)
    {
        var version = surface.version;
        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.hasPathFlag || a.isPending || a.isArrived || a.pathSurfaceVersion == version)
            {
                continue;
            }
            a.pathSurfaceVersion = version;
            var from = a.transform.position;
            for (var c = a.cornerIndex; c < a.corners.Count; c++)
            {
                if (!surface.LineWalkable(from, a.corners[c]))
                {
                    a.isPending = true;
                    break;
                }
                from = a.corners[c];
            }
        }
    }

    private void Plan(NavSurface? surface)
    {
        var budget = SearchCellsPerStep;
        var resumed = searching;
        searching = null;
        if (resumed != null && resumed.systemIndex >= 0 && resumed.isPending && resumed.pathRequest == searchRequest
            && ReferenceEquals(surface, searchSurface) && surface!.IsPathLive(searchTicket) && Search(resumed, surface, ref budget))
        {
            // Planned from where it stood when the search began: back there first if the path is out of sight.
            if (resumed.corners.Count > 1 && !surface.LineWalkable(resumed.transform.position, resumed.corners[1]))
            {
                resumed.cornerIndex = 0;
            }
        }
        // Otherwise a search dropped (its agent gone, or sent elsewhere, or the cells it read changed)
        // leaves the agent pending, to be planned afresh in its turn.
        var n = agents.Count;
        var planned = 0;
        for (var k = 0; k < n && planned < PlansPerStep && budget > 0 && searching is null; k++)
        {
            var i = (planCursor + k) % n;
            var a = agents[i];
            if (!a.isPending)
            {
                continue;
            }
            planned++;
            // Round the agents: the next step starts after the last one planned.
            planCursor = (i + 1) % n;
            var from = a.transform.position;
            if (surface == null)
            {
                a.corners.Clear();
                a.corners.Add(from);
                a.corners.Add(new Vector3(a.destination.x, from.y, a.destination.z));
                a.OnPathFound(true);
                continue;
            }
            searchTicket = surface!.BeginPath(from, a.destination);
            searchRequest = a.pathRequest;
            searchSurface = surface;
            Search(a, surface, ref budget);
        }
    }

    /// <summary>Runs the agent's search within the budget; hands out the path when done, else leaves it to go on next step.</summary>
    /// <summary>A search cut short at a scene's end names that scene's agent and surface.</summary>
    private void ForgetSearch()
    {
        searching = null;
        searchSurface = null;
    }

    private bool Search(NavAgent a, NavSurface surface, ref int budget)
    {
        if (!surface.StepPath(ref budget))
        {
            searching = a;
            return false;
        }
        var complete = surface.EndPath(a.corners);
        a.pathSurfaceVersion = surface.version;
        a.OnPathFound(complete);
        return true;
    }

    private void Move(NavSurface? surface, float dt)
    {
        var n = agents.Count;
        if (n == 0)
        {
            return;
        }
        if (positions.Length < n)
        {
            var size = Math.Max(n, positions.Length * 2);
            Array.Resize(ref positions, size);
            Array.Resize(ref moves, size);
            Array.Resize(ref pushes, size);
            Array.Resize(ref nextInBucket, size);
        }
        // Only the obstacles that push, in their order: most obstacles carve, and every agent would read them all.
        pushers.Clear();
        for (var o = 0; o < obstacles.Count; o++)
        {
            if (!obstacles[o].carving)
            {
                pushers.Add(obstacles[o]);
            }
        }
        var maxRadius = 0.1f;
        for (var i = 0; i < n; i++)
        {
            positions[i] = agents[i].transform.position;
            maxRadius = MathF.Max(maxRadius, agents[i].radius);
        }
        var cell = maxRadius * 2f;
        Array.Fill(bucketHead, -1);
        for (var i = 0; i < n; i++)
        {
            var b = Bucket(Floor(positions[i].x / cell), Floor(positions[i].z / cell));
            nextInBucket[i] = bucketHead[b];
            bucketHead[b] = i;
        }
        // The per-agent work lives in methods of its own: a crowd's first step would otherwise have
        // the whole of it compiled at once, mid-loop, on this thread (a stall of many milliseconds).
        for (var i = 0; i < n; i++)
        {
            moves[i] = Steer(agents[i], positions[i], dt);
            pushes[i] = Separation(i, cell);
        }
        for (var i = 0; i < n; i++)
        {
            Place(i, surface, dt);
        }
        pushers.Clear();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Place(int i, NavSurface? surface, float dt)
    {
        var a = agents[i];
        var p = positions[i];
        var target = p + moves[i] + pushes[i];
        for (var o = 0; o < pushers.Count; o++)
        {
            target = pushers[o].PushOut(target, a.radius);
        }
        if (surface != null)
        {
            target = Slide(surface!, p, target);
            target.y = surface.height;
        }
        if ((target - p).sqrMagnitude > 1e-12f)
        {
            a.transform.position = target;
        }
        Turn(a, moves[i], dt);
    }

    private static int Floor(float v) => (int)MathF.Floor(v);

    private static int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) % BucketCount);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Vector3 Steer(NavAgent a, Vector3 p, float dt)
    {
        if (!a.hasPathFlag || a.corners.Count == 0 || a.isStopped || a.isArrived)
        {
            a.currentSpeed = Mathf.MoveTowards(a.currentSpeed, 0f, a.acceleration * dt);
            a.SetVelocityRaw(Vector3.zero);
            return Vector3.zero;
        }
        var corners = a.corners;
        var last = corners.Count - 1;
        while (a.cornerIndex < last && Flat(corners[a.cornerIndex] - p).sqrMagnitude < 0.0025f)
        {
            a.cornerIndex++;
        }
        var target = corners[a.cornerIndex];
        var toTarget = Flat(target - p);
        var dist = toTarget.magnitude;
        var remaining = dist;
        for (var c = a.cornerIndex + 1; c <= last; c++)
        {
            remaining += Flat(corners[c] - corners[c - 1]).magnitude;
        }
        var stop = MathF.Max(a.stoppingDistance, 0.001f);
        if (remaining <= stop)
        {
            a.isArrived = true;
            a.currentSpeed = 0f;
            a.SetVelocityRaw(Vector3.zero);
            return Vector3.zero;
        }
        var desired = a.speed;
        if (a.autoBraking && a.acceleration > 0f)
        {
            // Slow down so as to stop at the stopping distance, never below a crawl so it gets there.
            desired = MathF.Min(desired, MathF.Max(0.2f, MathF.Sqrt(2f * a.acceleration * (remaining - stop))));
        }
        a.currentSpeed = a.acceleration > 0f ? Mathf.MoveTowards(a.currentSpeed, desired, a.acceleration * dt) : desired;
        var step = a.currentSpeed * dt;
        Vector3 move;
        if (step >= dist)
        {
            // Reaches the corner this step: on to the next one with what is left of the step.
            move = toTarget;
            var left = step - dist;
            if (a.cornerIndex < last)
            {
                a.cornerIndex++;
                var next = Flat(corners[a.cornerIndex] - target);
                var m = next.magnitude;
                if (m > 1e-6f)
                {
                    move += next * (MathF.Min(left, m) / m);
                }
            }
        }
        else
        {
            move = toTarget * (step / dist);
        }
        if (a.cornerIndex == last)
        {
            // Never past the stopping point.
            var end = Flat(corners[last] - p);
            var endDist = end.magnitude;
            if (move.magnitude > endDist - a.stoppingDistance && endDist > 1e-6f)
            {
                move = end * (MathF.Max(0f, endDist - a.stoppingDistance) / endDist);
            }
        }
        a.SetVelocityRaw(dt > 0f ? move / dt : Vector3.zero);
        return move;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector3 Separation(int i, float cell)
    {
        var a = agents[i];
        var p = positions[i];
        var push = Vector3.zero;
        var cx = Floor(p.x / cell);
        var cz = Floor(p.z / cell);
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var j = bucketHead[Bucket(cx + dx, cz + dz)]; j >= 0; j = nextInBucket[j])
                {
                    if (j == i)
                    {
                        continue;
                    }
                    var q = positions[j];
                    var d = new Vector3(p.x - q.x, 0f, p.z - q.z);
                    var reach = a.radius + agents[j].radius;
                    var d2 = d.sqrMagnitude;
                    if (d2 >= reach * reach)
                    {
                        continue;
                    }
                    var m = MathF.Sqrt(d2);
                    Vector3 dir;
                    if (m < 1e-4f)
                    {
                        // Same spot: split along a direction both agree on, each going its own way.
                        var k = Math.Min(i, j) * 2.39996323f;
                        dir = new Vector3(MathF.Cos(k), 0f, MathF.Sin(k)) * (i < j ? 1f : -1f);
                    }
                    else
                    {
                        dir = d / m;
                    }
                    push += dir * ((reach - m) * 0.5f);
                }
            }
        }
        return Vector3.ClampMagnitude(push, MathF.Max(0.02f, a.radius * 0.5f));
    }

    /// <summary>Stops a move at blocked cells, sliding along them on one axis when it can.</summary>
    private static Vector3 Slide(NavSurface surface, Vector3 from, Vector3 to)
    {
        if (surface.IsWalkable(to) || !surface.IsWalkable(from))
        {
            return to;
        }
        var alongX = new Vector3(to.x, to.y, from.z);
        if (surface.IsWalkable(alongX))
        {
            return alongX;
        }
        var alongZ = new Vector3(from.x, to.y, to.z);
        return surface.IsWalkable(alongZ) ? alongZ : from;
    }

    private static void Turn(NavAgent a, Vector3 move, float dt)
    {
        if (!a.updateRotation || a.angularSpeed <= 0f || move.sqrMagnitude < 1e-8f)
        {
            return;
        }
        var t = a.transform;
        var goal = Quaternion.LookRotation(new Vector3(move.x, 0f, move.z));
        t.rotation = Quaternion.RotateTowards(t.rotation, goal, a.angularSpeed * dt);
    }

    private static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);

    public void Reset()
    {
        foreach (var a in agents)
        {
            a.systemIndex = -1;
        }
        foreach (var o in obstacles)
        {
            o.systemIndex = -1;
        }
        agents.Clear();
        obstacles.Clear();
        pushers.Clear();
        planCursor = 0;
        searching = null;
        searchSurface = null;
        NavSurface.ResetStatics();
    }
}
