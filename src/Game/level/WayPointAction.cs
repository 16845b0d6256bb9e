namespace IronRails.Game;

/// <summary>One step of a waypoint's script. Its delay is used up in place while the point waits on it.</summary>
public sealed class WayPointAction
{
    public float delay;
    public WAYPOINTEVENTTYPE type;
    public Enemy?[] enemies = [];
    public GameObject?[] gameObjects = [];
    public GameEvent OnActiveCustomEvent = new();

    /// <summary>Whether the action's enemies count for the path (they are shown, woken or both).</summary>
    public bool isEnemyAction => type is WAYPOINTEVENTTYPE.SHOW_ENEMY or WAYPOINTEVENTTYPE.ACTIVATE_ENEMY or WAYPOINTEVENTTYPE.SHOW_ACTIVATE_ENEMY;
}
