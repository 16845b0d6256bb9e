/*
 * Plays out the flying and floating enemies in small simulated scenes: the kamikaze plane, the
 * gunboat, the gunship and the paratrooper transport. Each scene is assembled under an inactive
 * root, then switched on, stepped for a frame and activated, because the components need their
 * guns, turrets and crews in place when they start. Tests then step time until a state is reached
 * and judge positions, angles, shots and deaths. Shots are gathered through the gun's OnShot
 * event. One test calls the steering calculation directly, without a scene.
 */
namespace IronRails.Game.Tests.Enemies;

public sealed class AirAndWaterTests : EnemyTest
{
    /// <summary>A bare child point (its own transform, unlike a component added beside one).</summary>
    private static Transform Node(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        return go.transform;
    }

    private static NPCGun AddGun(Component on)
    {
        var gun = on.gameObject.AddComponent<NPCGun>();
        gun.fireRate = 2f;
        gun.damage = 4;
        return gun;
    }

    /// <summary>
    /// Gives the plane a gun whose shot positions land in the caller's list. The root must still be
    /// inactive here, since the gun is attached after the plane itself.
    /// </summary>
    private static EnemyAirKamikaze AddKamikaze(GameObject root, List<Vector3> shots)
    {
        var plane = AddEnemy<EnemyAirKamikaze>(root, new Vector3(0f, 10f, 60f), k =>
        {
            k.moveSpeed = 8f;
            k.runSpeed = 12f;
            k.fallDistance = 20f;
            k.attackRange = 3f;
        });
        plane.gun = AddGun(plane);
        plane.gun.OnShot.AddListener(shots.Add);
        return plane;
    }

    /// <summary>
    /// The plane starts 60 away at height 10, flies level in WALK, switches to RUN within its fall
    /// distance of 20, and fires once as it destroys itself.
    /// </summary>
    [Fact]
    public void KamikazeFliesLevelDivesWithinItsFallDistanceAndGoesUpInItsOwnShot()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var shots = new List<Vector3>();
        var plane = AddKamikaze(root, shots);
        root.SetActive(true);
        Frames(1);
        plane.ActivateEnemy();
        var heights = new List<float>();
        var diveFrom = -1f;
        RunUntil(() =>
        {
            // A destroyed component compares equal to null, so this ends the run and keeps the
            // lines below from touching a plane that is gone.
            if (plane == null)
            {
                return true;
            }
            if (plane.GetState() == ENEMYSTATE.WALK)
            {
                heights.Add(plane.transform.position.y);
            }
            if (diveFrom < 0f && plane.GetState() == ENEMYSTATE.RUN)
            {
                // Measured to a point at the plane's own starting height, which makes it the level
                // distance. Only the first RUN step is recorded, and the plane may have moved a
                // little inside 20 by then, hence the range from 18.
                diveFrom = Vector3.Distance(plane.transform.position, new Vector3(0f, 10f, 0f));
            }
            return false;
        }, 2000);

