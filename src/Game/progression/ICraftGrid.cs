namespace IronRails.Game;

/// <summary>The craft grid of the camp screen, emptied when the screen opens.</summary>
public interface ICraftGrid
{
    void ClearCraft();
}
