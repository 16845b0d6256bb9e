/*
 * Shows one resource's icon and amount, and compares its price with what the player holds. Init
 * stores the resource and price; the later calls change the text or its colour, and only
 * MultiplyResourceValue changes the price again. The text may therefore show a different figure
 * from priceValue.
 */
using System.Globalization;

namespace IronRails.Game;

/// <summary>One resource with an amount: a price entry or a reward line.</summary>
public sealed class FarmingResourceView : Component
{
    public static readonly Color AvailableColor = new(1f, 1f, 1f, 1f);
    public static readonly Color MissingColor = new(1f, 0f, 0f, 1f);

    /// <summary>How much of a resource is already paid into a tree item; the tree installs its own.</summary>
    public static Func<UNLOCKABLE_ITEM, FARMING_RESOURCE, int> paidIntoItem = NothingPaid;

    private static int NothingPaid(UNLOCKABLE_ITEM item, FARMING_RESOURCE resource) => 0;

    public static void ResetStatics() => paidIntoItem = NothingPaid;

    public Image? iconImage;
    public Text? amountText;
    public FARMING_RESOURCE resourceType;
    public int priceValue;
    public Color baseColor = Color.white;

    protected override void Awake()
    {
        // Remembers the text's authored colour before CheckAvailable can tint it; without a text
        // it stays white.
        if (amountText != null)
        {
            baseColor = amountText!.color;
        }
    }

    public void Init(FARMING_RESOURCE resource, int amount, Sprite? icon)
    {
        resourceType = resource;
        priceValue = amount;
        SetResourceValue(amount);
        if (iconImage != null)
        {
            iconImage!.sprite = icon;
        }
    }

    public void SetVisible(bool mode) => gameObject.SetActive(mode);

    public void SetResourceValue(int value)
    {
        if (amountText != null)
        {
            amountText!.text = "x" + value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void MultiplyResourceValue(int multyplier)
    {
        // Multiplies the stored price, so calls add up: 5 doubled is 10, and tripled after that is
        // 30.
        priceValue *= multyplier;
        SetResourceValue(priceValue);
    }

    public void HideValue()
    {
        if (amountText != null)
        {
            amountText!.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Shows what is still owed and leaves priceValue alone: a price of 10 with 4 paid reads x6.
    /// </summary>
    public void UpdateResourceAmount(UNLOCKABLE_ITEM item) => SetResourceValue(priceValue - paidIntoItem(item, resourceType));

    public void SetAmountColor(Color n_color)
    {
        if (amountText != null)
        {
            amountText!.color = n_color;
        }
    }

    public bool CheckAvailable()
    {
        // Compares with the whole priceValue, whatever figure the text shows; holding exactly the
        // price is enough.
        var isAvailable = GamePlay.GetResource(resourceType) >= priceValue;
        SetAmountColor(isAvailable ? AvailableColor : MissingColor);
        return isAvailable;
    }

    /// <summary>
    /// Negative when the player holds more than the price: 5 needed and 8 held gives -3.
    /// </summary>
    public int GetNeedResourceAmount() => priceValue - GamePlay.GetResource(resourceType);
}
