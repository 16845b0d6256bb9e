/*
 * Drives the ad and analytics façades against the local services and judges them by callbacks, by
 * UI state and by the entries the analytics log holds afterwards. A test starts the façades it
 * needs, moves time on by running frames, then reads the log back as JSON. Which façades have been
 * started matters, because calls made before that take different paths. Services, settings and the
 * time scale are static state that the tests set directly.
 */
using System.Text.Json;

namespace IronRails.Game.Tests.Core;

public class AdsAnalyticsTests : CoreTest
{
    /// <summary>
    /// The kind is compared first, so "event" is read from design entries alone; GetProperty throws
    /// when a name is missing. The id must match in full, its parts joined by colons, as in
    /// "buy_camp:SHOP:2".
    /// </summary>
    private static List<JsonElement> Design(string id) =>
        AnalyticsLog.ReadAll().Where(e => e.GetProperty("kind").GetString() == "design" && e.GetProperty("event").GetString() == id).ToList();

    /// <summary>
    /// The mode has to be set before the service initialises, and the 40 frames let its start delay
    /// run out before the façades start. The cast holds as long as Services.ads is the local
    /// service.
    /// </summary>
    private static LocalAdsService InitialisedAds(AdsMode mode)
    {
        LaunchSettings.adsMode = mode;
        Services.ads.Initialize();
        Frames(40);
        AdsMaster.Init();
        AnalyticsMaster.Init();
        return (LocalAdsService)Services.ads;
    }

    [Fact]
    public void ARewardBeforeInitialisationIsGrantedAtOnceWithoutAnEvent()
    {
        // Analytics is started but the ads façade is not, so the missing event comes from the
        // early grant and not from a silent log.
        AnalyticsMaster.Init();
        bool? result = null;
        AdsMaster.ShowReward(null, ok => result = ok, () => Assert.Fail("not-ok"), "revive");
        Assert.True(result);
        Assert.Empty(Design("RewardAds:revive"));
    }

    [Fact]
    public void AnalyticsBeforeInitialisationSendNothing()
    {
        AnalyticsMaster.LevelStart(1);
        AnalyticsMaster.BuyTankEvent(2);
        Assert.Empty(AnalyticsLog.ReadAll());
    }

    [Fact]
    public void BuyTankEventCountsFromOne()
    {
        AnalyticsMaster.Init();
        AnalyticsMaster.BuyTankEvent(0);
        // The call passes index 0; both the design id and the tank_level parameter carry 1.
        Assert.Single(Design("BuyTankEvent:1"));
        var e = Assert.Single(EventsNamed("BuyTankEvent"));
        Assert.Equal(1, e.GetProperty("params").GetProperty("tank_level").GetInt32());
        Assert.True(e.GetProperty("sendNow").GetBoolean());
    }

    [Fact]
    public void EventTableNamesAndParameters()
    {
        AnalyticsMaster.Init();
        GamePlay.level = 4;
        WorldMap.levelSeed = 21;
        AnalyticsMaster.LevelWin(4);
        AnalyticsMaster.UnlockEvent("buy_armory", "AK");
        AnalyticsMaster.BuyBuildingEvent("buy_camp", "SHOP", 2);
        AnalyticsMaster.MergeTankEvent(3);
        AnalyticsMaster.TutorialEvent("merge", 2);
        AnalyticsMaster.ResourceEvent(true, "MONEY", 250, "BuyUpgrade", "M1911");
        AnalyticsMaster.DesignEvent("location_start", "x", 1);

        var progression = AnalyticsLog.ReadAll().Single(e => e.GetProperty("kind").GetString() == "progression");
        Assert.Equal("Complete", progression.GetProperty("status").GetString());
        Assert.Equal("Level:4", progression.GetProperty("progression").GetString());
        // The score is the seed set above, 21, and not the level, which is 4.
        Assert.Equal(21, progression.GetProperty("score").GetInt32());
        Assert.Equal(4, EventsNamed("buy_armory")[0].GetProperty("params").GetProperty("game_level").GetInt32());
        Assert.Single(Design("buy_camp:SHOP:2"));
        Assert.Single(Design("MergeTankEvent:3"));
        Assert.Single(Design("Tutorial:merge"));
        Assert.Equal("merge", EventsNamed("tutorial")[0].GetProperty("params").GetProperty("step_name").GetString());
        var resource = AnalyticsLog.ReadAll().Single(e => e.GetProperty("kind").GetString() == "resource");
        // The first argument, true, marks the 250 MONEY as spent, which the log writes as "Sink".
        Assert.Equal("Sink", resource.GetProperty("flow").GetString());
        // This id leaves no trace under any kind of entry, so the whole text of the entries is
        // searched.
        Assert.DoesNotContain(AnalyticsLog.ReadAll(), e => e.ToString().Contains("location_start", StringComparison.Ordinal));
    }

