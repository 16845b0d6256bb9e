/*
 * Drives the animator, its clips, events and layers, and the aim constraint with fixed frame
 * steps, then compares joint positions, state info and event times with values worked out by hand.
 * Most tests build a small actor, fill a controller with clips, attach an animator and step time
 * with Frames(count, step). Clips that hold one pose make a blend readable as a plain weighted
 * mean, while moving clips turn playback time into a position. Small components declared between
 * the tests record which events reached them.
 */
namespace IronRails.Engine.Tests.Animation;

public class AnimatorTests : EngineTest
{
    /// <summary>
    /// One frame at 60 per second; tests that time events use it so that an event is at most this
    /// late.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>An actor with a joint "A" and a joint "B" under it.</summary>
    private static (GameObject actor, Transform a, Transform b) Actor()
    {
        var actor = new GameObject("Actor");
        var a = new GameObject("A").transform;
        a.SetParent(actor.transform, false);
        var b = new GameObject("B").transform;
        b.SetParent(a, false);
        return (actor, a, b);
    }

    /// <summary>
    /// Keys the same position at the start and the end, so the pose does not depend on the clip's
    /// time and a blended value shows the weight alone. A bone is given by name, or by a path such
    /// as "A/B".
    /// </summary>
    private static AnimationClip Hold(string name, float length, bool loop, params (string bone, Vector3 position)[] poses)
    {
        var clip = new AnimationClip(name, length, loop);
        foreach (var (bone, position) in poses)
        {
            clip.Track(bone).Position(0f, position).Position(length, position);
        }
        return clip;
    }

    /// <summary>
    /// No state is named here: the first state added to the base layer is the one that plays.
    /// </summary>
    private static Animator AnimatorOn(GameObject actor, AnimatorController controller)
    {
        var animator = actor.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    [Fact]
    public void CrossFadeBlendsPosesAndReportsTheNextStateUntilItEnds()
    {
        var (actor, a, _) = Actor();
        var c = new AnimatorController();
        c.AddState("Low", Hold("Low", 1f, true, ("A", new Vector3(1f, 0f, 0f))));
        c.AddState("High", Hold("High", 2f, true, ("A", new Vector3(3f, 0f, 0f))));
        var animator = AnimatorOn(actor, c);
        Frames(2, 0.1f);
        Assert.Equal(1f, a.localPosition.x, 4);

        animator.CrossFadeInFixedTime("High", 1f, 0);
        // Half of the 1 s fade has passed, so x is 1 + (3 - 1) * 0.5 = 2, and the old state still
        // counts as the current one.
        Frames(5, 0.1f);
        Assert.Equal(2f, a.localPosition.x, 2);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Low"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("High"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Base Layer.High"));
        Assert.Equal(2f, animator.GetNextAnimatorStateInfo(0).length, 4);

