/*
 * Checks how a spawner turns the game level into enemy waves and releases them. The first tests
 * ask an EnemySpawnPreset alone for its cycle position, health budget, wave count and shares. The
 * others build a small level through Scene, where Init plans the waves and StartSpawn followed by
 * fixed steps releases them. The level and the path are shared state on GamePlay, so a test sets
 * the level before it plans anything. The random source on PlayPath is shared too, and the seed
 * test replaces it.
 */
namespace IronRails.Game.Tests.Enemies;

public sealed class EnemySpawnerTests : EnemyTest
{
    /// <summary>
    /// Round numbers that keep the expected values easy to work out by hand. The setup callback
    /// runs last, so a test can override one field and keep the rest.
    /// </summary>
    private static EnemySpawnPreset Preset(Action<EnemySpawnPreset>? setup = null)
    {
        var preset = new EnemySpawnPreset
        {
            levelsInCycle = 10,
            startWaveHealth = 300f,
            minHealthIncreaseByLevel = 20f,
            maxHealthIncreaseByLevel = 60f,
            levelToIncreaseMaxHealth = 5,
            minEnemyMaxHealth = 150f,
            enemyMaxHealthIncrease = 50f,
            levelToIncreaseWaves = 5,
        };
        setup?.Invoke(preset);
        return preset;
    }

    /// <summary>
    /// The cycle position is (level - 1) mod 10, divided by 9: level 10 gives 9 / 9 = 1 and level
    /// 11 starts again at 0. The wave count is 1 + level / 5 in whole numbers and does not reset
    /// with the cycle, so levels 10 and 11 both give 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 1)]
    [InlineData(4, 3f / 9f, 1)]
    [InlineData(5, 4f / 9f, 2)]
    [InlineData(9, 8f / 9f, 2)]
    [InlineData(10, 1f, 3)]
    [InlineData(11, 0f, 3)]
    public void CyclePositionAndWaveCountFollowTheLevel(int level, float cycle, int waves)
    {
        GamePlay.level = level;
        var preset = Preset();
        Assert.Equal(cycle, preset.GetCyclePercent(), 4);
        Assert.Equal(waves, preset.GetWavesAmount());
        // Linear growth curve: the budget's growth moves from the minimum to the maximum over the cycle.
        Assert.Equal(300f + (20f + 40f * cycle) * level, preset.GetTotalHealth(), 2);
        // The limit grows smoothly instead of in steps of five levels: level 4 already gives 150 +
        // 50 × 4 / 5 = 190.
        Assert.Equal(150f + 50f * level / 5f, preset.GetMaxEnemyHealth(), 3);
    }

    /// <summary>
    /// Level 299 reaches the cap by the ordinary rule, 1 + 299 / 5 = 60, and the larger levels must
    /// stay there.
    /// </summary>
    [Theory]
    [InlineData(299, 60)]
    [InlineData(1_000_000, 60)]
    [InlineData(int.MaxValue, 60)]
    public void AHugeLevelPlansAFewWavesOfTenNotBillions(int level, int waves)
    {
        GamePlay.level = level;
        var preset = Preset();
        Assert.Equal(waves, preset.GetWavesAmount());
        // A product that wrapped around as an integer could turn negative, and one that overflowed
        // as a float would be infinite. Both fail here.
        Assert.True(float.IsFinite(preset.GetTotalHealth()) && preset.GetTotalHealth() > 0f);
    }

    [Fact]
    public void WaveSharesAddUpToOne()
    {
        // The curve rises from 1 to 2, so the last wave must get a larger share than the first
        // once the shares are scaled to a sum of one.
        var preset = Preset(p => p.percentEnemyInWaveCurve = AnimationCurve.Linear(0f, 1f, 1f, 2f));
        var shares = preset.GetPercentsEnemyInWave(4);
        Assert.Equal(1f, shares.Sum(), 4);
        Assert.True(shares[3] > shares[0]);
        // No waves must give an empty list, with no division by a zero sum.
        Assert.Empty(preset.GetPercentsEnemyInWave(0));
    }

