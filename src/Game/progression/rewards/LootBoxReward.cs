/*
 * Decides whether the loot box offer is visible, takes payment for it and draws its contents.
 * CheckAvailable runs on enable and after each attempt, and picks the free or the paid look.
 * ShowAds pays out the free box at once by calling OnAdFinish itself; later boxes reach the same
 * method through the advertisement's callback. OnAdFinish draws with CreateReward, hands the
 * result to the popup or grants it directly, then raises OnOpenEvent. The stored open count is
 * what separates the free box from the paid ones.
 */
using System.Collections;

namespace IronRails.Game;

/// <summary>
/// The loot box offered on the tree and camp screens from level 3 on, while a rewarded
/// advertisement is ready. The very first box is free; later ones cost an advertisement.
/// </summary>
public sealed class LootBoxReward : Component, ILootBoxOffer
{
    public const string OpenCountKey = "LootBoxOpenCount";
    public const string Placement = "lootbox";
    public const int MinLevel = 3;
    public const int MoneyAmount = 1000;
    public const float HandSeconds = 4f;

    private static readonly FARMING_RESOURCE[] BasicPool = [FARMING_RESOURCE.FOOD, FARMING_RESOURCE.TOOL, FARMING_RESOURCE.FUEL];

    /// <summary>Boxes opened in this process, for the bot's line.</summary>
    public static int openedCount;

    /// <summary>Raised after a box has paid out, with what it gave.</summary>
    public static GameEvent<List<ResourcePrice>> OnOpenEvent = new();

    public float rareLootChance = 0.3f;
    public int minValue = 25;
    public int maxValue = 100;
    public bool isCampUpdate;
    public GameObject? popup;
    public Text? getText;
    public Image? handImage;
    public Image? videoImage;
    public Image? boxImage;

    /// <summary>Where the box draws from; tests give it a seeded one.</summary>
    public Func<SeededRandom?> randomSource = static () => null;

    public List<ResourcePrice>? lastReward;

    /// <summary>The offer looks again whenever its screen opens.</summary>
    protected override void OnEnable() => CheckAvailable();

    /// <summary>
    /// ShowAds moves the count from 0 to 1 for the free box; later boxes opened here leave it at 1,
    /// so this is a yes or no mark rather than a total.
    /// </summary>
    public static bool IsFree() => PlayerPrefs.GetInt(OpenCountKey, 0) <= 0;

    public void CheckAvailable()
    {
        // The free box is held back by this test as well, although opening it shows no
        // advertisement.
        if (!AdsMaster.IsAdsReady(ADSENUM.REWARD) || GamePlay.level < MinLevel)
        {
            SetShown(false);
            return;
        }
        SetShown(true);
        if (getText != null)
        {
            if (!IsFree())
            {
                getText!.text = "GET";
                SetFreeView(false);
            }
            else
            {
                getText!.text = "GET FREE";
                SetFreeView(true);
                if (gameObject.activeInHierarchy)
                {
                    // CheckAvailable can run again while the hand still pulses; without the stop,
                    // two routines would set its scale at once.
                    StopAllRoutines();
                    StartRoutine(StartScaleHand());
                }
            }
        }
    }

    public bool isShown => popup != null && popup!.activeSelf;

    private void SetShown(bool mode)
    {
        if (popup != null)
        {
            popup!.SetActive(mode);
        }
    }

    public void SetFreeView(bool mode)
    {
        if (videoImage != null)
        {
            videoImage!.gameObject.SetActive(!mode);
        }
        if (boxImage != null)
        {
            boxImage!.gameObject.SetActive(mode);
        }
        if (handImage != null)
        {
            handImage!.gameObject.SetActive(mode);
        }
    }

