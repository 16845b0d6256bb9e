namespace IronRails.Game;

/// <summary>Something an authored event (or a key) can operate.</summary>
public class Interactable : Component
{
    public virtual void Action()
    {
    }
}
