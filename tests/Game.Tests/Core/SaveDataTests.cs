/*
 * Exercises the save files of the game, the merge table and the customizer through the static
 * state they are read into and written from. A typical test sets that state or writes a file by
 * hand, calls Restart, loads with Game.DoOnce or Game.LoadData, and compares. SaveData(true)
 * writes regardless of the dirty flags, while SaveData(false) writes what is marked as changed.
 * Because the state is static, Restart has to come between a save and the load that is meant to
 * prove it.
 */
namespace IronRails.Game.Tests.Core;

public class SaveDataTests : CoreTest
{
    /// <summary>
    /// Level 1 boots into the level scene. Showing the WIN screen raises the level to 2 and writes
    /// the file, and the next boot, finding level 2, picks Init_PlayDummy instead.
    /// </summary>
    [Fact]
    public void FreshInstallStartsInTheLevelAndAWinSendsTheNextBootToTheMetaScene()
    {
        Game.DoOnce();
        Assert.Equal(1, GamePlay.level);
        Assert.Equal("Play_TankGreen", Game.GetCurrentLevelName());
        // Booting alone must not create a file.
        Assert.False(File.Exists(DataPath(Game.DataFile)));

        var ui = ScreenScene.Build(UITYPE.PLAY);
        Frames(1);
        ui.ActiveState(UITYPE.WIN, false);

        Assert.Equal(2, GamePlay.level);
        Assert.Equal("2", DataLines(Game.DataFile)[1]);

        Restart();
        Game.DoOnce();
        Assert.Equal(2, GamePlay.level);
        Assert.Equal("Init_PlayDummy", Game.GetCurrentLevelName());
    }

    /// <summary>
    /// Lines by index: 0 version, 1 level, 2 money, 3 tutorial state, 4 vault size, then one line
    /// per vault slot from index 5.
    /// </summary>
    [Fact]
    public void FileLayoutRoundTrips()
    {
        GamePlay.level = 7;
        GamePlay.globalMoney = -40;
        GamePlay.tutorialState = 3;
        // A different amount in each slot makes a shifted or swapped slot show up.
        for (var i = 0; i < GamePlay.VaultSize; i++)
        {
            GamePlay.resourceVault[i] = i * 10;
        }
        Game.SaveData(true);

        var lines = DataLines(Game.DataFile);
        Assert.Equal(["1", "7", "-40", "3", "13", "0", "10"], lines[..7]);
        // The last slot, 12, holds 12 * 10 = 120 and sits at index 5 + 12 = 17. The empty entry
        // after it comes from the closing line end.
        Assert.Equal("120", lines[17]);
        Assert.Equal("", lines[18]);

        Restart();
        var events = 0;
        // Listening starts before the load, so an event raised while the vault is being filled
        // would be counted.
        GamePlay.OnResourceChange.AddListener(() => events++);
        Game.LoadData();
        Assert.Equal((7, -40, 3), (GamePlay.level, GamePlay.globalMoney, GamePlay.tutorialState));
        Assert.Equal(120, GamePlay.GetResource(FARMING_RESOURCE.MEDICAMENT_3));
        Assert.Equal(0, events);
    }

    /// <summary>
    /// An unknown version discards the whole file, so level 9 and money 500 are ignored. No earlier
    /// good copy exists here, which leaves the initial values.
    /// </summary>
    [Fact]
    public void AnotherVersionStartsFromInitialValuesAndTheNextSaveWritesVersionOne()
    {
        WriteData(Game.DataFile, "2\n9\n500\n1\n13\n5\n5\n5\n");
        Game.DoOnce();
        Assert.Equal((1, 0, 0), (GamePlay.level, GamePlay.globalMoney, GamePlay.tutorialState));
        Assert.All(GamePlay.resourceVault, v => Assert.Equal(0, v));
        Assert.Contains(logLines, l => l.Contains("Data.sav", StringComparison.Ordinal));

        // The change marks the data dirty; without it SaveData(false) would write nothing and
        // there would be no version line to read.
        GamePlay.ChangeMoney(5);
        Game.SaveData(false);
        Assert.Equal("1", DataLines(Game.DataFile)[0]);
    }

