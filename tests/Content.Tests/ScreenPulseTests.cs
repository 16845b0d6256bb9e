/*
 * Checks the scale pulses frame by frame while the time scale is 0, so an animation driven by game
 * time would stand still and fail. One test holds a button down in the pause menu and records its
 * peak and final scale. The other grants a reward and counts how often its card turns from growing
 * to shrinking.
 */
namespace IronRails.Content.Tests;

using Game = IronRails.Game.Game;

/// <summary>Pressed buttons and a shown reward give a short pulse, on the real clock so a paused game shows it too.</summary>
public sealed class ScreenPulseTests : GameTest
{
    public ScreenPulseTests()
    {
        Services.ads = new FakeAds();
        GameContent.Register();
    }

    public override void Dispose()
    {
        Time.timeScale = 1f;
        base.Dispose();
    }

    /// <summary>The largest scale the object reaches over the frames, and its scale after them.</summary>
    private static (float peak, float end) Watch(Transform t, int frames)
    {
        // Starts from the current scale, so the peak is right even if the object never grows.
        var peak = t.localScale.x;
        for (var i = 0; i < frames; i++)
        {
            Frames(1);
            peak = MathF.Max(peak, t.localScale.x);
        }
        return (peak, t.localScale.x);
    }

    [Fact]
    public void AButtonPressedInThePausedMenuPulsesOnceAndSettlesBack()
    {
        SceneManager.LoadScene(LevelScene.Name);
        Frames(3);
        Steps.Key(KeyCode.Escape);
        Assert.Equal(0f, Time.timeScale);
        var button = UiQuery.Find("SoundSwitch")!.GetComponentInChildren<Button>()!;
        // The pointer stays down while the frames are watched, so the pulse seen comes from the
        // press and not from the release.
        VirtualInput.PointerDown(UiQuery.ScreenCenter(button));
        var (peak, end) = Watch(button.transform, 20);
        VirtualInput.PointerUp();
        Frames(2);
        // The lower bound proves a visible pulse; the upper one allows only rounding above the
        // peak scale.
        Assert.InRange(peak, 1.05f, PressFeedback.PeakScale + 0.001f);
        Assert.Equal(1f, end);

        // A second press plays one more pulse.
        VirtualInput.PointerDown(UiQuery.ScreenCenter(button));
        (peak, end) = Watch(button.transform, 20);
        VirtualInput.PointerUp();
        Assert.True(peak > 1.05f, $"second press peaked at {peak}");
        Assert.Equal(1f, end);
    }

    [Fact]
    public void AShownRewardPulsesItsCardTwiceAndPaysOnce()
    {
        SceneManager.LoadScene(LevelScene.Name);
        Frames(3);
        // Stops game time before the grant, so the whole pulse has to run on the real clock.
        Time.timeScale = 0f;
        var popup = GamePlay.rewardPopup!;
        var card = popup.showTween!.transform;
        var money = GamePlay.GetResource(FARMING_RESOURCE.MONEY);
        RewardPopup.Grant([new ResourcePrice { resource = FARMING_RESOURCE.MONEY, amount = 50 }], true);
        var pulses = 0;
        var last = 1f;
        var rising = false;
        for (var i = 0; i < 90; i++)
        {
            Frames(1);
            var s = card.localScale.x;
            // A pulse is counted at its top, when a growing card first shrinks: 1.0, 1.1, 1.05
            // counts one, and further shrinking adds none because rising is false by then.
            if (rising && s < last)
            {
                pulses++;
            }
            rising = s > last;
            last = s;
        }
        Assert.Equal(2, pulses);
        Assert.Equal(1f, card.localScale.x);
        // Two pulses must not mean two payments: the 50 is added once.
        Assert.Equal(money + 50, GamePlay.GetResource(FARMING_RESOURCE.MONEY));
    }
}
