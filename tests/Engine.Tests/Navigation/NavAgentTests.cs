/*
 * Tests how agents plan and walk on the grid of a NavSurface. A typical test builds the ground,
 * blocks parts of it, places agents, gives them destinations and then runs fixed steps.
 * SetDestination only files a request: the search runs in later steps, within a budget of
 * NavSystem.SearchCellsPerStep cells, so corners and status count once pathPending is false.
 * FindPath does a whole search in one call and serves as the reference for the spread one. The
 * surface's searchedCells is a running total, so the cost of a search is taken as a difference.
 */
using System.Runtime.CompilerServices;

namespace IronRails.Engine.Tests.Navigation;

public class NavAgentTests : EngineTest
{
    /// <summary>
    /// One frame of this length runs exactly one fixed step, as the first test asserts, so frames
    /// and steps can be counted alike.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// With cells of 0.25 the default ground is 120 by 120 cells and the 60 wide one 240 by 240, or
    /// 57,600. The agent radius of 0.4 widens what is blocked, which explains many of the distances
    /// expected in the tests.
    /// </summary>
    private static NavSurface Ground(float size = 30f)
    {
        var surface = new GameObject("Ground").AddComponent<NavSurface>();
        surface.size = new Vector3(size, 0f, size);
        surface.cellSize = 0.25f;
        surface.agentRadius = 0.4f;
        return surface;
    }

    /// <summary>
    /// The object is placed before NavAgent is added, so the component starts out at its own spot
    /// and not at the origin. An acceleration of 20 brings it to the default speed of 4 in 0.2
    /// seconds.
    /// </summary>
    private static NavAgent Agent(Vector3 at, float speed = 4f)
    {
        var go = new GameObject("Agent");
        go.transform.position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.speed = speed;
        agent.acceleration = 20f;
        agent.angularSpeed = 720f;
        return agent;
    }

    /// <summary>
    /// Makes an obstacle component that carves the grid while it is enabled, so it can be switched
    /// on or destroyed in the middle of a test. AddBlocker blocks cells on the surface itself
    /// instead.
    /// </summary>
    private static NavObstacle Wall(Vector3 at, Vector3 size)
    {
        var go = new GameObject("Wall");
        go.transform.position = at;
        var o = go.AddComponent<NavObstacle>();
        o.size = size;
        return o;
    }

    /// <summary>
    /// Looks at x and z alone and fits only walls that aren't turned. The agent radius is not
    /// added, so it answers whether the agent's centre is inside the wall; a point exactly on the
    /// edge counts as outside.
    /// </summary>
    private static bool InsideWall(Vector3 p, Vector3 center, Vector3 size) =>
        MathF.Abs(p.x - center.x) < size.x * 0.5f && MathF.Abs(p.z - center.z) < size.z * 0.5f;

    /// <summary>The bounded wait, in fixed steps for at most the given seconds.</summary>
    private static void RunUntil(Func<bool> done, float seconds, Action? eachStep = null, [CallerArgumentExpression(nameof(done))] string step = "") =>
        Steps.Until(done, Steps.FramesIn(seconds, Step), Step, eachStep, step: step);

    [Fact]
    public void AgentWalksAroundACarvingObstacleAndArrives()
    {
        var surface = Ground();
        var wallSize = new Vector3(1f, 1f, 8f);
        Wall(Vector3.zero, wallSize);
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        var goal = new Vector3(5f, 0f, 0f);
        Assert.True(agent.SetDestination(goal));
        // Nothing has been searched before the first step. The distance reads as infinity until
        // then, so a wait for a small remaining distance can't end before there is a path.
        Assert.True(agent.pathPending);
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);

        EngineLoop.RunFrame(Step);
        Assert.Equal(1, EngineLoop.lastFixedSteps);
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        // Two corners would be a straight line through the wall, so a way round needs at least one
        // more.
        Assert.True(agent.pathCorners.Count > 2);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        for (var i = 1; i < agent.pathCorners.Count; i++)
        {
            Assert.True(surface.LineWalkable(agent.pathCorners[i - 1], agent.pathCorners[i]));
        }
        // Start and goal are 10 apart in a straight line, and the detour has to be longer than
        // that.
        Assert.True(agent.remainingDistance > 10f);

