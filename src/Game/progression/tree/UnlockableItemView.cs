/*
 * Draws one tree item in its states of closed, open for payment and unlocked, and passes its press
 * on to the payment or upgrade popup. Init must come first, as it supplies the item and the tree
 * that the other methods rely on. After that SetProgress stores the paid share, SetAvailable
 * switches between the closed and open look, and UpdateCanBuy refreshes the marks. Unlock runs all
 * three in a fixed order. The isUnlocked, isAvailable and progress fields carry the state between
 * these calls.
 */
using System.Globalization;

namespace IronRails.Game;

/// <summary>One item on the tree: icon filled by the paid share, price entries, marks for buyable, upgradeable and equipped.</summary>
public sealed class UnlockableItemView : Component
{
    public const string IdleState = "Idle";
    public const string AvailableState = "Available";

    public UnlockableItem? unlockableItem;
    public Image? bgImage;
    public Image? greyIconImage;
    public Image? iconImage;
    public Image? unlockImage;
    public Image? upgradeImage;
    public Image? unlockingImage;
    public Image? equipImage;
    public Image? borderImage;
    public Button? mainButton;
    public Color equipColor = new(1f, 0.8f, 0.2f, 1f);
    public Text? nameText;
    public Text? progressText;
    public Transform? lineHolder;
    public Transform? priceHolder;
    public List<FarmingResourceView> priceList = new();
    public List<ItemViewLine> lines = new();
    public Color bgColor = Color.white;
    public float progress;
    public bool isUnlocked;
    public bool isAvailable;
    public bool isNowBuying;

    /// <summary>The look the item's animation shows: "Idle" or "Available".</summary>
    public string animState = IdleState;

    private UnlockableTree? tree;
    private bool isListening;

    public void Init(UnlockableItem item, UnlockableTree owner)
    {
        unlockableItem = item;
        tree = owner;
        // Remembers the authored colour so SetAvailable can restore it after greying. Init
        // therefore has to read it before the image is first greyed.
        bgColor = bgImage != null ? bgImage!.color : Color.white;
        if (nameText != null)
        {
            nameText!.text = item.itemName;
        }
        if (iconImage != null)
        {
            iconImage!.sprite = item.itemIcon;
            // The filled type makes fillAmount count: a paid share of 0.4 uncovers 40 percent of
            // the coloured icon.
            iconImage.type = ImageType.Filled;
            iconImage.fillMethod = FillMethod.Vertical;
        }
        if (greyIconImage != null)
        {
            // An item without a grey icon uses its normal one here.
            greyIconImage!.sprite = item.greyItemIcon ?? item.itemIcon;
        }
        // Entries from an earlier Init go first, or the prices would appear twice.
        foreach (var entry in priceList)
        {
            Destroy(entry.gameObject);
        }
        priceList.Clear();
        if (owner.farmingResourceView != null)
        {
            foreach (var p in item.price)
            {
                if (p is null)
                {
                    continue;
                }
                var entry = Instantiate(owner.farmingResourceView!.gameObject, priceHolder != null ? priceHolder : transform).GetComponent<FarmingResourceView>()!;
                entry.gameObject.SetActive(true);
                entry.Init(p.resource, p.amount, ResourceMedia.GetResourceSprite(p.resource));
                priceList.Add(entry);
            }
        }
        upgradeImage?.gameObject.SetActive(false);
        unlockImage?.gameObject.SetActive(false);
        equipImage?.gameObject.SetActive(false);
        // Init may run again, and a second listener would handle one press twice.
        if (mainButton != null && !isListening)
        {
            isListening = true;
            mainButton!.onClick.AddListener(StartSpendResource);
        }
    }

    public void SetAnimState(string state) => animState = state;

    /// <summary>
    /// Price entries, percentage and buy mark are shown only while an open item is still locked.
    /// Closing an item leaves their visibility as it was and changes only the colour, fill, lines
    /// and animation state.
    /// </summary>
    public void SetAvailable(bool mode)
    {
        isAvailable = mode;
        if (mode)
        {
            var isLocked = !isUnlocked;
            foreach (var entry in priceList)
            {
                entry.SetVisible(isLocked);
            }
            progressText?.gameObject.SetActive(isLocked);
            unlockingImage?.gameObject.SetActive(isLocked);
            if (gameObject.activeInHierarchy)
            {
                SetAnimState(AvailableState);
            }
            if (isLocked && bgImage != null)
            {
                bgImage!.color = bgColor;
            }
            if (iconImage != null)
            {
                // Closing the item empties the icon but keeps progress, so the paid share can be
                // put back here.
                iconImage!.fillAmount = progress;
            }
            // An open but still locked item does not light its lines; that waits for the unlock.
            if (isUnlocked)
            {
                foreach (var l in lines)
                {
                    l.SetAvailable(true);
                }
            }
        }
        else
        {
            SetAnimState(IdleState);
            if (bgImage != null)
            {
                bgImage!.color = UnlockableTree.Grey;
            }
            if (iconImage != null)
            {
                iconImage!.fillAmount = 0f;
            }
            foreach (var l in lines)
            {
                l.SetAvailable(false);
            }
        }
    }

