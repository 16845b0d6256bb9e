/*
 * Prices and counts tank buys, and chooses what the buy button offers. Callers check IsCanBuy,
 * then call Buy, or call AdsBuy after an advertisement; both count the buy, refresh the registered
 * button and ask the table to save. The level, count and reward flag are static and outlive a
 * button, while the wait that clears the reward flag runs on the button. UpdateView turns this
 * state into a look and labels, and ShowLook draws them.
 */
using System.Collections;

namespace IronRails.Game;

/// <summary>The looks of the buy button, in the order they are chosen.</summary>
public enum BuyLook
{
    MONEY = 0,
    LOCKED = 1,
    ADS = 2,
}

/// <summary>
/// The merge table's buy button. The price rises with a buy level that goes up after a
/// growing number of buys; when money is short the button offers a tank for an advertisement.
/// </summary>
public sealed partial class BuyTankButtonView : Component
{
    public const string FreeText = "FREE";

    public Color unLockColor = new(0.25f, 0.75f, 0.3f);
    public Color adsColor = new(0.95f, 0.65f, 0.1f);
    public Color lockColor = new(0.55f, 0.55f, 0.55f);
    public Color lockPriceColor = new(0.55f, 0.55f, 0.55f);
    public Color lockButtonColor = new(0.55f, 0.55f, 0.55f);
    public Color white = new(1f, 1f, 1f, 1f);

    /// <summary>What the button shows now (set by <see cref="UpdateView"/>).</summary>
    public BuyLook look;
    public string priceLabel = "";
    public string levelLabel = "";
    public float progress;

    public static int buyTowerLevel = 1;
    public static int currentTowerBuyCount;
    public static bool isAdsRewarded;
    public static bool isMoneyBuy;

    private Routine? delayRoutine;

    /// <summary>
    /// The price is 1000 at level 1, 1750 at level 2 and 2500 at level 3.
    /// </summary>
    public static int buyPrice => 750 * buyTowerLevel + 250;

    /// <summary>
    /// Level 1 needs 6 buys to rise, level 2 needs 8, and each further level 2 more.
    /// </summary>
    public static int nextLevelBuyCount => 2 * buyTowerLevel + 4;

    protected override void Awake()
    {
        GamePlay.buyTankButtonView = this;
        // The flag is static but its wait belongs to a button, so a new button starts with the
        // offer open instead of inheriting a lock.
        isAdsRewarded = false;
    }

    protected override void OnEnable() => GamePlay.OnMoneyChange.AddListener(UpdateView);

    protected override void OnDisable() => GamePlay.OnMoneyChange.RemoveListener(UpdateView);

    protected override void Start() => UpdateView();

    /// <summary>
    /// Also stores the answer in isMoneyBuy, so each call, including the one in UpdateView,
    /// overwrites it.
    /// </summary>
    public static bool IsCanBuy()
    {
        isMoneyBuy = GamePlay.globalMoney >= buyPrice;
        return isMoneyBuy;
    }

    /// <summary>
    /// Does not check the money; the caller has to. The charge comes before the count because
    /// counting can raise the level: the sixth buy at level 1 costs 1000, not 1750.
    /// </summary>
    public static void Buy()
    {
        GamePlay.ChangeMoney(-buyPrice);
        CountBuy();
        RefreshRegistered();
        PlayTable.isNeedSave = true;
    }

    public static void AdsBuy()
    {
        CountBuy();
        // Set before the refresh, so that a player short of money sees the locked look at once.
        isAdsRewarded = true;
        RefreshRegistered();
        PlayTable.isNeedSave = true;
        if (GamePlay.buyTankButtonView != null)
        {
            GamePlay.buyTankButtonView.StartDelayReward();
        }
    }

    private static void CountBuy()
    {
        // The count restarts at 0 on a level rise, so progress always belongs to the current
        // level.
        var needed = nextLevelBuyCount;
        currentTowerBuyCount++;
        if (currentTowerBuyCount >= needed)
        {
            buyTowerLevel++;
            currentTowerBuyCount = 0;
        }
    }

    private static void RefreshRegistered()
    {
        if (GamePlay.buyTankButtonView != null)
        {
            GamePlay.buyTankButtonView.UpdateView();
        }
    }

    public void StartDelayReward()
    {
        // Stopping the earlier wait keeps it from ending the new lock too soon.
        StopRoutine(delayRoutine);
        delayRoutine = StartRoutine(DelayRewardAds());
    }

    /// <summary>
    /// Holds back the next free tank for 15 seconds, or 25 when no rewarded advertisement is ready
    /// by then. The second wait happens once, and the offer then returns whether or not one is
    /// ready.
    /// </summary>
    public IEnumerator DelayRewardAds()
    {
        yield return Wait.Seconds(15f);
        if (!AdsMaster.IsAdsReady(ADSENUM.REWARD))
        {
            yield return Wait.Seconds(10f);
        }
        isAdsRewarded = false;
        UpdateView();
    }

    public void UpdateView()
    {
        var price = buyPrice.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$";
        // Money is checked first, so a player who can pay sees the price even while the
        // advertisement offer is locked.
        if (IsCanBuy())
        {
            look = BuyLook.MONEY;
            priceLabel = price;
        }
        else if (isAdsRewarded)
        {
            look = BuyLook.LOCKED;
            priceLabel = price;
        }
        else
        {
            look = BuyLook.ADS;
            priceLabel = FreeText;
        }
        levelLabel = "Level " + buyTowerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The cast avoids integer division: 3 of 6 buys gives 0.5, where whole numbers would give
        // 0.
        progress = currentTowerBuyCount / (float)nextLevelBuyCount;
        ShowLook();
    }

    partial void ShowLook();

    public static void ResetStatics()
    {
        buyTowerLevel = 1;
        currentTowerBuyCount = 0;
        isAdsRewarded = false;
        isMoneyBuy = false;
    }
}
