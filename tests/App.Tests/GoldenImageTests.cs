/*
 * Checks drawn pictures against stored ones, and checks the comparison itself on small made-up
 * pictures. The window test runs the game once with --golden, then pairs each name in
 * GoldenShots.Names with its stored PNG and passes both to GoldenImages.Compare. Mismatches leave
 * the new picture, and a difference picture where one can be made, in golden-failures beside the
 * test binaries. The remaining tests need no window: they pin the tolerance at its exact limits
 * and the handling of unequal sizes.
 */
using IronRails.Launch;
using static IronRails.App.Tests.WindowSmokeTest;

namespace IronRails.App.Tests;

/// <summary>
/// The fixed scenes of a golden run (the garage, a fight, the result card, a boss arena), drawn in
/// one window under a private Xvfb with software OpenGL, each compared with its stored picture in tests/golden.
/// </summary>
public class GoldenImageTests : GameTest
{
    /// <summary>
    /// Quoted in the failure message, so it has to stay a command that can be run from the root of
    /// the checkout.
    /// </summary>
    public const string RefreshCommand = "bash tests/golden/refresh.sh";

    [WindowFact]
    public void EachFixedSceneIsDrawnAsItsStoredPicture()
    {
        var stored = StoredFolder();
        var drawn = Path.Combine(dataDir, "drawn");
        var failures = Path.Combine(AppContext.BaseDirectory, "golden-failures");
        // Pictures of an earlier run must go first: they would mislead the reader, and File.Copy
        // below throws when its target already exists.
        if (Directory.Exists(failures))
        {
            Directory.Delete(failures, true);
        }
        using var display = VirtualDisplay.StartIfNeeded(isPrivatePreferred: true);
        var software = new Dictionary<string, string> { ["LIBGL_ALWAYS_SOFTWARE"] = "1" };
        var (code, output) = RunGame(display.name, software, "--golden", drawn, "--data-dir", Path.Combine(dataDir, "data"));
        Assert.True(code == 0, $"the golden run exited with {code}:\n{output}");

        // Differences are collected so that one run reports every scene that strayed. A picture
        // the game did not draw at all stops the test at once, with the game's output.
        var problems = new List<string>();
        foreach (var name in GoldenShots.Names)
        {
            var storedPath = Path.Combine(stored, name + ".png");
            var drawnPath = Path.Combine(drawn, name + ".png");
            Assert.True(File.Exists(drawnPath), $"the golden run drew no {name}.png:\n{output}");
            Directory.CreateDirectory(failures);
            var newPath = Path.Combine(failures, name + ".new.png");
            // A scene without a stored picture counts as a problem, but its drawing is still
            // copied so that it can be looked at before being stored.
            if (!File.Exists(storedPath))
            {
                File.Copy(drawnPath, newPath);
                problems.Add($"{name}: no stored picture at {storedPath}; drawn: {newPath}");
                continue;
            }
            // The stored picture goes first because the difference picture is built from its
            // dimmed colours.
            var result = GoldenImages.Compare(Png.Read(File.ReadAllBytes(storedPath)), Png.Read(File.ReadAllBytes(drawnPath)));
            if (result.isMatch)
            {
                continue;
            }
            var differencePath = Path.Combine(failures, name + ".diff.png");
            File.Copy(drawnPath, newPath);
            GoldenImages.Write(differencePath, result.difference);
            problems.Add(result.isSameSize
                ? $"{name}: {result.changedShare:P2} of the pixels changed (at most {GoldenImages.ChangedShareLimit:P2} may); new: {newPath}; difference: {differencePath}"
                : $"{name}: drawn at another size than {storedPath}; new: {newPath}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems) + $"\nIf the picture changed on purpose, look at the new images and store them with: {RefreshCommand}");
    }

    /// <summary>Cases on a small picture: what the tolerance lets through and what it catches.</summary>
    public static TheoryData<string, int, int, bool> Changes => new()
    {
        // case, how many pixels change, by how much on the red channel, whether it still matches
        { "the same picture", 0, 0, true },
        { "every pixel off by the rasteriser's few levels", 10000, 3, true },
        { "every pixel off just within the threshold", 10000, GoldenImages.ChannelThreshold, true },
        { "a patch at the share limit in a new colour", 25, 200, true },
        { "a patch just past the share limit", 26, 200, false },
        { "every pixel just past the threshold", 10000, GoldenImages.ChannelThreshold + 1, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheToleranceLetsNoiseThroughAndCatchesAChangedColour(string change, int pixels, int by, bool isMatch)
    {
        var stored = Picture(100, 100);
        // The byte array needs its own clone, since the with expression copies just the reference
        // and the edits below would change the stored picture too.
        var drawn = stored with { rgba = (byte[])stored.rgba.Clone() };
        // The picture has 10000 pixels and the share limit is 0.0025, so 25 strongly changed
        // pixels still match, while 26 give 0.0026 and fail.
        for (var p = 0; p < pixels; p++)
        {
            drawn.rgba[p * 4] = (byte)(drawn.rgba[p * 4] + by);
        }
        var result = GoldenImages.Compare(stored, drawn);
        Assert.True(isMatch == result.isMatch, $"{change}: {result.changed} changed");
        // The threshold itself is still allowed: a shift of 16 on red counts no pixel as changed,
        // while 17 counts all 10000.
        Assert.Equal(by > GoldenImages.ChannelThreshold ? pixels : 0, result.changed);

        // The difference picture marks exactly the changed pixels and reads back as written.
        var path = Path.Combine(dataDir, "difference.png");
        GoldenImages.Write(path, result.difference);
        var back = Png.Read(File.ReadAllBytes(path));
        Assert.Equal(result.difference.rgba, back.rgba);
        // Unchanged pixels are grey with three equal channels, so they can never be mistaken for
        // magenta and the count is exact.
        var magenta = Enumerable.Range(0, 100 * 100).Count(p => back.rgba[p * 4] == 255 && back.rgba[p * 4 + 1] == 0 && back.rgba[p * 4 + 2] == 255);
        Assert.Equal(result.changed, magenta);
    }

    [Fact]
    public void APictureOfAnotherSizeNeverMatches()
    {
        var result = GoldenImages.Compare(Picture(100, 100), Picture(100, 99));
        Assert.False(result.isMatch);
        // The difference picture takes the larger width and height of the two, hence 100 rows and
        // not 99.
        Assert.Equal(100, result.difference.height);
    }

    /// <summary>Colours below the top of the range, so a change of 200 on red still fits a byte.</summary>
    private static Png.Image Picture(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            // Red stays between 0 and 39, so the largest changed value is 39 + 200 = 239 and the
            // byte cast does not wrap.
            rgba[p * 4] = (byte)(p % 40);
            rgba[p * 4 + 1] = (byte)(p * 7 % 251);
            rgba[p * 4 + 2] = (byte)(p * 13 % 251);
            rgba[p * 4 + 3] = 255;
        }
        return new Png.Image(width, height, rgba);
    }

    /// <summary>tests/golden of the checkout the tests were built from.</summary>
    private static string StoredFolder()
    {
        // Climbs from the folder of the test binaries until one holds the solution file. Parent is
        // null at the root of the drive, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "IronRails.slnx")))
            {
                return Path.Combine(dir.FullName, "tests", "golden");
            }
        }
        throw new InvalidOperationException($"no IronRails.slnx above {AppContext.BaseDirectory}");
    }
}
