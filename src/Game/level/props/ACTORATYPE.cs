namespace IronRails.Game;

/// <summary>How an actor knows it is done: it reached its target, or its time ran out.</summary>
public enum ACTORATYPE
{
    MOVE = 0,
    TIME = 1,
}
