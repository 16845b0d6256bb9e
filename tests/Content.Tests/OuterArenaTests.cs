/*
 * Plays each outer arena up to the boss's first attack and checks where bosses fall in the level
 * chain. The ride test takes its rows from Rides, loads the scene, checks boss, health bar and
 * portrait, then taps and steps frames until the boss is activated. Only then does it attach a
 * counter through CountAttacks and wait for a hit on it. The chain test loads no scene and reads
 * only the preset data.
 */
using IronRails.Content.Bosses;

namespace IronRails.Content.Tests;

/// <summary>The arenas past the fortress country, and the chain's boss rhythm carried on past level 40.</summary>
public sealed class OuterArenaTests : GameTest
{
    public static TheoryData<string, string, Type> Rides => new()
    {
        { OuterArenas.DunesScene, OuterArenas.DunesPath, typeof(WormBoss) },
        { OuterArenas.GlasshouseScene, OuterArenas.GlasshousePath, typeof(PlantBoss) },
        { OuterArenas.HarbourScene, OuterArenas.HarbourPath, typeof(ShipBoss) },
        { OuterArenas.FoundryScene, OuterArenas.FoundryPath, typeof(RobotBoss) },
        { OuterArenas.ScrapyardScene, OuterArenas.ScrapyardPath, typeof(RoboBoss) },
        { OuterArenas.SkyportScene, OuterArenas.SkyportPath, typeof(DroneBoss) },
        { OuterArenas.DeepScene, OuterArenas.DeepPath, typeof(SubmarineBoss) },
    };

    /// <summary>Counts the boss's attacks, whatever its kind.</summary>
    private static Func<int> CountAttacks(Boss boss)
    {
        // The listeners and the returned function share this variable, so each call reads the
        // current total.
        var count = 0;
        // A boss that matches no case keeps the count at 0 and fails the ride test as never
        // attacking, so a new kind needs its own case here.
        switch (boss)
        {
            case TimedBoss timed:
                timed.OnThrow.AddListener(_ => count++);
                break;
            case RoboBoss robo:
                robo.OnThrow.AddListener(_ => count++);
                break;
            case DroneBoss drone:
                drone.OnFire.AddListener(_ => count++);
                break;
            case SubmarineBoss sub:
                sub.OnRocket.AddListener(_ => count++);
                break;
            case ShipBoss ship:
                ship.OnVolley.AddListener(_ => count++);
                break;
            case RobotBoss robot:
                foreach (var gun in robot.guns)
                {
                    gun!.OnShot.AddListener(_ => count++);
                }
                break;
        }
        return () => count;
    }

    [Theory]
    [MemberData(nameof(Rides))]
    public void TheBossWaitsInItsArenaWithItsPortraitAndAttacksOnceTheTankHasStopped(string scene, string pathName, Type kind)
    {
        // Compared again at the end, so only errors logged during this ride count.
        var errors = Log.errorCount;
        GameContent.Register();
        WorldMap.levelPathName = pathName;
        SceneManager.LoadScene(scene);
        Frames(3);
        var path = LevelRun.path!;
        var boss = Assert.Single(path.GetComponentsInChildren<Boss>(true));
        Assert.IsType(kind, boss);
        Assert.True(path.IsBossLevel());
        Assert.True(GamePlay.bossHealthbar!.IsShown());
        var portrait = GamePlay.bossHealthbar.bossImage!.sprite!;
        Assert.Same(boss.bossImage, portrait);
        // Reads every fourth byte, the alpha of a four-byte pixel, and counts the pixels that
        // aren't fully transparent. A 256 x 256 portrait needs at least 6553 of them, so a blank
        // picture fails.
        var drawn = portrait.texture.GetRawData().Where((_, i) => i % 4 == 3).Count(a => a > 0);
        Assert.InRange(drawn, portrait.texture.width * portrait.texture.height / 10, portrait.texture.width * portrait.texture.height);

        VirtualInput.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
        for (var i = 0; i < 60 * 10 && !boss.IsActivated(); i++)
        {
            Frames(1);
        }
        Assert.True(boss.IsActivated());
        // Attached after activation, so anything fired earlier is not counted.
        var attacks = CountAttacks(boss);
        for (var i = 0; i < 60 * 8 && attacks() == 0; i++)
        {
            Frames(1);
        }
        Assert.True(attacks() > 0, "it never attacked");
        Assert.Equal(errors, Log.errorCount);
    }

    [Fact]
    public void TheChainKeepsABossOnEveryFifthLevelAndMeetsTheNewOnesInTurn()
    {
        GameContent.Register();
        var chain = LevelPresets.classicTree.missionTree;
        var bosses = chain.Where(l => l.type == MISSION_TYPE.BOSS).Select(l => l.levelNumber).ToArray();
        // Integer division drops an unfinished group: a chain of 83 levels expects 16 bosses, at
        // 5, 10 and on to 80. The comparison also requires them in ascending order.
        Assert.Equal(Enumerable.Range(1, chain.Length / 5).Select(i => i * 5), bosses);
        var past40 = chain.Where(l => l.levelNumber > 40 && l.type == MISSION_TYPE.BOSS).Select(l => l.sceneName).ToArray();
        // Only the first bosses past level 40 must follow this order; later ones are free.
        Assert.Equal(OuterArenas.Scenes, past40.Take(OuterArenas.Scenes.Length));
        Assert.Contains(chain, l => l.type == MISSION_TYPE.HELICOPTER && l.pathName == Levels.ValleyLevel.PathName);
        // Every boss arena of the game is met within the first 80 levels.
        var first80 = chain.Where(l => l.levelNumber <= 80).Select(l => l.sceneName).ToHashSet();
        Assert.All(BossArenas.Scenes.Concat(OuterArenas.Scenes), s => Assert.Contains(s, first80));
        Assert.All(chain, l => Assert.True(SceneManager.IsRegistered(l.sceneName), l.sceneName));
    }
}
