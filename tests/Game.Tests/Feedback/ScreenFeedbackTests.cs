/*
 * Covers the effects that answer the player: screen shake through PostEffectFeedback and its
 * actors, the pulsing ScaleTween, and the delayed removal of particles. The tests build live
 * objects, step them by frames or by hand, and compare positions, scales and object lifetime. The
 * feedback service has to exist before an actor is made, because an actor made earlier is missing
 * from its list.
 */
namespace IronRails.Game.Tests.Feedback;

public class ScreenFeedbackTests : GameTest
{
    private static PostEffectFeedbackPreset Shake(float min) =>
        new() { effects = [new PostProcessFeedbackEffect { effectType = POSTPROCESSEFFECT.SHAKE, minValue = min, maxValue = min + 10f }] };

    private static FeedbackActor Actor(Vector2 at)
    {
        var canvas = UiBuild.Canvas("Canvas");
        var rect = UiBuild.Rect(canvas, "Element");
        rect.anchoredPosition = at;
        return rect.gameObject.AddComponent<FeedbackActor>();
    }

    [Fact]
    public void AFeedbackRequestStopsWhatRunsAndStartsNothing()
    {
        var feedback = new GameObject("Feedback").AddComponent<PostEffectFeedback>();
        var actor = Actor(new Vector2(40f, 60f));
        Frames(1);
        Assert.Same(feedback, GamePlay.postEffectFeedback);
        Assert.Equal(5, feedback.effectTimers.Length);
        Assert.Equal([actor], feedback.actors);

        // The flag is raised by hand so that the request has something to stop; the 30 frames
        // after it would show any drift of the actor.
        feedback.isWork = true;
        feedback.StartFeedback(Shake(3f));
        Frames(30);
        Assert.False(feedback.isWork);
        Assert.Null(feedback.currentPreset);
        Assert.Equal(new Vector2(40f, 60f), actor.rectTransform!.anchoredPosition);
    }

    [Fact]
    public void ANewPresetPutsTheOldOnesShakeBackToItsMinimum()
    {
        var feedback = new GameObject("Feedback").AddComponent<PostEffectFeedback>();
        var actor = Actor(new Vector2(10f, 20f));
        actor.screenMultiply = 2f;
        Frames(1);
        feedback.ApplyPreset(Shake(3f));
        feedback.effectTimers[(int)POSTPROCESSEFFECT.SHAKE].isDone = true;
        // The shift is scaled by screenMultiply and added to the resting place: 10 + 30 * 2 = 70
        // and 20 + 40 * 2 = 100. The BLOOM values that follow must not move the actor.
        feedback.SetEffectValue(POSTPROCESSEFFECT.SHAKE, 30f, 40f);
        feedback.SetEffectValue(POSTPROCESSEFFECT.BLOOM, 99f, 99f);
        Assert.Equal(new Vector2(70f, 100f), actor.rectTransform!.anchoredPosition);

        // The reset uses the outgoing preset's minimum of 3, not the new one's 0, so the actor
        // lands at 10 + 3 * 2 = 16 and 20 + 3 * 2 = 26.
        feedback.ApplyPreset(Shake(0f));
        Assert.Equal(new Vector3(3f, 3f, 0f), actor.offset);
        Assert.Equal(new Vector2(16f, 26f), actor.rectTransform.anchoredPosition);
        Assert.False(feedback.effectTimers[(int)POSTPROCESSEFFECT.SHAKE].isDone);
        Assert.False(feedback.isWork);
    }

    [Fact]
    public void AnActorMadeBeforeTheServiceNeverRegisters()
    {
        Actor(Vector2.zero);
        Frames(1);
        var feedback = new GameObject("Feedback").AddComponent<PostEffectFeedback>();
        Frames(1);
        Assert.Empty(feedback.actors);
    }

    /// <summary>Runs a tween to its end; returns the pulses seen (each peak) and the largest scale.</summary>
    private static (int pulses, float peak) Play(ScaleTween tween)
    {
        var pulses = 0;
        var peak = 0f;
        var rising = false;
        var last = 1f;
        for (var i = 0; i < 500 && tween.isActive; i++)
        {
            tween.Step(0.02f);
            var s = tween.transform.localScale.x;
            // A pulse is counted at the first step that falls after a rise, so a scale that holds
            // or keeps falling adds nothing. The 500 step limit ends the loop if the tween stays
            // active.
            if (rising && s < last)
            {
                pulses++;
            }
            rising = s > last;
            peak = MathF.Max(peak, s);
            last = s;
        }
        return (pulses, peak);
    }

    [Theory]
    [InlineData(3, 3, 2)]
    [InlineData(1, 1, 0)]
    [InlineData(0, 1, -1)]
    public void ATweenPulsesItsCountThenOnePerStartAndRestoresTheScale(int count, int firstPulses, int countAfter)
    {
        var tween = new GameObject("Button").AddComponent<ScaleTween>();
        tween.maxScale = 1.2f;
        tween.scaleDelay = 0.2f;
        tween.tweenCount = count;
        tween.StartTween();
        var (pulses, peak) = Play(tween);
        Assert.Equal(firstPulses, pulses);
        Assert.Equal(1.2f, peak, 2);
        Assert.False(tween.isActive);
        Assert.Equal(Vector3.one, tween.transform.localScale);
        // The cap at zero makes the rows expect 0, 0 and -1. Whatever is left, the next start must
        // give exactly one pulse.
        Assert.Equal(Math.Min(countAfter, 0), tween.tweenCount);

        tween.StartTween();
        Assert.Equal(1, Play(tween).pulses);
        Assert.Equal(Vector3.one, tween.transform.localScale);
    }

    [Fact]
    public void AnEffectStopsEmittingAndIsRemovedAfterItsDelay()
    {
        var owner = new GameObject("Muzzle");
        var effect = new GameObject("Smoke");
        effect.transform.SetParent(owner.transform, false);
        var particles = effect.AddComponent<ParticleSystem>();
        particles.Play();
        var controller = owner.AddComponent<ParticlesController>();
        controller.particles = particles;
        controller.disableDelay = 0.5f;
        Frames(2);

        controller.SmoothDisable();
        Assert.Null(effect.transform.parent);
        Assert.False(particles.isEmitting);
        // Twenty frames are about 0.33 s, short of the 0.5 s delay; twenty more reach about 0.67
        // s. The variable still holds its reference, so comparing it with null is what tells that
        // the engine object was destroyed.
        Frames(20);
        Assert.True(effect != null);
        Frames(20);
        Assert.True(effect == null);
    }
}
