namespace IronRails.Game;

/// <summary>The lose screen's offer: one revive for a rewarded advertisement.</summary>
public sealed class ReviveButton : Component
{
    public const string Place = "revive";

    protected override void Start()
    {
        if (!AdsMaster.IsAdsReady(ADSENUM.REWARD))
        {
            gameObject.SetActive(false);
        }
    }

    public void StartRewardAds()
    {
        if (!AdsMaster.IsAdsReady(ADSENUM.REWARD))
        {
            gameObject.SetActive(false);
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
        if (!isSuccess)
        {
            return;
        }
        gameObject.SetActive(false);
        if (LevelRun.player != null)
        {
            LevelRun.player!.Revive();
        }
    }

    public void OnNotOk()
    {
        if (Game.mainUI != null)
        {
            Game.mainUI!.HideDummy();
        }
    }
}
