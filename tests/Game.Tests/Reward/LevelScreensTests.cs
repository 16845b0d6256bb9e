/*
 * Walks the authored level scene through playing, winning, losing, reviving and pausing, and
 * checks what the player would see. LoadLevel opens the scene and hands back its MainUI; a test
 * then switches states with ActiveState, steps frames so the screens can react, and reads widgets
 * by name through UiQuery. The level, its resources and the advertisement stub are shared outside
 * the scene, so tests prepare them before loading it. One test goes in through the Boot scene
 * instead, to cover the path that LoadLevel skips.
 */
namespace IronRails.Game.Tests.Reward;

/// <summary>The authored level scene's result screens, driven as a player would see them.</summary>
public class LevelScreensTests : RewardTest
{
    /// <summary>
    /// Two frames pass before Game.mainUI is read, and the null-forgiving return relies on the
    /// scene having set it by then.
    /// </summary>
    private static MainUI LoadLevel()
    {
        IronRails.Content.GameContent.Register();
        SceneManager.Register(IronRails.Content.LevelScene.Name, IronRails.Content.LevelScene.Build);
        SceneManager.LoadScene(IronRails.Content.LevelScene.Name);
        Frames(2);
        return Game.mainUI!;
    }

    [Fact]
    public void AWonLevelListsItsResourcesAndOffersTheMultipliedOnes()
    {
        GamePlay.level = 2;
        LevelInfo((FARMING_RESOURCE.MONEY, 200), (FARMING_RESOURCE.TOOL, 8));
        AdsMaster.Init();
        var ui = LoadLevel();
        Assert.NotNull(GamePlay.soundPlayer);
        Assert.NotNull(GamePlay.levelReward);
        ui.ActiveState(UITYPE.PLAY, false);
        Frames(1);
        ui.ActiveState(UITYPE.WIN, false);
        Frames(1);

        Assert.True(UiQuery.IsVisible("DoubleRewardButton"));
        Assert.Equal("GET x2 REWARD", UiQuery.GetText("DoubleRewardButton"));
        Assert.Equal(["x200", "x8"], GamePlay.levelReward!.resourceViews.Select(v => v.amountText!.text));
        // The win itself has already paid the single amounts, before any advertisement is watched.
        Assert.Equal(200, GamePlay.GetResource(FARMING_RESOURCE.MONEY));
        Assert.False(UiQuery.IsVisible("HeadshotBonus"));

        // Watching to the end adds the same amounts once more, so 200 money lists as 400 and the 8
        // tools become 16 in the vault.
        Steps.Click("DoubleRewardButton", 2);
        ads.Finish(true);
        Frames(1);
        Assert.Equal(["x400", "x16"], GamePlay.levelReward.resourceViews.Select(v => v.amountText!.text));
        Assert.Equal(16, GamePlay.GetResource(FARMING_RESOURCE.TOOL));
        Assert.Equal("NEXT", UiQuery.GetText("ContinueButton"));
    }

    [Fact]
    public void TheFirstLevelWithoutADescriptionHidesTheEmptyResourceListAndLightsTheWayOn()
    {
        var ui = LoadLevel();
        ui.ActiveState(UITYPE.PLAY, false);
        Frames(1);
        ui.ActiveState(UITYPE.WIN, false);
        Frames(1);
        Assert.False(UiQuery.IsVisible("DoubleRewardButton"));
        Assert.False(UiQuery.IsVisible("Resources"));
        Assert.Equal("NEXT", UiQuery.GetText("ContinueButton"));
        Assert.Equal("+1050", GamePlay.levelReward!.rewardMoneyText!.text);
        Assert.Equal(1050, GamePlay.globalMoney);
    }

    [Fact]
    public void TheFirstWinAfterBootListsTheFirstLevelsRewards()
    {
        IronRails.Content.GameContent.Register();
        SceneManager.LoadScene("Boot");
        // Boot moves on to the level by itself over several frames. The loop ends once the level
        // is active and has its MainUI; the cap of 600 makes a stuck boot fail on the next
        // assertion instead of hanging.
        for (var i = 0; i < 600 && (SceneManager.GetActiveScene().name != IronRails.Content.LevelScene.Name || Game.mainUI == null); i++)
        {
            Frames(1);
        }
        Assert.Equal(IronRails.Content.LevelScene.Name, SceneManager.GetActiveScene().name);
        var ui = Game.mainUI!;
        ui.ActiveState(UITYPE.PLAY, false);
        Frames(1);
        ui.ActiveState(UITYPE.WIN, false);
        Frames(1);

        Assert.True(UiQuery.IsVisible("Resources"));
        Assert.NotEmpty(GamePlay.levelReward!.resourceViews);
        Assert.DoesNotContain("Null level Resource!", logLines);
    }

    /// <summary>
    /// The caption must match the button in each case: offered with an advertisement loaded, gone
    /// without one, and gone on a second death because the only revive was spent.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void TheReviveCaptionGoesWithItsButton(bool isAdLoaded, bool isReviveUsed, bool isShown)
    {
        ads.isLoaded = isAdLoaded;
        var ui = LoadLevel();
        ui.ActiveState(UITYPE.PLAY, false);
        Frames(2);
        var player = LevelRun.player!;
        player.TakeDamage(10000);
        Frames(2);
        if (isReviveUsed)
        {
            Steps.Click("ReviveButton", 2);
            ads.Finish(true);
            Frames(2);
            // The watched advertisement puts the run back into PLAY, which is what lets the second
            // blow lead to LOSE again.
            Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());
            player.TakeDamage(10000);
            Frames(2);
        }

        Assert.Equal(UITYPE.LOSE, ui.GetCurrentState());
        Assert.Equal(isShown, UiQuery.IsVisible("ReviveButton"));
        Assert.Equal(isShown, UiQuery.IsVisible("ReviveHint"));
    }

    [Fact]
    public void ThePauseButtonOpensThePopupAndStopsTheClock()
    {
        var ui = LoadLevel();
        ui.ActiveState(UITYPE.PLAY, false);
        Frames(2);
        Steps.Click("PauseButton", 2);
        Assert.True(UiQuery.IsVisible("PausePopup"));
        Assert.Equal(0f, Time.timeScale);
        Steps.Click("ResumeButton", 2);
        Assert.False(UiQuery.IsVisible("PausePopup"));
        Assert.Equal(1f, Time.timeScale);
    }
}
