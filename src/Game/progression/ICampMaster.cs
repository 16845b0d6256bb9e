namespace IronRails.Game;

/// <summary>The camp screen: its building views follow what has been built.</summary>
public interface ICampMaster
{
    void UpdateBuildingViews();
}
