/*
 * Draws the buy button from the look, labels and progress that UpdateView has just set. ShowLook
 * picks the visible parts and three colours by look, then applies them to whichever images and
 * texts are assigned. It decides nothing about money or advertisements itself.
 */
namespace IronRails.Game;

public sealed partial class BuyTankButtonView
{
    public GameObject? rootPrice;
    public Text? levelText;
    public Text? priceText;
    public Image? progressImage;
    public GameObject? rootLock;
    public Image? buttonImage;
    public Image? moneyImage;
    public Image? adsImage;
    public Image[] changeColorImages = [];

    partial void ShowLook()
    {
        // Each case has to set all three colours: tint goes to the listed images, faceTint to the
        // button and money icon, and textColor to both texts.
        Color tint;
        Color faceTint;
        Color textColor;
        switch (look)
        {
            case BuyLook.MONEY:
                rootPrice?.SetActive(true);
                rootLock?.SetActive(false);
                SetShown(adsImage, false);
                SetShown(moneyImage, true);
                tint = unLockColor;
                faceTint = white;
                textColor = white;
                break;
            // The locked look still shows the money icon, but greyed and under the lock.
            case BuyLook.LOCKED:
                SetShown(adsImage, false);
                SetShown(moneyImage, true);
                rootLock?.SetActive(true);
                tint = lockColor;
                faceTint = lockColor;
                textColor = lockColor;
                break;
            default:
                SetShown(adsImage, true);
                SetShown(moneyImage, false);
                rootLock?.SetActive(false);
                tint = adsColor;
                faceTint = adsColor;
                textColor = white;
                break;
        }
        // The listed images are tinted first, so a button or money image that is also in the list
        // ends with faceTint.
        SetColor(tint);
        if (buttonImage != null)
        {
            buttonImage.color = faceTint;
        }
        if (moneyImage != null)
        {
            moneyImage.color = faceTint;
        }
        if (priceText != null)
        {
            priceText.text = priceLabel;
            priceText.color = textColor;
        }
        if (levelText != null)
        {
            levelText.text = levelLabel;
            levelText.color = textColor;
        }
        if (progressImage != null)
        {
            // This is the share of buys made towards the next buy level, from 0 up to but not
            // including 1.
            progressImage.fillAmount = progress;
        }
    }

    /// <summary>Tints every image of <see cref="changeColorImages"/>.</summary>
    public void SetColor(Color color)
    {
        foreach (var image in changeColorImages)
        {
            if (image != null)
            {
                image.color = color;
            }
        }
    }

    private static void SetShown(Image? image, bool mode)
    {
        if (image != null)
        {
            // The whole game object is switched, so children of the image appear and vanish with
            // it.
            image.gameObject.SetActive(mode);
        }
    }
}
