namespace IronRails.Game;

/// <summary>Developer shortcut until the developer panel exists: F8 wins, F9 loses the current level.</summary>
public sealed class DevLevelKeys : Component
{
    protected override void Update()
    {
        var ui = Game.mainUI;
        if (ui == null)
        {
            return;
        }
        var state = ui!.GetCurrentState();
        if (state is not (UITYPE.START or UITYPE.PLAY))
        {
            return;
        }
        var result = GameInput.isDevWinDown() ? UITYPE.WIN : GameInput.isDevLoseDown() ? UITYPE.LOSE : UITYPE.INIT;
        if (result == UITYPE.INIT)
        {
            return;
        }
        Log.Info($"Developer key: level {(result == UITYPE.WIN ? "won" : "lost")}");
        if (state == UITYPE.START)
        {
            // Enter play first so the level's start is reported like a played one.
            ui.ActiveState(UITYPE.PLAY, false);
            ui.OnStartPlayEvent.Invoke();
        }
        if (result == UITYPE.LOSE && LevelRun.player is { } player && player.IsAlive())
        {
            // Lost as a death is, so the lose screen's revive has a wreck to bring back.
            player.OnDeath();
            return;
        }
        ui.ActiveState(result, false);
    }
}
