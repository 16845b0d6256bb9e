namespace IronRails.Bot;

using IronRails.Game;

/// <summary>
/// The rewards around a level, as a player takes them: the wheel is stopped on a high
/// multiplier, the rating prompt is answered with five stars, the free loot box is opened and
/// its reward claimed. Counted for the next summary line.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>The wheel is stopped once the arrow is over this multiplier or more.</summary>
    public const int WheelStopAt = 4;

    /// <summary>Seconds the bot waits for the arrow to reach <see cref="WheelStopAt"/> before it stops the wheel anyway.</summary>
    public const float WheelPatience = 4f;

    private float wheelSeenAt = -1f;

    private int lootboxesBefore;
    private int spinsBefore;
    private bool wasRated;

    /// <summary>The fields the reward steps add to a summary line, counting since the line before.</summary>
    private string RewardFields()
    {
        var rated = RateGame.isRated && !wasRated ? 1 : 0;
        var fields = $" lootbox={LootBoxReward.openedCount - lootboxesBefore} spins={SpinWheel.spinCount - spinsBefore} rated={rated}";
        lootboxesBefore = LootBoxReward.openedCount;
        spinsBefore = SpinWheel.spinCount;
        wasRated = RateGame.isRated;
        return fields;
    }

    /// <summary>On the win screen: stops a swinging wheel on a good multiplier. True while the wheel has the screen.</summary>
    private bool WheelStep()
    {
        if (GamePlay.spinWheel.Present() is not SpinWheel wheel || !wheel.isShown)
        {
            wheelSeenAt = -1f;
            return false;
        }
        if (wheelSeenAt < 0f)
        {
            wheelSeenAt = Time.unscaledTime;
        }
        // An arrow that slows to a stop below the wanted multiplier is taken as it is after a while, as a player would.
        var isLongEnough = Time.unscaledTime - wheelSeenAt > WheelPatience;
        if (wheel.isWork && (SpinWheel.multiplier >= WheelStopAt || isLongEnough) && UiQuery.Find("SpinStopButton") is { } stop && UiQuery.CanClick(stop))
        {
            Click("SpinStopButton");
        }
        return true;
    }

    /// <summary>On the way out of a level: the rating prompt is answered, the review card given five stars.</summary>
    private void RateStep()
    {
        if (UiQuery.Find("ReviewSubmitButton") is { } submit && UiQuery.CanClick(submit))
        {
            if (UiQuery.Find("ReviewStar5") is { } star && UiQuery.CanClick(star) && UiQuery.Find("ReviewStar5")!.GetComponent<Image>()!.color.r < 0.9f)
            {
                Click("ReviewStar5");
                return;
            }
            Click("ReviewSubmitButton");
            return;
        }
        if (UiQuery.Find("RateButton") is { } rate && UiQuery.CanClick(rate))
        {
            Click("RateButton");
        }
    }

    /// <summary>On a meta screen: claims a shown reward, opens a free loot box. True when it acted.</summary>
    private bool LootStep()
    {
        if (UiQuery.Find("RewardCloseButton") is { } claim && UiQuery.CanClick(claim))
        {
            Click("RewardCloseButton");
            return true;
        }
        if (LootBoxReward.IsFree() && UiQuery.Find("LootBoxButton") is { } box && UiQuery.CanClick(box))
        {
            Click("LootBoxButton");
            return true;
        }
        return false;
    }
}

/// <summary>The first garage visit's guide, followed as a new player would: press what the arrow points at.</summary>
public sealed partial class AutoplayBot
{
    /// <summary>Frames a guide's control may stay out of reach before the bot plays on without it.</summary>
    public const int GuideWaitLimit = 900;

    /// <summary>Presses on one step's control that leave the step standing before the bot plays on without the guide.</summary>
    public const int GuidePressLimit = 5;

    private int guideWaitFrames;
    private bool isGuideAbandoned;
    private int guidePresses;
    private int guidePressedStep = -1;

    /// <summary>True while the guide has the bot's attention (it acted or waits for its control).</summary>
    private bool GuideStep()
    {
        if (isGuideAbandoned || GamePlay.tutorialGuide.Present() is not TutorialGuide guide || guide.current is not { } step || VirtualInput.isDriving)
        {
            return false;
        }
        if (step.stepType == TUTORIAL_STEP_TYPE.MERGE_TANK && GamePlay.playTable != null && GamePlay.playTable!.FindMergePair(out var from, out var to))
        {
            var a = GamePlay.playTable.GetCellScreenPoint(from);
            var b = GamePlay.playTable.GetCellScreenPoint(to);
            if (a is not null && b is not null)
            {
                VirtualInput.Drag(a.Value, b.Value, 12);
                cooldownFrames = 40;
                guideWaitFrames = 0;
                return true;
            }
        }
        if (guide.currentStep != guidePressedStep)
        {
            guidePressedStep = guide.currentStep;
            guidePresses = 0;
        }
        // What the arrow points at: the step's control, or the way back to its screen.
        var anchor = guide.Target(step);
        if (anchor != null && UiQuery.CanClick(anchor!.gameObject))
        {
            if (++guidePresses > GuidePressLimit)
            {
                Log.Warning($"autoplay: the guide's step {guide.currentStep} ({step.stepType}) does not end on its control; playing on without it");
                isGuideAbandoned = true;
                return false;
            }
            UiQuery.Click(anchor.gameObject);
            cooldownFrames = 30;
            guideWaitFrames = 0;
            return true;
        }
        if (++guideWaitFrames > GuideWaitLimit)
        {
            Log.Warning($"autoplay: the guide's step {guide.currentStep} ({step.stepType}) has nothing to press; playing on without it");
            isGuideAbandoned = true;
            return false;
        }
        return true;
    }

    /// <summary>An arrow of a one-level hint, pressed as the player would.</summary>
    private bool HintArrowStep()
    {
        foreach (var hint in FindObjectsOfType<Tutorial>())
        {
            if (hint.isShown && hint.buttonToClick != null && UiQuery.CanClick(hint.buttonToClick!.gameObject))
            {
                UiQuery.Click(hint.buttonToClick.gameObject);
                cooldownFrames = 30;
                return true;
            }
        }
        return false;
    }
}
