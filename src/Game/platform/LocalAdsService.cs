using System.Collections;

namespace IronRails.Game;

/// <summary>
/// Advertising without a network: it finishes initialising after a short real-time delay,
/// and a rewarded advertisement is a full-screen card of our own with a countdown. With
/// an empty inventory (<c>--ads none</c>) nothing is ever loaded or shown.
/// </summary>
public sealed class LocalAdsService : IAdsService
{
    /// <summary>
    /// A network service's start-up, stood in for. Shorter than the loading screen's own first
    /// wait, so it is over before the next scene could switch in and never holds a start.
    /// </summary>
    public const float InitDelay = 0.2f;
    public const float RewardedLength = 3f;
    public const string NotLoaded = "NOT_LOADED";
    public const string AlreadyShowing = "ALREADY_SHOWING";

    private readonly bool hasInventory;
    private LocalAdsRunner? runner;

    public LocalAdsService(bool hasInventory)
    {
        this.hasInventory = hasInventory;
    }

    public GameEvent OnInitialized { get; } = new();

    public bool isInitialized { get; private set; }

    public bool isInitializing { get; private set; }

    /// <summary>The card being shown, or null.</summary>
    public RewardedAdCard? currentCard { get; internal set; }

    public bool IsReady() => isInitialized;

    public void Initialize()
    {
        if (isInitialized || isInitializing)
        {
            return;
        }
        isInitializing = true;
        Runner().StartRoutine(InitRoutine());
    }

    private IEnumerator InitRoutine()
    {
        yield return Wait.RealSeconds(InitDelay);
        isInitializing = false;
        isInitialized = true;
        Log.Info(hasInventory ? "Ads: initialised" : "Ads: initialised with an empty inventory");
        OnInitialized.Invoke();
    }

    public bool IsRewardedLoaded() => isInitialized && hasInventory && currentCard == null;

    public bool IsInterstitialLoaded() => isInitialized && hasInventory;

    public string ShowRewarded(string place, GameObject? caller, Action<bool> onFinish)
    {
        if (!IsRewardedLoaded())
        {
            return currentCard == null ? NotLoaded : AlreadyShowing;
        }
        currentCard = RewardedAdCard.Show(Runner().gameObject, this, place, RewardedLength, onFinish);
        return "OK";
    }

    private LocalAdsRunner Runner()
    {
        if (runner == null)
        {
            var go = new GameObject("LocalAds");
            EngineObject.DontDestroyOnLoad(go);
            runner = go.AddComponent<LocalAdsRunner>();
        }
        return runner!;
    }
}

/// <summary>Keeps the local advertising service's routines alive across scene loads.</summary>
public sealed class LocalAdsRunner : Component
{
}
