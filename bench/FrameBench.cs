/*
 * Plays the benchmark scene headless in this process and breaks each frame's time down by engine
 * system, then lets CrowdFrames run the game itself. Before every measured frame WrapSystems puts
 * TimedFixed and TimedFrame wrappers into the engine's own lists. The wrappers share one Recorder,
 * which bills the time since the last mark to a slot, so the slots together account for the frame.
 * The order per frame is wrap, Begin, RunFrame, then a mark for the end slot; a copy of the slots
 * is kept for the report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using IronRails.Content;
using IronRails.Game;

namespace IronRails.Bench;

/// <summary>
/// Where the benchmark's frames go, headless: the spread of frame times (p50, p99, max) and,
/// for the slowest frames, the time of each engine system and of the component phases
/// between them, so a spike can be pinned on a subsystem before reaching for a profiler.
/// Then the game itself plays it at each crowd (see <see cref="CrowdFrames"/>) for frames.png.
/// </summary>
internal sealed class FrameBench : IBenchMode
{
    public string Name => "frames";

    private const float Step = 1f / 60f;
    /// <summary>
    /// Frames below this number are played but left out of the times; at 60 per second that is the
    /// first two seconds.
    /// </summary>
    private const int WarmFrames = 120;

    /// <summary>Times one system's calls and adds them to its slot of the current frame.</summary>
    private sealed class TimedFixed(IFixedStepSystem inner, Recorder recorder, int slot) : IFixedStepSystem
    {
        /// <summary>
        /// Public so that WrapSystems can tell whether a system in the list is already wrapped.
        /// </summary>
        public readonly IFixedStepSystem inner = inner;

        public int Order => inner.Order;

        public void FixedStep(float dt)
        {
            // The first mark bills what ran since the previous one, the component code, to the
            // phase; the second bills the system itself. With 2 ms before the call and 3 ms inside
            // it, the phase gets 2 and the system 3.
            recorder.Mark(Recorder.FixedUpdateSlot);
            inner.FixedStep(dt);
            recorder.Mark(slot);
        }

        public void Reset() => inner.Reset();
    }

    private sealed class TimedFrame(IFrameSystem inner, Recorder recorder, int slot) : IFrameSystem
    {
        /// <summary>
        /// The same scheme as TimedFixed for both frame callbacks: their times add up in one slot,
        /// while the gaps before them go to Update and LateUpdate separately.
        /// </summary>
        public readonly IFrameSystem inner = inner;

        public int Order => inner.Order;

        public void FrameStep(float dt)
        {
            recorder.Mark(Recorder.UpdateSlot);
            inner.FrameStep(dt);
            recorder.Mark(slot);
        }

        public void LateFrameStep()
        {
            recorder.Mark(Recorder.LateUpdateSlot);
            inner.LateFrameStep();
            recorder.Mark(slot);
        }

        public void Reset() => inner.Reset();
    }

    /// <summary>Per frame, the time spent in each slot; a mark bills the time since the previous mark.</summary>
    private sealed class Recorder
    {
        /// <summary>
        /// These four indices must match the first four names in slots; the systems' slots are
        /// appended after them.
        /// </summary>
        public const int FixedUpdateSlot = 0;
        public const int UpdateSlot = 1;
        public const int LateUpdateSlot = 2;
        public const int EndSlot = 3;

        public readonly List<string> slots = ["FixedUpdate+starts", "Update+routines", "LateUpdate", "end of frame"];
        /// <summary>
        /// Holds 16 slots, as does the sum in PrintParts: the four phases and up to twelve system
        /// types. Raise both together.
        /// </summary>
        public double[] current = new double[16];
        private long last;

        public void Begin()
        {
            Array.Clear(current);
            last = Stopwatch.GetTimestamp();
        }

        public void Mark(int slot)
        {
            var now = Stopwatch.GetTimestamp();
            current[slot] += Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
    }

    public int Run(bool quick)
    {
        // The exit code comes from the headless part alone; a crowd that fails in CrowdFrames is
        // printed but does not change it.
        var code = RunHeadless(quick);
        CrowdFrames.Run(quick, "frames.png");
        return code;
    }

    private static int RunHeadless(bool quick)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "ironrails-bench", Guid.NewGuid().ToString("N"));
        try
        {
            Reset(dataDir);
            // Two seconds of the ordinary level warm up the JIT before anything is timed; the
            // reset after it clears that level away.
            SceneManager.LoadScene(LevelScene.Name);
            for (var i = 0; i < 120; i++)
            {
                EngineLoop.RunFrame(Step);
            }
            Reset(dataDir);
            var recorder = new Recorder();
            SceneManager.LoadScene(BenchmarkScene.Name);
            // Takes the first frame after the scene load out of the measurement; the loop
            // therefore starts at 1.
            EngineLoop.RunFrame(Step);
            // Rounds because the float quotient can land just below a whole number, where a plain
            // cast would lose a frame.
            var total = (int)MathF.Round(BenchmarkScene.RunSeconds / Step);
            var times = new List<(double ms, int frame, double[] parts)>();
            var bodies = new List<(int frame, int all, int awake, int contacts)>();
            long awakeSum = 0, contactSum = 0;
            for (var frame = 1; frame < total && !Application.isQuitRequested; frame++)
            {
                if (LevelRun.player is { } player)
                {
                    player.isImmortal = true;
                }
                // Done before Begin, so the reflection and list searches are not billed to the
                // frame.
                WrapSystems(recorder);
                recorder.Begin();
                var start = Stopwatch.GetTimestamp();
                EngineLoop.RunFrame(Step);
                // Bills what ran after the last system's mark; without it that time would be in
                // the total but in no slot.
                recorder.Mark(Recorder.EndSlot);
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                awakeSum += PhysicsSystem.LastActiveCount;
                contactSum += PhysicsSystem.LastContactCount;
                if (frame % 60 == 0)
                {
                    bodies.Add((frame, PhysicsWorld.bodies.Count, PhysicsSystem.LastActiveCount, PhysicsSystem.LastContactCount));
                }
                if (frame >= WarmFrames)
                {
                    // Cloned because the recorder clears and reuses the same array for the next
                    // frame.
                    times.Add((ms, frame, (double[])recorder.current.Clone()));
                }
            }
            var sorted = times.OrderBy(static t => t.ms).ToList();
            // Takes the value at index n * q, cut to a whole number and kept within the list: for
            // 200 frames the median is sorted[100].
            double At(double q) => sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))].ms;
            Print($"frames: scene={BenchmarkScene.Name} frames={sorted.Count} mean_ms={sorted.Average(static t => t.ms):F2} p50_ms={At(0.5):F2} p99_ms={At(0.99):F2} max_ms={sorted[^1].ms:F2}");
            PrintParts("mean", times, recorder.slots);
            // Groups frames by 5 seconds of game time: frame 450 is at 7.5 s and falls in the
            // group labelled 5s.
            var buckets = times.GroupBy(static t => (int)(t.frame * Step / 5f)).Select(static g => $"{g.Key * 5}s:{g.Average(static t => t.ms):F1}/{g.Max(static t => t.ms):F0}");
            Print($"  mean/max ms per 5 s: {string.Join(' ', buckets)}");
            // Awake bodies and their contacts drive the physics cost; resting ragdolls should sleep.
            var counts = bodies.GroupBy(static b => (int)(b.frame * Step / 5f))
                .Select(static g => $"{g.Key * 5}s:{g.Max(static b => b.all)}/{g.Max(static b => b.awake)}/{g.Max(static b => b.contacts)}");
            Print($"  bodies: mean awake={awakeSum / (double)total:F1} mean contacts={contactSum / (double)total:F1}; max bodies/awake/contacts per 5 s: {string.Join(' ', counts)}");
            // The list is sorted by time, so skipping 99 percent leaves the slowest: the last 10
            // of 1000 frames.
            PrintParts("worst 1%", sorted.Skip((int)(sorted.Count * 0.99)).ToList(), recorder.slots);
            foreach (var (ms, frame, parts) in sorted.TakeLast(quick ? 5 : 15).Reverse())
            {
                // The index is kept beside each value so that the slot's name can still be found
                // after sorting. Parts of 0.3 ms or less are left out, so those shown can add up
                // to less than the frame.
                var top = parts.Select((v, i) => (v, i)).Where(static p => p.v > 0.3).OrderByDescending(static p => p.v)
                    .Select(p => $"{recorder.slots[p.i]}={p.v:F1}");
                Print($"  frame {frame} ({frame * Step:F1} s): {ms:F1} ms: {string.Join(' ', top)}");
            }
            return 0;
        }
        finally
        {
            EngineLoop.ResetAll();
            try
            {
                Directory.Delete(dataDir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void PrintParts(string label, List<(double ms, int frame, double[] parts)> frames, List<string> slots)
    {
        var sums = new double[16];
        foreach (var f in frames)
        {
            for (var i = 0; i < sums.Length; i++)
            {
                sums[i] += f.parts[i];
            }
        }
        // Sums become means per frame here, and slots at or below 0.005 ms are dropped as they
        // would print as about zero.
        var parts = sums.Select((v, i) => (v: v / frames.Count, i)).Where(static p => p.v > 0.005).OrderByDescending(static p => p.v)
            .Select(p => $"{slots[p.i]}={p.v:F2}");
        Print($"  {label}: {string.Join(' ', parts)}");
    }

    /// <summary>
    /// Puts a timer around every engine system, once per frame: systems come up late (the first
    /// ragdoll) and some ask to be added again, which a wrapped entry would not recognise.
    /// </summary>
    private static void WrapSystems(Recorder recorder)
    {
        var flags = BindingFlags.NonPublic | BindingFlags.Static;
        // These are the engine's live lists, reached by private field name. Renaming either field
        // in EngineLoop still compiles but throws here at run time.
        var fixedList = (List<IFixedStepSystem>)typeof(EngineLoop).GetField("fixedSystems", flags)!.GetValue(null)!;
        var frameList = (List<IFrameSystem>)typeof(EngineLoop).GetField("frameSystems", flags)!.GetValue(null)!;
        // Goes backwards so that removing an entry does not shift the ones still to be visited.
        for (var i = fixedList.Count - 1; i >= 0; i--)
        {
            var s = fixedList[i];
            if (s is TimedFixed)
            {
                continue;
            }
            // The system was added again while its wrapper was already in the list. The bare entry
            // is removed, as it would run the system twice per step.
            if (fixedList.Any(x => x is TimedFixed t && ReferenceEquals(t.inner, s)))
            {
                fixedList.RemoveAt(i);
                continue;
            }
            fixedList[i] = new TimedFixed(s, recorder, SlotOf(recorder, s.GetType().Name));
        }
        for (var i = frameList.Count - 1; i >= 0; i--)
        {
            var s = frameList[i];
            if (s is TimedFrame)
            {
                continue;
            }
            if (frameList.Any(x => x is TimedFrame t && ReferenceEquals(t.inner, s)))
            {
                frameList.RemoveAt(i);
                continue;
            }
            // The slot goes by type name, so a type found in both lists, or twice in one, has its
            // times added together.
            frameList[i] = new TimedFrame(s, recorder, SlotOf(recorder, s.GetType().Name));
        }
    }

    /// <summary>
    /// Gives a new name the next free index. Names are not removed or moved, so the copies kept
    /// from earlier frames still line up with the slot names.
    /// </summary>
    private static int SlotOf(Recorder recorder, string name)
    {
        var i = recorder.slots.IndexOf(name);
        if (i < 0)
        {
            recorder.slots.Add(name);
            i = recorder.slots.Count - 1;
        }
        return i;
    }

    private static void Reset(string dataDir)
    {
        // The static state is cleared first and the log settings and data path are set afterwards,
        // so none of these resets can undo them.
        EngineLoop.ResetAll();
        GameStatics.ResetAll();
        Application.ResetStatics();
        PlayerPrefs.ResetStatics();
        Random.ResetStatics();
        Log.isFileEnabled = false;
        Log.consoleLevel = LogLevel.Error;
        Application.SetPersistentDataPath(dataDir);
        GameContent.Register();
    }

    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