        // 1.1 s after the call the fade is over: High has become the current state, and the next
        // state's info no longer answers to its name.
        Frames(6, 0.1f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("High"));
        Assert.False(animator.GetNextAnimatorStateInfo(0).IsName("High"));
        Assert.Equal(3f, a.localPosition.x, 4);
    }

    [Fact]
    public void ClipsChangedOrSwappedAfterBindingArePlayed()
    {
        var (actor, a, b) = Actor();
        var c = new AnimatorController();
        // The state is kept so that its clip can be changed after the animator has bound it.
        var state = c.AddState("Idle", Hold("Idle", 1f, true, ("A", new Vector3(1f, 0f, 0f))));
        AnimatorOn(actor, c);
        Frames(2, 0.1f);
        Assert.Equal(1f, a.localPosition.x, 4);

        // A track added to the bound clip: it plays from the next frame.
        state.clip!.Track("A/B").Position(0f, new Vector3(0f, 2f, 0f)).Position(1f, new Vector3(0f, 2f, 0f));
        Frames(1, 0.1f);
        Assert.Equal(2f, b.localPosition.y, 4);

        // A turn keyed onto a track that only moved: it turns from the next frame.
        state.clip!.Track("A").Rotation(0f, 0f, 90f, 0f).Rotation(1f, 0f, 90f, 0f);
        Frames(1, 0.1f);
        Assert.Equal(90f, a.localEulerAngles.y, 2);

        // Another clip with as many tracks, in another order, put in the state's place.
        state.clip = Hold("Other", 1f, true, ("A/B", new Vector3(0f, 7f, 0f)), ("A", new Vector3(5f, 0f, 0f)));
        Frames(1, 0.1f);
        Assert.Equal(5f, a.localPosition.x, 4);
        Assert.Equal(7f, b.localPosition.y, 4);
    }

    /// <summary>
    /// One controller serves two different hierarchies, so the joints must be looked up for each
    /// animator; a lookup shared through the controller would move the wrong B or none.
    /// </summary>
    [Fact]
    public void EachAnimatorOfASharedControllerFindsItsOwnFirstJointOfANameDepthFirst()
    {
        var c = new AnimatorController();
        c.AddState("Idle", Hold("Idle", 1f, true, ("B", new Vector3(0f, 2f, 0f))));
        // The B under A comes first depth first, though another B sits higher up after A.
        var (first, _, deepB) = Actor();
        // This B lies directly under the actor, so a search level by level would reach it before
        // the deeper one.
        var laterB = new GameObject("B").transform;
        laterB.SetParent(first.transform, false);
        var second = new GameObject("Other");
        var ownB = new GameObject("B").transform;
        ownB.SetParent(second.transform, false);
        AnimatorOn(first, c);
        AnimatorOn(second, c);
        Frames(1, 0.1f);
        Assert.Equal(2f, deepB.localPosition.y, 4);
        Assert.Equal(0f, laterB.localPosition.y, 4);
        Assert.Equal(2f, ownB.localPosition.y, 4);
    }

    [Fact]
    public void CrossFadeInNormalizedTimeScalesByTheSourceAndStartsAtTheOffset()
    {
        var (actor, _, _) = Actor();
        var c = new AnimatorController();
        c.AddState("Long", Hold("Long", 2f, true, ("A", Vector3.zero)));
        c.AddState("Other", Hold("Other", 1f, true, ("A", Vector3.one)));
        var animator = AnimatorOn(actor, c);
        Frames(1, 0.1f);

        // A quarter of the 2 s source is 0.5 s of blending; the target starts half-way.
        animator.CrossFade("Other", 0.25f, 0, 0.5f);
        // At 0.4 s the 0.5 s fade is still running, and the 1 s target that began at 0.5 stands at
        // 0.5 + 0.4 = 0.9.
        Frames(4, 0.1f);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(0.9f, animator.GetNextAnimatorStateInfo(0).normalizedTime, 3);
        // At 0.6 s the fade is past its end by a whole frame, so rounding at exactly 0.5 s cannot
        // matter.
        Frames(2, 0.1f);
        Assert.False(animator.IsInTransition(0));
    }

    /// <summary>
    /// The reported length is the clip's length divided by speed times multiplier: 2 / (2 * 1) = 1
    /// and 3 / (1 * 0.5) = 6.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(2.5f, 1f, 1f, 2.5f)]
    [InlineData(2f, 2f, 1f, 1f)]
    [InlineData(3f, 1f, 0.5f, 6f)]
    public void StateLengthOnTheBaseLayerFollowsClipAndSpeed(float clipLength, float speed, float multiplier, float expected)
    {
        var (actor, _, _) = Actor();
        var c = new AnimatorController();
        c.AddState("Clip", Hold("Clip", clipLength, false, ("A", Vector3.zero)), 0, speed, "Mul");
        var animator = AnimatorOn(actor, c);
        animator.SetFloat("Mul", multiplier);
        // No frame runs after Play, so the state info must be right as soon as the call returns.
        animator.Play("Clip", 0, 0f);
        Assert.Equal(expected, animator.GetCurrentAnimatorStateInfo(0).length, 4);
    }

    /// <summary>
    /// Notes the game time of each "Ping" event; the animator finds the method by that name.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<float> times = new();

        public void Ping() => times.Add(Time.time);
    }

    [Fact]
    public void EventAtSixtyPercentFiresOncePerLoopAndIsNotAddedTwice()
    {
        var (actor, _, _) = Actor();
        var clip = Hold("Loop", 1f, true, ("A", Vector3.zero));
        Assert.True(clip.AddEventOnce("Ping", 0.6f * clip.length));
        // The same name at the same time is refused, and the clip keeps its single event.
        Assert.False(clip.AddEventOnce("Ping", 0.6f * clip.length));
        Assert.True(clip.HasEvent("Ping"));
        Assert.Single(clip.events);
        var c = new AnimatorController();
        c.AddState("Loop", clip);
        AnimatorOn(actor, c);
        var recorder = actor.AddComponent<Recorder>();

        // 186 frames are 3.1 s, which passes the marks at 0.6, 1.6 and 2.6 s but not the one at
        // 3.6 s.
        Frames(186, Dt);

        Assert.Equal(3, recorder.times.Count);
        for (var i = 0; i < 3; i++)
        {
            // An event fires on the first frame at or after its mark, so it may be up to one frame
            // late; the extra 1e-4 allows for float rounding.
            Assert.InRange(recorder.times[i], 0.6f + i, 0.6f + i + Dt + 1e-4f);
        }
    }

    /// <summary>
    /// The clip moves A from 0 to 2 in 1 s. After 30 frames an animator that poses out of view has
    /// A near 1, while the culled one has left it at 0, hence the 0.5 threshold.
    /// </summary>
    [Theory]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, true)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, false)]
    public void OutOfViewACulledAnimatorKeepsTimeAndEventsButNotItsPose(AnimatorCullingMode mode, bool isPosedBehind)
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var (actor, a, _) = Actor();
        // The camera stands at the origin looking along +z, so z = -20 is behind it and z = 20 is
        // in view.
        actor.transform.position = new Vector3(0f, 0f, -20f);
        var clip = new AnimationClip("Swing", 1f, true);
        clip.Track("A").Position(0f, Vector3.zero).Position(1f, new Vector3(2f, 0f, 0f));
        clip.AddEventOnce("Ping", 0.6f);
        var c = new AnimatorController();
        c.AddState("Swing", clip);
        var animator = AnimatorOn(actor, c);
        animator.cullingMode = mode;
        var recorder = actor.AddComponent<Recorder>();

        Frames(30, Dt);
        Assert.Equal(isPosedBehind, a.localPosition.x > 0.5f);
        // 42 frames are 0.7 s, just past the event at 0.6 s, which must have fired in both modes.
        Frames(12, Dt);
        Assert.Single(recorder.times);

        // In front of the camera it is posed where its time has got to.
        actor.transform.position = new Vector3(0f, 0f, 20f);
        Frames(1, Dt);
        Assert.InRange(a.localPosition.x, 1.3f, 1.5f); // 43 frames into a 1 s swing to 2
        Assert.Equal(0.72f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 1);
        Assert.NotNull(camera);
    }

    [Fact]
    public void EventFiresAfterACrossFadeIntoALoopFromAnOffsetAndOnEveryLoopAfter()
    {
        var (actor, _, _) = Actor();
        var loop = Hold("Loop", 1f, true, ("A", Vector3.zero));
        loop.AddEvent("Ping", 0.6f);
        var c = new AnimatorController();
        c.AddState("Idle", Hold("Idle", 1f, true, ("A", Vector3.one)));
        c.AddState("Loop", loop);
        var animator = AnimatorOn(actor, c);
        var recorder = actor.AddComponent<Recorder>();
        Frames(30, Dt);

        // Enters half a second in: the first pass is due 0.1 s later, the next ones a second apart.
        var start = Time.time;
        animator.CrossFadeInFixedTime("Loop", 0.3f, 0, 0.5f);
        // 150 frames are 2.5 s, enough for events 0.1, 1.1 and 2.1 s after the start but not 3.1
        // s. The first falls inside the 0.3 s fade, so the incoming state must already fire events
        // while it blends in.
        Frames(150, Dt);

        Assert.Equal(3, recorder.times.Count);
        for (var i = 0; i < 3; i++)
        {
            Assert.InRange(recorder.times[i] - start, 0.1f + i, 0.1f + i + Dt + 1e-4f);
        }
    }

    /// <summary>
    /// OnAttack is protected and virtual, so a call by event name has to reach methods that are not
    /// public and respect overrides.
    /// </summary>
    private class Attacker : Component
    {
        public int attacks;
        public int ends;

        protected virtual void OnAttack() => attacks++;

        public void OnEndAttack() => ends++;
    }

    /// <summary>
    /// Calls the base as well, so one event must leave both attacks and heavy at 1; calling the
    /// method once for each class that declares it would count too many.
    /// </summary>
    private sealed class HeavyAttacker : Attacker
    {
        public int heavy;

        protected override void OnAttack()
        {
            base.OnAttack();
            heavy++;
        }
    }

    /// <summary>
    /// Hears events through the interface instead of by method name, so it receives both names in
    /// the order they fire.
    /// </summary>
    private sealed class Listener : Component, IAnimationEventReceiver
    {
        public readonly List<string> heard = new();

        public void OnAnimationEvent(AnimationEvent animationEvent) => heard.Add(animationEvent.name);
    }

    /// <summary>
    /// Has no method named after an event, so it must be left alone without disturbing the others.
    /// </summary>
    private sealed class Bystander : Component
    {
        public int calls;

        public void Unrelated() => calls++;
    }

    [Fact]
    public void EventsReachEveryEnabledComponentOfTheObjectByName()
    {
        var (actor, a, _) = Actor();
        var clip = Hold("Attack", 1f, false, ("A", Vector3.zero));
        clip.AddEvent("OnAttack", 0.6f);
        clip.AddEvent("OnEndAttack", 0.75f);
        var c = new AnimatorController();
        c.AddState("Idle", Hold("Idle", 1f, true, ("A", Vector3.one)));
        c.AddState("Attack", clip);
        var animator = AnimatorOn(actor, c);
        var plain = actor.AddComponent<Attacker>();
        var heavy = actor.AddComponent<HeavyAttacker>();
        var listener = actor.AddComponent<Listener>();
        var bystander = actor.AddComponent<Bystander>();
        var disabled = actor.AddComponent<Attacker>();
        // Disabled before the event is due, so it must miss it.
        disabled.enabled = false;
        // Sits on joint A instead of the animator's own object; events do not go down to children.
        var child = a.gameObject.AddComponent<Attacker>();
        Frames(3, Dt);

        animator.CrossFadeInFixedTime("Attack", 0.2f, 0);
        // One second covers the events at 0.6 and 0.75 s of the clip, which starts from zero as
        // the fade begins.
        Frames(60, Dt);

        Assert.Equal((1, 1), (plain.attacks, plain.ends));
        Assert.Equal((1, 1, 1), (heavy.attacks, heavy.heavy, heavy.ends));
        Assert.Equal(["OnAttack", "OnEndAttack"], listener.heard);
        Assert.Equal(0, bystander.calls);
        Assert.Equal(0, disabled.attacks);
        Assert.Equal(0, child.attacks);

        // A clip that does not loop passes its events once.
        Frames(120, Dt);
        Assert.Equal(1, plain.attacks);
    }

    /// <summary>
    /// Each handler asks for something different, and its parameter type decides which field of the
    /// event it is given. Numbers are written in the invariant culture so that 2.5 reads the same
    /// under any locale.
    /// </summary>
    private sealed class ArgumentTaker : Component
    {
        public readonly List<string> got = new();

        private void Say(string text) => got.Add("string " + text);

        private void Weigh(float value) => got.Add("float " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        private void Count(int value) => got.Add("int " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        private void Whole(AnimationEvent e) => got.Add("event " + e.name);

        /// <summary>
        /// A handler that returns a value is called too, and the result plays no part.
        /// </summary>
        private bool Answer()
        {
            got.Add("answer");
            return true;
        }
    }

    [Fact]
    public void EventHandlersGetTheArgumentTheyAskFor()
    {
        var (actor, _, _) = Actor();
        var clip = Hold("Talk", 1f, false, ("A", Vector3.zero));
        // AddEvent returns the event it added, so its argument can be set on the spot.
        clip.AddEvent("Say", 0.1f).stringParameter = "hello";
        clip.AddEvent("Weigh", 0.2f).floatParameter = 2.5f;
        clip.AddEvent("Count", 0.3f).intParameter = 7;
        clip.AddEvent("Whole", 0.4f);
        clip.AddEvent("Answer", 0.5f);
        var c = new AnimatorController();
        c.AddState("Talk", clip);
        AnimatorOn(actor, c);
        var taker = actor.AddComponent<ArgumentTaker>();
        // 80 frames are about 1.33 s, beyond the end of the 1 s clip; as it does not loop, each
        // entry appears once and in time order.
        Frames(80, Dt);
        Assert.Equal(["string hello", "float 2.5", "int 7", "event Whole", "answer"], taker.got);
    }

    /// <summary>
    /// Three animators play one clip, so each must track for itself which events it has passed;
    /// progress kept on the clip would let one animator use up the others' events.
    /// </summary>
    [Fact]
    public void EventsOfASharedClipReachEachAnimatorOnce()
    {
        var clip = Hold("Loop", 0.5f, true, ("A", Vector3.zero));
        clip.AddEvent("Ping", 0.25f);
        var c = new AnimatorController();
        c.AddState("Loop", clip);
        var recorders = new List<Recorder>();
        for (var i = 0; i < 3; i++)
        {
            var (actor, _, _) = Actor();
            AnimatorOn(actor, c);
            recorders.Add(actor.AddComponent<Recorder>());
        }
        // In 1 s the half-second loop passes its event at 0.25 and 0.75 s, so each recorder hears
        // two.
        Frames(60, Dt);
        Assert.All(recorders, r => Assert.Equal(2, r.times.Count));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void FloatParameterScalesPlaybackSpeed(float multiplier)
    {
        var (actor, a, _) = Actor();
        var clip = new AnimationClip("Walk", 4f, true);
        // A moves one unit per second of clip time, so its x is the clip time played.
        clip.Track("A").Position(0f, Vector3.zero).Position(4f, new Vector3(4f, 0f, 0f));
        var c = new AnimatorController();
        c.AddState("Walk", clip, speedParameter: "MoveMultiplier");
        var animator = AnimatorOn(actor, c);
        animator.SetFloat("MoveMultiplier", multiplier);
        Assert.Equal(multiplier, animator.GetFloat("MoveMultiplier"));

        // One second of real time plays as many clip seconds as the multiplier: at 2, x is 2 and
        // the normalized time is 2 / 4 = 0.5.
        Frames(10, 0.1f);

        Assert.Equal(multiplier, a.localPosition.x, 3);
        Assert.Equal(multiplier / 4f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void GlobalSpeedAndDisablingStopPlayback()
    {
        var (actor, a, _) = Actor();
        var clip = new AnimationClip("Move", 10f, false);
        clip.Track("A").Position(0f, Vector3.zero).Position(10f, new Vector3(10f, 0f, 0f));
        var c = new AnimatorController();
        c.AddState("Move", clip);
        var animator = AnimatorOn(actor, c);
        animator.speed = 0.5f;
        // At half speed, 1 s of frames plays 0.5 s of a clip that moves one unit per second.
        Frames(10, 0.1f);
        Assert.Equal(0.5f, a.localPosition.x, 3);
        // Disabling stops time and leaves the joint where it was, instead of putting it back at
        // rest.
        animator.enabled = false;
        Frames(10, 0.1f);
        Assert.Equal(0.5f, a.localPosition.x, 3);
    }

    [Fact]
    public void UpperBodyLayerOverridesOnlyTheTransformsItAnimates()
    {
        var (actor, a, b) = Actor();
        var c = new AnimatorController();
        c.AddState("Walk", Hold("Walk", 1f, true, ("A", new Vector3(1f, 0f, 0f)), ("B", new Vector3(0f, 1f, 0f))));
        var upper = c.AddLayer("UpperBody", 1f);
        var hit = c.AddState("Hit", Hold("Hit", 0.5f, false, ("B", new Vector3(0f, 3f, 0f))), upper);
        hit.exitState = "";
        // No fade on the way out, so the layer lets go of B as soon as the clip ends.
        hit.exitDuration = 0f;
        var animator = AnimatorOn(actor, c);
        // The upper layer has full weight, but unlike the base layer it does not start its first
        // state by itself, so the base pose shows until Play.
        Frames(1, Dt);
        Assert.Equal((1f, 1f), (a.localPosition.x, b.localPosition.y));

        animator.Play("Hit", upper, 0f);
        Frames(1, Dt);
        Assert.Equal((1f, 3f), (a.localPosition.x, b.localPosition.y));

        // At half weight B lies between the layers: 1 + (3 - 1) * 0.5 = 2. Hit has no track for A,
        // so A keeps the base value at any weight.
        animator.SetLayerWeight(upper, 0.5f);
        Frames(1, Dt);
        Assert.Equal(1f, a.localPosition.x, 4);
        Assert.Equal(2f, b.localPosition.y, 4);

        // The clip ends into the layer's empty state: the base pose shows again.
        Frames(40, Dt);
        // 42 frames since Play are 0.7 s, past the 0.5 s clip. The weight is still 0.5, so a B of
        // 1 shows that the empty layer adds nothing.
        Assert.False(animator.GetCurrentAnimatorStateInfo(upper).IsName("Hit"));
        Assert.Equal(1f, b.localPosition.y, 4);
    }

    [Fact]
    public void DefaultLayerLookupFindsTheLayerThatHasTheState()
    {
        var (actor, _, _) = Actor();
        var animator = AnimatorOn(actor, HumanoidClips.StandardController());
        // No layer is given, so the animator has to search for the state. It is found on layer 1,
        // and the base layer keeps its Idle.
        animator.CrossFadeInFixedTime("HitForward", 0.05f);
        Assert.True(animator.IsInTransition(1));
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void UnknownStatesAndParametersWarnAndChangeNothing()
    {
        var (actor, _, _) = Actor();
        var animator = AnimatorOn(actor, HumanoidClips.StandardController());
        // The count is compared with its value here because earlier warnings may already be in it;
        // the bad state and the bad parameter each add one.
        var warnings = Log.warningCount;
        animator.CrossFade("Nope", 0.2f);
        animator.SetFloat("Nope", 1f);
        Assert.Equal(warnings + 2, Log.warningCount);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void CopiesOfATemplateAnimateTheirOwnJoints()
    {
        var template = GameObject.CreateTemplate("Humanoid");
        HumanoidRig.Build(template);
        var animator = template.AddComponent<Animator>();
        animator.runtimeAnimatorController = HumanoidClips.StandardController();
        // The copies must bind to their own joints and keep their own state, or playing Walk on
        // the first would also move the second or the template.
        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.identity);
        var firstAnimator = first.GetComponent<Animator>()!;
        firstAnimator.SetFloat(HumanoidClips.MoveMultiplier, 1f);
        firstAnimator.Play("Walk", 0, 0f);
        Frames(30, Dt);

        var templateLeg = template.transform.FindDeep(HumanoidRig.UpperLegL)!;
        var firstLeg = first.transform.FindDeep(HumanoidRig.UpperLegL)!;
        var secondLeg = second.transform.FindDeep(HumanoidRig.UpperLegL)!;
        // The template itself is not animated, so its leg stays at rest.
        Assert.Equal(Quaternion.identity, templateLeg.localRotation);
        Assert.True(Quaternion.Angle(firstLeg.localRotation, Quaternion.identity) > 5f);
        // The second copy was never told to walk, so its leg must differ clearly from the first's
        // after half a second.
        Assert.True(Quaternion.Angle(firstLeg.localRotation, secondLeg.localRotation) > 5f);
    }

    /// <summary>
    /// The target is level with B and off to its side, 90 degrees from the forward direction, so
    /// full weight gives a right angle and half weight something near 45. No animator rewrites the
    /// pose each frame, so the constraint itself must start from the rest pose each time.
    /// </summary>
    [Fact]
    public void AimConstraintTurnsTheChainOntoTheTargetWithoutAccumulating()
    {
        var (actor, a, b) = Actor();
        b.localPosition = new Vector3(0f, 1f, 0f);
        var target = new GameObject("Target").transform;
        target.position = new Vector3(10f, 1f, 0f);
        var aim = actor.AddComponent<AimConstraint>();
        aim.chain = [a, b];
        aim.target = target;
        Frames(1, Dt);
        Assert.True(Vector3.Angle(b.forward, target.position - b.position) < 1f);

        aim.weight = 0.5f;
        Frames(1, Dt);
        var half = Vector3.Angle(b.forward, Vector3.forward);
        // If each frame turned the chain on from the last result, ten more frames would bring it
        // close to the target; the angle must stay as it was after one.
        Frames(10, Dt);
        Assert.Equal(half, Vector3.Angle(b.forward, Vector3.forward), 2);
        Assert.InRange(half, 20f, 70f);

        // Zero weight must give back the rest pose, not leave the last turn on the joints.
        aim.weight = 0f;
        Frames(1, Dt);
        Assert.True(Vector3.Angle(b.forward, Vector3.forward) < 0.01f);
        Assert.Equal(Quaternion.identity, a.localRotation);
    }
}
