/*
 * Draws one purchase line for a weapon parameter and turns its press into a purchase. Init stores
 * the weapon and parameter, then UpdateView pulls price, level and state from WeaponUpgrades and
 * hands the state to SetBuyState, which paints it. A press goes through the open popup when it
 * shows the same weapon, otherwise straight to the static purchase. The levels live in
 * WeaponUpgrades, so UpdateView must run again after a change.
 */
using System.Globalization;

namespace IronRails.Game;

/// <summary>One buy row of the upgrade popup: name, level, price, and its state (buyable, too expensive, waiting for a building).</summary>
public sealed class WeaponBuyUpgradeView : Component
{
    public static readonly Color NoMoneyColor = new(1f, 0f, 0f, 1f);

    public Text? upgradeNameText;
    public Text? levelText;
    public Text? priceText;
    public Image? priceImage;
    public GameObject? lockObject;
    public Text? conditionText;
    public WEAPONTYPE weaponType;
    public WEAPON_PARAMETER parameterType;
    public BUY_STATE buyState;

    /// <summary>Set by the row's press, for the short "bought" flash.</summary>
    public float buyFlash;

    // Copies of the row template start without listeners: the row binds its own press.
    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnBuyUpgradeTap);

    public void Init(WEAPONTYPE type, WEAPON_PARAMETER parameter, string parameterName)
    {
        weaponType = type;
        parameterType = parameter;
        if (upgradeNameText != null)
        {
            upgradeNameText!.text = parameterName;
        }
        UpdateView();
    }

    private static WeaponUpgrades? popup => GamePlay.weaponUpgrades;

    /// <summary>
    /// Without a popup the building conditions still apply.
    /// </summary>
    private bool isUseCondition => popup == null || popup!.isUseCondition;

    public void UpdateView()
    {
        if (priceText != null)
        {
            priceText!.text = WeaponUpgrades.GetParameterPrice(weaponType, parameterType).ToString(CultureInfo.InvariantCulture);
        }
        if (levelText != null)
        {
            levelText!.text = "Level " + WeaponUpgrades.GetWeaponParameterLevel(weaponType, parameterType).ToString(CultureInfo.InvariantCulture);
        }
        SetBuyState(WeaponUpgrades.GetParameterState(weaponType, parameterType, isUseCondition));
    }

    public void SetBuyState(BUY_STATE state)
    {
        var isWaiting = state == BUY_STATE.NOT_AVAILABLE;
        lockObject?.SetActive(isWaiting);
        if (conditionText != null)
        {
            conditionText!.gameObject.SetActive(isWaiting);
            if (isWaiting)
            {
                conditionText.text = WeaponUpgrades.GetCondition(weaponType, parameterType);
            }
        }
        // A waiting row keeps its last price tint and sprite; only the lock and condition text
        // change.
        if (!isWaiting)
        {
            var isBuyable = state == BUY_STATE.AVAILABLE;
            if (priceText != null)
            {
                priceText!.color = isBuyable ? Color.white : NoMoneyColor;
            }
            if (priceImage != null)
            {
                priceImage!.sprite = isBuyable ? UnlockableTree.activeGreenSpriteShared : UnlockableTree.inactiveSpriteShared;
            }
        }
        buyState = state;
    }

    public void OnBuyUpgradeTap()
    {
        // buyState dates from the last UpdateView, so the money is read again here: a row painted
        // at 200 money is refused if only 150 is left for a price of 200.
        if (buyState != BUY_STATE.AVAILABLE || GamePlay.GetResource(FARMING_RESOURCE.MONEY) < WeaponUpgrades.GetParameterPrice(weaponType, parameterType))
        {
            return;
        }
        buyFlash = 0.3f;
        // The popup's own BuyUpgrade refreshes all its bars and rows; the static call below leaves
        // this row to refresh itself.
        if (popup != null && popup!.currentWeaponType == weaponType)
        {
            popup.BuyUpgrade(parameterType);
        }
        else if (WeaponUpgrades.BuyUpgrade(weaponType, parameterType, isUseCondition))
        {
            UpdateView();
        }
    }

    protected override void Update()
    {
        if (buyFlash > 0f)
        {
            buyFlash -= Time.unscaledDeltaTime;
            // The scale falls from 1.06 at 0.3 s to 1.03 at 0.15 s. Max stops the last step, which
            // can go below zero, from shrinking the row under its normal size.
            transform.localScale = Vector3.one * (1f + 0.06f * Mathf.Max(buyFlash, 0f) / 0.3f);
        }
    }
}
