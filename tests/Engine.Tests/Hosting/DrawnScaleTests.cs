namespace IronRails.Engine.Tests.Hosting;

public class DrawnScaleTests : EngineTest
{
    [Theory]
    // A card draws what it is asked, kept within the render scale's range.
    [InlineData(false, 0f, 0.5f, 0.5f)]
    [InlineData(false, 0f, 0.01f, 0.1f)]
    [InlineData(false, 0f, 1.5f, 1f)]
    // A software rasteriser draws the full scene: smaller would cost more.
    [InlineData(true, 0f, 0.35f, 1f)]
    [InlineData(true, 0f, 1f, 1f)]
    // Unless a slower card is simulated: then the scale is what is being tried.
    [InlineData(true, 8f, 0.5f, 0.5f)]
    public void TheSceneIsDrawnAtTheAskedScaleExceptOnASoftwareRasteriser(bool isSoftware, float simulatedMs, float requested, float drawn)
    {
        DisplaySettings.isScaleFree = isSoftware;
        DisplaySettings.simulatedGpuMs = simulatedMs;
        Assert.Equal(drawn, DisplaySettings.DrawnScale(requested));
    }
}
