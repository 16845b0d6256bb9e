/*
 * Builds the sandbox UI without a scene and drives it with simulated clicks and a wheel turn,
 * checking the click counter, its ring and the list's scrolling.
 */
using IronRails.Content;

namespace IronRails.Content.Tests;

public sealed class SandboxUiTests : GameTest
{
    [Fact]
    public void ClickingTheButtonCountsAndTheListScrollsToItsEnd()
    {
        SandboxUi.Build();
        Frames(1);
        for (var i = 0; i < 3; i++)
        {
            Steps.Click("ClickButton");
        }
        Assert.Equal("Clicked 3×", UiQuery.GetText("ClickLabel"));
        // Each click fills a tenth of the ring, so three give 0.3.
        Assert.Equal(0.3f, UiQuery.Find<Image>("ClickRing")!.fillAmount, 4);

        Assert.True(UiQuery.IsVisible("Row0"));
        Assert.False(UiQuery.IsVisible("Row19"));
        var list = UiQuery.Find<ScrollRect>("List")!;
        var centre = UiQuery.ScreenCenter(list);
        VirtualInput.PointerMove(centre);
        // The pointer must be over the list first; the turn is large enough to reach the end,
        // where the normalized position is 0.
        VirtualInput.Wheel(-100f);
        Frames(1);
        Assert.Equal(0f, list.verticalNormalizedPosition, 3);
        Assert.True(UiQuery.IsVisible("Row19"));
        Assert.False(UiQuery.IsVisible("Row0"));
    }
}
