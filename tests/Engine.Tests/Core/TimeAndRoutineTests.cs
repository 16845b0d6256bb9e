/*
 * Checks the frame clock, fixed steps, routines and events by running frames of chosen length.
 * Small components record what happened: one counts fixed steps, the others note the clock when a
 * routine resumes. Scaled waits follow Time.timeScale and real waits ignore it, while fixed-step
 * waits need a fixed step to run. The event tests cover listeners that change the list during a
 * call and listeners that must be released after removal.
 */
using System.Collections;

namespace IronRails.Engine.Tests.Core;

public class TimeAndRoutineTests : EngineTest
{
    private sealed class StepCounter : Component
    {
        public int steps;

        protected internal override void FixedUpdate() => steps++;
    }

    /// <summary>
    /// Steps are frames × frame time × scale / 0.02. For 0.05 s at 0.2 that is 100 × 0.05 × 0.2 = 1
    /// s, or 50 steps.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 1f, 25)]
    [InlineData(0.02f, 1f, 100)]
    [InlineData(0.05f, 1f, 250)]
    [InlineData(0.005f, 0.2f, 5)]
    [InlineData(0.02f, 0.2f, 20)]
    [InlineData(0.05f, 0.2f, 50)]
    [InlineData(0.005f, 0f, 0)]
    [InlineData(0.02f, 0f, 0)]
    [InlineData(0.05f, 0f, 0)]
    public void FixedStepsFollowScaledTime(float frameTime, float scale, int expectedSteps)
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        Time.timeScale = scale;
        Frames(100, frameTime);
        // 100 frames of frameTime at the scale, in 0.02 s steps; one step of slack for rounding.
        Assert.InRange(counter.steps, Math.Max(0, expectedSteps - 1), expectedSteps + 1);
    }

    [Fact]
    public void ALongFrameCannotSpiral()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        EngineLoop.RunFrame(0.001f);
        // Five seconds would need 250 steps of 0.02 s, so the cap on steps per frame has to cut
        // in.
        EngineLoop.RunFrame(5f);
        Assert.InRange(counter.steps, 1, EngineLoop.maxFixedStepsPerFrame);
        counter.steps = 0;
        EngineLoop.RunFrame(0.02f);
        // The time beyond the cap must be dropped. If it were carried over, this ordinary frame
        // would run far more than two steps.
        Assert.InRange(counter.steps, 0, 2);
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Both clocks are noted at each resume, so a test can tell which of them the wait
        /// followed.
        /// </summary>
        public readonly List<(string mark, float time, float real)> marks = new();

        public IEnumerator Scaled(float seconds)
        {
            yield return Wait.Seconds(seconds);
            marks.Add(("scaled", Time.time, Time.unscaledTime));
        }

        public IEnumerator Real(float seconds)
        {
            yield return Wait.RealSeconds(seconds);
            marks.Add(("real", Time.time, Time.unscaledTime));
        }

        public IEnumerator Fixed()
        {
            yield return Wait.FixedStep;
            marks.Add(("fixed", Time.time, Time.unscaledTime));
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    [InlineData(0f)]
    public void ScaledWaitsFollowTheScaleAndRealWaitsDoNot(float scale)
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        Time.timeScale = scale;
        w.StartRoutine(w.Scaled(0.5f));
        w.StartRoutine(w.Real(0.5f));
        Frames(120, 0.01f); // 1.2 real seconds
        var real = Assert.Single(w.marks, m => m.mark == "real");
        // The window of 0.02 s allows for two frames of 0.01 s.
        Assert.InRange(real.real, 0.5f, 0.52f);
        var scaled = w.marks.Where(m => m.mark == "scaled").ToList();
        if (scale == 0f)
        {
            // At scale 0 the scaled clock stands still, so the wait cannot end.
            Assert.Empty(scaled);
        }
        else if (scale == 0.2f)
        {
            // 1.2 s real at 0.2 is only 0.24 s scaled: still waiting.
            Assert.Empty(scaled);
            Frames(200, 0.01f);
            // Half a scaled second at 0.2 takes 2.5 real seconds, well inside the 3.2 s run by
            // now. The lower limit leaves room for rounding.
            Assert.InRange(Assert.Single(w.marks, m => m.mark == "scaled").real, 2.49f, 2.52f);
        }
        else
        {
            Assert.InRange(Assert.Single(scaled).time, 0.5f, 0.52f);
        }
    }

    private sealed class Repeater : Component
    {
        public readonly List<float> times = new();

        public IEnumerator Every(Wait wait, int count)
        {
            for (var i = 0; i < count; i++)
            {
                // The same Wait object is yielded on each pass, so it must be reusable after it
                // has ended.
                yield return wait;
                times.Add(Time.time);
            }
        }
    }

    [Fact]
    public void OneWaitServesManyRoutinesAndManyYields()
    {
        // Timed waits are shared per duration: each routine keeps its own resume time.
        var first = new GameObject("a").AddComponent<Repeater>();
        var second = new GameObject("b").AddComponent<Repeater>();
        Assert.Same(Wait.Seconds(0.5f), Wait.Seconds(0.5f));
        Assert.NotSame(Wait.Seconds(0.5f), Wait.RealSeconds(0.5f));
        first.StartRoutine(first.Every(Wait.Seconds(0.5f), 3));
        // Twelve frames of 0.025 s put the second start at 0.3 s, hence its resumes at 0.8 and
        // 1.3.
        Frames(12, 0.025f);
        second.StartRoutine(second.Every(Wait.Seconds(0.5f), 2));
        Frames(80, 0.025f);
        Assert.Equal([0.5f, 1.0f, 1.5f], first.times.Select(static t => MathF.Round(t, 2)));
        Assert.Equal([0.8f, 1.3f], second.times.Select(static t => MathF.Round(t, 2)));
    }

    /// <summary>Frames at 60 per second until a routine waiting the given scaled or real seconds resumes.</summary>
    private static int FramesToResume(float seconds, bool isRealTime)
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartRoutine(isRealTime ? w.Real(seconds) : w.Scaled(seconds));
        // The bound turns a wait that never ends into -1 instead of an endless loop.
        for (var frames = 1; frames < 100000; frames++)
        {
            EngineLoop.RunFrame(1f / 60f);
            if (w.marks.Count > 0)
            {
                // Removing the object keeps finished waiters from piling up over repeated calls.
                EngineObject.Destroy(w.gameObject);
                return frames;
            }
        }
        return -1;
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1.95f, false)]
    [InlineData(0.05f, true)]
    [InlineData(1.95f, true)]
    public void AWaitTakesTheSameFramesWhereverItStarts(float seconds, bool isRealTime)
    {
        var fresh = FramesToResume(seconds, isRealTime);
        // At 60 frames per second 0.05 s is 3 frames and 1.95 s is 117, with no extra frame for
        // rounding.
        Assert.Equal((int)MathF.Round(seconds * 60f), fresh);
        // Later in a long session the clock is large; the wait must not stretch or shrink with it.
        Time.maximumDeltaTime = 1e6f;
        // The raised limit lets one frame advance the clock by the whole amount. The jumps add up
        // to more than 23000 s, where neighbouring float values lie about 0.002 s apart, enough to
        // shift a resume by a frame if end times were compared carelessly.
        foreach (var later in new[] { 0.37f, 250f, 3000f, 20000f })
        {
            EngineLoop.RunFrame(later);
            Assert.Equal(fresh, FramesToResume(seconds, isRealTime));
        }
    }

    [Fact]
    public void FixedStepWaitDoesNotResumeWhilePaused()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        Time.timeScale = 0f;
        w.StartRoutine(w.Fixed());
        Frames(10, 0.02f);
        Assert.Empty(w.marks);
        Time.timeScale = 1f;
        // The second frame is slack, in case rounding puts the first fixed step one frame later.
        Frames(2, 0.02f);
        Assert.Single(w.marks);
    }

    [Fact]
    public void RoutinesStopWithTheirOwnerAndByHandle()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        var byHandle = w.StartRoutine(w.Scaled(0.1f));
        byHandle.Stop();
        w.StartRoutine(w.Real(0.1f));
        w.enabled = false;
        // These frames cover 0.4 s, well past both 0.1 s waits, so a routine that was still alive
        // would have left a mark.
        Frames(20, 0.02f);
        Assert.Empty(w.marks);
        w.enabled = true;
        w.StartRoutine(w.Scaled(0.1f));
        EngineObject.Destroy(w.gameObject, 0f);
        Frames(20, 0.02f);
        Assert.Empty(w.marks);
    }

    [Fact]
    public void NestedRoutinesAndUntilWaitsRunInOrder()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        var flag = false;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner-start");
            yield return Wait.Seconds(0.1f);
            log.Add("inner-end");
        }
        IEnumerator Outer()
        {
            // Yielding another enumerator runs it as a nested routine; the outer one goes on only
            // after it has ended.
            yield return Inner();
            log.Add("after-inner");
            yield return Wait.Until(() => flag);
            log.Add("after-until");
        }
        w.StartRoutine(Outer());
        // StartRoutine runs up to the first wait at once, even into the nested routine, before any
        // frame has passed.
        Assert.Equal(["inner-start"], log);
        Frames(10, 0.02f);
        Assert.Equal(["inner-start", "inner-end", "after-inner"], log);
        flag = true;
        Frames(1, 0.02f);
        Assert.Equal("after-until", log[^1]);
    }

    [Fact]
    public void EventListenerMayRemoveItselfDuringTheCall()
    {
        var e = new GameEvent();
        var calls = new List<string>();
        Action? first = null;
        // The variable is declared first and assigned here so that the lambda can refer to itself
        // when it unsubscribes.
        first = () =>
        {
            calls.Add("first");
            e -= first!;
        };
        e += first;
        e += () => calls.Add("second");
        e.Invoke();
        e.Invoke();
        // Removing the running listener must not make the call skip the one after it; the second
        // Invoke then reaches only "second".
        Assert.Equal(["first", "second", "second"], calls);

        var typed = new GameEvent<int>();
        var sum = 0;
        typed += v => sum += v;
        typed.Invoke(3);
        typed.Invoke(4);
        Assert.Equal(7, sum);
    }

    [Fact]
    public void ANestedCallSeesTheListenersOfItsOwnStartAndARemovedListenerIsLetGo()
    {
        var e = new GameEvent();
        var calls = new List<string>();
        Action? first = null;
        first = () =>
        {
            calls.Add("first");
            e -= first!;
            e.Invoke();
        };
        e += first;
        e += () => calls.Add("second");
        e.Invoke();
        // The nested call starts after the removal and reaches only "second". The outer call then
        // carries on with the list from its own start and adds "second" again.
        Assert.Equal(["first", "second", "second"], calls);

        // Removed after it was called: nothing of the event may still hold it (a level's component, say).
        var typed = new GameEvent<int>();
        var listener = ListenOnce(typed);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(listener.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that no local of this method lives on in the caller's stack frame and
    /// holds the list during the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference ListenOnce(GameEvent<int> e)
    {
        var owner = new List<int>();
        Action<int> listener = owner.Add;
        e += listener;
        // Invoking before the removal matters, since a list kept from the call could still hold
        // the listener.
        e.Invoke(1);
        e -= listener;
        // The delegate's target is the list, so any reference to the delegate left in the event
        // would keep the list alive.
        return new WeakReference(owner);
    }
}
