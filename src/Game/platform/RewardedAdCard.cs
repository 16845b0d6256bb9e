using System.Collections;

namespace IronRails.Game;

/// <summary>
/// The local stand-in for a rewarded advertisement: counts down in real seconds (a paused
/// game does not stop an advertisement) and reports success when it ran out, failure when
/// closed early.
/// </summary>
public sealed class RewardedAdCard : Component
{
    public string place = "";
    public float length = LocalAdsService.RewardedLength;
    public float remaining;

    private Action<bool>? onFinish;
    private LocalAdsService? service;

    /// <summary>Raised each frame the countdown changes, for the card's look.</summary>
    public readonly GameEvent OnTick = new();

    public bool isFinished { get; private set; }

    internal static RewardedAdCard Show(GameObject parent, LocalAdsService service, string place, float length, Action<bool> onFinish)
    {
        var go = new GameObject("RewardedAdCard");
        go.transform.SetParent(parent.transform, false);
        var card = go.AddComponent<RewardedAdCard>();
        card.service = service;
        card.place = place;
        card.length = length;
        card.remaining = length;
        card.onFinish = onFinish;
        RewardedAdCardLook.Build(card);
        card.StartRoutine(card.Countdown());
        Log.Info($"Ads: rewarded '{place}' shown");
        return card;
    }

    private IEnumerator Countdown()
    {
        var endAt = Time.unscaledTime + length;
        while (Time.unscaledTime < endAt)
        {
            remaining = Mathf.Max(0f, endAt - Time.unscaledTime);
            OnTick.Invoke();
            yield return Wait.Frame;
        }
        remaining = 0f;
        OnTick.Invoke();
        Finish(true);
    }

    /// <summary>The close control: ends the advertisement early, without the reward.</summary>
    public void Close()
    {
        if (!isFinished)
        {
            Finish(false);
        }
    }

    private void Finish(bool isWatched)
    {
        isFinished = true;
        StopAllRoutines();
        if (service is not null && ReferenceEquals(service.currentCard, this))
        {
            service.currentCard = null;
        }
        Log.Info($"Ads: rewarded '{place}' {(isWatched ? "watched" : "closed early")}");
        var callback = onFinish;
        onFinish = null;
        Destroy(gameObject);
        callback?.Invoke(isWatched);
    }
}
