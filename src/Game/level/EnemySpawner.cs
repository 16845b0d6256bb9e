namespace IronRails.Game;

/// <summary>One planned wave: how many, after how long, and which candidates.</summary>
public sealed class EnemySpawnWave
{
    public int amount;

    /// <summary>Seconds left before the wave comes out (counted down in place).</summary>
    public float delay;
    public List<int> enemyID = new();
}

/// <summary>
/// A spawn area that belongs to a waypoint. When its point's path is built it plans its waves
/// from the level's health budget and seed; started, it releases them one after another on the
/// fixed step, dropping each enemy onto the ground under its box. While it works the point
/// holds the player.
/// </summary>
public sealed class EnemySpawner : Component
{
    public const int MaxEnemiesInWave = 10;
    public const float MaxWaveDelay = 10f;

    public int maxWaveCustom;
    public int minGameLevel;
    public float difficultyScale = 1f;

    /// <summary>Targets besides the player's; absent (null) means the player's only, empty means none.</summary>
    public EnemyTarget?[]? enemyTarget;
    public int amount;
    public Enemy?[] enemyTypes = [];

    /// <summary>Half extents of the area when the spawner has no box of its own.</summary>
    public Vector3 areaSize = new(2f, 0f, 2f);

    public List<Enemy> spawnedEnemy = new();
    public BoxCollider? spawnArea;
    public List<EnemySpawnWave> enemySpawnWaves = new();
    public List<Enemy> enemyByHealth = new();
    public bool isInit;
    public bool isWork;
    public bool isBlocked;
    public int currentWaveID;
    public int totalEnemyCount;

    protected override void Awake()
    {
        spawnArea = GetComponent<BoxCollider>();
        if (spawnArea == null)
        {
            // Authored by size only: the area is a box one unit high standing on the spawner.
            spawnArea = gameObject.AddComponent<BoxCollider>();
            spawnArea.size = new Vector3(Mathf.Max(0.1f, areaSize.x * 2f), 1f, Mathf.Max(0.1f, areaSize.z * 2f));
            spawnArea.center = new Vector3(0f, 0.5f, 0f);
        }
        // The area must not catch the player's aim or its own drop ray.
        spawnArea!.isTrigger = true;
        gameObject.layer = LayerMask.NameToLayer("Ignore Raycast");
    }

    private static PlayPath? path => LevelRun.path;

    public void Init()
    {
        if (isInit)
        {
            return;
        }
        isInit = true;
        if (GamePlay.level < minGameLevel)
        {
            isBlocked = true;
            return;
        }
        path?.AddSpawner(this);
        GenerateEnemyWaves();
        path?.AddEnemyNumber(totalEnemyCount);
    }

    public void StartSpawn()
    {
        if (isBlocked)
        {
            return;
        }
        isWork = true;
        currentWaveID = 0;
    }

    public void GenerateAndSpawn()
    {
        GenerateEnemyWaves();
        if (!isBlocked)
        {
            isWork = true;
            currentWaveID = 0;
        }
    }

    public bool IsWork() => isWork;

    public int GetTotalEnemy() => totalEnemyCount;

    /// <summary>Plans the waves (appending to any already planned) from the path's preset and the level seed.</summary>
    public void GenerateEnemyWaves()
    {
        var preset = path?.enemySpawnPreset;
        if (preset is null)
        {
            // Without a preset the spawner releases its own count in one wave.
            PlanWithoutPreset();
            return;
        }
        var h = preset.GetTotalHealth() * difficultyScale;
        var m = preset.GetMaxEnemyHealth();
        var a = preset.GetWavesAmount();
        int w;
        float budget;
        if (maxWaveCustom >= 1)
        {
            w = maxWaveCustom;
            budget = h / a;
        }
        else
        {
            w = a;
            budget = h;
        }
        enemyByHealth.Clear();
        if (enemyTypes.Length > 0)
        {
            foreach (var e in enemyTypes)
            {
                if (e != null)
                {
                    enemyByHealth.Add(e!);
                }
            }
        }
        else
        {
            foreach (var e in preset.enemies)
            {
                if (e != null && e!.maxHealth <= m)
                {
                    enemyByHealth.Add(e);
                }
            }
        }
        if (enemyByHealth.Count == 0)
        {
            Log.Warning($"No enemy candidates in EnemySpawner:{name}");
            return;
        }
        var shares = preset.GetPercentsEnemyInWave(w);
        for (var i = 0; i < w; i++)
        {
            var wave = new EnemySpawnWave();
            var b = budget * shares[i];
            while (b > 0f && wave.amount < MaxEnemiesInWave)
            {
                var k = PlayPath.random.Range(0, enemyByHealth.Count);
                wave.enemyID.Add(k);
                wave.amount++;
                totalEnemyCount++;
                // A candidate authored without health would never use the budget up.
                b -= Mathf.Max(1f, enemyByHealth[k].maxHealth);
            }
            if (i > 0)
            {
                wave.delay = WaveDelay(wave.amount);
            }
            enemySpawnWaves.Add(wave);
        }
    }

