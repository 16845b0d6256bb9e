/*
 * Fills the picture of a pattern or decal entry when Init calls ShowIcon, by asking Customizer for
 * the sprite of the entry's ID; without a sprite the image keeps its picture.
 */
namespace IronRails.Game;

public sealed partial class TankPatternView
{
    public Image? patternImage;

    partial void ShowPatternIcon()
    {
        var icon = Customizer.GetPatternSprite(patternID);
        if (patternImage != null && icon is not null)
        {
            patternImage.sprite = icon;
        }
    }
}

public sealed partial class TankDecalView
{
    public Image? decalImage;

    partial void ShowDecalIcon()
    {
        var icon = Customizer.GetDecalSprite(decalID);
        if (decalImage != null && icon is not null)
        {
            decalImage.sprite = icon;
        }
    }
}
