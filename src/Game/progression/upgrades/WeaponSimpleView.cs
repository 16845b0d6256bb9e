/*
 * Shows one weapon's lock, level, price and equip state, and passes presses on to ArmoryWeapon.
 * Each enable runs UpdateUnLock, which captures the template look once, clears the equip mark,
 * applies the lock state and then marks the weapon if it is the current one. SetUnlock paints the
 * locked or unlocked look, and CheckUpgradeButtonPrice then refines the unlocked one by the money
 * held. Later presses rely on the isUnlocked flag set along this path.
 */
using System.Globalization;

namespace IronRails.Game;

/// <summary>One armory entry: the weapon, locked until its tree item is unlocked, with its level, price and equip mark.</summary>
public sealed class WeaponSimpleView : Component
{
    /// <summary>
    /// Shared by all entries and raised by EquipWeapon before the weapon changes.
    /// </summary>
    public static GameEvent OnEquipWeaponEvent = new();

    public UNLOCKABLE_ITEM itemType;
    public WEAPONTYPE weaponType;
    public int unlockLevel = 1;
    public Color equipColor = new(1f, 0.8f, 0.2f, 1f);
    public Color borderColor = Color.white;
    public Color lockButtonColor = new(0.45f, 0.45f, 0.48f, 1f);
    public Image? equipMarkerImage;
    public Image? borderImage;
    public Image? weaponImage;
    public Image? buttonImage;
    public Image? arrowImage;

    /// <summary>The arrow's own tint, not the button's: in the button's green it was lost on it.</summary>
    public Color arrowColor = Color.white;

    /// <summary>The arrow's tint while the price is out of reach.</summary>
    public Color noBuyArrowColor = new(0.55f, 0.55f, 0.55f, 1f);
    public Image? moneyImage;
    public Sprite? lockSprite;
    public Text? levelText;
    public Text? priceText;
    public Text? lockText;

    /// <summary>The equip button and its word: the weapon already carried cannot be equipped again.</summary>
    public Button? equipButton;
    public Text? equipText;
    public Color equipButtonColor = new(0.3f, 0.55f, 0.9f, 1f);
    public Color equippedButtonColor = new(0.3f, 0.34f, 0.42f, 1f);
    public GameObject[] lockObjects = [];
    public bool isUnlocked;
    public Sprite? weaponSprite;
    public Color unlockButtonColor;
    public Color noBuyButtonColor;
    public bool isInit;

    protected override void OnEnable() => UpdateUnLock();

    public void UpdateUnLock()
    {
        // Init must come first, because SetUnlock overwrites the sprite and button colour that
        // Init captures.
        Init();
        UnequipWeapon();
        // The weapon type with value 0 needs no tree item and is unlocked from the start.
        SetUnlock(weaponType == 0 || UnlockableTree.IsItemUnlocked(itemType));
        // The mark was cleared above, so an entry that is no longer current loses it, and a locked
        // one does not get it.
        if (isUnlocked && weaponType == ArmoryWeapon.currentWeapon)
        {
            ShowEquipped();
        }
    }

    public void Init()
    {
        // A second capture would take the lock sprite or a dimmed colour as the normal look, so
        // this runs once per entry.
        if (isInit)
        {
            return;
        }
        isInit = true;
        weaponSprite = weaponImage != null ? weaponImage!.sprite : null;
        unlockButtonColor = buttonImage != null ? buttonImage!.color : Color.white;
        // Half of the captured colour, used while the price is out of reach.
        noBuyButtonColor = unlockButtonColor * 0.5f;
    }

    public void SetUnlock(bool mode)
    {
        isUnlocked = mode;
        // lockObjects are active when the flag is true, so they show on an unlocked entry.
        SetLockObjectVisible(mode);
        if (weaponImage != null)
        {
            weaponImage!.sprite = mode ? weaponSprite : lockSprite;
        }
        var buttonColor = mode ? unlockButtonColor : lockButtonColor;
        if (buttonImage != null)
        {
            buttonImage!.color = buttonColor;
        }
        if (arrowImage != null)
        {
            arrowImage!.color = mode ? arrowColor : lockButtonColor;
        }
        borderImage?.gameObject.SetActive(mode);
        if (levelText != null)
        {
            levelText!.gameObject.SetActive(mode);
            levelText.text = "Level " + ArmoryWeapon.GetLevel(weaponType).ToString(CultureInfo.InvariantCulture);
        }
        if (lockText != null)
        {
            lockText!.gameObject.SetActive(!mode);
            lockText.text = "Locked";
        }
        priceText?.gameObject.SetActive(mode);
        // Runs last: it reads isUnlocked and replaces the plain unlocked colours with those for
        // the current money. For a locked entry it returns at once and the lock colours stay.
        CheckUpgradeButtonPrice();
    }

