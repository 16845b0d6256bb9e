/*
 * Decides whether to show a rating popup, then runs the review flow behind its rate button. Init
 * loads the stored values, checks the conditions and shows the popup; from there HidePopup calls
 * the cancel callback, while StartRateGame runs Review, which calls the finish callback however
 * the flow ends. Static fields carry the state across instances within a process, and PlayerPrefs
 * carries the rated flag, show count and date across processes.
 */
using System.Collections;
using System.Globalization;

namespace IronRails.Game;

/// <summary>
/// Asks for a store rating on the way out of a finished level: from level 3 on, once per
/// process, not again for <see cref="delayToReShow"/> minutes after a showing, and never again
/// once a review flow has completed.
/// </summary>
public sealed class RateGame : Component, IRateGame
{
    public const string RatedKey = "IsGameRated";
    public const string ShowCountKey = "RateUsShowCount";
    public const string DateKey = "RateUsDate";
    public const int MinLevel = 3;

    public static bool isInit;
    public static bool isRated;
    public static bool isShowed;
    public static bool isRateNow;

    /// <summary>What the stored values said when they were read, kept for the process.</summary>
    private static long storedLastShowTicks;
    private static int storedShowCount;

    /// <summary>The review stand-in; tests give their own.</summary>
    public static IReviewService review = new LocalReviewService();

    public int delayToReShow = 4320;
    public GameObject? ratePopup;
    public GameObject? hideObject;
    public DateTime lastTimeShow;
    public int showCount;
    private Action? onFinishCallback;
    private Action? onCancelCallback;

    protected override void Awake()
    {
        GamePlay.rateGame = this;
        if (ratePopup != null)
        {
            ratePopup!.SetActive(false);
        }
    }

    /// <summary>
    /// Returns true only when the popup was shown. On false neither callback is called, so the
    /// caller has to carry on by itself.
    /// </summary>
    public bool Init(Action finish, Action cancel)
    {
        LoadData();
        if (isRated || isShowed || !IsNeedShowPopup())
        {
            return false;
        }
        onFinishCallback = finish;
        onCancelCallback = cancel;
        return ShowPopup();
    }

    /// <summary>Reads the stored values once per process; a later instance takes the process's.</summary>
    public void LoadData()
    {
        if (!isInit)
        {
            isInit = true;
            isRated = PlayerPrefs.GetInt(RatedKey, 0) == 1;
            storedShowCount = PlayerPrefs.GetInt(ShowCountKey, 0);
            storedLastShowTicks = ReadDate(PlayerPrefs.GetString(DateKey, "")).Ticks;
        }
        // Instance fields are copied from the statics, which ShowPopup keeps up to date, so a new
        // instance sees the latest showing without reading the preferences again.
        showCount = storedShowCount;
        lastTimeShow = new DateTime(storedLastShowTicks, DateTimeKind.Utc);
    }

    /// <summary>An empty value means never shown; one that cannot be read counts as now.</summary>
    private static DateTime ReadDate(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return default;
        }
        // The stored text has no time zone, so it is read as UTC to match GameClock.UtcNow.
        // Counting unreadable text as now makes the player wait a full delay instead of being
        // asked at once.
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var when)
            ? when
            : GameClock.UtcNow;
    }

    public bool IsNeedShowPopup()
    {
        if (GamePlay.level < MinLevel)
        {
            return false;
        }
        if (showCount <= 0)
        {
            return true;
        }
        // With the default 4320 minutes the popup is due again after more than three days; at
        // exactly 4320 it is not yet due.
        return (GameClock.UtcNow - lastTimeShow).TotalMinutes > delayToReShow;
    }

    public bool ShowPopup()
    {
        // Without a popup nothing is recorded, so a failed showing uses up neither the process's
        // one chance nor the delay.
        if (ratePopup == null)
        {
            return false;
        }
        isShowed = true;
        showCount++;
        storedShowCount = showCount;
        PlayerPrefs.SetInt(ShowCountKey, showCount);
        lastTimeShow = GameClock.UtcNow;
        storedLastShowTicks = lastTimeShow.Ticks;
        // The invariant culture keeps the date readable by ReadDate after the device's language
        // changes. The format drops fractions of a second, which the ticks in memory keep.
        PlayerPrefs.SetString(DateKey, lastTimeShow.ToString("G", CultureInfo.InvariantCulture));
        if (hideObject != null)
        {
            hideObject!.SetActive(false);
        }
        ratePopup!.SetActive(true);
        return true;
    }

    /// <summary>The later button.</summary>
    public void HidePopup()
    {
        if (ratePopup != null)
        {
            ratePopup!.SetActive(false);
        }
        onCancelCallback?.Invoke();
    }

    /// <summary>The rate button.</summary>
    public void StartRateGame()
    {
        // A second press while a review is running would start a second flow and call the finish
        // callback twice.
        if (isRateNow)
        {
            return;
        }
        if (ratePopup != null)
        {
            ratePopup!.SetActive(false);
        }
        StartRoutine(Review());
    }

    private IEnumerator Review()
    {
        isRateNow = true;
        // Null means no answer yet, which keeps waiting apart from a refusal. The callback may
        // also answer before the wait begins, and the wait then finds the value already set.
        bool? requested = null;
        review.RequestReviewFlow(ok => requested = ok);
        yield return Wait.Until(() => requested.HasValue);
        if (requested != true)
        {
            // The running flag is cleared before the callback on each way out, so code run by the
            // callback can start a review again.
            isRateNow = false;
            onFinishCallback?.Invoke();
            yield break;
        }
        bool? launched = null;
        review.LaunchReviewFlow(ok => launched = ok);
        yield return Wait.Until(() => launched.HasValue);
        isRateNow = false;
        if (launched != true)
        {
            onFinishCallback?.Invoke();
            yield break;
        }
        // Only a completed launch marks the game as rated; a refused request or launch leaves it
        // open for a later process to ask again.
        isRated = true;
        PlayerPrefs.SetInt(RatedKey, 1);
        onFinishCallback?.Invoke();
        yield return Wait.Frame;
    }

    /// <summary>
    /// Clearing isInit makes the next LoadData read the preferences again; the stored preferences
    /// themselves are not erased.
    /// </summary>
    public static void ResetStatics()
    {
        isInit = false;
        isRated = false;
        isShowed = false;
        isRateNow = false;
        storedLastShowTicks = 0;
        storedShowCount = 0;
        review = new LocalReviewService();
    }
}
