namespace IronRails.Game;

/// <summary>Reports the start and the win of the tutorial mission while the mission tutorial is still to do.</summary>
public sealed class TutorialMission : Component
{
    public const string Location = "tutorial_mission";

    protected override void Start()
    {
        if (GamePlay.tutorialState != 0)
        {
            return;
        }
        AnalyticsMaster.DesignEvent("location_start", Location, 0);
        if (Game.mainUI != null)
        {
            Game.mainUI!.OnLevelWinEvent.AddListener(OnWin);
        }
    }

    private void OnWin() => AnalyticsMaster.DesignEvent("location_end", Location, 0);

    protected override void OnDestroy()
    {
        if (Game.mainUI != null)
        {
            Game.mainUI!.OnLevelWinEvent.RemoveListener(OnWin);
        }
    }
}
