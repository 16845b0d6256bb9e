namespace IronRails.Engine.Tests.Hosting;

public class WindowPlacementTests : EngineTest
{
    [Theory]
    // A 1080p monitor: the 1170-tall reference window would hang off it; the fit keeps the 540:1170 shape.
    [InlineData(0, 0, 1920, 1080, 729, 40, 461, 999)]
    [InlineData(0, 0, 2560, 1440, 973, 54, 614, 1332)]
    // A monitor to the right of another, and a narrow portrait one where the width decides.
    [InlineData(1920, 0, 1920, 1080, 2649, 40, 461, 999)]
    [InlineData(0, 0, 400, 1400, 0, 266, 400, 866)]
    public void TheDefaultWindowIsTheLargestOfTheGameShapeInsideTheWorkArea(int mx, int my, int mw, int mh, int x, int y, int w, int h)
    {
        var monitor = new WindowRect(mx, my, mw, mh);
        var window = WindowPlacement.Choose(540, 1170, [monitor], null);
        Assert.Equal(new WindowRect(x, y, w, h), window);
        Assert.True(WindowPlacement.WorkArea(monitor).Contains(window));
        Assert.InRange(window.width / (float)window.height, 540f / 1170f - 0.003f, 540f / 1170f + 0.003f);
    }

    [Fact]
    public void TheLastWindowIsRememberedAndReusedWhileItStillFitsAMonitor()
    {
        var laptop = new WindowRect(0, 0, 1366, 768);
        var big = new WindowRect(1366, 0, 2560, 1440);
        Assert.Null(WindowPlacement.Remembered());

        var left = new WindowRect(1500, 100, 600, 1300);
        WindowPlacement.Remember(left);
        PlayerPrefs.Save();
        PlayerPrefs.ResetStatics();
        Assert.Equal(left, WindowPlacement.Remembered());
        Assert.Equal(left, WindowPlacement.Choose(540, 1170, [laptop, big], WindowPlacement.Remembered()));

        // The big monitor is gone: the remembered place is off every monitor, so the default comes back.
        Assert.Equal(WindowPlacement.Default(540, 1170, laptop), WindowPlacement.Choose(540, 1170, [laptop], WindowPlacement.Remembered()));
    }

    [Fact]
    public void AWindowTooSmallToUseIsNeitherKeptNorRestored()
    {
        WindowPlacement.Remember(new WindowRect(10, 10, 20, 1000));
        Assert.Null(WindowPlacement.Remembered());
        PlayerPrefs.SetInt(WindowPlacement.XKey, 0);
        PlayerPrefs.SetInt(WindowPlacement.YKey, 0);
        PlayerPrefs.SetInt(WindowPlacement.WidthKey, 10);
        PlayerPrefs.SetInt(WindowPlacement.HeightKey, 900);
        Assert.Null(WindowPlacement.Remembered());
    }
}
