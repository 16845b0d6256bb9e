/*
 * Runs the review flow inside the game in two steps: the request answers at once, then the launch
 * puts up a card that ends in one completion callback. The card holds the state (the stars and
 * whether it is thanking) and raises OnChange when that changes; the look builds the widgets,
 * wires their clicks to the card and redraws from its state. Send completes after a pause, NotNow
 * straight away, and both end in Done.
 */
namespace IronRails.Game;

/// <summary>
/// The review flow without a store: a small card of our own asks for one to five stars,
/// keeps the answer in the preferences and thanks the player. Nothing outside the game opens.
/// </summary>
public sealed class LocalReviewService : IReviewService
{
    public const string StarsKey = "ReviewStars";

    /// <summary>Tests make the request fail.</summary>
    public bool isRequestFailing;

    public ReviewCard? currentCard { get; private set; }

    /// <summary>
    /// Calls back before it returns, so the caller needs its own state ready beforehand.
    /// </summary>
    public void RequestReviewFlow(Action<bool> onDone) => onDone(!isRequestFailing);

    public void LaunchReviewFlow(Action<bool> onDone)
    {
        var go = new GameObject("ReviewCard");
        EngineObject.DontDestroyOnLoad(go);
        var card = go.AddComponent<ReviewCard>();
        // Clears currentCard before passing the result on, so a caller that checks it from inside
        // its callback already finds no card.
        card.onDone = ok =>
        {
            currentCard = null;
            onDone(ok);
        };
        ReviewCardLook.Build(card);
        currentCard = card;
    }
}

/// <summary>The local review card: stars, a send and a not-now control, then a thank-you.</summary>
public sealed class ReviewCard : Component
{
    public const float ThanksSeconds = 1.2f;

    public int stars = 5;
    public Action<bool>? onDone;
    public readonly GameEvent OnChange = new();
    /// <summary>
    /// Set by Send and not cleared again on this card; from then on Send and NotNow do nothing.
    /// </summary>
    public bool isThanking;

    public void SetStars(int n)
    {
        // Holds the rating to 1 to 5: 0 becomes 1 and 9 becomes 5.
        stars = Math.Clamp(n, 1, 5);
        OnChange.Invoke();
    }

    /// <summary>Keeps the choice and thanks the player; the flow completes after the thanks.</summary>
    public void Send()
    {
        if (isThanking)
        {
            return;
        }
        PlayerPrefs.SetInt(LocalReviewService.StarsKey, stars);
        Log.Info($"Review: {stars} stars");
        // Must be set before OnChange is raised, because the look's Refresh reads it to swap in
        // the thank-you text and hide both buttons.
        isThanking = true;
        OnChange.Invoke();
        StartRoutine(Thank());
    }

    /// <summary>Closed without a rating: the flow still completed, as the store's own does.</summary>
    public void NotNow()
    {
        if (!isThanking)
        {
            Done();
        }
    }

    private System.Collections.IEnumerator Thank()
    {
        // Waits in real time, so a paused game still gets past the thanks.
        yield return Wait.RealSeconds(ThanksSeconds);
        Done();
    }

    private void Done()
    {
        // The callback is taken out of the field before it is called, so it runs at most once. It
        // is given true with or without a rating.
        var callback = onDone;
        onDone = null;
        Destroy(gameObject);
        callback?.Invoke(true);
    }
}

internal static class ReviewCardLook
{
    public static void Build(ReviewCard card)
    {
        var canvas = UiBuild.Canvas("ReviewCanvas", 900);
        canvas.transform.SetParent(card.transform, false);
        UiBuild.BlockingOverlay(canvas, "ReviewBackdrop", 0.7f);
        var panel = UiBuild.Panel(canvas, "ReviewPanel", new Color(0.95f, 0.96f, 0.98f), 60f);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000f, 860f), Vector2.zero);
        var title = UiBuild.Text(panel, "ReviewTitle", "Rate IronRails", 84f, new Color(0.1f, 0.12f, 0.18f));
        title.isBold = true;
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900f, 130f), new Vector2(0f, -50f));
        var note = UiBuild.Text(panel, "ReviewNote", "Tap a star to rate it", 52f, new Color(0.35f, 0.38f, 0.45f));
        note.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900f, 90f), new Vector2(0f, -190f));
        var starImages = new Image[5];
        for (var i = 0; i < 5; i++)
        {
            // A fresh copy for each pass: the click handler captures it, whereas capturing i would
            // leave all five stars sharing its final value.
            var n = i + 1;
            var star = UiBuild.Button(panel, "ReviewStar" + n, "", new Color(1f, 0.78f, 0.2f), () => card.SetStars(n), 40f);
            var image = (Image)star.targetGraphic!;
            image.shape = ImageShape.Triangle;
            image.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150f, 140f), new Vector2((i - 2) * 170f, 20f));
            starImages[i] = image;
        }
        var send = UiBuild.Button(panel, "ReviewSubmitButton", "SUBMIT", new Color(0.2f, 0.5f, 0.95f), card.Send, 64f);
        ((Image)send.targetGraphic!).rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(440f, 160f), new Vector2(-230f, 60f));
        var later = UiBuild.Button(panel, "ReviewNotNowButton", "NOT NOW", new Color(0.6f, 0.63f, 0.7f), card.NotNow, 56f);
        ((Image)later.targetGraphic!).rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400f, 160f), new Vector2(230f, 60f));

        void Refresh()
        {
            for (var i = 0; i < 5; i++)
            {
                // With stars at 3, images 0 to 2 turn gold and images 3 and 4 grey.
                starImages[i].color = i < card.stars ? new Color(1f, 0.78f, 0.2f) : new Color(0.8f, 0.82f, 0.86f);
            }
            if (card.isThanking)
            {
                title.text = "Thank you!";
                note.text = "Your rating means a lot to us";
                send.gameObject.SetActive(false);
                later.gameObject.SetActive(false);
            }
        }

        card.OnChange.AddListener(Refresh);
        Refresh();
    }
}
