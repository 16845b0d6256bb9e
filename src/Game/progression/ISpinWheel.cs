namespace IronRails.Game;

/// <summary>The reward wheel after a won level: it decides whether it is due.</summary>
public interface ISpinWheel
{
    void CheckNeedWheel();
}
