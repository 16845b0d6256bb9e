namespace IronRails.Game;

/// <summary>What one scripted action of a waypoint does when its turn comes.</summary>
public enum WAYPOINTEVENTTYPE
{
    SHOW_ENEMY = 0,
    ACTIVATE_ENEMY = 1,
    SHOW_ACTIVATE_ENEMY = 2,
    HIDE_ENEMY = 3,
    SHOW_OBJECTS = 4,
    HIDE_OBJECTS = 5,
    DELAY = 6,
    CUSTOM_EVENT = 7,
    START_SPAWN = 8,
}
