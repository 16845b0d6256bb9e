using System.Globalization;

namespace IronRails.Game;

/// <summary>
/// The result of a level: the money for a win or a loss, the headshot bonus, the level's
/// resources and the offer to multiply them for a rewarded advertisement.
/// </summary>
public sealed class LevelReward : Component
{
    public const int LevelOneWinMoney = 1050;
    public const int LevelOneLoseMoney = 1000;
    public const int HeadshotMoney = 5;
    public const int MaxRewardMultiply = 4;
    public const string MultiplyPlace = "reward_multiply";

    public static int headshotCount;
    public static int zombieKillsCount;
    public static int rewardMoney;
    public static int lastRewardMoney;
    public static int rewardMultiply;

    /// <summary>What the last result paid into <see cref="GamePlay.globalMoney"/>.</summary>
    public static int lastPaidMoney;

    public FarmingResourceView? farmingResourceView;
    public Transform? resourceHolder;
    public Text? rewardMoneyText;
    public Text? loseRewardMoneyText;
    public Text? headshotsText;
    public Text? killsText;
    public Image? getItButtonImage;
    public Text? getButtonText;
    public GameObject? unlockPanel;
    public GameObject? headshotRewardPanel;
    public Text? headshotRewardText;
    public GameObject? rewardButton;
    public Text? rewardText;

    public List<FarmingResourceView> resourceViews = new();

    /// <summary>The money line's figure: the win money without the headshot bonus, as paid.</summary>
    public int moneyLineValue;

    /// <summary>The level's resources as paid (amount times the chain's lap); the extra share multiplies these.</summary>
    public List<ResourcePrice> paidResources = new();

    protected override void Awake()
    {
        GamePlay.levelReward = this;
        // Counters belong to this level: a level left from the pause menu must not pay into the next one.
        headshotCount = 0;
        zombieKillsCount = 0;
        rewardMoney = 0;
        SetActive(headshotRewardPanel, false);
        SetActive(rewardButton, false);
    }

    public void CreateLevelReward()
    {
        var level = GamePlay.level;
        int money;
        if (level == 1)
        {
            money = LevelOneWinMoney;
        }
        else
        {
            // Worked out wide and held at the top: a huge level must not pay a wrapped, negative sum.
            var wide = 900L + 50L * level + 5 * Random.Range(10, 16);
            if (LevelRun.path != null && LevelRun.path!.IsBossLevel())
            {
                wide *= 2;
            }
            money = (int)Math.Min(wide, int.MaxValue);
        }
        rewardMoney = money;
        moneyLineValue = money;
        SetText(rewardMoneyText, "+" + Number(money));
        SetText(killsText, Number(zombieKillsCount));
        SetText(headshotsText, Number(headshotCount));
        if (headshotCount > 0)
        {
            var bonus = headshotCount * HeadshotMoney;
            SetActive(headshotRewardPanel, true);
            SetText(headshotRewardText, "+" + Number(bonus) + "$");
            rewardMoney = Mathf.AddSaturated(rewardMoney, bonus);
        }
        lastRewardMoney = rewardMoney;
    }

    public void CreateLoseReward()
    {
        rewardMoney = GamePlay.level == 1 ? LevelOneLoseMoney : (int)Math.Min(GamePlay.level * 10L + 200, int.MaxValue);
        SetText(loseRewardMoneyText, "+" + Number(rewardMoney));
    }

    /// <summary>Pays the prepared money once; a second call in the same result pays nothing.</summary>
    public void GetReward()
    {
        var amount = rewardMoney;
        headshotCount = 0;
        zombieKillsCount = 0;
        lastPaidMoney = 0;
        if (amount > 0)
        {
            GamePlay.ChangeMoney(amount);
            lastPaidMoney = amount;
            rewardMoney = 0;
        }
    }

    public void InitWeaponProgress() => SetActive(unlockPanel, false);

    /// <summary>Pays the level's resources and lists them on the win screen.</summary>
    public void GetLevelResource()
    {
        var info = GamePlay.missionLevelInfo;
        if (info is null)
        {
            Log.Warning("Null level Resource!");
            return;
        }
        ClearResourceViews();
        paidResources.Clear();
        var cycle = Mathf.Max(1, LevelSwitcher.cycle);
        foreach (var entry in info.resourcePrice)
        {
            if (entry is null)
            {
                continue;
            }
            var amount = entry.amount * cycle;
            GamePlay.ChangeResource(entry.resource, amount, false);
            paidResources.Add(new ResourcePrice(entry.resource, amount));
            CreateResourceView(entry.resource, amount);
        }
        GamePlay.OnResourceChangeRunEvent();
    }

