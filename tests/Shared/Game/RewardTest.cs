namespace IronRails.Game.Tests.Reward;

/// <summary>A fresh process with an advertising stand-in the test controls, and log lines kept.</summary>
public abstract class RewardTest : GameTest
{
    protected readonly List<string> logLines = new();
    protected readonly FakeAds ads = new();

    protected RewardTest()
    {
        Services.ads = ads;
        Log.OnMessage.AddListener(OnLog);
    }

    private void OnLog((LogLevel level, string message) entry) => logLines.Add(entry.message);

    public override void Dispose()
    {
        Log.OnMessage.RemoveListener(OnLog);
        Time.timeScale = 1f;
        base.Dispose();
    }

    /// <summary>An inactive object, so fields can be set before it wakes.</summary>
    protected static T Make<T>(string name = "") where T : Component, new()
    {
        var go = new GameObject(string.IsNullOrEmpty(name) ? typeof(T).Name : name);
        go.SetActive(false);
        return go.AddComponent<T>();
    }

    protected static T Wake<T>(T component) where T : Component
    {
        component.gameObject.SetActive(true);
        return component;
    }

    protected static Text Label(string name) => new GameObject(name).AddComponent<Text>();

    /// <summary>A screen machine with a blocking canvas, so the offers' show and hide can be seen.</summary>
    protected static MainUI Screens()
    {
        var go = new GameObject("MainUI");
        go.SetActive(false);
        var ui = go.AddComponent<MainUI>();
        ui.StartState = UITYPE.PLAY;
        ui.dataUI = [.. new[] { UITYPE.PLAY, UITYPE.WIN, UITYPE.LOSE }.Select(t => (DataUI?)new DataUI(t, null))];
        var dummy = new GameObject("Dummy");
        dummy.transform.SetParent(go.transform, false);
        dummy.SetActive(false);
        ui.dummyCanvas = dummy;
        go.SetActive(true);
        return ui;
    }

    /// <summary>A level of the chain with its resource list, as the level switcher hands it over.</summary>
    protected static MissionLevelInfo LevelInfo(params (FARMING_RESOURCE resource, int amount)[] rewards)
    {
        var info = new MissionLevelInfo { levelNumber = GamePlay.level, resourcePrice = [.. rewards.Select(r => new ResourcePrice(r.resource, r.amount))] };
        GamePlay.missionLevelInfo = info;
        return info;
    }
}

/// <summary>Advertising under the test's hand: loaded or not, and the pending advertisement finished on request.</summary>
public sealed class FakeAds : IAdsService
{
    public bool isLoaded = true;
    public readonly List<string> places = new();
    private Action<bool>? pending;

    public GameEvent OnInitialized { get; } = new();

    public bool isInitialized => true;

    public bool IsReady() => true;

    public void Initialize()
    {
    }

    public bool IsRewardedLoaded() => isLoaded && pending is null;

    public bool IsInterstitialLoaded() => isLoaded;

    public string ShowRewarded(string place, GameObject? caller, Action<bool> onFinish)
    {
        if (!IsRewardedLoaded())
        {
            return "NOT_LOADED";
        }
        places.Add(place);
        pending = onFinish;
        return "OK";
    }

    public bool isShowing => pending is not null;

    public void Finish(bool isWatched)
    {
        var callback = pending;
        pending = null;
        callback?.Invoke(isWatched);
    }
}
