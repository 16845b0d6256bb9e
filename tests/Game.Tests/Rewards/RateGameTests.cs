/*
 * Checks when the rating prompt may appear and what its outcomes leave behind. Prompt builds a
 * RateGame around a local review service, and Offer calls Init, which returns whether the popup
 * was shown and takes the finish and cancel callbacks counted here. Three things limit the prompt:
 * the level, one showing per process, and the stored date and rated mark. Tests move the clock
 * through the now field and imitate a restart with NewProcess.
 */
using IronRails.Game.Tests.Reward;

namespace IronRails.Game.Tests.Rewards;

public class RateGameTests : RewardTest
{
    /// <summary>
    /// The clock delegate reads this field on every call, so assigning a later time moves the
    /// game's clock at once.
    /// </summary>
    private DateTime now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly LocalReviewService review = new();
    private int finished;
    private int cancelled;

    public RateGameTests()
    {
        GameClock.utcNow = () => now;
    }

    private RateGame Prompt(out GameObject popup)
    {
        // Set on each call, so a prompt built after NewProcess still uses this test's service.
        RateGame.review = review;
        var rate = Make<RateGame>();
        popup = new GameObject("RatePopup");
        rate.ratePopup = popup;
        rate.hideObject = new GameObject("Hidden");
        return Wake(rate);
    }

    private bool Offer(RateGame rate) => rate.Init(() => finished++, () => cancelled++);

    /// <summary>A new process: the stored values are read again.</summary>
    private static void NewProcess()
    {
        // Values are saved before the statics are dropped; in the other order the new process
        // would not find them.
        PlayerPrefs.Save();
        PlayerPrefs.ResetStatics();
        RateGame.ResetStatics();
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(9, true)]
    public void TheFirstPromptComesFromLevelThreeOn(int level, bool isShown)
    {
        GamePlay.level = level;
        var rate = Prompt(out var popup);
        Assert.Equal(isShown, Offer(rate));
        Assert.Equal(isShown, popup.activeSelf);
        Assert.Equal(isShown ? 1 : 0, PlayerPrefs.GetInt(RateGame.ShowCountKey));
    }

    [Fact]
    public void OncePerProcessEvenAfterASceneReload()
    {
        GamePlay.level = 4;
        var rate = Prompt(out _);
        Assert.True(Offer(rate));
        rate.HidePopup();
        Assert.Equal(1, cancelled);
        EngineObject.Destroy(rate.gameObject);
        Frames(1);
        // Ten days is well past the waiting time, so the refusal comes from the limit of one
        // prompt per process.
        now = now.AddDays(10);
        Assert.False(Offer(Prompt(out _)));
    }

    /// <summary>
    /// Three days are 4320 minutes, and the wait must be exceeded: 4320 is still refused, 4321 is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(4319, false)]
    [InlineData(4320, false)]
    [InlineData(4321, true)]
    public void ANewProcessAsksAgainOnlyAfterThreeDays(int minutes, bool isShown)
    {
        GamePlay.level = 5;
        Assert.True(Offer(Prompt(out _)));
        NewProcess();
        now = now.AddMinutes(minutes);
        Assert.Equal(isShown, Offer(Prompt(out _)));
        Assert.Equal(isShown ? 2 : 1, PlayerPrefs.GetInt(RateGame.ShowCountKey));
    }

    [Fact]
    public void ACompletedReviewEndsThePromptsForGood()
    {
        GamePlay.level = 5;
        var rate = Prompt(out var popup);
        Assert.True(Offer(rate));
        rate.StartRateGame();
        Assert.False(popup.activeSelf);
        // The review card opens some frames after the request, so the test waits for it, with a
        // limit, before setting stars.
        Steps.Until(() => review.currentCard is not null, 30);
        review.currentCard!.SetStars(4);
        review.currentCard.Send();
        Steps.Until(() => finished == 1, 300);
        Assert.Equal(0, cancelled);
        Assert.Equal(1, PlayerPrefs.GetInt(RateGame.RatedKey));
        Assert.Equal(4, PlayerPrefs.GetInt(LocalReviewService.StarsKey));

        NewProcess();
        // A year passes the date rule easily, which leaves the stored rated mark as the reason for
        // refusing.
        now = now.AddYears(1);
        Assert.False(Offer(Prompt(out _)));
    }

    [Fact]
    public void AFailedRequestGoesOnWithoutMarkingTheGameRated()
    {
        GamePlay.level = 5;
        review.isRequestFailing = true;
        var rate = Prompt(out _);
        Assert.True(Offer(rate));
        rate.StartRateGame();
        // A failed request still calls the finish callback, so the game that waits on it can go
        // on.
        Steps.Until(() => finished == 1, 30);
        Assert.Null(review.currentCard);
        Assert.False(RateGame.isRated);
        Assert.Equal(0, PlayerPrefs.GetInt(RateGame.RatedKey));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a date")]
    public void AnEmptyDateIsIgnoredAndAnUnreadableOneCountsAsNow(string stored)
    {
        GamePlay.level = 5;
        // Earlier showings make this a repeat prompt, so the stored date decides.
        PlayerPrefs.SetInt(RateGame.ShowCountKey, 2);
        PlayerPrefs.SetString(RateGame.DateKey, stored);
        // Never shown at a readable time: an empty date is the distant past, an unreadable one is now.
        Assert.Equal(stored.Length == 0, Offer(Prompt(out _)));
    }
}
