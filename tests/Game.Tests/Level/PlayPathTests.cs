/*
 * Exercises the ride along a PlayPath: how points run their scripted actions, when the tank leaves
 * a point, and how the last point ends the level. Most tests build a player, enemies and points
 * under one root, call Begin, then step the simulation and watch currentPointID, isMove and the
 * enemy counters. A stop point holds the tank until its script and its engaged enemies are
 * finished, while a pass-through point sends it on at once. The closing tests cover the on-screen
 * markers for enemies out of view.
 */
namespace IronRails.Game.Tests.Level;

public class PlayPathTests : LevelTest
{
    [Fact]
    public void PassThroughPointMovesAtOnceAndStopPointWaitsForItsLastEnemy()
    {
        var root = Root();
        var player = AddPlayer(root);
        var enemy = AddEnemy(root);
        var path = AddPath(root);
        AddPoint(path, 0f);
        var stop = AddPoint(path, 20f, true, Action(WAYPOINTEVENTTYPE.SHOW_ACTIVATE_ENEMY, 0f, enemy));
        AddPoint(path, 40f, true);
        Begin(root, path);

        // An enemy that a later point is to show stays hidden from the start until the tank
        // arrives there.
        Assert.False(enemy.gameObject.activeSelf);
        FixedSteps(1);
        Assert.True(path.isMove);
        RunUntil(() => path.currentPointID == 1);
        Assert.Equal(stop.transform.position, player.transform.position);
        Assert.Equal([enemy], path.activeEnemyList);
        Assert.True(enemy.gameObject.activeSelf && enemy.IsActivated());

        // With the enemy alive, 200 steps pass without a move, so time alone does not release the
        // point.
        FixedSteps(200);
        Assert.False(path.isMove);
        Assert.Equal(1, path.currentPointID);

        enemy.Death();
        Assert.Equal(1, path.killedEnemyNumber);
        // A step is 0.02 s, so the tank is still waiting 0.9 s after the kill and has left by 1.1
        // s. The last check also accepts that it has already arrived.
        FixedSteps(45);
        Assert.False(path.isMove);
        Assert.Equal(1, path.currentPointID);
        FixedSteps(10);
        Assert.True(path.isMove || path.currentPointID == 2);
    }

    [Fact]
    public void DelayedActionHoldsThePointForItsSecondsAndTheNextActionsRunInTheSameStep()
    {
        var root = Root();
        AddPlayer(root);
        var path = AddPath(root);
        var steps = new List<int>();
        var step = 0;
        var first = Action(WAYPOINTEVENTTYPE.CUSTOM_EVENT, 2f);
        var second = Action(WAYPOINTEVENTTYPE.CUSTOM_EVENT);
        // An event without listeners sits between the other two, so the script must run straight
        // through it.
        var silent = Action(WAYPOINTEVENTTYPE.CUSTOM_EVENT);
        first.OnActiveCustomEvent.AddListener(() => steps.Add(step));
        second.OnActiveCustomEvent.AddListener(() => steps.Add(step));
        var point = AddPoint(path, 0f, true, first, silent, second);
        Begin(root, path);

        Assert.True(point.isBusy);
        // The listeners record the step they run in. Two seconds at 0.02 s a step make 100, with
        // one more allowed for rounding, and both entries must carry the same number.
        while (steps.Count == 0 && step < 200)
        {
            step++;
            FixedSteps(1);
        }
        Assert.InRange(step, 100, 101);
        Assert.Equal([step, step], steps);
        Assert.True(point.isDone);
    }

    [Fact]
    public void StopPointWithoutAScriptMovesOnAfterTheDelay()
    {
        var root = Root();
        AddPlayer(root);
        var path = AddPath(root);
        AddPoint(path, 0f, true);
        AddPoint(path, 20f, true, Action(WAYPOINTEVENTTYPE.DELAY));
        Begin(root, path);

        // After 0.9 s the tank is still there; it then leaves with no enemy, action or outside
        // call to prompt it.
        FixedSteps(45);
        Assert.Equal(0, path.currentPointID);
        RunUntil(() => path.currentPointID == 1);
    }

    [Fact]
    public void PassThroughLastPointAnnouncesTheEndOnce()
    {
        var root = Root();
        AddPlayer(root);
        AddScreens(root);
        var path = AddPath(root);
        AddPoint(path, 0f);
        var announced = 0;
        // The event is static and is listened to before the path starts, so an announcement made
        // during the start would be counted too.
        PlayPath.OnNextPointEvent.AddListener(() => announced++);
        Begin(root, path);

        RunUntil(() => path.isPathFinished);
        Assert.Equal(1, announced);
    }

