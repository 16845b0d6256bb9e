namespace IronRails.Game;

/// <summary>Builds the road mission tree when its screen opens.</summary>
public interface IRoadTreeBuilder
{
    void Init();
}
