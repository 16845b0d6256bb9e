namespace IronRails.Engine.Tests;

/// <summary>Each shape's ray and sphere casts against an independent oracle: sphere tracing its closest-point distance.</summary>
public sealed class ShapeTests : EngineTest
{
    // March along the ray by the distance to the shape less the radius: never overshoots the first touch.
    private static float TraceFirstTouch(Collider c, Vector3 o, Vector3 d, float r, float max)
    {
        var s = 0f;
        for (var i = 0; i < 100000 && s <= max; i++)
        {
            var p = o + d * s;
            var gap = Vector3.Distance(c.ClosestPoint(p), p) - r;
            if (gap <= 2e-5f)
            {
                return s;
            }
            s += gap;
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void CastsAgreeWithSphereTracing()
    {
        var rng = new SeededRandom(7);
        var checkedHits = 0;
        for (var n = 0; n < 300; n++)
        {
            var c = PhysicsScene.AddRandomCollider(rng, 0f);
            c.isTrigger = false;
            for (var k = 0; k < 20; k++)
            {
                var o = rng.onUnitSphere * rng.Range(2f, 6f);
                // Aim near the shape so most casts hit, some graze and some miss.
                var d = (c.transform.position + rng.insideUnitSphere * 1.5f - o).normalized;
                var r = k % 2 == 0 ? 0f : rng.Range(0.05f, 0.8f);
                if (Vector3.Distance(c.ClosestPoint(o), o) <= r + 1e-3f)
                {
                    continue;
                }
                var expected = TraceFirstTouch(c, o, d, r, 20f);
                bool isHit;
                float t;
                if (r == 0f)
                {
                    isHit = Physics.Raycast(o, d, out var hit, 20f, Physics.AllLayers);
                    t = hit.distance;
                    if (isHit)
                    {
                        Assert.Equal(0f, Vector3.Distance(c.ClosestPoint(hit.point), hit.point), 1e-3f);
                        // The normal points out of the surface, towards the ray.
                        Assert.True(Vector3.Dot(hit.normal, d) < 1e-3f);
                    }
                }
                else
                {
                    isHit = Physics.SphereCast(o, r, d, out var hit, 20f, Physics.AllLayers);
                    t = hit.distance;
                    if (isHit)
                    {
                        // The reported point lies on the shape, a radius from the sphere's centre.
                        Assert.Equal(0f, Vector3.Distance(c.ClosestPoint(hit.point), hit.point), 1e-3f);
                        Assert.Equal(r, Vector3.Distance(o + d * t, hit.point), 2e-3f);
                    }
                }
                // Grazing casts may go either way within the tracing tolerance.
                if (float.IsPositiveInfinity(expected))
                {
                    if (isHit)
                    {
                        var p = o + d * t;
                        Assert.True(Vector3.Distance(c.ClosestPoint(p), p) - r < 1e-3f, $"{c.GetType().Name} false hit at {t}");
                    }
                    continue;
                }
                Assert.True(isHit, $"{c.GetType().Name} missed, expected {expected}");
                Assert.Equal(expected, t, 2e-3f);
                checkedHits++;
            }
            EngineObject.DestroyImmediate(c.gameObject);
        }
        Assert.True(checkedHits > 1500, $"only {checkedHits} hits checked");
    }

    [Fact]
    public void ClosestPointIsOnOrInsideEachShape()
    {
        var box = new GameObject("box").AddComponent<BoxCollider>();
        box.transform.position = new Vector3(1f, 0f, 0f);
        box.transform.rotation = Quaternion.Euler(0f, 45f, 0f);
        box.transform.localScale = new Vector3(2f, 1f, 1f);
        var corner = box.ClosestPoint(new Vector3(1f, 10f, 0f));
        Assert.Equal(0.5f, corner.y, 1e-5f);
        Near(new Vector3(1.2f, 0.1f, 0f), box.ClosestPoint(new Vector3(1.2f, 0.1f, 0f)));

        var capsule = new GameObject("cap").AddComponent<CapsuleCollider>();
        capsule.direction = 2;
        capsule.height = 4f;
        capsule.radius = 0.5f;
        capsule.transform.localScale = new Vector3(2f, 1f, 1f);
        // Radius follows the larger cross axis (x = 2): 1; the segment spans z in [-1, 1].
        Near(new Vector3(0f, 0f, 2f), capsule.ClosestPoint(new Vector3(0f, 0f, 5f)));
        Near(new Vector3(0f, 1f, 0.5f), capsule.ClosestPoint(new Vector3(0f, 3f, 0.5f)));

        var sphere = new GameObject("s").AddComponent<SphereCollider>();
        sphere.center = new Vector3(0f, 1f, 0f);
        sphere.transform.position = new Vector3(0f, 0f, 10f);
        sphere.transform.localScale = new Vector3(1f, 3f, 1f);
        // Centre scaled with the object; radius by the largest axis.
        Near(new Vector3(0f, 3f, 11.5f), sphere.ClosestPoint(new Vector3(0f, 3f, 20f)));
        Near(new Vector3(-1.5f, 1.5f, 8.5f), sphere.bounds.min);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