    [Fact]
    public void PresetFileIsValidatedWithFileAndFieldNamed()
    {
        // The cycle position divides by levelsInCycle - 1, so a cycle of one level would divide by
        // zero and has to be refused on loading.
        var bad = """{ "presets": [ { "name": "x", "levelsInCycle": 1, "startWaveHealth": 10 } ] }""";
        var e = Assert.Throws<PresetException>(() => EnemySpawnPreset.Parse(bad));
        Assert.Contains("presets[0].levelsInCycle", e.Message);
        Assert.Contains(EnemySpawnPreset.FileName, e.Message);
        // The real data file goes through the same checks, so a rule that is too strict for it
        // fails here as well.
        var shipped = EnemySpawnPreset.Load(Path.Combine(LevelPresets.dataFolder, EnemySpawnPreset.FileName));
        Assert.Contains(shipped, p => p.name == "Classic");
    }

    /// <summary>
    /// Wires the whole scene before switching the root on, and leaves Init to the caller. Each
    /// health value makes one enemy kind, and its position in the list is the index that appears in
    /// a wave's enemyID.
    /// </summary>
    private (PlayPath path, EnemySpawner spawner, GameObject root) Scene(EnemySpawnPreset preset, Action<EnemySpawner>? setup = null, params float[] healths)
    {
        var root = Root();
        AddPlayerWithTarget(root, new Vector3(0f, 0f, -20f));
        // The box is 1 high and centred at -0.5, so its top lies at y = 0. It reaches 50 to each
        // side of the origin.
        var ground = Child<BoxCollider>(root, "Ground", new Vector3(0f, -0.5f, 0f));
        ground.size = new Vector3(100f, 1f, 100f);
        var path = AddPath(root);
        path.enemySpawnPreset = preset;
        var templates = GameObject.CreateTemplate("Templates");
        preset.enemies = healths.Select(h => (Enemy?)AddEnemy<Enemy>(templates, Vector3.zero, e => e.maxHealth = h)).ToArray();
        var spawner = Child<EnemySpawner>(root, "Spawner", new Vector3(0f, 0f, 10f));
        spawner.areaSize = new Vector3(3f, 0f, 3f);
        setup?.Invoke(spawner);
        root.SetActive(true);
        GamePlay.path = path;
        return (path, spawner, root);
    }

    [Fact]
    public void AWaveHoldsAtLeastOneEnemyAndAtMostTen()
    {
        // Level 1 gives a single wave, which Single() relies on. The budget is 1 + 20 = 21 health,
        // too little for one enemy of 100, yet one is still planned.
        GamePlay.level = 1;
        var tiny = Scene(Preset(p => p.startWaveHealth = 1f), null, 100f);
        tiny.spawner.Init();
        Assert.Equal(1, tiny.spawner.enemySpawnWaves.Single().amount);

        // A budget of 100020 would pay for 1000 enemies of 100 health, so only the cap can explain
        // the result.
        var huge = Scene(Preset(p => p.startWaveHealth = 100000f), null, 100f);
        huge.spawner.Init();
        Assert.Equal(EnemySpawner.MaxEnemiesInWave, huge.spawner.enemySpawnWaves.Single().amount);
    }

    /// <summary>
    /// The first two cases fit 1 + 0.75 per enemy: 4 gives 4 and 10 gives 8.5. The same line would
    /// give 16 for 20 enemies, where the delay is held at 10.
    /// </summary>
    [Theory]
    [InlineData(4, 4f)]
    [InlineData(10, 8.5f)]
    [InlineData(20, 10f)]
    public void LaterWavesWaitByTheirSize(int enemies, float delay) => Assert.Equal(delay, EnemySpawner.WaveDelay(enemies), 4);

