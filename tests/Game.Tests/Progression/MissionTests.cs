/*
 * Checks the level sources beside the plain chain: generated missions with their stages and
 * reward, the level road, and the world map with its locations. Most tests open the real meta
 * scene with OpenMeta and then click through it, while the generator and file tests call the
 * static classes directly. Progress lives in static fields of GamePlay, WorldMap and
 * MissionGenerator; flags set when a level starts decide what its win counts for. The file tests
 * write a file, load it, change and save it, then Restart and load again to show what survives.
 */
using IronRails.Content;
using IronRails.Game.Tests.Core;

namespace IronRails.Game.Tests.Progression;

/// <summary>Generated missions, their stages and reward, the level road and the world map with its file.</summary>
public sealed class MissionTests : CoreTest
{
    /// <summary>
    /// Without weights the reward is all FOOD. With isUnlock false the preset is held back until
    /// its tree item is unlocked.
    /// </summary>
    private static MissionPreset Preset(int id, bool isUnlock = true, params (FARMING_RESOURCE resource, float weight)[] weights) => new()
    {
        presetID = id,
        isUnlock = isUnlock,
        itemType = UNLOCKABLE_ITEM.CAR,
        missionName = "M" + id,
        minStages = 1,
        maxStages = 4,
        levelNames = ["Play_TankGreen"],
        resourcePercents = weights.Length > 0 ? weights.Select(static w => new ResourceWeightPercent { resource = w.resource, weight = w.weight }).ToArray() : [new ResourceWeightPercent { resource = FARMING_RESOURCE.FOOD, weight = 1f }],
    };

    /// <summary>
    /// Returns preset IDs in the order offered. Unless a test says otherwise no tree item is
    /// unlocked, so presets with isUnlock false are left out.
    /// </summary>
    private static int[] Offered(IList<MissionPreset> presets, int level, int completed, Func<UNLOCKABLE_ITEM, bool>? unlocked = null) =>
        MissionGenerator.Offer(presets, level, completed, unlocked ?? (static _ => false)).Select(static m => m.presetID).ToArray();

    [Fact]
    public void TheFirstTwoOffersAreFixedAndLaterOnesAreDrawnFromAMovingWindowBySeed()
    {
        // Preset 1 waits for its tree item, so the available order is 0, 2, 3, 4, 5.
        var presets = Enumerable.Range(0, 6).Select(static i => Preset(i, i != 1)).ToList();
        Assert.Equal([0], Offered(presets, 7, 1));
        // The second offer is the second available preset, and that is 2 because 1 is still
        // locked.
        Assert.Equal([2], Offered(presets, 30, 2));
        // With the tree item unlocked preset 1 joins the list and moves up to second place.
        Assert.Equal([1], Offered(presets, 30, 2, static _ => true));

        // From three on: up to three distinct offers from the window of available indices.
        var four = Offered(presets, 11, 4);
        // With four completed the window lies on available indices 1 to 3, which are presets 2, 3
        // and 4; the draw settles their order.
        Assert.Equal(3, four.Length);
        Assert.Equal(new[] { 2, 3, 4 }, four.Order());
        Assert.Equal(four, Offered(presets, 11, 4));
        // Forty level counters are tried, because two single ones could well draw the same order.
        var orders = Enumerable.Range(1, 40).Select(level => string.Join(",", Offered(presets, level, 4))).Distinct().Count();
        Assert.True(orders > 1, "the level counter seeds the draw");
        // Fewer presets than the count: every available preset is a candidate.
        Assert.Equal(3, new[] { 0, 2, 3, 4, 5 }.Intersect(Offered(presets, 5, 9)).Count());
        // With no available preset the answer is an empty list and not an error.
        Assert.Empty(Offered([Preset(0, false)], 1, 1));
    }