    [Fact]
    public void LocalAdsBecomeReadyAfterTheirDelayOfRealTimeEvenWhilePaused()
    {
        var ads = Services.ads;
        var initialised = 0;
        ads.OnInitialized.AddListener(() => initialised++);
        // With scaled time stopped, the delay can run out only if it counts unscaled time.
        Time.timeScale = 0f;
        ads.Initialize();
        // The delay is turned into frames at 60 a second and checked two frames either side, which
        // leaves room for rounding: a delay of 0.5 s would mean not ready at 28 frames and ready
        // at 32.
        var delayFrames = (int)(LocalAdsService.InitDelay * 60f);
        Frames(delayFrames - 2, 1f / 60f);
        Assert.False(ads.IsReady());
        Frames(4, 1f / 60f);
        Assert.True(ads.IsReady());
        Assert.Equal(1, initialised);
        Assert.True(AdsMaster.IsAdsReady(ADSENUM.REWARD));
        Assert.True(AdsMaster.IsAdsReady(ADSENUM.BANNER));
    }

    [Fact]
    public void ARewardedCardWatchedToTheEndSucceedsAfterThreeRealSeconds()
    {
        var ads = InitialisedAds(AdsMode.Local);
        bool? result = null;
        Time.timeScale = 0f;
        AdsMaster.ShowReward(null, ok => result = ok, () => Assert.Fail("not-ok"), "reward_multiply");
        Assert.NotNull(ads.currentCard);
        Assert.False(AdsMaster.IsAdsReady(ADSENUM.REWARD));
        // At 60 frames a second, 170 frames are about 2.83 s, just short of the three seconds; 15
        // more make about 3.08 s.
        Frames(170);
        Assert.Null(result);
        Frames(15);
        Assert.True(result);
        Assert.Null(ads.currentCard);
        Assert.Single(Design("RewardAds:reward_multiply"));
    }

    [Fact]
    public void ClosingTheCardEarlyFails()
    {
        var ads = InitialisedAds(AdsMode.Local);
        bool? result = null;
        AdsMaster.ShowReward(null, ok => result = ok, null, "spin_wheel");
        Frames(60);
        Assert.NotNull(ads.currentCard);
        // One of the three seconds has gone, so the countdown reads 2.
        Assert.Equal("2", UiQuery.GetText("AdCountdown"));
        Steps.Click("CloseAdButton");
        Assert.False(result);
        Assert.Null(UiQuery.Find("AdCard"));
        // These frames run well past the card's natural end, so a timer that outlived the closed
        // card would turn the result to true here.
        Frames(300);
        Assert.False(result);
    }

    [Fact]
    public void WithAnEmptyInventoryNothingIsShownAndNotOkRuns()
    {
        InitialisedAds(AdsMode.None);
        // The service counts as ready even with nothing to show; the lack of inventory appears
        // only in the check for the reward kind.
        Assert.True(Services.ads.IsReady());
        Assert.False(AdsMaster.IsAdsReady(ADSENUM.REWARD));
        bool? result = null;
        var notOk = 0;
        AdsMaster.ShowReward(null, ok => result = ok, () => notOk++, "lootbox");
        Frames(300);
        Assert.Equal(1, notOk);
        Assert.Null(result);

        // Without a not-ok callback nothing at all happens.
        AdsMaster.ShowReward(null, ok => result = ok, null, "lootbox");
        Frames(300);
        Assert.Null(result);
    }
}
