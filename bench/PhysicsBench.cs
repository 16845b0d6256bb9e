/*
 * Compares the engine's sphere cast with two reference loops on seeded random levels, then times
 * the queries and prints the figures. Run puts a scene of 1,000 boxes and one of 10,000 through
 * MeasureScene, then times moving colliders in MeasureRefit. Both reset the engine and build their
 * level afresh, because the colliders, the tree and the counters in PhysicsWorld are static state
 * that one measurement would hand on to the next. Median does the timing for every query kind,
 * cycling through one prepared array of queries.
 */
using System.Diagnostics;

namespace IronRails.Bench;

/// <summary>
/// Scene queries over static boxes spread on a 200 x 200 level: bullet-step sphere casts
/// (radius 0.1, 6 units), auto-fire probe rays (100 units), explosion overlaps (radius 4),
/// the plain loop over every collider (box first, as anyone would write it; and the exact test on each) for comparison, and the broadphase update for 1,000
/// colliders that move each step. Figures are medians of batch means, per query.
/// </summary>
internal sealed class PhysicsBench : IBenchMode
{
    public string Name => "physics";

    /// <summary>
    /// Queries per timed sample. One query is too short to time alone, but 256 of them at 100 ns
    /// make 25.6 us, well above the timer's tick.
    /// </summary>
    private const int Batch = 256;

    /// <summary>
    /// Plain mutable fields let MakeQueries fill the array's elements in place.
    /// </summary>
    private struct Query
    {
        public Vector3 origin;
        public Vector3 direction;
    }

    public int Run(bool quick)
    {
        Log.isFileEnabled = false;
        // Odd counts, so the median is a true middle: of 41 sorted samples, index 20 has 20 on
        // either side.
        var batches = quick ? 41 : 201;
        var r1k = MeasureScene(1000, batches, true);
        var r10k = MeasureScene(10000, batches, false);
        var refit = MeasureRefit(quick ? 101 : 501);
        // The x figures divide a loop's time by the sphere cast's, so 1400 ns against 200 ns
        // prints 7.0x. The goals are text for the reader to compare with; they do not change the
        // exit code.
        Console.WriteLine(FormattableString.Invariant(
            $"physics: 1k raycast {r1k.ray:F0} ns, spherecast {r1k.sweep:F0} ns, box-first loop {r1k.boxFirst:F0} ns ({r1k.boxFirst / r1k.sweep:F1}x, goal >= 7x), exact-test loop {r1k.brute:F0} ns ({r1k.brute / r1k.sweep:F1}x), overlap {r1k.overlap:F0} ns, mismatches {r1k.mismatches}"));
        // No overlap figure here: the 10,000 box scene is measured without it and its field is 0.
        Console.WriteLine(FormattableString.Invariant(
            $"physics: 10k raycast {r10k.ray:F0} ns, spherecast {r10k.sweep:F0} ns, box-first loop {r10k.boxFirst:F0} ns ({r10k.boxFirst / r10k.sweep:F1}x, goal >= 35x), exact-test loop {r10k.brute:F0} ns ({r10k.brute / r10k.sweep:F1}x), mismatches {r10k.mismatches}"));
        Console.WriteLine(FormattableString.Invariant(
            $"physics: allocated bytes per query: 1k {r1k.bytesPerQuery:F2}, 10k {r10k.bytesPerQuery:F2}"));
        // The same results as key=value pairs. The refit is in microseconds, the queries in
        // nanoseconds. The byte figure is the worse of the two scenes, rounded to a whole number,
        // so 0.3 reads 0 here and 0.30 in the line above.
        Console.WriteLine(FormattableString.Invariant(
            $"physics: raycast_1k_ns={r1k.ray:F0} spherecast_1k_ns={r1k.sweep:F0} brute_1k_ns={r1k.brute:F0} box_first_1k_ns={r1k.boxFirst:F0} spherecast_10k_ns={r10k.sweep:F0} brute_10k_ns={r10k.brute:F0} box_first_10k_ns={r10k.boxFirst:F0} speedup_1k_x={r1k.boxFirst / r1k.sweep:F1} speedup_10k_x={r10k.boxFirst / r10k.sweep:F1} overlap_1k_ns={r1k.overlap:F0} refit_1k_moving_us={refit:F1} bytes_per_query={Math.Max(r1k.bytesPerQuery, r10k.bytesPerQuery):F0}"));
        EngineLoop.ResetAll();
        return 0;
    }

