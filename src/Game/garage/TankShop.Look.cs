/*
 * Copies the shop's current name, price, icon and equipped state into whichever UI objects are
 * assigned, each time ShowPopup or EquipTank calls ShowTank.
 */
namespace IronRails.Game;

public sealed partial class TankShop
{
    public Text? tankNameText;
    public Image? tankImage;
    public Text? priceText;

    /// <summary>Shown on the tank that is equipped now.</summary>
    public GameObject? equippedMark;

    partial void ShowTank()
    {
        if (tankNameText != null)
        {
            tankNameText.text = tankName;
        }
        if (equippedMark != null)
        {
            equippedMark.SetActive(currentWeaponType == activeTankType);
        }
        if (priceText != null)
        {
            priceText.text = priceLabel;
        }
        // Without an icon the image keeps the sprite it already had.
        if (tankImage != null && currentWeapon?.weaponIco is not null)
        {
            tankImage.sprite = currentWeapon.weaponIco;
        }
    }
}
