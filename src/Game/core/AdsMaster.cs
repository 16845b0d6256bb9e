namespace IronRails.Game;

/// <summary>The game's only way to ask for rewarded advertisements.</summary>
public static class AdsMaster
{
    public static bool isInit;

    public static void Init() => isInit = true;

    /// <summary>
    /// Asks for a rewarded advertisement. Before the service is up the reward is granted at
    /// once; otherwise <paramref name="OnAdFinish"/> later tells whether it was watched, and
    /// <paramref name="OnNotOk"/> runs at once when none could be shown.
    /// </summary>
    public static void ShowReward(GameObject? callGameObject, Action<bool> OnAdFinish, Action? OnNotOk, string place)
    {
        if (!isInit)
        {
            OnAdFinish(true);
            return;
        }
        AnalyticsMaster.AdsEvent("RewardAds", place);
        if (GamePlay.soundPlayer != null)
        {
            GamePlay.soundPlayer!.PauseMusic();
        }
        var result = Services.ads.ShowRewarded(place, callGameObject, OnAdFinish);
        if (result != "OK" && OnNotOk is not null)
        {
            OnNotOk();
        }
    }

    public static bool IsAdsReady(ADSENUM type) => type switch
    {
        ADSENUM.REWARD => Services.ads.IsRewardedLoaded(),
        ADSENUM.BANNER => true,
        _ => Services.ads.IsInterstitialLoaded(),
    };

    public static void ResetStatics() => isInit = false;
}
