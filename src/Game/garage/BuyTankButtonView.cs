namespace IronRails.Game;

/// <summary>The merge table's buy button; its buy level and count are kept with the table.</summary>
public sealed class BuyTankButtonView : Component
{
    public static int buyTowerLevel = 1;
    public static int currentTowerBuyCount;
    public static bool isAdsRewarded;
    public static bool isMoneyBuy;

    public static int buyPrice => 750 * buyTowerLevel + 250;

    public static int nextLevelBuyCount => 2 * buyTowerLevel + 4;

    protected override void Awake()
    {
        GamePlay.buyTankButtonView = this;
        isAdsRewarded = false;
    }

    public static void ResetStatics()
    {
        buyTowerLevel = 1;
        currentTowerBuyCount = 0;
        isAdsRewarded = false;
        isMoneyBuy = false;
    }
}
