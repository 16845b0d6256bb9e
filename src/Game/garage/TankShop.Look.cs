namespace IronRails.Game;

public sealed partial class TankShop
{
    public Text? tankNameText;
    public Image? tankImage;
    public Text? priceText;

    partial void ShowTank()
    {
        if (tankNameText != null)
        {
            tankNameText.text = tankName;
        }
        if (priceText != null)
        {
            priceText.text = priceLabel;
        }
        if (tankImage != null && currentWeapon?.weaponIco is not null)
        {
            tankImage.sprite = currentWeapon.weaponIco;
        }
    }
}
