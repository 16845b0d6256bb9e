/*
 * Checks what physics queries find: rays, sphere casts, overlaps and their buffer forms, run
 * against boxes placed mostly along the z axis. Expected distances are worked out from the near
 * face, so a unit box at z = 3 is hit at 2.5 from the origin. Other tests switch layers, triggers,
 * activity or positions and query again, to show when a change becomes visible. Some of those
 * settings are static and affect later queries too.
 */
namespace IronRails.Engine.Tests;

/// <summary>The query behaviours the game leans on: bullets, probes, masks, switched-off colliders.</summary>
public sealed class QueryBehaviourTests : EngineTest
{
    /// <summary>
    /// Lets a test run a query from inside a frame's fixed update, where game scripts would see the
    /// world. With no callback set it does nothing.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action? onFixed;

        protected internal override void FixedUpdate() => onFixed?.Invoke();
    }

    /// <summary>
    /// The box has no Rigidbody, so it moves only when a test moves it or its parent.
    /// </summary>
    private static BoxCollider Box(Vector3 position, Vector3 size, int layer = 0)
    {
        var go = new GameObject("box") { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2.9f)]
    [InlineData(5.95f)]
    public void ThinBulletSweepHitsSmallBoxCrossedMidStep(float boxAt)
    {
        // A bullet moves 6 units a step; the 0.2 box sits between its two positions.
        var box = Box(new Vector3(0.05f, 0f, boxAt), new Vector3(0.2f, 0.2f, 0.2f));
        var from = new Vector3(0f, 0f, -0.1f);
        Assert.True(Physics.SphereCast(from, 0.1f, Vector3.forward, out var hit, 6f));
        Assert.Same(box, hit.collider);
        // The sphere stops when its front meets the near face, so the box's half depth and the
        // radius both come off. For a box at 0.5 that is 0.5 - 0.1 - 0.1 + 0.1 = 0.4.
        Assert.Equal(boxAt - 0.1f - 0.1f - from.z, hit.distance, 1e-4f);
        Assert.Equal(boxAt - 0.1f, hit.point.z, 1e-4f);
        Assert.Equal(-1f, hit.normal.z, 1e-4f);
        // A ray alone would pass it if aimed off to the side by more than half its width; the sphere does not.
        Assert.True(Physics.SphereCast(from + new Vector3(0.2f, 0f, 0f), 0.1f, Vector3.forward, out _, 6f));
        // The box reaches x = 0.15. The ray at 0.2 misses it by 0.05, while a sphere of radius 0.1
        // on the same line reaches in to 0.1.
        Assert.False(Physics.Raycast(from + new Vector3(0.2f, 0f, 0f), Vector3.forward, 6f));
    }

    [Fact]
    public void RayFromInsideABoxHitsWhatLiesBeyondIt()
    {
        var inner = Box(Vector3.zero, new Vector3(2f, 2f, 2f));
        var beyond = Box(new Vector3(0f, 0f, 5f), Vector3.one);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out var hit));
        Assert.Same(beyond, hit.collider);
        // The inner box spans z from -1 to 1 around the origin and is not reported. The far one's
        // near face is at 5 - 0.5.
        Assert.Equal(4.5f, hit.distance, 1e-4f);
        Assert.Equal(hit.transform, beyond.transform);
        // From outside the same box is found first.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.forward, out hit));
        Assert.Same(inner, hit.collider);
        // A sphere cast that starts overlapping reports it at once.
        Assert.True(Physics.SphereCast(new Vector3(0f, 0f, -1.05f), 0.1f, Vector3.forward, out hit, 10f));
        Assert.Same(inner, hit.collider);
        Assert.Equal(0f, hit.distance);
        // The sphere's front starts at -0.95, already 0.05 past the face at -1. The distance is
        // zero, yet the point is on the box's surface and not at the sphere's centre.
        Assert.Equal(-1f, hit.point.z, 1e-5f);
    }

    /// <summary>
    /// Layer 2 is left out of the default raycast layers but is found with all layers. Four kinds
    /// of query must agree on each row.
    /// </summary>
    [Theory]
    [InlineData(0, LayerMask.DefaultRaycastLayers, true)]
    [InlineData(2, LayerMask.DefaultRaycastLayers, false)]
    [InlineData(8, 1 << 8, true)]
    [InlineData(8, 1 << 9, false)]
    [InlineData(2, LayerMask.AllLayers, true)]
    public void LayerMasksDecideWhatIsHit(int layer, int mask, bool isHit)
    {
        var box = Box(new Vector3(0f, 0f, 3f), Vector3.one, layer);
        Assert.Equal(isHit, Physics.Raycast(Vector3.zero, Vector3.forward, out _, 10f, mask));
        Assert.Equal(isHit, Physics.SphereCast(Vector3.zero, 0.1f, Vector3.forward, out _, 10f, mask));
        Assert.Equal(isHit, Physics.CheckSphere(box.transform.position, 0.1f, mask));
        Assert.Equal(isHit ? 1 : 0, Physics.OverlapSphere(box.transform.position, 0.1f, mask).Length);
    }

    [Fact]
    public void DisabledInactiveAndDestroyedCollidersAreNeverHit()
    {
        var disabled = Box(new Vector3(0f, 0f, 2f), Vector3.one);
        var inactive = Box(new Vector3(0f, 0f, 4f), Vector3.one);
        var parentOff = Box(new Vector3(0f, 0f, 6f), Vector3.one);
        var parent = new GameObject("parent");
        parentOff.transform.SetParent(parent.transform);
        var destroyed = Box(new Vector3(0f, 0f, 8f), Vector3.one);
        var last = Box(new Vector3(0f, 0f, 10f), Vector3.one);
        disabled.enabled = false;
        inactive.gameObject.SetActive(false);
        parent.SetActive(false);
        EngineObject.Destroy(destroyed.gameObject);
        // Destroy is not the immediate form, so a frame is run to let it take effect before the
        // queries.
        Frames(1);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out var hit));
        Assert.Same(last, hit.collider);
        Assert.Single(Physics.RaycastAll(Vector3.zero, Vector3.forward));
        // A radius of 2.4 around z = 4 would touch the boxes at 2, 4 and 6 but not the near face
        // of the last one at 9.5, so an empty result covers the three ways of being switched off.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 0f, 4f), 2.4f));

        disabled.enabled = true;
        parent.SetActive(true);
        // The disabled box, the one under the parent and the last one are back. The inactive box
        // was not switched on again and the destroyed one is gone.
        Assert.Equal(3, Physics.RaycastAll(Vector3.zero, Vector3.forward).Length);
        // The first entry must be the box at z = 2, so the results have to come nearest first.
        Assert.Same(disabled, Physics.RaycastAll(Vector3.zero, Vector3.forward)[0].collider);
    }

    [Fact]
    public void LayersTheGameNamesExist()
    {
        var names = new[] { "Default", "Ignore Raycast", "Cell", "VisualObstacle", "Gameplay" };
        // Each name is looked up alone, so a missing layer cannot hide behind the bits of another.
        // The masks must also differ, which means no two names share a layer.
        var masks = names.Select(n => LayerMask.GetMask(n)).ToArray();
        Assert.All(masks, m => Assert.NotEqual(0, m));
        Assert.Equal(masks.Length, masks.Distinct().Count());
        Assert.Equal(LayerMask.IgnoreRaycast, LayerMask.NameToLayer("Ignore Raycast"));
    }

    [Fact]
    public void TriggersAreSkippedUnlessAskedFor()
    {
        var trigger = Box(new Vector3(0f, 0f, 2f), Vector3.one);
        trigger.isTrigger = true;
        var solid = Box(new Vector3(0f, 0f, 4f), Vector3.one);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out var hit));
        Assert.Same(solid, hit.collider);
        // This call asks for triggers itself. The static switch set further down does the same for
        // calls that say nothing about them.
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit, 10f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(trigger, hit.collider);
        Physics.queriesHitTriggers = true;
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit));
        Assert.Same(trigger, hit.collider);
    }

    [Fact]
    public void MovedChangedAndClonedCollidersAreFoundWhereTheyAre()
    {
        var box = Box(new Vector3(0f, 0f, 3f), Vector3.one);
        // Let it rest a while, then move it: the next frame's scripts see it there, and an
        // explicit sync shows it at once.
        Frames(120);
        box.transform.position = new Vector3(0f, 0f, 20f);
        var seen = new List<float>();
        var probe = new GameObject("probe").AddComponent<Probe>();
        // A miss is recorded as -1, so it fails the distance check with a clear number.
        probe.onFixed = () => seen.Add(Physics.Raycast(Vector3.zero, Vector3.forward, out var h) ? h.distance : -1f);
        Frames(1, 0.02f);
        Assert.Equal(19.5f, seen[0], 1e-4f);
        box.transform.position = new Vector3(0f, 0f, 30f);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out var hit));
        Assert.Equal(29.5f, hit.distance, 1e-4f);
        // The probe would go on adding to the list in later frames, so it is removed once its
        // reading has been checked.
        EngineObject.DestroyImmediate(probe.gameObject);
        // Moving through a parent, and changing the shape, are seen straight away.
        var parent = new GameObject("p");
        box.transform.SetParent(parent.transform);
        // The box stood at z = 30, so moving its parent by -10 brings it to 20 and its near face
        // to 19.5.
        parent.transform.position = new Vector3(0f, 0f, -10f);
        Assert.Equal(19.5f, Physics.Raycast(Vector3.zero, Vector3.forward, out hit) ? hit.distance : -1f, 1e-4f);
        // Only the depth grows, from 1 to 3, which moves the near face from 19.5 to 18.5 with the
        // transform unchanged.
        box.size = new Vector3(1f, 1f, 3f);
        Assert.Equal(18.5f, Physics.Raycast(Vector3.zero, Vector3.forward, out hit) ? hit.distance : -1f, 1e-4f);

        var template = GameObject.CreateTemplate("t");
        template.AddComponent<SphereCollider>();
        // A template's collider must not take part in queries. The box is out of this sphere's
        // reach, so it cannot cause a hit here.
        Assert.False(Physics.CheckSphere(Vector3.zero, 5f));
        var copy = EngineObject.Instantiate(template, new Vector3(0f, 0f, 1f), Quaternion.identity);
        // Cloned from a clone, to show that a copy's copy gets a findable collider of its own. It
        // stands behind the first and is hit only once that one is destroyed.
        var copy2 = EngineObject.Instantiate(copy, new Vector3(0f, 0f, 2f), Quaternion.identity);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit));
        Assert.Same(copy.GetComponent<SphereCollider>(), hit.collider);
        EngineObject.DestroyImmediate(copy);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit));
        Assert.Same(copy2.GetComponent<SphereCollider>(), hit.collider);
    }

    [Fact]
    public void WithoutAutoSyncMovesAreSeenFromTheNextFrameOrAnExplicitSync()
    {
        var box = Box(new Vector3(0f, 0f, 3f), Vector3.one);
        // These frames bring the queries up to date with the box at z = 3, the position the stale
        // answer below is measured from.
        Frames(2);
        Physics.autoSyncTransforms = false;
        // The setting is static, so it is put back even when an assertion throws; otherwise later
        // tests would query stale positions.
        try
        {
            var seen = new List<float>();
            var probe = new GameObject("probe").AddComponent<Probe>();
            probe.onFixed = () => seen.Add(Physics.Raycast(Vector3.zero, Vector3.forward, out var h) ? h.distance : -1f);
            // After this move the query in the same frame must still say 2.5, which is 3 - 0.5,
            // and not 19.5.
            box.transform.position = new Vector3(0f, 0f, 20f);
            // Within the frame the query answers from the last sync...
            Assert.Equal(2.5f, Physics.Raycast(Vector3.zero, Vector3.forward, out var hit) ? hit.distance : -1f, 1e-4f);
            // ...and the next frame starts with what moved since.
            Frames(1, 0.02f);
            Assert.Equal(19.5f, seen[0], 1e-4f);
            box.transform.position = new Vector3(0f, 0f, 30f);
            Physics.SyncTransforms();
            Assert.Equal(29.5f, Physics.Raycast(Vector3.zero, Vector3.forward, out hit) ? hit.distance : -1f, 1e-4f);
        }
        finally
        {
            Physics.autoSyncTransforms = true;
        }
    }

    [Fact]
    public void NonAllocFormsFillTheBufferNearestFirst()
    {
        // The near faces lie at 1.5, 3.5, 5.5, 7.5 and 9.5.
        for (var i = 1; i <= 5; i++)
        {
            Box(new Vector3(0f, 0f, i * 2f), Vector3.one);
        }
        // Too small for the five boxes, so it shows that the nearest three are kept and that the
        // count stops at the buffer's length.
        var hits = new RaycastHit[3];
        Assert.Equal(3, Physics.RaycastNonAlloc(new Ray(Vector3.zero, Vector3.forward), hits, 100f));
        Assert.Equal(new[] { 1.5f, 3.5f, 5.5f }, hits.Select(h => MathF.Round(h.distance, 3)));
        // With room to spare, the count is the number of hits and not the buffer's length.
        Assert.Equal(5, Physics.SphereCastNonAlloc(Vector3.zero, 0.2f, Vector3.forward, new RaycastHit[8], 100f));
        var cols = new Collider[2];
        // The sphere covers all five boxes, so the count of 2 comes from the buffer alone.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, 6f), 10f, cols));
        // A direction of zero length must give a miss, not an exception.
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.zero));
    }
}
