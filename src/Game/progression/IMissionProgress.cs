namespace IronRails.Game;

/// <summary>Shows how far the current mission has come; set up when a mission stage is done.</summary>
public interface IMissionProgress
{
    void Init();
}