    [Fact]
    public void ShortFileAndBlankLinesReadAsZero()
    {
        // The blank line stands where the tutorial state belongs and reads as 0. The vault then
        // claims two entries but supplies one, so MONEY gets 8 and FOOD, having no line, gets 0.
        WriteData(Game.DataFile, "1\n4\n250\n   \n2\n8\n");
        Game.LoadData();
        Assert.Equal((4, 250, 0), (GamePlay.level, GamePlay.globalMoney, GamePlay.tutorialState));
        Assert.Equal(8, GamePlay.GetResource(FARMING_RESOURCE.MONEY));
        Assert.Equal(0, GamePlay.GetResource(FARMING_RESOURCE.FOOD));
    }

    /// <summary>
    /// Each owner has its own dirty flag. A clean game state skips Data.sav but must not stop the
    /// other two from saving and clearing their flags.
    /// </summary>
    [Fact]
    public void SaveWithNothingDirtyWritesNoDataFileButOffersTheOtherOwnersTheirSave()
    {
        Game.DoOnce();
        Customizer.isNeedSave = true;
        PlayTable.isNeedSave = true;
        Game.SaveData(false);

        Assert.False(File.Exists(DataPath(Game.DataFile)));
        Assert.True(File.Exists(DataPath(Customizer.DataFile)));
        Assert.True(File.Exists(DataPath(PlayTable.DataFile)));
        Assert.False(Customizer.isNeedSave || PlayTable.isNeedSave);
    }

    // Built in the test rather than carried as theory data: ten megabytes do not belong in test discovery.
    private static byte[] Damaged(string kind)
    {
        // Named kinds are generated. Otherwise the text after the first colon becomes the file,
        // with | turned into line ends, so "empty:" gives a file of zero bytes.
        switch (kind)
        {
            case "random bytes":
                // A fixed seed gives the same bytes on each run, so a failure can be repeated.
                var random = new SeededRandom(7);
                var bytes = new byte[300];
                for (var i = 0; i < bytes.Length; i++)
                {
                    bytes[i] = (byte)random.Range(0, 256);
                }
                return bytes;
            case "ten megabytes":
                return new byte[10 << 20];
            case "forty lines":
                return System.Text.Encoding.UTF8.GetBytes(string.Join("\n", Enumerable.Range(0, 40).Select(i => i == 0 ? "1" : (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture))));
            default:
                return System.Text.Encoding.UTF8.GetBytes(kind[(kind.IndexOf(':') + 1)..].Replace("|", "\n"));
        }
    }

    // Kind (or "name:content" with | for line ends), and the level and money the game goes on with.
    [Theory]
    [InlineData("random bytes", 1, 0)]
    [InlineData("empty:", 1, 0)]
    [InlineData("only the version:1|", 1, 0)]
    [InlineData("a future version:9|40|500|0|13|", 1, 0)]
    [InlineData("ten megabytes", 1, 0)]
    [InlineData("forty lines", 37, 74)]
    [InlineData("a word for the level:1|seven|10|0|13|", 1, 10)]
    [InlineData("a level of zero:1|0|10|0|13|", 1, 10)]
    [InlineData("a negative level:1|-5|10|0|13|", 1, 10)]
    [InlineData("too large a number:1|99999999999|20|", 1, 20)]
    public void GarbageCostsOnlyWhatIsBadAndTheFileIsKeptAside(string kind, int level, int money)
    {
        // Kept in memory because the set-aside copy must match the damaged file byte for byte.
        var content = Damaged(kind);
        File.WriteAllBytes(DataPath(Game.DataFile), content);
        Game.DoOnce();

        // Damage is judged line by line once the version is accepted: 99999999999 does not fit an
        // int, so the level becomes 1, yet the money of 20 after it survives. The kind is passed
        // as the message to name the failing row.
        Assert.True(GamePlay.level == level, kind);
        Assert.Equal(money, GamePlay.globalMoney);
        Assert.Contains(logLines, l => l.Contains("Data.sav", StringComparison.Ordinal));
        var bad = Assert.Single(Directory.GetFiles(dataDir, "Data.sav.bad-*"));
        Assert.Equal(content, File.ReadAllBytes(bad));

        // The game must be able to save again after the recovery. For "forty lines" money goes
        // from 74 to 75 and has to come back as 75 on the next boot.
        GamePlay.ChangeMoney(1);
        Game.SaveData(false);
        Restart();
        Game.DoOnce();
        Assert.Equal(money + 1, GamePlay.globalMoney);
    }

