/*
 * Trades one revive for a rewarded advertisement, withdrawing the offer when no ad is ready.
 * StartRewardAds raises the main UI's dummy before showing the ad, so both callbacks, OnAdFinish
 * and OnNotOk, must lower it again.
 */
namespace IronRails.Game;

/// <summary>The lose screen's offer: one revive for a rewarded advertisement.</summary>
public sealed class ReviveButton : Component
{
    public const string Place = "revive";

    /// <summary>The line that explains the offer; it goes wherever the button goes.</summary>
    public GameObject? caption;

    protected override void Start()
    {
        if (!AdsMaster.IsAdsReady(ADSENUM.REWARD))
        {
            Hide();
        }
    }

    public void StartRewardAds()
    {
        // Readiness may have changed since Start, so it is asked again before the dummy goes up.
        if (!AdsMaster.IsAdsReady(ADSENUM.REWARD))
        {
            Hide();
            return;
        }
        if (Game.mainUI != null)
        {
            Game.mainUI!.ShowDummy();
        }
        AdsMaster.ShowReward(gameObject, OnAdFinish, OnNotOk, Place);
    }

    public void OnAdFinish(bool isSuccess)
    {
        if (Game.mainUI != null)
        {
            Game.mainUI!.HideDummy();
        }
        // Without success the button and caption stay, so the player can try again.
        if (!isSuccess)
        {
            return;
        }
        Hide();
        if (LevelRun.player != null)
        {
            LevelRun.player!.Revive();
        }
    }

    private void Hide()
    {
        gameObject.SetActive(false);
        if (caption != null)
        {
            caption!.SetActive(false);
        }
    }

    /// <summary>
    /// Grants nothing and keeps the offer up.
    /// </summary>
    public void OnNotOk()
    {
        if (Game.mainUI != null)
        {
            Game.mainUI!.HideDummy();
        }
    }
}
