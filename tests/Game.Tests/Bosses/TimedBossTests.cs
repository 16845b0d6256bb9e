/*
 * Drives the worm and plant bosses, whose attacks run on animation events and timers, through full
 * cycles of throwing, moving and wall raising. AddBoss supplies an animator whose clips fire those
 * events, and the Projectile template adds each impact to the shared landings list. The tests wire
 * the hand socket, activate the root, run a frame, call ActivateEnemy and then run until enough
 * throws, landings, surfacings or walls have been recorded. Order matters in landings, as several
 * checks tell the target of a throw from its index.
 */
namespace IronRails.Game.Tests.Bosses;

public sealed class TimedBossTests : BossTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Finds the child that AddBoss names "Hand". AddBoss assigns it only to a WalkingBoss, so
    /// these tests set the socket themselves before activating the root.
    /// </summary>
    private static Transform Hand(Boss boss) => boss.transform.Find("Hand")!;

    [Fact]
    public void TheWormThrowsThreeOnAThreeSecondBeatThenBurrowsAndSurfacesAtAPatrolPointFacingTheTank()
    {
        var root = Root();
        AddAimedPlayer(root, new Vector3(3f, 0f, 0f));
        var side = Point(root, "Attack Point", new Vector3(-8f, 0f, 10f));
        var holes = new[] { Point(root, "Hole A", new Vector3(-12f, 0f, 30f)), Point(root, "Hole B", new Vector3(14f, 0f, 26f)) };
        var worm = AddBoss<WormBoss>(root, new Vector3(0f, 0f, 28f), b =>
        {
            b.patrolPoints = holes;
            b.attackPoints = [side];
            b.throwable = Projectile();
        });
        worm.handSocket = Hand(worm);
        var thrownAt = new List<float>();
        worm.OnThrow.AddListener(_ => thrownAt.Add(Time.time));
        var surfaced = new List<(Vector3 at, Vector3 forward)>();
        // The direction is stored at the moment of surfacing, since the worm may turn again before
        // the checks run.
        worm.OnSurfaced.AddListener(p => surfaced.Add((p, worm.transform.forward)));
        root.SetActive(true);
        Frames(1);
        worm.ActivateEnemy();

        RunUntil(() => surfaced.Count == 1, 60 * 20);

        Assert.Equal(3, thrownAt.Count);
        Assert.InRange(thrownAt[1] - thrownAt[0], 2.9f, 3.2f);
        Assert.InRange(thrownAt[2] - thrownAt[1], 2.9f, 3.2f);
        // Surfacing does not wait for the last throw to land, so the scene runs on until all three
        // have.
        RunUntil(() => landings.Count == 3, 120);
        // The first throw goes to the attack point and the other two to the player's aim point,
        // one above where it stands.
        Near(side.position, landings[0]);
        Near(new Vector3(3f, 1f, 0f), landings[1]);
        Near(new Vector3(3f, 1f, 0f), landings[2]);
        var (at, forward) = surfaced[0];
        Assert.Contains(holes, h => Vector3.Distance(h.position, at) < 1e-3f);
        var toTank = new Vector3(3f, 0f, 0f) - at;
        // The worm turns only on the level, so the height difference is left out of the angle.
        toTank.y = 0f;
        Assert.InRange(Vector3.Angle(forward, toTank), 0f, 1f);
        Assert.Equal(0f, forward.y, 3);
        // Up again, it starts a new cycle of three.
        RunUntil(() => worm.GetState() == ENEMYSTATE.IDLE && !worm.isMoving, 120);
        Assert.Equal(3, worm.GetAttackNumber());
    }

    [Fact]
    public void AWormKilledWhileBurrowingStillComesUpButNeverGoesBackToIdle()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var hole = Point(root, "Hole", new Vector3(10f, 0f, 30f));
        var worm = AddBoss<WormBoss>(root, new Vector3(0f, 0f, 28f), b =>
        {
            b.patrolPoints = [hole];
            b.healthShotCount = 3;
        });
        var surfaced = new List<Vector3>();
        worm.OnSurfaced.AddListener(surfaced.Add);
        root.SetActive(true);
        Frames(1);
        worm.ActivateEnemy();
        // Sets the burrowing state directly instead of waiting through three throws; two seconds
        // later the worm is still on its way.
        worm.SetState(ENEMYSTATE.WALK, false);
        FixedSteps(60 * 2);
        Assert.True(worm.isMoving);

        for (var i = 0; i < 3; i++)
        {
            worm.Damage(BodyHit(), null);
        }
        Assert.True(worm.IsDead());
        // Death does not cut the move short: the worm still arrives at the hole and clears
        // isMoving, but keeps the death state.
        RunUntil(() => surfaced.Count == 1, 60 * 8);
        FixedSteps(60 * 2);

        Near(hole.position, worm.transform.position, 1e-3f);
        Assert.False(worm.isMoving);
        Assert.Equal(ENEMYSTATE.DEATH, worm.GetState());
    }

    /// <summary>
    /// The wall component sits on a child of the template, so a raised wall has to be searched in
    /// its children to be hit. With 30 health, the single blow of 100 used below breaks it.
    /// </summary>
    private static DestructibleWall WallTemplate()
    {
        var template = GameObject.CreateTemplate("Wall Template");
        var whole = new GameObject("Wall");
        whole.transform.SetParent(template.transform, false);
        whole.AddComponent<BoxCollider>().size = new Vector3(4f, 2f, 0.5f);
        var wall = whole.AddComponent<DestructibleWall>();
        wall.isRoot = true;
        wall.health = 30f;
        return wall;
    }

    [Fact]
    public void ThePlantRaisesOneWallAtATimeAndAnotherOnlyOnceItIsBroken()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var spots = new[] { Point(root, "Spot A", new Vector3(-5f, 0f, 14f)), Point(root, "Spot B", new Vector3(5f, 0f, 15f)) };
        var plant = AddBoss<PlantBoss>(root, new Vector3(0f, 0f, 30f), b =>
        {
            b.patrolPoints = spots;
            b.wallRef = WallTemplate();
            b.throwable = Projectile();
        });
        plant.handSocket = Hand(plant);
        var walls = new List<GameObject>();
        plant.OnWallRaised.AddListener(walls.Add);
        var volleys = 0;
        plant.OnThrow.AddListener(_ => volleys++);
        root.SetActive(true);
        Frames(1);
        plant.ActivateEnemy();

        RunUntil(() => walls.Count == 1 && plant.GetState() == ENEMYSTATE.IDLE, 60 * 15);
        FixedSteps(1);
        var wall = walls[0];
        Assert.Contains(spots, s => Vector3.Distance(s.position, wall.transform.position) < 1e-3f);
        Assert.True(plant.IsWallStanding());
        var facing = wall.transform.forward;
        var toTank = -wall.transform.position;
        toTank.y = 0f;
        Assert.InRange(Vector3.Angle(facing, toTank), 0f, 1f);

        // Two more full cycles with the wall standing: volleys go on, no second wall.
        var before = volleys;
        FixedSteps(60 * 12);
        Assert.Single(walls);
        // The counter rises with each throw, so the twelve seconds must add at least four times
        // VolleySize.
        Assert.True(volleys - before >= 2 * PlantBoss.VolleySize * 2);

        wall.GetComponentInChildren<DestructibleWall>()!.TakeDamage(new Damage { value = 100f });
        // The plant reports the wall as gone at once, before another step runs.
        Assert.False(plant.IsWallStanding());
        RunUntil(() => walls.Count == 2, 60 * 15);
    }

    [Fact]
    public void ThePlantsVolleysAlternateTheTankAndItsLaterAttackPointsNeverTheFirst()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var never = Point(root, "Point 0", new Vector3(-9f, 0f, 12f));
        var flank = Point(root, "Point 1", new Vector3(9f, 0f, 12f));
        var plant = AddBoss<PlantBoss>(root, new Vector3(0f, 0f, 30f), b =>
        {
            b.attackPoints = [never, flank];
            b.throwable = Projectile();
        });
        plant.handSocket = Hand(plant);
        root.SetActive(true);
        Frames(1);
        plant.ActivateEnemy();

        // Waits for at least ten, because more than one throw may land between two checks.
        RunUntil(() => landings.Count >= 10, 60 * 10);

        var aim = new Vector3(0f, 1f, 0f);
        for (var i = 0; i < 10; i++)
        {
            // Even landings belong to the tank and odd ones to an attack point. With the first
            // point left out, only the flank remains of the two, so the odd ones can be foretold.
            Near(i % 2 == 0 ? aim : flank.position, landings[i]);
        }
        Assert.DoesNotContain(landings, l => Vector3.Distance(l, never.position) < 1f);
    }
}
