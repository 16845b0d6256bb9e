namespace IronRails.Game;

/// <summary>A button that opens one screen.</summary>
public sealed class MenuStateButton : Component
{
    public UITYPE stateType;

    public void ActiveState()
    {
        if (Game.mainUI != null)
        {
            Game.mainUI!.ButtonActiveState(stateType, false);
        }
    }
}
