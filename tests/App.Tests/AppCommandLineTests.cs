/*
 * Runs the game's entry point, AppMain.Run, inside the test process and checks the exit code it
 * returns and the text it prints. Refused options must give AppMain.BadUsage, while a short
 * headless run and a version request must give 0. Tests that read the text swap Console.Error or
 * Console.Out for a StringWriter and put the old writer back in a finally block, because the
 * console belongs to the whole process and later tests would otherwise write into a stale buffer.
 */
using IronRails.Launch;

namespace IronRails.App.Tests;

public class AppCommandLineTests : GameTest
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--width", "10")]
    public void BadOptionsExitWithTwo(params string[] args)
    {
        // A value of 0 frames is a valid whole number, so its refusal shows that ranges are
        // checked as well as the number format.
        Assert.Equal(AppMain.BadUsage, AppMain.Run(args));
    }

    [Fact]
    public void HeadlessRunOfFramesExitsZero()
    {
        Assert.Equal(0, AppMain.Run(["--headless", "--frames", "30", "--data-dir", dataDir, "--scene", "Empty"]));
    }

    // The reason is the one line on standard error: plain words, never a .NET type name.
    [Theory]
    [InlineData("--frames abc", "--frames expects a whole number, not 'abc'")]
    [InlineData("--autoplay 1.5", "--autoplay expects a whole number")]
    [InlineData("--headless --screenshot {dir}/shot.png", "--screenshot needs the window")]
    [InlineData("--screenshot {dir}/missing/folder/shot.png", "does not exist")]
    [InlineData("--screenshot {dir}/shot.bmp", "must name a .png file")]
    [InlineData("--golden {dir}/shots --headless --data-dir {dir}", "--golden needs the window")]
    [InlineData("--golden {dir}/shots", "give it a --data-dir")]
    [InlineData("--golden {dir}/shots --data-dir {dir} --level 3", "takes no --autoplay, --level")]
    public void RefusedCommandLinesSayWhyInPlainWords(string line, string reason)
    {
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        int code;
        try
        {
            // The folder is filled in before the split at spaces, so dataDir must not contain a
            // space or it would arrive as several arguments.
            code = AppMain.Run(line.Replace("{dir}", dataDir).Split(' '));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Equal(AppMain.BadUsage, code);
        Assert.Contains(reason, error.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("System.", error.ToString(), StringComparison.Ordinal);
        // One row names a screenshot inside this folder; a refusal must not create it on the way.
        Assert.False(Directory.Exists(Path.Combine(dataDir, "missing")));
    }

    [Fact]
    public void VersionPrintsTheVersionAndDoesNotStartTheGame()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, AppMain.Run(["--version", "--data-dir", dataDir]));
        }
        finally
        {
            Console.SetOut(old);
        }
        Assert.Equal($"{GameVersion.Name} {GameVersion.Number}", output.ToString().Trim());
        // The absent log stands for a game that never started, although a data folder was given.
        Assert.False(File.Exists(Path.Combine(dataDir, "log.txt")));
    }

    [Fact]
    public void AWindowStartWithoutAWindowBackendIsRefusedBeforeAnythingIsWritten()
    {
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(AppMain.BadUsage, AppMain.Run(["--frames", "5", "--data-dir", dataDir]));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains(AppMain.NoWindowBackend, error.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dataDir, "log.txt")));
    }
}