        Assert.NotEmpty(heights);
        Assert.All(heights, h => Assert.Equal(10f, h, 3));
        Assert.InRange(diveFrom, 18f, 20f);
        var shot = Assert.Single(shots);
        // The shot must go off within the attack range of 3 from the target point.
        Assert.True(Vector3.Distance(shot, new Vector3(0f, 1f, 0f)) < 3f);
    }

    [Fact]
    public void KamikazeShotDownBeforeItsDiveNeverFiresOnThePlayer()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var shots = new List<Vector3>();
        var plane = AddKamikaze(root, shots);
        root.SetActive(true);
        Frames(1);
        plane.ActivateEnemy();
        // At z = 40 the plane is still twice its fall distance away, so it has to be in WALK when
        // it is hit.
        RunUntil(() => plane.transform.position.z < 40f, 600);
        Assert.Equal(ENEMYSTATE.WALK, plane.GetState());

        Shoot(plane, 1000f);
        // Long enough for the wreck to come down, where a shot fired by a dead plane would show
        // up.
        FixedSteps(600);

        Assert.True(plane.IsDead());
        Assert.Empty(shots);
        Assert.Empty(playerHits);
    }

    [Fact]
    public void AKilledGunboatKillsItsCrewFirstAndKeepsItsOwnKillingHit()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var deckhand = AddEnemy<Enemy>(root, new Vector3(1f, 0f, 40f));
        var gunner = AddEnemy<Enemy>(root, new Vector3(-1f, 0f, 40f));
        // The empty crew slot checks that killing the crew copes with a null entry.
        var boat = AddEnemy<EnemyWater>(root, new Vector3(0f, 0f, 40f), b => b.enemiesOnTop = [deckhand, gunner, null]);
        root.SetActive(true);
        Frames(1);
        boat.SetMaxHealth(100f);
        // With 1000 health the gunner could not die from a hit of 60, so his death shows that the
        // crew goes down with the boat whatever health is left.
        gunner.SetMaxHealth(1000f);
        var crewDeadFirst = new List<bool>();
        // The crew is looked at while the boat's death event is running, which proves the order.
        // The list would also reveal a second event.
        boat.OnDeathEvent.AddListener(() => crewDeadFirst.Add(deckhand.IsDead() && gunner.IsDead()));

        Shoot(boat, 60f);
        Assert.False(deckhand.IsDead());
        Shoot(boat, 60f);

        Assert.Equal([true], crewDeadFirst);
        // The crew's kills do not rewrite the hit that sank the boat.
        Assert.Equal(-20f, boat.GetHealth(), 3);
    }

    /// <summary>
    /// The target roll is the turn times the multiplier, with the sign reversed and held to the
    /// limit: 2 * 10 gives -20, while 10 * 10 = 100 is cut to -35.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 35f, -35f)]
    [InlineData(-10f, 10f, 35f, 35f)]
    [InlineData(2f, 10f, 35f, -20f)]
    [InlineData(40f, 5f, 30f, -30f)]
    public void ABoatLeansIntoItsTurnWithinTheLimitAndEasesAtItsTurnRate(float turn, float multiplier, float limit, float target)
    {
        var body = new GameObject("Boat").transform;
        var lead = Quaternion.Euler(0f, turn, 0f) * Vector3.forward * 5f;
        const float rotateSpeed = 3f;
        // The share of the remaining angle covered in one step. Clamping to 1 prevents an
        // overshoot when the step or the turn rate is large.
        var fraction = Mathf.Clamp01(rotateSpeed * Time.fixedDeltaTime);

        var euler = SelfSteer.LeadHeading(body, lead, Vector3.zero, rotateSpeed, multiplier, limit);
        Assert.Equal(target * fraction, SelfSteer.Signed(euler.z), 3);
        Assert.Equal(turn * fraction, SelfSteer.Signed(euler.y), 3);

        var rolls = new List<float>();
        for (var i = 0; i < 600; i++)
        {
            // The new angles are put on the body before the next call, so each step turns from
            // where the last one ended. As the remaining turn shrinks, so does the roll.
            body.eulerAngles = euler;
            euler = SelfSteer.LeadHeading(body, lead, euler, rotateSpeed, multiplier, limit);
            rolls.Add(SelfSteer.Signed(euler.z));
        }
        Assert.All(rolls, r => Assert.InRange(Mathf.Abs(r), 0f, limit + 1e-3f));
        // Once on its heading it sails upright again.
        Assert.InRange(Mathf.Abs(rolls[^1]), 0f, 0.5f);
        Assert.Equal(turn, SelfSteer.Signed(euler.y), 1);
    }

    [Fact]
    public void ABoatStraightensUpToFireAndTurnsItsGunOnThePlayer()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var boat = AddEnemy<EnemyWater>(root, new Vector3(20f, 0f, 20f), b =>
        {
            b.attackRange = 60f;
            b.rotateSpeed = 4f;
        });
        boat.tower = Node(boat.gameObject, "Turret", new Vector3(0f, 1f, 1f));
        boat.aimTarget = Node(boat.gameObject, "Aim", new Vector3(0f, 1f, 10f));
        boat.aimSpeed = 20f;
        boat.gun = AddGun(boat);
        var shots = new List<Vector3>();
        boat.gun.OnShot.AddListener(shots.Add);
        root.SetActive(true);
        Frames(1);
        // Starts the boat heavily rolled after its first frame, so being level later must come
        // from its own straightening.
        boat.transform.eulerAngles = new Vector3(0f, 0f, -30f);
        boat.ActivateEnemy();
        RunUntil(() => boat.IsAligned(), 600);

        Assert.Equal(ENEMYSTATE.ATTACK, boat.GetState());
        Assert.InRange(Mathf.Abs(boat.GetLean()), 0f, 0.5f);
        FixedSteps(240);
        Assert.NotEmpty(shots);
        // The player stands at the origin, so the negated position points to him. Heights are
        // dropped to compare direction only, not the turret's pitch.
        var toPlayer = -boat.tower!.position;
        toPlayer.y = 0f;
        var facing = boat.tower.forward;
        facing.y = 0f;
        Assert.InRange(Vector3.Angle(facing, toPlayer), 0f, 10f);
    }

    [Fact]
    public void AGunshipHoversAboutTheSpotItStoppedAtWithItsTurretOnThePlayer()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var ship = AddEnemy<EnemyAir>(root, new Vector3(10f, 12f, 40f), s =>
        {
            s.attackRange = 30f;
            s.runSpeed = 6f;
            s.idleFlyRadius = 3f;
            s.idleFlySpeed = 2f;
        });
        ship.tower = Node(ship.gameObject, "Turret", new Vector3(0f, -1f, 1f));
        ship.barrel = Node(ship.tower.gameObject, "Barrel", new Vector3(0f, 0f, 0.3f));
        ship.aimTarget = Node(ship.gameObject, "Aim", new Vector3(0f, -2f, 10f));
        ship.aimSpeed = 20f;
        ship.gun = AddGun(ship);
        ship.isGunExists = true;
        var shots = new List<Vector3>();
        ship.gun.OnShot.AddListener(shots.Add);
        root.SetActive(true);
        Frames(1);
        ship.ActivateEnemy();
        RunUntil(() => ship.GetState() == ENEMYSTATE.ATTACK, 600);

        // Read only after ATTACK is reached, since the hover circle is laid around the place where
        // the ship stopped.
        var centre = ship.GetHoverCentre();
        var farthest = 0f;
        var moved = 0f;
        var last = ship.transform.position;
        for (var i = 0; i < 600; i++)
        {
            FixedSteps(1);
            farthest = Mathf.Max(farthest, Vector3.Distance(ship.transform.position, centre));
            // Adds up the path flown. Distance from the centre alone would not tell a circling
            // ship from one hanging still off-centre.
            moved += Vector3.Distance(ship.transform.position, last);
            last = ship.transform.position;
        }

        // The upper bound is idleFlyRadius plus a small rounding allowance; the lower one rules
        // out a ship stuck on its centre.
        Assert.InRange(farthest, 0.1f, 3f + 1e-3f);
        Assert.True(moved > 2f, $"it hangs still ({moved})");
        Assert.NotEmpty(shots);
        var toPlayer = new Vector3(0f, 1f, 0f) - ship.tower.position;
        toPlayer.y = 0f;
        var facing = ship.tower.forward;
        facing.y = 0f;
        Assert.InRange(Vector3.Angle(facing, toPlayer), 0f, 8f);
    }

    /// <summary>
    /// Builds a plane with three men aboard and one patrol point 300 away. At speed 5 that is a
    /// minute's flight, so the plane does not arrive while the men are dropping.
    /// </summary>
    private (AirPlane plane, Paratrooper[] men) AddTransport(GameObject root)
    {
        var go = new GameObject("Transport");
        go.transform.SetParent(root.transform, false);
        go.transform.position = new Vector3(-100f, 20f, 30f);
        go.AddComponent<BoxCollider>();
        var men = new Paratrooper[3];
        for (var i = 0; i < 3; i++)
        {
            men[i] = AddEnemy<Paratrooper>(go, new Vector3(0f, -2f, 0f));
        }
        var plane = go.AddComponent<AirPlane>();
        plane.moveSpeed = 5f;
        plane.enemiesOnTop = men;
        // The point hangs under the root, not the plane; as the plane's child it would move along
        // and never be reached.
        plane.patrolPoints = [Node(root, "Far End", new Vector3(200f, 20f, 30f))];
        return (plane, men);
    }

    [Fact]
    public void ATransportDropsItsFirstManAfterTheDelayTheOthersAtTheIntervalAndOnlyOnceThePlayerHasFired()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var (plane, men) = AddTransport(root);
        root.SetActive(true);
        // Two idle checks' worth of waiting is not needed for movement to show: any start before
        // the player is known would have left IDLE by now.
        FixedSteps(120);
        Assert.Equal(CarState.IDLE, plane.GetState());

        Enemy.isKnowAboutPlayer = true;
        var start = Time.time;
        var dropTimes = new float?[3];
        RunUntil(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                // Keeps the first time a man is seen to have dropped; later passes leave it alone.
                dropTimes[i] ??= men[i].IsDroped() ? Time.time - start : null;
            }
            return dropTimes[2] is not null;
        }, 1200);

        Assert.Equal(CarState.DRIVE, plane.GetState());
        // The wait counts from the moment the player became known: about 5 seconds to the first
        // drop, then 2 between men, so roughly 5, 7 and 9.
        Assert.InRange(dropTimes[0]!.Value, 4.9f, 5.2f);
        Assert.InRange(dropTimes[1]!.Value - dropTimes[0]!.Value, 1.95f, 2.1f);
        Assert.InRange(dropTimes[2]!.Value - dropTimes[1]!.Value, 1.95f, 2.1f);
    }

    [Fact]
    public void ATransportShotDownBeforeItsLastDropTakesTheManStillAboardWithIt()
    {
        var root = Root();
        AddPlayerWithTarget(root);
        var (plane, men) = AddTransport(root);
        root.SetActive(true);
        Frames(1);
        Enemy.isKnowAboutPlayer = true;
        // Stops as the second man leaves. The third is due 2 seconds later, so he is surely aboard
        // when the plane is hit on the next line.
        RunUntil(() => men[1].IsDroped(), 1200);

        plane.TakeDamage(Hit(500f));
        Frames(1);

        Assert.True(plane.IsDestroyed());
        Assert.Equal(CarState.DEAD, plane.GetState());
        // The two who jumped live on; the one aboard dies without ever counting as dropped.
        Assert.Equal([false, false, true], men.Select(m => m.IsDead()));
        Assert.False(men[2].IsDroped());
    }
}