    public void SetLockObjectVisible(bool mode)
    {
        foreach (var o in lockObjects)
        {
            o?.SetActive(mode);
        }
    }

    /// <summary>
    /// Can be called alone after money or level changes; it reads both afresh and needs Init to
    /// have captured the colours.
    /// </summary>
    public void CheckUpgradeButtonPrice()
    {
        if (!isUnlocked)
        {
            return;
        }
        var price = ArmoryWeapon.GetPrice(weaponType);
        if (priceText != null)
        {
            priceText!.text = price.ToString(CultureInfo.InvariantCulture);
        }
        if (levelText != null)
        {
            levelText!.text = "Level " + ArmoryWeapon.GetLevel(weaponType).ToString(CultureInfo.InvariantCulture);
        }
        // Exactly the price is enough: 300 money affords a price of 300, while 299 dims the button
        // and arrow and hides the money image.
        var isAffordable = GamePlay.GetResource(FARMING_RESOURCE.MONEY) >= price;
        var color = isAffordable ? unlockButtonColor : noBuyButtonColor;
        if (buttonImage != null)
        {
            buttonImage!.color = color;
        }
        if (arrowImage != null)
        {
            arrowImage!.color = isAffordable ? arrowColor : noBuyArrowColor;
        }
        moneyImage?.gameObject.SetActive(isAffordable);
    }

    public void EquipWeapon()
    {
        if (!isUnlocked)
        {
            return;
        }
        // Listeners run before this entry is marked, so one that calls UnequipWeapon on the
        // entries does not wipe the new mark.
        OnEquipWeaponEvent.Invoke();
        ArmoryWeapon.EquipAndRide(weaponType);
        ShowEquipped();
    }

    private void ShowEquipped()
    {
        if (borderImage != null)
        {
            borderImage!.color = equipColor;
        }
        if (equipMarkerImage != null)
        {
            equipMarkerImage!.color = equipColor;
            equipMarkerImage.gameObject.SetActive(true);
        }
        SetEquipButton(true);
    }

    private void SetEquipButton(bool isEquipped)
    {
        if (equipText != null)
        {
            equipText!.text = isEquipped ? "EQUIPPED" : "EQUIP";
        }
        // The carried weapon's button takes no press: equipping it again would change nothing.
        if (equipButton != null)
        {
            equipButton!.interactable = !isEquipped;
            // Only a target graphic that is an Image is tinted; a button with another graphic just
            // changes its interactable flag.
            if (equipButton.targetGraphic is Image back)
            {
                back.color = isEquipped ? equippedButtonColor : equipButtonColor;
            }
        }
    }

    /// <summary>
    /// Changes only this entry's look; the current weapon in ArmoryWeapon stays as it is.
    /// </summary>
    public void UnequipWeapon()
    {
        if (borderImage != null)
        {
            borderImage!.color = borderColor;
        }
        equipMarkerImage?.gameObject.SetActive(false);
        SetEquipButton(false);
    }

    public void BuyUpgrade()
    {
        // Lock and money are checked at the press, whatever the button's colour says. This method
        // does not repaint the entry; CheckUpgradeButtonPrice does that.
        if (isUnlocked && GamePlay.GetResource(FARMING_RESOURCE.MONEY) >= ArmoryWeapon.GetPrice(weaponType))
        {
            ArmoryWeapon.BuyUpgrade(weaponType);
        }
    }

    public bool IsUnlocked() => isUnlocked;

    public Sprite? GetWeaponSprite() => weaponSprite;

    /// <summary>
    /// A new event drops the listeners registered on the old one.
    /// </summary>
    public static void ResetStatics() => OnEquipWeaponEvent = new GameEvent();
}
