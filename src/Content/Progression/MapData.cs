/*
 * Generates the world map's missions from a small table of places and a few formulas instead of
 * listing every level. Locations() runs Tree twice for each place. The two trees of a place differ
 * only in the rides of their ordinary levels and in their seeds; types, prices and boss are the
 * same. Steps() casts counting numbers straight to MISSIONNAME, so the opening order follows the
 * enum's values and not the order of the table.
 */
namespace IronRails.Content;

/// <summary>The world map's ten locations, their level trees and the steps in which they open.</summary>
public static class MapData
{
    /// <summary>
    /// Counts the boss, which takes the last place, so a tree has four ordinary levels.
    /// </summary>
    public const int LevelsPerTree = 5;
    public const int TreesPerLocation = 2;

    /// <summary>Each location's own rides, taken in turn by its levels, and the boss arena that ends its trees.</summary>
    private static readonly (MISSIONNAME location, string name, string[] paths, string bossScene, string bossPath)[] Places =
    [
        (MISSIONNAME.BEACH, "Beach", ["Path_Bridge", "Path_Farm"], "Play_Jungle", "Path_Jungle"),
        (MISSIONNAME.BASE, "Base", ["Path_Ridge", "Path_Valley"], "Play_Fortress", "Path_Fortress"),
        (MISSIONNAME.STREET, "Street", ["Path_Village", "Path_School"], "Play_Ruins", "Path_Ruins"),
        (MISSIONNAME.NIGHTMC, "Night Diner", ["Path_Road", "Path_Village"], "Play_Swamp", "Path_Swamp"),
        (MISSIONNAME.CITY, "City", ["Path_Hospital", "Path_School"], "Play_Snow", "Path_Snow"),
        (MISSIONNAME.BEACH2, "Far Beach", ["Path_Farm", "Path_Bridge"], "Play_Forest", "Path_Forest"),
        (MISSIONNAME.BASE2, "Old Base", ["Path_Valley", "Path_Ridge"], "Play_Fortress", "Path_Fortress"),
        (MISSIONNAME.STREET2, "Back Streets", ["Path_Village", "Path_Hospital"], "Play_SlimePit", "Path_SlimePit"),
        (MISSIONNAME.NIGHTMC2, "Highway Diner", ["Path_Road", "Path_Bridge"], "Play_Swamp", "Path_Swamp"),
        (MISSIONNAME.CITY2, "Capital", ["Path_School", "Path_Hospital"], "Play_Ruins", "Path_Ruins"),
    ];

    /// <summary>
    /// The order matters: levels pick from it by location number plus level index, wrapping round
    /// after six.
    /// </summary>
    private static readonly FARMING_RESOURCE[] Rewards = [FARMING_RESOURCE.FOOD, FARMING_RESOURCE.TOOL, FARMING_RESOURCE.FUEL, FARMING_RESOURCE.WOOD, FARMING_RESOURCE.ELECTRONICS, FARMING_RESOURCE.MEDICAMENT];

    public static (MISSIONNAME location, string name, MissionTreePreset[] trees)[] Locations() =>
        Places.Select(static p => (p.location, p.name, Enumerable.Range(0, TreesPerLocation).Select(t => Tree(p, t)).ToArray())).ToArray();

    private static MissionTreePreset Tree((MISSIONNAME location, string name, string[] paths, string bossScene, string bossPath) place, int tree)
    {
        // The enum's number feeds the mission type, seed and amounts below, so renumbering
        // MISSIONNAME would change all of them.
        var l = (int)place.location;
        var levels = new MissionLevelInfo[LevelsPerTree];
        for (var i = 0; i < levels.Length; i++)
        {
            var isBoss = i == levels.Length - 1;
            // Levels form a single chain: each connects to the index before it and the first to
            // nothing. Ordinary types cycle through the enum values 0 to 3. Adding tree to the
            // path index makes the second tree start with the other ride. Seeds stay distinct as
            // long as there are at most ten trees and a hundred levels in each: l = 3, tree = 1, i
            // = 2 gives 13102. For l = 2, i = 3 the amounts are 120 + 80 + 60 = 260 MONEY and 6 +
            // 4 + 3 = 13 MEDICAMENT.
            levels[i] = new MissionLevelInfo
            {
                levelNumber = i + 1,
                type = isBoss ? MISSION_TYPE.BOSS : (MISSION_TYPE)((l + i) % 4),
                treeStageID = i,
                sceneName = isBoss ? place.bossScene : "Play_TankGreen",
                pathName = isBoss ? place.bossPath : place.paths[(i + tree) % place.paths.Length],
                levelSeed = 10_000 + l * 1_000 + tree * 100 + i,
                deltaPosition = new Vector2(i % 2 == 0 ? -90f : 90f, 0f),
                connectID = i == 0 ? [] : [i - 1],
                resourcePrice =
                [
                    new ResourcePrice(FARMING_RESOURCE.MONEY, 120 + 40 * l + 20 * i),
                    new ResourcePrice(Rewards[(l + i) % Rewards.Length], 6 + 2 * l + i),
                ],
            };
        }
        return new MissionTreePreset { missionTree = levels };
    }

    /// <summary>Step n opens the first n + 1 locations.</summary>
    public static AvailableMapMissions[] Steps() =>
        Enumerable.Range(0, WorldMap.LocationCount).Select(static n => new AvailableMapMissions { missions = Enumerable.Range(0, n + 1).Select(static i => (MISSIONNAME)i).ToArray() }).ToArray();
}