    [Fact]
    public void ShotsAtAnEnemysPartKillItAndThePathCountsTheKill()
    {
        var root = Root();
        AddPlayer(root);
        var enemy = AddEnemy(root);
        enemy.maxHealth = 50f;
        var part = enemy.gameObject.AddComponent<EnemyPart>();
        var path = AddPath(root);
        AddPoint(path, 0f, true, Action(WAYPOINTEVENTTYPE.SHOW_ACTIVATE_ENEMY, 0f, enemy));
        AddPoint(path, 20f, true);
        Begin(root, path);

        part.TakeDamage(new Damage { value = 30f });
        Assert.False(enemy.IsDead());
        // The first hit leaves 20 of 50 health, and the second brings it below zero.
        part.TakeDamage(new Damage { value = 30f });
        Assert.True(enemy.IsDead());
        Assert.Equal(1, path.killedEnemyNumber);
        // The kill must also empty the active list, or the point would go on waiting for a dead
        // enemy.
        Assert.Empty(path.activeEnemyList);
        RunUntil(() => path.currentPointID == 1);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 0)]
    public void SpawnerReleasesItsEnemiesOntoThePathUnlessBlockedByTheLevel(int level, int spawned)
    {
        GamePlay.level = level;
        // The enemy to copy is kept under a template object outside the level root, so it is not
        // itself part of the ride.
        var templates = GameObject.CreateTemplate("Templates");
        var template = new GameObject("Grunt");
        template.transform.SetParent(templates.transform, false);
        template.AddComponent<Enemy>();
        var root = Root();
        AddPlayer(root);
        var path = AddPath(root);
        // The box is 1 high and centred at -0.5, so its top is at height 0, the level the spawner
        // stands on.
        Child<BoxCollider>(root, "Ground", new Vector3(0f, -0.5f, 20f)).size = new Vector3(50f, 1f, 50f);
        var spawner = Child<EnemySpawner>(root, "Spawner", new Vector3(0f, 0f, 20f));
        // With a minimum of 1, game level 0 blocks the spawner and level 1 lets it release both
        // enemies.
        spawner.minGameLevel = 1;
        spawner.amount = 2;
        spawner.enemyTypes = [template.GetComponent<Enemy>()];
        var init = Action(WAYPOINTEVENTTYPE.CUSTOM_EVENT);
        // The spawner is initialised by the point's first action, so it is ready before
        // START_SPAWN follows in the same script.
        init.OnActiveCustomEvent.AddListener(spawner.Init);
        var point = AddPoint(path, 0f, true, init, Action(WAYPOINTEVENTTYPE.START_SPAWN));
        point.spawners = [spawner];
        AddPoint(path, 20f, true);
        Begin(root, path);

        Assert.Equal(spawned, path.totalEnemyNumber);
        FixedSteps(2);
        Assert.Equal(spawned, path.activeEnemyList.Count);
        Assert.Equal(spawned == 0, spawner.isBlocked);
        // Death takes an enemy out of the active list, so the loop runs over a copy. In the
        // blocked case it has nothing to do, and the point must still let the tank go.
        foreach (var enemy in path.activeEnemyList.ToArray())
        {
            enemy.Death();
        }
        RunUntil(() => path.currentPointID == 1);
    }

    [Fact]
    public void FinishEventFiresOncePerArrival()
    {
        var root = Root();
        AddPlayer(root);
        var path = AddPath(root);
        var point = AddPoint(path, 0f, true, Action(WAYPOINTEVENTTYPE.DELAY));
        AddPoint(path, 20f, true);
        var count = 0;
        point.OnFinishCustomEvent.AddListener(() => count++);
        Begin(root, path);

        // The path is asked twice whether it may go on, as can happen when several things finish
        // together; the event must answer once.
        path.CheckGoNextPoint();
        path.CheckGoNextPoint();
        Assert.Equal(1, count);
    }

    [Fact]
    public void HardStopHoldsUntilAnotherComponentMovesThePathOn()
    {
        var root = Root();
        AddPlayer(root);
        var path = AddPath(root);
        AddPoint(path, 0f);
        var hard = AddPoint(path, 20f);
        // The point is neither a stop point nor scripted, so only this flag can hold the tank
        // there.
        hard.isHardStop = true;
        AddPoint(path, 40f, true);
        Begin(root, path);

        RunUntil(() => path.currentPointID == 1);
        // These 500 steps are 10 seconds, far beyond the wait of about one second at an ordinary
        // stop.
        FixedSteps(500);
        Assert.Equal(1, path.currentPointID);
        Assert.False(path.isMove);

        path.GoToNextPoint();
        RunUntil(() => path.currentPointID == 2);
    }

    [Fact]
    public void LateRoutineFromALeftPointDoesNotPushPastTheNextStop()
    {
        var root = Root();
        AddPlayer(root);
        // No action names the stray, so the path does not track it; the guard is the one that
        // holds the second point.
        var stray = AddEnemy(root, "Stray");
        var guard = AddEnemy(root, "Guard");
        var path = AddPath(root);
        path.moveSpeed = 20f;
        AddPoint(path, 0f, true, Action(WAYPOINTEVENTTYPE.DELAY));
        AddPoint(path, 10f, true, Action(WAYPOINTEVENTTYPE.SHOW_ACTIVATE_ENEMY, 0f, guard));
        AddPoint(path, 20f, true);
        Begin(root, path);

        RunUntil(() => path.isMove);
        // A kill the path never counted still asks whether to move on, while the point is being left.
        stray.Death();
        Assert.Equal(0, path.killedEnemyNumber);
        RunUntil(() => path.currentPointID == 1);
        // Three seconds outlast the wait started by the stray's death. If that late routine still
        // counted, it would push the tank on while the guard is alive.
        FixedSteps(150);
        Assert.Equal(1, path.currentPointID);
        Assert.False(path.isMove);
    }

    [Theory]
    [InlineData(false, 1.25f)]
    [InlineData(true, 2.5f)]
    public void LastPointEndsTheLevelAfterItsDelayOnce(bool isBoss, float delay)
    {
        var root = Root();
        AddPlayer(root);
        var ui = AddScreens(root);
        var path = AddPath(root);
        AddPoint(path, 0f, true, Action(WAYPOINTEVENTTYPE.DELAY));
        var wins = 0;
        ui.OnLevelWinEvent.AddListener(() => wins++);
        Begin(root, path);
        if (isBoss)
        {
            path.SetBossLevel();
        }

        var start = Time.time;
        path.GoToNextPoint();
        // The repeated call during the delay must neither restart the delay nor queue a second
        // win.
        path.GoToNextPoint();
        RunUntil(() => ui.GetCurrentState() == UITYPE.WIN);
        // The win may come at most 0.05 s late and practically not early: 1.25 s normally, 2.5 s
        // on a boss level.
        Assert.InRange(Time.time - start, delay - 0.001f, delay + 0.05f);
        // A call after the win must be harmless as well; the 300 frames leave time for a second
        // win to appear.
        path.GoToNextPoint();
        Frames(300);
        Assert.Equal(1, wins);
        Assert.True(LevelRun.player!.isImmortal);
    }

    [Fact]
    public void DeathDuringTheEndDelayFinishesWithoutAWin()
    {
        var root = Root();
        var player = AddPlayer(root);
        var ui = AddScreens(root);
        var path = AddPath(root);
        AddPoint(path, 0f, true, Action(WAYPOINTEVENTTYPE.DELAY));
        Begin(root, path);

        path.GoToNextPoint();
        // The tank dies part way into the end delay, so the path finishes later with a dead
        // player. Finishing must then leave the lose screen in place.
        Frames(30);
        player.TakeDamage(500);
        Assert.Equal(UITYPE.LOSE, ui.GetCurrentState());
        RunUntil(() => path.isPathFinished);
        Frames(10);
        Assert.Equal(UITYPE.LOSE, ui.GetCurrentState());
    }

    [Fact]
    public void MissingShownObjectIsLoggedAndTheScriptGoesOn()
    {
        var root = Root();
        AddPlayer(root);
        var path = AddPath(root);
        var shown = new GameObject("Sign");
        shown.transform.SetParent(root.transform, false);
        var ran = false;
        var after = Action(WAYPOINTEVENTTYPE.CUSTOM_EVENT);
        after.OnActiveCustomEvent.AddListener(() => ran = true);
        // The null comes before the real object, so the action has to pass over it to reach the
        // sign, and the action after it must still run.
        var point = AddPoint(path, 0f, true, new WayPointAction { type = WAYPOINTEVENTTYPE.SHOW_OBJECTS, gameObjects = [null, shown] }, after);
        root.SetActive(true);
        // Init is called by hand instead of through Begin, so that the sign can be seen hidden
        // before the point's script shows it.
        Assert.False(shown.activeSelf);
        path.Init();
        Frames(1);
        path.TeleportToNextPoint();

        Assert.Contains("Null Object in WayPoint:SHOW", logLines);
        Assert.True(shown.activeSelf && ran && point.isDone);
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(2, true, false)]
    public void BulletTimeForTheLastEnemyOfAnEvenNonBossLevel(int level, bool isBoss, bool expected)
    {
        // Only an even level without a boss qualifies: level 1 fails on being odd, and level 2
        // fails once it is made a boss level. The single active enemy is the last one in all three
        // cases.
        GamePlay.level = level;
        var root = Root();
        AddPlayer(root);
        var enemy = AddEnemy(root);
        var path = AddPath(root);
        AddPoint(path, 0f, true, Action(WAYPOINTEVENTTYPE.ACTIVATE_ENEMY, 0f, enemy));
        Begin(root, path);
        if (isBoss)
        {
            path.SetBossLevel();
        }
        Assert.Equal(expected, path.IsNeedBulletTime());
    }

    [Fact]
    public void ArrivalTurnsIntoThePointsFacing()
    {
        var root = Root();
        var player = AddPlayer(root);
        var path = AddPath(root);
        path.moveSpeed = 20f;
        AddPoint(path, 0f);
        var turn = AddPoint(path, 20f, true);
        turn.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        // Travel from the origin to (10, 0, 20) heads about 27 degrees to the right, while the
        // point faces 90. The two directions differ enough to tell which one the tank follows.
        turn.transform.position = new Vector3(10f, 0f, 20f);
        Begin(root, path);

        var midway = 0f;
        RunUntil(() =>
        {
            // The sample is taken on the first step with less than 55 percent of the way left; the
            // check for zero keeps later steps from replacing it.
            if (path.isMove && path.distanceToPoint < path.maxDistanceToPoint * 0.55f && midway == 0f)
            {
                // Halfway the vehicle faces its way of travel, not yet the point.
                midway = Quaternion.Angle(player.transform.rotation, path.playerToPointRotation);
            }
            return path.currentPointID == 1;
        });
        Assert.InRange(midway, 0f, 10f);
        // By arrival the turn must be complete to within one degree.
        Assert.InRange(Quaternion.Angle(player.transform.rotation, turn.transform.rotation), 0f, 1f);
    }

    [Theory]
    [InlineData(-0.2f, 0.5f, 5f, 1f, EnemyMarker.Side.Left)]
    [InlineData(1.3f, 1.4f, 5f, 1f, EnemyMarker.Side.Right | EnemyMarker.Side.Top)]
    [InlineData(0.5f, 0.8f, 5f, 0.75f, EnemyMarker.Side.Top)]
    [InlineData(0.5f, 0.2f, 5f, 0.75f, EnemyMarker.Side.Bottom)]
    [InlineData(0.5f, 0.5f, 5f, 1f, EnemyMarker.Side.None)]
    [InlineData(1.5f, 3f, -5f, 1f, EnemyMarker.Side.Left)]
    [InlineData(-0.5f, -3f, -5f, 1f, EnemyMarker.Side.Right)]
    [InlineData(0.5f, 3f, -5f, 1f, EnemyMarker.Side.None)]
    public void MarkerSidesMirrorBehindTheCameraAndNeverGoUpOrDownThere(float x, float y, float z, float height, EnemyMarker.Side expected)
    {
        // A negative z is behind the camera, where left and right swap: x 1.5 gives Left and -0.5
        // gives Right, and a y of 3 adds nothing. In front, a height of 0.75 makes 0.8 count as
        // Top and 0.2 as Bottom although both are on screen.
        Assert.Equal(expected, EnemyMarker.GetSides(new Vector3(x, y, z), height));
    }

    [Fact]
    public void EngagedEnemyOffToTheLeftGetsALeftMarkerUnlessAWallHidesIt()
    {
        var root = Root();
        var player = AddPlayer(root);
        var camObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camObject.transform.SetParent(player.transform, false);
        camObject.AddComponent<Camera>();
        var markers = Child<EnemyMarker>(root, "Markers");
        markers.leftMarker = new GameObject("Left");
        markers.rightMarker = new GameObject("Right");
        var enemy = AddEnemy(root, "Flanker", 0f);
        // At 20 to the left and 5 ahead, the enemy is about 76 degrees off the view's axis, well
        // outside the picture.
        enemy.transform.localPosition = new Vector3(-20f, 0f, 5f);
        var path = AddPath(root);
        AddPoint(path, 0f, true, Action(WAYPOINTEVENTTYPE.ACTIVATE_ENEMY, 0f, enemy));
        Begin(root, path);

        // The markers are given six steps to update before they are read, here and again after the
        // wall goes up.
        FixedSteps(6);
        Assert.True(markers.leftMarker.activeSelf);
        Assert.False(markers.rightMarker.activeSelf);

        var wall = PrimitiveFactory.Create(PrimitiveType.Cube, "Wall", Color.white);
        wall.layer = LayerMask.NameToLayer("VisualObstacle");
        wall.AddComponent<BoxCollider>();
        // This is the midpoint between the tank at the origin and the enemy, so the wall cuts the
        // line of sight. It also needs its layer and a collider to count as an obstacle.
        wall.transform.position = new Vector3(-10f, 0f, 2.5f);
        wall.transform.localScale = new Vector3(1f, 10f, 10f);
        FixedSteps(6);
        Assert.False(markers.leftMarker.activeSelf);
    }
}
