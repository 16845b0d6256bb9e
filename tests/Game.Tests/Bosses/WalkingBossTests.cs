/*
 * Drives bosses through simulated frames and checks where they walk or jump, what they throw or
 * fire, and where it lands. A test usually builds its scene under a root, fills the boss's fields
 * in the AddBoss callback, activates the root, runs one frame and wakes the boss with
 * ActivateEnemy. RunUntil then steps the simulation until a condition holds, with a limit on the
 * steps as its second argument. Thrown objects report to the landings list, whose order is the
 * order of impact, so tests can tell the first throw from the second. Some tests leave out the
 * wake-up call on purpose, because a hit, a patrol or a direct Attack has to work without it.
 */
namespace IronRails.Game.Tests.Bosses;

public sealed class WalkingBossTests : BossTest
{
    /// <summary>
    /// The expected target of shots at the tank: the player is placed at the origin in these tests,
    /// and is aimed at one unit above that.
    /// </summary>
    private static readonly Vector3 aim = new(0f, 1f, 0f);

    /// <summary>
    /// Passes only when the distance is strictly below the tolerance; the failure message prints
    /// both points, so a miss shows its direction as well as its size.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{actual} is not near {expected}");

    [Fact]
    public void KongThrowsItsFirstBarrelAtAnArenaPointAndTheSecondAtTheTank()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var side = Point(root, "Attack Point", new Vector3(-8f, 0f, 10f));
        var kong = AddBoss<KongBoss>(root, new Vector3(0f, 0f, 24f), b =>
        {
            b.patrolPoints = [Point(root, "Patrol", new Vector3(5f, 0f, 20f))];
            // One arena point is enough: it lies 8 units to the side and 10 ahead of the tank, far
            // outside the half-unit tolerance, so the two landings cannot be mistaken for each
            // other.
            b.attackPoints = [side];
            b.throwable = Projectile();
        });
        root.SetActive(true);
        Frames(1);
        kong.ActivateEnemy();

        RunUntil(() => landings.Count == 2, 60 * 14);

