/*
 * Redraws the balance label once at start, then on each money-change event until the component is
 * destroyed.
 */
using System.Globalization;

namespace IronRails.Game;

/// <summary>Shows the money balance and follows it.</summary>
public sealed class MoneyViewer : Component
{
    public Text? moneyText;

    protected override void Awake() => GamePlay.OnMoneyChange.AddListener(UpdateMoneyView);

    protected override void Start() => UpdateMoneyView();

    /// <summary>
    /// The event is static, so a listener left behind would keep this viewer reachable and called.
    /// </summary>
    protected override void OnDestroy() => GamePlay.OnMoneyChange.RemoveListener(UpdateMoneyView);

    public void UpdateMoneyView()
    {
        if (moneyText != null)
        {
            moneyText!.text = NumberText.Compact(GamePlay.globalMoney);
        }
    }
}
