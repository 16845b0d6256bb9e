/*
 * Checks what happens to dead ragdolls once more of them lie around than the quality level allows.
 * Each test picks a level, builds enemies in a row and shoots them one by one. The order of deaths
 * decides which bodies are oldest, so most shots are followed by a frame. Fading is observed
 * through the body's material and its removal through the object comparing equal to null.
 */
namespace IronRails.Game.Tests.Enemies;

/// <summary>The quality preset caps the bodies left lying: the oldest fade out, the newest stay.</summary>
public sealed class FallenBodiesTests : EnemyTest
{
    /// <summary>A ragdoll enemy with something to see: a body block on its hips.</summary>
    private static Enemy Body(GameObject root, float x)
    {
        var enemy = AddRagdollEnemy(root, new Vector3(x, 0f, 10f));
        var hips = enemy.GetComponent<HumanoidRig>()!.parts[0].transform!;
        var look = new GameObject("Look");
        look.transform.SetParent(hips, false);
        // A separate material for each body, so a change to one cannot show on another.
        look.AddComponent<MeshRenderer>().sharedMaterial = new Material(Material.defaultLit);
        return enemy;
    }

    /// <summary>
    /// Looks the material up afresh on each call, because a fading body wears a copy in place of
    /// its own.
    /// </summary>
    private static float Alpha(Enemy enemy) => enemy.GetComponentInChildren<MeshRenderer>()!.sharedMaterial.color.a;
    /// <summary>
    /// Quality levels 0, 1 and 2 keep 2, 4 and 8 bodies. Two more than that are killed, so exactly
    /// the first two have to go.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 4)]
    [InlineData(2, 8)]
    public void BeyondThePresetsCountTheOldestBodiesFadeOutAndGo(int level, int kept)
    {
        QualityPresets.ApplyLevel(level);
        var root = Root();
        AddPlayerWithTarget(root);
        var enemies = new List<Enemy>();
        for (var i = 0; i < kept + 2; i++)
        {
            enemies.Add(Body(root, i * 3f));
        }
        root.SetActive(true);
        Frames(2);
        foreach (var enemy in enemies)
        {
            Shoot(enemy, 1000f);
            // A frame between shots gives the deaths a clear order.
            Frames(1);
        }
        Assert.All(enemies.Take(2), e => Assert.True(e.IsFading(), $"{enemies.IndexOf(e)} should be fading"));
        Assert.All(enemies.Skip(2), e => Assert.False(e.IsFading(), $"{enemies.IndexOf(e)} should stay"));

        // Half-way through, the oldest is still there and half see-through: a fade, not a pop.
        Steps.Seconds(Enemy.FadeTime * 0.5f);
        var oldest = enemies[0];
        Assert.True(oldest != null, "the oldest body vanished at once");
        var alpha = Alpha(oldest);
        // Alpha should be near 0.5 here. The wide range leaves room for the frames already spent
        // and the shape of the fade.
        Assert.InRange(alpha, 0.2f, 0.8f);

        // With the half already waited this makes one and a half fade times, enough for both
        // bodies.
        Steps.Seconds(Enemy.FadeTime);
        Assert.True(enemies[0] == null && enemies[1] == null, "faded bodies are removed");
        Assert.All(enemies.Skip(2), e => Assert.True(e != null && Alpha(e) > 0.99f));
    }

    [Fact]
    public void BodiesThatLeaveOnTheirOwnTimeMakeRoomForNewOnes()
    {
        QualityPresets.ApplyLevel(0);
        var root = Root();
        AddPlayerWithTarget(root);
        var first = Body(root, 0f);
        var second = Body(root, 3f);
        var late = Body(root, 6f);
        root.SetActive(true);
        Frames(2);
        Shoot(first, 1000f);
        Shoot(second, 1000f);
        // Waits out the normal time a ragdoll lies before it is removed, with half a second to
        // spare. Two bodies are within the limit of level 0, so neither is forced to fade.
        Steps.Seconds(Enemy.HideDelay + Enemy.RagdollHideDelay + 0.5f);
        Assert.True(first == null && second == null);
        // The two gone on their own no longer count against the two kept.
        Shoot(late, 1000f);
        Frames(1);
        Assert.False(late.IsFading());
    }

    [Fact]
    public void ANewFadeTakesTheCopiesOfABodyGoneAndStartsFromItsOwnLook()
    {
        QualityPresets.ApplyLevel(0);
        var root = Root();
        AddPlayerWithTarget(root);
        var bodies = new List<Enemy>();
        for (var i = 0; i < 4; i++)
        {
            bodies.Add(Body(root, i * 3f));
        }
        var look = new Color(0.2f, 0.4f, 0.6f, 1f);
        // A colour unlike the first body's, so that a reused copy still carrying the old look
        // would be noticed.
        bodies[1].GetComponentsInChildren<MeshRenderer>(true)[0].sharedMaterial = new Material(look);
        root.SetActive(true);
        Frames(2);
        for (var i = 0; i < 3; i++)
        {
            Shoot(bodies[i], 1000f);
            Frames(1);
        }
        // Caught while the first body fades, to compare with the material used by the next fade.
        var firstCopy = bodies[0].GetComponentInChildren<MeshRenderer>()!.sharedMaterial;
        // Long enough for the first fade to end, but the other two bodies must still be lying
        // there for the next death to push one out.
        Steps.Seconds(Enemy.FadeTime * 1.5f);
        Assert.True(bodies[0] == null, "the first body has faded and gone");

        Shoot(bodies[3], 1000f);
        Frames(1);
        Assert.True(bodies[1].IsFading());
        var copy = bodies[1].GetComponentInChildren<MeshRenderer>()!.sharedMaterial;
        Assert.Same(firstCopy, copy);
        Assert.Equal((look.r, look.g, look.b), (copy.color.r, copy.color.g, copy.color.b));
        // Alpha has to start again near 1, although the reused copy ended its last fade
        // see-through.
        Assert.InRange(copy.color.a, 0.9f, 1f);
    }
}
