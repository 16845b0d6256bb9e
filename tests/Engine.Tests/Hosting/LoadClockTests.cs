/*
 * Checks that LoadClock.FrameDelta answers one period instead of the measured time once a scene
 * load is asked for, and the measured time itself before that and after the next frame.
 */
namespace IronRails.Engine.Tests.Hosting;

public class LoadClockTests : EngineTest
{
    [Fact]
    public void TheFrameAfterALoadMovesOnByOneFrameNotByTheLoadsWait()
    {
        const float period = 1f / 60f;
        SceneManager.Register("slow", static () => new GameObject("slow"));
        EngineLoop.RunFrame(period);
        Assert.Equal(0.05f, LoadClock.FrameDelta(0.05f, period));

        SceneManager.LoadScene("slow");
        Assert.Equal(period, LoadClock.FrameDelta(0.3f, period));

        // From the scene's first frame on, measured time is game time again.
        EngineLoop.RunFrame(period);
        Assert.Equal(0.3f, LoadClock.FrameDelta(0.3f, period));
    }
}
