/*
 * Runs the robot, ship and drone bosses through whole cycles of movement and fire in simulated
 * time. Each test places named points for the route, wires guns, sockets and aim nodes onto the
 * boss, activates the root, runs a frame and only then calls ActivateEnemy. Listeners on the
 * boss's events, or samples taken at each step, collect positions, times and states while the
 * scene runs. The checks afterwards compare those records with values worked out from the speeds
 * and points given in the setup.
 */
namespace IronRails.Game.Tests.Bosses;

public sealed class MachineBossTests : BossTest
{
    /// <summary>A bare child point (its own transform, unlike a component added beside one).</summary>
    private static Transform Node(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        return go.transform;
    }

    private static GameObject Flame(Component on, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(on.transform, false);
        return go;
    }

    /// <summary>
    /// The gun is added to the boss's own object, not to a child, so it moves and is destroyed with
    /// the boss.
    /// </summary>
    private static NPCGun Gun(Component on)
    {
        var gun = on.gameObject.AddComponent<NPCGun>();
        gun.fireRate = 4f;
        return gun;
    }

    [Fact]
    public void TheRobotsFlamesAreLitOnlyWhileItFliesAndItFliesToTheFarEndThenBack()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var start = Point(root, "Start", Vector3.zero);
        var apex = Point(root, "Apex", new Vector3(0f, 12f, 30f));
        var far = Point(root, "Far End", new Vector3(14f, 0f, 32f));
        var robot = AddBoss<RobotBoss>(root, new Vector3(-14f, 0f, 32f), b =>
        {
            b.patrolPoints = [start, apex, far];
            b.reloadFlyTime = 2f;
            b.flySpeed = 0.5f;
        });
        // Flames, aim node and gun hang on the robot itself, so they can only be made once AddBoss
        // has returned; they must still be in place before the root is activated.
        robot.flameParticles = [Flame(robot, "Flame L"), Flame(robot, "Flame R")];
        robot.aimTarget = Node(robot.gameObject, "Aim", new Vector3(0f, 2f, -10f));
        robot.guns = [Gun(robot)];
        root.SetActive(true);
        Frames(1);
        // The first patrol point was placed at zero and now lies where the robot stands: the robot
        // moves it there on starting, which gives the second flight a place to return to.
        Assert.Equal(new Vector3(-14f, 0f, 32f), start.position);
        robot.ActivateEnemy();

        var lit = new List<(bool flying, bool lit)>();
        var landed = new List<Vector3>();
        var peak = float.MinValue;
        var started = Time.time;
        var firstFlight = -1f;
        RunUntil(() =>
        {
            lit.Add((robot.IsFlying(), robot.AreFlamesLit()));
            if (robot.IsFlying())
            {
                peak = Mathf.Max(peak, robot.transform.position.y);
                if (firstFlight < 0f)
                {
                    firstFlight = Time.time - started;
                }
            }
            // The list falls behind when the fly count rises, so one position is noted for each
            // finished flight, at the check that first sees the new count.
            if (landed.Count < robot.GetFlyCount())
            {
                landed.Add(robot.transform.position);
            }
            return robot.GetFlyCount() == 2;
        }, 60 * 20);

