/*
 * Shows one resource's icon and amount, the amount shortened by NumberText.Compact. Init sets
 * both, and SetValue alone refreshes the amount later.
 */
using System.Globalization;

namespace IronRails.Game;

/// <summary>One resource of the vault display: its icon and the amount held.</summary>
public sealed class ResourceVaultView : Component
{
    public Image? resourceImage;
    public Text? valueText;

    private RectTransform? rect;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    public void Init(Sprite? sprite, int value)
    {
        if (resourceImage != null)
        {
            resourceImage!.sprite = sprite;
        }
        SetValue(value);
    }

    public void SetValue(int value)
    {
        if (valueText != null)
        {
            valueText!.text = NumberText.Compact(value);
        }
    }

    public string GetValueText() => valueText != null ? valueText!.text : "";

    /// <summary>
    /// Falls back to a lookup while the cached value is unset, so it can also answer before Awake
    /// has run.
    /// </summary>
    public RectTransform? GetRectTransform() => rect != null ? rect : GetComponent<RectTransform>();
}
