/*
 * Checks a humanoid's ragdoll in its two modes: switched off, its bodies follow the animation;
 * switched on, physics moves them and the animator is disabled. Humanoid builds the rig, the
 * animator and then the ragdoll from that rig, and Floor gives the limbs something to land on. The
 * tests switch modes, run fixed-length frames and measure part heights, joint gaps and body
 * speeds. Bottom and Top turn a part's local box into world heights for these checks.
 */
namespace IronRails.Engine.Tests.Animation;

public class RagdollTests : EngineTest
{
    /// <summary>
    /// Seconds per frame, so 50 frames make one second.
    /// </summary>
    private const float Step = 0.02f;

    private static void Floor()
    {
        var floor = new GameObject("Floor");
        // The box is 1 high and centred at -0.5, which puts its upper face at y = 0. The height
        // limits in the tests are measured from there.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
    }

    private static (HumanoidRig rig, Ragdoll ragdoll, Animator animator) Humanoid(Vector3 at)
    {
        var go = new GameObject("Humanoid");
        go.transform.position = at;
        var rig = HumanoidRig.Build(go);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = HumanoidClips.StandardController();
        var ragdoll = Ragdoll.Build(rig);
        return (rig, ragdoll, animator);
    }

    /// <summary>Lowest point of a part's box in the world.</summary>
    private static float Bottom(HumanoidPart p)
    {
        var t = p.transform!;
        var low = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i pick the sign on each axis, so 0 to 7 visit every corner
            // once. For example i = 5 (binary 101) gives (0.5, -0.5, 0.5), which is then scaled by
            // the box size.
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            low = MathF.Min(low, t.TransformPoint(p.boxCenter + Vector3.Scale(corner, p.boxSize)).y);
        }
        return low;
    }

    /// <summary>
    /// Measures the centre of the box, not its upper face, so the ranges checked with it are
    /// heights of centres.
    /// </summary>
    private static float Top(HumanoidPart p) => p.transform!.TransformPoint(p.boxCenter).y;

    [Fact]
    public void WhileOffTheBodiesAreKinematicAndFollowTheAnimation()
    {
        Floor();
        var (rig, ragdoll, animator) = Humanoid(Vector3.zero);
        animator.SetFloat(HumanoidClips.MoveMultiplier, 1f);
        animator.Play("Walk", 0, 0f);
        Frames(60, Step);

        Assert.False(ragdoll.isRagdollActive);
        Assert.All(ragdoll.bodies, b => Assert.True(b.isKinematic));
        Assert.True(animator.enabled);
        // Still standing after a second of gravity: the animation holds it.
        Assert.InRange(Top(rig.Part(HumanoidRig.Head)!), 1.5f, 1.9f);
        var leg = rig.Bone(HumanoidRig.UpperLegL)!;
        // The angle from the rest rotation is a single number for the leg's pose. It must differ
        // 0.2 s later, which shows that Walk is really moving the bone.
        var swing = Quaternion.Angle(leg.localRotation, Quaternion.identity);
        Frames(10, Step);
        Assert.NotEqual(swing, Quaternion.Angle(leg.localRotation, Quaternion.identity));
    }

    [Fact]
    public void SwitchedOnTheLimbsFallAndRestOnTheGroundStillJoined()
    {
        Floor();
        var (rig, ragdoll, animator) = Humanoid(Vector3.zero);
        Frames(5, Step);
        ragdoll.SetActive(true);
        var chest = rig.Bone(HumanoidRig.Torso)!.TransformPoint(new Vector3(0f, 0.4f, 0f));
        // The push is applied to the body nearest the chest point, at that point, so it can turn
        // the body as well as move it.
        ragdoll.AddImpulseAt(ragdoll.ClosestBody(chest)!, new Vector3(0f, 0f, -30f), chest);
        Assert.False(animator.enabled);

        // Five seconds, for the fall and for the limbs to come to rest.
        Frames(250, Step);

        foreach (var p in rig.parts)
        {
            Assert.InRange(Bottom(p), -0.2f, 0.6f);
            Assert.InRange(Top(p), -0.05f, 0.6f);
        }
        for (var i = 0; i < ragdoll.bodies.Length; i++)
        {
            Assert.True(ragdoll.bodies[i].velocity.magnitude < 0.3f, $"{ragdoll.bodies[i].name} still moves");
            var parent = ragdoll.parentBody[i];
            // A negative index marks a body with no parent body, so it has no joint to measure.
            if (parent >= 0)
            {
                // The joint offset is in the space of the transform's parent. Brought into the
                // world, it must lie within 0.01 of the body's own position, or the limb has come
                // off.
                var anchor = ragdoll.bodies[i].transform.parent!.TransformPoint(ragdoll.jointOffsets[i]);
                Assert.True(Vector3.Distance(anchor, ragdoll.bodies[i].transform.position) < 0.01f, $"{ragdoll.bodies[i].name} off its joint by {Vector3.Distance(anchor, ragdoll.bodies[i].transform.position)}");
            }
        }
        // Pushed backwards at the chest: it went down backwards.
        Assert.True(rig.Bone(HumanoidRig.Head)!.position.z < -0.5f);
        // And the whole body sleeps, limbs too, still off the ground.
        Frames(120, Step);
        Assert.All(ragdoll.bodies, b => Assert.True(b.IsSleeping(), $"{b.name} awake"));
        Assert.All(rig.parts, p => Assert.InRange(Top(p), -0.05f, 0.6f));
    }

    [Fact]
    public void WithoutGravityItFloatsAndAHitPushesIt()
    {
        Floor();
        var (rig, ragdoll, _) = Humanoid(Vector3.zero);
        Frames(2, Step);
        ragdoll.SetActive(true);
        // Comes after SetActive(true), because switching on by itself lets the limbs fall, as the
        // test above relies on.
        ragdoll.EnableGravity(false);
        var trunk = ragdoll.bodies[0];
        var start = trunk.worldCenterOfMass;
        Frames(50, Step);
        // It may tumble slowly, but it neither falls nor drifts off.
        Assert.True(Vector3.Distance(start, trunk.worldCenterOfMass) < 0.1f);

        ragdoll.AddImpulse(new Vector3(0f, 30f, 0f));
        // Half a second of drift after the upward push, which must lift the trunk by more than
        // 0.3.
        Frames(25, Step);
        Assert.True(trunk.worldCenterOfMass.y > start.y + 0.3f);

        ragdoll.EnableGravity(true);
        Frames(200, Step);
        Assert.True(trunk.worldCenterOfMass.y < 0.4f);
    }

    [Fact]
    public void SwitchedOffItFollowsTheAnimationAgain()
    {
        Floor();
        var (rig, ragdoll, animator) = Humanoid(Vector3.zero);
        Frames(2, Step);
        ragdoll.SetActive(true);
        Frames(100, Step);
        ragdoll.SetActive(false);
        Assert.True(animator.enabled);
        Assert.All(ragdoll.bodies, b => Assert.True(b.isKinematic && !b.useGravity));
        // Three frames are enough to bring the head from the ground back to standing height, since
        // the animation sets the pose directly.
        Frames(3, Step);
        Assert.InRange(Top(rig.Part(HumanoidRig.Head)!), 1.5f, 1.9f);
    }
}
