namespace IronRails.Game;

/// <summary>Which camera motion preset to play.</summary>
public enum CAMERASHAKETYPE
{
    STOP = 0,
    WALK = 1,
    RUN = 2,
    SHAKE = 3,
}
