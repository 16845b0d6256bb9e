namespace IronRails.Game;

/// <summary>The advertising service as the game sees it.</summary>
public interface IAdsService
{
    /// <summary>Raised once the service has finished initialising, whatever the outcome.</summary>
    GameEvent OnInitialized { get; }

    bool isInitialized { get; }

    /// <summary>Ready to be asked for advertisements (the boot holds the first scene until then).</summary>
    bool IsReady();

    void Initialize();

    bool IsRewardedLoaded();

    bool IsInterstitialLoaded();

    /// <summary>
    /// Shows a rewarded advertisement. Returns "OK" when one is being shown, in which case
    /// <paramref name="onFinish"/> is called later with whether it was watched to the end;
    /// any other result means nothing is shown and the callback is never called.
    /// </summary>
    string ShowRewarded(string place, GameObject? caller, Action<bool> onFinish);
}
