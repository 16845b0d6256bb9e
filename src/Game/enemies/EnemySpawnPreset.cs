namespace IronRails.Game;

/// <summary>
/// The difficulty of generated levels: a health budget that grows with the level along a
/// repeating cycle, the strongest enemy allowed, how many waves and how the budget is split
/// between them, and the pool of enemy kinds. Read from enemy_spawn_presets.json.
/// </summary>
public sealed class EnemySpawnPreset
{
    public const string FileName = "enemy_spawn_presets.json";

    public string name = "";
    public int levelsInCycle = 10;
    public float startWaveHealth = 300f;
    public AnimationCurve increaseHealthCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float minHealthIncreaseByLevel = 20f;
    public float maxHealthIncreaseByLevel = 60f;
    public int levelToIncreaseMaxHealth = 5;
    public float minEnemyMaxHealth = 150f;
    public float enemyMaxHealthIncrease = 50f;
    public AnimationCurve percentEnemyInWaveCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public int levelToIncreaseWaves = 5;

    /// <summary>Kinds by name, resolved to templates by the content that builds them.</summary>
    public string[] enemyNames = [];
    public Enemy?[] enemies = [];

    private static int level => GamePlay.level;

    /// <summary>0 at the first level of a cycle, 1 at its last.</summary>
    public float GetCyclePercent() => (float)(((level - 1) % levelsInCycle + levelsInCycle) % levelsInCycle) / (levelsInCycle - 1);

    public float GetTotalHealth() =>
        startWaveHealth + (minHealthIncreaseByLevel + (maxHealthIncreaseByLevel - minHealthIncreaseByLevel) * Mathf.Clamp01(increaseHealthCurve.Evaluate(GetCyclePercent()))) * level;

    public float GetMaxEnemyHealth() => minEnemyMaxHealth + enemyMaxHealthIncrease * level / levelToIncreaseMaxHealth;

    /// <summary>No level plans more waves than this (a level in the billions would otherwise plan billions).</summary>
    public const int MaxWaves = 60;

    public int GetWavesAmount() => Mathf.Min(level / levelToIncreaseWaves + 1, MaxWaves);

    /// <summary>Each wave's share of the budget by its position; the shares add up to 1.</summary>
    public float[] GetPercentsEnemyInWave(int wavesCount)
    {
        if (wavesCount <= 0)
        {
            return [];
        }
        var shares = new float[wavesCount];
        var sum = 0f;
        for (var i = 0; i < wavesCount; i++)
        {
            shares[i] = percentEnemyInWaveCurve.Evaluate((i + 1) / (float)wavesCount);
            sum += shares[i];
        }
        for (var i = 0; i < wavesCount; i++)
        {
            shares[i] = sum > 0f ? shares[i] / sum : 1f / wavesCount;
        }
        return shares;
    }

    public static EnemySpawnPreset[] Load(string filePath) => Read(PresetReader.Open(filePath));

    public static EnemySpawnPreset[] Parse(string text) => Read(PresetReader.Parse(FileName, text));

    private static EnemySpawnPreset[] Read(PresetReader root)
    {
        var result = new List<EnemySpawnPreset>();
        foreach (var p in root.Array("presets", true))
        {
            var preset = new EnemySpawnPreset
            {
                name = p.String("name"),
                levelsInCycle = p.Int("levelsInCycle", 2, 1000),
                startWaveHealth = Positive(p, "startWaveHealth"),
                increaseHealthCurve = Curve(p, "increaseHealthCurve"),
                minHealthIncreaseByLevel = p.Float("minHealthIncreaseByLevel"),
                maxHealthIncreaseByLevel = p.Float("maxHealthIncreaseByLevel"),
                levelToIncreaseMaxHealth = p.Int("levelToIncreaseMaxHealth", 1, 1000),
                minEnemyMaxHealth = Positive(p, "minEnemyMaxHealth"),
                enemyMaxHealthIncrease = p.Float("enemyMaxHealthIncrease"),
                percentEnemyInWaveCurve = Curve(p, "percentEnemyInWaveCurve"),
                levelToIncreaseWaves = p.Int("levelToIncreaseWaves", 1, 1000),
                enemyNames = p.StringArray("enemies"),
            };
            if (preset.enemyNames.Length == 0)
            {
                throw new PresetException(root.file, $"{p.path}.enemies", "needs at least one enemy kind");
            }
            result.Add(preset);
        }
        return [.. result];
    }

    private static float Positive(PresetReader p, string field)
    {
        var v = p.Float(field);
        if (v <= 0f)
        {
            throw new PresetException(p.file, $"{p.path}.{field}", $"{v} must be above 0");
        }
        return v;
    }

    /// <summary>A curve is a list of {"time", "value"} keys, straight between them.</summary>
    private static AnimationCurve Curve(PresetReader p, string field)
    {
        var keys = p.Array(field, true);
        if (keys.Count == 0)
        {
            throw new PresetException(p.file, $"{p.path}.{field}", "needs at least one key");
        }
        var frames = new Keyframe[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            frames[i] = new Keyframe(keys[i].Float("time"), keys[i].Float("value"));
        }
        for (var i = 0; i < frames.Length; i++)
        {
            if (i > 0 && frames[i].time <= frames[i - 1].time)
            {
                throw new PresetException(p.file, $"{keys[i].path}.time", "keys must go forward in time");
            }
        }
        for (var i = 0; i < frames.Length; i++)
        {
            if (i > 0)
            {
                frames[i].inTangent = (frames[i].value - frames[i - 1].value) / (frames[i].time - frames[i - 1].time);
            }
            if (i < frames.Length - 1)
            {
                frames[i].outTangent = (frames[i + 1].value - frames[i].value) / (frames[i + 1].time - frames[i].time);
            }
        }
        return new AnimationCurve(frames);
    }
}
