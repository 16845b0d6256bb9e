/*
 * Builds the game once, then plays many single levels as separate headless processes and gathers
 * what the bot reports. Run lists the jobs, lets Play run them in parallel, and hands the results
 * to WriteCsv, Plot and PrintTables. Each job either yields a Result parsed from the process's
 * output or null, which counts as failed. The spawn preset is shared static state, loaded before
 * the jobs and read through Budget after they are done. The exit code is 2 when the repository is
 * not found or the build fails, 1 when some job gave no result, and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using IronRails.Game;

namespace IronRails.Bench;

/// <summary>
/// The difficulty curve as players of three skills meet it: the bot plays each profile over
/// seeds and level bands (each run a fresh data folder started with --level, so it has the
/// money and tanks a player would have by then), writes every run to difficulty.csv, plots
/// win rate and mean health left by level to difficulty.png, and prints the band table and
/// the mean kills at levels 1, 10, 25 and 50 (and the plain levels before the boss ones).
/// </summary>
public sealed partial class DifficultyBench : IBenchMode
{
    public string Name => "difficulty";

    /// <summary>
    /// These names go to the game's --bot option as they are. Their order also sets the table
    /// columns, the CSV order and the colours in Plot, which has three, so a fourth profile needs a
    /// fourth colour there.
    /// </summary>
    private static readonly string[] Profiles = ["novice", "casual", "expert"];

    /// <summary>Level bands (first, last); a seed plays one level of its band.</summary>
    private static readonly (int first, int last)[] Bands = [(1, 1), (2, 5), (6, 10), (11, 20), (21, 30), (31, 50)];

    /// <summary>Levels whose mean kills are shown; the chain's boss levels (10, 25, 50) count one kill, so the plain level before each is shown too.</summary>
    private static readonly int[] KillLevels = [1, 9, 10, 24, 25, 49, 50];

    /// <summary>
    /// The band tells which set of jobs a run belongs to: "6-10" for a run of the band, "at 10" for
    /// one of the kill-count runs. The same level and seed can occur in both.
    /// </summary>
    private sealed record Result(string profile, int level, string band, int seed, bool isWin, int health, int kills, string path, float time);

    /// <summary>
    /// Stays null when the data file yields no preset; the budgets are then shown as 0.
    /// </summary>
    private static EnemySpawnPreset? preset;

    /// <summary>The spawn preset's health budget at a level (what its spawners share out), or 0 without the preset.</summary>
    private static float Budget(int level)
    {
        if (preset is null)
        {
            return 0f;
        }
        // The level reaches the preset through the game's static level, which is set for the call
        // and put back after it. Since that static is shared, Budget must not be called from the
        // parallel jobs.
        var before = IronRails.Game.GamePlay.level;
        IronRails.Game.GamePlay.level = level;
        var budget = preset.GetTotalHealth();
        IronRails.Game.GamePlay.level = before;
        return budget;
    }

    public int Run(bool quick)
    {
        var root = FindRoot();
        if (root is null)
        {
            Console.Error.WriteLine("difficulty: the repository (IronRails.slnx) is not found above the bench or the current folder");
            return 2;
        }
        // Building once up front lets the jobs start the finished DLL directly, without several
        // builds writing to the same output folder.
        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", Path.Combine(root, "src", "App"), "-v", "q", "-nologo"]) { RedirectStandardOutput = true });
        // Empties the redirected output before waiting; a build that filled the pipe would
        // otherwise block, and the wait would not end.
        build!.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0)
        {
            Console.Error.WriteLine("difficulty: the game does not build");
            return 2;
        }
        // The path contains the target framework, so it has to change along with the game
        // project's.
        var game = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "IronRails.dll");
        preset = EnemySpawnPreset.Load(Path.Combine(root, "src", "Content", "data", EnemySpawnPreset.FileName)).FirstOrDefault();
        var seeds = quick ? 3 : 10;
        var jobs = new List<(string profile, int level, string band, int seed)>();
        foreach (var profile in Profiles)
        {
            foreach (var (first, last) in Bands)
            {
                for (var seed = 1; seed <= seeds; seed++)
                {
                    // Steps through the band by 7 and wraps at its width: in band 6-10, seeds 1 to
                    // 5 play levels 6, 8, 10, 7 and 9. The widths in use (1, 4, 5, 10 and 20)
                    // share no factor with 7, so no level repeats before the whole band has been
                    // played. Ten seeds thus cover half of band 31-50. A band whose width is a
                    // multiple of 7 would lose this.
                    jobs.Add((profile, first + (seed - 1) * 7 % (last - first + 1), BandName(first, last), seed));
                }
            }
            // Level 1 is left out because band "1" already plays it with every seed; PrintTables
            // takes its kills from there.
            foreach (var level in KillLevels.Where(static l => l != 1))
            {
                for (var seed = 1; seed <= seeds; seed++)
                {
                    jobs.Add((profile, level, "at " + level, seed));
                }
            }
        }
        // Three profiles times twelve entries (six bands and six kill levels) times the seeds: 108
        // levels when quick, 360 in full.
        Console.WriteLine($"difficulty: {jobs.Count} levels ({Profiles.Length} profiles, {seeds} seeds each){(quick ? " (quick)" : "")}");
        var clock = Stopwatch.StartNew();
        // Each job writes the slot of its own index, so no lock is needed and the results keep the
        // job order whichever process ends first.
        var runs = new Result?[jobs.Count];
        // Leaves one processor free, but runs at least one job at a time.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, i =>
        {
            var (profile, level, band, seed) = jobs[i];
            runs[i] = Play(game, profile, level, band, seed, i);
        });
        var done = runs.Where(static r => r is not null).Select(static r => r!).ToList();
        WriteCsv("difficulty.csv", done);
        Plot("difficulty.png", done);
        PrintTables(done);
        var failed = jobs.Count - done.Count;
        Console.WriteLine($"difficulty: {done.Count} levels in {clock.Elapsed.TotalSeconds:0} s{(failed > 0 ? $", {failed} gave no result line" : "")}; wrote difficulty.csv and difficulty.png");
        return failed > 0 ? 1 : 0;
    }

    private static string BandName(int first, int last) => first == last ? $"{first}" : $"{first}-{last}";

    /// <summary>
    /// Climbs from the bench's own folder towards the drive's root, then does the same from the
    /// current folder, and returns the first folder that holds the solution file.
    /// </summary>
    private static string? FindRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "IronRails.slnx")))
                {
                    return dir.FullName;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The groups are result, time, kills, health and path. The fields must come in this order,
    /// with some other text between kills and health.
    /// </summary>
    [GeneratedRegex(@"result=(\w+) time=([\d.]+) kills=(\d+) .* health=(\d+) path=(\S+)")]
    private static partial Regex Line();

    private static Result? Play(string game, string profile, int level, string band, int seed, int job)
    {
        // One folder per job: a band's level can also be one of the kill-count levels.
        var dataDir = Path.Combine(Path.GetTempPath(), $"ironrails-difficulty-{Environment.ProcessId}-{job}");
        try
        {
            // The arguments are passed as a list, so a path with spaces needs no quoting.
            var info = new ProcessStartInfo("dotnet", [game, "--headless", "--bot", profile, "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--autoplay", "1", "--data-dir", dataDir])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var process = Process.Start(info)!;
            process.ErrorDataReceived += static (_, _) => { };
            // Reads the error stream in the background and discards it. Left unread, a full error
            // pipe would stall the game while this thread waits for its standard output.
            process.BeginErrorReadLine();
            var output = process.StandardOutput.ReadToEnd();
            // A level is capped in game time by the bot itself; this only guards against a hung process.
            if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
            {
                process.Kill(true);
            }
            // Splitting at line feeds can leave a carriage return at the end of a line; the path
            // group takes no white space, so it stays out of the result.
            var line = output.Split('\n').FirstOrDefault(static l => l.StartsWith("autoplay:", StringComparison.Ordinal));
            var m = line is null ? null : Line().Match(line);
            // A missing line and one that does not match are treated alike: a message, and null,
            // which Run counts as failed.
            if (m is null || !m.Success)
            {
                Console.Error.WriteLine($"difficulty: {profile} level {level} seed {seed}: no result line");
                return null;
            }
            // Health is group 4 and kills group 3, so the record's order differs from the line's.
            // Any result other than "win" counts as a loss.
            return new Result(profile, level, band, seed, m.Groups[1].Value == "win", int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture),
                int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), m.Groups[5].Value, float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }
        finally
        {
            try
            {
                if (Directory.Exists(dataDir))
                {
                    Directory.Delete(dataDir, true);
                }
            }
            catch (IOException e)
            {
                // A folder that cannot be deleted is reported, but the job's result still stands.
                Console.Error.WriteLine($"difficulty: {dataDir} left behind ({e.Message})");
            }
        }
    }

    private static void WriteCsv(string file, List<Result> runs)
    {
        var csv = new StringBuilder("profile,level,band,seed,result,health,kills,path,time,budget\n");
        // The sort is stable, so a level and seed played both in a band and as a kill level keep
        // their job order, the band's row first.
        foreach (var r in runs.OrderBy(static r => Array.IndexOf(Profiles, r.profile)).ThenBy(static r => r.level).ThenBy(static r => r.seed))
        {
            csv.Append(CultureInfo.InvariantCulture, $"{r.profile},{r.level},{r.band},{r.seed},{(r.isWin ? "win" : "lose")},{r.health},{r.kills},{r.path},{r.time:0.0},{Budget(r.level):0}\n");
        }
        File.WriteAllText(file, csv.ToString());
    }

    /// <summary>
    /// Groups one profile's runs by band, with the band's middle as x: 6-10 gives 8 and 31-50 gives
    /// 40.5. Runs marked "at N" match no band name and drop out. Bands without runs are removed, so
    /// the averages and percentages in Plot do not meet an empty list.
    /// </summary>
    private static IEnumerable<(string band, double mid, List<Result> runs)> ByBand(List<Result> runs, string profile) =>
        Bands.Select(b => (BandName(b.first, b.last), (b.first + b.last) / 2.0, runs.Where(r => r.profile == profile && r.band == BandName(b.first, b.last)).ToList()))
            .Where(static b => b.Item3.Count > 0);

    private static void Plot(string file, List<Result> runs)
    {
        var plot = new ScottPlot.Plot();
        var colors = new[] { ScottPlot.Colors.SeaGreen, ScottPlot.Colors.DarkOrange, ScottPlot.Colors.Crimson };
        for (var p = 0; p < Profiles.Length; p++)
        {
            var bands = ByBand(runs, Profiles[p]).ToList();
            var xs = bands.Select(static b => b.mid).ToArray();
            var win = plot.Add.Scatter(xs, bands.Select(static b => 100.0 * b.runs.Count(static r => r.isWin) / b.runs.Count).ToArray());
            win.LegendText = $"{Profiles[p]}: wins %";
            win.Color = colors[p];
            win.LineWidth = 3;
            win.MarkerSize = 9;
            // The mean is over all runs of the band, lost ones included, so the curve falls with
            // the win rate as well as with the health kept.
            var health = plot.Add.Scatter(xs, bands.Select(static b => b.runs.Average(static r => (double)r.health)).ToArray());
            health.LegendText = $"{Profiles[p]}: health left %";
            health.Color = colors[p];
            health.LinePattern = ScottPlot.LinePattern.Dashed;
            health.LineWidth = 2;
            health.MarkerSize = 6;
        }
        plot.Title("Difficulty by level: the bot's three skills");
        plot.XLabel("level (middle of its band)");
        plot.YLabel("% (health: 0 on a loss)");
        plot.Axes.SetLimits(0, 52, -3, 105);
        plot.ShowLegend(ScottPlot.Alignment.LowerLeft);
        plot.SavePng(file, 1100, 650);
    }

    private static void PrintTables(List<Result> runs)
    {
        Console.WriteLine();
        Console.WriteLine("| levels | " + string.Join(" | ", Profiles.Select(static p => $"{p}: wins, mean health")) + " |");
        Console.WriteLine("|---|" + string.Concat(Profiles.Select(static _ => "---|")));
        foreach (var (first, last) in Bands)
        {
            var band = BandName(first, last);
            var cells = Profiles.Select(p =>
            {
                var rs = runs.Where(r => r.profile == p && r.band == band).ToList();
                // Reads as "7/10, 54%": wins over runs played, then mean health. Failed jobs are
                // not in the count, so the second number can be below the number of seeds.
                return rs.Count == 0 ? "-" : $"{rs.Count(static r => r.isWin)}/{rs.Count}, {rs.Average(static r => r.health):0}%";
            });
            Console.WriteLine($"| {band} | {string.Join(" | ", cells)} |");
        }
        Console.WriteLine();
        Console.WriteLine("| level | " + string.Join(" | ", Profiles.Select(static p => $"{p}: mean kills (wins)")) + " |");
        Console.WriteLine("|---|" + string.Concat(Profiles.Select(static _ => "---|")));
        foreach (var level in KillLevels)
        {
            var cells = Profiles.Select(p =>
            {
                // Apart from level 1, only the "at N" runs count here. A band run that happened to
                // play the same level would otherwise enter the mean a second time with the same
                // seed.
                var rs = runs.Where(r => r.profile == p && r.level == level && (level == 1 ? r.band == "1" : r.band == "at " + level)).ToList();
                return rs.Count == 0 ? "-" : $"{rs.Average(static r => r.kills):0.0} ({rs.Count(static r => r.isWin)}/{rs.Count})";
            });
            Console.WriteLine($"| {level} | {string.Join(" | ", cells)} |");
        }
        Console.WriteLine("Spawn budget by level (the breather after each cycle): " + string.Join(", ", new[] { 1, 5, 9, 10, 11, 20, 21, 25, 30, 31, 40, 50 }.Select(static l => $"{l}: {Budget(l):0}")));
        Console.WriteLine();
    }
}
