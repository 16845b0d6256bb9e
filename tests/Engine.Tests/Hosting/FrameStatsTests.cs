/*
 * Drives FrameStats through many begin and end calls and checks what it reports. One test runs
 * engine frames inside the simulation bracket and compares the written CSV with the step counts
 * noted along the way. The other allocates in a known span of frames and reads the averages back
 * from the summary line. The calls nest: BeginFrame comes first, the simulation and draw brackets
 * lie inside it, and EndFrame closes it.
 */
using System.Globalization;

namespace IronRails.Engine.Tests.Hosting;

public class FrameStatsTests : EngineTest
{
    [Fact]
    public void TheCsvHoldsEveryFrameInOrderPastTheBuffersFirstGrowth()
    {
        var stats = new FrameStats();
        const int frames = 1500;
        var steps = new int[frames];
        for (var i = 0; i < frames; i++)
        {
            stats.BeginFrame();
            stats.BeginSimulation();
            // Frames of uneven length, so some run no fixed step and some run two.
            EngineLoop.RunFrame(i % 3 == 0 ? 0.035f : 0.008f);
            // Noted before the next RunFrame can replace it; CSV line i + 1 has to show the same
            // count.
            steps[i] = EngineLoop.lastFixedSteps;
            stats.EndSimulation();
            stats.BeginDraw();
            stats.EndDraw();
            stats.EndFrame();
        }
        var path = Path.Combine(Path.GetTempPath(), $"frames-{Guid.NewGuid():N}.csv");
        try
        {
            stats.WriteCsv(path);
            var lines = File.ReadAllLines(path);
            Assert.Equal("frame,frame_ms,sim_ms,draw_ms,bodies,contacts,fixed_steps", lines[0]);
            // Proves that the run had frames of 0, 1 and 2 steps, so the column check can't pass
            // on a constant.
            Assert.Equal([0, 1, 2], steps.Distinct().Order());
            Assert.Equal(frames, lines.Length - 1);
            for (var i = 1; i < lines.Length; i++)
            {
                var cells = lines[i].Split(',');
                Assert.Equal(i - 1, int.Parse(cells[0], CultureInfo.InvariantCulture));
                var whole = float.Parse(cells[1], CultureInfo.InvariantCulture);
                // Three figures, each off by at most 0.0005 ms, differ by up to 0.0015 ms, under
                // the 0.002 allowed.
                var parts = float.Parse(cells[2], CultureInfo.InvariantCulture) + float.Parse(cells[3], CultureInfo.InvariantCulture);
                // The simulation and the drawing lie inside the frame (the figures are rounded to 1 us).
                Assert.True(parts <= whole + 0.002f, $"frame {i - 1}: {parts} ms of parts in a {whole} ms frame");
                Assert.Equal(steps[i - 1], int.Parse(cells[6], CultureInfo.InvariantCulture));
            }
            Assert.Contains($"frames={frames} ", stats.Summary(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void WhatTheEarlyFramesAllocateStaysOutOfTheLaterHalf()
    {
        var stats = new FrameStats();
        var kept = new List<byte[]>();
        for (var i = 0; i < 1000; i++)
        {
            stats.BeginFrame();
            if (i is >= FrameStats.WarmUpFrames and < 200)
            {
                kept.Add(new byte[10_000]);
            }
            stats.EndFrame();
        }
        var line = stats.Summary();
        long Field(string name) => long.Parse(System.Text.RegularExpressions.Regex.Match(line, $@"\s{name}=(\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        // 800,000 bytes over the 880 frames after warm-up make 909 a frame.
        Assert.InRange(Field("alloc_bytes_per_frame"), 80 * 10_000 / 880, 80 * 10_000 / 880 + 200);
        Assert.InRange(Field("alloc_late_bytes_per_frame"), 0, 50);
        // 80 arrays means WarmUpFrames is 120, which both figures above rest on.
        Assert.Equal(80, kept.Count);
    }
}
