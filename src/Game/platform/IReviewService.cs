namespace IronRails.Game;

/// <summary>The platform's in-app review: a request that completes with or without an error, then a launch that completes.</summary>
public interface IReviewService
{
    /// <summary>Asks for a review flow; <paramref name="onDone"/> says whether the request succeeded.</summary>
    void RequestReviewFlow(Action<bool> onDone);

    /// <summary>Runs the flow asked for; <paramref name="onDone"/> says whether it completed.</summary>
    void LaunchReviewFlow(Action<bool> onDone);
}
