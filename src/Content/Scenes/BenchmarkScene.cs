namespace IronRails.Content;

using IronRails.Content.Combat;
using IronRails.Content.Enemies;
using IronRails.Content.Levels;

/// <summary>
/// "Play_Benchmark": the green valley crowded far past any authored stop, ridden by an
/// immortal player who keeps firing, a machine gun and a cannon in turn, for a fixed stretch
/// of game time, after which the application quits. Its figures are the ones to hold.
/// </summary>
public static class BenchmarkScene
{
    public const string Name = "Play_Benchmark";

    /// <summary>Game seconds the run lasts before it quits.</summary>
    public const float RunSeconds = 60f;

    public const int CrowdSize = 100;
    public const int TankCount = 4;
    public const int AllyCount = 6;
    public const int BarrelCount = 12;

    /// <summary>How many times the crowd, the tanks and the allies are placed (--crowd); each copy stands a little aside of the last.</summary>
    public static int crowd = 1;

    public static void ResetStatics() => crowd = 1;

    private static readonly string[] crowdKinds =
    [
        EnemyPrefabs.Zombie, EnemyPrefabs.ZombieRunner, EnemyPrefabs.Brute, EnemyPrefabs.Burster,
        EnemyPrefabs.Thrower, EnemyPrefabs.Medic, EnemyPrefabs.RifleSoldier,
    ];

    public static void Build()
    {
        LevelScene.Build();
        var level = GameObject.Find("Level")!;
        var group = LevelKit.Group("Benchmark Crowd", level.transform);
        group.SetActive(false);
        var enemies = new List<Enemy>();
        for (var copy = 0; copy < Math.Max(1, crowd); copy++)
        {
            // Later copies stand a step aside and further out, in the same stretch of the valley.
            var shift = new Vector3((copy % 2 == 0 ? 1f : -1f) * 1.5f * ((copy + 1) / 2), 0f, 3.5f * copy);
            var turn = copy * 2.3f;
            for (var i = 0; i < CrowdSize; i++)
            {
                // Rings in front of the start gate, so the crowd meets the tank on its first stretch.
                var ring = i / 25;
                var angle = (i % 25) / 24f * 140f - 70f + turn;
                var radius = 18f + ring * 7f;
                var at = new Vector3(3f, 0f, 6f) + shift + Quaternion.Euler(0f, angle, 0f) * new Vector3(0f, 0f, radius);
                var enemy = EnemyPrefabs.Place<Enemy>(crowdKinds[i % crowdKinds.Length], group.transform, at, 180f + angle);
                CombatLevel.Arm(enemy);
                enemies.Add(enemy);
            }
            for (var i = 0; i < TankCount; i++)
            {
                var at = new Vector3(-24f + i * 16f, 0f, 55f + (i % 2) * 8f) + shift * 2f;
                var tank = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Tank, group.transform, at, 180f);
                CombatLevel.Arm(tank);
                enemies.Add(tank);
            }
            if (copy == 0)
            {
                for (var i = 0; i < BarrelCount; i++)
                {
                    CombatProps.Barrel(group.transform, new Vector3(-12f + i * 2.2f, 0f, 14f + (i % 3) * 3f));
                }
            }
            for (var i = 0; i < AllyCount; i++)
            {
                Enemies.LevelEnemies.Ally(group.transform, new Vector3((i % 2 == 0 ? -5f : 11f) - shift.x, 0f, 2f + i * 2f + shift.z * 0.5f), 0f);
            }
        }

        var driver = new GameObject("Benchmark Driver").AddComponent<BenchmarkDriver>();
        driver.crowd = group;
        driver.enemies = [.. enemies];
    }
}

/// <summary>
/// Plays the benchmark: starts the ride, keeps the player alive, turns the view onto the nearest
/// living enemy so the guns keep firing, swaps machine gun and cannon every few seconds, and
/// quits once the run's game time is up.
/// </summary>
public sealed class BenchmarkDriver : Component
{
    /// <summary>Seconds between swaps of machine gun and cannon.</summary>
    public const float SwapSeconds = 4f;

    public GameObject? crowd;
    public Enemy[] enemies = [];

    /// <summary>Game seconds until the quit; a test rides a shorter stretch of the same run.</summary>
    public float runSeconds = BenchmarkScene.RunSeconds;
    public float elapsed;
    public int swaps;

    private bool isEngaged;
    private float nextSwap;
    private int startTaps;

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        var player = LevelRun.player;
        if (player != null)
        {
            player!.isImmortal = true;
        }
        if (elapsed >= runSeconds)
        {
            Application.Quit();
            return;
        }
        var ui = IronRails.Game.Game.mainUI;
        if (ui != null && ui!.GetCurrentState() == UITYPE.START && startTaps++ % 10 == 5)
        {
            VirtualInput.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
            return;
        }
        if (player == null || ui == null || ui!.GetCurrentState() != UITYPE.PLAY)
        {
            return;
        }
        if (!isEngaged)
        {
            Engage();
        }
        if (elapsed >= nextSwap && GamePlay.weaponManager != null)
        {
            nextSwap = elapsed + SwapSeconds;
            GamePlay.weaponManager!.EquipWeapon(swaps++ % 2 == 0 ? WEAPONTYPE.M2BROWNING : WEAPONTYPE.TANK10);
        }
        Aim(player!);
    }

    private void Engage()
    {
        isEngaged = true;
        crowd?.SetActive(true);
        foreach (var enemy in enemies)
        {
            if (enemy != null)
            {
                enemy.ActivateEnemy();
            }
        }
    }

    /// <summary>Turns the view half-way onto the nearest living enemy each frame, as a finger would.</summary>
    private void Aim(Player player)
    {
        var cam = Player.GetCamera();
        if (cam == null)
        {
            return;
        }
        Enemy? nearest = null;
        var best = float.MaxValue;
        var from = cam!.transform.position;
        foreach (var enemy in enemies)
        {
            if (enemy == null || enemy.IsDead() || !enemy.gameObject.activeInHierarchy)
            {
                continue;
            }
            var d = (enemy.transform.position - from).sqrMagnitude;
            if (d < best)
            {
                best = d;
                nearest = enemy;
            }
        }
        if (nearest == null)
        {
            return;
        }
        var to = nearest!.transform.position + new Vector3(0f, 1f, 0f) - from;
        var local = Quaternion.Inverse(cam.transform.rotation) * to;
        var yaw = Mathf.Atan2(local.x, local.z) * Mathf.Rad2Deg;
        var down = -Mathf.Atan2(local.y, Mathf.Sqrt(local.x * local.x + local.z * local.z)) * Mathf.Rad2Deg;
        player.RotatePlayer(new Vector2(yaw * 0.5f, -down * 0.5f));
    }
}
