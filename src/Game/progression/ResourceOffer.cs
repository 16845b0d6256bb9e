using System.Globalization;

namespace IronRails.Game;

/// <summary>
/// A resource offered for a rewarded advertisement: shown on its popup while an advertisement
/// is ready, paid through the reward popup when it was watched to the end.
/// </summary>
public abstract class ResourceOffer : Component
{
    public const string Place = "one_resource";

    public GameObject? popup;
    public Image? resImage;
    public Text? amountText;
    public List<ResourcePrice> rewardRes = new();

    /// <summary>Raised after the resource was paid, so the payment popup can check again whether the item is affordable.</summary>
    public GameEvent OnRewardEvent = new();

    /// <summary>Passed on to the reward popup's grant: whether the pay is a fixed authored amount.</summary>
    protected abstract bool IsStaticGrant { get; }

    public void CheckAvailable() => SetPopup(AdsMaster.IsAdsReady(ADSENUM.REWARD));

    public void HidePopup() => SetPopup(false);

    public void AddResource(ResourcePrice price)
    {
        rewardRes = [price];
        if (resImage != null)
        {
            resImage!.sprite = ResourceMedia.GetResourceSprite(price.resource);
        }
        if (amountText != null)
        {
            amountText!.text = "+" + price.amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ShowAds()
    {
        if (rewardRes.Count == 0)
        {
            return;
        }
        MainUI.SetDummy(true);
        AdsMaster.ShowReward(gameObject, OnAdFinish, OnNotOk, Place);
    }

    public void OnAdFinish(bool isSuccess)
    {
        MainUI.SetDummy(false);
        if (!isSuccess)
        {
            return;
        }
        HidePopup();
        RewardPopup.Grant([.. rewardRes], IsStaticGrant);
        OnRewardEvent.Invoke();
    }

    public void OnNotOk() => MainUI.SetDummy(false);

    private void SetPopup(bool mode)
    {
        if (popup != null)
        {
            popup!.SetActive(mode);
        }
    }
}
