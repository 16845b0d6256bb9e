/*
 * Turns authored JSON into level trees and mission presets, checking every entry before anything
 * is returned. Both Load methods open the file through PresetReader and pass the root node to
 * Read, which also accepts a root that is already open. Read fills a result array in file order,
 * so a position in the file becomes an index in the game: connectID refers to such indices and
 * presetID is one. The first bad value throws a PresetException, so a caller gets a complete
 * result or none.
 */
namespace IronRails.Game;

/// <summary>A level tree: its levels in order. The level switcher, the road and the world map each walk one.</summary>
public sealed class MissionTreePreset
{
    public string name = "";
    public MissionLevelInfo[] missionTree = [];

    /// <summary>Reads a tree from its JSON file; throws <see cref="PresetException"/> naming file and field.</summary>
    public static MissionTreePreset Load(string filePath) => Read(PresetReader.Open(filePath));

    public static MissionTreePreset Read(PresetReader root)
    {
        var preset = new MissionTreePreset { name = root.String("name") };
        // The field is required, so a missing array fails here; an array that is present but empty
        // passes this call and needs the check below.
        var levels = root.Array("missionTree", true);
        if (levels.Count == 0)
        {
            throw root.Error("missionTree", "a tree needs at least one level");
        }
        preset.missionTree = new MissionLevelInfo[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            var node = levels[i];
            // Two integers after the name are an inclusive range on a required field, while one
            // integer is a fallback for an optional field. So levelNumber must be present within
            // 1..100000, and a missing treeStageID becomes 0. A missing type becomes STANDART, but
            // a misspelled one still throws.
            var info = new MissionLevelInfo
            {
                levelNumber = node.Int("levelNumber", 1, 100000),
                type = node.Enum("type", MISSION_TYPE.STANDART),
                treeStageID = node.Int("treeStageID", 0),
                sceneName = node.String("sceneName"),
                pathName = node.String("pathName", ""),
                levelSeed = node.Int("levelSeed"),
                deltaPosition = node.Has("deltaPosition") ? node.Vec2("deltaPosition") : Vector2.zero,
                isCompleted = node.Bool("isCompleted"),
                connectID = node.IntArray("connectID"),
                resourcePrice = ReadPrices(node, "resourcePrice"),
            };
            // Links may only point backwards, which keeps the tree free of cycles and self-links.
            // The level at index 2 may list 0 and 1, but not 2 or 3; the level at index 0 can have
            // no links.
            foreach (var id in info.connectID)
            {
                if (id < 0 || id >= i)
                {
                    throw node.Error("connectID", $"{id} must be the index of an earlier level (0..{i - 1})");
                }
            }
            preset.missionTree[i] = info;
        }
        return preset;
    }

    /// <summary>
    /// Reads a price list in file order; a missing field gives an empty array, meaning no price.
    /// Amounts must lie within 0..1,000,000,000, and a resource listed twice stays as two entries.
    /// </summary>
    internal static ResourcePrice[] ReadPrices(PresetReader node, string field)
    {
        var items = node.Array(field);
        var result = new ResourcePrice[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var resource = items[i].Enum<FARMING_RESOURCE>("resource");
            // LAST is a declared member, so the enum reader accepts it by name; it has to be
            // refused separately.
            if (resource == FARMING_RESOURCE.LAST)
            {
                throw items[i].Error("resource", "LAST is not a resource");
            }
            result[i] = new ResourcePrice(resource, items[i].Int("amount", 0, 1_000_000_000));
        }
        return result;
    }
}

/// <summary>The mission generator's authored preset list.</summary>
public static class MissionPresetList
{
    public static MissionPreset[] Load(string filePath) => Read(PresetReader.Open(filePath));

    /// <summary>
    /// Reads the presets in file order. The list itself is required but may be empty, while each
    /// entry needs a name and at least one level scene.
    /// </summary>
    public static MissionPreset[] Read(PresetReader root)
    {
        var items = root.Array("missionPresets", true);
        var result = new MissionPreset[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var node = items[i];
            // The id is the entry's position, not a field of the file, so inserting or reordering
            // entries renumbers the presets after them.
            var preset = new MissionPreset
            {
                presetID = i,
                itemType = node.Enum("itemType", UNLOCKABLE_ITEM.OTHER),
                isUnlock = node.Bool("isUnlock"),
                theme = node.Enum("theme", MISSION_THEME.INTRO),
                missionType = node.Enum("missionType", MISSION_TYPE.STANDART),
                missionName = node.String("missionName"),
                iconSprite = node.String("iconSprite", ""),
                minStages = node.Int("minStages", 1),
                maxStages = node.Int("maxStages", 5),
                levelNames = node.StringArray("levelNames"),
                pathNames = node.Has("pathNames") ? node.StringArray("pathNames") : [],
            };
            // A missing levelNames field reads as an empty array, so this one check covers both a
            // missing and an empty list.
            if (preset.levelNames.Length == 0)
            {
                throw node.Error("levelNames", "a mission needs at least one level scene");
            }
            // Tested after the fallbacks are filled in, so a file that sets only minStages to 6
            // gives 6..5 and is refused. Equal bounds such as 3..3 are allowed and fix the stage
            // count.
            if (preset.minStages < 1 || preset.maxStages < preset.minStages)
            {
                throw node.Error("maxStages", $"stages {preset.minStages}..{preset.maxStages} are not a range of at least one");
            }
            var shares = node.Array("resourcePercents");
            preset.resourcePercents = new ResourceWeightPercent[shares.Count];
            for (var s = 0; s < shares.Count; s++)
            {
                var weight = shares[s].Float("weight");
                // Written as a negated comparison so that NaN fails too; weight < 0 would let it
                // through. Zero is accepted.
                if (!(weight >= 0f))
                {
                    throw shares[s].Error("weight", "must not be negative");
                }
                preset.resourcePercents[s] = new ResourceWeightPercent { resource = shares[s].Enum<FARMING_RESOURCE>("resource"), weight = weight };
            }
            result[i] = preset;
        }
        return result;
    }
}
