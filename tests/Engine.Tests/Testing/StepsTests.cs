/*
 * Tests the step helpers that other tests use to wait for conditions and click widgets. Each
 * failing case catches the assertion exception and reads its message, since that text is what
 * tells someone which step failed and why.
 */
using Xunit.Sdk;

namespace IronRails.Engine.Tests.Testing;

/// <summary>A failed step says which step it was and where the world stood, and no wait runs past its bound.</summary>
public class StepsTests : WorldTest
{
    [Fact]
    public void AWaitThatNeverHoldsStopsAtItsBoundNamingTheConditionAndTheState()
    {
        var ticks = 0;
        // The condition would need 1001 ticks, so the bound of 30 ends the wait. The callback runs
        // once per frame, which makes ticks a count of the frames spent.
        var failure = Assert.ThrowsAny<XunitException>(() => Steps.Until(() => ticks > 1000, 30, eachFrame: () => ticks++));

        Assert.Equal(30, ticks);
        // The message quotes the condition as it is written in the source, so a change to the
        // lambda above needs the same change here.
        Assert.Contains("\"() => ticks > 1000\"", failure.Message);
        Assert.Contains("not reached within 30 frames", failure.Message);
        Assert.Contains("frame 30", failure.Message);
    }

    [Fact]
    public void AWaitReturnsTheFramesItTookAndANamedStepShowsItsOwnState()
    {
        var start = Time.frameCount;
        // A condition that already holds costs no frames.
        Assert.Equal(0, Steps.Until(static () => true));
        Assert.Equal(12, Steps.Until(() => Time.frameCount - start >= 12, 20));
        // Unlike Until, Within reports a missed condition by returning -1 and does not throw.
        Assert.Equal(-1, Steps.Within(static () => false, 5));

        var failure = Assert.ThrowsAny<XunitException>(() => Steps.Until(static () => false, 2, state: static () => "door closed", step: "the door opens"));
        Assert.StartsWith("step \"the door opens\"", failure.Message);
        Assert.Contains("door closed", failure.Message);
    }

    [Fact]
    public void ClickingAWidgetThatIsNotShownFailsNamingIt()
    {
        var failure = Assert.ThrowsAny<XunitException>(() => Steps.Click("PlayButton"));
        Assert.Contains("click PlayButton", failure.Message);
        Assert.Contains("no such widget is shown", failure.Message);
    }
}
