namespace IronRails.Content.Tests;

using Game = IronRails.Game.Game;

/// <summary>Small print a player must read to choose, drawn at a size that can be read in a narrow window.</summary>
public sealed class ReadableTextTests : GameTest
{
    // Under about 10 px the window's font turns to grey smudges (a short landscape window is the smallest).
    private const float MinPixels = 10f;

    /// <summary>The default portrait window, the reference shape, and a short landscape one (the smallest text).</summary>
    public static TheoryData<int, int> Sizes => new() { { 461, 999 }, { 540, 1170 }, { 1280, 720 } };

    public override void Dispose()
    {
        TextMetrics.SetMeasure(null);
        base.Dispose();
    }

    /// <summary>Each shown text under the named objects, with the pixel size it is drawn at.</summary>
    private static List<(string text, float pixels)> Drawn(string name) => Drawn(t => t.name == name);

    private static List<(string text, float pixels)> Drawn(Func<Text, bool> which)
    {
        UiSystem.LayoutNow();
        var all = new List<UiDrawItem>();
        UiSystem.CollectDrawItems(all);
        return all.Where(d => d.graphic is Text t && which(t) && t.text.Trim().Length > 0)
            .Select(d => (((Text)d.graphic).text, ((Text)d.graphic).Layout(d.rect.size).fontSize * d.canvasScale))
            .ToList();
    }

    private static void AssertReadable(List<(string text, float pixels)> drawn) =>
        Assert.All(drawn, d => Assert.True(d.pixels >= MinPixels, $"\"{d.text}\" is drawn {d.pixels:0.0} px high"));

    private void Meta(int width, int height)
    {
        ResetStatics();
        Screen.SetSize(width, height);
        FontWidths.Install();
        PlayerPrefs.SetInt(TutorialGuide.NoTutorialKey, 1);
        GameContent.Register();
        SceneManager.LoadScene(MetaScene.Name);
        Frames(3);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void CampBuildingDescriptionsAreReadable(int width, int height)
    {
        Meta(width, height);
        Game.mainUI!.ButtonActiveState(UITYPE.CAMP, false);
        Frames(10);
        var descriptions = Drawn("Description");
        Assert.Equal(CampData.Buildings().Length, descriptions.Count);
        AssertReadable(descriptions);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void ThePriceCardsHintAndTheArmorysUpgradeWordAreReadable(int width, int height)
    {
        Meta(width, height);
        var ui = Game.mainUI!;
        ui.ButtonActiveState(UITYPE.UNLOACKABLE_TREE, false);
        Frames(3);
        var tree = GamePlay.unlockableTree!;
        tree.ShowUnlockingPopup(tree.unlockableTreeLevelViews.SelectMany(static l => l.itemsView).First(static v => v.unlockableItem is not null && !v.isUnlocked));
        Frames(3);
        var hint = Drawn(static t => t.text == "pay what you have");
        Assert.Single(hint);
        AssertReadable(hint);

        ui.ButtonActiveState(UITYPE.ARMORY, false);
        Frames(3);
        var words = Drawn(static t => t.transform.parent?.name == "UpgradeButton" && t.text == "UPGRADE");
        Assert.NotEmpty(words);
        AssertReadable(words);
    }
}
