/*
 * Plays the loot box, the win card's wheel and the rating prompt through the real scenes, with a
 * fake ad service whose outcome the test controls. The constructor puts that fake in place before
 * the ads and the scenes are set up, and each test sets the level first and then loads a scene.
 * From there the tests press widgets by name or switch the UI state directly, and run a few frames
 * after each step so that the screen can catch up. Results are read from what is visible, the
 * labels, the money, the recorded ad places and the saved prefs.
 */
namespace IronRails.Content.Tests;

using Game = IronRails.Game.Game;

/// <summary>The rewards as a player meets them in the authored scenes: the loot box on the tree, the wheel on the win card, the rating prompt on the way out.</summary>
public sealed class RewardScreensTests : GameTest
{
    /// <summary>
    /// The same object the game receives, so a test can read which places asked for an ad, switch
    /// loading off or finish a running ad.
    /// </summary>
    private readonly FakeAds ads = new();

    public RewardScreensTests()
    {
        // The fake goes in before AdsMaster.Init, so that the ads are set up with it in place.
        Services.ads = ads;
        AdsMaster.Init();
        GameContent.Register();
    }

    public override void Dispose()
    {
        // Time scale is global and a screen may have changed it, so it goes back to normal for the
        // next test.
        Time.timeScale = 1f;
        base.Dispose();
    }

    private static MainUI Load(string scene)
    {
        SceneManager.LoadScene(scene);
        // Three frames let the scene start and lay itself out before anything is looked up or
        // pressed.
        Frames(3);
        return Game.mainUI!;
    }

    /// <summary>
    /// Fails with the widget's name when it cannot be pressed, so a broken step is reported where
    /// it happens and not by a later check.
    /// </summary>
    private static void Click(string name)
    {
        Assert.True(UiQuery.Click(name), name + " cannot be clicked");
        Frames(3);
    }

