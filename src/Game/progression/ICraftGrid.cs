namespace IronRails.Game;

/// <summary>The craft grid of the camp screen, emptied when the screen opens and after a building is bought.</summary>
public interface ICraftGrid
{
    void ClearCraft();

    void ClearAllCraftCells();

    void ClearResultCell();
}
