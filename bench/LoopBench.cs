/*
 * Times EngineLoop.RunFrame over 1,000 objects whose one added component turns its transform each
 * frame, and prints the mean microseconds and allocated bytes per frame.
 */
using System.Diagnostics;

namespace IronRails.Bench;

/// <summary>The bare cost of the engine loop over many updating components.</summary>
internal sealed class LoopBench : IBenchMode
{
    public string Name => "loop";

    private sealed class Spinner : Component
    {
        protected internal override void Update() => transform.Rotate(0f, 90f * Time.deltaTime, 0f);
    }

    public int Run(bool quick)
    {
        EngineLoop.ResetAll();
        Log.isFileEnabled = false;
        for (var i = 0; i < 1000; i++)
        {
            new GameObject("spinner").AddComponent<Spinner>();
        }
        var frames = quick ? 2000 : 20000;
        // One frame runs before the counters are read, so that first-frame work stays out of both
        // figures.
        EngineLoop.RunFrame(1f / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            EngineLoop.RunFrame(1f / 60f);
        }
        sw.Stop();
        // The counter covers the calling thread only; allocations on other threads are not in the
        // figure.
        var alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(FormattableString.Invariant(
            $"loop: components=1000 frame_us={sw.Elapsed.TotalMicroseconds / frames:F1} alloc_bytes_per_frame={alloc / (double)frames:F1}"));
        return 0;
    }
}
