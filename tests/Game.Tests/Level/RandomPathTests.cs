/*
 * Checks the route that a random path picks through a graph of way points when its Init runs.
 * BuildGraph lays out rows of two points, each linked to both points of the next row, so every row
 * is one choice and the point names spell out the route taken. The tests compare the route's
 * length with the level counter, replay a route from its seed, and count how often a possible end
 * stops the walk. Level and seed are static values that Init draws from, so a test sets them
 * before it calls Init.
 */
namespace IronRails.Game.Tests.Level;

public class RandomPathTests : LevelTest
{
    /// <summary>A graph of rows of two stop points each, every point leading to both points of the next row.</summary>
    private static PlayPath BuildGraph(int rows)
    {
        var root = Root();
        AddPlayer(root);
        var path = AddPath(root, "Graph");
        path.isRandomPath = true;
        WayPoint[] previous = [];
        for (var r = 0; r < rows; r++)
        {
            var row = new[] { AddPoint(path, r * 10f, true), AddPoint(path, r * 10f, true) };
            row[0].name = $"R{r}A";
            row[1].name = $"R{r}B";
            // AddPoint puts both points of a row at the same distance along the path, so the
            // second is shifted sideways to keep them apart.
            row[1].transform.localPosition += new Vector3(5f, 0f, 0f);
            // For the first row previous is empty and nothing is linked; the last row is given no
            // next points here.
            foreach (var p in previous)
            {
                p.nextWayPoints = row;
            }
            if (r == 0)
            {
                path.startWayPoints = row;
            }
            previous = row;
        }
        root.SetActive(true);
        return path;
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(14, 4)]
    [InlineData(15, 5)]
    [InlineData(18, 6)]
    [InlineData(24, 8)]
    [InlineData(60, 8)]
    public void WalkTakesAsManyStopPointsAsTheLevelAllows(int level, int stops)
    {
        GamePlay.level = level;
        // Twenty rows are more than the nine points of the longest expected route, so the level
        // ends the walk and not the graph.
        var path = BuildGraph(20);
        path.Init();

        // The first point is where the walk starts; the limit counts the stops after it.
        Assert.Equal(stops, path.wayPoints.Length - 1);
        Assert.True(path.isPathCreated);
        Assert.All(path.wayPoints, p => Assert.True(p.gameObject.activeSelf));
        // 20 rows of 2 make 40 points, and those off the route must be switched off: a route of 5
        // points leaves 35 inactive.
        Assert.Equal(40 - path.wayPoints.Length, FindObjectsOfTypeInactive().Count(p => !p.gameObject.activeSelf));
    }

    private static List<WayPoint> FindObjectsOfTypeInactive() => EngineObject.FindObjectsOfType<WayPoint>(true);

    private static string Route(int seed)
    {
        EngineLoop.ResetAll();
        WorldMap.levelSeed = seed;
        var path = BuildGraph(12);
        path.Init();
        return string.Join(",", path.wayPoints.Select(p => p.name));
    }

    [Fact]
    public void SeedReplaysTheRoute()
    {
        GamePlay.level = 30;
        var first = Route(202);
        Assert.Equal(first, Route(202));
        // One other seed could draw the same route by chance, so six are tried and a single
        // different route is enough.
        var others = Enumerable.Range(1, 6).Select(s => Route(s * 1000)).ToList();
        Assert.Contains(others, r => r != first);
    }

    [Fact]
    public void PossibleEndStopsTheWalkOnAnEvenChance()
    {
        var ends = 0;
        // The chance is drawn from the level seed: over many seeds it is an even one.
        for (var i = 0; i < 60; i++)
        {
            EngineLoop.ResetAll();
            WorldMap.levelSeed = i * 7919 + 1;
            var path = BuildGraph(3);
            // Both start points are possible ends, so whichever the walk begins on, a route of
            // length 1 means it stopped there.
            foreach (var p in path.startWayPoints)
            {
                p!.isPossiblePathEnd = true;
            }
            path.Init();
            if (path.wayPoints.Length == 1)
            {
                ends++;
            }
        }
        Assert.InRange(ends, 15, 45);
    }
}
