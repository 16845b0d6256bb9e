/*
 * Checks how a tank is bought, with money or with a rewarded advertisement, and how the buy button
 * shows which of the two is on offer. A buy counts towards the next buy level, and the level sets
 * the price. When money is short, the table raises a blocker and asks the fake service, and the
 * tank arrives only once the test finishes the advertisement as watched. After a rewarded buy the
 * button is locked for a cool-down, which the tests step through in frames of 0.1 seconds.
 */
namespace IronRails.Game.Tests.Garage;

public sealed class TableBuyTests : GarageTest
{
    /// <summary>
    /// The price is 1000 + 750 × (level − 1) and the buys needed are 6 + 2 × (level − 1). Level 4
    /// gives 1000 + 2250 = 3250 and 6 + 6 = 12.
    /// </summary>
    [Theory]
    [InlineData(1, 1000, 6)]
    [InlineData(2, 1750, 8)]
    [InlineData(4, 3250, 12)]
    [InlineData(10, 7750, 24)]
    public void PriceAndBuysNeededRiseWithTheBuyLevel(int level, int price, int needed)
    {
        BuyTankButtonView.buyTowerLevel = level;

        Assert.Equal(price, BuyTankButtonView.buyPrice);
        Assert.Equal(needed, BuyTankButtonView.nextLevelBuyCount);
    }

    [Fact]
    public void TheSixthBuyRaisesTheLevelAndTheSeventhCostsMore()
    {
        GamePlay.globalMoney = 100000;
        for (var i = 0; i < 5; i++)
        {
            BuyTankButtonView.Buy();
        }
        // The sixth buy is paid by an advertisement: it counts towards the level like the five
        // before it but takes no money. The counter then starts again at 0, and the next buy costs
        // 1750.
        BuyTankButtonView.AdsBuy();
        Assert.Equal(2, BuyTankButtonView.buyTowerLevel);
        Assert.Equal(0, BuyTankButtonView.currentTowerBuyCount);
        Assert.Equal(100000 - 5 * 1000, GamePlay.globalMoney);

        BuyTankButtonView.Buy();
        Assert.Equal(100000 - 5 * 1000 - 1750, GamePlay.globalMoney);
        Assert.True(PlayTable.isNeedSave);
    }

    [Fact]
    public void ShortOfMoneyTheBuyAsksForAnAdvertisementAndPlacesATankWithoutPaymentOrEvent()
    {
        var ads = UseFakeAds();
        var scene = new TableScene();
        Frames(2);
        // One below the price of 1000, so the table turns to the advertisement.
        GamePlay.globalMoney = 999;

        scene.table.BuyTower();
        Assert.Equal(["BuyTankAds"], ads.places);
        Assert.True(scene.mainUI.dummyCanvas!.activeSelf);

        // The fake runs the callback inside Finish, so the results can be checked without another
        // frame.
        ads.Finish(true);
        Assert.False(scene.mainUI.dummyCanvas!.activeSelf);
        Assert.Equal(2, scene.Board().Count(id => id == 0));
        // The money is untouched, yet the buy still counts towards the level and asks for a save;
        // only the payment and the BuyTankEvent entry are left out.
        Assert.Equal(999, GamePlay.globalMoney);
        Assert.Equal(1, BuyTankButtonView.currentTowerBuyCount);
        Assert.True(BuyTankButtonView.isAdsRewarded);
        Assert.True(PlayTable.isNeedSave);
        Assert.Equal(0, EventCount("BuyTankEvent"));
    }

    [Fact]
    public void AMoneyBuyReportsItsEvent()
    {
        UseFakeAds();
        var scene = new TableScene();
        Frames(2);
        GamePlay.globalMoney = 1000;

        scene.table.BuyTower();

        Assert.Equal(1, EventCount("BuyTankEvent"));
    }

    /// <summary>
    /// Money stays at its start value, too low for a buy, so both attempts go to an advertisement:
    /// the first is skipped, the second refused as not loaded. The blocker must come down either
    /// way, or the table would stay locked.
    /// </summary>
    [Fact]
    public void ASkippedOrMissingAdvertisementGivesNothing()
    {
        var ads = UseFakeAds();
        var scene = new TableScene();
        Frames(2);

        scene.table.BuyTower();
        ads.Finish(false);
        ads.isLoaded = false;
        scene.table.BuyTower();

        // The fake also records the refused request, hence two places.
        Assert.Equal(2, ads.places.Count);
        Assert.False(scene.mainUI.dummyCanvas!.activeSelf);
        Assert.Equal(1, scene.Board().Count(id => id >= 0));
        Assert.Equal(0, BuyTankButtonView.currentTowerBuyCount);
        Assert.False(PlayTable.isNeedSave);
    }

    /// <summary>
    /// Money is short here too, so the full board is what keeps the request from being made.
    /// </summary>
    [Fact]
    public void AFullBoardRequestsNoAdvertisement()
    {
        var ads = UseFakeAds();
        var scene = new TableScene();
        Frames(2);
        scene.SetBoard(0, 0, 0, 0, 0, 0, 0, 0, 0);

        scene.table.BuyTower();

        Assert.Empty(ads.places);
        Assert.False(scene.mainUI.dummyCanvas!.activeSelf);
    }

    [Fact]
    public void ButtonLooksFollowMoneyAndTheAdvertisementCoolDown()
    {
        var ads = UseFakeAds();
        var view = new GameObject("Buy").AddComponent<BuyTankButtonView>();
        Frames(1);

        GamePlay.ChangeMoney(1000);
        Assert.Equal(BuyLook.MONEY, view.look);
        Assert.Equal("1000$", view.priceLabel);

        // This leaves the player just short of the price, and the offer changes from money to an
        // advertisement.
        GamePlay.ChangeMoney(-1);
        Assert.Equal(BuyLook.ADS, view.look);
        Assert.Equal("FREE", view.priceLabel);

        BuyTankButtonView.AdsBuy();
        Assert.Equal(BuyLook.LOCKED, view.look);
        Assert.Equal("1000$", view.priceLabel);
        Assert.Equal("Level 1", view.levelLabel);
        // One of the six buys that level 1 needs.
        Assert.Equal(1f / 6f, view.progress, 4);

        // 14 seconds, still inside the cool-down.
        Frames(14 * 10, 0.1f);
        Assert.Equal(BuyLook.LOCKED, view.look);
        ads.isLoaded = false;
        // At 15.5 seconds the normal wait is over, but no advertisement is loaded, so the button
        // stays locked.
        Frames(15, 0.1f);
        Assert.Equal(BuyLook.LOCKED, view.look);
        Frames(90, 0.1f);
        Assert.Equal(BuyLook.LOCKED, view.look);
        // The total goes from 24.5 to 26 seconds, and the button opens although still nothing is
        // loaded: the wait for a loaded advertisement has an upper limit.
        Frames(15, 0.1f);
        Assert.Equal(BuyLook.ADS, view.look);
        Assert.False(BuyTankButtonView.isAdsRewarded);
    }

    [Fact]
    public void TheCoolDownEndsAfterFifteenSecondsWhenAnAdvertisementIsLoaded()
    {
        UseFakeAds();
        var view = new GameObject("Buy").AddComponent<BuyTankButtonView>();
        Frames(1);
        BuyTankButtonView.AdsBuy();

        // Checked at 14.8 and 15.2 seconds, not at 15 itself, because adding up steps of 0.1 is
        // not exact in floating point.
        Frames(148, 0.1f);
        Assert.Equal(BuyLook.LOCKED, view.look);
        Frames(4, 0.1f);
        Assert.Equal(BuyLook.ADS, view.look);
    }
}