    private void CreateResourceView(FARMING_RESOURCE resource, int amount)
    {
        if (farmingResourceView == null)
        {
            return;
        }
        var parent = resourceHolder != null ? resourceHolder : farmingResourceView!.transform.parent;
        var view = Instantiate(farmingResourceView!.gameObject, parent).GetComponent<FarmingResourceView>()!;
        view.gameObject.SetActive(true);
        view.Init(resource, amount, ResourceMedia.GetResourceSprite(resource));
        resourceViews.Add(view);
    }

    private void ClearResourceViews()
    {
        foreach (var view in resourceViews)
        {
            if (view != null)
            {
                Destroy(view.gameObject);
            }
        }
        resourceViews.Clear();
    }

    /// <summary>Offers the multiplied resources; each unwatched offer raises the next one, up to x5.</summary>
    public void ShowRewardButton()
    {
        var list = GamePlay.missionLevelInfo?.resourcePrice;
        if (!AdsMaster.IsAdsReady(ADSENUM.REWARD) || list is null || list.Length == 0)
        {
            return;
        }
        SetActive(rewardButton, true);
        rewardMultiply = Mathf.Min(rewardMultiply + 1, MaxRewardMultiply);
        SetText(rewardText, "GET x" + (rewardMultiply + 1).ToString(CultureInfo.InvariantCulture) + " REWARD");
    }

    public void ShowRewardAds()
    {
        SetActive(rewardButton, false);
        MainUI.SetDummy(true);
        AdsMaster.ShowReward(gameObject, OnRewardAdFinish, OnRewardAdDismissed, MultiplyPlace);
    }

    public void OnRewardAdFinish(bool isSuccess)
    {
        if (isSuccess)
        {
            var extra = new List<ResourcePrice>();
            foreach (var paid in PaidOrListed())
            {
                extra.Add(new ResourcePrice(paid.resource, paid.amount * rewardMultiply));
            }
            RewardPopup.Grant(extra, false);
            MultiplyResourceView(rewardMultiply + 1);
            rewardMultiply = 1;
            // Part of the level's result: stored now, not at some later save.
            Game.SaveData(false);
        }
        MainUI.SetDummy(false);
        HightlightNextButton("NEXT");
    }

    /// <summary>The resources this win paid; when the screen did not pay them, the level's list as authored.</summary>
    private IEnumerable<ResourcePrice> PaidOrListed()
    {
        if (paidResources.Count > 0)
        {
            return paidResources;
        }
        return GamePlay.missionLevelInfo?.resourcePrice ?? [];
    }

    public void OnRewardAdDismissed()
    {
        MainUI.SetDummy(false);
        HightlightNextButton("NEXT");
    }

    public void MultiplyResourceView(int factor)
    {
        rewardMoney *= factor;
        foreach (var view in resourceViews)
        {
            if (view != null)
            {
                view.MultiplyResourceValue(factor);
            }
        }
        // The money was paid with the win and the advertisement multiplies resources only,
        // so the line keeps showing the money that was paid.
        SetText(rewardMoneyText, "+" + Number(moneyLineValue));
    }

    public void HightlightNextButton(string name)
    {
        if (getItButtonImage != null)
        {
            getItButtonImage!.color = Color.white;
        }
        if (getButtonText != null)
        {
            getButtonText!.color = Color.white;
            getButtonText.text = name;
            getButtonText.fontSize = 100f;
        }
    }

    public void OnAdDismissed(bool success) => MainUI.SetDummy(false);

    public void OnLevelClose() => MainUI.SetDummy(false);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text!.text = value;
        }
    }

    private static void SetActive(GameObject? go, bool mode)
    {
        if (go != null)
        {
            go!.SetActive(mode);
        }
    }

    public static void ResetStatics()
    {
        headshotCount = 0;
        zombieKillsCount = 0;
        rewardMoney = 0;
        lastRewardMoney = 0;
        rewardMultiply = 0;
        lastPaidMoney = 0;
    }
}
