/*
 * Passes the three computed fractions to their bar images whenever SetStats calls ShowFills; an
 * unassigned image is skipped, so a panel may have fewer bars.
 */
namespace IronRails.Game;

public sealed partial class TankStatsPanel
{
    public Image? hpFillImage;
    public Image? clipSizeFillImage;
    public Image? aoeFillImage;

    partial void ShowFills()
    {
        Fill(hpFillImage, hpFill);
        Fill(clipSizeFillImage, clipSizeFill);
        Fill(aoeFillImage, aoeFill);
    }

    private static void Fill(Image? image, float amount)
    {
        if (image != null)
        {
            image.fillAmount = amount;
        }
    }
}
