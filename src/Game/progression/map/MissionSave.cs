namespace IronRails.Game;

/// <summary>
/// "/MissionData.sav": the completed-missions count and the running mission, so quitting in the
/// middle of a mission neither loses its stages nor offers the first missions again.
/// Lines: version (1), completed missions, then 0 for no mission or 1 followed by its preset ID,
/// total stages, stages done, completed (0/1), its reward count with resource and amount per entry,
/// and its seed (missing in older files).
/// </summary>
public static class MissionSave
{
    public const string DataFile = "/MissionData.sav";
    public const int Version = 1;

    private static bool isLoaded;
    private static int savedCompleted = -1;
    private static string savedMission = "";

    public static void LoadOnce()
    {
        if (isLoaded)
        {
            return;
        }
        isLoaded = true;
        SaveFile.Load(DataFile, Version, reader =>
        {
            var completed = reader.ReadInt(1, 1_000_000, 1);
            MapMission? mission = null;
            if (reader.ReadInt(0, 1, 0) == 1)
            {
                var presetID = reader.ReadInt(0, 10_000, -1);
                var total = reader.ReadInt(1, 100, 1);
                var stage = reader.ReadInt(0, 100, 0);
                var isCompleted = reader.ReadInt(0, 1, 0) == 1;
                var count = reader.ReadInt(0, GamePlay.VaultSize, 0);
                var rewards = new List<ResourcePrice>();
                for (var i = 0; i < count; i++)
                {
                    var resource = reader.ReadInt(0, GamePlay.VaultSize - 1, -1);
                    var amount = reader.ReadInt(0, 1_000_000, 0);
                    if (resource >= 0 && amount > 0)
                    {
                        rewards.Add(new ResourcePrice((FARMING_RESOURCE)resource, amount));
                    }
                }
                // Files from before missions had a seed end here: the mission makes one from what it keeps.
                var seed = reader.ReadInt(0, int.MaxValue, 0);
                var presets = LevelPresets.missionPresets;
                if (presetID >= 0 && presetID < presets.Length)
                {
                    mission = new MapMission
                    {
                        presetID = presetID,
                        missionPreset = presets[presetID],
                        totalStages = total,
                        currentStage = Math.Min(stage, total),
                        isCompleted = isCompleted,
                        resources = rewards.ToArray(),
                        seed = seed,
                    };
                }
            }
            return () =>
            {
                GamePlay.completedMissions = completed;
                GamePlay.currentMission = mission;
            };
        });
        Remember();
    }

    private static string Describe(MapMission? m) =>
        m is null ? "" : $"{m.presetID} {m.totalStages} {m.currentStage} {m.isCompleted} {string.Join(",", m.resources.Select(static r => r.ToString()))} {m.seed}";

    private static void Remember()
    {
        savedCompleted = GamePlay.completedMissions;
        savedMission = Describe(GamePlay.currentMission);
    }

    /// <summary>Written when forced or when the count or the mission changed since the last write.</summary>
    public static void Save(bool isForce)
    {
        if (!isLoaded)
        {
            return;
        }
        var mission = GamePlay.currentMission;
        if (!isForce && savedCompleted == GamePlay.completedMissions && savedMission == Describe(mission))
        {
            return;
        }
        var writer = new SaveFileWriter().Line(Version).Line(GamePlay.completedMissions);
        if (mission is null)
        {
            writer.Line(0);
        }
        else
        {
            writer.Line(1).Line(mission.presetID).Line(mission.totalStages).Line(mission.currentStage).Line(mission.isCompleted ? 1 : 0).Line(mission.resources.Length);
            foreach (var reward in mission.resources)
            {
                writer.Line((int)reward.resource).Line(reward.amount);
            }
            writer.Line(mission.seed);
        }
        SaveFile.Write(DataFile, writer);
        Remember();
    }

    public static void ResetStatics()
    {
        isLoaded = false;
        savedCompleted = -1;
        savedMission = "";
    }
}