    /// <summary>The pointing hand pulses for four seconds, then goes.</summary>
    public IEnumerator StartScaleHand()
    {
        if (handImage == null)
        {
            yield break;
        }
        // The timer loses 2.5 a second, so 10 lasts four seconds. PingPong turns it into a wave
        // between 0 and 1, giving a scale of 1 to 1.4: at 9.5 the wave is 0.5 and the scale 1.2.
        // One pulse spans 2 timer units, or 0.8 seconds.
        var timer = 10f;
        while (timer > 0f)
        {
            yield return Wait.FixedStep;
            timer -= 2.5f * Time.fixedDeltaTime;
            var p = Mathf.PingPong(Mathf.Max(0f, timer), 1f);
            var s = 1f + 0.4f * p;
            handImage!.transform.localScale = new Vector3(s, s, 1f);
        }
        handImage!.transform.localScale = Vector3.one;
        handImage.gameObject.SetActive(false);
    }

    /// <summary>The offer's button.</summary>
    public void ShowAds()
    {
        MainUI.SetDummy(true);
        var count = PlayerPrefs.GetInt(OpenCountKey, 0);
        if (count <= 0)
        {
            // Counted before the payout, because OnAdFinish ends in CheckAvailable, which would
            // otherwise offer a free box again.
            PlayerPrefs.SetInt(OpenCountKey, count + 1);
            OnAdFinish(true);
            return;
        }
        AdsMaster.ShowReward(gameObject, OnAdFinish, OnNotOk, Placement);
    }

    public void OnAdFinish(bool isSuccess)
    {
        // Undoes the SetDummy(true) from ShowAds. OnNotOk does the same, so both ways out of an
        // advertisement release it.
        MainUI.SetDummy(false);
        if (isSuccess)
        {
            SetShown(false);
            var reward = CreateReward(randomSource(), rareLootChance, minValue, maxValue);
            lastReward = reward;
            openedCount++;
            if (GamePlay.rewardPopup != null)
            {
                GamePlay.rewardPopup!.SetResource(reward, true);
            }
            else
            {
                RewardPopup.Grant(reward, true);
            }
            if (isCampUpdate)
            {
                // The camp screen is rebuilt here so that it reflects the new resources.
                GamePlay.craftGrid.Present()?.ClearCraft();
                GamePlay.inventoryGrid.Present()?.FillCells();
                GamePlay.campMaster.Present()?.UpdateBuildingViews();
            }
            OnOpenEvent.Invoke(reward);
        }
        // Also runs after a success, so the box hidden above returns if another advertisement is
        // ready.
        CheckAvailable();
    }

    public void OnNotOk()
    {
        MainUI.SetDummy(false);
        CheckAvailable();
    }

    /// <summary>A box: 1000 money, one or two different basic resources, and by chance one rare piece.</summary>
    public static List<ResourcePrice> CreateReward(SeededRandom? random, float rareChance, int min, int max)
    {
        // With min 50 and max 20, min becomes 20, and the draw below runs from 20 up to but not
        // including 21, so it gives 20.
        if (max < min)
        {
            min = max;
        }
        // A null random falls back to the shared generator. The upper bound is exclusive, so
        // Range(1, 3) gives 1 or 2.
        int Range(int a, int b) => random?.Range(a, b) ?? Random.Range(a, b);
        float Value() => random?.value ?? Random.value;
        var list = new List<ResourcePrice> { new(FARMING_RESOURCE.MONEY, MoneyAmount) };
        // A copy, since picks are removed from it and BasicPool must stay whole for the next box.
        var pool = new List<FARMING_RESOURCE>(BasicPool);
        var count = Range(1, 3);
        for (var i = 0; i < count; i++)
        {
            var pick = Range(0, pool.Count);
            list.Add(new ResourcePrice(pool[pick], Range(min, Mathf.Max(min + 1, max))));
            // Removing the pick keeps the resources different. At most two of the three are drawn,
            // so the pool cannot run empty.
            pool.RemoveAt(pick);
        }
        if (rareChance > Value())
        {
            // The + 1 lets MEDICAMENT_3 itself be drawn. The draw covers the whole enum range from
            // WOOD on, so a value inserted between the two becomes a possible rare piece.
            list.Add(new ResourcePrice((FARMING_RESOURCE)Range((int)FARMING_RESOURCE.WOOD, (int)FARMING_RESOURCE.MEDICAMENT_3 + 1), Range(1, 3)));
        }
        return list;
    }

    public static void ResetStatics()
    {
        openedCount = 0;
        OnOpenEvent = new GameEvent<List<ResourcePrice>>();
    }
}
