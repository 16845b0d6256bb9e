using System.Globalization;

namespace IronRails.Game;

/// <summary>Offers the one resource a tree item lacks for a rewarded advertisement.</summary>
public sealed class SingleResReward : Component
{
    public const string Place = "one_resource";

    public GameObject? popup;
    public Image? resImage;
    public Text? amountText;
    public List<ResourcePrice> rewardRes = new();

    /// <summary>Raised after the resource was paid, so the payment popup can check again whether the item is affordable.</summary>
    public GameEvent OnRewardEvent = new();

    public void CheckAvailable() => SetPopup(AdsMaster.IsAdsReady(ADSENUM.REWARD));

    public void HidePopup() => SetPopup(false);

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
        HidePopup();
        RewardPopup.Grant([.. rewardRes], false);
        OnRewardEvent.Invoke();
    }

    public void OnNotOk() => ResOffer.ShowDummy(false);

    private void SetPopup(bool mode)
    {
        if (popup != null)
        {
            popup!.SetActive(mode);
        }
    }
}

/// <summary>What the two resource offers share: their look and the blocking canvas.</summary>
internal static class ResOffer
{
    public static void Show(Image? icon, Text? amount, ResourcePrice price)
    {
        if (icon != null)
        {
            icon!.sprite = ResourceMedia.GetResourceSprite(price.resource);
        }
        if (amount != null)
        {
            amount!.text = "+" + price.amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public static void ShowDummy(bool mode)
    {
        if (Game.mainUI == null)
        {
            return;
        }
        if (mode)
        {
            Game.mainUI!.ShowDummy();
        }
        else
        {
            Game.mainUI!.HideDummy();
        }
    }
}