    /// <summary>
    /// After one completed mission the budget is 150: weights 1 and 3 give 37.5 and 112.5, cut down
    /// to 37 and 112. From the case with six on it is 500, so at 20 two equal weights get 250 each.
    /// A weight of 0.001 beside 1000 would round to 0 and is raised to 1.
    /// </summary>
    public static TheoryData<int, float[], int[]> RewardCases => new()
    {
        // completed missions, weights, reward amounts
        { 1, [1f, 3f], [37, 112] },
        { 6, [1f], [500] },
        { 20, [1f, 1f], [250, 250] },
        { 1, [1000f, 0.001f], [149, 1] },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void TheRewardBudgetGrowsWithCompletedMissionsUpToAFixedCapAndEachShareIsAtLeastOne(int completed, float[] weights, int[] amounts)
    {
        // The resource is taken from the weight's position plus one, so the enum's value 0 is
        // never used as a reward here.
        var preset = Preset(0, true, weights.Select(static (w, i) => ((FARMING_RESOURCE)(i + 1), w)).ToArray());
        var mission = MissionGenerator.GenerateMission(preset, completed);
        Assert.Equal(amounts, mission.resources.Select(static r => r.amount));
        Assert.InRange(mission.totalStages, preset.minStages, preset.maxStages);
    }

    /// <summary>
    /// The scene must be registered before it is loaded by name, and the frames let its screens
    /// start up before a test clicks them.
    /// </summary>
    private static void OpenMeta()
    {
        Game.LoadData();
        SceneManager.Register(MetaScene.Name, MetaScene.Build);
        SceneManager.LoadScene(MetaScene.Name);
        Frames(3);
    }

    [Fact]
    public void AMissionIsPaidOnceAfterItsLastStageAndALostStageKeepsIt()
    {
        OpenMeta();
        Steps.Click("MissionsButton");
        Assert.Equal(UITYPE.MAP, Game.mainUI!.GetCurrentState());
        var generator = (MissionGenerator)GamePlay.missionGenerator!;
        // A fresh game counts one completed mission, so the first fixed preset is the sole offer.
        var offer = Assert.Single(generator.offers);
        Assert.Equal(LevelPresets.missionPresets[0].missionName, offer.nameText!.text);
        Assert.Same(offer, MissionGenerator.lastView);

        var mission = offer.mission!;
        // The generated stage count varies between presets' limits, so it is set to 2 to make each
        // stage worth 50%.
        mission.totalStages = 2;
        GamePlay.currentMission = mission;
        // The balance is noted because the reward is checked as a difference from it.
        var before = GamePlay.GetResource(mission.resources[0].resource);

        // Stage one lost: the mission stays, at stage 0, and the map shows its progress.
        MissionGenerator.isStagePlaying = true;
        Game.mainUI.OnLevelFail();
        // The map is left and opened again, since opening it is what leads on to the progress
        // screen while a mission is running.
        Game.mainUI.ActiveState(UITYPE.MAIN, false);
        Game.mainUI.ActiveState(UITYPE.MAP, false);
        Assert.Equal(UITYPE.MISSION_PROGRESS, Game.mainUI.GetCurrentState());
        var progress = (MissionProgress)GamePlay.missionProgress!;
        Assert.Same(mission, GamePlay.currentMission);
        Assert.Equal("0%", progress.percentText!.text);
        // The reward button stays hidden until the last stage is won.
        Assert.False(progress.getButton!.gameObject.activeSelf);

        GamePlay.MissionStageComplete();
        Assert.Equal("50%", progress.percentText.text);
        // Half way through nothing has been paid yet.
        Assert.Equal(before, GamePlay.GetResource(mission.resources[0].resource));
        GamePlay.MissionStageComplete();
        Assert.Equal("100%", progress.percentText.text);
        Assert.Equal("Mission completed!", progress.completeText!.text);
        Assert.True(mission.isCompleted);
        // The reward goes into the vault on completion, before the button is clicked.
        Assert.Equal(before + mission.resources[0].amount, GamePlay.GetResource(mission.resources[0].resource));

        // Shown again (a new visit of the map): not paid twice.
        Game.mainUI.ActiveState(UITYPE.MAIN, false);
        Game.mainUI.ActiveState(UITYPE.MISSION_PROGRESS, false);
        Assert.Equal(before + mission.resources[0].amount, GamePlay.GetResource(mission.resources[0].resource));
        // The counter backs up the balance check: the screen has been shown several times but has
        // paid once.
        Assert.Equal(1, MissionProgress.paidCount);

        // This click ends the mission: it clears currentMission, raises the completed count from 1
        // to 2 and leads back to the map, which offers the second fixed preset.
        Steps.Click("GetButton");
        Assert.Null(GamePlay.currentMission);
        Assert.Equal(2, GamePlay.completedMissions);
        Assert.Equal(UITYPE.MAP, Game.mainUI.GetCurrentState());
        Assert.Equal(LevelPresets.missionPresets[1].missionName, Assert.Single(generator.offers).nameText!.text);
    }

    [Fact]
    public void AWonStageOfTheRunningMissionMovesItOnAndAChainLevelDoesNot()
    {
        OpenMeta();
        var mission = MissionGenerator.GenerateMission(LevelPresets.missionPresets[0], 1);
        GamePlay.currentMission = mission;
        // This flag says that the level being played is a stage of the mission. A win uses it up,
        // so the second win below counts as a plain level and leaves the stage at 1.
        MissionGenerator.isStagePlaying = true;
        Game.mainUI!.OnLevelWin();
        Assert.Equal(1, mission.currentStage);
        Assert.False(MissionGenerator.isStagePlaying);
        Game.mainUI.OnLevelWin();
        Assert.Equal(1, mission.currentStage);
    }

    [Fact]
    public void TheRoadShowsTheCounterLevelOpenAndLaterCyclesWithHigherNumbersAndRewards()
    {
        OpenMeta();
        GamePlay.level = 13;
        Steps.Click("RoadButton");
        var road = (RoadTreeBuilder)GamePlay.roadTreeBuilder!;
        // The road was already built when its screen opened, so isInit is cleared to let Init
        // build it again from the ten-level tree set here.
        road.isInit = false;
        road.currentTree = new MissionTreePreset
        {
            missionTree = Enumerable.Range(0, 10).Select(static i => new MissionLevelInfo
            {
                levelNumber = i + 1,
                treeStageID = i,
                sceneName = "Play_TankGreen",
                levelSeed = 100 + i,
                resourcePrice = [new ResourcePrice(FARMING_RESOURCE.FOOD, 5)],
            }).ToArray(),
        };
        road.Init();
        Frames(1);
        // Level 13 is the third of the second lap: the road opens it, the one PLAY starts.
        Assert.Equal((2, 2), (RoadTreeBuilder.currentStage, RoadTreeBuilder.cycle));
        // The road and the PLAY control must agree on stage and cycle, or the level opened here
        // would differ from the one PLAY starts.
        Assert.Equal(LevelSwitcher.GetStage(GamePlay.level, 10), (RoadTreeBuilder.currentStage, RoadTreeBuilder.cycle));
        var views = road.levelViewList;
        // With stage 2 current, the stage before it is complete and the one after it locked.
        Assert.Equal(MISSIONLEVELSTATE.COMPLETE, views[1].state);
        Assert.Equal(MISSIONLEVELSTATE.AVAILABLE, views[2].state);
        Assert.Equal(MISSIONLEVELSTATE.LOCKED, views[3].state);
        // The third level of the second lap is numbered 3 + 10 = 13.
        Assert.Equal("13", views[2].levelText!.text);
        Assert.False(views[2].lockObject!.activeSelf);
        Assert.True(views[3].lockObject!.activeSelf);
        Assert.Equal("", views[3].levelText!.text);
        // The authored reward of 5 is multiplied by the cycle, 2.
        Assert.Equal("x10", views[2].resourceHolder!.GetComponentsInChildren<FarmingResourceView>().Single().amountText!.text);

        // StartLevel loads the scene by name, so a bare one is registered under that name.
        SceneManager.Register("Play_TankGreen", static () => new GameObject("level"));
        views[2].StartLevel();
        // Stage 2 has seed 102, times cycle 2, as for a level started by LevelSwitcher.
        Assert.Equal(102 * 2, WorldMap.levelSeed);
        Assert.Same(road.currentTree.missionTree[2], GamePlay.missionLevelInfo);
    }

    [Fact]
    public void WinningALocationsLastLevelCompletesItAndOpensTheNextLocation()
    {
        OpenMeta();
        Steps.Click("WorldButton");
        var map = GamePlay.worldMap!;
        Assert.False(map.staticMissionViews[0]!.IsLocked());
        // With no location completed yet, the first one is open and the second locked.
        Assert.True(map.staticMissionViews[1]!.IsLocked());
        Steps.Click("Location BEACH");
        Assert.Equal(UITYPE.MISSION_TREE, Game.mainUI!.GetCurrentState());
        var tree = (MissionTreeBuilder)GamePlay.missionTreeBuilder!;
        Assert.Equal(MISSIONLEVELSTATE.AVAILABLE, tree.levelViewList[0].state);
        Assert.Equal(MISSIONLEVELSTATE.LOCKED, tree.levelViewList[1].state);

        SceneManager.Register("Play_TankGreen", static () => new GameObject("level"));
        for (var i = 0; i < MapData.LevelsPerTree; i++)
        {
            var view = tree.levelViewList[i];
            // The views aren't rebuilt between these wins, so each level is opened by hand before
            // it is started.
            view.state = MISSIONLEVELSTATE.AVAILABLE;
            view.StartLevel();
            Assert.True(WorldMap.isMapLevelPlaying);
            // The win is credited to the level that StartLevel has just recorded, so the two calls
            // have to come in pairs.
            WorldMap.OnLevelWon();
        }
        Assert.Equal(1, WorldMap.completedMission);
        // The win of the last level completes the whole location: its count rises to 1 and its
        // list of won levels is emptied for another round.
        Assert.Equal(1, WorldMap.mapProgress[(int)MISSIONNAME.BEACH].completedMission);
        Assert.Empty(WorldMap.mapProgress[(int)MISSIONNAME.BEACH].completedLevelIDs);
        Assert.True(WorldMap.isCompleteMission);
        // A completed location also raises the mission counter, which starts at 1.
        Assert.Equal(2, GamePlay.completedMissions);

        Game.SaveData(false);
        // Restart clears the static progress, so the checks below rest on the saved file: one
        // completed location opens BASE and leaves STREET locked.
        Restart();
        WorldMap.InitOnce();
        Assert.Equal(1, WorldMap.completedMission);
        Assert.False(WorldMap.IsLocationLocked(MISSIONNAME.BASE, MapData.Steps()));
        Assert.True(WorldMap.IsLocationLocked(MISSIONNAME.STREET, MapData.Steps()));
    }

    /// <summary>A location's level lost, then another kind of level won: the win is not the location's.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALostWorldMapLevelLendsNoWinToTheNextLevelPlayed(bool isMissionNext)
    {
        OpenMeta();
        Steps.Click("WorldButton");
        Steps.Click("Location BEACH");
        var tree = (MissionTreeBuilder)GamePlay.missionTreeBuilder!;
        SceneManager.Register("Play_TankGreen", static () => new GameObject("level"));
        // Marks a world map level as being played, and that mark is never answered by a win in
        // this test.
        tree.levelViewList[0].StartLevel();
        Assert.True(WorldMap.isMapLevelPlaying);

        // Lost; back in the garage the player starts a chain level or a mission stage instead, and wins it.
        if (isMissionNext)
        {
            GamePlay.currentMission = MissionGenerator.GenerateMission(Preset(0), 1);
            MissionGenerator.LoadStage();
        }
        else
        {
            var switcher = new GameObject("switcher").AddComponent<LevelSwitcher>();
            switcher.currentTree = LevelPresets.classicTree;
            switcher.StartLevel();
        }
        // Starting another kind of level must clear the mark. Were it still set, the win reported
        // next would add a level to BEACH.
        Assert.False(WorldMap.isMapLevelPlaying);
        WorldMap.OnLevelWon();
        Assert.Empty(WorldMap.mapProgress[(int)MISSIONNAME.BEACH].completedLevelIDs);
    }

    /// <summary>The strip over the world map: the place behind, the stretch's levels as done / to play / ahead, the place ahead.</summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(6, 0)]
    [InlineData(13, 2)]
    [InlineData(81, 0)] // past the last stretch: round again from the first
    [InlineData(0, 4)] // a counter below 1 still lands in a stretch
    public void TheLevelStripShowsTheStretchOfTheLevelToPlay(int level, int current)
    {
        OpenMeta();
        Steps.Click("WorldButton");
        var strip = EngineObject.FindObjectsOfType<MapViewerUI>(true).Single();
        // The level is changed after the screen was opened, so CreateMap is called by hand to draw
        // the strip for it.
        GamePlay.level = level;
        strip.CreateMap();
        // Each stretch has its own number of levels. Level 5 is index 4, the last of the first
        // stretch; level 6 starts the next one, and level 13 is the third of a stretch that starts
        // at 11.
        var n = strip.currentData!.levelsCount;
        Assert.Equal(current, strip.GetCurrentLevelID());
        // The expected row is the place behind, n level sprites and the place ahead; with current
        // at 2, two levels are done, one is to play and the rest lie ahead.
        var expected = new[] { strip.currentData.preLocationSprite }
            .Concat(Enumerable.Range(0, n).Select(i => i < current ? strip.doneLevelSprite : i == current ? strip.currentLevelSprite : strip.noVisitLevelSprite))
            .Append(strip.currentData.nextLocationSprite);
        Assert.Equal(expected, strip.levelViews.Select(static v => v.sprite));
        Assert.All(strip.levelViews, static v => Assert.True(v.gameObject.activeInHierarchy));
        // Drawing again must replace the old views; if it added to them, the count would be twice
        // n + 2.
        strip.CreateMap();
        Assert.Equal(n + 2, strip.levelViews.Count);
    }

    [Fact]
    public void TheLabelRowNamesTheLevelsAroundTheOneToPlayWithDotsBetweenItsMarkers()
    {
        GamePlay.level = 7;
        OpenMeta();
        Steps.Click("WorldButton");
        var counter = EngineObject.FindObjectsOfType<MapLevelCounter>(true).Single();
        Frames(1);
        Assert.Equal(["Level 6", "Level 7", "Level 8"], new[] { counter.previousLevelText!, counter.currentLevelText!, counter.nextLevelText! }.Select(static t => t.text));
        // The heights at which the three markers are set, from which their random shift is
        // measured.
        var authoredY = new[] { -125f, 0f, 125f };
        // One round can't show a drift: if each shift started from the last position, the errors
        // would add up over the rounds.
        for (var round = 0; round < 3; round++)
        {
            counter.UpdateLevelPartPosition();
            var markers = counter.mapLevelPoints.Select(static p => p.levelObject!.anchoredPosition).ToArray();
            for (var i = 0; i < markers.Length; i++)
            {
                // Off line, but never drifting from where the marker was set, however often shown.
                Assert.InRange(markers[i].x, -counter.posibleLevelOffset.x, counter.posibleLevelOffset.x);
                Assert.InRange(markers[i].y, authoredY[i] - counter.posibleLevelOffset.y, authoredY[i] + counter.posibleLevelOffset.y);
            }
            // The dots begin a little beyond one marker and end a little short of the next, so
            // both ends are moved inwards by this offset.
            var shift = new Vector2(counter.pointOffset.x, counter.pointOffset.y);
            for (var i = 0; i + 1 < markers.Length; i++)
            {
                var dots = counter.mapLevelPoints[i].points.Select(static d => d!.anchoredPosition).ToArray();
                var (a, b) = (markers[i] + shift, markers[i + 1] - shift);
                for (var k = 0; k < dots.Length; k++)
                {
                    // Dot k stands at (k + 1) / count of the way: four dots would stand at 0.25,
                    // 0.5, 0.75 and 1, so the last one is on the shifted end and none is on the
                    // start.
                    var at = Vector2.Lerp(a, b, (k + 1f) / dots.Length);
                    Assert.True(Vector2.Distance(at, dots[k]) < 0.01f, $"dot {k} after marker {i} at {dots[k]}, not {at}");
                }
            }
        }
    }

    [Fact]
    public void ALocationsTreeJoinsEachLevelToTheOneBeforeAndLightsTheLineOnceThatIsDone()
    {
        // Progress is loaded first, so that the level added next is still there when the scene
        // starts up and the tree is built.
        WorldMap.InitOnce();
        WorldMap.mapProgress[(int)MISSIONNAME.BEACH].completedLevelIDs.Add(0);
        OpenMeta();
        Steps.Click("WorldButton");
        Steps.Click("Location BEACH");
        var tree = (MissionTreeBuilder)GamePlay.missionTreeBuilder!;
        Assert.Equal(["Line 1-0", "Line 2-1", "Line 3-2", "Line 4-3"], tree.lineList.Select(static l => l.name));
        // The last character of the name is read as the earlier level's index, which works while
        // indices have one digit.
        Assert.All(tree.lineList, l => Assert.Same(l.targetTo, tree.levelViewList[int.Parse(l.name[^1..], System.Globalization.CultureInfo.InvariantCulture)].activeButton!.GetComponent<RectTransform>()));
        // Level 0 is done, so the line that leaves it keeps its base colour; the others start at
        // levels not yet won and are grey.
        Assert.Equal(tree.lineList[0].baseColor, tree.lineList[0].lineImage!.color);
        Assert.All(tree.lineList.Skip(1), static l => Assert.Equal(UnlockableTree.Grey, l.lineImage!.color));
    }

    /// <summary>
    /// The lines are a leading 1, the completed locations and the number of locations. Each
    /// location then gives its completed count, how many level IDs follow, and the IDs. So
    /// "2|2|0|4" is two rounds done and levels 0 and 4 won. An unreadable ID is skipped, a repeated
    /// one is kept once, and a leading 2 or garbage drops the whole file.
    /// </summary>
    public static TheoryData<string?, int, int[], int[]> WorldFileCases => new()
    {
        // file ("|" for line breaks; none = missing), locations completed, BEACH trees done, BEACH levels done
        { null, 0, [0], [] },
        { "1|3|10|2|2|0|4|1|1|3", 3, [2], [0, 4] },
        { "1|3|10|2|2|0|x|1|1|3", 3, [2], [0] },
        { "1|3|1|0|2|1|1", 3, [0], [1] },
        { "2|3|10|2|2|0|4", 0, [0], [] },
        { "\u0001garbage", 0, [0], [] },
    };

    [Theory]
    [MemberData(nameof(WorldFileCases))]
    public void TheWorldMapFileRoundTripsAndADamagedValueCostsOnlyThatValue(string? file, int completed, int[] trees, int[] levels)
    {
        if (file is not null)
        {
            WriteData(WorldMap.DataFile, file.Replace('|', '\n') + "\n");
        }
        WorldMap.InitOnce();
        Assert.Equal(completed, WorldMap.completedMission);
        Assert.Equal(trees[0], WorldMap.mapProgress[0].completedMission);
        Assert.Equal(levels, WorldMap.mapProgress[0].completedLevelIDs);
        // Location 9 must have an entry even when the file lists a single location or is missing,
        // and its level must survive the save too.
        WorldMap.mapProgress[9].completedLevelIDs.Add(3);
        WorldMap.SaveWorldMap(true);
        Restart();
        WorldMap.InitOnce();
        Assert.Equal(completed, WorldMap.completedMission);
        Assert.Equal(levels, WorldMap.mapProgress[0].completedLevelIDs);
        Assert.Equal([3], WorldMap.mapProgress[9].completedLevelIDs);
    }

    /// <summary>
    /// The lines are a leading 1, the completed count and 1 or 0 for a running mission. Such a
    /// mission starts with preset, total stages and current stage, and ends with the number of
    /// rewards, a resource and amount for each, and the seed. An unreadable stage or a negative
    /// seed loads as 0. An unknown preset, 999, drops the mission but keeps the count of 4, and a
    /// leading 7 drops everything.
    /// </summary>
    public static TheoryData<string?, int, string> MissionFileCases => new()
    {
        // file ("|" for line breaks; none = missing), completed missions, running mission (preset stages/total reward seed)
        { null, 1, "" },
        { "1|4|0", 4, "" },
        { "1|4|1|1|3|2|0|2|1|40|2|25|777", 4, "1 2/3 FOOD x40,TOOL x25 777" },
        // From before missions had a seed: it loads, and makes one from what it keeps.
        { "1|4|1|1|3|2|0|2|1|40|2|25", 4, "1 2/3 FOOD x40,TOOL x25 0" },
        { "1|4|1|1|3|zz|0|1|1|40|-5", 4, "1 0/3 FOOD x40 0" },
        { "1|4|1|999|3|2|0|0", 4, "" },
        { "7|4|0", 1, "" },
    };

    [Theory]
    [MemberData(nameof(MissionFileCases))]
    public void TheRunningMissionAndTheCompletedCountOutliveTheProcess(string? file, int completed, string mission)
    {
        if (file is not null)
        {
            WriteData(MissionSave.DataFile, file.Replace('|', '\n') + "\n");
        }
        // Puts what must survive into one string, so two missions are compared at once; no mission
        // gives an empty string.
        static string Shown(MapMission? m) => m is null ? "" : $"{m.presetID} {m.currentStage}/{m.totalStages} {string.Join(",", m.resources.Select(static r => r.ToString()))} {m.seed}";
        MissionSave.LoadOnce();
        Assert.Equal(completed, GamePlay.completedMissions);
        Assert.Equal(mission, Shown(GamePlay.currentMission));
        // Taken before the stage is changed below, so the last check also shows that StageSeed
        // doesn't depend on the current stage.
        var stageSeed = GamePlay.currentMission?.StageSeed() ?? 0;
        if (GamePlay.currentMission is { } running)
        {
            // The file keeps the preset's ID, and loading has to link the mission to the preset
            // object again.
            Assert.Same(LevelPresets.missionPresets[running.presetID], running.missionPreset);
            // Holds even for the cases whose stored seed is 0, since StageSeed then makes one from
            // the other values.
            Assert.NotEqual(0, stageSeed);
        }

        // A stage won and a mission count later, the next process reads the same.
        if (GamePlay.currentMission is not null)
        {
            GamePlay.currentMission.currentStage = 3;
        }
        GamePlay.completedMissions++;
        MissionSave.Save(false);
        var expected = Shown(GamePlay.currentMission);
        Restart();
        MissionSave.LoadOnce();
        Assert.Equal(completed + 1, GamePlay.completedMissions);
        Assert.Equal(expected, Shown(GamePlay.currentMission));
        Assert.Equal(stageSeed, GamePlay.currentMission?.StageSeed() ?? 0);
    }

    /// <summary>A mission's stages go round its choices from a start its seed draws; the same seed picks the same each time.</summary>
    [Fact]
    public void StagesGoRoundTheirPathsAndRepeatForTheirSeed()
    {
        // Asks one seed for the picks of six stages with three choices, which is two full rounds.
        static int[] Picks(int seed) => Enumerable.Range(0, 6).Select(stage => new MapMission { seed = seed, currentStage = stage }.StagePick(3, MissionGenerator.PathSalt)).ToArray();
        foreach (var seed in new[] { 1, 42, 977 })
        {
            var picks = Picks(seed);
            Assert.Equal(picks, Picks(seed));
            // The first three picks, once sorted, are all three choices, so nothing repeats before
            // the round is over.
            Assert.Equal([0, 1, 2], picks.Take(3).Order());
            // The second round has the same order as the first.
            Assert.Equal(picks.Take(3), picks.Skip(3));
        }
        Assert.True(new[] { 1, 42, 977, 5000, 31337 }.Select(static s => Picks(s)[0]).Distinct().Count() > 1, "every seed starts its round on the same path");
        // With no choices at all the pick is 0, so a caller still gets a number and not an error.
        Assert.Equal(0, new MapMission { seed = 5 }.StagePick(0, 0));

        // Offers of the same counters carry the same seeds, and offers of other counters others.
        var presets = new List<MissionPreset> { Preset(0), Preset(1), Preset(2), Preset(3) };
        var seeds = MissionGenerator.Offer(presets, 7, 4, static _ => false).Select(static m => m.seed).ToArray();
        Assert.Equal(seeds, MissionGenerator.Offer(presets, 7, 4, static _ => false).Select(static m => m.seed).ToArray());
        // A seed of 0 is what a file without one loads as, so a fresh offer must never carry it.
        Assert.DoesNotContain(0, seeds);
        // Just the level counter differs, 8 instead of 7, and that alone must change the seeds.
        Assert.NotEqual(seeds, MissionGenerator.Offer(presets, 8, 4, static _ => false).Select(static m => m.seed).ToArray());
    }
}
