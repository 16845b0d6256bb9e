using System.Globalization;
using IronRails.Game;

namespace IronRails.Launch;

/// <summary>
/// Keeps the record of the last level played in the data folder: the old one goes when a level
/// starts, the new one is written when it ends (or the game quits during it). It holds the
/// run from its start, with the frame the level began at, since only that start state is exact.
/// </summary>
internal sealed class LevelRecordKeeper(ReplayFile run)
{
    private UITYPE last = UITYPE.INIT;
    private bool isInLevel;
    private bool isEnded;
    private int levelFrom;

    private static string PathInFolder => Path.Combine(Application.persistentDataPath, ReplayFile.LastLevelName);

    public void Install() => EngineLoop.OnFrameBegin.AddListener(OnFrameBegin);

    private void OnFrameBegin()
    {
        var ui = IronRails.Game.Game.mainUI;
        if (ui == null)
        {
            return;
        }
        var state = ui.GetCurrentState();
        if (state == last)
        {
            return;
        }
        // From the level's start card: a level can be won or lost from it within one frame (F8, F9).
        if (state == UITYPE.START || (state == UITYPE.PLAY && !isInLevel))
        {
            isInLevel = true;
            isEnded = false;
            levelFrom = InputTape.frame;
            TryDelete();
        }
        else if (isInLevel && state is UITYPE.WIN or UITYPE.LOSE)
        {
            // Kept at each end: after a revive the level goes on, and its next end is kept again.
            Keep();
            isEnded = true;
        }
        else if (isInLevel && state == UITYPE.PLAY)
        {
            isEnded = false;
        }
        last = state;
    }

    /// <summary>At exit: a level under way is kept as far as it went.</summary>
    public void AtExit()
    {
        EngineLoop.OnFrameBegin.RemoveListener(OnFrameBegin);
        if (isInLevel && !isEnded)
        {
            Keep();
        }
    }

    private void Keep()
    {
        ReplaySession.NoteScreen(run);
        run.frames = InputTape.frame;
        // The live record, read as it is written out: a copy of a session's tape would be megabytes a level.
        run.tape = InputTape.Recorded;
        run.settings["from"] = levelFrom.ToString(CultureInfo.InvariantCulture);
        try
        {
            run.Write(PathInFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{ReplayFile.LastLevelName}: cannot be written ({e.Message})");
        }
    }

    private static void TryDelete()
    {
        try
        {
            File.Delete(PathInFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{ReplayFile.LastLevelName}: cannot be replaced ({e.Message})");
        }
    }
}
