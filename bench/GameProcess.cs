using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace IronRails.Bench;

/// <summary>
/// Runs the built game in a process of its own, in the window when the bench has a display
/// (headless otherwise), and reads the figures it logs: what a player waits for, runtime start,
/// window, GL, fonts and JIT included.
/// </summary>
internal sealed partial class GameProcess
{
    private const int TimeoutMs = 180_000;

    private readonly string executable;

    public bool hasDisplay { get; } = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public GameProcess()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "IronRails.slnx")))
        {
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar)) ?? throw new InvalidOperationException("the checkout holding the bench was not found");
        }
        executable = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "IronRails.exe" : "IronRails");
        // Built every time, so the figures are those of the checkout and not of an older build.
        Run("dotnet", ["build", "-c", "Release", "-v", "q", "-nologo", Path.Combine(root, "src", "App")], root);
    }

    /// <summary>What start-up costs a player, each figure the median of several fresh processes.</summary>
    public sealed record LoadFigures(
        double boot, double first, double warm, double returning, double noProfile, double worstEarlyFrame,
        IReadOnlyList<double> boots, IReadOnlyList<double> firsts, IReadOnlyList<double> returnings);

    /// <summary>
    /// A new player's start in fresh processes (milliseconds from process start to the level's
    /// first frame), the time of that first level load, of the next (warm) load of it, the worst
    /// frame of the level's first five seconds after that; a returning player's start (to the
    /// garage's first frame); and a start with no list of methods to compile ahead, as the first
    /// start of a new build is.
    /// </summary>
    public LoadFigures Loads(string dataDir, int runs)
    {
        Directory.CreateDirectory(dataDir);
        File.Delete(Path.Combine(Path.GetDirectoryName(executable)!, "startup.jitprofile"));
        var noProfile = Start(Path.Combine(dataDir, "first-start"), isReturning: false, ["--frames", "90"]).boot;

        var boots = new List<double>();
        var firsts = new List<double>();
        var warm = double.NaN;
        var worst = double.NaN;
        for (var i = 0; i < runs; i++)
        {
            // The first run also reloads the level (the warm load) and keeps each frame's time.
            var run = Start(Path.Combine(dataDir, $"new{i}"), isReturning: false, i == 0 ? ["--reload", "600", "--frames", "900", "--stats"] : ["--frames", "90"]);
            boots.Add(run.boot);
            firsts.Add(run.first);
            if (i == 0)
            {
                warm = run.warm;
                worst = run.worstEarlyFrame;
            }
        }
        var returnings = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            returnings.Add(Start(Path.Combine(dataDir, $"returning{i}"), isReturning: true, ["--frames", "90"]).boot);
        }
        return new LoadFigures(Median(boots), Median(firsts), warm, Median(returnings), noProfile, worst, boots, firsts, returnings);
    }

    private (double boot, double first, double warm, double worstEarlyFrame) Start(string dataDir, bool isReturning, string[] args)
    {
        Directory.CreateDirectory(dataDir);
        if (isReturning)
        {
            // Level 2, the rest at its start: the boot sends this player to the garage.
            File.WriteAllText(Path.Combine(dataDir, "Data.sav"), "1\n2\n0\n0\n0\n");
        }
        RunGame(dataDir, args);
        var log = File.ReadAllText(Path.Combine(dataDir, "log.txt"));
        var boot = Number(BootLine().Match(log));
        var loads = LoadLine().Matches(log).Where(m => m.Groups[1].Value != "Boot").ToList();
        var first = loads.Count > 0 ? double.Parse(loads[0].Groups[2].Value, CultureInfo.InvariantCulture) : double.NaN;
        var warm = loads.Count > 1 ? loads.Skip(1).Min(m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)) : double.NaN;
        var csv = Path.Combine(dataDir, "frames.csv");
        var worst = double.NaN;
        if (loads.Count > 0 && File.Exists(csv))
        {
            // Row n of the file is the frame Time.frameCount calls n + 1; the load's own frames are its figure above.
            var after = int.Parse(loads[0].Groups[3].Value, CultureInfo.InvariantCulture);
            worst = File.ReadLines(csv).Skip(1)
                .Select(static l => l.Split(','))
                .Where(c => int.Parse(c[0], CultureInfo.InvariantCulture) is var row && row >= after && row < after + 300)
                .Select(static c => double.Parse(c[1], CultureInfo.InvariantCulture))
                .DefaultIfEmpty(double.NaN)
                .Max();
        }
        return (boot, first, warm, worst);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Where(static v => !double.IsNaN(v)).Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    /// <summary>The game's own `stats:` line of a benchmark run.</summary>
    public string? Stats(string dataDir, int crowd, int frames)
    {
        Directory.CreateDirectory(dataDir);
        // At the picture size the goals are set for, so the window is the picture and it is drawn straight in.
        var output = RunGame(dataDir, ["--scene", "Play_Benchmark", "--crowd", crowd.ToString(CultureInfo.InvariantCulture), "--stats", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--width", Screen.DefaultWidth.ToString(CultureInfo.InvariantCulture), "--height", Screen.DefaultHeight.ToString(CultureInfo.InvariantCulture)]);
        return output.Split('\n').LastOrDefault(l => l.StartsWith("stats:", StringComparison.Ordinal));
    }

    private string RunGame(string dataDir, string[] args)
    {
        var all = new List<string> { "--data-dir", dataDir };
        all.AddRange(args);
        if (!hasDisplay)
        {
            all.Add("--headless");
        }
        try
        {
            return Run(executable, [.. all], dataDir);
        }
        catch (InvalidOperationException)
        {
            // The shared display now and then refuses a new window while another closes: once more.
            Thread.Sleep(2000);
            return Run(executable, [.. all], dataDir);
        }
    }

    private static double Number(Match m) => m.Success ? double.Parse(m.Groups[m.Groups.Count - 1].Value, CultureInfo.InvariantCulture) : double.NaN;

    private static string Run(string file, string[] args, string folder)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{file} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeoutMs))
        {
            process.Kill(true);
            throw new TimeoutException($"{file} ran longer than {TimeoutMs / 1000} s");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited with {process.ExitCode}: {errors.Result}");
        }
        return output.Result;
    }

    [GeneratedRegex(@"boot: process_ms=([0-9.]+)")]
    private static partial Regex BootLine();

    [GeneratedRegex(@"load: scene=(\S+) ms=([0-9.]+) count=[0-9]+ frame=([0-9]+)")]
    private static partial Regex LoadLine();
}