    /// <summary>
    /// An unreadable level, an empty file and a foreign version each lead to the saved copy, not to
    /// the initial values.
    /// </summary>
    [Theory]
    [InlineData("1\nabc\n")]
    [InlineData("")]
    [InlineData("2\n5\n")]
    public void ADamagedFileFallsBackToTheLastGoodCopy(string damage)
    {
        GamePlay.level = 12;
        GamePlay.globalMoney = 3400;
        GamePlay.resourceVault[(int)FARMING_RESOURCE.WOOD] = 9;
        // This save also leaves the good copy behind; the next line damages Data.sav alone.
        Game.SaveData(true);
        File.WriteAllText(DataPath(Game.DataFile), damage);

        Restart();
        Game.DoOnce();
        Assert.Equal((12, 3400, 9), (GamePlay.level, GamePlay.globalMoney, GamePlay.GetResource(FARMING_RESOURCE.WOOD)));
        Assert.Single(Directory.GetFiles(dataDir, "Data.sav.bad-*"));
        Assert.Equal(damage, File.ReadAllText(Directory.GetFiles(dataDir, "Data.sav.bad-*")[0]));
    }

    /// <summary>
    /// Plain int addition would wrap to a negative number: int.MaxValue - 1 + 5 is past the top, so
    /// the sum has to stop at int.MaxValue.
    /// </summary>
    [Fact]
    public void SumsAreHeldAtTheTopOfTheRangeInsteadOfWrapping()
    {
        GamePlay.resourceVault[(int)FARMING_RESOURCE.FOOD] = int.MaxValue - 1;
        GamePlay.ChangeResource(FARMING_RESOURCE.FOOD, 5, false);
        GamePlay.globalMoney = int.MaxValue;
        GamePlay.ChangeMoney(1000);
        Assert.Equal((int.MaxValue, int.MaxValue), (GamePlay.GetResource(FARMING_RESOURCE.FOOD), GamePlay.globalMoney));
    }

    [Fact]
    public void ResourcePopupGainIsOneOfTheFirstFourKindsAndThreeToSeven()
    {
        var kinds = new HashSet<int>();
        var amounts = new HashSet<int>();
        // With 4 kinds and 5 amounts, 400 draws make it very unlikely that a possible value never
        // turns up, so the sets can be compared exactly.
        for (var i = 0; i < 400; i++)
        {
            // The vault is changed in place, so a copy is needed to see the difference. Single
            // then fails if a call changes no slot or more than one.
            var before = (int[])GamePlay.resourceVault.Clone();
            GamePlay.AddResourceWithPopup(Vector3.zero);
            var changed = Enumerable.Range(0, GamePlay.VaultSize).Single(k => GamePlay.resourceVault[k] != before[k]);
            kinds.Add(changed);
            amounts.Add(GamePlay.resourceVault[changed] - before[changed]);
        }
        Assert.Equal([0, 1, 2, 3], kinds.Order());
        Assert.Equal([3, 4, 5, 6, 7], amounts.Order());
        Assert.True(Game.isNeedSave);
    }

    [Fact]
    public void NewGameTableAndCustomizerDefaults()
    {
        Game.DoOnce();
        // Only the centre cell of the nine starts with tank 0; the others hold -1.
        Assert.Equal([-1, -1, -1, -1, 0, -1, -1, -1, -1], PlayTable.cellTankID);
        Assert.Equal((1, 0), (BuyTankButtonView.buyTowerLevel, BuyTankButtonView.currentTowerBuyCount));
        Assert.Equal((0, 0, 0), (Customizer.pickedTankID, Customizer.pickedPatternID, Customizer.pickedDecalID));
        Assert.True(Customizer.IsPatternAvailable(0) && Customizer.IsPatternAvailable(1) && Customizer.IsDecalAvailable(0));
        Assert.False(Customizer.IsPatternAvailable(2) || Customizer.IsDecalAvailable(1));

        Game.SaveData(true);
        Assert.Equal(["0", "1", "0", "9", "-1", "-1", "-1", "-1", "0"], DataLines(PlayTable.DataFile)[..9]);
        // Version and the three picked ids, then two counted lists: 2 patterns (0 and 1) and 1
        // decal (0).
        Assert.Equal(["0", "0", "0", "0", "2", "0", "1", "1", "0"], DataLines(Customizer.DataFile)[..9]);
    }

