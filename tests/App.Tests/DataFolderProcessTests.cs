/*
 * Starts the built IronRails.dll through the dotnet host and judges it from outside, by exit code,
 * output and the files left in the data folder. Game builds the start information with changed
 * environment variables and arguments, and Run starts it, drains its output and enforces a time
 * limit. The signal test starts the process itself because it has to act while the game is still
 * running. DataFolder is also used directly in the test process, which then plays the part of a
 * competing game.
 */
using System.Diagnostics;

namespace IronRails.App.Tests;

/// <summary>The real game as a process: its data folder, the lock on it, signals and the environment.</summary>
public class DataFolderProcessTests : GameTest
{
    public override void Dispose()
    {
        // Releasing here covers a test that fails between DataFolder.Open and its own release;
        // otherwise this process would go on holding the folder into later tests.
        DataFolder.Release();
        base.Dispose();
    }

    private static ProcessStartInfo Game(IReadOnlyDictionary<string, string?> env, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "IronRails.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // The child inherits this process's environment, so a null value is needed to take a
        // variable away, while a string sets or replaces it.
        foreach (var (key, value) in env)
        {
            if (value is null)
            {
                start.Environment.Remove(key);
            }
            else
            {
                start.Environment[key] = value;
            }
        }
        return start;
    }

    private static (int code, string stdout, string stderr) Run(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        // Both pipes are read while the game runs. Waiting for the exit first could hang, since a
        // child that fills a pipe blocks until someone reads it.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // Killing the process tree closes the pipes, which lets the two reads below finish.
            // The code -1 and the added "timed out" tell this case from an ordinary exit.
            process.Kill(true);
            return (-1, stdout.Result, "timed out\n" + stderr.Result);
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// The second value of a row is a small setup language that the test reads part by part:
    /// "mkdir:" makes a folder in dataDir, "window" leaves out --headless, NAME=value sets a
    /// variable, a bare upper-case name removes one, and the rest are arguments for the game.
    /// </summary>
    public static TheoryData<string, string[], string> BadPlaces() => new()
    {
        { "data folder is a file", ["--data-dir", "{file}"], "is a file, not a folder" },
        { "XDG_DATA_HOME is a file", ["XDG_DATA_HOME={file}"], "is a file, not a folder" },
        { "Data.sav is a folder", ["--data-dir", "{dir}", "mkdir:Data.sav"], "Data.sav is a folder" },
        { "home does not exist", ["XDG_DATA_HOME=", "HOME=/nonexistent/ironrails-home"], "--data-dir" },
        { "relative home", ["XDG_DATA_HOME=relative/data", "HOME=relative/home"], "--data-dir" },
        { "unreachable display", ["DISPLAY=:77", "WAYLAND_DISPLAY", "window", "--data-dir", "{dir}"], "':77' cannot be reached" },
    };

    // Each is one line and exit 2, before anything is written.
    [Theory]
    [MemberData(nameof(BadPlaces))]
    public void ABadDataFolderOrEnvironmentIsOneLineAndExitTwo(string kind, string[] setup, string expected)
    {
        Directory.CreateDirectory(dataDir);
        var file = Path.Combine(dataDir, "not-a-folder");
        File.WriteAllText(file, "x");
        var env = new Dictionary<string, string?>();
        var args = new List<string>();
        var isWindow = false;
        foreach (var part in setup.Select(p => p.Replace("{file}", file).Replace("{dir}", dataDir)))
        {
            if (part.StartsWith("mkdir:", StringComparison.Ordinal))
            {
                Directory.CreateDirectory(Path.Combine(dataDir, part["mkdir:".Length..]));
            }
            else if (part == "window")
            {
                isWindow = true;
            }
            else if (part.Contains('=') && !part.StartsWith('-'))
            {
                // The split is at the first equals sign, so "HOME=relative/home" gives the key
                // HOME and the value relative/home, and a further equals sign would stay in the
                // value.
                var at = part.IndexOf('=');
                env[part[..at]] = part[(at + 1)..];
            }
            else if (part.All(c => char.IsUpper(c) || c == '_'))
            {
                // For example, WAYLAND_DISPLAY is removed in the display row, so that the game
                // depends on the DISPLAY value given there.
                env[part] = null;
            }
            else
            {
                args.Add(part);
            }
        }
        // The display row must run without this option, as it expects an error about reaching the
        // display.
        if (!isWindow)
        {
            args.Add("--headless");
        }
        args.AddRange(["--frames", "5"]);

        var (code, _, stderr) = Run(Game(env, [.. args]));
        Assert.True(code == 2, $"{kind}: exit {code}\n{stderr}");
        // Empty entries are dropped so that the line break ending the message does not count as a
        // second line.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, $"{kind}: {stderr}");
        Assert.Contains(expected, lines[0], StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dataDir, "log.txt")), kind);
    }

    [Fact]
    public void ASecondGameOnTheSameDataFolderIsRefused()
    {
        // This process holds the folder as a running game would.
        DataFolder.Open(dataDir);
        var (code, _, stderr) = Run(Game(new Dictionary<string, string?>(), "--headless", "--frames", "5", "--data-dir", dataDir));
        Assert.Equal(2, code);
        Assert.Contains("already running with this data folder", stderr, StringComparison.Ordinal);

        // The same command succeeds once the folder is released, which ties the refusal above to
        // the hold and not to the arguments.
        DataFolder.Release();
        (code, _, stderr) = Run(Game(new Dictionary<string, string?>(), "--headless", "--frames", "5", "--data-dir", dataDir));
        Assert.True(code == 0, stderr);
    }

    [LinuxFact]
    public void SigtermEndsARunInOrderWithItsProgressSaved()
    {
        using var process = Process.Start(Game(new Dictionary<string, string?>(), "--headless", "--autoplay", "40", "--data-dir", dataDir))!;
        // Reading starts at once so that a long log cannot fill the pipe and stall the game before
        // the signal arrives.
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            // Once the first level is won, the bot is in the garage or the next level.
            var line = process.StandardOutput.ReadLineAsync();
            // The first line on standard output serves as the sign that a level is finished;
            // signalling earlier could leave no progress to check.
            Assert.True(line.Wait(TimeSpan.FromSeconds(60)), "no level finished");
            Assert.StartsWith("autoplay:", line.Result, StringComparison.Ordinal);
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit(5000);
            }
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end after SIGTERM");
        }
        finally
        {
            // A failed assertion above would otherwise leave the game running after the test.
            if (!process.HasExited)
            {
                process.Kill(true);
            }
        }
        Assert.Equal(0, process.ExitCode);
        Assert.Contains("SIGTERM received: saving and quitting", stderr.Result, StringComparison.Ordinal);
        Assert.Contains("Headless run ended", stderr.Result, StringComparison.Ordinal);
        // The second line of the save holds the level. It must be at least 2 because one level was
        // won, and at most 40, the number given to --autoplay.
        var level = int.Parse(File.ReadAllLines(Path.Combine(dataDir, "Data.sav"))[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(level, 2, 40);
        // On Linux this pattern matches names that begin with a dot, so no such file may be left
        // in the folder after the shutdown.
        Assert.Empty(Directory.GetFiles(dataDir, ".*"));
    }
}
