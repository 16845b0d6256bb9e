/*
 * Checks the bonus wheel that multiplies the last level reward in return for a watched
 * advertisement. CheckNeedWheel shows the wheel in place of the shop button, the arrow sweeps to
 * and fro and sets the current multiplier, and ActiveWheelButton opens the advertisement whose
 * outcome reaches GetWheelReward. The multiplier, the last reward and the money are statics, so
 * the tests set the last two and wait for the first.
 */
using IronRails.Game.Tests.Reward;

namespace IronRails.Game.Tests.Rewards;

public class SpinWheelTests : RewardTest
{
    public SpinWheelTests()
    {
        AdsMaster.Init();
    }

    private static SpinWheel Wheel(out GameObject root, out GameObject shop, out Text bonus)
    {
        var wheel = Make<SpinWheel>();
        root = new GameObject("WheelRoot");
        shop = new GameObject("Shop");
        bonus = Label("Bonus");
        wheel.spinWheelRoot = root;
        wheel.shopButton = shop;
        wheel.rewardMoneyText = bonus;
        wheel.spinArrow = new GameObject("Arrow").transform;
        wheel.multiplyText = Label("Multiplier");
        wheel.prizeMoneyText = Label("Prize");
        return Wake(wheel);
    }

    /// <summary>
    /// The rows fit 2 + floor(t × steps): 0.9 × 3 = 2.7 gives 4. At t = 1 the result is one higher
    /// still, 5 for three steps.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 2)]
    [InlineData(3, 0.5f, 3)]
    [InlineData(3, 0.9f, 4)]
    [InlineData(3, 1f, 5)]
    [InlineData(5, 0.5f, 4)]
    public void TheMultiplierFollowsTheArrow(int steps, float t, int expected) => Assert.Equal(expected, SpinWheel.MultiplierAt(t, steps));

    [Fact]
    public void TheArrowSweepsUpInTwelveStepsAndBackInThirteen()
    {
        var wheel = Wheel(out _, out _, out _);
        var turns = new List<int>();
        var direction = wheel.rotateDirection;
        for (var i = 1; i <= 60; i++)
        {
            wheel.Step();
            Assert.InRange(wheel.position, 0f, 1f);
            // A change of sign marks a turn, and its step number is noted so that the gaps between
            // turns give the length of each leg.
            if (Math.Sign(wheel.rotateDirection) != Math.Sign(direction))
            {
                turns.Add(i);
                direction = wheel.rotateDirection;
            }
        }
        var legs = turns.Zip(turns.Skip(1), static (a, b) => b - a).ToList();
        Assert.InRange(turns[0], 11, 13);
        // Counting starts at the first turn, so the legs at even places are the sweeps back.
        Assert.All(legs.Where(static (_, i) => i % 2 == 0), static l => Assert.InRange(l, 12, 14));
        // DeltaAngle compares round the circle, so an arrow at 350 degrees equals an expected -10.
        Assert.Equal(0f, Mathf.DeltaAngle(wheel.startAngle + (wheel.endAngle - wheel.startAngle) * wheel.position, wheel.spinArrow!.localEulerAngles.z), 2);
    }

    [Fact]
    public void AWatchedAdvertisementPaysTheLastRewardTimesTheMultiplierOnce()
    {
        Screens();
        var wheel = Wheel(out var root, out var shop, out var bonus);
        LevelReward.lastRewardMoney = 1200;
        GamePlay.globalMoney = 100;
        wheel.CheckNeedWheel();
        Assert.True(root.activeSelf);
        Assert.False(shop.activeSelf);
        // Waits for the arrow to stand on 4, so the pay is known: 4 × 1200 = 4800, on top of the
        // 100 already held.
        Steps.Until(() => SpinWheel.multiplier == 4, 300);

        wheel.ActiveWheelButton();
        Assert.Equal(["spin_wheel"], ads.places);
        // A second press while the advertisement is showing must not open another.
        wheel.ActiveWheelButton();
        Assert.Single(ads.places);
        ads.Finish(true);
        Assert.Equal(100 + 4 * 1200, GamePlay.globalMoney);
        Assert.Equal("Bonus: 4.8K$", bonus.text);
        Assert.False(root.activeSelf);
        Assert.True(shop.activeSelf);
        Assert.False(Game.mainUI!.dummyCanvas!.activeSelf);
        // A late second outcome of the same showing pays nothing more.
        wheel.GetWheelReward(true);
        Assert.Equal(100 + 4 * 1200, GamePlay.globalMoney);
        Assert.Equal(1, SpinWheel.spinCount);
    }

    /// <summary>
    /// Each row lacks one condition: the advertisement is closed early, is not loaded, or there is
    /// no reward to multiply.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1200)]
    [InlineData(false, true, 1200)]
    [InlineData(true, true, 0)]
    public void NoBonusWithoutAWatchedAdvertisementOrAReward(bool isLoaded, bool isWatched, int lastReward)
    {
        Screens();
        var wheel = Wheel(out var root, out _, out var bonus);
        ads.isLoaded = isLoaded;
        LevelReward.lastRewardMoney = lastReward;
        wheel.CheckNeedWheel();
        Frames(5);
        wheel.ActiveWheelButton();
        // Not every row opens an advertisement, so one is finished only if it is showing.
        if (ads.isShowing)
        {
            ads.Finish(isWatched);
        }
        Assert.Equal(0, GamePlay.globalMoney);
        Assert.False(root.activeSelf);
        Assert.False(bonus.gameObject.activeSelf);
        Assert.False(Game.mainUI!.dummyCanvas!.activeSelf);
    }
}
