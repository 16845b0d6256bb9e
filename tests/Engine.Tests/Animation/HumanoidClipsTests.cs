/*
 * Plays the controllers made by HumanoidClips on a freshly built rig and checks the poses and
 * state changes that result. One test runs once per clip: States lists the clip names of both
 * controllers, and the test makes the controllers again and picks one by its kind. The other test
 * cross-fades into a state, runs frames and reads back which state the layer is in. In both, the
 * rig is built before the Animator is added and given its controller, and only then is a state
 * started.
 */
namespace IronRails.Engine.Tests.Animation;

public class HumanoidClipsTests : EngineTest
{
    public static TheoryData<string, string> States()
    {
        var data = new TheoryData<string, string>();
        foreach (var (kind, controller) in Controllers())
        {
            foreach (var clip in controller.animationClips)
            {
                // The clip name is later handed to Play as a state name, so the two must match.
                data.Add(kind, clip.name);
            }
        }
        return data;
    }

    private static IEnumerable<(string kind, AnimatorController controller)> Controllers()
    {
        yield return ("enemy", HumanoidClips.StandardController());
        yield return ("soldier", HumanoidClips.SoldierController());
    }

    [Theory]
    [MemberData(nameof(States))]
    public void EveryStatePosesTheRigWithinReason(string kind, string state)
    {
        var controller = Controllers().First(c => c.kind == kind).controller;
        var go = new GameObject("Humanoid");
        var rig = HumanoidRig.Build(go);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        animator.Play(state, -1, 0f);
        // 150 frames at 1/60 s cover 2.5 s of the state.
        for (var i = 0; i < 150; i++)
        {
            EngineLoop.RunFrame(1f / 60f);
            foreach (var p in rig.parts)
            {
                var q = p.transform!.localRotation;
                // NaN spreads through addition, so testing the sum covers all four components.
                Assert.False(float.IsNaN(q.x + q.y + q.z + q.w), $"{state}: {p.name} at frame {i}");
                // Nothing goes through the ground or floats off.
                Assert.InRange(p.transform.position.y, -0.35f, 2f);
            }
        }
    }

    [Fact]
    public void AShotReturnsToTheHeldAimAndHitsLeaveTheUpperBodyLayer()
    {
        var soldier = new GameObject("Soldier");
        HumanoidRig.Build(soldier);
        var animator = soldier.AddComponent<Animator>();
        animator.runtimeAnimatorController = HumanoidClips.SoldierController();
        animator.CrossFadeInFixedTime("Fire", 0.1f);
        // 40 frames are about 0.67 s, which must cover the 0.1 s fade, the shot and the way back
        // to Aim.
        Frames(40);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Aim"));

        var enemy = new GameObject("Enemy");
        HumanoidRig.Build(enemy);
        var enemyAnimator = enemy.AddComponent<Animator>();
        enemyAnimator.runtimeAnimatorController = HumanoidClips.StandardController();
        enemyAnimator.CrossFadeInFixedTime("HitForward", 0.05f, 1);
        Frames(10);
        Assert.True(enemyAnimator.GetCurrentAnimatorStateInfo(1).IsName("HitForward"));
        // By now 50 frames, about 0.83 s, have passed since the hit began.
        Frames(40);
        Assert.False(enemyAnimator.GetCurrentAnimatorStateInfo(1).IsName("HitForward"));
        Assert.False(enemyAnimator.IsInTransition(1));
    }
}