    /// <summary>A later wave waits 0.75 s per enemy plus 1 s, at most 10 s.</summary>
    public static float WaveDelay(int enemies) => Mathf.Min(enemies * 0.75f + 1f, MaxWaveDelay);

    private void PlanWithoutPreset()
    {
        enemyByHealth.Clear();
        foreach (var e in enemyTypes.Length > 0 ? enemyTypes : path?.enemies ?? [])
        {
            if (e != null)
            {
                enemyByHealth.Add(e!);
            }
        }
        if (enemyByHealth.Count == 0 || amount <= 0)
        {
            return;
        }
        var wave = new EnemySpawnWave();
        for (var i = 0; i < amount; i++)
        {
            wave.enemyID.Add(PlayPath.random.Range(0, enemyByHealth.Count));
            wave.amount++;
            totalEnemyCount++;
        }
        enemySpawnWaves.Add(wave);
    }

    protected override void FixedUpdate()
    {
        if (!isWork)
        {
            return;
        }
        if (currentWaveID >= enemySpawnWaves.Count)
        {
            isWork = false;
            return;
        }
        var wave = enemySpawnWaves[currentWaveID];
        if (wave.delay > 0f)
        {
            wave.delay -= Time.fixedDeltaTime;
            return;
        }
        foreach (var k in wave.enemyID)
        {
            SpawnEnemy(enemyByHealth[k], true);
        }
        currentWaveID++;
    }

    public void SpawnEnemies()
    {
        if (amount > 0)
        {
            SpawnEnemies(amount, false);
        }
    }

    /// <summary>Developer form: a number of random kinds.</summary>
    public void SpawnEnemies(int count, bool isActive)
    {
        var pool = Pool();
        if (pool.Length == 0)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var template = pool[Random.Range(0, pool.Length)];
            if (template != null)
            {
                SpawnEnemy(template!, isActive);
            }
        }
    }

    /// <summary>Developer form: a number of one kind.</summary>
    public void SpawnEnemies(int ID, int count, bool isActive)
    {
        var pool = Pool();
        if (ID < 0 || ID >= pool.Length || pool[ID] == null)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            SpawnEnemy(pool[ID]!, isActive);
        }
    }

    private Enemy?[] Pool() => enemyTypes.Length > 0 ? enemyTypes : path?.enemies ?? [];

    /// <summary>One enemy on the ground under a random point of the area; nothing when there is no ground.</summary>
    public Enemy? SpawnEnemy(Enemy template, bool isActive)
    {
        var box = spawnArea!;
        var local = new Vector3(
            box.center.x + Random.Range(-box.size.x * 0.5f, box.size.x * 0.5f),
            box.center.y + box.size.y * 0.5f,
            box.center.z + Random.Range(-box.size.z * 0.5f, box.size.z * 0.5f));
        var from = box.ClosestPoint(transform.TransformPoint(local));
        if (!Physics.Raycast(from, Vector3.down, out var hit, float.PositiveInfinity, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            return null;
        }
        var enemy = Instantiate(template, hit.point, transform.rotation);
        enemy.gameObject.SetActive(true);
        spawnedEnemy.Add(enemy);
        var player = LevelRun.player;
        var playerTarget = player != null ? player!.enemyTarget as EnemyTarget : null;
        if (enemyTarget is null)
        {
            if (playerTarget != null)
            {
                enemy.AddTarget(playerTarget!, false);
            }
        }
        else if (enemyTarget.Length > 0)
        {
            var picked = enemyTarget[Random.Range(0, enemyTarget.Length)];
            if (picked != null)
            {
                if (!picked!.isAttack && playerTarget != null)
                {
                    enemy.AddTarget(playerTarget!, false);
                }
                enemy.AddTarget(picked, false);
            }
        }
        enemy.UpdateLastTarget();
        enemy.isAggressive = PlayPath.random.Range(0, 100) < Mathf.Min(GamePlay.level, 30);
        if (isActive)
        {
            enemy.ActivateEnemy();
        }
        path?.AddActiveEnemyToList(enemy);
        return enemy;
    }
}
