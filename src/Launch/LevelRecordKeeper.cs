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
        if (state == UITYPE.PLAY && last != UITYPE.PLAY && !isInLevel)
        {
            isInLevel = true;
            levelFrom = InputTape.frame;
            TryDelete();
        }
        else if (isInLevel && state is UITYPE.WIN or UITYPE.LOSE)
        {
            Keep();
        }
        last = state;
    }

    /// <summary>At exit: a level under way is kept as far as it went.</summary>
    public void AtExit()
    {
        EngineLoop.OnFrameBegin.RemoveListener(OnFrameBegin);
        if (isInLevel)
        {
            Keep();
        }
    }

    private void Keep()
    {
        isInLevel = false;
        ReplaySession.NoteScreen(run);
        run.frames = InputTape.frame;
        run.tape = [.. InputTape.Recorded];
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