    [Fact]
    public void TableAndCustomizerFilesFollowTheirRules()
    {
        // Four cells are announced but three are given: 5, -1 and 2. The missing fourth and the
        // cells beyond the count read as 0, not as the -1 of a new game.
        WriteData(PlayTable.DataFile, "0\n3\n2\n4\n5\n-1\n2\n");
        // The pattern list has length 0, yet pattern 1 must still be available afterwards. The
        // decal list has two entries, 3 and 25.
        WriteData(Customizer.DataFile, "0\n2\n1\n0\n0\n2\n3\n25\n");
        Game.LoadData();
        Assert.Equal([5, -1, 2, 0, 0, 0, 0, 0, 0], PlayTable.cellTankID);
        Assert.Equal((3, 2), (BuyTankButtonView.buyTowerLevel, BuyTankButtonView.currentTowerBuyCount));
        Assert.Equal(2, Customizer.pickedTankID);
        Assert.True(Customizer.IsDecalAvailable(3));
        Assert.True(Customizer.IsPatternAvailable(1));

        Restart();
        // Another install's board of another version, with no last good copy to fall back to.
        WriteData(PlayTable.DataFile, "1\n3\n2\n");
        File.Delete(DataPath(PlayTable.DataFile) + ".bak");
        Game.LoadData();
        // LoadData on its own leaves zeros for a rejected table; the -1 layout is what DoOnce
        // gives a new game.
        Assert.All(PlayTable.cellTankID, id => Assert.Equal(0, id));
    }

    /// <summary>
    /// Nothing has changed since the boot, so the existence of Data.sav shows that leaving saves by
    /// force.
    /// </summary>
    [Fact]
    public void ExitGameForcesEverySaveAndQuits()
    {
        Game.DoOnce();
        Game.ExitGame();
        Assert.True(File.Exists(DataPath(Game.DataFile)));
        Assert.True(File.Exists(DataPath(PlayTable.DataFile)));
        Assert.True(Application.isQuitRequested);
    }

    /// <summary>
    /// The first focus loss finds nothing dirty and writes no file. After that each change is
    /// written by the next notification: 30 on focus loss, then 30 + 5 = 35 on quit.
    /// </summary>
    [Fact]
    public void FocusLossAndQuitSaveWhatIsDirty()
    {
        var go = new GameObject("Game");
        go.AddComponent<Game>();
        Frames(1);
        EngineLoop.NotifyFocus(false);
        Assert.False(File.Exists(DataPath(Game.DataFile)));
        GamePlay.ChangeMoney(30);
        EngineLoop.NotifyFocus(false);
        Assert.Equal("30", DataLines(Game.DataFile)[2]);
        GamePlay.ChangeMoney(5);
        EngineLoop.NotifyQuit();
        Assert.Equal("35", DataLines(Game.DataFile)[2]);
    }

    /// <summary>
    /// The first mission carries just an id, so its preset is looked up in the generator's list at
    /// index 0 and stored on the mission. With one level name in it, the random pick has a single
    /// outcome.
    /// </summary>
    [Fact]
    public void MissionBranchPicksOneOfThePresetScenesAndRecoversAMissingPreset()
    {
        SceneManager.Register("Play_TankGreen", () => new GameObject("level"));
        SceneManager.Register("Mission_A", () => new GameObject("a"));
        var generator = new GameObject("gen").AddComponent<FakeMissionGenerator>();
        generator.missionPresets.Add(new MissionPreset { levelNames = ["Mission_A"] });
        GamePlay.missionGenerator = generator;
        GamePlay.currentMission = new MapMission { presetID = 0 };

        Game.LoadCurrentLevel();
        Assert.Equal("Mission_A", SceneManager.GetActiveScene().name);
        Assert.Equal("Mission_A", GamePlay.currentMission.lastLevelName);
        Assert.NotNull(GamePlay.currentMission.missionPreset);

        // This preset has no level names to pick from, so loading falls back to the scene for the
        // current level.
        GamePlay.currentMission = new MapMission { missionPreset = new MissionPreset() };
        Game.LoadCurrentLevel();
        Assert.Equal("Play_TankGreen", SceneManager.GetActiveScene().name);
    }
}

/// <summary>
/// Supplies a preset list the test fills itself. GenerateMissions does nothing, so calling it
/// cannot disturb that list.
/// </summary>
public sealed class FakeMissionGenerator : Component, IMissionGenerator
{
    public IList<MissionPreset> missionPresets { get; } = new List<MissionPreset>();

    public void GenerateMissions()
    {
    }
}
