/*
 * Tests a DestructibleCar through damage, driving, rocking and turret fire, and an EnemyDriver
 * through sitting in one and leaving it. AddCar builds a car with a collider, a kinematic body and
 * a base part, and its setup callback adds wheels, a gun or a driver before the root is activated.
 * After that the tests run frames and read states, parents and positions. Whether a driver is a
 * child of the car matters throughout: a seated one moves with it, and bursting or running
 * detaches it.
 */
namespace IronRails.Game.Tests.Enemies;

/// <summary>Vehicles that can be shot apart, and the drivers who ride them.</summary>
public sealed class VehicleTests : EnemyTest
{
    /// <summary>
    /// The position is local to the parent, because the node is attached without keeping its world
    /// place.
    /// </summary>
    private static Transform Node(GameObject parent, string name, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        return go.transform;
    }

    private static DestructibleCar AddCar(GameObject root, Vector3 at, Action<DestructibleCar>? setup = null)
    {
        var go = new GameObject("Car");
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 3f);
        var rb = go.AddComponent<Rigidbody>();
        // A kinematic body keeps gravity from moving the car, so a later change to non-kinematic
        // shows that the wreck was released to physics.
        rb.isKinematic = true;
        var car = go.AddComponent<DestructibleCar>();
        car.rb = rb;
        car.basePart = Node(go, "Frame");
        setup?.Invoke(car);
        return car;
    }

    [Theory]
    [InlineData(99.5f, true)]
    [InlineData(99f, false)]
    public void ACarIsDestroyedOnceItsHealthIsBelowOne(float damage, bool isDestroyed)
    {
        var root = Root();
        var car = AddCar(root, Vector3.zero);
        root.SetActive(true);
        Frames(1);
        car.TakeDamage(Hit(damage));
        Assert.Equal(isDestroyed, car.IsDestroyed());
        Assert.Equal(isDestroyed ? CarState.DEAD : CarState.IDLE, car.GetState());
    }

    [Fact]
    public void ABurstCarKillsItsSeatedDriverButNotOneWhoJumpedOffThrowsItsPiecesAndLeaves()
    {
        var root = Root();
        AddPlayerWithTarget(root, new Vector3(0f, 0f, -30f));
        Rigidbody? hood = null;
        EnemyDriver? seated = null;
        var car = AddCar(root, Vector3.zero, c =>
        {
            var piece = Child<Rigidbody>(c.gameObject, "Hood", new Vector3(0f, 1f, 1f));
            piece.isKinematic = true;
            hood = piece;
            c.rbParts = [piece];
            seated = AddEnemy<EnemyDriver>(c.gameObject, new Vector3(0f, 0.2f, 0f));
        });
        // The runner hangs under the root instead of the car, yet is listed in enemiesOnTop below.
        // Being on that list must therefore not be enough to die with the car.
        var runner = AddEnemy<EnemyDriver>(root, new Vector3(8f, 0f, 0f));
        car.enemiesOnTop = [seated, runner];
        root.SetActive(true);
        Frames(2);
        Assert.Equal(ENEMYSTATE.SEAT, seated!.GetState());

        var hit = Hit(200f);
        hit.direction = Vector3.up;
        car.TakeDamage(hit);
        Assert.True(seated.IsDead());
        Assert.False(runner.IsDead());
        // The corpse falls where it sat, out of the wreck.
        Assert.Null(seated.transform.parent);
        Assert.Null(hood!.transform.parent);
        Assert.False(hood.isKinematic);
        Assert.False(car.rb!.isKinematic);
        Assert.False(car.GetComponent<Collider>()!.enabled);

        // Later hits only push the wreck.
        car.TakeDamage(Hit(500f));
        Assert.True(car.IsDestroyed());
        // At 60 frames a second the wreck must still exist after five seconds and be gone after
        // seven, together with the hood that was detached from it.
        Frames(60 * 5);
        Assert.False(car == null);
        Frames(60 * 2);
        Assert.True(car == null);
        Assert.True(hood == null);
    }

    [Fact]
    public void ACarDrivesItsLoopOncePlayStartsSpinningItsWheels()
    {
        var root = Root();
        AddPlayerWithTarget(root, new Vector3(0f, 0f, -30f));
        var points = new[] { new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 0f) }
            .Select((p, i) => Node(root, $"Point {i}", p)).ToArray();
        Transform? front = null;
        var car = AddCar(root, Vector3.zero, c =>
        {
            var agent = c.gameObject.AddComponent<NavAgent>();
            agent.speed = 8f;
            agent.acceleration = 40f;
            agent.angularSpeed = 720f;
            front = Node(c.gameObject, "Wheel FL", new Vector3(-1f, 0.3f, 1f));
            c.wheels = [front, Node(c.gameObject, "Wheel FR", new Vector3(1f, 0.3f, 1f)), Node(c.gameObject, "Wheel RL", new Vector3(-1f, 0.3f, -1f))];
            c.patrolPoints = points;
        });
        root.SetActive(true);
        // Half a second of frames without OnStartPlay shows that activation alone does not set the
        // car moving.
        Frames(30);
        Assert.Equal(CarState.IDLE, car.GetState());
        Assert.Equal(Vector3.zero, car.transform.position);

        car.OnStartPlay();
        Assert.Equal(CarState.DRIVE, car.GetState());
        var visited = new List<int>();
        // Records the patrol index only when it changes, with a limit of 20 seconds. The fourth
        // entry is needed to prove the wrap from the last point back to 0.
        for (var i = 0; i < 60 * 20 && visited.Count < 4; i++)
        {
            Frames(1);
            if (visited.Count == 0 || visited[^1] != car.GetPatrolPoint())
            {
                visited.Add(car.GetPatrolPoint());
            }
        }
        Assert.Equal([0, 1, 2, 0], visited);
        Assert.NotEqual(0f, front!.localEulerAngles.x);
    }

    [Fact]
    public void AStandingCarRocksAtHalfItsAmplitudeAndPace()
    {
        var root = Root();
        var car = AddCar(root, Vector3.zero, c =>
        {
            c.minShakeAmplitude = 1f;
            c.maxShakeAmplitude = 2f;
            c.minShakeSpeed = 2f;
            c.maxShakeSpeed = 4f;
        });
        root.SetActive(true);
        var rolls = new List<float>();
        for (var i = 0; i < 60 * 4; i++)
        {
            Frames(1);
            // Euler angles may be given as 0 to 360, so a small roll to the other side could read
            // as 359; DeltaAngle turns that into -1.
            rolls.Add(Mathf.DeltaAngle(0f, car.basePart!.localEulerAngles.z));
            // The first second is left out to let the values settle. A standing car then halves
            // its settings: amplitude 1 to 2 becomes 0.5 to 1, and speed 2 to 4 becomes 1 to 2.
            if (i > 60)
            {
                Assert.InRange(car.GetShakeAmplitude(), 0.5f, 1f);
                Assert.InRange(car.GetShakeSpeed(), 1f, 2f);
            }
        }
        // The bound is the full maximum amplitude of 2 with a small tolerance, because these rolls
        // include the first second.
        Assert.All(rolls, r => Assert.InRange(r, -2.01f, 2.01f));
        Assert.True(rolls.Max() > 0.2f && rolls.Min() < -0.2f);
    }

    [Fact]
    public void AnArmedCarHoldsFireUntilThePlayerHasFiredAndShootsOnlyOverItsTail()
    {
        var root = Root();
        var player = AddPlayerWithTarget(root, new Vector3(0f, 0f, -30f));
        player.enemyAimTargetPoint = Node(player.gameObject, "Aim", new Vector3(0f, 1.5f, 0f));
        var shots = 0;
        var car = AddCar(root, Vector3.zero, c =>
        {
            c.tower = Node(c.gameObject, "Tower", new Vector3(0f, 1.2f, -1f));
            // The tail points at 180 degrees and the player is behind the car, so a start at 150
            // gives the turret about 30 degrees to turn before it is on target.
            c.tower.localRotation = Quaternion.Euler(0f, 150f, 0f);
            c.gun = c.tower.gameObject.AddComponent<NPCGun>();
            c.gun.fireRate = 5f;
            c.gun.OnShot.AddListener(_ => shots++);
        });
        root.SetActive(true);
        Frames(60);
        Assert.Equal(0, shots);

        // This flag is static and shared by enemies. Nothing else changes between the silent
        // second and the firing one, so it must be what opens fire.
        Enemy.isKnowAboutPlayer = true;
        Frames(60);
        Assert.True(shots > 0);
        Assert.True(Vector3.Angle(car.tower!.forward, player.enemyAimTargetPoint.position - car.tower.position) < 5f);

        // The player ahead of the nose is out of the turret's arc.
        car.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        // With the car turned round, world identity points the tower over the tail again, now away
        // from the player.
        car.tower.rotation = Quaternion.identity;
        // Lets two frames pass before taking the count, so a shot fired during the turn is not
        // held against the car.
        Frames(2);
        var before = shots;
        Frames(60);
        Assert.Equal(before, shots);
    }

    [Fact]
    public void ASeatedDriverStaysPutWhenWokenAndOnlyAnAngryRunTakesItOut()
    {
        var root = Root();
        AddPlayerWithTarget(root, new Vector3(0f, 0f, -30f));
        EnemyDriver? driver = null;
        var car = AddCar(root, new Vector3(0f, 0f, 10f), c => driver = AddEnemy<EnemyDriver>(c.gameObject, new Vector3(0f, 0.2f, 0f)));
        root.SetActive(true);
        Frames(1);
        driver!.ActivateEnemy();
        Frames(120);
        Assert.Equal(ENEMYSTATE.SEAT, driver.GetState());
        Assert.Equal(car.transform, driver.transform.parent);
        // The path stopping its enemies leaves it seated.
        driver.SetState(ENEMYSTATE.STOP, false);
        Assert.Equal(car.transform, driver.transform.parent);

        // Running must detach the driver within the call, since the parent is checked before
        // another frame passes.
        driver.SetState(ENEMYSTATE.RUN, false);
        Assert.Null(driver.transform.parent);
        var seat = driver.transform.position;
        // Moves the empty car five units aside. A driver still attached would be carried along, so
        // staying nearer to the old seat proves it is free.
        car.transform.position += new Vector3(5f, 0f, 0f);
        Frames(30);
        Assert.True(Vector3.Distance(seat, driver.transform.position) < Vector3.Distance(seat, car.transform.position));
        Assert.True(driver.transform.position.z < seat.z, "it runs at the player");
    }
}
