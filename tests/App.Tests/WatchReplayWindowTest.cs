namespace IronRails.App.Tests;

/// <summary>A kept level record watched in the window: skipped to the level, shown under the speed bar.</summary>
public class WatchReplayWindowTest : GameTest
{
    [WindowFact]
    public void TheKeptLevelPlaysUnderTheSpeedBar()
    {
        var played = Path.Combine(dataDir, "played");
        var (recorded, recordOutput) = WindowSmokeTest.RunGame(null, "--headless", "--seed", "3", "--autoplay", "1", "--data-dir", played);
        Assert.True(recorded == 0, recordOutput);
        var kept = Path.Combine(played, "last-level.replay");
        Assert.True(File.Exists(kept), "no record of the level was kept");

        var shot = Path.Combine(dataDir, "shots", "watch.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        using var display = WindowSmokeTest.VirtualDisplay.StartIfNeeded();
        var watched = Path.Combine(dataDir, "watched");
        var (code, output) = WindowSmokeTest.RunGame(display.name, "--replay", kept, "--watch", "--frames", "240", "--screenshot", shot, "--data-dir", watched);
        Assert.True(code == 0, $"the watch exited with {code}:\n{output}");
        var image = WindowSmokeTest.Png.Read(File.ReadAllBytes(shot));
        Assert.Equal(540, image.width);

        // The chosen speed (1x, the first chip on the right of the bar) is lit green; the others are not.
        int Green(int fromX, int toX)
        {
            var count = 0;
            for (var y = 12; y < 40; y++)
            {
                for (var x = fromX; x < toX; x++)
                {
                    var i = (y * image.width + x) * 4;
                    if (image.rgba[i + 1] > 160 && image.rgba[i] < 110 && image.rgba[i + 2] < 130)
                    {
                        count++;
                    }
                }
            }
            return count;
        }
        Assert.True(Green(350, 398) > 400, $"the 1x chip is not lit: {Green(350, 398)} green pixels");
        Assert.True(Green(412, 459) < 40, $"the 2x chip is lit: {Green(412, 459)} green pixels");
        // Past the skip: the level is drawn, not the progress card (a card is one flat colour).
        var colours = new HashSet<uint>();
        for (var i = 0; i < image.rgba.Length; i += 4)
        {
            colours.Add(BitConverter.ToUInt32(image.rgba, i));
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the level is not shown");
        // A replay keeps no record of its own.
        Assert.False(File.Exists(Path.Combine(watched, "last-level.replay")));
    }
}
