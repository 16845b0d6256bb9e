/*
 * Rides into each boss arena and checks the boss, its portrait and its waking, then checks where
 * those rides sit in the level chain. The Rides table feeds both tests: the theory takes its rows
 * one by one, and the chain test compares the whole table in order. A ride is chosen by setting
 * WorldMap.levelPathName and then loading the scene.
 */
using IronRails.Content.Bosses;

namespace IronRails.Content.Tests;

/// <summary>The boss arenas: each ride meets its boss waiting at the stop, and the bar shows a portrait drawn from the boss.</summary>
public sealed class BossArenaTests : GameTest
{
    /// <summary>
    /// Rows stand in level order, for levels 5, 10 and so on to 40, because the chain test compares
    /// them as a sequence. The fortress scene appears twice, so only the path name tells its two
    /// rides apart.
    /// </summary>
    public static TheoryData<string, string, Type> Rides => new()
    {
        { BossArenas.FortressScene, BossArenas.FortressPath, typeof(ChasingBoss) },
        { BossArenas.JungleScene, BossArenas.JunglePath, typeof(KongBoss) },
        { BossArenas.SnowScene, BossArenas.SnowPath, typeof(YetiBoss) },
        { BossArenas.ForestScene, BossArenas.ForestPath, typeof(GrootBoss) },
        { BossArenas.RuinsScene, BossArenas.RuinsPath, typeof(TitanBoss) },
        { BossArenas.SlimePitScene, BossArenas.SlimePitPath, typeof(SlimeBoss) },
        { BossArenas.SwampScene, BossArenas.SwampPath, typeof(SwampMonsterBoss) },
        { BossArenas.FortressScene, BossArenas.FortressYardPath, typeof(WalkerBoss) },
    };

    [Theory]
    [MemberData(nameof(Rides))]
    public void TheBossWaitsInItsArenaAndWakesAtTheStopWithItsPortraitInTheBar(string scene, string pathName, Type kind)
    {
        // A baseline, since only errors logged during this ride should count.
        var errors = Log.errorCount;
        GameContent.Register();
        // Has to be set before the load, as one scene can hold more than one ride.
        WorldMap.levelPathName = pathName;
        SceneManager.LoadScene(scene);
        Frames(3);
        var path = LevelRun.path!;
        Assert.Equal(pathName, path.pathName);
        // The search takes in inactive objects, so a second, hidden boss on the path would fail
        // here too.
        var boss = Assert.Single(path.GetComponentsInChildren<Boss>(true));
        Assert.IsType(kind, boss);
        // Standing there from the start: a boss level before play begins, the bar up with its portrait.
        Assert.True(boss.gameObject.activeInHierarchy);
        Assert.True(path.IsBossLevel());
        Assert.Equal(LEVELTYPE.BOSS, PlayPath.levelType);
        Assert.True(GamePlay.bossHealthbar!.IsShown());
        var portrait = GamePlay.bossHealthbar.bossImage!.sprite!;
        Assert.Same(boss.bossImage, portrait);
        // Every fourth byte from index 3 is a pixel's alpha, so this counts the pixels that are
        // not fully transparent. At least an eighth of the picture must be drawn: 512 of 4096 for
        // a 64 by 64 portrait.
        var drawn = portrait.texture.GetRawData().Where((_, i) => i % 4 == 3).Count(a => a > 0);
        Assert.InRange(drawn, portrait.texture.width * portrait.texture.height / 8, portrait.texture.width * portrait.texture.height);
        var start = boss.transform.position;

        VirtualInput.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
        // Allows up to 600 frames for the ride to the stop, and checks on each that the boss has
        // not strayed from its starting place.
        for (var i = 0; i < 60 * 10 && !boss.IsActivated(); i++)
        {
            Frames(1);
            Assert.True(Vector3.Distance(start, boss.transform.position) < 0.1f, $"moved to {boss.transform.position} before it woke");
        }

        Assert.True(boss.IsActivated());
        Assert.Equal(1, path.currentPointID);
        Assert.Contains(boss, path.activeEnemyList);
        Frames(60);
        Assert.NotEqual(ENEMYSTATE.IDLE, boss.GetState());
        Assert.Equal(errors, Log.errorCount);
    }

    [Fact]
    public void EveryFifthLevelOfTheChainIsABossAndTheEightComeWithinTheFirstForty()
    {
        GameContent.Register();
        var chain = LevelPresets.classicTree.missionTree;
        var rides = Rides.Select(r => ((string)r[0], (string)r[1])).ToList();

        var bossLevels = chain.Where(l => l.type == MISSION_TYPE.BOSS).Select(l => l.levelNumber).ToArray();
        var met = chain.Where(l => l.levelNumber <= 40 && l.type == MISSION_TYPE.BOSS).Select(l => (l.sceneName, l.pathName)).ToList();

        // Levels past 40 are left out, so bosses further down the chain are not pinned by this
        // list.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => i * 5), bossLevels.Where(l => l <= 40));
        Assert.Equal(rides, met);
        Assert.Equal(("Play_Fortress", "Path_Fortress"), met[0]);
        Assert.All(chain, l => Assert.True(SceneManager.IsRegistered(l.sceneName), l.sceneName));
    }
}
