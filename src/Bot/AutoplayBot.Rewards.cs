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
            return false;
        }
        if (wheel.isWork && SpinWheel.multiplier >= WheelStopAt && UiQuery.Find("SpinStopButton") is { } stop && UiQuery.CanClick(stop))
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
