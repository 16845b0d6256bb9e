/*
 * Puts an unlocked item's name and icon into the assigned widgets; a null icon replaces the
 * previous sprite too.
 */
namespace IronRails.Game;

/// <summary>The announcement of a freshly unlocked item.</summary>
public sealed class UnlockItemPopup : Component
{
    public Text? itemNameText;
    public Image? itemImage;

    public void Init(string name, Sprite? icon)
    {
        if (itemNameText != null)
        {
            itemNameText!.text = name;
        }
        if (itemImage != null)
        {
            itemImage!.sprite = icon;
        }
    }
}
