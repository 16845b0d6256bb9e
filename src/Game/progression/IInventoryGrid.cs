namespace IronRails.Game;

/// <summary>The inventory grid of the camp screen.</summary>
public interface IInventoryGrid
{
    void FillCells();
}
