/*
 * Checks that level data and level scenes agree, and that a seed decides how a ride looks. Two
 * tests gather the scene and path names that the chain, missions and map locations refer to, load
 * each scene once and look the names up among its path pickers. The others go through Load, which
 * puts path name and seed into WorldMap's static fields, loads the level scene and returns its
 * picker. Those fields keep their values between calls, so each Load sets both.
 */
using IronRails.Content;
using IronRails.Content.Levels;

namespace IronRails.Content.Tests;

/// <summary>The level chain and the rides of the level scene: every path it names is there, each with its own ground and look.</summary>
public sealed class LevelPathsTests : GameTest
{
    private static PathPicker Load(string pathName, int seed)
    {
        // Content is registered and both WorldMap fields are set before the scene loads, so the
        // choice is in place when its objects start. The single frame lets them run before the
        // picker is read. Single throws unless the scene holds exactly one picker, inactive ones
        // included.
        GameContent.Register();
        WorldMap.levelPathName = pathName;
        WorldMap.levelSeed = seed;
        SceneManager.LoadScene(LevelScene.Name);
        EngineLoop.RunFrame(1f / 60f);
        return EngineObject.FindObjectsOfType<PathPicker>(true).Single();
    }

    [Fact]
    public void EveryPathTheChainNamesIsInItsScene()
    {
        GameContent.Register();
        var chain = LevelPresets.classicTree.missionTree;
        // With an empty chain the loops below would check nothing and the test would pass.
        Assert.NotEmpty(chain);
        foreach (var scene in chain.Select(i => i.sceneName).Distinct())
        {
            SceneManager.LoadScene(scene);
            EngineLoop.RunFrame(1f / 60f);
            // Gathers names from all pickers in the scene, inactive ones too, and leaves out empty
            // slots in playPaths.
            var names = EngineObject.FindObjectsOfType<PathPicker>(true).SelectMany(p => p.playPaths).Where(p => p != null).Select(p => p!.pathName).ToHashSet();
            foreach (var info in chain.Where(i => i.sceneName == scene))
            {
                Assert.True(names.Contains(info.pathName), $"level {info.levelNumber} names {info.pathName}, which {scene} lacks ({string.Join(", ", names)})");
            }
        }
    }

    /// <summary>A name that is not there would send the stage down a path drawn at random, whatever its theme.</summary>
    [Fact]
    public void EveryPathAMissionOrALocationNamesIsInItsScene()
    {
        GameContent.Register();
        // A preset pairs each of its level names with each of its path names: two scenes and three
        // paths make six entries, so every path has to exist in both scenes. Locations add one
        // entry per mission, taking scene and path from the same item.
        var wanted = LevelPresets.missionPresets.SelectMany(p => p.levelNames.SelectMany(s => p.pathNames.Select(n => (scene: s, path: n, by: p.missionName))))
            .Concat(MapData.Locations().SelectMany(l => l.trees.SelectMany(t => t.missionTree.Select(i => (scene: i.sceneName, path: i.pathName, by: l.name)))))
            .ToList();
        // Shows that the gathered list really reaches these two rides; otherwise the lookups below
        // could pass without touching them.
        Assert.Contains(wanted, w => w.path == HospitalLevel.PathName);
        Assert.Contains(wanted, w => w.path == SchoolLevel.PathName);
        foreach (var scene in wanted.Select(w => w.scene).Distinct())
        {
            SceneManager.LoadScene(scene);
            EngineLoop.RunFrame(1f / 60f);
            var names = EngineObject.FindObjectsOfType<PathPicker>(true).SelectMany(p => p.playPaths).Where(p => p != null).Select(p => p!.pathName).ToHashSet();
            foreach (var w in wanted.Where(w => w.scene == scene))
            {
                Assert.True(names.Contains(w.path), $"{w.by} names {w.path}, which {scene} lacks");
            }
        }
    }

    [Theory]
    [InlineData(RoadLevel.PathName)]
    [InlineData(VillageLevel.PathName)]
    [InlineData(HospitalLevel.PathName)]
    [InlineData(SchoolLevel.PathName)]
    public void ThePickedRideHasItsOwnGroundAndSky(string pathName)
    {
        var picker = Load(pathName, 303);
        Assert.Equal(pathName, picker.activePath!.pathName);
        Assert.All(picker.playPaths.Where(p => p != picker.activePath), p => Assert.False(p!.gameObject.activeSelf));
        var ground = NavSurface.active!;
        // The active ground must hang under the picked path, which rules out the surface of
        // another ride in the same scene.
        Assert.True(ground.transform.IsChildOf(picker.activePath.transform));
        var look = picker.activePath.GetComponent<PathLook>()!;
        Assert.Equal(look.fogColor, RenderSettings.fogColor);
        Assert.True(picker.activePath.totalEnemyNumber > 4);
    }

    [Fact]
    public void TheRoadOffersTheDroneAndTheVillageHasBystandersDoorsAndAWallToBringDown()
    {
        var road = Load(RoadLevel.PathName, 303).activePath!;
        Assert.Contains(road.GetComponentsInChildren<WeaponPickup>(true), p => p.weaponType == WEAPONTYPE.LAST);
        Assert.True(road.GetComponentsInChildren<DestructibleCar>(true).Length >= 6);
        Assert.Contains(road.GetComponentsInChildren<DestructibleWall>(true), w => w.topParts.Length > 0);

        // Loads the scene anew, so everything asked of road has to come before this.
        var village = Load(VillageLevel.PathName, 404).activePath!;
        Assert.True(village.GetComponentsInChildren<Citizen>(true).Length >= 2);
        Assert.NotEmpty(village.GetComponentsInChildren<Door>(true));
        Assert.Contains(village.GetComponentsInChildren<DestructibleWall>(true), w => w.isRoot && w.enemiesOnTop.Length > 0);
        Assert.NotEmpty(village.GetComponentsInChildren<ObjectSwitcherZone>(true));
        Assert.NotEmpty(village.GetComponentsInChildren<ResourcePickup>(true));
    }

    /// <summary>Which pieces of dressing show and which paints were picked.</summary>
    private static string Dressing(PlayPath path)
    {
        // Writes one digit per decoration slot, with an empty slot counting as hidden: shown,
        // empty, hidden gives "100". Two results are comparable only because the same path lists
        // its slots in the same order.
        var shown = path.GetComponentsInChildren<Decorator>(true).SelectMany(d => d.randomMany.Concat(d.decoratorArray.SelectMany(a => a.randomOne)))
            .Select(o => o != null && o!.activeSelf ? '1' : '0');
        var paints = path.GetComponentsInChildren<MaterialSwitcher>(true).Select(m => m.skinnedMeshRenderer!.sharedMaterial.name);
        return string.Concat(shown) + string.Join(",", paints);
    }

    [Theory]
    [InlineData(RoadLevel.PathName)]
    [InlineData(VillageLevel.PathName)]
    [InlineData(HospitalLevel.PathName)]
    [InlineData(SchoolLevel.PathName)]
    public void TwoSeedsOfAPathAreDressedDifferentlyAndOneSeedTheSameEachTime(string pathName)
    {
        // Each dressing is turned into a string before the next Load replaces the scene, so the
        // comparisons don't touch destroyed objects.
        var first = Dressing(Load(pathName, 303).activePath!);
        var again = Dressing(Load(pathName, 303).activePath!);
        var other = Dressing(Load(pathName, 606).activePath!);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }
}