        var touched = false;
        RunUntil(() => agent.remainingDistance < 0.1f, 15f,
            () => touched |= InsideWall(agent.transform.position, Vector3.zero, wallSize));
        Assert.False(touched);
        Assert.True(Vector3.Distance(agent.transform.position, goal) < 0.1f);
        // Half a second more shows that the agent stays at the goal and has come to rest, not just
        // passed close by it.
        Steps.Seconds(0.5f, Step);
        Assert.True(agent.remainingDistance < 0.1f);
        Assert.Equal(Vector3.zero, agent.velocity);
    }

    [Fact]
    public void ObstacleSwitchedOnAcrossThePathSendsTheAgentAround()
    {
        Ground();
        var wallSize = new Vector3(1f, 1f, 10f);
        var wall = Wall(new Vector3(2f, 0f, 0f), wallSize);
        // Switched off before any step runs, so the first plan ignores the wall and has two
        // corners, the start and the goal.
        wall.enabled = false;
        var agent = Agent(new Vector3(-6f, 0f, 0f), 3f);
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        Steps.Seconds(0.5f, Step);
        Assert.Equal(2, agent.pathCorners.Count);

        // At speed 3 the agent has covered at most 1.5 in the half second, from -6 to -4.5. The
        // wall's near face is at 1.5, so there is room left to turn aside.
        wall.enabled = true;
        var touched = false;
        RunUntil(() => agent.remainingDistance < 0.1f, 20f,
            () => touched |= InsideWall(agent.transform.position, wall.transform.position, wallSize));
        Assert.False(touched);
    }

    /// <summary>A wall across a big ground with a way round at one end: the search floods the near side first.</summary>
    private static NavSurface WallAcross()
    {
        var surface = Ground(60f);
        // Centred on z -5 and 50 long, the wall runs from -30 at the ground's edge to 20, which
        // leaves the way round between z 20 and 30.
        surface.AddBlocker(new Vector3(0f, 0f, -5f), new Vector3(1f, 1f, 50f));
        return surface;
    }

    /// <summary>The goal in a yard too big to be taken for a pocket, walled all round.</summary>
    private static NavSurface Yard()
    {
        var surface = Ground(60f);
        // The walls' inner faces are at -0.5 and 20.5 on both axes, so the yard is 21 wide. Each
        // wall is 23 long so that they overlap at the corners and leave no gap.
        surface.AddBlocker(new Vector3(10f, 0f, -1f), new Vector3(23f, 1f, 1f));
        surface.AddBlocker(new Vector3(10f, 0f, 21f), new Vector3(23f, 1f, 1f));
        surface.AddBlocker(new Vector3(-1f, 0f, 10f), new Vector3(1f, 1f, 23f));
        surface.AddBlocker(new Vector3(21f, 0f, 10f), new Vector3(1f, 1f, 23f));
        return surface;
    }

    /// <summary>Steps until the agent has its path, checking no step searches past its budget; answers the steps taken.</summary>
    private static int StepsToPath(NavAgent agent, NavSurface surface, int maxSteps = 200)
    {
        for (var steps = 1; steps <= maxSteps; steps++)
        {
            // Taken afresh before each step, since the budget holds for one step and not for the
            // whole search.
            var before = surface.searchedCells;
            EngineLoop.RunFrame(Step);
            Assert.InRange(surface.searchedCells - before, 0, NavSystem.SearchCellsPerStep);
            if (!agent.pathPending)
            {
                return steps;
            }
        }
        throw new Xunit.Sdk.XunitException("no path");
    }

    [Theory]
    [InlineData("round a wall", NavMeshPathStatus.PathComplete)]
    [InlineData("yard", NavMeshPathStatus.PathPartial)]
    [InlineData("pocket", NavMeshPathStatus.PathPartial)]
    public void ASearchSpreadOverStepsFindsTheCornersOfTheWholeSearch(string place, NavMeshPathStatus status)
    {
        var (surface, from, goal) = place switch
        {
            "round a wall" => (WallAcross(), new Vector3(-5f, 0f, -20f), new Vector3(5f, 0f, -20f)),
            "yard" => (Yard(), new Vector3(-20f, 0f, -20f), new Vector3(10f, 0f, 10f)),
            _ => (WallAcross(), new Vector3(-5f, 0f, -20f), new Vector3(10.125f, 0f, -19.875f)),
        };
        // The fences leave 7 by 7 units inside, or 6.2 once the agent radius is taken off both
        // sides, against the 21 of the yard. That is the difference between a pocket and the yard
        // case.
        if (place == "pocket")
        {
            // A small fenced yard beyond the wall: the search goes on for the nearest cell outside.
            surface.AddBlocker(new Vector3(10.125f, 0f, -23.875f), new Vector3(10f, 1f, 1f));
            surface.AddBlocker(new Vector3(10.125f, 0f, -15.875f), new Vector3(10f, 1f, 1f));
            surface.AddBlocker(new Vector3(6.125f, 0f, -19.875f), new Vector3(1f, 1f, 10f));
            surface.AddBlocker(new Vector3(14.125f, 0f, -19.875f), new Vector3(1f, 1f, 10f));
        }
        var agent = Agent(from);
        agent.SetDestination(goal);

        // Finishing in one step would mean the search was never suspended, and the comparison
        // below would prove nothing about resuming it.
        Assert.True(StepsToPath(agent, surface) > 1);

        var whole = new List<Vector3>();
        // Searches from the place where the agent was sent off, not from where it stands now, as
        // it may have moved in the step that gave it the path.
        var complete = surface.FindPath(from, goal, whole);
        Assert.Equal(whole, agent.pathCorners);
        Assert.Equal(status, agent.pathStatus);
        Assert.Equal(status == NavMeshPathStatus.PathComplete, complete);
    }

    [Theory]
    [InlineData("destination", true)]
    [InlineData("warp", true)]
    [InlineData("switched off and on", true)]
    [InlineData("carve near", true)]
    [InlineData("carve far", false)]
    [InlineData("rebuild", true)]
    public void AChangeDuringASuspendedSearchNeverHandsOutAStalePath(string change, bool isRestarted)
    {
        var surface = WallAcross();
        var from = new Vector3(-5f, 0f, -20f);
        var goal = new Vector3(5f, 0f, -20f);
        var agent = Agent(from);
        agent.SetDestination(goal);
        // Counted from before the first step, so that cells searched before the change are part of
        // what was spent.
        var before = surface.searchedCells;
        EngineLoop.RunFrame(Step);
        EngineLoop.RunFrame(Step);
        // Two steps must leave the search half done, or the change below would come too late to
        // matter.
        Assert.True(agent.pathPending);

        switch (change)
        {
            case "destination":
                goal = new Vector3(5f, 0f, -10f);
                agent.SetDestination(goal);
                break;
            case "warp":
                agent.Warp(new Vector3(-8f, 0f, -15f));
                // Warp may set the agent down on a nearby walkable spot, so the start is read back
                // from it. It also drops the destination, which is why that is given again.
                from = agent.transform.position;
                agent.SetDestination(goal);
                break;
            case "switched off and on":
                agent.enabled = false;
                agent.enabled = true;
                // Switching the agent off drops its search, and switching it on again doesn't
                // bring the search back, so the destination has to be given anew.
                Assert.False(agent.pathPending);
                agent.SetDestination(goal);
                break;
            case "carve near":
                // Between the start and the wall, over cells the search has been through.
                Wall(new Vector3(-3f, 0f, -20f), new Vector3(1f, 1f, 1f));
                break;
            case "carve far":
                // Beyond the wall, where the search has not been yet.
                Wall(new Vector3(20f, 0f, 20f), new Vector3(2f, 1f, 2f));
                break;
            default:
                // The same far spot and size as in the case above, but put on the surface with
                // AddBlocker. This restarts the search wherever the block lies, while a carving
                // obstacle does so only near the cells already searched.
                surface.AddBlocker(new Vector3(20f, 0f, 20f), new Vector3(2f, 1f, 2f));
                break;
        }
        // The number of steps isn't needed here, but the budget is still checked in each of them.
        StepsToPath(agent, surface);
        // Holds the cells searched both before and after the change. A restarted search has paid
        // for some cells twice, so this exceeds the cost of the whole search measured below; a
        // resumed one doesn't exceed it.
        var spent = surface.searchedCells - before;

        // The path is the one a whole search makes today, from where the agent was sent.
        var whole = new List<Vector3>();
        before = surface.searchedCells;
        Assert.True(surface.FindPath(from, goal, whole));
        Assert.Equal(whole, agent.pathCorners);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        // A change the search had not read lets it go on where it was.
        Assert.Equal(isRestarted, spent > surface.searchedCells - before);
    }

    [Fact]
    public void ACrowdSentOffAtOnceGetsItsPathsWithinAFewStepsWithoutStallingOne()
    {
        var surface = Ground(60f);
        surface.AddBlocker(new Vector3(0f, 0f, 10f), new Vector3(6f, 1f, 6f));
        // The fixed seed gives the same starts and goals in each run, so the limit of 25 steps is
        // tested against the same crowd.
        var rng = new SeededRandom(3);
        var agents = new List<NavAgent>();
        for (var i = 0; i < 100; i++)
        {
            agents.Add(Agent(new Vector3(rng.Range(-28f, -10f), 0f, rng.Range(-25f, 25f))));
        }
        foreach (var a in agents)
        {
            a.SetDestination(new Vector3(12f, 0f, rng.Range(-3f, 3f)));
        }
        var steps = 0;
        while (agents.Any(static a => a.pathPending))
        {
            var before = surface.searchedCells;
            EngineLoop.RunFrame(Step);
            Assert.InRange(surface.searchedCells - before, 0, NavSystem.SearchCellsPerStep);
            // By the third step the agents can be in different stages of planning, and destroying
            // some must not hold up the others.
            if (++steps == 3)
            {
                // Some go away meanwhile, whether planned, waiting or half searched.
                foreach (var a in agents.Take(5))
                {
                    EngineObject.Destroy(a.gameObject);
                }
                // The destroyed agents leave the list too, so neither the waiting loop nor the
                // status check asks them anything.
                agents.RemoveRange(0, 5);
            }
            // 25 steps are half a second of game time. With 100 requests, about four paths have to
            // be finished per step on average.
            Assert.True(steps <= 25, $"{agents.Count(static a => a.pathPending)} still waiting");
        }
        Assert.All(agents, static a => Assert.Equal(NavMeshPathStatus.PathComplete, a.pathStatus));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGoalSealedInASmallPocketEndsThePathAtTheNearestReachableCellWithoutCombingTheGrid(bool isCarvedHole)
    {
        // A hole left free inside blocked ground (or a small fenced yard): the path heads for the
        // nearest cell outside instead of the search opening every cell it can reach.
        var surface = Ground(60f);
        // The centre of a cell: with cells of 0.25, centres lie at multiples of 0.25 plus 0.125.
        var goal = new Vector3(10.125f, 0f, 10.125f);
        // Each thin block covers 0.1 from its centre plus the agent radius of 0.4. From 9.375 that
        // reaches 9.875, the centre of the next cell, so the goal's cell at 10.125 is the only one
        // left free.
        if (isCarvedHole)
        {
            // Blocked all round but for the goal's own cell.
            surface.AddBlocker(new Vector3(10.125f, 0f, 9.375f), new Vector3(3f, 1f, 0.2f));
            surface.AddBlocker(new Vector3(10.125f, 0f, 10.875f), new Vector3(3f, 1f, 0.2f));
            surface.AddBlocker(new Vector3(9.375f, 0f, 10.125f), new Vector3(0.2f, 1f, 3f));
            surface.AddBlocker(new Vector3(10.875f, 0f, 10.125f), new Vector3(0.2f, 1f, 3f));
        }
        else
        {
            surface.AddBlocker(new Vector3(10.125f, 0f, 6.125f), new Vector3(10f, 1f, 1f));
            surface.AddBlocker(new Vector3(10.125f, 0f, 14.125f), new Vector3(10f, 1f, 1f));
            surface.AddBlocker(new Vector3(6.125f, 0f, 10.125f), new Vector3(1f, 1f, 10f));
            surface.AddBlocker(new Vector3(14.125f, 0f, 10.125f), new Vector3(1f, 1f, 10f));
        }
        // The end of the path is measured from this snapped point further down, not from the goal
        // as it was asked for.
        surface.SamplePosition(goal, out var snapped, 5f);
        var corners = new List<Vector3>();
        var before = surface.searchedCells;

        Assert.True(surface.IsWalkable(goal));
        Assert.False(surface.FindPath(new Vector3(-20f, 0f, -20f), goal, corners));

        // The ground has 57,600 cells, so 8,000 is far below what opening all the reachable ones
        // would take.
        Assert.InRange(surface.searchedCells - before, 1, 8000);
        var end = corners[^1];
        Assert.True(surface.IsWalkable(end));
        // Outside the walls, as near the goal as can be, on the side the agent comes from.
        var outside = isCarvedHole ? 1.6f : 5.3f;
        Assert.InRange(Vector3.Distance(new Vector3(end.x, 0f, end.z), new Vector3(snapped.x, 0f, snapped.z)), 0.2f, outside);
        // The 0.1 lets the end lie level with the goal on one of the axes.
        Assert.True(end.x < goal.x + 0.1f && end.z < goal.z + 0.1f);
        for (var i = 1; i < corners.Count; i++)
        {
            Assert.True(surface.LineWalkable(corners[i - 1], corners[i]));
        }
        // Asked again (by the next agent after the same goal), the answer is the same.
        var again = new List<Vector3>();
        // Starts 3 units further along on z, so the same end shows that it hangs on the goal and
        // not on this one start.
        Assert.False(surface.FindPath(new Vector3(-20f, 0f, -17f), goal, again));
        Assert.Equal(end, again[^1]);
    }

    [Fact]
    public void AnAgentInsideThePocketStillReachesTheGoal()
    {
        var surface = Ground(60f);
        surface.AddBlocker(new Vector3(10f, 0f, 6f), new Vector3(10f, 1f, 1f));
        surface.AddBlocker(new Vector3(10f, 0f, 14f), new Vector3(10f, 1f, 1f));
        surface.AddBlocker(new Vector3(6f, 0f, 10f), new Vector3(1f, 1f, 10f));
        surface.AddBlocker(new Vector3(14f, 0f, 10f), new Vector3(1f, 1f, 10f));
        var goal = new Vector3(10f, 0f, 10f);
        var corners = new List<Vector3>();
        // First from outside (the pocket is remembered), then from within it.
        surface.FindPath(new Vector3(-20f, 0f, -20f), goal, corners);
        // The fence's inner faces are at 6.5 and 13.5, so this start is inside with the goal. What
        // was learned about the pocket from outside must not cut this path short.
        Assert.True(surface.FindPath(new Vector3(8f, 0f, 8f), goal, corners));
        Assert.Equal(goal.x, corners[^1].x, 3);
        Assert.Equal(goal.z, corners[^1].z, 3);
    }

    [Fact]
    public void StoppingDistanceAndAnUnreachableGoalEndTheWalkNearby()
    {
        var surface = Ground();
        surface.AddBlocker(new Vector3(6f, 0f, 0f), new Vector3(3f, 1f, 3f));
        var agent = Agent(new Vector3(-4f, 0f, 0f));
        agent.stoppingDistance = 1f;
        agent.SetDestination(new Vector3(5.5f, 0f, 0f));

        // A remaining distance of 0 can also mean that there is no path, so hasPath is asked as
        // well. Zero velocity waits until the agent has finished braking.
        RunUntil(() => agent.hasPath && agent.remainingDistance <= 1f && agent.velocity == Vector3.zero, 10f);
        var p = agent.transform.position;
        // Inside a block the goal moves to the nearest walkable point, which is reached.
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        // The block's face is at 4.5, and the agent radius of 0.4 moves the walkable edge to 4.1,
        // the upper limit below. Stopping 1 short of the goal leaves the agent near 3, so 2.5
        // allows some slack.
        Assert.True(surface.IsWalkable(p));
        // The goal sits inside the block: the walk ends at its edge, not in it.
        Assert.InRange(p.x, 2.5f, 4.1f);
    }

    [Fact]
    public void WarpMovesTheAgentAtOnceWithoutAPath()
    {
        var surface = Ground();
        surface.AddBlockerCircle(new Vector3(5f, 0f, 5f), 1f);
        var agent = Agent(Vector3.zero);
        agent.SetDestination(new Vector3(-8f, 0f, 0f));
        Steps.Seconds(0.3f, Step);
        Assert.True(agent.hasPath);

        Assert.True(agent.Warp(new Vector3(3f, 0f, 4f)));
        Assert.Equal(new Vector3(3f, 0f, 4f), agent.transform.position);
        Assert.False(agent.hasPath);
        Assert.False(agent.pathPending);
        // Without a path the distance is 0, unlike the infinity it reads while a search is
        // pending.
        Assert.Equal(0f, agent.remainingDistance);
        // If the old destination had survived the warp, the agent would have walked away from this
        // spot by now.
        Steps.Seconds(0.5f, Step);
        Assert.Equal(new Vector3(3f, 0f, 4f), agent.transform.position);

        // Into a pillar: it lands on the nearest walkable spot.
        Assert.True(agent.Warp(new Vector3(5f, 0f, 5f)));
        Assert.True(surface.IsWalkable(agent.transform.position));
        // The pillar's radius of 1 and the agent radius of 0.4 put free ground 1.4 from its
        // centre; the rest allows for the size of a cell.
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(5f, 0f, 5f)) < 1.6f);
    }

    [Fact]
    public void AgentsSentToOneSpotDoNotStack()
    {
        Ground();
        var agents = new List<NavAgent>();
        // Eight agents share four starting spots, at x -6, -5.7, -5.4 and -5.1, with two on each.
        // Agents at the very same point have no direction between them to part along, which makes
        // this the hard case.
        for (var i = 0; i < 8; i++)
        {
            // Two pairs start on exactly the same spot.
            agents.Add(Agent(new Vector3(-6f + i % 4 * 0.3f, 0f, -6f), 3f));
        }
        foreach (var a in agents)
        {
            a.SetDestination(new Vector3(4f, 0f, 4f));
        }
        Steps.Seconds(8f, Step);

        var closest = float.MaxValue;
        for (var i = 0; i < agents.Count; i++)
        {
            for (var j = i + 1; j < agents.Count; j++)
            {
                closest = MathF.Min(closest, Vector3.Distance(agents[i].transform.position, agents[j].transform.position));
            }
        }
        Assert.True(closest > 0.5f, $"closest pair {closest}");
        // They can't all stand on the goal and keep apart, so each only has to end up within 2.5
        // of it.
        Assert.All(agents, a => Assert.True(Vector3.Distance(a.transform.position, new Vector3(4f, 0f, 4f)) < 2.5f));
    }

    [Fact]
    public void AgentTurnsTowardsWhereItGoesAndHoldsItsFacingWithoutTurningSpeed()
    {
        Ground();
        var agent = Agent(Vector3.zero, 2f);
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        Steps.Seconds(1f, Step);
        // A dot product above 0.99 means facing within about 8 degrees of the direction of travel.
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.right) > 0.99f);

        // With no turning speed the agent may still walk towards the new goal on z, but it has to
        // keep facing along x.
        agent.angularSpeed = 0f;
        agent.SetDestination(new Vector3(0f, 0f, 8f));
        Steps.Seconds(1f, Step);
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.right) > 0.99f);
    }

    [Fact]
    public void DisabledAgentRefusesADestinationAndWithoutASurfaceTheGroundIsOpen()
    {
        // No ground is made in this test, so once the agent is switched on it has to plan and
        // arrive without any grid.
        var agent = Agent(Vector3.zero);
        agent.enabled = false;
        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 0f)));

        agent.enabled = true;
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        RunUntil(() => agent.remainingDistance < 0.1f, 5f);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(3f, 0f, 0f)) < 0.1f);
    }

    [Fact]
    public void PathsOverRandomBlocksStayOnFreeCells()
    {
        var surface = Ground(20f);
        var rng = new SeededRandom(7);
        for (var i = 0; i < 25; i++)
        {
            surface.AddBlocker(new Vector3(rng.Range(-8f, 8f), 0f, rng.Range(-8f, 8f)), new Vector3(rng.Range(0.5f, 3f), 1f, rng.Range(0.5f, 3f)), rng.Range(0f, 90f));
        }
        // Shared by all the searches, so FindPath has to replace its contents. Corners left over
        // from an earlier path could join up with the new ones across a block and fail the line
        // check.
        var corners = new List<Vector3>();
        for (var k = 0; k < 40; k++)
        {
            var from = new Vector3(rng.Range(-9f, 9f), 0f, rng.Range(-9f, 9f));
            var to = new Vector3(rng.Range(-9f, 9f), 0f, rng.Range(-9f, 9f));
            // A point on a block would be moved to the nearest walkable place, and then the path's
            // end would no longer match it.
            if (!surface.IsWalkable(from) || !surface.IsWalkable(to))
            {
                continue;
            }
            var complete = surface.FindPath(from, to, corners);
            for (var i = 1; i < corners.Count; i++)
            {
                Assert.True(surface.LineWalkable(corners[i - 1], corners[i]), $"segment {i} of path {k}");
            }
            // A partial path ends somewhere short of the goal, so only a complete one is held to
            // its end point. The segments are checked for both.
            if (complete)
            {
                Assert.True(Vector3.Distance(corners[^1], new Vector3(to.x, 0f, to.z)) < 1e-3f);
            }
        }
    }

    [Fact]
    public void CopiesOfATemplateWalkOnTheirOwnPaths()
    {
        Ground();
        var template = GameObject.CreateTemplate("Walker");
        template.AddComponent<NavAgent>().speed = 3f;
        var blocker = GameObject.CreateTemplate("Block");
        blocker.AddComponent<NavObstacle>().size = new Vector3(2f, 1f, 2f);
        var a = EngineObject.Instantiate(template, new Vector3(-5f, 0f, 0f), Quaternion.identity).GetComponent<NavAgent>()!;
        var b = EngineObject.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.identity).GetComponent<NavAgent>()!;
        var block = EngineObject.Instantiate(blocker, new Vector3(0f, 0f, 5f), Quaternion.identity);
        // The copy has carved its cells before any frame has run. Ground's result wasn't kept, so
        // the surface is reached through NavSurface.active.
        Assert.False(NavSurface.active!.IsWalkable(new Vector3(0f, 0f, 5f)));

        // The two copies are sent in opposite directions along z, so a shared destination or path
        // would bring one of them to the wrong place.
        a.SetDestination(new Vector3(-5f, 0f, 8f));
        b.SetDestination(new Vector3(5f, 0f, -8f));
        RunUntil(() => a.remainingDistance < 0.1f && b.remainingDistance < 0.1f, 10f);
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(-5f, 0f, 8f)) < 0.1f);
        Assert.True(Vector3.Distance(b.transform.position, new Vector3(5f, 0f, -8f)) < 0.1f);

        EngineObject.Destroy(block);
        // The engine gets two frames to take the destroyed block away before its cells are asked
        // about again.
        Frames(2, Step);
        Assert.True(NavSurface.active!.IsWalkable(new Vector3(0f, 0f, 5f)));
    }

    [Fact]
    public void SolidLevelCollidersStandingOnTheGroundBlockCells()
    {
        var floor = new GameObject("Floor");
        // The floor is 1 thick and centred at -0.5, so its top is at height 0. It lies level with
        // the ground and must not block it, though it is solid.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(30f, 1f, 30f);
        var wall = new GameObject("Wall");
        wall.transform.SetPositionAndRotation(new Vector3(0f, 1f, 0f), Quaternion.Euler(0f, 45f, 0f));
        wall.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 6f);
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(6f, 1f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.size = new Vector3(2f, 2f, 2f);
        // A trigger isn't solid, so the ground under it stays walkable although the box reaches
        // down to it.
        trigger.isTrigger = true;
        var sign = new GameObject("Sign");
        // The sign's underside is at 3 - 0.25 = 2.75, high enough to walk beneath.
        sign.transform.position = new Vector3(-6f, 3f, 0f);
        sign.AddComponent<BoxCollider>().size = new Vector3(2f, 0.5f, 2f);
        var surface = Ground();

        Assert.False(surface.IsWalkable(Vector3.zero));
        // Along the turned wall's length, off its world box's corner.
        Assert.False(surface.IsWalkable(new Vector3(1.8f, 0f, 1.8f)));
        // This spot is inside the turned wall's world box, which reaches (0.5 + 3) / 1.414 = 2.47
        // on each axis, but 2.55 from the wall across its thickness. It shows that the turned
        // shape is what blocks, not the box round it.
        Assert.True(surface.IsWalkable(new Vector3(1.8f, 0f, -1.8f)));
        Assert.True(surface.IsWalkable(new Vector3(6f, 0f, 0f)));
        Assert.True(surface.IsWalkable(new Vector3(-6f, 0f, 0f)));
        Assert.True(surface.IsWalkable(new Vector3(10f, 0f, 10f)));
    }

    [Fact]
    public void AGoalWalledInIsApproachedAsFarAsTheWallsAllow()
    {
        var surface = Ground();
        surface.AddBlocker(new Vector3(8f, 0f, 6f), new Vector3(5f, 1f, 0.5f));
        surface.AddBlocker(new Vector3(8f, 0f, 10f), new Vector3(5f, 1f, 0.5f));
        surface.AddBlocker(new Vector3(6f, 0f, 8f), new Vector3(0.5f, 1f, 5f));
        surface.AddBlocker(new Vector3(10f, 0f, 8f), new Vector3(0.5f, 1f, 5f));
        // The goal's own cell is free, so it isn't moved to another place and the walls alone make
        // it out of reach.
        Assert.True(surface.IsWalkable(new Vector3(8f, 0f, 8f)));
        var agent = Agent(new Vector3(-4f, 0f, -4f));
        agent.SetDestination(new Vector3(8f, 0f, 8f));

        RunUntil(() => agent.hasPath && agent.remainingDistance < 0.1f, 10f);
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        var p = agent.transform.position;
        Assert.True(Vector3.Distance(p, new Vector3(8f, 0f, 8f)) < 4f);

        // A search cut short still heads the right way.
        surface.maxSearchCells = 100;
        var corners = new List<Vector3>();
        // The limit of 100 cells ends the search early. The corners then lead to a place on the
        // way, which has to be nearer the goal than the start was.
        Assert.False(surface.FindPath(new Vector3(-12f, 0f, -12f), new Vector3(8f, 0f, 8f), corners));
        Assert.True(Vector3.Distance(corners[^1], new Vector3(8f, 0f, 8f)) < Vector3.Distance(new Vector3(-12f, 0f, -12f), new Vector3(8f, 0f, 8f)));
        // Looks at where the agent's walk ended before the limit was lowered: not between the
        // walls' centre lines at 6 and 10.
        Assert.False(p.x > 6f && p.x < 10f && p.z > 6f && p.z < 10f);
    }
}
