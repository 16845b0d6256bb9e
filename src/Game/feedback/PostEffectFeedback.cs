/*
 * Registers itself as the game's feedback receiver and keeps one timer per effect kind, a current
 * preset and a list of actors. Stop clears the preset, which sends the old preset's rest values
 * through SetEffectValue to the actors. Awake has to run before a preset is applied, because it
 * fills the timer array.
 */
namespace IronRails.Game;

/// <summary>
/// Where kills and shots ask for screen feedback. The screen effects are switched off in this
/// game: a request only stops whatever feedback runs, and nothing ever plays.
/// </summary>
public sealed class PostEffectFeedback : Component, IPostEffectFeedback
{
    public EffectTimer[] effectTimers = [];
    public PostEffectFeedbackPreset? currentPreset;
    public bool isWork;
    public float effectValue;
    public float effectValue2;
    public readonly List<FeedbackActor> actors = new();

    protected override void Awake()
    {
        effectTimers = new EffectTimer[(int)POSTPROCESSEFFECT.LAST];
        for (var i = 0; i < effectTimers.Length; i++)
        {
            effectTimers[i] = new EffectTimer();
        }
        GamePlay.postEffectFeedback = this;
    }

    /// <summary>
    /// The preset is ignored; a start request only clears the work flag.
    /// </summary>
    public void StartFeedback(object? preset) => isWork = false;

    public void Stop()
    {
        isWork = false;
        ApplyPreset(null);
    }

    public void AddActor(FeedbackActor actor) => actors.Add(actor);

    public void ApplyPreset(PostEffectFeedbackPreset? preset)
    {
        // The outgoing preset is returned to its minimum values before it is replaced, since its
        // effect list is needed for that.
        if (currentPreset is not null)
        {
            foreach (var e in currentPreset.effects)
            {
                SetEffectValue(e.effectType, e.minValue, e.minValue);
            }
        }
        currentPreset = preset;
        if (preset is null)
        {
            return;
        }
        foreach (var e in preset.effects)
        {
            var index = (int)e.effectType;
            // Kinds outside the timer array, such as LAST, are skipped.
            if (index >= 0 && index < effectTimers.Length)
            {
                effectTimers[index].timer = 0f;
                effectTimers[index].isDone = false;
            }
        }
    }

    public void SetEffectValue(POSTPROCESSEFFECT effectType, float value, float value2)
    {
        // Actors take only the shake values; other kinds end here.
        if (effectType != POSTPROCESSEFFECT.SHAKE)
        {
            return;
        }
        foreach (var actor in actors)
        {
            if (actor != null)
            {
                actor.SetValue(value, value2);
            }
        }
    }

    public void DisableAO()
    {
    }
}
