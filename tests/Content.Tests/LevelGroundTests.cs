using IronRails.Content;
using IronRails.Content.Enemies;

namespace IronRails.Content.Tests;

/// <summary>The valley's walkable ground: enemies go round what stands in it and cross the river on the bridge.</summary>
public sealed class LevelGroundTests : GameTest
{
    private static NavSurface LoadLevel()
    {
        GameContent.Register();
        SceneManager.LoadScene(LevelScene.Name);
        EngineLoop.RunFrame(1f / 60f);
        return NavSurface.active ?? throw new InvalidOperationException("the level has no walkable ground");
    }

    [Theory]
    [InlineData(-16f, 40f, false)] // the barn
    [InlineData(17f, 14f, false)] // a house
    [InlineData(-14f, 54f, false)] // the stone wall north of the barn
    [InlineData(-8f, 16f, false)] // the fence along the farm road
    [InlineData(6f, 75f, false)] // the river
    [InlineData(47f, 75f, true)] // the bridge over it
    [InlineData(50.9f, 75f, false)] // its rail
    [InlineData(-58f, 40f, false)] // the ridge
    [InlineData(3f, 20f, true)] // the farm road
    [InlineData(0f, 130f, true)] // the mill square
    public void TheGroundIsBlockedWhereTheLevelStands(float x, float z, bool isWalkable)
    {
        var ground = LoadLevel();
        Assert.Equal(isWalkable, ground.IsWalkable(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void PathsGoRoundTheBarnAndOverTheBridge()
    {
        var ground = LoadLevel();
        var corners = new List<Vector3>();

        Assert.True(ground.FindPath(new Vector3(-16f, 0f, 30f), new Vector3(-16f, 0f, 50f), corners));
        Assert.True(corners.Count > 2, "straight through the barn");
        for (var i = 1; i < corners.Count; i++)
        {
            Assert.True(ground.LineWalkable(corners[i - 1], corners[i]), $"leg {i} crosses something");
        }

        // From the ferry dock to the far bank on foot: only by the bridge, 40 units east.
        Assert.True(ground.FindPath(new Vector3(6f, 0f, 58f), new Vector3(6f, 0f, 92f), corners));
        Assert.Contains(corners, c => c.x > 42f && c.x < 52f && c.z is > 62f and < 88f);
    }

    [Fact]
    public void ABarricadeIsWalkedRoundUntilItIsBroken()
    {
        var ground = LoadLevel();
        var barricade = EngineObject.FindObjectsOfType<EnemyTarget>().First(t => t.name == "Barricade" && t.gameObject.activeInHierarchy);
        var planks = barricade.destructible!;
        var at = planks.transform.position;
        Assert.False(ground.IsWalkable(at));

        Assert.True(barricade.Damage(10000));
        for (var i = 0; i < 30; i++)
        {
            EngineLoop.RunFrame(1f / 60f);
        }
        Assert.True(planks == null);
        Assert.True(ground.IsWalkable(at));
    }

    [Fact]
    public void AZombieSentPastTheBarnWalksRoundItAndGetsThere()
    {
        var ground = LoadLevel();
        var zombie = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, GameObject.Find("Level")!.transform, new Vector3(-16f, 0f, 31f), 0f);
        EngineLoop.RunFrame(1f / 60f);
        var agent = zombie.GetNavAgent()!;
        agent.speed = 4f;
        var goal = new Vector3(-16f, 0f, 49f);
        agent.SetDestination(goal);
        var blocked = 0;
        for (var i = 0; i < 60 * 20 && Vector3.Distance(zombie.transform.position, goal) > 0.5f; i++)
        {
            EngineLoop.RunFrame(1f / 60f);
            if (!ground.IsWalkable(zombie.transform.position))
            {
                blocked++;
            }
        }
        Assert.True(Vector3.Distance(zombie.transform.position, goal) <= 0.5f, $"stopped at {zombie.transform.position}");
        Assert.Equal(0, blocked);
    }
}
