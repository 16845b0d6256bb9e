/*
 * Places enemies under a bare root object, without loading a level scene, and checks their parts,
 * colours and pooled effects. Each test calls EnemyPrefabs.BeginScene first, places what it needs
 * and runs one frame before looking. Damage goes in through a body part, as a shot's would, and
 * its effect is read from the enemy's health and from counters on CombatLinks and CombatPool.
 */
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

        // The counter is static, so the test looks at the change and not at the value.
        var before = CombatLinks.levelHeadshotCount;
        head.TakeDamage(new Damage { value = 10f, point = head.transform.position, direction = Vector3.forward, isShow = false, isPlayerTeam = true });
        Assert.Equal(before + 1, CombatLinks.levelHeadshotCount);
        // Full health less what is left is the damage taken. With a multiplier of 2, the 10 points
        // would cost 20.
        Assert.Equal(10f * EnemyPart.HeadMultiplier, enemy.GetMaxHealth() - enemy.GetHealth(), 3);
    }

    /// <summary>
    /// Blue must be strong and clearly ahead of both other channels. (0.2, 0.5, 0.9) passes; light
    /// grey fails although its blue is high, because red is level with it, and cyan fails on green.
    /// </summary>
    private static bool IsFriendBlue(Color c) => c.b > 0.6f && c.b > c.r + 0.3f && c.b > c.g + 0.15f;

    /// <summary>
    /// Takes in inactive renderers too, so a colour on a part hidden at first still counts, and
    /// skips those without a material.
    /// </summary>
    private static IEnumerable<Color> Colours(GameObject go) =>
        go.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.sharedMaterial != null).Select(r => r.sharedMaterial!.color);

    [Fact]
    public void TheAllyWearsFriendlyBlueWithAMarkOverHisHeadAndNoEnemyKindWearsIt()
    {
        EnemyPrefabs.BeginScene();
        var root = new GameObject("Level");
        var ally = LevelEnemies.Ally(root.transform, Vector3.zero, 0f);
        var kinds = new[] { EnemyPrefabs.Zombie, EnemyPrefabs.ZombieRunner, EnemyPrefabs.Brute, EnemyPrefabs.Burster, EnemyPrefabs.Thrower, EnemyPrefabs.Medic, EnemyPrefabs.RifleSoldier, EnemyPrefabs.Paratrooper, EnemyPrefabs.Driver, EnemyPrefabs.Tank };
        // Spaced 4 units apart from x = 4 to x = 40, which keeps them clear of one another and of
        // the ally at the origin.
        var enemies = kinds.Select((k, i) => EnemyPrefabs.Place<Enemy>(k, root.transform, new Vector3(4f + 4f * i, 0f, 0f), 0f)).ToList();
        EngineLoop.RunFrame(1f / 60f);

        // Four are the shirt, two sleeves and the helmet. Fewer would mean that one of them has
        // lost the colour.
        Assert.True(Colours(ally.gameObject).Count(IsFriendBlue) >= 4, "the ally's shirt, sleeves and helmet are blue");
        var head = ally.GetComponentsInChildren<Transform>(true).First(t => t.name == HumanoidRig.Head);
        var mark = ally.GetComponentsInChildren<Transform>(true).First(t => t.name == "Friend Mark");
        Assert.True(mark.position.y > head.position.y + 0.4f, "the mark floats over the head");
        Assert.True(IsFriendBlue(mark.GetComponent<MeshRenderer>()!.sharedMaterial!.color));
        foreach (var (enemy, kind) in enemies.Zip(kinds))
        {
            Assert.DoesNotContain(Colours(enemy.gameObject), IsFriendBlue);
            Assert.DoesNotContain(enemy.GetComponentsInChildren<Transform>(true), t => t.name == "Friend Mark");
        }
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
        // Shows that the first death did make pooled objects; otherwise an unchanged count would
        // prove nothing about reuse.
        Assert.True(made > 0);
        Kill(second);
        EngineLoop.RunFrame(1f / 60f);
        Assert.Equal(made, CombatPool.createdCount);
    }

    /// <summary>
    /// Sends one blow through the body part, far above a zombie's health, and checks that it
    /// killed, so callers can rely on the death.
    /// </summary>
    private static void Kill(Enemy enemy)
    {
        var body = enemy.GetEnemyPart(ENEMYPARTTYPE.BODY)!;
        body.TakeDamage(new Damage { value = 10000f, point = body.transform.position, direction = Vector3.forward, isShow = false, isPlayerTeam = true });
        Assert.True(enemy.IsDead());
    }
}
