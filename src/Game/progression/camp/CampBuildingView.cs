/*
 * Draws a camp building's level and the price of the next one, and turns a tap into a purchase.
 * CampMaster calls SetLevel with the stored level; that drops the old price, picks the text and
 * picture and, below the top level, lets SetPrice build the price views and set isCanBuy. A tap
 * runs BuyUpgrade, which takes the resources from the vault and then has the camp raise the level,
 * which leads back into SetLevel. BuildingUpgradePopup shows a price in its own panel and spends
 * nothing itself.
 */
namespace IronRails.Game;

/// <summary>One camp building: its picture per level, its level text and the price of its next level.</summary>
public sealed class CampBuildingView : Component
{
    public BUILDING_TYPE buildingType;
    public string description = "";
    public FarmingResourceView? farmingResourceView;
    public Image? buildingImage;
    public Image? arrowImage;
    public Text? descriptionText;
    public Text? levelText;
    public RectTransform? priceHolder;
    public Sprite?[] spriteLevels = [];
    public ResourcePriceLeveling resourcePriceLevelings = new();
    public int level = 1;
    /// <summary>
    /// Kept in the order of the price entries, because CalcCanBuy finds the view to colour by the
    /// entry's index.
    /// </summary>
    public List<FarmingResourceView> priceViewList = new();
    public Color baseColor = Color.white;
    public Color disableColor = new(1f, 1f, 1f, 0.5f);
    public bool isCanBuy;

    /// <summary>The camp that arranged this view.</summary>
    public CampMaster? owner;

    /// <summary>The number of pictures less one: the highest level.</summary>
    public int MaxLevel => Math.Max(0, spriteLevels.Length - 1);

    protected override void Awake()
    {
        if (arrowImage != null)
        {
            // The authored colour is remembered here so that SetPrice can undo the dimming that
            // CalcCanBuy applies.
            baseColor = arrowImage!.color;
        }
        if (descriptionText != null)
        {
            descriptionText!.text = description;
        }
    }

    /// <summary>
    /// With four pictures MaxLevel is 3: levels 0 to 2 show their own picture and a price, while 3
    /// and above show the last picture, "Level Max" and no price or arrow.
    /// </summary>
    public void SetLevel(int n)
    {
        ClearPrice();
        level = n;
        if (n < MaxLevel)
        {
            SetText("Level " + n);
            if (n < resourcePriceLevelings.price.Length)
            {
                // Entry n pays for the step from n to n + 1, so the current level is the index.
                // With no entry the price stays empty, and BuyUpgrade refuses because it finds no
                // group.
                SetPrice(resourcePriceLevelings.price[n]);
            }
            SetPicture(spriteLevels[n]);
            if (priceHolder != null)
            {
                priceHolder!.gameObject.SetActive(true);
            }
        }
        else
        {
            SetPicture(spriteLevels.Length > 0 ? spriteLevels[^1] : null);
            SetText("Level Max");
            isCanBuy = false;
            if (priceHolder != null)
            {
                priceHolder!.gameObject.SetActive(false);
            }
            if (arrowImage != null)
            {
                arrowImage!.gameObject.SetActive(false);
            }
        }
    }

    private void SetText(string text)
    {
        if (levelText != null)
        {
            levelText!.text = text;
        }
    }

    private void SetPicture(Sprite? sprite)
    {
        if (buildingImage != null && sprite != null)
        {
            buildingImage!.sprite = sprite;
        }
    }

    /// <summary>
    /// Expects priceViewList to be empty, as SetLevel leaves it; leftover views would shift the
    /// indexes that CalcCanBuy relies on.
    /// </summary>
    public void SetPrice(ResourcePriceGroup group)
    {
        if (arrowImage != null)
        {
            arrowImage!.gameObject.SetActive(true);
            // Restored before the check below, which dims the arrow again only when the price is
            // not covered.
            arrowImage.color = baseColor;
        }
        if (farmingResourceView != null && priceHolder != null)
        {
            foreach (var entry in group.price)
            {
                var view = Instantiate(farmingResourceView!.gameObject, priceHolder!.transform).GetComponent<FarmingResourceView>()!;
                view.gameObject.SetActive(true);
                view.Init(entry.resource, entry.amount, ResourceMedia.GetResourceSprite(entry.resource));
                priceViewList.Add(view);
            }
        }
        isCanBuy = CalcCanBuy(group);
    }

