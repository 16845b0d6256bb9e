using IronRails.Content.Enemies;

namespace IronRails.Content.Tests;

/// <summary>The enemy kinds as the level builds them.</summary>
public sealed class EnemyPrefabsTests : GameTest
{
    [Theory]
    [InlineData(EnemyPrefabs.Zombie)]
    [InlineData(EnemyPrefabs.Burster)]
    [InlineData(EnemyPrefabs.RifleSoldier)]
    [InlineData(EnemyPrefabs.Paratrooper)]
    [InlineData(EnemyPrefabs.Driver)]
    public void AHumanoidKindCanBeShotInTheHead(string kind)
    {
        EnemyPrefabs.BeginScene();
        var root = new GameObject("Level");
        var enemy = EnemyPrefabs.Place<Enemy>(kind, root.transform, Vector3.zero, 0f);
        EngineLoop.RunFrame(1f / 60f);
        var head = enemy.GetEnemyPart(ENEMYPARTTYPE.HEAD);
        Assert.NotNull(head);
        Assert.NotNull(head!.GetComponent<Collider>());
        // It rides on the body below it, which takes the push.
        Assert.NotNull(head.rb);

        var before = CombatLinks.levelHeadshotCount;
        head.TakeDamage(new Damage { value = 10f, point = head.transform.position, direction = Vector3.forward, isShow = false, isPlayerTeam = true });
        Assert.Equal(before + 1, CombatLinks.levelHeadshotCount);
        Assert.Equal(10f * EnemyPart.HeadMultiplier, enemy.GetMaxHealth() - enemy.GetHealth(), 3);
    }

    [Fact]
    public void TheNextEnemyToFallReusesThePuffsOfTheLastOne()
    {
        EnemyPrefabs.BeginScene();
        var root = new GameObject("Level");
        var first = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, root.transform, Vector3.zero, 0f);
        var second = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, root.transform, new Vector3(6f, 0f, 0f), 0f);
        EngineLoop.RunFrame(1f / 60f);

        Kill(first);
        // The puff and the hit's sparks fade and go back to the pool.
        for (var i = 0; i < 120; i++)
        {
            EngineLoop.RunFrame(1f / 60f);
        }
        var made = CombatPool.createdCount;
        Assert.True(made > 0);
        Kill(second);
        EngineLoop.RunFrame(1f / 60f);
        Assert.Equal(made, CombatPool.createdCount);
    }

    private static void Kill(Enemy enemy)
    {
        var body = enemy.GetEnemyPart(ENEMYPARTTYPE.BODY)!;
        body.TakeDamage(new Damage { value = 10000f, point = body.transform.position, direction = Vector3.forward, isShow = false, isPlayerTeam = true });
        Assert.True(enemy.IsDead());
    }
}