    [Fact]
    public void WavesAreReleasedOnTheFixedStepAfterTheirDelaysAndTheSpawnerThenStops()
    {
        GamePlay.level = 5;
        // Two waves of 4 by budget: 2 × 400 of 100-health enemies.
        var (path, spawner, _) = Scene(Preset(p =>
        {
            p.startWaveHealth = 700f;
            // Equal minimum and maximum growth takes the cycle out of the sum: 700 + 20 × 5 = 800,
            // split over the two waves of level 5.
            p.minHealthIncreaseByLevel = 20f;
            p.maxHealthIncreaseByLevel = 20f;
        }), null, 100f);
        spawner.Init();
        Assert.Equal([4, 4], spawner.enemySpawnWaves.Select(w => w.amount));
        Assert.Equal(8, path.totalEnemyNumber);
        Assert.Contains(spawner, path.activeSpawnerList);
        spawner.StartSpawn();
        // The first wave has no delay, so one fixed step is enough to release it.
        FixedSteps(1);
        Assert.Equal(4, spawner.spawnedEnemy.Count);
        var start = Time.time;
        RunUntil(() => spawner.spawnedEnemy.Count == 8, 60 * 6);
        Assert.InRange(Time.time - start, 3.9f, 4.1f);
        // The spawner still counts as working in the step that releases the last wave, and only
        // the next step ends it.
        Assert.True(spawner.IsWork());
        FixedSteps(1);
        Assert.False(spawner.IsWork());
        Assert.Equal(8, path.activeEnemyList.Count);
        Assert.All(spawner.spawnedEnemy, e =>
        {
            Assert.True(e.IsActivated());
            Assert.Same(playerTarget, e.GetCurrentTarget());
            // Enemies stand on the ground's top at y = 0, wherever in the area they were placed.
            Assert.InRange(e.transform.position.y, -0.01f, 0.01f);
            Assert.InRange(e.transform.position.x, -3.01f, 3.01f);
        });
    }

    [Fact]
    public void ABlockedSpawnerNeitherCountsNorHoldsThePoint()
    {
        GamePlay.level = 4;
        var (path, spawner, _) = Scene(Preset(), s => s.minGameLevel = 5, 100f);
        spawner.Init();
        // Starting is requested on purpose: at level 4, below the minimum of 5, the call must have
        // no effect, and the path must not wait for enemies that will not come.
        spawner.StartSpawn();
        FixedSteps(5);
        Assert.True(spawner.isBlocked);
        Assert.False(spawner.IsWork());
        Assert.Empty(path.activeSpawnerList);
        Assert.Equal(0, path.totalEnemyNumber);
        Assert.Empty(spawner.spawnedEnemy);
    }

    [Fact]
    public void TheSameSeedGivesTheSameWavePlans()
    {
        GamePlay.level = 12;
        // Seeds before building the scene, so that draws made from then on repeat. The plan is
        // copied out before the root is destroyed, which keeps one scene from reaching into the
        // next.
        List<int>[] Plan(int seed)
        {
            PlayPath.random = new SeededRandom(seed);
            var (_, spawner, root) = Scene(Preset(), null, 60f, 100f, 140f, 200f);
            spawner.Init();
            var plan = spawner.enemySpawnWaves.Select(w => w.enemyID.ToList()).ToArray();
            EngineObject.DestroyImmediate(root);
            return plan;
        }
        var a = Plan(1234);
        var b = Plan(1234);
        var c = Plan(99);
        Assert.Equal(3, a.Length);
        Assert.Equal(a, b);
        // This holds for these two seeds. A change in the number or order of random draws may call
        // for another pair.
        Assert.NotEqual(a, c);
        // The strongest kind is above the level's limit (150 + 50 × 12 / 5 = 270 allows all four here).
        Assert.All(a.SelectMany(w => w), k => Assert.InRange(k, 0, 3));
    }

    [Fact]
    public void SpawnAreaWithoutGroundBelowSpawnsNothing()
    {
        GamePlay.level = 1;
        var (_, spawner, _) = Scene(Preset(), null, 100f);
        // Far outside the ground, which ends 50 from the origin, so there is nothing below to
        // stand on.
        spawner.transform.position = new Vector3(500f, 0f, 500f);
        // Init is not called here, so when the spawner has no kinds listed the first enemy of the
        // preset is used.
        Assert.Null(spawner.SpawnEnemy(spawner.GetComponent<EnemySpawner>()!.enemyTypes.FirstOrDefault() ?? LevelRun.path!.enemySpawnPreset!.enemies[0]!, true));
        Assert.Empty(spawner.spawnedEnemy);
    }
}
