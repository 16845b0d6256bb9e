namespace IronRails.Content;

/// <summary>
/// Pictures and tables the first scenes are built from, made while the loading screen waits.
/// Each is plain data kept for the process, and nothing the loading screen shows touches them.
/// </summary>
internal static class StartCaches
{
    /// <summary>What both the level and the garage paint or read: cosmetics, resource icons, the weapon table.</summary>
    public static void ForLevel()
    {
        _ = GarageCosmetics.Library;
        for (var i = 0; i < GamePlay.VaultSize; i++)
        {
            ResourceIcons.Icon((FARMING_RESOURCE)i);
        }
        ResourceIcons.MoneyNote();
        _ = WeaponTable.entries;
    }

    /// <summary>
    /// The garage also shows every camp building at every level, and reads the level chain (which
    /// the loading screen only reads itself on the way to a level).
    /// </summary>
    public static void ForGarage()
    {
        ForLevel();
        _ = LevelPresets.classicTree;
        for (var type = BUILDING_TYPE.CAMP; type < BUILDING_TYPE.LAST; type++)
        {
            CampIcons.Levels(type);
        }
    }
}
