/*
 * Checks the behaviour that sets each special ground enemy apart: soldier, tank, paratrooper, slow
 * brute, burster, healer and thrown projectile. Each test builds its own scene from the shared
 * helpers, switches the root on, and lets a first frame pass where start-up work is needed. It
 * then drives the enemy by frames or until a condition holds, and compares states, times and
 * health with values worked out from its settings. Times are compared as ranges, because events
 * fall on whole steps.
 */
namespace IronRails.Game.Tests.Enemies;

public sealed class GroundKindsTests : EnemyTest
{
    [Fact]
    public void SoldierRangeIsJitteredByATenth()
    {
        var ranges = new List<float>();
        for (var seed = 0; seed < 40; seed++)
        {
            // A fixed seed per round gives different ranges that are the same on each run.
            Random.InitState(seed);
            var root = Root();
            AddPlayerWithTarget(root);
            var soldier = AddEnemy<SoldierEnemy>(root, new Vector3(0f, 0f, 30f), s => s.attackRange = 10f);
            root.SetActive(true);
            // The range is read after start-up, when the jitter has been applied.
            Frames(1);
            ranges.Add(soldier.attackRange);
            EngineObject.DestroyImmediate(root);
        }
        Assert.All(ranges, r => Assert.InRange(r, 9f, 11f));
        // Staying within 9 to 11 would also hold with no jitter at all, so the spread has to be
        // shown as well.
        Assert.True(ranges.Max() - ranges.Min() > 0.5f);
    }

    /// <summary>
    /// The three points form a corner: (0, 40), (5, 40) and (0, 45) in x and z. They lie at least 5
    /// apart, so being within 0.6 of one can never match two.
    /// </summary>
    private static Transform[] Points(GameObject root, int count) =>
        Enumerable.Range(0, count).Select(i => Child<EnemyTarget>(root, $"Patrol {i}", new Vector3(i == 1 ? 5f : 0f, 0f, i == 2 ? 45f : 40f)).transform).ToArray();

