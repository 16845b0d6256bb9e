namespace IronRails.Game;

/// <summary>Offers a fixed authored resource for a rewarded advertisement, shown and paid through the reward popup.</summary>
public sealed class StaticResReward : Component
{
    public const string Place = "one_resource";

    public GameObject? popup;
    public Image? resImage;
    public Text? amountText;
    public FARMING_RESOURCE resource;
    public int amount = 1000;
    public GameEvent OnRewardEvent = new();
    public List<ResourcePrice> rewardRes = new();

    protected override void Start()
    {
        AddResource(new ResourcePrice(resource, amount));
        CheckAvailable();
    }

    public void CheckAvailable()
    {
        if (popup != null)
        {
            popup!.SetActive(AdsMaster.IsAdsReady(ADSENUM.REWARD));
        }
    }

    public void AddResource(ResourcePrice price)
    {
        rewardRes = [price];
        ResOffer.Show(resImage, amountText, price);
    }

    public void ShowAds()
    {
        if (rewardRes.Count == 0)
        {
            return;
        }
        ResOffer.ShowDummy(true);
        AdsMaster.ShowReward(gameObject, OnAdFinish, OnNotOk, Place);
    }

    public void OnAdFinish(bool isSuccess)
    {
        ResOffer.ShowDummy(false);
        if (!isSuccess)
        {
            return;
        }
        if (popup != null)
        {
            popup!.SetActive(false);
        }
        RewardPopup.Grant([.. rewardRes], true);
        OnRewardEvent.Invoke();
    }

    public void OnNotOk() => ResOffer.ShowDummy(false);
}
