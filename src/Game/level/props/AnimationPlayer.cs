/*
 * Walks an animator sequence as a chain of coroutines: PlaySequence loads the repeat count,
 * PlaySequenceFrom opens a pass, PlayPartDelay plays one element and PlayNextPart starts the
 * routine for the next. The chain shares currentID and repeatLeft, so the order in which routines
 * advance them decides what plays. When the index runs past the end the pass is over, and a loop
 * or a remaining repeat opens another from element 0.
 */
using System.Collections;

namespace IronRails.Game;

/// <summary>Plays a sequence of animator states one after another, a number of times or for ever.</summary>
public class AnimationPlayer : Component
{
    public bool isLoop;
    public int repeatNumber;
    public AnimationPlayerElement[] sequence = [];

    public bool isPlaying;
    public int currentID;
    public int repeatLeft;

    public void PlaySequence()
    {
        repeatLeft = repeatNumber;
        PlaySequenceFrom(0);
    }

    public void PlaySequenceFrom(int stateId)
    {
        if (sequence.Length == 0)
        {
            return;
        }
        if (stateId < 0 || stateId >= sequence.Length)
        {
            Log.Warning("<color=red> Error: </color> Out of index in AnimationPlayer");
            return;
        }
        isPlaying = true;
        currentID = stateId;
        // A pass is used up when it starts: with repeatNumber 3 the count goes 2, 1, 0 and three
        // passes play; 0 and 1 both give a single pass.
        if (repeatLeft > 0)
        {
            repeatLeft--;
        }
        StartRoutine(PlayPartDelay(currentID));
    }

    private IEnumerator PlayPartDelay(int i)
    {
        var element = sequence[i];
        if (element.startDelay > 0f)
        {
            yield return Wait.Seconds(element.startDelay);
        }
        var length = PlayPart(i);
        // Advancing before the wait lets the next element overlap this one, whose finish event
        // still fires after its own duration.
        if (element.isNextImmediately)
        {
            PlayNextPart();
        }
        var wait = element.duration > 0f ? element.duration : length;
        if (wait > 0f)
        {
            yield return Wait.Seconds(wait);
        }
        element.OnFinishEvent.Invoke();
        if (!element.isNextImmediately)
        {
            PlayNextPart();
        }
    }

    /// <summary>Starts the element's state; returns how long it lasts.</summary>
    public float PlayPart(int ID)
    {
        var element = sequence[ID];
        var animator = element.animator;
        if (animator == null)
        {
            return element.duration;
        }
        if (element.playSpeed != 0f)
        {
            animator!.speed = element.playSpeed;
        }
        if (element.isCrossPlay)
        {
            animator!.CrossFadeInFixedTime(element.stateName, element.crossPlayDuration, 0);
        }
        else
        {
            animator!.Play(element.stateName, 0);
        }
        // In a cross-fade the state just requested is the incoming one, so its length is read from
        // the next state.
        var info = animator.IsInTransition(0) ? animator.GetNextAnimatorStateInfo(0) : animator.GetCurrentAnimatorStateInfo(0);
        return info.length;
    }

    public void PlayNextPart()
    {
        currentID++;
        if (currentID < sequence.Length)
        {
            StartRoutine(PlayPartDelay(currentID));
            return;
        }
        isPlaying = false;
        if (isLoop || repeatLeft > 0)
        {
            PlaySequenceFrom(0);
        }
    }
}
