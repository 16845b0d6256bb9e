/*
 * Shows one tree item's price and progress and passes button presses on to the tree, which does
 * the paying. The tree calls Init for each opening, then SetProgress as payments go through. The
 * entries in priceList are rebuilt per item, and CheckCanBuy derives lackingResource from them.
 */
using System.Globalization;

namespace IronRails.Game;

/// <summary>The payment popup of a tree item: its price entries, the paid share, the spend and the buy-at-once button.</summary>
public sealed class UnlockingItemPopup : Component
{
    public SingleResReward? singleResReward;
    public Text? itemNameText;
    public Image? itemImage;
    public Image? itemGreyImage;
    public Button? buyButton;

    /// <summary>The buy button's mark: buyable or not.</summary>
    public Image? buyMark;
    public Text? progressText;
    public Transform? priceHolder;
    public List<FarmingResourceView> priceList = new();
    public UnlockableItemView? unlockableItemView;
    public bool isNowBuying;
    /// <summary>
    /// Entries the vault cannot cover, refilled by each CheckCanBuy.
    /// </summary>
    public List<FarmingResourceView> lackingResource = new();
    private UnlockableTree? tree;

    public void Init(UnlockableItemView view, UnlockableTree owner)
    {
        unlockableItemView = view;
        tree = owner;
        // The popup object is reused, so the previous item's entries must go, or both prices would
        // show together.
        foreach (var entry in priceList)
        {
            Destroy(entry.gameObject);
        }
        priceList.Clear();
        var item = view.unlockableItem!;
        if (itemImage != null)
        {
            itemImage!.sprite = item.itemIcon;
            itemImage.type = ImageType.Filled;
            itemImage.fillMethod = FillMethod.Vertical;
        }
        if (itemGreyImage != null)
        {
            itemGreyImage!.sprite = item.greyItemIcon ?? item.itemIcon;
        }
        if (itemNameText != null)
        {
            itemNameText!.text = item.itemName;
        }
        if (owner.farmingResourceView != null)
        {
            foreach (var p in item.price)
            {
                if (p is null)
                {
                    continue;
                }
                var entry = Instantiate(owner.farmingResourceView!.gameObject, priceHolder).GetComponent<FarmingResourceView>()!;
                entry.gameObject.SetActive(true);
                entry.transform.localScale = entry.transform.localScale * 2f;
                entry.Init(p.resource, p.amount, ResourceMedia.GetResourceSprite(p.resource));
                priceList.Add(entry);
            }
        }
        // Fills lackingResource, which the single-resource offer below depends on.
        CheckCanBuy();
        singleResReward?.HidePopup();
        // The offer covers one resource only, so it appears when exactly one is short; with two or
        // more it stays hidden.
        if (lackingResource.Count == 1 && singleResReward != null)
        {
            var lacking = lackingResource[0];
            singleResReward!.AddResource(new ResourcePrice(lacking.resourceType, lacking.GetNeedResourceAmount()));
            singleResReward.CheckAvailable();
        }
        SetProgress(UnlockableTree.CalcProgress(item));
    }

    public void CheckCanBuy()
    {
        lackingResource.Clear();
        foreach (var entry in priceList)
        {
            if (!entry.CheckAvailable())
            {
                lackingResource.Add(entry);
            }
        }
        var item = unlockableItemView?.unlockableItem;
        // The button follows the tree's own check, the one FastBuy repeats before paying.
        var isCanBuy = item is not null && UnlockableTree.IsItemCanBuy(item);
        if (buyButton != null)
        {
            buyButton!.interactable = isCanBuy;
            if (buyMark != null && tree != null)
            {
                buyMark!.sprite = isCanBuy ? tree!.activeGreenSprite : tree!.inactiveSprite;
            }
        }
    }

    public void SetProgress(float value)
    {
        if (itemImage != null)
        {
            itemImage!.fillAmount = value;
        }
        if (progressText != null)
        {
            // Shares under 0.01 show "0%" instead of being rounded up, so 0.006 does not read as
            // 1%. Above that, normal rounding applies: 0.806 gives "81%".
            progressText!.text = value >= 0.01f ? (value * 100f).ToString("0", CultureInfo.InvariantCulture) + "%" : "0%";
        }
        var item = unlockableItemView?.unlockableItem;
        if (item is not null)
        {
            foreach (var entry in priceList)
            {
                // Refreshed with the bar, so the entries' amounts follow the same payment.
                entry.UpdateResourceAmount(item.itemType);
            }
        }
    }

    /// <summary>The spend button: starts paying what the vault holds, or stops a running spend.</summary>
    public void StartSpendResource()
    {
        if (tree != null && unlockableItemView != null)
        {
            tree!.StartBuyItem(unlockableItemView!);
            // StartBuyItem may have stopped a spend or refused to start one, so the state is read
            // back from the tree instead of being assumed.
            isNowBuying = tree.isBuying;
        }
    }

    /// <summary>The buy-at-once button.</summary>
    public void BuyItem()
    {
        if (tree != null && unlockableItemView != null)
        {
            tree!.FastBuy(unlockableItemView!);
        }
    }

    /// <summary>
    /// Goes through the tree, so that closing also stops a running spend and refreshes the item
    /// views.
    /// </summary>
    public void Close()
    {
        if (tree != null)
        {
            tree!.HideUnlockingPopup();
        }
    }
}
