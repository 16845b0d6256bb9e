/*
 * Checks how a level is chosen from the counter and how the player is then carried through it.
 * LevelSwitcher turns the counter into a stage and a lap and leaves seed and path name in
 * WorldMap's static fields; PathPicker reads the name from there and rides the matching path. The
 * other tests cover a vehicle that takes the player off the main path for a while, and the
 * shelter's swing between cover and aim. Objects are built under an inactive root and switched on
 * once their fields are set, so start-up code finds them complete.
 */
namespace IronRails.Game.Tests.Level;

public class SelectionAndRideTests : LevelTest
{
    /// <summary>
    /// Stage i carries level number i + 1 and seed 100 + i, so an asserted name or seed tells which
    /// stage was handed over.
    /// </summary>
    private static MissionTreePreset Chain(int length) => new()
    {
        missionTree = Enumerable.Range(0, length).Select(i => new MissionLevelInfo
        {
            levelNumber = i + 1,
            sceneName = "Stage" + i,
            pathName = "Path" + i,
            levelSeed = 100 + i,
        }).ToArray(),
    };

    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(5, 4, 1)]
    [InlineData(6, 0, 2)]
    [InlineData(12, 1, 3)]
    [InlineData(0, 0, 1)]
    [InlineData(-3, 0, 1)]
    public void LevelPlaysItsStageAndCycleOfTheChain(int level, int stage, int cycle)
    {
        // With five stages, level 12 gives (12 - 1) % 5 = stage 1 and (12 - 1) / 5 + 1 = cycle 3.
        // Levels below 1 count as level 1.
        Assert.Equal((stage, cycle), LevelSwitcher.GetStage(level, 5));
    }

    [Fact]
    public void PlayControlHandsTheStageWithTheSeedTimesTheCycleToTheLevel()
    {
        var scenes = new List<string>();
        SceneManager.Register("Stage0", () => scenes.Add("Stage0"));
        GamePlay.level = 6;
        // Set beforehand so that the check further down proves StartLevel clears it.
        WorldMap.isCompleteMission = true;
        var go = new GameObject("Switcher");
        // The switcher stays inactive until it has its tree, because it works out stage and cycle
        // once it is switched on.
        go.SetActive(false);
        var switcher = go.AddComponent<LevelSwitcher>();
        switcher.currentTree = Chain(5);
        go.SetActive(true);
        Frames(1);
        Assert.Equal((0, 2), (LevelSwitcher.currentStage, LevelSwitcher.cycle));

        switcher.StartLevel();
        // Level 6 is stage 0 on the second lap, so the seed is 100 * 2.
        Assert.Equal(200, WorldMap.levelSeed);
        Assert.Equal("Path0", WorldMap.levelPathName);
        Assert.Same(switcher.currentTree.missionTree[0], GamePlay.missionLevelInfo);
        Assert.False(WorldMap.isCompleteMission);
        Assert.Equal(["Stage0"], scenes);
    }

    private static PathPicker BuildPicker(string levelPathName, bool isDirectLoad = false)
    {
        // The name has to be in place before the root is switched on, since the picker chooses its
        // path while starting up.
        WorldMap.levelPathName = levelPathName;
        var root = Root();
        AddPlayer(root);
        var picker = Child<PathPicker>(root, "Picker");
        picker.loadPathName = "Farm";
        picker.isDirectLoad = isDirectLoad;
        var farm = AddPath(root, "Farm");
        AddPoint(farm, 0f, true, Action(WAYPOINTEVENTTYPE.DELAY));
        var bridge = AddPath(root, "Bridge");
        AddPoint(bridge, 0f, true, Action(WAYPOINTEVENTTYPE.DELAY));
        picker.playPaths = [farm, bridge];
        root.SetActive(true);
        Frames(1);
        return picker;
    }

    /// <summary>
    /// A blank name, spaces included, falls back to loadPathName, which is Farm; isDirectLoad takes
    /// Farm even though the level names a path that exists.
    /// </summary>
    [Theory]
    [InlineData("", false, "Farm")]
    [InlineData("   ", false, "Farm")]
    [InlineData("Bridge", false, "Bridge")]
    [InlineData("Bridge", true, "Farm")]
    public void PickerRidesTheNamedPathOrFallsBackToItsOwnName(string levelPathName, bool isDirectLoad, string ridden)
    {
        var picker = BuildPicker(levelPathName, isDirectLoad);
        Assert.Equal(ridden, picker.activePath!.pathName);
        Assert.Same(picker.activePath, LevelRun.path);
        Assert.Single(picker.playPaths, p => p!.gameObject.activeSelf);
        Assert.True(picker.activePath.isInit);
        Assert.Equal(0, picker.activePath.currentPointID);
    }

    [Fact]
    public void UnknownPathNameStillStartsALevelOnSomePath()
    {
        // Neither path has this name. Which one is ridden is left open, but exactly one must be
        // active and picked, or the level would have no ride.
        var picker = BuildPicker("Nowhere");
        Assert.True(picker.isPathPicked);
        Assert.NotNull(picker.activePath);
        Assert.Single(picker.playPaths, p => p!.gameObject.activeSelf);
        Assert.Equal(0, picker.activePath!.currentPointID);
    }

    [Fact]
    public void RideHoldsTheMainPathUntilThePlayerLeavesTheVehicle()
    {
        var root = Root();
        var player = AddPlayer(root);
        var path = AddPath(root);
        path.moveSpeed = 40f;
        var vehicle = Child<Transport>(root, "Truck", new Vector3(3f, 0f, 0f));
        var route = vehicle.gameObject.AddComponent<ActorPath>();
        route.moveSpeed = 40f;
        vehicle.actorPath = route;
        var routeRoot = new GameObject("Route Points");
        routeRoot.transform.SetParent(root.transform, false);
        // The delay puts off OutputPlayer after the truck has arrived, so the checks on the
        // waiting main path run with the player still aboard.
        var leave = new WayPointAction { type = WAYPOINTEVENTTYPE.CUSTOM_EVENT, delay = 0.5f };
        leave.OnActiveCustomEvent.AddListener(vehicle.OutputPlayer);
        route.wayPoints = [MakePoint(routeRoot, new Vector3(3f, 0f, 0f)), MakePoint(routeRoot, new Vector3(3f, 0f, 30f), leave)];

        // Both listeners run at the main path's first point: one sets the truck going on its own
        // route, the other makes the player its passenger.
        var board = new WayPointAction { type = WAYPOINTEVENTTYPE.CUSTOM_EVENT };
        board.OnActiveCustomEvent.AddListener(vehicle.ActivePathMove);
        board.OnActiveCustomEvent.AddListener(vehicle.InputPlayer);
        AddPoint(path, 0f, true, board);
        AddPoint(path, 60f, true);
        Begin(root, path);

        Assert.True(player.IsInTransport());
        Assert.Same(vehicle.transform, player.transform.parent);
        Assert.True(path.GetCurrentPoint()!.isDone);
        // The point is cleared, yet the main path holds while the vehicle drives.
        path.CheckGoNextPoint();
        RunUntil(() => route.currentPointID == 1);
        // Point 0 is done and the next point was asked for, so the riding player is what keeps the
        // path from moving on to point 1.
        Assert.Equal(0, path.currentPointID);
        Assert.False(path.isMove);
        // The player is moved as a child of the truck, whose route ends at z 30.
        Assert.InRange(player.transform.position.z, 29.8f, 30.2f);

        RunUntil(() => !player.IsInTransport());
        Assert.Null(player.transform.parent);
        // No call is needed to resume: once the player is out, the main path goes on by itself to
        // its second point at z 60.
        RunUntil(() => path.currentPointID == 1);
        Assert.Equal(60f, player.transform.position.z, 2);
    }

    private static WayPoint MakePoint(GameObject parent, Vector3 position, params WayPointAction[] actions)
    {
        var go = new GameObject("Route Point");
        go.transform.SetParent(parent.transform, false);
        // The world position is set after parenting, so the point lands there wherever the parent
        // stands.
        go.transform.position = position;
        var point = go.AddComponent<WayPoint>();
        point.wayPointActions = actions;
        return point;
    }

    /// <summary>Stands in for the scope view: the shelter only reads whether it aims.</summary>
    private sealed class Marker : Component
    {
    }

    private (PlayerShelter shelter, Transform gun) BuildShelter()
    {
        var root = Root();
        AddPlayer(root);
        var shelter = Child<PlayerShelter>(root, "Shelter");
        // Marker carries no data; Child needs a component type to create, and the shelter is given
        // just the transforms.
        shelter.startPoint = Child<Marker>(root, "Start", new Vector3(0f, 0f, 0f)).transform;
        shelter.middlePoint = Child<Marker>(root, "Middle", new Vector3(0f, 2f, 1f)).transform;
        shelter.endPoint = Child<Marker>(root, "End", new Vector3(0f, 2f, 2f)).transform;
        shelter.moveSpeed = 1f;
        var gun = new GameObject("Gun");
        gun.transform.SetParent(root.transform, false);
        shelter.moveObject = gun.transform;
        root.SetActive(true);
        Frames(1);
        // Puts the gun at the start point, which is the covered position the tests begin from.
        shelter.SetToStartPoint();
        return (shelter, gun.transform);
    }

    [Fact]
    public void ReleasingHalfwayReversesTheSwingAndCoversOnlyWhenFullyBack()
    {
        var (shelter, gun) = BuildShelter();
        Assert.True(PlayerShelter.inShelter);

        // Cover is lost as soon as the swing out begins, not when it ends.
        shelter.SetDirection(true);
        Assert.False(PlayerShelter.inShelter);
        // At speed 1 a fixed step adds about 0.02 to t, so 25 steps reach about 0.5.
        FixedSteps(25);
        Assert.InRange(shelter.t, 0.45f, 0.55f);
        // Turning back goes on from the current t instead of starting over: five steps take it
        // from about 0.5 to 0.4, still without cover.
        shelter.SetDirection(false);
        FixedSteps(5);
        Assert.InRange(shelter.t, 0.35f, 0.45f);
        Assert.False(PlayerShelter.inShelter);
        RunUntil(() => !shelter.isMove);
        Assert.True(PlayerShelter.inShelter);
        // The comparison is exact, so the swing must finish on the end point itself and not merely
        // near it.
        Assert.Equal(shelter.startPoint!.position, gun.position);

        shelter.SetDirection(true);
        RunUntil(() => !shelter.isMove);
        Assert.Equal(shelter.endPoint!.position, gun.position);
        Assert.False(PlayerShelter.inShelter);
    }

    [Fact]
    public void SwingRunsThreeTimesAsFastWhileTheScopeAims()
    {
        var (shelter, _) = BuildShelter();
        var scope = new GameObject("Scope").AddComponent<SniperScopeView>();
        scope.isAim = true;
        GamePlay.sniperScopeView = scope;
        shelter.SetDirection(true);
        // Aiming triples the 0.02 that a step adds, so eleven steps bring t to about 0.66; at
        // plain speed it would be about 0.22.
        FixedSteps(10);
        // Eleven steps of a third of a second each, counting the one taken at the start.
        Assert.InRange(shelter.t, 0.6f, 0.7f);
    }
}