    /// <summary>Whether the vault covers the group; entries it does not cover turn red.</summary>
    public bool CalcCanBuy(ResourcePriceGroup group)
    {
        var canBuy = true;
        for (var i = 0; i < group.price.Length; i++)
        {
            var entry = group.price[i];
            if (entry.amount > GamePlay.GetResource(entry.resource))
            {
                canBuy = false;
                // The list is shorter than the price when no view template or holder is set;
                // affordability is still worked out then.
                if (i < priceViewList.Count)
                {
                    priceViewList[i].SetAmountColor(FarmingResourceView.MissingColor);
                }
            }
        }
        if (!canBuy && arrowImage != null)
        {
            arrowImage!.color = disableColor;
        }
        return canBuy;
    }

    public bool IsMaxLevel() => level >= MaxLevel;

    public void ClearPrice()
    {
        foreach (var view in priceViewList)
        {
            if (view != null)
            {
                Destroy(view.gameObject);
            }
        }
        // Emptied along with the destroyed objects, so the next price starts again at index 0.
        priceViewList.Clear();
    }

    public void OnBuildingTap() => BuyUpgrade();

    public void BuyUpgrade()
    {
        var camp = owner != null ? owner : GamePlay.campMaster as CampMaster;
        // The camp also answers true when it has no view for this building, so such a tap ends
        // here without a message.
        if (camp == null || camp!.IsBuildingMaxLevel(buildingType))
        {
            return;
        }
        // Affordability is what the shown price said; a stale view is rechecked here so a tap never overspends.
        var current = CampMaster.GetBuildingLevel(buildingType);
        // The stored level picks the price, not the level field, which only holds what was last
        // drawn.
        var group = current < resourcePriceLevelings.price.Length ? resourcePriceLevelings.price[current] : null;
        if (group is null || !isCanBuy || !group.price.All(static e => e.amount <= GamePlay.GetResource(e.resource)))
        {
            camp.ShowLootBoxPopup();
            return;
        }
        foreach (var entry in group.price)
        {
            // Paid before the camp's BuyUpgrade, which redraws the buildings against the vault and
            // saves; in the other order both would still see the unspent resources.
            GamePlay.ChangeResource(entry.resource, -entry.amount, true);
        }
        camp.BuyUpgrade(buildingType);
    }
}

/// <summary>The popup with a building's description and its next price.</summary>
public sealed class BuildingUpgradePopup : Component
{
    public RectTransform? priceHolder;
    public Text? descriptionText;
    public Button? buyButton;
    public GameObject? maxLevelObject;
    public FarmingResourceView? farmingResourceView;
    public List<FarmingResourceView> priceViewList = new();

    /// <summary>
    /// Rebuilds the price rows from nothing at each call and enables the buy button only if every
    /// entry is covered; a group without entries counts as covered.
    /// </summary>
    public void SetPrice(ResourcePriceGroup group)
    {
        SetMaxLevel(false);
        foreach (var view in priceViewList)
        {
            if (view != null)
            {
                Destroy(view.gameObject);
            }
        }
        priceViewList.Clear();
        var canBuy = true;
        foreach (var entry in group.price)
        {
            canBuy &= entry.amount <= GamePlay.GetResource(entry.resource);
            if (farmingResourceView != null && priceHolder != null)
            {
                var view = Instantiate(farmingResourceView!.gameObject, priceHolder!.transform).GetComponent<FarmingResourceView>()!;
                view.gameObject.SetActive(true);
                view.Init(entry.resource, entry.amount, ResourceMedia.GetResourceSprite(entry.resource));
                view.CheckAvailable();
                priceViewList.Add(view);
            }
        }
        if (buyButton != null)
        {
            buyButton!.interactable = canBuy;
        }
    }

    public void SetDescription(string text)
    {
        if (descriptionText != null)
        {
            descriptionText!.text = text;
        }
    }

    /// <summary>
    /// The price and the max-level object exclude each other: true hides the first and shows the
    /// second, false does the reverse.
    /// </summary>
    public void SetMaxLevel(bool mode)
    {
        if (priceHolder != null)
        {
            priceHolder!.gameObject.SetActive(!mode);
        }
        if (maxLevelObject != null)
        {
            maxLevelObject!.SetActive(mode);
        }
    }

    public void ClosePopup() => gameObject.SetActive(false);
}
