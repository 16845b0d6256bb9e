/*
 * Runs iterator bodies as routines that pause at each yield and go on when their wait is over.
 * RoutineScheduler.Start steps a new routine at once and queues it if it is still waiting;
 * RunFrame and RunFixed then merge the queue into the active list and step whatever is ready. Step
 * records what the body waits for, and IsReadyOnFrame reads it back. Stopping only marks a routine
 * as done, and the scheduler drops it at the end of its next pass.
 */
using System.Collections;

namespace IronRails.Engine;

/// <summary>A running timed routine. Stop it through its owner or with <see cref="Stop"/>.</summary>
public sealed class Routine
{
    internal readonly Component owner;

    // The running body; bodies it yielded into wait below it (most routines never nest).
    private IEnumerator? top;
    private Stack<IEnumerator>? below;
    /// <summary>
    /// While a routine is paused just one of wait and waitFor is set; Step clears both before the
    /// body moves on.
    /// </summary>
    internal Wait? wait;
    internal Routine? waitFor;
    // In double: in single precision the sum drifts by whole frames once the clock is large.
    internal double resumeAt;

    /// <summary>A wait ends this close before its time: frame times summed in single precision never land exactly on it.</summary>
    public const double ResumeTolerance = 1e-6;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        top = body;
    }

    public bool isDone { get; private set; }

    /// <summary>
    /// May be called by the body itself while it is running, which is why Step looks at isDone
    /// again after MoveNext.
    /// </summary>
    public void Stop()
    {
        isDone = true;
        top = null;
        below?.Clear();
    }

    /// <summary>Runs the routine up to its next wait; false once it has finished.</summary>
    internal void Step()
    {
        wait = null;
        waitFor = null;
        while (!isDone && top is not null)
        {
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failing body ends its own routine only; the exception goes no further, so the
                // scheduler's pass carries on.
                Log.Error($"Routine of {owner.name} failed: {e}");
                Stop();
                return;
            }
            if (isDone)
            {
                return;
            }
            if (!moved)
            {
                // A finished nested body hands over to the one that yielded it, which goes on
                // within the same step.
                top = below is { Count: > 0 } ? below.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    wait = Wait.Frame;
                    return;
                case IEnumerator nested:
                    (below ??= new Stack<IEnumerator>(2)).Push(top);
                    // The nested body starts at once, so nesting costs no frame.
                    top = nested;
                    continue;
                case Routine other:
                    // Nothing to wait for, so the body moves on at once.
                    if (other.isDone)
                    {
                        continue;
                    }
                    waitFor = other;
                    return;
                case Wait.SecondsWait s:
                    wait = s;
                    // An absolute time on the chosen clock: 0.5 seconds yielded at 10.0 gives
                    // 10.5, and the routine is ready from 10.499999.
                    resumeAt = (s.isRealTime ? Time.unscaledTimeAsDouble : Time.timeAsDouble) + s.seconds;
                    return;
                case Wait w:
                    wait = w;
                    return;
                // A yielded value of any other type counts as a wait for the next frame.
                default:
                    wait = Wait.Frame;
                    return;
            }
        }
        isDone = true;
    }

    /// <summary>
    /// Tells whether RunFrame may step the routine. Fixed-step waits answer false because RunFixed
    /// handles them.
    /// </summary>
    internal bool IsReadyOnFrame()
    {
        if (waitFor is not null)
        {
            // If the other routine ends earlier in the same pass, this one goes on in the same
            // frame; if it comes later in the list, on the next.
            return waitFor.isDone;
        }
        return wait switch
        {
            Wait.FixedStepWait => false,
            Wait.SecondsWait s => (s.isRealTime ? Time.unscaledTimeAsDouble : Time.timeAsDouble) >= resumeAt - ResumeTolerance,
            Wait.UntilWait u => u.IsDone(),
            _ => true,
        };
    }
}

/// <summary>Runs every routine once per frame (after Update) and fixed-step waits after each fixed step.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> active = new();
    private static readonly List<Routine> added = new();

    /// <summary>
    /// Includes stopped routines that no pass has removed yet.
    /// </summary>
    public static int Count => active.Count + added.Count;

    /// <summary>
    /// Runs the body up to its first wait before returning. With an inactive owner the body never
    /// runs, and the caller gets a routine that is already done, not null.
    /// </summary>
    public static Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.isActiveAndEnabled)
        {
            Log.Warning($"Routine not started: {owner.name} is inactive");
            routine.Stop();
            return routine;
        }
        routine.Step();
        if (!routine.isDone)
        {
            added.Add(routine);
        }
        return routine;
    }

    /// <summary>
    /// Only marks routines and leaves both lists as they are, so a routine may call it while Run
    /// walks the active list.
    /// </summary>
    public static void StopAll(Component owner)
    {
        foreach (var r in active)
        {
            if (ReferenceEquals(r.owner, owner))
            {
                r.Stop();
            }
        }
        foreach (var r in added)
        {
            if (ReferenceEquals(r.owner, owner))
            {
                r.Stop();
            }
        }
    }

    public static void RunFrame() => Run(false);

    public static void RunFixed() => Run(true);

    private static void Run(bool isFixed)
    {
        // Routines started during the pass go to the added list, so the active list does not grow
        // under the loop and they wait for the next pass.
        Merge();
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = active[i];
            if (r.isDone)
            {
                continue;
            }
            if (!r.owner.isActiveAndEnabled)
            {
                // An inactive owner ends its routines for good; enabling it again does not resume
                // them.
                r.Stop();
                continue;
            }
            var ready = isFixed ? r.wait is Wait.FixedStepWait && r.waitFor is null : r.IsReadyOnFrame();
            if (ready)
            {
                r.Step();
            }
        }
        active.RemoveAll(static r => r.isDone);
    }

    private static void Merge()
    {
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
    }

    /// <summary>
    /// Stops each routine before dropping it, so that code holding one sees it as done. Call it
    /// between passes, since Run indexes the active list by a count taken at its start.
    /// </summary>
    public static void Clear()
    {
        foreach (var r in active)
        {
            r.Stop();
        }
        foreach (var r in added)
        {
            r.Stop();
        }
        active.Clear();
        added.Clear();
    }
}
