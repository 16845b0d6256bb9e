/*
 * Reaches the settings popup from the pause menu and the developer panel by F12, both inside a
 * loaded level. Each settings press is checked against the live value it changes, and the prefs
 * are then reset in memory to see which values were saved. The panel test presses the same win
 * button before and during play, since only the second press may end the level.
 */
namespace IronRails.Content.Tests;

using Game = IronRails.Game.Game;

/// <summary>The settings popup and the developer panel as a player and a developer reach them.</summary>
public sealed class SettingsScreensTests : GameTest
{
    public SettingsScreensTests()
    {
        Services.ads = new FakeAds();
        GameContent.Register();
    }

    public override void Dispose()
    {
        Time.timeScale = 1f;
        base.Dispose();
    }

    [Fact]
    public void FromThePauseMenuTheSettingsChangeAndAreKept()
    {
        SceneManager.LoadScene(LevelScene.Name);
        Frames(3);
        // Before the first tap the back key pauses.
        Steps.Key(KeyCode.Escape);
        Steps.Click("SettingsButton");
        Assert.True(UiQuery.IsVisible("SettingsPopup"));

        // Several rows have a child named Next, so the row is found first and the button inside
        // it.
        Steps.Click(UiQuery.Find("FrameCap")!.transform.Find("Next")!.gameObject);
        Assert.Equal(120, Application.targetFrameRate);
        Steps.Click(UiQuery.Find("Quality")!.transform.Find("Next")!.gameObject);
        Assert.Equal(QualityMode.Low, DesktopSettings.quality);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Steps.Click(UiQuery.Find("FrameStats")!.transform.Find("Toggle")!.gameObject);
        Assert.True(DisplaySettings.showFrameStats);
        // Opening the popup never switched full screen on by itself.
        Assert.False(DisplaySettings.fullScreen);
        // Pressing at the left end of the music bar turns the music down.
        var bar = UiQuery.Find("MusicVolume")!.transform.Find("Bar")!.GetComponent<RectTransform>()!;
        var r = bar.screenRect;
        // Two pixels inside the left edge still hits the bar while asking for almost no volume;
        // hence a limit of 0.1 and not exactly 0.
        Steps.Tap(new Vector2(r.xMin + 2f, r.center.y));
        Assert.True(DesktopSettings.musicVolume < 0.1f, $"music at {DesktopSettings.musicVolume}");

        Steps.Key(KeyCode.Escape);
        Assert.False(UiQuery.IsVisible("SettingsPopup"));
        // Drops the prefs held in memory, so the next reads must come from what was saved.
        PlayerPrefs.ResetStatics();
        Assert.Equal(120, DesktopSettings.frameCap);
        Assert.True(DesktopSettings.showFrameStats);
    }

    [Fact]
    public void F12OpensTheDeveloperPanelWhoseWinWorksOnlyInPlay()
    {
        var ui = Load();
        Steps.Key(KeyCode.F12);
        Assert.True(((DevPanel)Game.devPanel!).isOpen, "F12 did not open the panel");
        Assert.True(UiQuery.IsVisible("DevPanel"));
        Assert.True(UiQuery.IsVisible("SpawnPanel"));
        Steps.Click("DevWin");
        // The press before play must leave the level on its start screen.
        Assert.Equal(UITYPE.START, ui.GetCurrentState());

        Steps.Click("DevClose");
        Assert.False(UiQuery.IsVisible("DevPanel"));
        // The panel is closed first, so this tap in the middle reaches the start screen and begins
        // play.
        Steps.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
        Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());
        Steps.Key(KeyCode.F12);
        Steps.Click("DevWin");
        // The win may take time to arrive, so the state is waited for, up to 600 steps.
        Steps.Until(() => ui.GetCurrentState() == UITYPE.WIN, 600);
    }

    private static MainUI Load()
    {
        SceneManager.LoadScene(LevelScene.Name);
        Frames(3);
        return Game.mainUI!;
    }
}
