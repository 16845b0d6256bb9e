/*
 * Tests how DevPanel opens on repeated corner taps, what it shows, and what its resource button
 * grants. Make wires a panel to plain objects and text fields, and the tests then call its methods
 * directly with tap positions and screen sizes. Quality and resources are static state shared with
 * DynamicQuality and GamePlay.
 */
namespace IronRails.Game.Tests.Feedback;

public class DevPanelTests : GameTest
{
    private static DevPanel Make(out GameObject spawnPanel, out GameObject testButton)
    {
        var go = new GameObject("Dev");
        // Stays inactive until the references are assigned, so DevPanel does not wake with empty
        // fields.
        go.SetActive(false);
        var dev = go.AddComponent<DevPanel>();
        dev.panel = new GameObject("Panel");
        spawnPanel = new GameObject("Spawn");
        testButton = new GameObject("Bench");
        dev.spawnPanel = spawnPanel;
        dev.testLevelButton = testButton;
        dev.settingsText = new GameObject("Q").AddComponent<Text>();
        dev.scaleText = new GameObject("S").AddComponent<Text>();
        go.SetActive(true);
        return dev;
    }

    [Fact]
    public void SevenTopRightTapsOpenItHoweverFarApart()
    {
        var dev = Make(out _, out _);
        Assert.False(dev.isOpen);
        Assert.False(dev.panel!.activeSelf);
        // Six rounds stop one short of opening. The counted tap is at 500 of 540 across and 1100
        // of 1170 up, and 120 frames pass after each round to show that waiting does not reset the
        // count.
        for (var i = 0; i < 6; i++)
        {
            dev.CheckDevPanel(new Vector2(500f, 1100f), 540f, 1170f);
            // Middle and lower taps neither count nor reset.
            dev.CheckDevPanel(new Vector2(270f, 1100f), 540f, 1170f);
            dev.CheckDevPanel(new Vector2(500f, 500f), 540f, 1170f);
            Frames(120);
        }
        Assert.False(dev.isOpen);
        dev.CheckDevPanel(new Vector2(500f, 1100f), 540f, 1170f);
        Assert.True(dev.isOpen);
        Assert.True(dev.panel.activeSelf);
        // Opening clears the counter, so the next opening needs a full set of taps again.
        Assert.Equal(0, dev.openCounter);
    }

    [Fact]
    public void WithoutSpawnersItOffersTheBenchmarkAndShowsTheQuality()
    {
        var dev = Make(out var spawn, out var bench);
        var q = new GameObject("Quality").AddComponent<DynamicQuality>();
        q.DecreaseScreenScale();
        dev.OpenPanel();
        Assert.False(spawn.activeSelf);
        Assert.True(bench.activeSelf);
        Assert.Equal("MEDIUM", dev.settingsText!.text);
        Assert.Equal("0.95", dev.scaleText!.text);
        // No frame runs before the text is read, so the open panel must update as soon as the
        // scale changes.
        q.DecreaseScreenScale();
        Assert.Equal("0.90", dev.scaleText.text);
        dev.ClosePanel();
        Assert.False(bench.activeSelf);
        Assert.False(dev.panel!.activeSelf);
    }

    [Fact]
    public void AddResourcesGivesAThousandOfEach()
    {
        var dev = Make(out _, out _);
        // The vault is static and may already hold something, so the test compares against the
        // amount before the call.
        var before = GamePlay.resourceVault[(int)FARMING_RESOURCE.FOOD];
        dev.AddResources();
        Assert.Equal(before + 1000, GamePlay.resourceVault[(int)FARMING_RESOURCE.FOOD]);
        Assert.True(GamePlay.resourceVault[(int)FARMING_RESOURCE.MEDICAMENT_3] >= 1000);
    }
}
