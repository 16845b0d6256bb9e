/*
 * Copies the bar's name and fill values into its UI widgets whenever the class's other half calls
 * ShowName or ShowBar; each widget is optional and skipped when null.
 */
namespace IronRails.Game;

public sealed partial class WeaponParameterView
{
    public Text? parameterNameText;
    public Slider? progressSlider;
    public Image? fastFillImage;
    public Image? slowFillImage;

    partial void ShowName()
    {
        if (parameterNameText != null)
        {
            parameterNameText.text = parameterName;
        }
    }

    partial void ShowBar()
    {
        if (fastFillImage != null)
        {
            fastFillImage.fillAmount = fastFill;
        }
        if (slowFillImage != null)
        {
            slowFillImage.fillAmount = slowFill;
        }
        // The slider trails with the slow fill instead of jumping.
        if (progressSlider != null)
        {
            progressSlider.value = slowFill;
        }
    }
}
