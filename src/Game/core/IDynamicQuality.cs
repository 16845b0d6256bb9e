namespace IronRails.Game;

/// <summary>Lowers the render scale when frames run slow.</summary>
public interface IDynamicQuality
{
    void DecreaseScreenScale();
}
