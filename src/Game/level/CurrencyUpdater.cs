using System.Globalization;

namespace IronRails.Game;

/// <summary>
/// A counter of one vault resource. Only the MONEY slot follows the change event; a counter
/// of any other kind shows its value as it was when the counter was made.
/// </summary>
public sealed class CurrencyUpdater : Component
{
    public FARMING_RESOURCE resource;
    public Text? textPro;

    private bool isListening;

    protected override void Awake()
    {
        if (textPro == null)
        {
            textPro = GetComponent<Text>();
        }
        if (resource == FARMING_RESOURCE.MONEY)
        {
            GamePlay.OnResourceChange.AddListener(UpdateCurrency);
            isListening = true;
        }
        UpdateCurrency();
    }

    protected override void OnDestroy()
    {
        if (isListening)
        {
            GamePlay.OnResourceChange.RemoveListener(UpdateCurrency);
        }
    }

    public void UpdateCurrency()
    {
        if (textPro != null)
        {
            textPro!.text = GamePlay.GetResource(resource).ToString(CultureInfo.InvariantCulture);
        }
    }
}
