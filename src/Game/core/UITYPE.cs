namespace IronRails.Game;

/// <summary>The screens a scene's <see cref="MainUI"/> switches between.</summary>
public enum UITYPE
{
    INIT = 0,
    START = 1,
    PLAY = 2,
    MAIN = 3,
    WIN = 4,
    LOSE = 5,
    MAP = 6,
    ARMORY = 7,
    LOADING = 8,
    UNLOACKABLE_TREE = 9,
    MISSION_PROGRESS = 10,
    CAMP = 11,
    GLOBAL_MAP = 12,
    MISSION_TREE = 13,
    ROAD_MISSION_TREE = 14,
    GARAGE = 15,
    MERGE = 16,
    COSMETICS = 17,
    LAST = 18,
}

/// <summary>One authored screen: its type and its root object (which may be absent).</summary>
public sealed class DataUI
{
    public UITYPE type;
    public GameObject? gameObjectUI;

    public DataUI()
    {
    }

    public DataUI(UITYPE type, GameObject? gameObjectUI)
    {
        this.type = type;
        this.gameObjectUI = gameObjectUI;
    }
}
