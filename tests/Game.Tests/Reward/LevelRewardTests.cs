/*
 * Checks what a finished level pays: money for a win or a loss, the headshot bonus, the level's
 * resources, and the multiplied resources for a watched advertisement. A test sets the level,
 * builds a LevelReward through Reward or Offer, sets the kill counters, and then runs a Create
 * method followed by GetReward, which pays the sum into GamePlay.globalMoney. Counters, sum and
 * multiplier are static on LevelReward, while waking a new one clears the counters, so counters
 * meant to pay are set after building. Resources take their own way, through GetLevelResource and
 * the offer.
 */
namespace IronRails.Game.Tests.Reward;

public class LevelRewardTests : RewardTest
{
    /// <summary>
    /// Makes a LevelReward with its labels and the bonus panel attached. The configure step runs
    /// last before waking, so fields set there are present when the component starts.
    /// </summary>
    private static LevelReward Reward(out Text money, out Text bonus, out GameObject bonusPanel, Action<LevelReward>? configure = null)
    {
        var reward = Make<LevelReward>();
        money = Label("Money");
        bonus = Label("Bonus");
        bonusPanel = new GameObject("BonusPanel");
        reward.rewardMoneyText = money;
        reward.headshotRewardText = bonus;
        reward.headshotRewardPanel = bonusPanel;
        reward.loseRewardMoneyText = Label("LoseMoney");
        reward.killsText = Label("Kills");
        reward.headshotsText = Label("Headshots");
        configure?.Invoke(reward);
        return Wake(reward);
    }

    /// <summary>
    /// Gives GamePlay a path marked as a boss level, which is where the reward learns of the boss.
    /// The path is bare, so its own initialisation is turned off.
    /// </summary>
    private static void BossPath()
    {
        var path = Make<PlayPath>();
        path.isInitOnAwake = false;
        Wake(path);
        GamePlay.path = path;
        path.SetBossLevel();
    }

