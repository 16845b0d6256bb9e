/*
 * Checks the loot box offer from its appearance through the free opening to the paid ones, and the
 * contents a box may hold. Offer wires a LootBoxReward to a popup and a caption, and PayingPopup
 * supplies the RewardPopup through which the contents reach the vault. Whether the free box was
 * used is kept in PlayerPrefs and survives a restart, while openedCount is a plain static.
 * CreateReward is tested on its own with seeded randomness, so its results repeat from run to run.
 */
using IronRails.Game.Tests.Reward;

namespace IronRails.Game.Tests.Rewards;

public class LootBoxTests : RewardTest
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so advertisements are set up again
    /// every time.
    /// </summary>
    public LootBoxTests()
    {
        AdsMaster.Init();
    }

    private static LootBoxReward Offer(out GameObject popup, out Text getText)
    {
        var offer = Make<LootBoxReward>();
        popup = new GameObject("Offer");
        getText = Label("Get");
        offer.popup = popup;
        offer.getText = getText;
        return Wake(offer);
    }

    /// <summary>The reward popup that pays what it is given.</summary>
    private static void PayingPopup()
    {
        // The popup is not returned or passed to the offer, which finds it without help from the
        // test.
        var popup = Make<RewardPopup>();
        Wake(popup);
    }

    [Theory]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    [InlineData(3, true, true)]
    [InlineData(12, true, true)]
    public void TheOfferShowsFromLevelThreeOnWhileAnAdvertisementIsReady(int level, bool isLoaded, bool isShown)
    {
        GamePlay.level = level;
        ads.isLoaded = isLoaded;
        var offer = Offer(out var popup, out _);
        // The popup starts in the opposite of the expected state, so CheckAvailable has to set it
        // in the shown and the hidden case alike.
        popup.SetActive(!isShown);
        offer.CheckAvailable();
        Assert.Equal(isShown, popup.activeSelf);
    }

    [Fact]
    public void TheFirstBoxIsFreeOnceThenEveryBoxCostsAnAdvertisement()
    {
        GamePlay.level = 3;
        Screens();
        PayingPopup();
        var offer = Offer(out var popup, out var getText);
        offer.CheckAvailable();
        Assert.Equal("GET FREE", getText.text);

        offer.ShowAds();
        Assert.Empty(ads.places);
        Assert.Equal(1, PlayerPrefs.GetInt(LootBoxReward.OpenCountKey));
        Assert.Equal(LootBoxReward.MoneyAmount, GamePlay.resourceVault[(int)FARMING_RESOURCE.MONEY]);
        Assert.Equal("GET", getText.text);
        Assert.True(popup.activeSelf);

        // The second box waits for the advertisement; one closed early pays nothing.
        offer.ShowAds();
        Assert.Equal(["lootbox"], ads.places);
        Assert.True(Game.mainUI!.dummyCanvas!.activeSelf);
        ads.Finish(false);
        Assert.False(Game.mainUI.dummyCanvas.activeSelf);
        Assert.Equal(LootBoxReward.MoneyAmount, GamePlay.resourceVault[(int)FARMING_RESOURCE.MONEY]);
        offer.ShowAds();
        ads.Finish(true);
        Assert.Equal(2 * LootBoxReward.MoneyAmount, GamePlay.resourceVault[(int)FARMING_RESOURCE.MONEY]);
        // The stored count stays at 1 after a paid box, while openedCount has reached 2: the key
        // records the free opening and is no total of boxes.
        Assert.Equal(1, PlayerPrefs.GetInt(LootBoxReward.OpenCountKey));
        Assert.Equal(2, LootBoxReward.openedCount);
    }

    [Fact]
    public void TheFreeBoxIsNotFreeAgainAfterARestart()
    {
        GamePlay.level = 3;
        PayingPopup();
        Offer(out _, out _).ShowAds();
        // Saving must come before ResetStatics, which makes the next read come from the stored
        // values as after a restart.
        PlayerPrefs.Save();
        PlayerPrefs.ResetStatics();
        Assert.False(LootBoxReward.IsFree());
        var again = Offer(out _, out var getText);
        again.CheckAvailable();
        Assert.Equal("GET", getText.text);
        again.ShowAds();
        Assert.Equal(["lootbox"], ads.places);
    }

    [Fact]
    public void WithoutAnAdvertisementTheBoxStaysShutAndHidden()
    {
        GamePlay.level = 5;
        // Marks the free box as used, so that the box really depends on an advertisement.
        PlayerPrefs.SetInt(LootBoxReward.OpenCountKey, 1);
        var offer = Offer(out var popup, out _);
        offer.CheckAvailable();
        // The advertisement goes away after the offer was checked, so ShowAds has to notice this
        // itself, open nothing and hide the popup.
        ads.isLoaded = false;
        offer.ShowAds();
        Assert.Equal(0, LootBoxReward.openedCount);
        Assert.False(popup.activeSelf);
        Assert.False(Game.mainUI != null && Game.mainUI!.dummyCanvas!.activeSelf);
    }

    /// <summary>
    /// The upper bound is exclusive: 25 and 100 allow 25 to 99. In the last row the bounds are
    /// swapped, so low is 40 and the limit is Math.Max(40, 39), which leaves exactly 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 25, 100)]
    [InlineData(1f, 25, 100)]
    [InlineData(0.5f, 60, 40)]
    public void ABoxHoldsMoneyOneOrTwoBasicResourcesAndTheRareByChance(float rareChance, int min, int max)
    {
        var counts = new HashSet<int>();
        for (var seed = 1; seed <= 200; seed++)
        {
            var box = LootBoxReward.CreateReward(new SeededRandom(seed), rareChance, min, max);
            Assert.Equal(new ResourcePrice(FARMING_RESOURCE.MONEY, 1000).resource, box[0].resource);
            Assert.Equal(1000, box[0].amount);
            var basic = box.Where(static r => r.resource is FARMING_RESOURCE.FOOD or FARMING_RESOURCE.TOOL or FARMING_RESOURCE.FUEL).ToList();
            counts.Add(basic.Count);
            Assert.InRange(basic.Count, 1, 2);
            // When a box holds two basic resources they must differ.
            Assert.Equal(basic.Count, basic.Select(static r => r.resource).Distinct().Count());
            var low = Math.Min(min, max);
            Assert.All(basic, r => Assert.InRange(r.amount, low, Math.Max(low, max - 1)));
            // This relies on the enum order: each value from WOOD to MEDICAMENT_3 counts as rare,
            // so a value inserted between them would too.
            var rare = box.Where(static r => r.resource >= FARMING_RESOURCE.WOOD && r.resource <= FARMING_RESOURCE.MEDICAMENT_3).ToList();
            if (rareChance <= 0f)
            {
                Assert.Empty(rare);
            }
            else if (rareChance >= 1f)
            {
                Assert.InRange(Assert.Single(rare).amount, 1, 2);
            }
            // Money, basic and rare entries must add up to the whole box, so a resource of any
            // other kind fails here.
            Assert.Equal(1 + basic.Count + rare.Count, box.Count);
        }
        // Both one and two basic resources must turn up somewhere among the 200 seeds.
        Assert.Equal([1, 2], counts.Order());
    }
}
