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

    /// <summary>
    /// A new player's start in a fresh process (milliseconds from process start to the level's
    /// first frame), the time of that first level load, and of the next (warm) load of it.
    /// </summary>
    public (double boot, double first, double warm) Loads(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        RunGame(dataDir, ["--reload", "300", "--frames", "620"]);
        var log = File.ReadAllText(Path.Combine(dataDir, "log.txt"));
        var boot = Number(BootLine().Match(log));
        var loads = LoadLine().Matches(log).Where(m => m.Groups[1].Value != "Boot").ToList();
        var first = loads.Count > 0 ? Number(loads[0]) : double.NaN;
        var warm = loads.Count > 1 ? loads.Skip(1).Min(Number) : double.NaN;
        return (boot, first, warm);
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

    [GeneratedRegex(@"load: scene=(\S+) ms=([0-9.]+)")]
    private static partial Regex LoadLine();
}
