using IronRails.App;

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
        Assert.Equal(AppMain.BadUsage, AppMain.Run(args));
    }

    [Fact]
    public void HeadlessRunOfFramesExitsZero()
    {
        Assert.Equal(0, AppMain.Run(["--headless", "--frames", "30", "--data-dir", dataDir, "--scene", "Empty"]));
    }
}
