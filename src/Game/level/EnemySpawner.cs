namespace IronRails.Game;

/// <summary>
/// A spawn area that belongs to a waypoint. It registers with the path when its point's
/// path is built and, once started, releases its enemies inside its box; while it works
/// the point holds the player.
/// </summary>
public sealed class EnemySpawner : Component
{
    /// <summary>Below this level the spawner is blocked and spawns nothing.</summary>
    public int minGameLevel;

    /// <summary>How many enemies one start releases.</summary>
    public int amount;
    public Enemy?[] enemyTypes = [];

    /// <summary>Half extents of the area around the spawner's position.</summary>
    public Vector3 areaSize = new(2f, 0f, 2f);

    public List<Enemy> spawnedEnemy = new();
    public bool isInit;
    public bool isWork;
    public bool isBlocked;
    public int totalEnemyCount;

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
        totalEnemyCount = enemyTypes.Length > 0 ? amount : 0;
        if (LevelRun.path != null)
        {
            LevelRun.path!.AddSpawner(this);
            LevelRun.path.AddEnemyNumber(totalEnemyCount);
        }
    }

    public void StartSpawn()
    {
        if (isBlocked)
        {
            return;
        }
        isWork = true;
    }

    public bool IsWork() => isWork;

    public int GetTotalEnemy() => totalEnemyCount;

    protected override void FixedUpdate()
    {
        if (!isWork)
        {
            return;
        }
        for (var i = 0; i < totalEnemyCount; i++)
        {
            var template = enemyTypes[PlayPath.random.Range(0, enemyTypes.Length)];
            if (template != null)
            {
                SpawnEnemy(template!, true);
            }
        }
        isWork = false;
    }

    public Enemy SpawnEnemy(Enemy template, bool isActive)
    {
        var offset = new Vector3(Random.Range(-areaSize.x, areaSize.x), 0f, Random.Range(-areaSize.z, areaSize.z));
        var enemy = Instantiate(template, transform.position + transform.rotation * offset, transform.rotation);
        enemy.gameObject.SetActive(true);
        spawnedEnemy.Add(enemy);
        if (LevelRun.path != null)
        {
            LevelRun.path!.AddActiveEnemyToList(enemy);
        }
        if (isActive)
        {
            enemy.ActivateEnemy();
        }
        return enemy;
    }
}
