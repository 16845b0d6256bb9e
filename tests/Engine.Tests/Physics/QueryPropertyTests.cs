/*
 * Checks the physics queries against plain loops over a list of the same colliders, on seeded
 * random scenes. The main test builds a scene, switches some colliders off, then alternates moving
 * things with calls to CheckQueries, which draws random queries and compares both answers. One
 * random stream feeds the scene, the moves and the queries, so a seed replays the same run, and
 * adding or dropping a draw changes everything drawn after it. A separate test compares the two
 * ray-against-node routines directly, without a scene.
 */
namespace IronRails.Engine.Tests;

/// <summary>Every query through the broadphase answers what a loop over all colliders answers.</summary>
public sealed class QueryPropertyTests : EngineTest
{
    [Theory]
    [InlineData(1, 30, 10f)]
    [InlineData(2, 400, 40f)]
    [InlineData(3, 2000, 100f)]
    public void QueriesMatchBruteForce(int seed, int count, float spread)
    {
        var rng = new SeededRandom(seed);
        var all = new List<Collider>();
        // A quarter hang under turned, scaled parents (limbs under a body, props under a vehicle).
        var parents = new List<Transform>();
        for (var i = 0; i < 8; i++)
        {
            var p = new GameObject("parent").transform;
            // The scale is the same on all three axes, so a child turned under this parent is
            // resized but not skewed.
            p.position = rng.insideUnitSphere * spread * 0.5f;
            p.rotation = rng.rotation;
            p.localScale = Vector3.one * rng.Range(0.5f, 2f);
            parents.Add(p);
        }
        for (var i = 0; i < count; i++)
        {
            // Every fourth collider gets a parent, and several may share one of the eight.
            var parent = i % 4 == 0 ? parents[rng.Range(0, parents.Count)] : null;
            all.Add(PhysicsScene.AddRandomCollider(rng, spread, parent));
        }
        // Some switched off in both ways: never to be hit.
        for (var i = 0; i < count / 20; i++)
        {
            // The draws may repeat, so these are upper limits: with 30 colliders one draw of each
            // kind, with 2000 a hundred of each.
            all[rng.Range(0, count)].enabled = false;
            all[rng.Range(0, count)].gameObject.SetActive(false);
        }
        CheckQueries(rng, all, spread, 300);

        // Move a third of them (some far) and check again, straight away and after a few steps.
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < count / 3; i++)
            {
                var t = all[rng.Range(0, count)].transform;
                // Rounds 0 and 1 nudge by at most 0.3; round 2 throws colliders up to the whole
                // spread, so they land far from where the tree last held them.
                t.position += rng.insideUnitSphere * (round == 2 ? spread : 0.3f);
                t.rotation = rng.rotation * t.rotation;
            }
            // And the parents, carrying their children along.
            foreach (var p in parents)
            {
                p.position += rng.insideUnitSphere * 0.5f;
                p.Rotate(rng.insideUnitSphere * 20f);
            }
            // No frame has run since the moves, so the queries must already see the new poses,
            // including those of children whose parent alone moved.
            CheckQueries(rng, all, spread, 100);
            Frames(2);
            CheckQueries(rng, all, spread, 100);
        }
        // Checked last, when the tree has been through all three rounds of moves.
        PhysicsWorld.tree.Validate();
    }

    [Fact]
    public void TheWideSlabTestAgreesWithThePlainOneToTheBit()
    {
        // Without the wide path there is nothing to compare.
        if (!ShapeMath.isWide)
        {
            return;
        }
        var rng = new SeededRandom(11);
        for (var i = 0; i < 20000; i++)
        {
            var c = rng.insideUnitSphere * 10f;
            // The half extents are not negative, which keeps min at or below max on each axis.
            var e = new Vector3(rng.Range(0f, 3f), rng.Range(0f, 3f), rng.Range(0f, 3f));
            var node = new AabbTree.Node { min = c - e, max = c + e, left = -1, right = i };
            // Some rays start inside, some run along an axis (an inverse of 1e20), some are swept spheres.
            var o = rng.insideUnitSphere * 15f;
            var d = (i % 5) switch
            {
                0 => new Vector3(0f, rng.Range(0, 2) == 0 ? 1f : -1f, 0f),
                1 => new Vector3(rng.Range(-1f, 1f), 0f, rng.Range(-1f, 1f)).normalized,
                _ => rng.onUnitSphere,
            };
            // Directions repeat every 5 turns and padding every 3, so each kind of direction meets
            // both padded and unpadded nodes within 15 turns.
            var pad = i % 3 == 0 ? rng.Range(0f, 0.5f) : 0f;
            var tMax = rng.Range(0f, 30f);
            var inv = ShapeMath.SafeInverse(d);
            var plain = ShapeMath.RayNode(o, inv, ref node, pad, tMax, out var tPlain);
            var wide = ShapeMath.RayNodeWide(
                System.Runtime.Intrinsics.Vector128.Create(o.x, o.y, o.z, 0f),
                System.Runtime.Intrinsics.Vector128.Create(inv.x, inv.y, inv.z, 0f),
                System.Runtime.Intrinsics.Vector128.Create(pad, pad, pad, 0f), ref node, tMax, out var tWide);
            Assert.Equal(plain, wide);
            // Comparing bits allows no tolerance and tells 0 from -0. The distances must match on
            // a miss as well as on a hit.
            Assert.Equal(BitConverter.SingleToInt32Bits(tPlain), BitConverter.SingleToInt32Bits(tWide));
        }
    }

    /// <summary>
    /// Draws its queries from the caller's stream, so each call asks new ones. The colliders may be
    /// in any state, but the list must hold all that the engine can hit.
    /// </summary>
    private static void CheckQueries(SeededRandom rng, List<Collider> all, float spread, int queries)
    {
        // Larger than the biggest scene of 2000 colliders, so the overlap count is not cut short
        // by the buffer.
        var buffer = new Collider[4096];
        for (var q = 0; q < queries; q++)
        {
            var o = new Vector3(rng.Range(-spread, spread), rng.Range(-spread * 0.3f, spread * 0.3f), rng.Range(-spread, spread));
            var d = rng.onUnitSphere;
            var max = rng.Range(0f, spread * 1.5f);
            // About one query in three sees only one or two of layers 0 to 3: draws of 1 and 3
            // give mask 10, and two draws of 2 give just 4.
            var mask = rng.Range(0, 3) == 0 ? (1 << rng.Range(0, 4)) | (1 << rng.Range(0, 4)) : Physics.AllLayers;
            var triggers = rng.Range(0, 2) == 0;
            var qti = triggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;

            // The engine answers first: the brute-force loop refreshes shapes as it goes.
            var isHit = Physics.Raycast(o, d, out var hit, max, mask, qti);
            var (rc, rt) = PhysicsScene.BruteRay(all, o, d, max, mask, triggers);
            Assert.Equal(rc is not null, isHit);
            if (isHit)
            {
                // Comparing the collider itself, not just the distance, catches a wrong one at
                // nearly the same depth.
                Assert.Same(rc, hit.collider);
                Assert.Equal(rt, hit.distance, 1e-4f);
                Assert.Equal(0f, Vector3.Distance(hit.point, o + d * hit.distance), 1e-3f);
            }

            var radius = rng.Range(0.01f, 1.5f);
            var isSweep = Physics.SphereCast(o, radius, d, out var sweep, max, mask, qti);
            var (sc, st) = PhysicsScene.BruteSweep(all, o, radius, d, max, mask, triggers);
            Assert.Equal(sc is not null, isSweep);
            if (isSweep)
            {
                Assert.Same(sc, sweep.collider);
                Assert.Equal(st, sweep.distance, 1e-4f);
            }
            // The bench's box-first loop must answer as the exact loop does, or its ratio means nothing.
            var isBoxFirst = PhysicsReference.SphereCastBoxFirst(o, radius, d, max, mask, triggers, out var boxFirst);
            Assert.Equal(isSweep, isBoxFirst);
            if (isBoxFirst)
            {
                Assert.Same(sweep.collider, boxFirst.collider);
            }

            var r = rng.Range(0f, spread * 0.1f);
            var n = Physics.OverlapSphereNonAlloc(o, r, buffer, mask, qti);
            var expected = PhysicsScene.BruteOverlap(all, o, r, mask, triggers);
            // Equal counts and membership are compared, not order, as the overlap query is held to
            // none here.
            Assert.Equal(expected.Count, n);
            for (var i = 0; i < n; i++)
            {
                Assert.Contains(buffer[i], expected);
            }
            Assert.Equal(expected.Count > 0, Physics.CheckSphere(o, r, mask, qti));
            Assert.Equal(expected.Count, Physics.OverlapSphere(o, r, mask, qti).Length);

            var alls = Physics.RaycastAll(o, d, max, mask, qti);
            // Only the first hit is compared with the brute-force ray; the rest need only come in
            // order of distance, ties allowed.
            Assert.Equal(rc is not null, alls.Length > 0);
            if (alls.Length > 0)
            {
                Assert.Same(rc, alls[0].collider);
                for (var i = 1; i < alls.Length; i++)
                {
                    Assert.True(alls[i - 1].distance <= alls[i].distance);
                }
            }
        }
    }
}
