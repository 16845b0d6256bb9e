namespace IronRails.Bot;

using IronRails.Game;
using Game = IronRails.Game.Game;

/// <summary>
/// The bot's summary lines without the bot: a replay of a run nobody automated (a person in the
/// window) still ends with one line per level. The observer is no object of the world and
/// presses nothing; it follows the screens from the frame's start and reads the same counters.
/// </summary>
public sealed partial class AutoplayBot
{
    private bool isObserver;

    /// <summary>An observer, not attached to anything: call <see cref="Observe"/> once a frame and <see cref="EndObserving"/> at the end.</summary>
    public static AutoplayBot CreateObserver() => new() { isObserver = true, profile = BotProfile.Expert with { name = "none" }, levelsToPlay = int.MaxValue };

    public void Observe()
    {
        if (!isObserver)
        {
            return;
        }
        var scene = SceneManager.GetActiveScene().name;
        if (scene != lastScene)
        {
            lastScene = scene;
            lastState = UITYPE.INIT;
        }
        var ui = Game.mainUI;
        if (ui == null)
        {
            return;
        }
        var state = ui!.GetCurrentState();
        if (state != lastState)
        {
            // A person may revive: a loss stands only once the lose screen is left for anything but play.
            if (lastState == UITYPE.LOSE && state != UITYPE.PLAY)
            {
                OnEnter(UITYPE.LOSE);
            }
            if (state != UITYPE.LOSE)
            {
                OnEnter(state);
            }
            lastState = state;
        }
        if (state == UITYPE.PLAY)
        {
            NoteBoss();
            NoteMission();
        }
    }

    /// <summary>At the end of the run: a loss still on screen is reported.</summary>
    public void EndObserving()
    {
        if (isObserver && lastState == UITYPE.LOSE)
        {
            OnEnter(UITYPE.LOSE);
        }
    }
}
