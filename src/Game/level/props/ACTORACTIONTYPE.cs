namespace IronRails.Game;

/// <summary>What an actor does at its start and end; only a custom event has an effect.</summary>
public enum ACTORACTIONTYPE
{
    IDLE = 0,
    NEXT_WAYPOINT = 1,
    CUSTOM_EVENT = 2,
}
