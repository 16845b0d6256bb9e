/*
 * Plays levels headless inside the test process and judges the bot by what a run leaves behind:
 * exit code, "autoplay:" report lines, logged messages and save files. Run is the shared path: it
 * redirects the console, gathers messages that are not Info, calls AppMain.Run and undoes both
 * hooks. Tests shape a run beforehand through save files, statics such as GamePlay.level, a
 * replaced lose key, or a scene listener that plants a watching component. Console and game
 * statics belong to the whole process, so set-up must come before Run, and hooks must come off
 * even when an assertion fails.
 */
using IronRails.Content.Levels;
using IronRails.Launch;

namespace IronRails.Bot.Tests;

/// <summary>The bot rides the authored level headless, through the player's input only.</summary>
public class AutoplayTests : LevelTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this starts empty, but two Run calls within
    /// one test add to the same list.
    /// </summary>
    private readonly List<string> problems = new();

    /// <summary>
    /// Gives the exit code and the trimmed, non-empty console lines. After a non-zero exit the
    /// logged problems follow those lines, so callers that count reports must filter by a prefix
    /// the problems do not share.
    /// </summary>
    private (int code, string[] lines) Run(params string[] args)
    {
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        void Keep((LogLevel level, string message) m)
        {
            if (m.level != LogLevel.Info)
            {
                problems.Add(m.message);
            }
        }
        Log.OnMessage.AddListener(Keep);
        try
        {
            var code = AppMain.Run(args);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // On failure, show what the game complained about.
            return (code, code == 0 ? lines : [.. lines, .. problems]);
        }
        finally
        {
            // Both hooks are process-wide: left in place, they would feed later tests' messages
            // and console text into this test's objects.
            Log.OnMessage.RemoveListener(Keep);
            Console.SetOut(previous);
        }
    }

    [Fact]
    public void FreshInstallRidesTheFirstLevelToAWinAndSavesLevelTwo()
    {
        var (code, lines) = Run("--headless", "--data-dir", dataDir, "--autoplay", "1");

        Assert.True(code == 0, string.Join(" | ", lines));
        var line = Assert.Single(lines, l => l.StartsWith("autoplay:", StringComparison.Ordinal));
        Assert.StartsWith("autoplay: level=1 scene=Play_TankGreen result=win time=", line);
        // The pattern fixes the order of the fields as well as their values: at least one
        // headshot, and health from 1 to 100, so a win reported with health=0 fails.
        Assert.Matches(@"kills=\d+ headshots=[1-9]\d* money=\d+ tank=\d+ bot=expert health=([1-9]\d?|100) path=Path_Farm( |$)", line);
        Assert.Matches(@" bullet_time=\d+ drone_flights=\d+( |$)", line);
        // Index 1 is the save's second line, the level number: winning level 1 must leave 2 there.
        Assert.Equal("2", File.ReadAllLines(Path.Combine(dataDir, "Data.sav"))[1]);
    }

    /// <summary>A fault that loses every try: a second into play the level is lost, as the developer's key would.</summary>
    private static void LoseEveryTry()
    {
        // NaN stands for "not in play". Leaving PLAY puts it back, so every try gets its own full
        // second before it is lost.
        var playingSince = float.NaN;
        GameInput.isDevLoseDown = () =>
        {
            if (Game.Game.mainUI is not { } ui || ui.GetCurrentState() != UITYPE.PLAY)
            {
                playingSince = float.NaN;
                return false;
            }
            // Only the first poll in PLAY stores the time. If that is at 12.0 s, the key reads as
            // down once the clock passes 13.0 s.
            playingSince = float.IsNaN(playingSince) ? Time.time : playingSince;
            return Time.time - playingSince > 1f;
        };
    }

    /// <summary>
    /// A hundred levels are asked for, yet level 1 can never be won, so the run can only end
    /// through the limit on tries. Each lost try prints one report, which is why the number of
    /// reports must equal that limit.
    /// </summary>
    [Fact]
    public void ALevelLostTryAfterTryStopsTheRunWithAnErrorInsteadOfSpinning()
    {
        LoseEveryTry();

        var (code, lines) = Run("--headless", "--data-dir", dataDir, "--autoplay", "100");

        Assert.True(code != 0, "the run ended as a success: " + string.Join(" | ", lines));
        // The error lines of the game are appended to a failed run's output: the level lines are those with fields.
        var reports = lines.Where(static l => l.StartsWith("autoplay: level=", StringComparison.Ordinal)).ToArray();
        Assert.Equal(AutoplayBot.TriesPerLevelLimit, reports.Length);
        Assert.All(reports, static r => Assert.StartsWith("autoplay: level=1 scene=Play_TankGreen result=lose ", r));
        // The message is looked for in problems, so it must be logged at a level other than Info.
        Assert.Contains(problems, static p => p.Contains($"autoplay: level 1 failed {AutoplayBot.TriesPerLevelLimit} tries in a row", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("novice")]
    [InlineData("casual")]
    public void ALevelThatBeatsALesserPlayerTwentyTimesEndsTheRunAsOutplayedNotAsAFault(string bot)
    {
        LoseEveryTry();
        var said = new List<string>();
        // Keeps messages of all levels, unlike the listener in Run, which drops Info.
        void Keep((LogLevel level, string message) m) => said.Add(m.message);
        Log.OnMessage.AddListener(Keep);
        try
        {
            var (code, lines) = Run("--headless", "--data-dir", dataDir, "--bot", bot, "--autoplay", "100");

            Assert.True(code == AutoplayBot.OutplayedExitCode, $"exit {code}: " + string.Join(" | ", lines));
            var reports = lines.Where(static l => l.StartsWith("autoplay: level=", StringComparison.Ordinal)).ToArray();
            Assert.Equal(AutoplayBot.TriesPerLevelLimit, reports.Length);
            Assert.All(reports, r => Assert.Contains($" result=lose ", r));
            // Together with the next check this fixes the log level: the outplayed message also
            // contains "tries in a row", so it can be in said and absent from problems only if it
            // is logged as Info.
            Assert.DoesNotContain(problems, static p => p.Contains("tries in a row", StringComparison.Ordinal));
            Assert.Contains(said, m => m.StartsWith($"autoplay: level 1 beat the {bot} {AutoplayBot.TriesPerLevelLimit} tries in a row", StringComparison.Ordinal));
        }
        finally
        {
            Log.OnMessage.RemoveListener(Keep);
        }
    }

    /// <summary>
    /// Arms the tank with the widest-blasting shell; once the bot has held a mark a moment, stands a
    /// bystander beside it, then notes every frame the bot still goes for a mark whose burst would
    /// reach him (after the second the bot takes to look around for bystanders).
    /// </summary>
    private sealed class BlastWatcher : Component
    {
        public readonly List<string> unsafeMarks = new();
        /// <summary>
        /// Null while the watcher waits for a steady mark; once set, LateUpdate goes over to
        /// measuring.
        /// </summary>
        public Citizen? placed;
        /// <summary>
        /// Proves the check was made at all: an empty unsafeMarks says nothing if no frame was
        /// examined.
        /// </summary>
        public int framesWatched;
        private float placedAt;
        private Enemy? held;
        private float heldSince;

        /// <summary>
        /// Needs placed to be set, as it goes through the bystander's own parts.
        /// </summary>
        private void SetShielded(bool isShielded)
        {
            foreach (var part in placed!.GetComponentsInChildren<CitizenPart>(true))
            {
                part.isUndamageable = isShielded;
            }
        }

        /// <summary>
        /// Works in two phases. Until a bystander stands, it times how long the bot keeps one mark;
        /// after that it waits out the bot's look round and compares distance with blast reach
        /// frame by frame.
        /// </summary>
        protected override void LateUpdate()
        {
            if (Game.Game.mainUI is not { } ui || ui.GetCurrentState() != UITYPE.PLAY || GamePlay.weaponManager is not { } weapons)
            {
                return;
            }
            // Empty slots and weapons without an explosive bullet are passed over. First throws if
            // no explosive weapon is left, so the test needs at least one in weaponData.
            var widest = Enumerable.Range(0, weapons.weaponData.Length)
                .Where(i => weapons.weaponData[i]?.weapon?.bullet is ExplosiveBullet)
                .OrderByDescending(i => ((ExplosiveBullet)weapons.weaponData[i].weapon!.bullet!).explosionRadius)
                .First();
            // Checked every frame in play, so if anything else changes the weapon, the wide shell
            // is put back.
            if (weapons.GetEquipWeapon() != weapons.weaponData[widest].weapon)
            {
                weapons.EquipWeapon(widest);
            }
            var mark = FindObjectOfType<AutoplayBot>()?.markThisFrame;
            if (placed == null)
            {
                // No mark, a dead one or a different one restarts the clock. A mark first seen at
                // 10.0 s and kept gets its bystander on the first frame after 10.5 s.
                if (mark == null || mark.IsDead() || mark != held)
                {
                    (held, heldSince) = (mark, Time.time);
                }
                else if (Time.time - heldSince > 0.5f)
                {
                    // He stands two units to the mark's right, under the same parent.
                    placed = PropKit.Citizen(mark.transform.parent!, mark.transform.position + mark.transform.right * 2f, 0f, Color.white, Color.gray);
                    placedAt = Time.time;
                    // Shielded until the bot has had its look round: a shell already on its way is no fault.
                    SetShielded(true);
                }
                return;
            }
            // The 1.2 s covers the second the bot may take to look round, with a little to spare.
            // A dead bystander is no longer measured.
            if (placed.IsDead() || Time.time - placedAt < 1.2f)
            {
                return;
            }
            SetShielded(false);
            // Counted before the mark is checked, so a frame in which the bot goes for nobody
            // counts too: holding off is a correct answer.
            framesWatched++;
            if (mark == null || mark.IsDead() || weapons.GetEquipWeapon() is not { bullet: ExplosiveBullet shell } weapon)
            {
                return;
            }
            // The burst is taken to be at the centre of the mark's box collider or, without one,
            // one unit above its position.
            var point = mark.GetComponent<BoxCollider>() is { } box ? mark.transform.TransformPoint(box.center) : mark.transform.position + Vector3.up;
            var distance = Vector3.Distance(placed.transform.position + Vector3.up * 0.95f, point);
            // The weapon's multiplier widens the reach: a radius of 4 with a multiplier of 1.5
            // reaches 6, so a bystander 5.9 away is noted and one 6.0 away is not.
            if (distance < shell.explosionRadius * weapon.areaMultiplier)
            {
                unsafeMarks.Add($"{mark.name} {distance:0.0} m from the bystander at {Time.time:0.0} s");
            }
        }
    }

    [Theory]
    [InlineData("novice")]
    [InlineData("casual")]
    [InlineData("expert")]
    public void NoProfileGoesForAMarkWhoseShellBurstWouldReachABystander(string bot)
    {
        BlastWatcher? watcher = null;
        // The level scene exists only once Run has loaded it, so the watcher is planted from the
        // load event. If the scene loads again, the newest watcher is the one judged.
        void Attach(Scene scene)
        {
            if (scene.name == "Play_TankGreen")
            {
                watcher = new GameObject("Blast Watcher").AddComponent<BlastWatcher>();
            }
        }
        SceneManager.OnSceneLoaded.AddListener(Attach);
        try
        {
            var (code, lines) = Run("--headless", "--data-dir", dataDir, "--bot", bot, "--autoplay", "1", "--frames", "1800");

            Assert.True(code is 0, $"exit {code}: " + string.Join(" | ", lines));
        }
        finally
        {
            SceneManager.OnSceneLoaded.RemoveListener(Attach);
        }
        // These two checks come first because the last one would also pass if no bystander had
        // been placed or no frame watched.
        Assert.NotNull(watcher?.placed);
        Assert.True(watcher!.framesWatched > 0, "the bystander was gone before the bot could look round");
        // Taking five keeps a failure message short without weakening the check, since the first
        // five are empty only when the whole list is.
        Assert.Empty(watcher.unsafeMarks.Take(5));
    }

    [Fact]
    public void BetweenLevelsTheBotTakesTheFirstMissionThenAWorldMapLevel()
    {
        var (code, lines) = Run("--headless", "--data-dir", dataDir, "--autoplay", "3");

        Assert.True(code == 0, string.Join(" | ", lines));
        var reports = lines.Where(static l => l.StartsWith("autoplay:", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, reports.Length);
        // An optional " revived=" tail is cut off first, so that source=chain can be required as
        // the end of the line.
        Assert.EndsWith(" source=chain", reports[0].Split(" revived=")[0]);
        Assert.Contains(" source=mission", reports[1]);
        // Level 3 is the world map's turn: the first level of the first location, kept in its file.
        Assert.Matches(@"^autoplay: level=3 .* path=Path_Bridge .* source=world", reports[2]);
        Assert.Equal(["1", "0", "10", "0", "1", "0"], File.ReadAllLines(Path.Combine(dataDir, "WorldMap.sav")).Take(6));
        Assert.Contains(" mission=none stage=0/0 camp=0,0,0,0 crafted=0", reports[0]);
        // Level 2 is the first mission's stage: its preset rides the village or the farm's village street.
        Assert.Matches(@"^autoplay: level=2 .* path=Path_(Village|Farm) .* mission=Street_Sweep stage=1/\d camp=\d,\d,\d,\d crafted=\d+", reports[1]);
        Assert.Equal("1", File.ReadAllLines(Path.Combine(dataDir, "MissionData.sav"))[0]);
    }

    [Theory]
    [InlineData(TankGreenLevel.BridgePath, 2, 202)]
    [InlineData(TankGreenLevel.BridgePath, 20, 5)]
    [InlineData(TankGreenLevel.BridgePath, 30, 77)]
    [InlineData(TankGreenLevel.RidgePath, 7, 707)]
    [InlineData(RoadLevel.PathName, 3, 303)]
    [InlineData(VillageLevel.PathName, 4, 404)]
    [InlineData(VillageLevel.PathName, 9, 1212)]
    [InlineData(HospitalLevel.PathName, 2, 505)]
    [InlineData(HospitalLevel.PathName, 12, 1313)]
    [InlineData(SchoolLevel.PathName, 3, 606)]
    [InlineData(SchoolLevel.PathName, 13, 1414)]
    public void EveryPathOfTheLevelIsWonByTheBot(string pathName, int level, int seed)
    {
        // Set before Run because --scene opens the level directly, leaving these statics to say
        // which path, level and seed it uses. The seed also goes in as --seed.
        GamePlay.level = level;
        WorldMap.levelPathName = pathName;
        WorldMap.levelSeed = seed;
        var (code, lines) = Run("--headless", "--data-dir", dataDir, "--scene", "Play_TankGreen", "--autoplay", "1", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(code == 0, string.Join(" | ", lines));
        // Any rather than Single: a lost try reported before the win is tolerated.
        Assert.True(lines.Any(l => l.StartsWith($"autoplay: level={level} scene=Play_TankGreen result=win", StringComparison.Ordinal)), string.Join(" | ", lines));
    }

    [Fact]
    public void TheSameSeedPlaysTheSameLevelsTwice()
    {
        string[] Play(string folder)
        {
            // A new process each time: statics back to their start, a fresh data folder.
            EngineLoop.ResetAll();
            // Both runs share this process, so whatever the first leaves in statics would reach
            // the second and could change its play. The separate folders do the same for saves.
            GameStatics.ResetAll();
            LevelStatics.ResetAll();
            Application.ResetStatics();
            PlayerPrefs.ResetStatics();
            var (code, lines) = Run("--headless", "--seed", "7", "--autoplay", "3", "--data-dir", Path.Combine(dataDir, folder));
            Assert.True(code == 0, string.Join(" | ", lines));
            return [.. lines.Where(l => l.StartsWith("autoplay:", StringComparison.Ordinal))];
        }

        var first = Play("first");
        // Checked before the comparison, because two runs that reported nothing would also be
        // equal.
        Assert.Equal(3, first.Length);
        Assert.Equal(first, Play("second"));
    }

    [Fact]
    public void AutoplayNeedsAtLeastOneLevel()
    {
        Assert.Equal(AppMain.BadUsage, AppMain.Run(["--headless", "--autoplay", "0"]));
    }

    /// <summary>A player who has had the garage guide: on a fresh level-2 save the guide would take the whole first visit and end on a mission.</summary>
    private void PastTheGuide() => File.WriteAllText(Path.Combine(dataDir, "prefs.json"), "{ \"NoTutorial\": 1, \"TutorialState\": 1 }");

    [Fact]
    public void BetweenLevelsTheBotBuysAndMergesThroughTheTable()
    {
        // Level 2 with money to spend: boot goes to the garage first.
        File.WriteAllText(Path.Combine(dataDir, "Data.sav"), "1\n2\n6000\n0\n13\n" + string.Concat(Enumerable.Repeat("0\n", 13)));
        // Must be written before Run, into the folder the run reads.
        PastTheGuide();
        var (code, lines) = Run("--headless", "--data-dir", dataDir, "--autoplay", "1");

        Assert.True(code == 0, string.Join(" | ", lines));
        var line = Assert.Single(lines, l => l.StartsWith("autoplay:", StringComparison.Ordinal));
        var tank = int.Parse(System.Text.RegularExpressions.Regex.Match(line, @" tank=(\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(tank > 1, line);
        // Pay from the level is added to the starting 6000, so a balance below it means the bot
        // spent more than it earned.
        Assert.True(GamePlay.globalMoney < 6000);
    }

    /// <summary>
    /// The save's fifth line, 13, is followed by thirteen values: 900, 10, 5, 10 and nine zeros.
    /// Keep the number and the list in step when editing.
    /// </summary>
    [Fact]
    public void BetweenLevelsTheBotUnlocksOnTheTreeUpgradesAndCountsIt()
    {
        // Enough in the vault for the grenade and the first weapon, and cash left for an upgrade.
        File.WriteAllText(Path.Combine(dataDir, "Data.sav"), "1\n2\n0\n0\n13\n900\n10\n5\n10\n" + string.Concat(Enumerable.Repeat("0\n", 9)));
        PastTheGuide();
        var (code, lines) = Run("--headless", "--data-dir", dataDir, "--autoplay", "1");

        Assert.True(code == 0, string.Join(" | ", lines));
        var line = Assert.Single(lines, l => l.StartsWith("autoplay:", StringComparison.Ordinal));
        Assert.Matches(@" unlocked=2 upgrades=1 skills=\d+", line);
        var tree = File.ReadAllLines(Path.Combine(dataDir, "TreeData.sav"));
        Assert.Equal("True", tree[2]);
        // Entries start at index 2, so this is line index 272, 270 entries after the one checked
        // above.
        Assert.Equal("True", tree[2 + 18 * 15]);
        // The first two lines are skipped so that a 1 there cannot pass for an upgrade.
        Assert.Contains(File.ReadAllLines(Path.Combine(dataDir, "WeaponUpgradesData.sav"))[2..], static l => l == "1");
    }
}