        // Flying and lit must agree in every sample. That would also hold if the robot never flew,
        // so the next check demands at least one sample with the flames lit.
        Assert.All(lit, s => Assert.Equal(s.flying, s.lit));
        Assert.Contains(lit, s => s.lit);
        // The clock started at activation, so this is the wait of reloadFlyTime, 2 seconds, with a
        // little room for steps.
        Assert.InRange(firstFlight, 1.95f, 2.2f);
        Assert.Equal(far.position, landed[0]);
        Assert.Equal(new Vector3(-14f, 0f, 32f), landed[1]);
        // The apex point at 12 pulls the path up without being reached. On a quadratic curve with
        // both ends at 0 the top would be half of it, 6.
        Assert.InRange(peak, 5f, 12f);
        Assert.False(robot.AreFlamesLit());
    }

    [Fact]
    public void TheShipsRocketRisesToTheApexSideOfItsArcAndComesDownOnTheTank()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var rocketTemplate = GameObject.CreateTemplate("Rocket");
        var rocket = rocketTemplate.AddComponent<BallisticRocket>();
        rocket.moveSpeed = 0.5f;
        rocket.explosionDamage = 0f;
        var ship = AddBoss<ShipBoss>(root, new Vector3(-10f, 0f, 40f), b =>
        {
            // The only leg is 1 unit long, so the ship soon arrives, stops and launches from a
            // known place.
            b.patrolPoints = [Point(root, "Leg End", new Vector3(-9f, 0f, 40f))];
            b.moveSpeed = 6f;
            b.rocket = rocket;
        });
        ship.fromRocket = Node(ship.gameObject, "Launcher", new Vector3(0f, 3f, 0f));
        ship.middleRocket = Point(root, "Apex", new Vector3(0f, 30f, 20f));
        ship.toRocket = Point(root, "Tank", new Vector3(0f, 0.5f, 0f));
        ship.aimTarget = Node(ship.gameObject, "Aim", new Vector3(0f, 1f, -5f));
        ship.guns = [Gun(ship)];
        var rockets = new List<BallisticRocket>();
        ship.OnRocket.AddListener(rockets.Add);
        root.SetActive(true);
        Frames(1);
        ship.ActivateEnemy();

        RunUntil(() => rockets.Count == 1, 60 * 20);
        Assert.Equal(ENEMYSTATE.ATTACK, ship.GetState());
        Assert.True(Vector3.Distance(new Vector3(-9f, 0f, 40f), ship.transform.position) <= 0.1f);
        var flown = rockets[0];
        // Read after the ship has stopped, because the launcher is its child and moved with it.
        var launch = ship.fromRocket.position;
        var path = new List<Vector3>();
        // One fixed step per frame: each step is one known stretch of the curve.
        for (var i = 0; i < 400 && flown != null && !flown.IsEndFly(); i++)
        {
            // The position is noted before the step, so entry 0 is the launch point and entry i is
            // the rocket after i steps. The arc check below relies on this.
            path.Add(flown.transform.position);
            FixedSteps(1);
        }

        // Every point sits on the curve pulled up by the apex point; its top (15.9 here) is well under it.
        var apex = new Vector3(0f, 30f, 20f);
        var end = new Vector3(0f, 0.5f, 0f);
        Assert.True(path.Count > 30);
        for (var i = 0; i < path.Count; i++)
        {
            // A moveSpeed of 0.5 is the share of the curve flown each second. After one second t
            // is 0.5 and the height is a quarter of 3, half of 30 and a quarter of 0.5: 0.75 + 15
            // + 0.125 = 15.875, close to the top.
            var t = Mathf.Clamp01(i * 0.5f * Time.fixedDeltaTime);
            var u = 1f - t;
            var expected = u * u * launch + 2f * u * t * apex + t * t * end;
            Assert.True(Vector3.Distance(expected, path[i]) < 0.05f, $"step {i}: {path[i]} off the arc ({expected})");
        }
        Assert.InRange(path.Max(p => p.y), 15.8f, 16f);
        // Since points are noted before each step, the last one may lie short of the end, so half
        // a unit is allowed.
        Assert.True(Vector3.Distance(end, path[^1]) < 0.5f);
    }

    [Fact]
    public void AShipFiresItsFirstVolleyOnceOnTargetAndWithoutGunsNeverLeavesItsAttack()
    {
        foreach (var armed in new[] { true, false })
        {
            var root = Root();
            AddAimedPlayer(root, Vector3.zero);
            var ship = AddBoss<ShipBoss>(root, new Vector3(0f, 0f, 30f), b => b.patrolPoints = [Point(root, "Here", new Vector3(0f, 0f, 30f))]);
            // With the ship at z 30 the aim node starts at z 5 and height 1, exactly 5 away from
            // the player's aim point.
            ship.aimTarget = Node(ship.gameObject, "Aim", new Vector3(0f, 1f, -25f));
            ship.aimSpeed = 10f;
            if (armed)
            {
                ship.guns = [Gun(ship)];
            }
            var volleys = new List<float>();
            ship.OnVolley.AddListener(_ => volleys.Add(Time.time));
            root.SetActive(true);
            Frames(1);
            ship.ActivateEnemy();
            var start = Time.time;
            var states = new List<ENEMYSTATE>();
            while (Time.time - start < 10f)
            {
                FixedSteps(1);
                states.Add(ship.GetState());
            }
            // Drops the samples from before the first attack, so the checks cover only what
            // follows it.
            var afterAttack = states.SkipWhile(s => s != ENEMYSTATE.ATTACK).ToList();

            if (armed)
            {
                // 5 to go at 10 a second: the first volley half a second in, then every 3.5 s; two a stop.
                Assert.Equal(3, volleys.Count);
                Assert.InRange(volleys[0] - start, 0.45f, 0.6f);
                // The volleys fall at about 0.5, 4 and 7.5 seconds; a fourth at 11 would lie
                // beyond the ten that are run.
                Assert.InRange(volleys[2] - volleys[1], 3.45f, 3.6f);
                Assert.Contains(ENEMYSTATE.IDLE, afterAttack);
            }
            else
            {
                Assert.Empty(volleys);
                // Assert.All passes on an empty list, so the ship must first be shown to have
                // attacked at all.
                Assert.NotEmpty(afterAttack);
                Assert.All(afterAttack, s => Assert.Equal(ENEMYSTATE.ATTACK, s));
            }
            // The frame lets the destruction take effect, so the first ship and player are gone
            // before the second pass builds its own.
            GameObject.Destroy(root);
            Frames(1);
        }
    }

    [Fact]
    public void ADroneWithTwoFlyPointsAlternatesBetweenThemFacingTheTankAndFiresFromEverySocket()
    {
        var root = Root();
        AddAimedPlayer(root, Vector3.zero);
        var a = Point(root, "A", new Vector3(-8f, 6f, 30f));
        var b = Point(root, "B", new Vector3(8f, 8f, 30f));
        var drone = AddBoss<DroneBoss>(root, new Vector3(0f, 7f, 34f), d =>
        {
            d.moveSpeed = 40f;
            d.flyPoints = [a, b];
        });
        drone.startPoint = Point(root, "Start", new Vector3(0f, 7f, 32f));
        drone.spawnProjectileSocket = [Node(drone.gameObject, "L", new Vector3(-1f, 0f, 1f)), Node(drone.gameObject, "R", new Vector3(1f, 0f, 1f))];
        var template = GameObject.CreateTemplate("Ball");
        drone.spawnProjectile = template.AddComponent<EnemyProjectile>();
        var stops = new List<Vector3>();
        var shots = 0;
        // The event comes once for each socket, so with two sockets every second shot completes a
        // stop. If only one socket fired, the first position noted would be the second stop and
        // the start point check would fail.
        drone.OnFire.AddListener(_ =>
        {
            shots++;
            if (shots % 2 == 0)
            {
                stops.Add(drone.transform.position);
            }
        });
        root.SetActive(true);
        Frames(1);
        drone.ActivateEnemy();

        RunUntil(() => stops.Count == 5, 60 * 20);

        Assert.True(Vector3.Distance(drone.startPoint.position, stops[0]) < 0.11f);
        // The first stop is the start point, which is not one of the fly points. After it,
        // neighbouring stops must differ by more than 1 and lie at A or B, which together means
        // they alternate.
        var hops = stops.Skip(1).ToList();
        for (var i = 1; i < hops.Count; i++)
        {
            Assert.True(Vector3.Distance(hops[i - 1], hops[i]) > 1f);
            Assert.Contains(new[] { a.position, b.position }, p => Vector3.Distance(p, hops[i]) < 0.11f);
        }
        // The tank is at the origin, so the negated position points to it. Height is kept, so the
        // drone must also tilt down.
        var toTank = -drone.transform.position;
        Assert.InRange(Vector3.Angle(drone.transform.forward, toTank), 0f, 1f);
    }
}
