/*
 * Guards the ride along a path against getting stuck, and its random choices against depending on
 * anything but the level seed. The ride tests build a player and a path of points under one root,
 * start them with Begin and run until the awaited state appears. The seed tests rebuild the world
 * for each draw through RandomRoute or PickedPath, and compare the resulting names for different
 * states of the global random generator.
 */
namespace IronRails.Game.Tests.Level;

/// <summary>Ways a ride could hang: a dead tank still carried, enemies that never die, bad point graphs.</summary>
public class PathSoftLockTests : LevelTest
{
    [Fact]
    public void ADeadTankStopsRidingAndRidesOnOnceRevived()
    {
        var root = Root();
        var player = AddPlayer(root);
        var ui = AddScreens(root);
        var path = AddPath(root);
        path.moveSpeed = 20f;
        AddPoint(path, 0f, true, Action(WAYPOINTEVENTTYPE.DELAY));
        // The delay of 100 seconds keeps the tank at the second point, so the final checks see it
        // there.
        AddPoint(path, 40f, true, Action(WAYPOINTEVENTTYPE.DELAY, 100f));
        Begin(root, path);

        path.GoToNextPoint();
        Frames(30);
        // The hit lands after the tank has left the first point, and 500 is far more than its
        // health. The position noted next must then stay exactly the same for 240 frames.
        player.TakeDamage(500);
        var where = player.transform.position;
        Frames(240);
        Assert.Equal(where, player.transform.position);
        Assert.Equal(0, path.currentPointID);
        Assert.False(player.IsInputEnable());

        player.Revive();
        Assert.Equal(UITYPE.PLAY, ui.GetCurrentState());
        // Still on the way: the view stays locked until the tank arrives.
        Assert.False(player.IsInputEnable());
        RunUntil(() => path.currentPointID == 1);
        Assert.True(player.IsInputEnable());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReviveAfterTheLastPointFinishesTheLevel(bool isReviveAfterTheEndDelay)
    {
        var root = Root();
        var player = AddPlayer(root);
        var ui = AddScreens(root);
        var path = AddPath(root);
        AddPoint(path, 0f, true, Action(WAYPOINTEVENTTYPE.DELAY));
        var wins = 0;
        ui.OnLevelWinEvent.AddListener(() => wins++);
        Begin(root, path);

        path.GoToNextPoint();
        Frames(10);
        player.TakeDamage(500);
        if (isReviveAfterTheEndDelay)
        {
            // In this case the path finishes while the tank is dead and the lose screen is up. The
            // revive then has to bring the win itself, since no end delay is left to do it.
            RunUntil(() => path.isPathFinished);
            Frames(30);
            Assert.Equal(UITYPE.LOSE, ui.GetCurrentState());
        }

        player.Revive();
        RunUntil(() => ui.GetCurrentState() == UITYPE.WIN, 300);
        // The extra frames give a second win, from the delay and the revive both reporting one,
        // time to show up in the count.
        Frames(200);
        Assert.Equal(1, wins);
        Assert.True(player.isImmortal);
    }

    public static TheoryData<string> WaysToLeave => new() { "hidden by the script", "switched off", "destroyed" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void AnEngagedEnemyThatLeavesPlayWithoutDyingReleasesItsPoint(string how)
    {
        var root = Root();
        AddPlayer(root);
        var enemy = AddEnemy(root);
        var path = AddPath(root);
        AddPoint(path, 0f);
        // The scripted hide waits one second after the enemy is shown, which leaves time to see it
        // in the active list first. For the other ways the test removes the enemy itself, in the
        // switch below.
        WayPointAction[] script = how == "hidden by the script"
            ? [Action(WAYPOINTEVENTTYPE.SHOW_ACTIVATE_ENEMY, 0f, enemy), Action(WAYPOINTEVENTTYPE.HIDE_ENEMY, 1f, enemy)]
            : [Action(WAYPOINTEVENTTYPE.SHOW_ACTIVATE_ENEMY, 0f, enemy)];
        AddPoint(path, 20f, true, script);
        AddPoint(path, 40f, true, Action(WAYPOINTEVENTTYPE.DELAY, 100f));
        Begin(root, path);
        RunUntil(() => path.currentPointID == 1);
        Assert.Equal([enemy], path.activeEnemyList);

        switch (how)
        {
            case "switched off":
                enemy.gameObject.SetActive(false);
                break;
            case "destroyed":
                EngineObject.Destroy(enemy.gameObject);
                break;
        }

        RunUntil(() => path.currentPointID == 2, 600);
        Assert.Empty(path.activeEnemyList);
        // Leaving play frees the point but is not a kill, so the counter stays at 0.
        Assert.Equal(0, path.killedEnemyNumber);
    }

    [Fact]
    public void ARandomGraphWithALoopIsLoggedAndTheLevelStillStarts()
    {
        var root = Root();
        AddPlayer(root);
        var path = AddPath(root, "Loop");
        path.isRandomPath = true;
        var a = AddPoint(path, 0f);
        var b = AddPoint(path, 10f);
        var c = AddPoint(path, 20f);
        a.nextWayPoints = [b];
        b.nextWayPoints = [c];
        // The last point leads back to the first, so a walk that only follows the links would not
        // end. The route expected below holds a, b and c once each.
        c.nextWayPoints = [a];
        path.startWayPoints = [a];

        Begin(root, path);

        Assert.Equal([a, b, c], path.wayPoints);
        Assert.True(path.isPathCreated);
        Assert.Contains(logLines, l => l.Contains("loop", StringComparison.OrdinalIgnoreCase) && l.Contains("Loop", StringComparison.Ordinal));
        // The cut route must also be rideable to its end, not merely created.
        RunUntil(() => path.isPathFinished, 600);
    }

    /// <summary>Two start points, each a possible end, each leading on to two more: the route depends on every draw.</summary>
    private static string RandomRoute(int seed, int globalSeed)
    {
        // Several rides are built within one test, so the engine is cleared before each of them.
        EngineLoop.ResetAll();
        Random.InitState(globalSeed);
        WorldMap.levelSeed = seed;
        var root = Root();
        AddPlayer(root);
        var path = AddPath(root, "Graph");
        path.isRandomPath = true;
        var starts = new[] { AddPoint(path, 0f, true), AddPoint(path, 0f, true) };
        var ends = new[] { AddPoint(path, 10f, true), AddPoint(path, 10f, true) };
        for (var i = 0; i < 2; i++)
        {
            starts[i].name = "S" + i;
            ends[i].name = "E" + i;
            // A start may end the route or lead on, so the outcomes are S0 or S1 alone, or either
            // followed by E0 or E1: six routes in all.
            starts[i].isPossiblePathEnd = true;
            starts[i].nextWayPoints = ends;
        }
        path.startWayPoints = starts;
        root.SetActive(true);
        // Init alone draws the route, so nothing needs to be ridden to read the names.
        path.Init();
        return string.Join(",", path.wayPoints.Select(p => p.name));
    }

    private static string PickedPath(int seed, int globalSeed)
    {
        EngineLoop.ResetAll();
        Random.InitState(globalSeed);
        WorldMap.levelSeed = seed;
        // No path has this name, since they are called Path0 to Path4, which forces the picker to
        // its fall-back choice.
        WorldMap.levelPathName = "Nowhere";
        var root = Root();
        AddPlayer(root);
        var picker = Child<PathPicker>(root, "Picker");
        picker.playPaths = Enumerable.Range(0, 5).Select(i =>
        {
            var p = AddPath(root, "Path" + i);
            AddPoint(p, 0f, true, Action(WAYPOINTEVENTTYPE.DELAY));
            return (PlayPath?)p;
        }).ToArray();
        root.SetActive(true);
        return picker.activePath!.pathName;
    }

    public static TheoryData<string> Choices => new() { "random walk", "path fall-back" };

    [Theory]
    [MemberData(nameof(Choices))]
    public void EveryChoiceOfTheLevelFollowsTheLevelSeedAlone(string choice)
    {
        Func<int, int, string> ride = choice == "random walk" ? RandomRoute : PickedPath;
        for (var seed = 1; seed <= 12; seed++)
        {
            // Whatever else drew from the global generator before (a window draws more than a headless run).
            var first = ride(seed, 1);
            // The same level seed with global seeds 1, 99 and 12345 must give the same name; a
            // draw from the global generator would show as a difference in some round.
            Assert.Equal(first, ride(seed, 99));
            Assert.Equal(first, ride(seed, 12345));
        }
        // A choice that ignored the seed altogether would pass the loop above, so at least two
        // different results are required over the twelve seeds.
        Assert.True(Enumerable.Range(1, 12).Select(s => ride(s, 1)).Distinct().Count() > 1);
    }
}
