namespace IronRails.Game;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

public enum ResourceFlow
{
    Source,
    Sink,
}

/// <summary>The game-analytics service: progression, design and resource events.</summary>
public interface IGameAnalyticsService
{
    void Initialize();

    void ProgressionEvent(ProgressionStatus status, string part1, string part2, int? score = null);

    void DesignEvent(string eventId);

    void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId);
}

/// <summary>The event-analytics service: named events with a parameter dictionary.</summary>
public interface IEventAnalyticsService
{
    void Initialize();

    /// <summary>Listens to the advertising service's own events (impressions and the like).</summary>
    void SubscribeToAds(IAdsService ads);

    void SendEvent(string name, IReadOnlyDictionary<string, object> parameters, bool isSendNow);
}

/// <summary>The social SDK: initialisation, app activation and its overlay over the game.</summary>
public interface ISocialSdk
{
    bool isInitialized { get; }

    void Initialize(Action onInitialized, Action<bool> onHideUnity);

    void ActivateApp();
}