    /// <summary>
    /// A cycling patrol goes back to point 0 after point 2, while the other kind stops for good at
    /// the last point.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(false, new[] { 0, 1, 2 })]
    public void PatrollingSoldierVisitsItsPointsInOrder(bool isCycle, int[] expected)
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var points = Points(root, 3);
        var soldier = AddEnemy<SoldierEnemy>(root, new Vector3(0f, 0f, 40f), s =>
        {
            s.isPatrol = true;
            s.isPatrolCycle = isCycle;
            s.patrolPoints = points;
            s.moveSpeed = 8f;
            s.rotateSpeed = 30f;
        });
        root.SetActive(true);
        var visited = new List<int>();
        // Twelve seconds at 60 frames each is the limit, so a soldier that gets stuck fails the
        // comparison instead of hanging the test.
        for (var i = 0; i < 60 * 12 && visited.Count < expected.Length; i++)
        {
            Frames(1);
            var at = Array.FindIndex(points, p => Vector3.Distance(p.position, soldier.transform.position) < 0.6f);
            // Many frames pass near the same point, so it is noted only when it differs from the
            // last one. The soldier starts on point 0, which is why the list begins with 0.
            if (at >= 0 && (visited.Count == 0 || visited[^1] != at))
            {
                visited.Add(at);
            }
            if (soldier.GetState() == ENEMYSTATE.IDLE)
            {
                break;
            }
        }
        // Gives a patrol that should end time to come to rest, and shows that a cycling one goes
        // on.
        Frames(30);
        Assert.Equal(expected, visited);
        Assert.Equal(isCycle ? ENEMYSTATE.PATROL : ENEMYSTATE.IDLE, soldier.GetState());
    }

    [Fact]
    public void PatrollingTankStartsAtItsSecondPoint()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var points = Points(root, 3);
        var tank = AddEnemy<EnemyTank>(root, new Vector3(0f, 0f, 40f), t =>
        {
            t.isPatrol = true;
            t.patrolPoints = points;
        });
        root.SetActive(true);
        Frames(1);
        // The first target is point 1, not 0. Each later call moves on by one and wraps after the
        // third point.
        var ids = new List<int> { tank.GetPatrolID() };
        for (var i = 0; i < 3; i++)
        {
            tank.FindNewPatrolPoint();
            ids.Add(tank.GetPatrolID());
        }
        Assert.Equal([1, 2, 0, 1], ids);
    }

    [Fact]
    public void SoldierRunsIntoRangeTurnsAndFiresAtThePlayer()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        // Set 1 above the player's origin, so that shots aimed at the feet would miss the 0.15
        // tolerance used below.
        var aim = Child<EnemyTarget>(player!.gameObject, "Aim", new Vector3(0f, 1f, 0f));
        player.enemyAimTargetPoint = aim.transform;
        var soldier = AddEnemy<SoldierEnemy>(root, new Vector3(3f, 0f, 30f), s =>
        {
            // Jitter may move this by a tenth, so the test waits for the state to change instead
            // of checking a distance.
            s.attackRange = 12f;
            s.runSpeed = 8f;
            s.rotateSpeed = 10f;
            s.aimSpeed = 20f;
        });
        var gun = soldier.gameObject.AddComponent<NPCGun>();
        gun.fireRate = 2f;
        gun.damage = 3;
        soldier.gun = gun;
        var body = new GameObject("Aim Point");
        body.transform.SetParent(soldier.transform, false);
        // Starts ahead of the soldier at 1.4 height, away from the player's aim point, so the aim
        // has to travel before shots can land there.
        body.transform.localPosition = new Vector3(0f, 1.4f, 2f);
        soldier.targetBodyIK = body.transform;
        var shots = new List<Vector3>();
        gun.OnShot.AddListener(p => shots.Add(p));
        root.SetActive(true);
        Frames(1);
        soldier.ActivateEnemy();
        RunUntil(() => soldier.GetState() == ENEMYSTATE.ROTATE, 600);
        var rotateStart = Time.time;
        RunUntil(() => soldier.GetState() == ENEMYSTATE.ATTACK, 200);
        // The soldier turns for about a second and a half before it may attack.
        Assert.InRange(Time.time - rotateStart, 1.45f, 1.6f);
        // Two shots show that firing repeats.
        RunUntil(() => shots.Count >= 2, 600);
        Assert.All(shots, p => Assert.True(Vector3.Distance(p, aim.transform.position) < 0.15f));
        // DeltaAngle takes the short way round, so 359 and 1 degrees count as 2 apart and not 358.
        Assert.InRange(Mathf.Abs(Mathf.DeltaAngle(soldier.transform.eulerAngles.y, GroundEnemyKit.YawTo(aim.transform.position - soldier.transform.position))), 0f, 10f);
    }

    [Fact]
    public void ParatrooperLandsOnTimeOpensItsParachuteAndFiresASecondLater()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var landing = Child<EnemyTarget>(root, "Landing", new Vector3(5f, 0f, 20f));
        var trooper = AddEnemy<Paratrooper>(root, new Vector3(5f, 40f, 20f), p =>
        {
            p.fallPoint = landing.transform;
            p.fallTime = 10f;
        });
        var chute = new GameObject("Parachute");
        chute.transform.SetParent(trooper.transform, false);
        trooper.parachute = chute;
        var gun = trooper.gameObject.AddComponent<NPCGun>();
        trooper.gun = gun;
        var shotAt = -1f;
        // Keeps the time of the first shot only. A negative value means that none has been fired
        // yet.
        gun.OnShot.AddListener(_ => shotAt = shotAt < 0f ? Time.time : shotAt);
        root.SetActive(true);
        Frames(1);
        // Until StartDrop is called the trooper stays in the empty state and does not fall by
        // itself.
        Assert.Equal(ENEMYSTATE.EMPTY, trooper.GetState());
        trooper.StartDrop();
        var start = Time.time;
        var openedAt = -1f;
        // The condition also notes when the parachute opens, since that happens during the same
        // wait that ends with the landing.
        RunUntil(() =>
        {
            if (openedAt < 0f && trooper.IsParachuteOpen())
            {
                openedAt = Time.time;
            }
            return trooper.GetState() == ENEMYSTATE.IDLE;
        }, 60 * 12);
        var landedAt = Time.time;
        // The fall takes the 10 seconds of fallTime, whatever the height: here 40 units, or 4 a
        // second on average.
        Assert.InRange(landedAt - start, 9.95f, 10.1f);
        Assert.True(Vector3.Distance(trooper.transform.position, landing.transform.position) < 1e-3f);
        Assert.InRange(openedAt - start, 1f, 3.05f);
        RunUntil(() => shotAt > 0f, 200);
        Assert.InRange(shotAt - landedAt, 0.98f, 1.1f);
    }

    [Fact]
    public void SlowBruteIsSlowedByEachHitDownToAFloor()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var brute = AddEnemy<EnemySlow>(root, new Vector3(0f, 0f, 30f), e =>
        {
            // Enough health to survive all four hits of 10, so only the speed changes.
            e.maxHealth = 1000f;
            e.moveSpeed = 0.3f;
            e.runSpeed = 0.5f;
        });
        root.SetActive(true);
        Frames(1);
        brute.ActivateEnemy();
        Frames(2);
        Assert.Equal(ENEMYSTATE.WALK, brute.GetState());
        for (var i = 0; i < 4; i++)
        {
            Shoot(brute, 10f);
        }
        // Four hits halve the walking speed from 0.3 to 0.15, while running falls from 0.5 to 0.3,
        // so the two do not shrink in the same proportion.
        Assert.Equal(0.15f, brute.moveSpeed, 4);
        Assert.Equal(0.3f, brute.runSpeed, 4);
        Assert.Equal(0.15f, brute.GetFinalMoveSpeed(), 4);
    }

    [Fact]
    public void BursterSwellsThenDies()
    {
        var root = Root();
        var burster = AddEnemy<EnemyExplosive>(root, Vector3.zero, e => e.maxHealth = 10f);
        var belly = new GameObject("Belly");
        belly.transform.SetParent(burster.transform, false);
        burster.bodyBone = belly.transform;
        root.SetActive(true);
        Frames(1);
        // The hit is accepted and exceeds the health of 10, but death is put off until the
        // swelling is over.
        Assert.True(burster.Damage(Hit(100f), null));
        Assert.False(burster.IsDead());
        Assert.True(burster.IsExploding());
        Frames(10);
        Assert.True(belly.transform.localScale.x > 1.05f);
        RunUntil(() => burster.IsDead(), 60);
        // The swollen part is hidden by the time the enemy counts as dead.
        Assert.False(belly.activeSelf);
    }

    [Fact]
    public void BursterBurstHurtsTheTankAndEnemiesAroundItLessWithDistance()
    {
        var root = Root();
        var player = AddPlayerWithTarget(root, new Vector3(0f, 0f, -1f));
        Child<BoxCollider>(player.gameObject, "Hull");
        // The part component sits on the collider's own object, which is what lets the burst reach
        // the player through it.
        player.transform.Find("Hull")!.gameObject.AddComponent<PlayerPart>();
        var fx = GameObject.CreateTemplate("Burst FX");
        var burster = AddEnemy<EnemyExplosive>(root, Vector3.zero, e =>
        {
            e.maxHealth = 10f;
            e.explosionRadius = 4f;
            e.explosionDamage = 40f;
            e.explosionFX = fx;
        });
        var belly = new GameObject("Belly");
        belly.transform.SetParent(burster.transform, false);
        burster.bodyBone = belly.transform;
        // Both have health to spare, so what they lose can be measured. One stands inside the
        // radius of 4 and the other outside it.
        var near = AddEnemy<Enemy>(root, new Vector3(2f, 0f, 0f), e => e.maxHealth = 1000f);
        var far = AddEnemy<Enemy>(root, new Vector3(6f, 0f, 0f), e => e.maxHealth = 1000f);
        root.SetActive(true);
        Frames(1);

        Shoot(burster, 100f);
        Assert.NotNull(burster.transform.Find("Burst FX"));
        // The effect appears with the hit, but the damage waits for the burst itself.
        Assert.Equal(100, player.health);
        RunUntil(() => burster.IsDead(), 60);
        // The hull sits 1 from the centre of a burst of 40 over 4: three quarters of it.
        Assert.Equal(70, player.health);
        // The near one is hit once, at its nearest hit-box (the body, 2 away), not once per hit-box.
        Assert.Equal(40f * 0.5f, near.GetMaxHealth() - near.GetHealth(), 1);
        // At 6 away the enemy is beyond the radius and loses nothing.
        Assert.Equal(far.GetMaxHealth(), far.GetHealth());
    }

    [Fact]
    public void HealerRestoresTenASecondUpToTheMaximumAndLeavesWithItsEnemy()
    {
        var root = Root();
        var enemy = AddEnemy<Enemy>(root, Vector3.zero, e => e.maxHealth = 100f);
        var healer = enemy.gameObject.AddComponent<EnemyHealer>();
        healer.healEnemy = enemy;
        root.SetActive(true);
        Frames(1);
        // Leaves exactly 50 health, whatever maximum the enemy ended up with after start-up.
        enemy.Damage(Hit(enemy.GetMaxHealth() - 50f), false);
        // Two seconds at 10 a second bring it from 50 to about 70. The five extra frames cover a
        // late first step.
        Frames(60 * 2 + 5);
        Assert.InRange(enemy.GetHealth(), 69f, 71f);
        // Ten more seconds would add 100, far more than is missing, so only the limit can stop it
        // at the maximum.
        Frames(60 * 10);
        Assert.Equal(enemy.GetMaxHealth(), enemy.GetHealth(), 3);
        enemy.Death();
        // Removal comes some time after death, not in the same call.
        Frames(80);
        Assert.Null(enemy.GetComponent<EnemyHealer>());
    }

    /// <summary>
    /// The hit range is 1, so a target 0.5 beside the camera costs the player 10 health and one 1.2
    /// beside it costs nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1.2f, false)]
    public void ThrownProjectileHitsOnlyWhenItArrivesNearTheCamera(float offset, bool isHit)
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var cam = Child<Camera>(root, "Camera", new Vector3(0f, 2f, 0f));
        Game.cam = cam;
        var projectile = Child<EnemyProjectile>(root, "Rock", new Vector3(0f, 2f, 20f));
        projectile.moveSpeed = 20f;
        projectile.hitRange = 1f;
        projectile.hitDamage = 10;
        root.SetActive(true);
        projectile.SetTarget(cam.transform.position + new Vector3(offset, 0f, 0f), true);
        // From 20 away at speed 20 the flight takes about a second. This projectile was not taken
        // from the pool, so it is destroyed when it is done.
        RunUntil(() => projectile == null, 200);
        Assert.Equal(isHit ? 90 : 100, player!.health);
    }

    [Fact]
    public void ThrownRockGoesBackToThePoolAndFliesWholeAgain()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var cam = Child<Camera>(root, "Camera", new Vector3(0f, 2f, 0f));
        Game.cam = cam;
        root.SetActive(true);
        var template = GameObject.CreateTemplate("Rock");
        template.AddComponent<SphereCollider>().radius = 0.35f;
        var rock = template.AddComponent<EnemyProjectile>();
        rock.health = 10f;
        rock.moveSpeed = 20f;
        rock.hitRange = 1f;
        rock.hitDamage = 10;
        // Rearm has to come before SetTarget, as a rock from the pool may still be broken from its
        // last flight.
        EnemyProjectile Throw()
        {
            var p = CombatPool.Spawn(template, new Vector3(0f, 2f, 20f), Quaternion.identity).GetComponent<EnemyProjectile>()!;
            p.Rearm();
            p.SetTarget(cam.transform.position, true);
            return p;
        }

        // The first is shot down on the way: it breaks without hurting, and goes back.
        var first = Throw();
        first.TakeDamage(new Damage { value = 50f });
        // A pooled rock is switched off and not destroyed, so the test waits for it to become
        // inactive.
        RunUntil(() => !first.gameObject.activeSelf, 100);
        Assert.Equal(100, player!.health);

        var second = Throw();
        Assert.Same(first, second);
        // One object served both throws, so the second did not create a new one.
        Assert.Equal(1, CombatPool.createdCount);
        Assert.False(second.IsDestructed());
        Assert.Equal(10f, second.health);
        RunUntil(() => !second.gameObject.activeSelf, 200);
        // The reused rock does its full 10 damage, so being shot down earlier has left no trace.
        Assert.Equal(90, player.health);
        Assert.True(second != null);
    }
}