    /// <summary>
    /// Level 1 pays a fixed 1050, boss or not. At level 10 a random part adds 0 to 25 in steps of
    /// 5, and a boss doubles the sum: 1450 becomes 2900. Headshots add 5 each after the doubling,
    /// so two of them give 2910 and not 2920.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0, 1050, 1050)]
    [InlineData(1, true, 0, 1050, 1050)]
    [InlineData(1, false, 4, 1070, 1070)]
    [InlineData(10, false, 0, 1450, 1475)]
    [InlineData(10, true, 0, 2900, 2950)]
    [InlineData(10, true, 2, 2910, 2960)]
    public void WinMoneyFollowsTheLevelTheBossAndTheHeadshots(int level, bool isBoss, int headshots, int min, int max)
    {
        GamePlay.level = level;
        if (isBoss)
        {
            BossPath();
        }
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 60; seed++)
        {
            // A fixed seed for each round makes the random part repeatable, and sixty seeds are
            // enough to meet all of its values.
            Random.InitState(seed);
            var reward = Reward(out _, out _, out _);
            // Has to follow Reward, because waking the component sets the counter back to zero.
            LevelReward.headshotCount = headshots;
            // The money keeps growing through the loop, so the payment of one round is taken as a
            // difference.
            var before = GamePlay.globalMoney;
            reward.CreateLevelReward();
            reward.GetReward();
            var paid = GamePlay.globalMoney - before;
            Assert.InRange(paid, min, max);
            // Steps of 5 without a boss become steps of 10 with one, and both divide by 5.
            Assert.Equal(0, (paid - min) % 5);
            Assert.Equal(paid, LevelReward.lastRewardMoney);
            seen.Add(paid);
        }
        // The random term takes each of its six values.
        Assert.Equal(min == max ? 1 : 6, seen.Count);
    }

    /// <summary>
    /// From level 2 on the sum is 200 + 10 * level, so level 2 gives 220 and level 10 gives 300.
    /// Level 1 is an exception with 1000.
    /// </summary>
    [Theory]
    [InlineData(1, 1000)]
    [InlineData(2, 220)]
    [InlineData(10, 300)]
    public void LoseMoneyIsAThousandOnLevelOneAndTenPerLevelPlusTwoHundredAfter(int level, int expected)
    {
        GamePlay.level = level;
        var reward = Reward(out _, out _, out _);
        reward.CreateLoseReward();
        reward.GetReward();
        Assert.Equal(expected, GamePlay.globalMoney);
        Assert.Equal("+" + expected, reward.loseRewardMoneyText!.text);
    }

    [Fact]
    public void AHugeLevelPaysTheMostMoneyThereIsNotANegativeSum()
    {
        // Ten times this level no longer fits an int and would wrap round, so both reward sums
        // have to stop at int.MaxValue.
        GamePlay.level = int.MaxValue;
        var reward = Reward(out _, out _, out _);
        LevelReward.headshotCount = 4;
        reward.CreateLevelReward();
        Assert.Equal(int.MaxValue, LevelReward.rewardMoney);
        reward.CreateLoseReward();
        Assert.Equal(int.MaxValue, LevelReward.rewardMoney);
        // The money starts at zero here, so the full capped sum fits exactly.
        reward.GetReward();
        Assert.Equal(int.MaxValue, GamePlay.globalMoney);
    }

    [Fact]
    public void ASecondGetRewardPaysNothingAndTheCountersStartAgain()
    {
        var reward = Reward(out _, out _, out _);
        LevelReward.zombieKillsCount = 7;
        LevelReward.headshotCount = 2;
        reward.CreateLevelReward();
        reward.GetReward();
        // The first call sets rewardMoney to zero, so the repeat adds nothing: the total stays at
        // 1050 + 2 * 5 = 1060. The value in lastRewardMoney must survive the repeat.
        reward.GetReward();
        Assert.Equal(1060, GamePlay.globalMoney);
        Assert.Equal(0, LevelReward.zombieKillsCount);
        Assert.Equal(0, LevelReward.headshotCount);
        Assert.Equal(0, LevelReward.rewardMoney);
        Assert.Equal(1060, LevelReward.lastRewardMoney);
    }

    [Fact]
    public void ThreeHeadshotsShowTheirBonusLineAndPayFifteenMoreThanTheMoneyLine()
    {
        var reward = Reward(out var money, out var bonus, out var panel);
        // The bonus panel is hidden at the start and appears only when there are headshots to pay
        // for.
        Assert.False(panel.activeSelf);
        LevelReward.headshotCount = 3;
        LevelReward.zombieKillsCount = 9;
        reward.CreateLevelReward();
        reward.GetReward();

        Assert.True(panel.activeSelf);
        Assert.Equal("+15$", bonus.text);
        // The money line leaves the bonus out. The two lines, 1050 and 15, together make the 1065
        // paid.
        Assert.Equal("+1050", money.text);
        Assert.Equal("3", reward.headshotsText!.text);
        Assert.Equal("9", reward.killsText!.text);
        Assert.Equal(1065, GamePlay.globalMoney);
        Assert.Equal(1065, LevelReward.lastPaidMoney);
    }

    [Fact]
    public void ALevelLeftUnfinishedPaysNoCountersIntoTheNext()
    {
        // Here the counters are set before Reward, unlike in the other tests, to act as leftovers
        // of an earlier level. If waking did not clear them, the sum would be 1050 + 5 * 5 = 1075.
        LevelReward.headshotCount = 5;
        LevelReward.zombieKillsCount = 12;
        var reward = Reward(out _, out _, out var panel);
        reward.CreateLevelReward();
        Assert.False(panel.activeSelf);
        Assert.Equal(1050, LevelReward.rewardMoney);
    }

    [Fact]
    public void WithoutALevelDescriptionTheResourcesLogAndPayNothing()
    {
        var reward = Reward(out _, out _, out _);
        // No LevelInfo was set up, so the call has to end with the log line and leave each
        // resource at zero.
        reward.GetLevelResource();
        Assert.Contains("Null level Resource!", logLines);
        Assert.All(GamePlay.resourceVault, v => Assert.Equal(0, v));
    }

    [Fact]
    public void LevelResourcesArePaidTimesTheLapOfTheChainAndListed()
    {
        LevelInfo((FARMING_RESOURCE.FOOD, 10), (FARMING_RESOURCE.TOOL, 4));
        // The lap number multiplies each amount: 10 * 2 = 20 food and 4 * 2 = 8 tools.
        LevelSwitcher.cycle = 2;
        var reward = Reward(out _, out _, out _);
        reward.farmingResourceView = ResourceLine();
        var changes = 0;
        GamePlay.OnResourceChange.AddListener(() => changes++);
        reward.GetLevelResource();

        Assert.Equal(20, GamePlay.GetResource(FARMING_RESOURCE.FOOD));
        Assert.Equal(8, GamePlay.GetResource(FARMING_RESOURCE.TOOL));
        // Both resources are announced by one event, so listeners refresh once per reward and not
        // once per resource.
        Assert.Equal(1, changes);
        Assert.Equal(["x20", "x8"], reward.resourceViews.Select(v => v.amountText!.text));
    }

    /// <summary>
    /// One resource line serves as the pattern for the whole list. The label sits below it in the
    /// hierarchy, so it belongs to the line and goes where the line goes.
    /// </summary>
    private static FarmingResourceView ResourceLine()
    {
        var line = Make<FarmingResourceView>("Line");
        line.amountText = Label("Amount");
        line.amountText.transform.SetParent(line.transform, false);
        return line;
    }

    /// <summary>
    /// Builds a reward with its advertisement offer attached. The label and button are held in
    /// locals first, because a lambda may not capture out parameters.
    /// </summary>
    private LevelReward Offer(out Text label, out GameObject button)
    {
        var offerLabel = Label("OfferLabel");
        var offerButton = new GameObject("OfferButton");
        label = offerLabel;
        button = offerButton;
        return Reward(out _, out _, out _, reward =>
        {
            reward.rewardText = offerLabel;
            reward.rewardButton = offerButton;
            reward.getButtonText = Label("Next");
            reward.getItButtonImage = new GameObject("NextImage").AddComponent<Image>();
            reward.farmingResourceView = ResourceLine();
        });
    }

    [Fact]
    public void EachUnwatchedOfferRaisesTheNextUpToFiveAndStaysThere()
    {
        LevelInfo((FARMING_RESOURCE.FOOD, 10));
        var labels = new List<string>();
        // Each round stands for a new level with a new component. The factor can rise between them
        // only because rewardMultiply is static: 2, 3, 4, 5, and then 5 again.
        for (var level = 0; level < 6; level++)
        {
            var reward = Offer(out var label, out var button);
            Assert.False(button.activeSelf);
            reward.ShowRewardButton();
            Assert.True(button.activeSelf);
            labels.Add(label.text);
        }
        Assert.Equal(["GET x2 REWARD", "GET x3 REWARD", "GET x4 REWARD", "GET x5 REWARD", "GET x5 REWARD", "GET x5 REWARD"], labels);
    }

    [Fact]
    public void NoOfferWithoutALoadedAdvertisementOrWithoutResources()
    {
        ads.isLoaded = false;
        LevelInfo((FARMING_RESOURCE.FOOD, 10));
        var reward = Offer(out _, out var button);
        reward.ShowRewardButton();
        Assert.False(button.activeSelf);

        ads.isLoaded = true;
        // An empty resource list leaves nothing to multiply, so the button stays hidden even with
        // an advertisement loaded.
        LevelInfo();
        reward.ShowRewardButton();
        Assert.False(button.activeSelf);
        // An offer that was not shown does not count as unwatched, so the next one does not rise.
        Assert.Equal(0, LevelReward.rewardMultiply);
    }

    [Fact]
    public void AWatchedOfferPaysWhatTheMultipliedLinesShowAndTheNextOfferReadsThree()
    {
        AdsMaster.Init();
        var ui = Screens();
        LevelInfo((FARMING_RESOURCE.FOOD, 10), (FARMING_RESOURCE.WOOD, 3));
        // A stored value of 1 makes this offer read x3, as the stored value is two below the
        // factor shown.
        LevelReward.rewardMultiply = 1;
        var reward = Offer(out var label, out var button);
        reward.CreateLevelReward();
        reward.GetReward();
        // The plain amounts, 10 food and 3 wood, are paid before the offer. The advertisement
        // therefore has to add only the rest, 20 and 6, to reach three times the amount.
        reward.GetLevelResource();
        reward.ShowRewardButton();
        Assert.Equal("GET x3 REWARD", label.text);
        var moneyBefore = GamePlay.globalMoney;

        reward.ShowRewardAds();
        Assert.False(button.activeSelf);
        Assert.True(ui.dummyCanvas!.activeSelf);
        Assert.Equal(["reward_multiply"], ads.places);
        ads.Finish(true);

        // Lines read x30 and x9; the vault holds exactly that.
        Assert.Equal(["x30", "x9"], reward.resourceViews.Select(v => v.amountText!.text));
        Assert.Equal(30, GamePlay.GetResource(FARMING_RESOURCE.FOOD));
        Assert.Equal(9, GamePlay.GetResource(FARMING_RESOURCE.WOOD));
        // The amounts in Data.sav start at index 5, one line per resource in enum order. The test
        // does not save by itself, so the watched offer must have done it.
        Assert.Equal("30", File.ReadAllLines(Path.Combine(dataDir, "Data.sav"))[5 + (int)FARMING_RESOURCE.FOOD]);
        // Money was paid with the win; the line keeps the figure paid.
        Assert.Equal(moneyBefore, GamePlay.globalMoney);
        Assert.Equal("+1050", reward.rewardMoneyText!.text);
        Assert.False(ui.dummyCanvas.activeSelf);
        Assert.Equal("NEXT", reward.getButtonText!.text);
        Assert.Equal(100f, reward.getButtonText.fontSize);
        Assert.Equal(Color.white, reward.getItButtonImage!.color);

        // The unwatched run ends with a viewing: the next offer is x3 again and does not climb to
        // x4.
        var next = Offer(out var nextLabel, out _);
        next.ShowRewardButton();
        Assert.Equal("GET x3 REWARD", nextLabel.text);
    }

    [Fact]
    public void AClosedOrMissingAdvertisementGrantsNothing()
    {
        AdsMaster.Init();
        var ui = Screens();
        LevelInfo((FARMING_RESOURCE.FOOD, 10));
        var reward = Offer(out _, out _);
        reward.ShowRewardButton();
        reward.ShowRewardAds();
        ads.Finish(false);
        // GetLevelResource is not called in this test, so food in the vault could only have come
        // from the advertisement.
        Assert.Equal(0, GamePlay.GetResource(FARMING_RESOURCE.FOOD));
        Assert.False(ui.dummyCanvas!.activeSelf);
        Assert.Equal("NEXT", reward.getButtonText!.text);

        ads.isLoaded = false;
        // The blocker is put up by hand, so its absence afterwards shows that ShowRewardAds takes
        // it down even when no advertisement can start.
        ui.ShowDummy();
        reward.ShowRewardAds();
        Assert.False(ui.dummyCanvas.activeSelf);
        Assert.Equal(0, GamePlay.GetResource(FARMING_RESOURCE.FOOD));
    }
}
