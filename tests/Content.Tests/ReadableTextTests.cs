namespace IronRails.Content.Tests;

using Game = IronRails.Game.Game;

/// <summary>Small print a player must read to choose, drawn at a size that can be read in a narrow window.</summary>
public sealed class ReadableTextTests : GameTest
{
    // Under about 10 px the window's font turns to grey smudges (a short landscape window is the smallest).
    private const float MinPixels = 10f;

    public override void Dispose()
    {
        TextMetrics.SetMeasure(null);
        base.Dispose();
    }

    /// <summary>Each shown text under the named objects, with the pixel size it is drawn at.</summary>
    private static List<(string text, float pixels)> Drawn(string name)
    {
        UiSystem.LayoutNow();
        var all = new List<UiDrawItem>();
        UiSystem.CollectDrawItems(all);
        return all.Where(d => d.graphic is Text t && t.name == name && t.text.Trim().Length > 0)
            .Select(d => (((Text)d.graphic).text, ((Text)d.graphic).Layout(d.rect.size).fontSize * d.canvasScale))
            .ToList();
    }

    [Theory]
    [InlineData(461, 999)]
    [InlineData(540, 1170)]
    [InlineData(1280, 720)]
    public void CampBuildingDescriptionsAreReadable(int width, int height)
    {
        ResetStatics();
        Screen.SetSize(width, height);
        FontWidths.Install();
        PlayerPrefs.SetInt(TutorialGuide.NoTutorialKey, 1);
        GameContent.Register();
        SceneManager.LoadScene(MetaScene.Name);
        Frames(3);
        Game.mainUI!.ButtonActiveState(UITYPE.CAMP, false);
        Frames(10);
        var descriptions = Drawn("Description");
        Assert.Equal(CampData.Buildings().Length, descriptions.Count);
        Assert.All(descriptions, d => Assert.True(d.pixels >= MinPixels, $"\"{d.text}\" is drawn {d.pixels:0.0} px high"));
    }
}