        // Index order carries the meaning here: entry 0 is the throw at the arena point, entry 1
        // the throw at the tank.
        Near(side.position, landings[0]);
        Near(aim, landings[1]);
        // Both throws must have been made from the patrol point, so the boss walked there before
        // attacking and did not drift during the phase.
        Near(new Vector3(5f, 0f, 20f), kong.transform.position, 0.2f);
        // The pair is the whole phase: it walks on.
        RunUntil(() => kong.GetState() == ENEMYSTATE.RUN, 60 * 6);
    }

    [Fact]
    public void YetiWithNoArenaPointsKicksAndThrowsEverySnowballAtTheTank()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        // The callback sets no attackPoints, which leaves the boss with nothing but the tank to
        // aim at.
        var yeti = AddBoss<YetiBoss>(root, new Vector3(0f, 0f, 24f), b =>
        {
            b.patrolPoints = [Point(root, "Patrol", new Vector3(-4f, 0f, 22f))];
            b.throwable = Projectile();
        });
        root.SetActive(true);
        Frames(1);
        yeti.ActivateEnemy();

        RunUntil(() => landings.Count == 4, 60 * 20);

        // Four throws are checked with a tolerance of 1.2 instead of the default 0.5, so each may
        // land further from the aim than a barrel may in the Kong test.
        Assert.All(landings, l => Near(aim, l, 1.2f));
    }

    [Fact]
    public void GrootsTossedMinionLandsWakesAndDiesWithIt()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var path = AddPath(root);
        AddPoint(path, 0f, true);
        var templates = GameObject.CreateTemplate("Templates");
        // The minion is built under a template object and not under the root, so it serves as a
        // source for copies and takes no part in the scene itself.
        var minionTemplate = AddEnemy<Enemy>(templates, Vector3.zero);
        var groot = AddBoss<GrootBoss>(root, new Vector3(0f, 0f, 24f), b =>
        {
            b.patrolPoints = [Point(root, "Patrol", new Vector3(3f, 0f, 20f))];
            b.attackPoints = [Point(root, "Attack Point", new Vector3(6f, 0f, 8f))];
            b.enemyRef = minionTemplate;
        });
        Begin(root, path);
        groot.ActivateEnemy();

        // The count is tested first because the list starts empty and indexing it would throw.
        // Being listed is not enough either: the wait goes on until the minion is activated, which
        // is the state the checks below rely on.
        RunUntil(() => groot.spawnEnemyList.Count > 0 && groot.spawnEnemyList[0]!.IsActivated(), 60 * 8);

        var minion = groot.spawnEnemyList[0]!;
        // A minion with no parent has left the hand; otherwise it would keep following the boss's
        // socket.
        Assert.Null(minion.transform.parent);
        Assert.Equal(100f, minion.attackRange);
        Assert.Equal(0f, minion.transform.position.y, 2);
        // The range spans the ground between the tank at z 0 and the boss's patrol point at z 20,
        // with the attack point at z 8 inside it, so a minion dropped at either end fails.
        Assert.InRange(minion.transform.position.z, 1f, 19f);
        // The path must know about the spawned minion, since it was not among the enemies placed
        // in the scene.
        Assert.Contains(minion, path.activeEnemyList);

        // One more in the hand when it falls: that one goes with it too.
        groot.PickUp();
        // The reference is kept before the boss dies, so the held minion can still be checked
        // whatever happens to the spawnEnemy field.
        var held = groot.spawnEnemy!;
        Assert.Same(groot.handSocket, held.transform.parent);
        // With one shot of health left, the single hit below is sure to kill the boss. Its death
        // then has to reach two places: the minion already in spawnEnemyList and the one still in
        // the hand.
        groot.healthShotCount = 1;
        groot.Damage(BodyHit(), null);
        Assert.True(groot.IsDead());
        Assert.True(minion.IsDead());
        Assert.True(held.IsDead());
    }

    [Fact]
    public void TitanJumpsHighBetweenPointsOfDifferentHeightsLandsOnThemAndFires()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var low = Point(root, "Low", new Vector3(10f, 0f, 22f));
        var high = Point(root, "High", new Vector3(-10f, 6f, 26f));
        var gun = Child<NPCGun>(root, "Gun", new Vector3(0f, 3f, 20f));
        gun.fireRate = 100f;
        var shots = 0;
        gun.OnShot.AddListener(_ => shots++);
        var titan = AddBoss<TitanBoss>(root, new Vector3(0f, 0f, 24f), b =>
        {
            // The points differ in height, 0 and 6, so the first jump runs level from the ground
            // and the second one climbs.
            b.patrolPoints = [low, high];
            b.guns = [gun];
        });
        root.SetActive(true);
        Frames(1);
        titan.ActivateEnemy();

        // Starting from the lowest float means the first sample replaces it, whatever height the
        // boss starts at.
        var peak = float.MinValue;
        // The condition also does the measuring: each time it is evaluated it records the height,
        // then reports whether the boss has landed and begun to attack.
        RunUntil(() =>
        {
            peak = Mathf.Max(peak, titan.transform.position.y);
            return titan.GetState() == ENEMYSTATE.ATTACK;
        }, 60 * 6);
        // Compared exactly, with no tolerance: the landing has to put the boss on the point
        // itself, so errors cannot add up from jump to jump.
        Assert.Equal(low.position, titan.transform.position);
        Assert.InRange(peak, 9f, 10.5f);
        RunUntil(() => shots >= 2, 60 * 4);

        // Both conditions are needed to catch the second jump in flight, because middlePosition is
        // only of interest once it has been worked out for the leg from low to high.
        RunUntil(() => titan.IsJumping() && titan.GetState() == ENEMYSTATE.RUN, 60 * 6);
        // The expected 26 is 20 above the high point's y of 6. The first jump, between two points
        // at height 0, peaked at about 10, so this value lies well above the height actually
        // reached.
        Assert.Equal(26f, titan.middlePosition.y, 3);
        RunUntil(() => titan.GetState() == ENEMYSTATE.ATTACK, 60 * 6);
        Assert.Equal(high.position, titan.transform.position);
    }

    [Fact]
    public void SwampMonsterSpitsABallBackAtEveryHitAndPulsesOnce()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var spat = new List<Throwable>();
        var swamp = AddBoss<SwampMonsterBoss>(root, new Vector3(0f, 0f, 24f), b =>
        {
            b.throwable = Projectile();
            b.bodySocket = Child<EnemyTarget>(b.gameObject, "Body Socket", new Vector3(0f, 1f, 0f)).transform;
        });
        swamp.OnSpit.AddListener(spat.Add);
        root.SetActive(true);
        Frames(1);

        var hit = BodyHit();
        hit.point = new Vector3(0.5f, 1.5f, 23f);
        // No ActivateEnemy call comes before this: the hit alone must wake the boss, start the
        // pulse and send out a ball.
        swamp.Damage(hit, null);
        Assert.True(swamp.IsActivated());
        Frames(5);
        Assert.True(swamp.isImpactWork);
        var swollen = swamp.bodySocket!.localScale.x;
        Assert.True(swollen > 1.1f);
        // A hit while it swells: another ball, the same pulse going on.
        swamp.Damage(BodyHit(), null);
        Frames(1);
        // A pulse restarted by the second hit would drop the scale back towards 1, below the value
        // saved one frame earlier.
        Assert.True(swamp.bodySocket.localScale.x >= swollen);

        Assert.Equal(2, spat.Count);
        // The balls must not act on collision, and are expected to reach the aim point even so, as
        // the landings below show.
        Assert.All(spat, b => Assert.False(b.isActionOnCollision));
        RunUntil(() => landings.Count == 2, 60 * 4);
        Assert.All(landings, l => Near(aim, l));
        RunUntil(() => !swamp.isImpactWork, 60);
        // The scale has to return to exactly one; a remainder would build up with each later hit.
        Assert.Equal(Vector3.one, swamp.bodySocket.localScale);
    }

    [Fact]
    public void SwampMonstersRingSendsTenBallsOutAllAround()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var swamp = AddBoss<SwampMonsterBoss>(root, new Vector3(0f, 0f, 24f), b => b.throwable = Projectile());
        root.SetActive(true);
        Frames(1);

        // Attack is called directly on a boss that was never activated, and the balls are counted
        // before any frame runs, so all of them must be launched within the call.
        swamp.Attack();

        // Filtering by IsFlying leaves out throwables that were not launched.
        var balls = EngineObject.FindObjectsOfType<Throwable>().Where(t => t.IsFlying()).ToList();
        Assert.Equal(10, balls.Count);
        // The balls come in no promised order, so the bearings are sorted before neighbours are
        // compared. Ten balls over 360 degrees gives 36 between neighbours; nine gaps are checked,
        // and the tenth, across the wrap, must then be 360 - 9 * 36 = 36 too.
        var bearings = balls.Select(b => WalkingBoss.Bearing(swamp.transform.position, b.transform.position)).OrderBy(a => a).ToArray();
        for (var i = 1; i < bearings.Length; i++)
        {
            Assert.Equal(36f, bearings[i] - bearings[i - 1], 1);
        }
        RunUntil(() => landings.Count == 10, 60 * 5);
        // Height is set to zero on the landing point, so the 150 is measured along the ground from
        // the boss's position at z 24.
        Assert.All(landings, l => Assert.Equal(150f, Vector3.Distance(new Vector3(l.x, 0f, l.z), new Vector3(0f, 0f, 24f)), 1));
    }

    [Fact]
    public void WalkerFiresFourShotsAPhaseFirstAtTheTankThenWalksOn()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var targets = new List<Vector3>();
        var guns = Enumerable.Range(0, 2).Select(i =>
        {
            var gun = Child<NPCGun>(root, $"Gun {i}", new Vector3(i, 3f, 20f));
            gun.fireRate = 20f;
            // Both guns add to one list, so the count covers the boss's whole phase and not a
            // single barrel.
            gun.OnShot.AddListener(targets.Add);
            return (NPCGun?)gun;
        }).ToArray();
        var walker = AddBoss<WalkerBoss>(root, new Vector3(0f, 0f, 24f), b =>
        {
            b.patrolPoints = [Point(root, "Patrol", new Vector3(2f, 0f, 21f))];
            // An arena point is offered at (-9, 0, 9), yet all shots of the first phase are
            // expected at the tank, which shows that the choice of target and not a lack of points
            // decides it.
            b.attackPoints = [Point(root, "Attack Point", new Vector3(-9f, 0f, 9f))];
            b.guns = guns;
        });
        root.SetActive(true);
        Frames(1);
        walker.ActivateEnemy();

        RunUntil(() => walker.GetState() == ENEMYSTATE.ATTACK, 60 * 4);
        // Entering and leaving the attack are waited for separately. Waiting only for a state
        // other than ATTACK would succeed at once, while the boss is still walking and has fired
        // nothing.
        RunUntil(() => walker.GetState() != ENEMYSTATE.ATTACK, 60 * 4);

        Assert.Equal(4, targets.Count);
        Assert.All(targets, t => Near(aim, t));
    }

    [Fact]
    public void ABossThatDoesNotSteerItselfAttacksFromWhereItStands()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var gun = Child<NPCGun>(root, "Gun", new Vector3(0f, 3f, 20f));
        gun.fireRate = 20f;
        var shots = 0;
        gun.OnShot.AddListener(_ => shots++);
        var walker = AddBoss<WalkerBoss>(root, new Vector3(0f, 0f, 24f), b =>
        {
            // With this flag false the boss does not steer itself, so the patrol point below must
            // have no effect on its position.
            b.isDisableNavAgent = false;
            b.patrolPoints = [Point(root, "Patrol", new Vector3(6f, 0f, 18f))];
            b.attackPoints = [Point(root, "Attack Point", new Vector3(-9f, 0f, 9f))];
            b.guns = [gun];
        });
        root.SetActive(true);
        Frames(1);
        walker.ActivateEnemy();

        // Eight shots are two phases of four, so the boss has to start a second attack without a
        // walk in between.
        RunUntil(() => shots >= 8, 60 * 6);

        Assert.Equal(new Vector3(0f, 0f, 24f), walker.transform.position);
    }

    [Theory]
    [InlineData(false, ENEMYSTATE.IDLE)]
    [InlineData(true, ENEMYSTATE.PATROL)]
    public void APatrolWithoutCyclingEndsInIdleAtItsLastPoint(bool isCycle, ENEMYSTATE after)
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var last = Point(root, "B", new Vector3(-4f, 0f, 24f));
        var walker = AddBoss<WalkerBoss>(root, new Vector3(0f, 0f, 24f), b =>
        {
            b.isPatrol = true;
            b.isPatrolCycle = isCycle;
            b.patrolPoints = [Point(root, "A", new Vector3(4f, 0f, 24f)), last];
        });
        root.SetActive(true);
        Frames(1);
        // The patrol begins by itself after one frame, with no ActivateEnemy call.
        Assert.Equal(ENEMYSTATE.PATROL, walker.GetState());

        // The route is 4 units to A and then 8 to B, and these 180 fixed steps must be enough for
        // both legs.
        FixedSteps(60 * 3);

        Assert.Equal(after, walker.GetState());
        // Only the patrol that ends has a known resting place; a cycling boss may be anywhere on
        // its route by now.
        if (!isCycle)
        {
            Assert.True(Vector3.Distance(last.position, walker.transform.position) < 0.5f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SlimeThrowsWhatItSuckedUpAndWithNothingAboveNeverAttacks(bool isObjectAbove)
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        SlimedObject? crate = null;
        if (isObjectAbove)
        {
            var go = new GameObject("Crate") { layer = LayerMask.NameToLayer("Gameplay") };
            go.transform.SetParent(root.transform, false);
            // The crate hangs over the midpoint of the first walk: from (0, 0, 24) to (6, 0, 20)
            // the halfway point is (3, 0, 22). The boss therefore passes beneath it on the way,
            // instead of finding it at a patrol point.
            go.transform.localPosition = new Vector3(3f, 7f, 22f);
            go.AddComponent<BoxCollider>();
            crate = go.AddComponent<SlimedObject>();
        }
        var states = new HashSet<ENEMYSTATE>();
        var slime = AddBoss<SlimeBoss>(root, new Vector3(0f, 0f, 24f), b =>
        {
            b.patrolPoints = [Point(root, "Under", new Vector3(6f, 0f, 20f)), Point(root, "Back", new Vector3(-6f, 0f, 24f))];
            b.castPoint = Child<EnemyTarget>(b.gameObject, "Top", new Vector3(0f, 2f, 0f)).transform;
            b.throwable = Projectile();
        });
        root.SetActive(true);
        Frames(1);
        slime.ActivateEnemy();

        // A plain loop is used because, with no crate, running through all 600 frames without a
        // landing is the expected result. It also records the state after each frame, which the
        // second case needs to show that no attack took place in between.
        for (var i = 0; i < 60 * 10 && landings.Count == 0; i++)
        {
            Frames(1);
            states.Add(slime.GetState());
        }

        if (isObjectAbove)
        {
            Assert.Single(landings);
            Near(aim, landings[0]);
            // The local variable still holds its reference, so this is true only because the
            // equality operator treats a destroyed object as null; Assert.Null would look at the
            // reference and fail.
            Assert.True(crate == null);
            Assert.Null(slime.slimedObject);
        }
        else
        {
            Assert.Empty(landings);
            Assert.DoesNotContain(ENEMYSTATE.ATTACK, states);
            // Guards the absence of ATTACK against an empty pass: the boss did go through its
            // states and came to rest.
            Assert.Contains(ENEMYSTATE.IDLE, states);
        }
    }

    [Theory]
    [InlineData(ENEMYSTATE.WALK, true)]
    [InlineData(ENEMYSTATE.ATTACK, false)]
    public void AShotWalkerRunsOnToItsNextPointButNeverAtTheTank(ENEMYSTATE shotIn, bool isRunning)
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var gun = Child<NPCGun>(root, "Gun", new Vector3(0f, 3f, 20f));
        gun.fireRate = 0.01f;
        var walker = AddBoss<WalkerBoss>(root, new Vector3(0f, 0f, 24f), b =>
        {
            b.isAggressiveOnHit = true;
            // The loop below can deal 200 hits, so a count of 1000 keeps the boss alive
            // throughout.
            b.healthShotCount = 1000;
            b.rotateSpeed = 1f;
            b.patrolPoints = [Point(root, "Patrol", new Vector3(-6f, 0f, 24f))];
            b.attackPoints = [Point(root, "Attack Point", new Vector3(-9f, 0f, 9f))];
            b.guns = [gun];
        });
        root.SetActive(true);
        Frames(1);
        walker.ActivateEnemy();
        FixedSteps(1);
        if (shotIn == ENEMYSTATE.ATTACK)
        {
            // The attack is forced here instead of waiting for the boss to walk to its point, so
            // both cases are shot one step after activation.
            walker.SetState(ENEMYSTATE.ATTACK, false);
        }
        Assert.Equal(shotIn, walker.GetState());

        var ran = false;
        // A single hit need not set off the run, so up to 200 are tried. No time passes between
        // them, which means any change of state comes from Damage itself. For the attacking boss
        // all 200 must leave it in place.
        for (var i = 0; i < 200 && !ran; i++)
        {
            walker.Damage(BodyHit(), null);
            ran = walker.GetState() == ENEMYSTATE.RUN;
        }

        Assert.Equal(isRunning, ran);
        if (ran)
        {
            // Running changes the pace and not the goal: the destination is still the patrol point
            // and not the tank.
            Assert.Equal(new Vector3(-6f, 0f, 24f), walker.GetTargetDestination());
        }
    }
}