    public void SetProgress(float value)
    {
        progress = value;
        if (iconImage != null)
        {
            iconImage!.fillAmount = value;
        }
        // Below one percent the text keeps what it had. From there on it is rounded to a whole
        // number, so 0.256 reads "26%".
        if (progressText != null && value >= 0.01f)
        {
            progressText!.text = (value * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        }
        if (unlockableItem is not null)
        {
            foreach (var entry in priceList)
            {
                // The item type tells the entry which item's payments to refresh from.
                entry.UpdateResourceAmount(unlockableItem.itemType);
            }
        }
    }

    public void UpdateCanBuy()
    {
        if (unlockableItem is null)
        {
            return;
        }
        var active = tree != null ? tree!.activeGreenSprite : null;
        var inactive = tree != null ? tree!.inactiveSprite : null;
        // A locked item always has its buy mark set to one of the two sprites, whereas an unlocked
        // weapon's upgrade mark is hidden when unaffordable. Unlocked items that cannot be
        // upgraded are left alone.
        if (!isUnlocked)
        {
            if (unlockingImage != null)
            {
                unlockingImage!.sprite = UnlockableTree.IsItemCanBuy(unlockableItem) ? active : inactive;
            }
        }
        else if (unlockableItem.IsWeaponUpgradeable(out var type) && upgradeImage != null)
        {
            // Only an upgrade the player can pay for is marked: a grey mark on an owned weapon read as "locked".
            var canBuy = WeaponUpgrades.IsCanBuyUpgrade(type);
            upgradeImage!.sprite = canBuy ? active : inactive;
            upgradeImage.gameObject.SetActive(canBuy);
        }
    }

    /// <summary>Whether the buy mark shows "affordable" now.</summary>
    public bool IsShowingCanBuy() => !isUnlocked && unlockingImage != null && unlockingImage!.sprite == (tree != null ? tree!.activeGreenSprite : null) && unlockingImage.sprite is not null;

    public void SetEquipped(bool mode)
    {
        equipImage?.gameObject.SetActive(mode);
        if (borderImage != null)
        {
            borderImage!.color = mode ? equipColor : Color.white;
        }
    }

    /// <summary>The item's press: pay a locked, open item; open the upgrades of an unlocked weapon.</summary>
    public void StartSpendResource()
    {
        if (tree == null || unlockableItem is null)
        {
            return;
        }
        // A locked item that is not yet available matches neither case, so its press does nothing.
        // The upgrade case does not look at isAvailable.
        if (isAvailable && !isUnlocked)
        {
            isNowBuying = true;
            tree!.ShowUnlockingPopup(this);
        }
        else if (isUnlocked && unlockableItem.IsWeaponUpgradeable(out var type) && GamePlay.weaponUpgrades != null)
        {
            GamePlay.weaponUpgrades!.ShowPopup(type);
        }
    }

    public void Unlock()
    {
        // Set before SetAvailable, which reads it to hide the price and light the lines.
        // SetProgress also comes earlier, so that the fill SetAvailable restores is the full one.
        isUnlocked = true;
        SetProgress(1f);
        SetAvailable(true);
        foreach (var entry in priceList)
        {
            entry.SetVisible(false);
        }
        unlockingImage?.gameObject.SetActive(false);
        var isUpgradeable = unlockableItem is not null && unlockableItem.IsWeaponUpgradeable(out _);
        upgradeImage?.gameObject.SetActive(isUpgradeable);
        // Exactly one of the two marks is switched on: upgrade for a weapon that can be upgraded,
        // plain unlocked for the rest.
        unlockImage?.gameObject.SetActive(!isUpgradeable);
        progressText?.gameObject.SetActive(false);
        // Has to follow the line that shows the upgrade mark, because it hides that mark again
        // when the upgrade cannot be paid for.
        UpdateCanBuy();
    }
}