    [Fact]
    public void TheFreeBoxOnTheTreeOpensIntoTheRewardCardAndThenAsksForAnAdvertisement()
    {
        // Level 3 is the first with a box on the tree; the theory below shows that level 2 has
        // none.
        GamePlay.level = 3;
        Load(MetaScene.Name);
        Click("TreeButton");
        Assert.True(UiQuery.IsVisible("LootBoxButton"));
        Assert.Equal("GET FREE", UiQuery.GetText("GetText"));
        Click("LootBoxButton");
        // The free box must open without asking for an ad, so no place is recorded yet; only the
        // second press adds one.
        Assert.Empty(ads.places);
        Assert.True(UiQuery.IsVisible("RewardPopup"));
        Assert.Equal(1000, GamePlay.GetResource(FARMING_RESOURCE.MONEY));
        Click("RewardCloseButton");
        Assert.Equal("GET", UiQuery.GetText("GetText"));
        Click("LootBoxButton");
        Assert.Equal(["lootbox"], ads.places);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void NoBoxOnTheTreeBeforeLevelThreeOrWithoutAnAdvertisement(int level, bool isLoaded)
    {
        GamePlay.level = level;
        // Set before the scene loads, so the tree is already built without an ad to offer.
        ads.isLoaded = isLoaded;
        Load(MetaScene.Name);
        Click("TreeButton");
        Assert.False(UiQuery.IsVisible("LootBoxButton"));
    }

    [Fact]
    public void OnTheSeventhWinTheWheelKeepsSwingingBehindTheSkinOfferAndIsThereAfterIt()
    {
        GamePlay.level = 7;
        var ui = Load(LevelScene.Name);
        ui.ActiveState(UITYPE.PLAY, false);
        Frames(1);
        ui.ActiveState(UITYPE.WIN, false);
        Frames(3);
        Assert.True(UiQuery.IsVisible("Skin Offer"));
        Assert.False(UiQuery.IsVisible("SpinStopButton"));
        // Three different multipliers within the 120-step limit prove that the wheel moves while
        // its stop button is hidden behind the offer; a wheel at rest would only ever give one.
        var seen = new HashSet<int>();
        Steps.Until(() =>
        {
            seen.Add(SpinWheel.multiplier);
            return seen.Count >= 3;
        }, 120);
        Click("Close Skin Button");
        Assert.True(UiQuery.IsVisible("SpinStopButton"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void TheWinCardsStatsBoxFitsItsRowsWithOrWithoutTheHeadshotBonus(int headshots)
    {
        GamePlay.level = 4;
        var ui = Load(LevelScene.Name);
        ui.ActiveState(UITYPE.PLAY, false);
        Frames(1);
        // Set after play has begun and before the win state, which is when the card reads it to
        // decide on the bonus row.
        LevelReward.headshotCount = headshots;
        ui.ActiveState(UITYPE.WIN, false);
        Frames(3);
        var card = UiQuery.Find("WinCard")!.transform;
        // Looks the widget up inside the win card and gives its rectangle in screen pixels, so
        // boxes with different parents can be compared.
        Rect At(string name) => TutorialContent.Widget(card, name)!.GetComponent<RectTransform>()!.screenRect;
        var box = At("Stats");
        // The bonus row comes last when there are headshots; with none it is hidden and the plain
        // headshots row ends the box.
        var last = At(headshots > 0 ? "HeadshotBonus" : "HeadshotsRow");
        Assert.Equal(headshots > 0, UiQuery.IsVisible("HeadshotBonus"));
        // Screen y grows downwards or upwards: the box's far edge is the one past the last row.
        var below = Mathf.Min(Mathf.Abs(box.yMax - last.yMax), Mathf.Abs(box.yMin - last.yMin));
        // The slack is limited to a share of the box: in a box 200 px high, less than 16 px may
        // remain under the last row.
        Assert.True(below < box.height * 0.08f, $"{headshots} headshots: {below} px of box under the last row {last} in {box}");
        // What follows keeps its gap under the box.
        var resources = At("Resources");
        var wheel = At("SpinWheelStrip");
        Assert.False(resources.Overlaps(box) || wheel.Overlaps(resources), $"{box} {resources} {wheel}");
        // Takes the smaller of the two edge distances, so the check holds whichever way screen y
        // grows. For a box 200 px high the gap must stay under 30 px.
        var gap = Mathf.Min(Mathf.Abs(resources.yMin - box.yMax), Mathf.Abs(box.yMin - resources.yMax));
        Assert.True(gap < box.height * 0.15f, $"{headshots} headshots: a gap of {gap} px under the box");
    }

    [Fact]
    public void TheWinCardsWheelPaysItsBonusAndTheWayOutAsksForARating()
    {
        GamePlay.level = 4;
        var ui = Load(LevelScene.Name);
        ui.ActiveState(UITYPE.PLAY, false);
        Frames(1);
        ui.ActiveState(UITYPE.WIN, false);
        Frames(3);
        Assert.True(UiQuery.IsVisible("SpinStopButton"));
        Assert.True(UiQuery.IsVisible("WinCard"));
        // Behind the offers the way on still looks like a button that works: opaque, its word solid.
        var way = UiQuery.Find("ContinueButton")!;
        Assert.Equal(1f, way.GetComponent<Image>()!.color.a);
        Assert.Equal(1f, way.transform.Find("Label")!.GetComponent<Text>()!.color.a);
        // Taken after the win has settled, so the later difference is the wheel's bonus alone and
        // not the win reward.
        var before = GamePlay.GetMoney();
        Click("SpinStopButton");
        // Read once the wheel has been stopped and before the ad finishes, because this is the
        // value the payment must use.
        var multiplier = SpinWheel.multiplier;
        ads.Finish(true);
        Frames(2);
        // The bonus is added on top of what was already paid: with a multiplier of 3 and a last
        // reward of 100, the money rises by 300.
        Assert.Equal(before + multiplier * LevelReward.lastRewardMoney, GamePlay.GetMoney());
        Assert.False(UiQuery.IsVisible("SpinStopButton"));
        Assert.StartsWith("Bonus: ", UiQuery.GetText("WheelBonus"));

        Click("ContinueButton");
        Assert.True(UiQuery.IsVisible("RatePopup"));
        Click("RateButton");
        // The review form is waited for, since it need not be up in the frames right after the
        // press.
        Steps.Until(() => UiQuery.IsVisible("ReviewSubmitButton"), 60);
        Click("ReviewStar3");
        Click("ReviewSubmitButton");
        Assert.Equal("Thank you!", UiQuery.GetText("ReviewTitle"));
        Steps.SceneLoaded(MetaScene.Name);
        // The third star must be stored as 3, and the rated mark set beside it.
        Assert.Equal(3, PlayerPrefs.GetInt(LocalReviewService.StarsKey));
        Assert.Equal(1, PlayerPrefs.GetInt(RateGame.RatedKey));
    }
}
