namespace IronRails.Content;

/// <summary>
/// Pictures and tables the first scenes are built from, made while the loading screen waits,
/// in parts that share no cache. Each is plain data kept for the process, and nothing the
/// loading screen shows touches them.
/// </summary>
internal static class StartCaches
{
    /// <summary>What both the level and the garage paint or read.</summary>
    public static readonly Action[] ForLevel =
    [
        static () => _ = GarageCosmetics.Library,
        static () =>
        {
            for (var i = 0; i < GamePlay.VaultSize; i++)
            {
                ResourceIcons.Icon((FARMING_RESOURCE)i);
            }
            ResourceIcons.MoneyNote();
        },
        static () => _ = WeaponTable.entries,
    ];

    /// <summary>
    /// The garage also shows every camp building at every level (the longest part, so one part
    /// a building), and reads the level chain, which the loading screen reads itself only on the
    /// way to a level.
    /// </summary>
    public static readonly Action[] ForGarage =
    [
        .. ForLevel,
        static () => _ = LevelPresets.classicTree,
        static () => CampIcons.Levels(BUILDING_TYPE.CAMP),
        static () => CampIcons.Levels(BUILDING_TYPE.GARAGE),
        static () => CampIcons.Levels(BUILDING_TYPE.FACTORY),
        static () => CampIcons.Levels(BUILDING_TYPE.WORKSHOP),
    ];
}
