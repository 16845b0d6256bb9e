using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace IronRails.Engine;

/// <summary>
/// Frame-time figures for --stats and the F3 overlay. A frame's time is its work
/// (simulation, drawing and presenting), not the wait for the next 60 Hz tick.
/// Allocation and collections are counted over the steady state, after the warm-up frames.
/// In the window much of what the early frames allocate is first use (code run for the first
/// time, meshes and textures met for the first time), so the allocation of the run's later half
/// is given beside it.
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 120;

    private float[] frameMs = new float[1024];
    private float[] simMs = new float[1024];
    private float[] drawMs = new float[1024];
    private int[] contacts = new int[1024];
    private int[] bodies = new int[1024];
    // Bytes allocated by the end of each frame, less these figures' own.
    private long[] allocatedBy = new long[1024];
    private int[] steps = new int[1024];
    private int count;
    private long frameStart;
    private long phaseStart;
    private float currentSim;
    private float currentDraw;
    private long steadyAllocStart;
    // What these figures' own buffers took while steady: not the frames' allocation.
    private long ownBytes;
    private int steadyFrames;
    private int gc0Start, gc1Start, gc2Start;
    private bool isSteady;

    public int frames => count;

    public static long Now() => Stopwatch.GetTimestamp();

    public static float MsSince(long start) => (float)Stopwatch.GetElapsedTime(start).TotalMilliseconds;

    public void BeginFrame()
    {
        if (count == WarmUpFrames && !isSteady)
        {
            isSteady = true;
            steadyAllocStart = GC.GetAllocatedBytesForCurrentThread();
            gc0Start = GC.CollectionCount(0);
            gc1Start = GC.CollectionCount(1);
            gc2Start = GC.CollectionCount(2);
        }
        frameStart = Now();
        currentSim = 0f;
        currentDraw = 0f;
    }

    public void BeginSimulation() => phaseStart = Now();

    public void EndSimulation() => currentSim += MsSince(phaseStart);

    public void BeginDraw() => phaseStart = Now();

    public void EndDraw() => currentDraw += MsSince(phaseStart);

    public void EndFrame()
    {
        if (count == frameMs.Length)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Array.Resize(ref frameMs, count * 2);
            Array.Resize(ref simMs, count * 2);
            Array.Resize(ref drawMs, count * 2);
            Array.Resize(ref contacts, count * 2);
            Array.Resize(ref bodies, count * 2);
            Array.Resize(ref allocatedBy, count * 2);
            Array.Resize(ref steps, count * 2);
            if (isSteady)
            {
                ownBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        frameMs[count] = MsSince(frameStart);
        simMs[count] = currentSim;
        drawMs[count] = currentDraw;
        contacts[count] = PhysicsSystem.LastContactCount;
        bodies[count] = PhysicsWorld.bodies.Count;
        allocatedBy[count] = GC.GetAllocatedBytesForCurrentThread() - ownBytes;
        steps[count] = EngineLoop.lastFixedSteps;
        count++;
        if (isSteady)
        {
            steadyFrames++;
        }
    }

    /// <summary>The figures of the frames so far, over the last <paramref name="window"/> frames when given.</summary>
    public string Summary(int window = int.MaxValue)
    {
        // Read first: the sorting below allocates, and an overlay asks for this every half second.
        var summaryStart = GC.GetAllocatedBytesForCurrentThread();
        var allocated = summaryStart - steadyAllocStart - ownBytes;
        var from = Math.Max(0, count - window);
        var n = count - from;
        var sortedFrames = Sorted(frameMs, from, n);
        var sortedSim = Sorted(simMs, from, n);
        var sortedDraw = Sorted(drawMs, from, n);
        var mean = 0.0;
        for (var i = from; i < count; i++)
        {
            mean += frameMs[i];
        }
        mean = n > 0 ? mean / n : 0;
        var over = 0;
        for (var i = from; i < count; i++)
        {
            over += frameMs[i] > 1000f / 60f ? 1 : 0;
        }
        long allocPerFrame = 0;
        long lateAllocPerFrame = 0;
        int gc0 = 0, gc1 = 0, gc2 = 0;
        if (isSteady && steadyFrames > 0)
        {
            allocPerFrame = allocated / steadyFrames;
            var lateFrom = Math.Max(WarmUpFrames, count / 2);
            if (count - lateFrom >= 1)
            {
                lateAllocPerFrame = (allocatedBy[count - 1] - allocatedBy[lateFrom - 1]) / (count - lateFrom);
            }
            gc0 = GC.CollectionCount(0) - gc0Start;
            gc1 = GC.CollectionCount(1) - gc1Start;
            gc2 = GC.CollectionCount(2) - gc2Start;
        }
        var rss = Environment.WorkingSet / (1024.0 * 1024.0);
        long contactSum = 0;
        int contactMax = 0, bodyMax = 0;
        for (var i = from; i < count; i++)
        {
            contactSum += contacts[i];
            contactMax = Math.Max(contactMax, contacts[i]);
            bodyMax = Math.Max(bodyMax, bodies[i]);
        }
        var text = string.Create(CultureInfo.InvariantCulture,
            $"stats: frames={count} mean_ms={mean:F2} p50_ms={Percentile(sortedFrames, 0.5):F2} p99_ms={Percentile(sortedFrames, 0.99):F2} max_ms={Percentile(sortedFrames, 1):F2} sim_ms_p99={Percentile(sortedSim, 0.99):F2} draw_ms_p99={Percentile(sortedDraw, 0.99):F2} over_16_7_ms_pct={(n > 0 ? 100.0 * over / n : 0):F1} alloc_bytes_per_frame={allocPerFrame} alloc_late_bytes_per_frame={lateAllocPerFrame} gc0={gc0} gc1={gc1} gc2={gc2} rss_mb={rss:F0} contacts_mean={(n > 0 ? contactSum / (double)n : 0):F0} contacts_max={contactMax} bodies_max={bodyMax}");
        if (isSteady)
        {
            ownBytes += GC.GetAllocatedBytesForCurrentThread() - summaryStart;
        }
        return text;
    }

    /// <summary>Each frame's figures, one line a frame, for plotting a run: where a spike lands, and what the physics held then.</summary>
    public void WriteCsv(string path)
    {
        var text = new StringBuilder("frame,frame_ms,sim_ms,draw_ms,bodies,contacts,fixed_steps\n");
        for (var i = 0; i < count; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{i},{frameMs[i]:F3},{simMs[i]:F3},{drawMs[i]:F3},{bodies[i]},{contacts[i]},{steps[i]}\n");
        }
        File.WriteAllText(path, text.ToString());
    }

    /// <summary>The file name <see cref="WriteCsv"/> is given in the data folder by a --stats run.</summary>
    public const string CsvFileName = "frames.csv";

    private static float[] Sorted(float[] source, int from, int n)
    {
        var copy = new float[n];
        Array.Copy(source, from, copy, 0, n);
        Array.Sort(copy);
        return copy;
    }

    /// <summary>Nearest-rank percentile of sorted values (0 when there are none).</summary>
    public static float Percentile(float[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return 0f;
        }
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
