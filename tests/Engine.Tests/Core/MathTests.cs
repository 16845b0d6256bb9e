/*
 * Checks rotations, transforms, curves and the seeded generator against poses and values small
 * enough to work out by hand. The transform tests build short parent chains, set local or world
 * values, and read the result back through another property, so composing and inverting are both
 * exercised. Vectors go through one shared distance check; rotations are compared by the angle
 * between them. The conventions fixed here are a left-handed space with y up, and Euler angles
 * applied z first, then x, then y.
 */
namespace IronRails.Engine.Tests.Core;

public class MathTests : EngineTest
{
    /// <summary>
    /// The limit applies to the length of the whole difference, not to each axis, and a distance
    /// equal to the tolerance already fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void EulerAnglesApplyZThenXThenY()
    {
        // Yaw 90 turns forward to the right; pitch 90 turns forward down (left-handed, y up).
        Near(Vector3.right, Quaternion.Euler(0f, 90f, 0f) * Vector3.forward);
        Near(Vector3.down, Quaternion.Euler(90f, 0f, 0f) * Vector3.forward);
        // In a quaternion product the rightmost factor acts on the vector first, so this order
        // reads as roll, then pitch, then yaw.
        var composed = Quaternion.Euler(0f, 90f, 0f) * Quaternion.Euler(90f, 0f, 0f) * Quaternion.Euler(0f, 0f, 90f);
        var direct = Quaternion.Euler(90f, 90f, 90f);
        // Three different components make a swapped or mirrored axis show up, which a unit axis
        // could hide.
        Near(composed * new Vector3(1f, 2f, 3f), direct * new Vector3(1f, 2f, 3f));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 0f, 5f)]
    [InlineData(45f, 270f, 0f)]
    [InlineData(0f, 180f, 180f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        // The angles themselves may come back different, since 350 and -10 degrees name the same
        // turn. Only the rotation they rebuild has to match.
        var back = Quaternion.Euler(q.eulerAngles);
        Assert.True(Quaternion.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var t = new GameObject("eye").transform;
        t.position = new Vector3(1f, 2f, 3f);
        t.LookAt(new Vector3(4f, 6f, 3f));
        // The offset to the target is (3, 4, 0) with length 5, which normalizes to (0.6, 0.8, 0).
        Near(new Vector3(0.6f, 0.8f, 0f), t.forward);
        Assert.True(Vector3.Dot(t.up, Vector3.up) > 0f);
        Near(Vector3.Cross(t.up, t.forward), t.right);
    }

    [Fact]
    public void HierarchyTransformsRoundTripAndReparentKeepsWorldPose()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(5f, 0f, 0f);
        parent.rotation = Quaternion.Euler(0f, 90f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0f, 0f, 1f);
        // Local (0, 0, 1) is doubled to (0, 0, 2), turned by the yaw to (2, 0, 0), then shifted by
        // 5 along x.
        Near(new Vector3(7f, 0f, 0f), child.position);
        var p = new Vector3(0.3f, -1.2f, 4f);
        Near(p, parent.InverseTransformPoint(parent.TransformPoint(p)));

        var other = new GameObject("o").transform;
        other.position = new Vector3(-3f, 1f, 2f);
        other.rotation = Quaternion.Euler(10f, 20f, 30f);
        var worldBefore = child.position;
        var rotBefore = child.rotation;
        // With true the local values are recomputed so that the world pose holds; the false used
        // earlier keeps the local values and lets the world pose change.
        child.SetParent(other, true);
        Near(worldBefore, child.position);
        Assert.True(Quaternion.Angle(rotBefore, child.rotation) < 0.01f);
        child.SetParent(null, true);
        Near(worldBefore, child.position);
    }

    [Fact]
    public void LossyScaleFollowsEveryScaleAboveAndKeepsUpWithChanges()
    {
        var root = new GameObject("root").transform;
        var mid = new GameObject("mid").transform;
        var leaf = new GameObject("leaf").transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        root.localScale = new Vector3(2f, 1f, 1f);
        mid.localScale = new Vector3(1f, 3f, 1f);
        leaf.localScale = new Vector3(1f, 1f, -0.5f);
        // Without rotations the scales multiply per axis: 2·1·1, 1·3·1 and 1·1·-0.5. The negative
        // sign has to survive.
        Near(new Vector3(2f, 3f, -0.5f), leaf.lossyScale);
        // A change at the top reaches the bottom, read just before or long after.
        root.localScale = new Vector3(4f, 1f, 1f);
        Near(new Vector3(4f, 3f, -0.5f), leaf.lossyScale);
        leaf.SetParent(null, true);
        // Once detached, the leaf has no parent to supply the 4 and the 3, so its own scale must
        // have taken them over.
        Near(new Vector3(4f, 3f, -0.5f), leaf.lossyScale);
        Near(new Vector3(4f, 3f, 1f), mid.lossyScale);
    }

    [Fact]
    public void WorldRotationFollowsTheParentsWhetherReadFirstOrAfterTheMatrix()
    {
        var root = new GameObject("root").transform;
        var child = new GameObject("child").transform;
        child.SetParent(root, false);
        child.localRotation = Quaternion.Euler(0f, 30f, 0f);
        root.rotation = Quaternion.Euler(0f, 60f, 0f);
        // The matrix first (as drawing and colliders read it), the rotation only after.
        Near(new Vector3(1f, 0f, 0f), child.TransformPoint(new Vector3(0f, 0f, 1f)));
        // Yaws about the same axis add up: 60 from the root and 30 from the child. Reading the
        // matrix must not leave an outdated rotation behind.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), child.rotation) < 0.01f);
        root.rotation = Quaternion.Euler(0f, -30f, 0f);
        Assert.True(Quaternion.Angle(Quaternion.identity, child.rotation) < 0.01f);
        Near(new Vector3(0f, 0f, 1f), child.forward);
    }

    [Fact]
    public void RotateInSelfAndWorldSpace()
    {
        var t = new GameObject("t").transform;
        t.rotation = Quaternion.Euler(0f, 90f, 0f);
        t.Rotate(new Vector3(90f, 0f, 0f)); // local pitch: nose down
        // A pitch about the world x axis would leave a nose that points along x where it was, so
        // this result needs the local axis.
        Near(Vector3.down, t.forward);
        t.rotation = Quaternion.Euler(0f, 90f, 0f);
        t.Rotate(new Vector3(0f, 90f, 0f), false);
        Near(Vector3.back, t.forward);
    }

    [Fact]
    public void CurvesInterpolateAndClamp()
    {
        var linear = AnimationCurve.Linear(0f, 0f, 2f, 10f);
        Assert.Equal(5f, linear.Evaluate(1f), 4);
        Assert.Equal(0f, linear.Evaluate(-1f));
        Assert.Equal(10f, linear.Evaluate(3f));
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        // A straight line would give exactly 0.1 here; a smaller value shows the slow start.
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        Assert.Equal(3f, AnimationCurve.Constant(0f, 1f, 3f).Evaluate(0.7f));
    }

    [Fact]
    public void SeededGeneratorRepeatsAndStaysInRange()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        for (var i = 0; i < 1000; i++)
        {
            var x = a.Range(3, 8);
            Assert.Equal(x, b.Range(3, 8));
            // The integer range leaves out its upper bound, so Range(3, 8) yields 3 to 7.
            Assert.InRange(x, 3, 7);
            var f = a.Range(-1f, 1f);
            // Integer and float draws alternate, so the two generators must stay in step across
            // both kinds.
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
        }
    }
}
