/*
 * Checks that joints keep bodies together while they swing, fall and come to rest. One test pins a
 * single limb to a point in the world; the other links three limbs in a chain, each joint sitting
 * on the lower limb and naming the upper one as its connected body. The gap between a joint's two
 * anchor points in world space is the measure of how well it holds.
 */
namespace IronRails.Engine.Tests;

/// <summary>Ball-and-socket joints hold ragdoll limbs together.</summary>
public sealed class JointTests : EngineTest
{
    private static void Seconds(float s) => Frames((int)(s * 60f));

    /// <summary>
    /// The position is set before parenting, so callers give it in world space.
    /// </summary>
    private static Rigidbody Limb(string name, Vector3 at, Transform? parent)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        if (parent is not null)
        {
            go.transform.SetParent(parent);
        }
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = 0.1f;
        c.height = 0.8f;
        return go.AddComponent<Rigidbody>();
    }

    [Fact]
    public void PendulumPinnedToTheWorldKeepsItsLength()
    {
        var bob = Limb("bob", new Vector3(1f, 2f, 0f), null);
        var joint = bob.gameObject.AddComponent<CharacterJoint>();
        // The anchor is local to the bob, so it lands at (0, 2, 0), one unit to the side. With no
        // connected body set, that world point is the pivot.
        joint.anchor = new Vector3(-1f, 0f, 0f);
        var lowest = float.MaxValue;
        for (var i = 0; i < 120; i++)
        {
            Frames(1, 0.02f);
            // Checked after each of the 120 frames, so a brief stretch in mid-swing fails too.
            Assert.Equal(1f, Vector3.Distance(bob.transform.position, new Vector3(0f, 2f, 0f)), 0.03f);
            // The bottom of the arc is y = 1, and the check below leaves 0.1 above it.
            lowest = MathF.Min(lowest, bob.transform.position.y);
        }
        // It swung down through the bottom of its arc.
        Assert.True(lowest < 1.1f, $"lowest {lowest}");
    }

    [Fact]
    public void RagdollFallsInOnePieceAndRests()
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(50f, 1f, 50f);
        var pelvis = Limb("pelvis", new Vector3(0f, 2f, 0f), null);
        var thigh = Limb("thigh", new Vector3(0f, 1.4f, 0f), pelvis.transform);
        var shin = Limb("shin", new Vector3(0f, 0.8f, 0f), thigh.transform);
        var hip = thigh.gameObject.AddComponent<CharacterJoint>();
        hip.connectedBody = pelvis;
        // The hip lies at 1.4 + 0.3 = 1.7, which is 0.3 under the pelvis's centre. The knee
        // likewise lies at 1.1, midway between thigh and shin.
        hip.anchor = new Vector3(0f, 0.3f, 0f);
        var knee = shin.gameObject.AddComponent<CharacterJoint>();
        knee.connectedBody = thigh;
        knee.anchor = new Vector3(0f, 0.3f, 0f);
        // Only the top limb is pushed, so the straight column topples and the joints are loaded
        // sideways.
        pelvis.AddForce(new Vector3(2f, 0f, 0f), ForceMode.VelocityChange);
        Seconds(4f);
        foreach (var (j, other) in new[] { (hip, pelvis), (knee, thigh) })
        {
            var here = j.transform.TransformPoint(j.anchor);
            // The test never sets the connected anchor, so this also checks the point the joint
            // holds for the other body.
            var there = other.transform.TransformPoint(j.connectedAnchor);
            Assert.True(Vector3.Distance(here, there) < 0.03f, $"{j.name} pulled apart by {Vector3.Distance(here, there)}");
        }
        foreach (var b in new[] { pelvis, thigh, shin })
        {
            Assert.True(b.transform.position.y > 0.05f && b.transform.position.y < 0.5f, $"{b.name} at {b.transform.position}");
            Assert.True(b.velocity.magnitude < 0.1f, $"{b.name} moving {b.velocity}");
        }
        // Joined bodies sleep together: alone, each was woken again by its joint.
        Seconds(1f);
        Assert.All(new[] { pelvis, thigh, shin }, b => Assert.True(b.IsSleeping(), $"{b.name} awake"));
    }
}