    /// <summary>
    /// Each box takes nine draws from rng, and the callers go on drawing from the same generator.
    /// Adding, dropping or reordering a draw here therefore changes the queries and walkers too,
    /// and figures from before and after no longer compare.
    /// </summary>
    private static void BuildLevel(int count, SeededRandom rng)
    {
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("prop");
            go.transform.position = new Vector3(rng.Range(-100f, 100f), rng.Range(0f, 3f), rng.Range(-100f, 100f));
            go.transform.rotation = Quaternion.Euler(rng.Range(-15f, 15f), rng.Range(0f, 360f), rng.Range(-15f, 15f));
            go.AddComponent<BoxCollider>().size = new Vector3(rng.Range(0.4f, 2f), rng.Range(0.4f, 2f), rng.Range(0.4f, 2f));
        }
        // Play for a second so the level settles as it would in a run.
        for (var i = 0; i < 60; i++)
        {
            EngineLoop.RunFrame(1f / 60f);
        }
    }

    private static Query[] MakeQueries(SeededRandom rng, int n)
    {
        var q = new Query[n];
        for (var i = 0; i < n; i++)
        {
            q[i].origin = new Vector3(rng.Range(-100f, 100f), rng.Range(0.5f, 3f), rng.Range(-100f, 100f));
            // Mostly level shots, a little up or down, as from a turret.
            q[i].direction = new Vector3(rng.Range(-1f, 1f), rng.Range(-0.15f, 0.1f), rng.Range(-1f, 1f)).normalized;
        }
        return q;
    }

    /// <summary>
    /// Times are nanoseconds per query. The comparison with the reference loops runs first, on the
    /// tree as BuildLevel left it; the timings run after the rebuild.
    /// </summary>
    private static (double ray, double sweep, double brute, double boxFirst, double overlap, double bytesPerQuery, int mismatches) MeasureScene(int count, int batches, bool withOverlap)
    {
        EngineLoop.ResetAll();
        var rng = new SeededRandom(count);
        BuildLevel(count, rng);
        var queries = MakeQueries(rng, Batch * 8);
        var buffer = new Collider[256];
        var mismatches = 0;
        foreach (var q in queries)
        {
            var a = Physics.SphereCast(q.origin, 0.1f, q.direction, out var h1, 6f);
            var b = PhysicsReference.SphereCast(q.origin, 0.1f, q.direction, 6f, Physics.DefaultRaycastLayers, false, out var h2);
            var c = PhysicsReference.SphereCastBoxFirst(q.origin, 0.1f, q.direction, 6f, Physics.DefaultRaycastLayers, false, out var h3);
            // The exact-test loop's answer (b) is the yardstick for both others. Colliders are
            // compared only once the hit flags agree, so a true flag then means both hit
            // something. Hit distances are not compared, and a query counts once even if both
            // casts differ from the yardstick.
            if (a != b || (a && !ReferenceEquals(h1.collider, h2.collider)) || c != b || (c && !ReferenceEquals(h3.collider, h2.collider)))
            {
                mismatches++;
            }
        }
        var rebuildStart = Stopwatch.GetTimestamp();
        PhysicsWorld.tree.Rebuild();
        var rebuildMs = Stopwatch.GetElapsedTime(rebuildStart).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant(
            $"physics: {count} colliders, tree height {PhysicsWorld.tree.Height(PhysicsWorld.tree.root)}, rebuild {rebuildMs:F2} ms, pending {PhysicsWorld.movedCount}"));
        // Every timed lambda adds to this sum, and KeepAlive reads it at the end, so the JIT
        // cannot drop the queries as unused work.
        var hits = 0;
        var ray = Median(batches, queries, q => hits += Physics.Raycast(q.origin, q.direction, out _, 100f) ? 1 : 0);
        var sweep = Median(batches, queries, q => hits += Physics.SphereCast(q.origin, 0.1f, q.direction, out _, 6f) ? 1 : 0);
        var overlap = withOverlap ? Median(batches, queries, q => hits += Physics.OverlapSphereNonAlloc(q.origin, 4f, buffer)) : 0;
        var bytes = AllocatedPerQuery(queries, buffer);
        // The loops visit every collider and are slow, so they get a quarter of the batches: 10 of
        // 41, or 50 of 201, and never fewer than 5.
        var brute = Median(Math.Max(5, batches / 4), queries, q => hits += PhysicsReference.SphereCast(q.origin, 0.1f, q.direction, 6f, Physics.DefaultRaycastLayers, false, out _) ? 1 : 0);
        var boxFirst = Median(Math.Max(5, batches / 4), queries, q => hits += PhysicsReference.SphereCastBoxFirst(q.origin, 0.1f, q.direction, 6f, Physics.DefaultRaycastLayers, false, out _) ? 1 : 0);
        GC.KeepAlive(hits);
        return (ray, sweep, brute, boxFirst, overlap, bytes, mismatches);
    }

    /// <summary>Bytes allocated by the steady-state query forms, over one pass of every query kind.</summary>
    private static double AllocatedPerQuery(Query[] queries, Collider[] buffer)
    {
        var hits = new RaycastHit[16];
        // Read after the hit array exists, so that only the queries themselves are counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = 0;
        foreach (var q in queries)
        {
            found += Physics.Raycast(q.origin, q.direction, out _, 100f) ? 1 : 0;
            found += Physics.SphereCast(q.origin, 0.1f, q.direction, out _, 6f) ? 1 : 0;
            found += Physics.OverlapSphereNonAlloc(q.origin, 4f, buffer);
            found += Physics.CheckSphere(q.origin, 0.5f) ? 1 : 0;
            found += Physics.RaycastNonAlloc(q.origin, q.direction, hits, 100f);
            found += Physics.SphereCastNonAlloc(q.origin, 0.1f, q.direction, hits, 6f);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(found);
        // The 6 is the number of queries in the loop body and must change with it. With 2,048
        // entries that is 12,288 queries, so 12,288 bytes in all would read as 1.00.
        return allocated / (queries.Length * 6.0);
    }

    /// <summary>
    /// Returns nanoseconds per query: the middle one of the batch means, so a few batches disturbed
    /// by other work do not shift it. The delegate call is part of every figure. Needs at least one
    /// batch.
    /// </summary>
    private static double Median(int batches, Query[] queries, Action<Query> run)
    {
        // Warm up long enough for the JIT to settle on its optimised code.
        var offset = 0;
        var warm = Stopwatch.GetTimestamp();
        // The clock is read only between batches, so a slow query kind overruns the 300 ms by up
        // to one batch.
        while (Stopwatch.GetElapsedTime(warm).TotalMilliseconds < 300)
        {
            for (var i = 0; i < Batch; i++)
            {
                run(queries[(offset + i) % queries.Length]);
            }
            offset += Batch;
        }
        var times = new double[batches];
        for (var b = 0; b < batches; b++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Batch; i++)
            {
                // The callers pass eight batches of queries, so each batch is one of eight fixed
                // slices: at offset 2304 it reads entries 256 to 511.
                run(queries[(offset + i) % queries.Length]);
            }
            var elapsed = Stopwatch.GetElapsedTime(start);
            offset += Batch;
            times[b] = elapsed.TotalNanoseconds / Batch;
        }
        Array.Sort(times);
        // For an even count this is the upper of the two middle values, index 5 of 10.
        return times[batches / 2];
    }

    // Walkers turn as they go and bounce off the level's edges.
    private static void Walk(Transform[] movers, Vector3[] velocity, float dt)
    {
        for (var i = 0; i < movers.Length; i++)
        {
            var p = movers[i].position + velocity[i] * dt;
            // Only the velocity flips; the position past the edge is still written, and the next
            // step of the same length brings it back. At 8 units a second and dt 0.02, a walker at
            // 99.9 goes to 100.06, then returns to 99.9.
            if (MathF.Abs(p.x) > 100f)
            {
                velocity[i].x = -velocity[i].x;
            }
            if (MathF.Abs(p.z) > 100f)
            {
                velocity[i].z = -velocity[i].z;
            }
            // The velocity has no vertical part, so walkers keep their height, and their heading
            // changes only at a bounce.
            movers[i].SetPositionAndRotation(p, Quaternion.LookRotation(velocity[i]));
        }
    }

    /// <summary>1,000 colliders walking about among 1,000 static ones; the timed part is one step's broadphase update.</summary>
    private static double MeasureRefit(int steps)
    {
        EngineLoop.ResetAll();
        var rng = new SeededRandom(77);
        BuildLevel(1000, rng);
        var movers = new Transform[1000];
        var velocity = new Vector3[1000];
        for (var i = 0; i < movers.Length; i++)
        {
            var go = new GameObject("walker");
            go.transform.position = new Vector3(rng.Range(-100f, 100f), 1f, rng.Range(-100f, 100f));
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = 0.3f;
            c.height = 1.8f;
            movers[i] = go.transform;
            // Infantry to vehicle speeds.
            velocity[i] = new Vector3(rng.Range(-1f, 1f), 0f, rng.Range(-1f, 1f)).normalized * rng.Range(1f, 8f);
        }
        // Takes in the new walkers before the loops below, so their first registration is not part
        // of a timed step.
        Physics.SyncTransforms();
        PhysicsWorld.reinsertCount = 0;
        var times = new double[steps];
        var dt = 0.02f;
        var warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalMilliseconds < 500)
        {
            // Warm-up steps, not timed.
            Walk(movers, velocity, dt);
            Physics.SyncTransforms();
        }
        // Zeroed again after the warm-up, so that dividing by steps gives the reinserts of the
        // timed steps alone.
        PhysicsWorld.reinsertCount = 0;
        for (var s = 0; s < steps; s++)
        {
            Walk(movers, velocity, dt);
            // The clock starts after Walk, which keeps the cost of moving the transforms out of
            // the figure.
            var start = Stopwatch.GetTimestamp();
            Physics.SyncTransforms();
            times[s] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Console.WriteLine(FormattableString.Invariant($"physics: refit of 1000 movers among 1000 static: {PhysicsWorld.reinsertCount / (double)steps:F1} reinserts per step"));
        // What recently moved colliders cost each query: what moved is refreshed first.
        var queries = MakeQueries(rng, Batch * 8);
        var hits = 0;
        var watched = movers.Length;
        var withWatch = Median(41, queries, q => hits += Physics.SphereCast(q.origin, 0.1f, q.direction, out _, 6f) ? 1 : 0);
        // Same queries and no movement between the two timings, so their difference shows what the
        // automatic sync costs a query. The switch is static and has to go back on for whatever
        // queries follow.
        Physics.autoSyncTransforms = false;
        var withoutWatch = Median(41, queries, q => hits += Physics.SphereCast(q.origin, 0.1f, q.direction, out _, 6f) ? 1 : 0);
        Physics.autoSyncTransforms = true;
        GC.KeepAlive(hits);
        Console.WriteLine(FormattableString.Invariant(
            $"physics: spherecast among 2000 with {watched} recently moved: {withWatch:F0} ns ({withoutWatch:F0} ns with autoSyncTransforms off)"));
        // Sorting loses the step order, which nothing needs by now. The callers pass 101 or 501
        // steps, so the middle index is 50 or 250.
        Array.Sort(times);
        return times[steps / 2];
    }
}
