/*
 * Has the game play its benchmark through GameProcess at each crowd size, then reads the per-frame
 * CSV found in that run's data folder. Run prints one line of figures per crowd and keeps the
 * frames for Plot, which stacks simulation and drawing time in one panel per crowd. A crowd
 * without results is reported and left out, so the picture can have fewer panels than there are
 * crowds. The temporary folder is deleted at the end, also when a step throws.
 */
using System.Globalization;
using ScottPlot;

namespace IronRails.Bench;

/// <summary>
/// The benchmark played by the game itself at crowds 1, 2 and 4, in the window when the bench
/// has a display: each frame's simulation and drawing, stacked in one plot per crowd, so a
/// spike shows when it comes and which side it lands on; the table's figures beside it.
/// </summary>
internal static class CrowdFrames
{
    private static readonly int[] Crowds = [1, 2, 4];

    /// <summary>
    /// The fields follow the order of CSV columns 1 to 5, which is how Read fills them; column 0 is
    /// not used.
    /// </summary>
    private sealed record Frame(float frameMs, float simMs, float drawMs, int bodies, int contacts);

    public static void Run(bool quick, string file)
    {
        var game = new GameProcess();
        var host = game.hasDisplay ? "window" : "headless";
        var frames = quick ? 900 : 3600;
        var root = Path.Combine(Path.GetTempPath(), "ironrails-bench", Guid.NewGuid().ToString("N"));
        var runs = new List<(int crowd, List<Frame> frames)>();
        try
        {
            foreach (var crowd in Crowds)
            {
                // A folder per crowd under a new random root, so a CSV found here cannot come from
                // another crowd or an earlier run.
                var dataDir = Path.Combine(root, $"crowd{crowd}");
                var stats = game.Stats(dataDir, crowd, frames);
                var csv = Path.Combine(dataDir, FrameStats.CsvFileName);
                if (stats is null || !File.Exists(csv))
                {
                    Console.WriteLine($"frames: crowd={crowd} host={host} failed (no stats line or {FrameStats.CsvFileName})");
                    continue;
                }
                var list = Read(csv);
                // The plot gets the whole run, warm-up included; the figures below use the steady
                // part, except frames, which counts the whole list.
                runs.Add((crowd, list));
                // The steady part: the first frames load the level and warm the JIT.
                var steady = list.Skip(FrameStats.WarmUpFrames).ToList();
                // The three percentiles are taken separately, so the simulation and drawing ones
                // need not add up to the frame's. The over count uses 1000 / 60 ms: 30 such frames
                // among 3000 print as 1.0 percent.
                Print($"frames: scene=Play_Benchmark crowd={crowd} host={host} frames={list.Count} frame_ms_p99={P99(steady, static f => f.frameMs):F2} sim_ms_p99={P99(steady, static f => f.simMs):F2} draw_ms_p99={P99(steady, static f => f.drawMs):F2} over_16_7_ms={steady.Count(static f => f.frameMs > 1000f / 60f)} over_16_7_ms_pct={100.0 * steady.Count(static f => f.frameMs > 1000f / 60f) / Math.Max(1, steady.Count):F1} contacts_mean={steady.Average(static f => f.contacts):F0} contacts_max={steady.Max(static f => f.contacts)} bodies_max={steady.Max(static f => f.bodies)}");
            }
            if (runs.Count > 0)
            {
                Plot(file, runs, host);
                Print($"frames: plot written to {Path.GetFullPath(file)}");
            }
        }
        finally
        {
            try
            {
                if (Directory.Exists(root))
                {
                    Directory.Delete(root, true);
                }
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Skips the header and drops lines with fewer than six cells, such as one cut short. A cell
    /// that is not a number throws. Parsing is culture-independent, so the decimal point is read
    /// alike on every machine.
    /// </summary>
    private static List<Frame> Read(string csv) =>
        File.ReadLines(csv).Skip(1).Select(static line => line.Split(',')).Where(static c => c.Length >= 6).Select(static c => new Frame(
            float.Parse(c[1], CultureInfo.InvariantCulture),
            float.Parse(c[2], CultureInfo.InvariantCulture),
            float.Parse(c[3], CultureInfo.InvariantCulture),
            int.Parse(c[4], CultureInfo.InvariantCulture),
            int.Parse(c[5], CultureInfo.InvariantCulture))).ToList();

    /// <summary>
    /// Sorts the picked values in ascending order for FrameStats.Percentile; an empty list gives 0.
    /// </summary>
    private static double P99(List<Frame> frames, Func<Frame, float> pick)
    {
        if (frames.Count == 0)
        {
            return 0;
        }
        var sorted = frames.Select(pick).Order().ToArray();
        return FrameStats.Percentile(sorted, 0.99);
    }

    private static void Plot(string file, List<(int crowd, List<Frame> frames)> runs, string host)
    {
        var multi = new ScottPlot.Multiplot();
        multi.AddPlots(runs.Count);
        // The highest stacked value past the warm-up over all runs, so that the panels share one
        // scale and can be compared by eye.
        var top = runs.Max(static r => r.frames.Skip(FrameStats.WarmUpFrames).Select(static f => f.simMs + f.drawMs).DefaultIfEmpty(0f).Max());
        for (var i = 0; i < runs.Count; i++)
        {
            var (crowd, frames) = runs[i];
            var plot = multi.GetPlot(i);
            // Time along the run, from the frames' own lengths, so a slow stretch is as wide as it lasted.
            var xs = new double[frames.Count];
            var t = 0.0;
            for (var k = 0; k < frames.Count; k++)
            {
                xs[k] = t;
                // A frame advances time by at least 1/60 s: one of 5 ms moves the axis by 16.7 ms,
                // one of 50 ms by 50 ms.
                t += Math.Max(frames[k].frameMs, 1000.0 / 60.0) / 1000.0;
            }
            var zero = new double[frames.Count];
            var sim = frames.Select(static f => (double)f.simMs).ToArray();
            var both = frames.Select(static f => (double)(f.simMs + f.drawMs)).ToArray();
            var simFill = plot.Add.FillY(xs, zero, sim);
            simFill.FillColor = ScottPlot.Colors.SteelBlue.WithAlpha(0.85);
            simFill.LineWidth = 0;
            simFill.LegendText = "simulation";
            // Filled from the simulation curve up to the sum, so the band's thickness is the
            // drawing time and its top edge the two together.
            var drawFill = plot.Add.FillY(xs, sim, both);
            drawFill.FillColor = ScottPlot.Colors.DarkOrange.WithAlpha(0.75);
            drawFill.LineWidth = 0;
            drawFill.LegendText = host == "window" ? "drawing" : "drawing (none headless)";
            var budget = plot.Add.HorizontalLine(1000.0 / 60.0);
            budget.Color = ScottPlot.Colors.Crimson;
            budget.LinePattern = ScottPlot.LinePattern.Dashed;
            budget.LegendText = "16.7 ms";
            plot.Title($"Play_Benchmark, crowd {crowd}x, {host}: frame time");
            plot.XLabel("seconds into the run");
            plot.YLabel("ms");
            // The top of the axis stays between 20 and 120 ms: a peak of 10 gives 20, one of 40
            // gives 42, and one of 200 gives 120, with the spike cut off.
            plot.Axes.SetLimitsY(0, Math.Max(20.0, Math.Min(top * 1.05, 120.0)));
            plot.Axes.SetLimitsX(0, t);
            plot.ShowLegend(ScottPlot.Alignment.UpperRight);
        }
        multi.SavePng(file, 1400, 360 * runs.Count);
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until here, where the invariant culture is
    /// applied to the numbers.
    /// </summary>
    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
