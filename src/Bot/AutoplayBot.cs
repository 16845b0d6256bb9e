namespace IronRails.Bot;

using System.Globalization;
using IronRails.Game;
using Game = IronRails.Game.Game;

/// <summary>
/// Plays levels the way a player would, through the pointer, the keys and taps on named
/// widgets only: taps to start, drags the view onto the nearest engaged enemy and rests the
/// cross-hair on it while the gun does the shooting, presses the result screen's continue
/// control and the meta scene's play control. It reads the scene to decide, never to act.
/// </summary>
public sealed partial class AutoplayBot : Component
{
    /// <summary>A level that runs longer than this (game seconds) counts as lost.</summary>
    public const float LevelTimeLimit = 900f;

    /// <summary>
    /// Tries of one level in a row without a win (lost levels and fail-panel retries) after which
    /// the run stops, so a fault that repeats surfaces instead of spinning. The novice wins about
    /// four late levels in ten: twenty losses in a row by bad luck is about one in 25,000. For the
    /// expert, who must win every level, that is an error; a novice or a regular beaten that often
    /// has met a level beyond its skill, and the run ends with <see cref="OutplayedExitCode"/>.
    /// </summary>
    public const int TriesPerLevelLimit = 20;

    /// <summary>Exit code of a run a novice or a regular ended after too many lost tries of one level.</summary>
    public const int OutplayedExitCode = 3;

    /// <summary>Share of the remaining aim error taken per frame: quick, without overshooting.</summary>
    public const float AimGain = 0.5f;

    /// <summary>Largest drag per frame, in screen widths.</summary>
    public const float MaxDragPerFrame = 0.08f;

    /// <summary>Real seconds without a new screen or scene after which the bot gives up, so a stuck game cannot run forever.</summary>
    public const float StuckTimeLimit = 1200f;

    /// <summary>Heads farther than this are too small a mark: the bot goes for the body.</summary>
    public const float HeadReach = 45f;

    /// <summary>Seconds on one target after which a player with slips looks for an easier one.</summary>
    public const float GiveUpTime = 6f;

    /// <summary>Seconds between changes of the side a player's aim slips to.</summary>
    public const float ErrorWanderTime = 0.7f;

    public int levelsToPlay = 1;
    public BotProfile profile = BotProfile.Expert;
    public int levelsPlayed;
    public int exitCode;

    private UITYPE lastState = UITYPE.INIT;
    private string lastScene = "";
    private int level;
    private float playStart;
    private int headshotsBefore;
    private bool isReported;
    private int cooldownFrames;
    private bool isHolding;
    private Vector2 pointer;
    private bool isDone;
    private int errorsBefore;
    private float lastProgress;
    private bool isGarageDone;
    private Enemy? aimedEnemy;
    private bool isHeadAim;
    private int targetsChosen;
    private int bulletTimeBefore;
    private int droneFlightsBefore;
    private readonly List<Citizen> bystanders = new();
    private float bystandersFoundAt = float.NegativeInfinity;
    private bool isFailReported;
    private int triedLevel = -1;
    private int triesInARow;
    private int shotTriesInARow;

    /// <summary>Degrees kept between the view centre and a bystander's outline, on top of the step being taken.</summary>
    public const float BystanderMargin = 3f;
    private string bossName = "";
    private float targetSince;
    private int lastHealth;
    private float startError;
    private float choiceSince;
    private float nextWander;
    private Vector2 errorDirection;
    private System.Random chance = new(1);

    /// <summary>Degrees the view still has to turn onto the aimed point, as last seen (yaw, pitch).</summary>
    public Vector2 lastAimOffset { get; private set; }

    /// <summary>The enemy the bot is going for.</summary>
    public Enemy? target => aimedEnemy;

    /// <summary>The enemy the bot chose to aim at on the last frame of play, or null when it chose none.</summary>
    public Enemy? markThisFrame { get; private set; }

    /// <summary>The aim error in degrees the bot is working with now.</summary>
    public float currentAimError { get; private set; }

    public static AutoplayBot Create(int levels) => Create(levels, BotProfile.Expert, 1);

    /// <summary>A bot of the given skill; its slips (reactions aside) are drawn from its own generator of this seed.</summary>
    public static AutoplayBot Create(int levels, BotProfile profile, int seed)
    {
        var go = new GameObject("Autoplay");
        var bot = go.AddComponent<AutoplayBot>();
        bot.levelsToPlay = levels;
        bot.profile = profile;
        bot.chance = new System.Random(seed);
        bot.errorsBefore = Log.errorCount;
        DontDestroyOnLoad(go);
        return bot;
    }

    protected override void LateUpdate()
    {
        if (isDone)
        {
            return;
        }
        var scene = SceneManager.GetActiveScene().name;
        if (Time.unscaledTime - lastProgress > StuckTimeLimit)
        {
            var roots = SceneManager.GetActiveScene().GetRootGameObjects();
            Log.Error($"autoplay: stuck for {StuckTimeLimit} s in scene {scene} on screen {lastState} ({roots.Length} root objects, screen machine {(Game.mainUI != null ? "present" : "absent")}; {Widgets("ContinueButton", "Close Skin Button", "SpinStopButton", "BackButton")})");
            Release();
            Finish();
            return;
        }
        if (scene != lastScene)
        {
            lastProgress = Time.unscaledTime;
            lastScene = scene;
            lastState = UITYPE.INIT;
            // The enemy of the last level would keep that whole level alive.
            aimedEnemy = null;
            // The bystanders of the last try are gone with it: look for the new ones at once, not a second late.
            bystanders.Clear();
            nearBarrels.Clear();
            bystandersFoundAt = float.NegativeInfinity;
            Release();
            cooldownFrames = 20;
        }
        if (cooldownFrames > 0)
        {
            cooldownFrames--;
            return;
        }
        var ui = Game.mainUI;
        if (ui == null)
        {
            return;
        }
        var state = ui!.GetCurrentState();
        if (state != lastState)
        {
            lastProgress = Time.unscaledTime;
            OnEnter(state);
            lastState = state;
            if (isDone)
            {
                return;
            }
        }
        if (GuideStep())
        {
            return;
        }
        switch (state)
        {
            case UITYPE.START:
                Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
                break;
            case UITYPE.PLAY:
                Play();
                break;
            case UITYPE.WIN:
            case UITYPE.LOSE:
                Release();
                if (levelsPlayed >= levelsToPlay)
                {
                    Finish();
                }
                else if (UiQuery.Find("Close Skin Button") is { } noThanks && UiQuery.CanClick(noThanks))
                {
                    // The skin offer of every seventh won level covers the result: turned down, as most players do.
                    Click("Close Skin Button");
                }
                else if (WheelStep())
                {
                    // The wheel has the screen until it is stopped.
                }
                else
                {
                    Click("ContinueButton");
                }
                break;
            case UITYPE.MAIN:
                // A hint first; then the camp (its buildings open tree levels), the tree, then the garage: the merge table sits behind its own screen.
                if (HintArrowStep())
                {
                    // A hint's arrow shows the way this time.
                }
                else if (!isCampDone && UiQuery.Find("CampButton") is { } campButton && UiQuery.CanClick(campButton))
                {
                    Click("CampButton");
                }
                else if (!isSpendDone && UiQuery.Find("TreeButton") is { } treeButton && UiQuery.CanClick(treeButton))
                {
                    Click("TreeButton");
                }
                else if (GamePlay.playTable != null && !isGarageDone)
                {
                    Click("MergeButton");
                }
                else if (NextTurn() is var turn && turn != Turn.Chain)
                {
                    Click(OpenerOf(turn));
                }
                else
                {
                    Click("PlayButton");
                }
                break;
            case UITYPE.CAMP:
                Camp();
                break;
            case UITYPE.MAP:
            case UITYPE.MISSION_PROGRESS:
                Missions(state);
                break;
            case UITYPE.GLOBAL_MAP:
            case UITYPE.MISSION_TREE:
                WorldMapStep(state);
                break;
            case UITYPE.MERGE:
                Garage();
                break;
            case UITYPE.UNLOACKABLE_TREE:
                if (!LootStep())
                {
                    Spend();
                }
                break;
            case UITYPE.LOADING:
                RateStep();
                break;
            case UITYPE.ARMORY:
                Click("BackButton");
                break;
        }
    }

    private void OnEnter(UITYPE state)
    {
        switch (state)
        {
            case UITYPE.PLAY when lastState == UITYPE.START:
                level = GamePlay.level;
                playStart = Time.time;
                headshotsBefore = CombatLinks.levelHeadshotCount;
                bulletTimeBefore = BulletTime.slowMotionCount;
                droneFlightsBefore = BulletTime.activationCount - BulletTime.slowMotionCount;
                isFailReported = false;
                isReported = false;
                levelSource = LevelSource();
                bossName = "";
                break;
            case UITYPE.WIN:
            case UITYPE.LOSE:
                var isNewResult = !isReported;
                Report(state == UITYPE.WIN);
                if (state == UITYPE.WIN)
                {
                    triesInARow = 0;
                    shotTriesInARow = 0;
                }
                else if (isNewResult && IsOutOfTries(false))
                {
                    Finish();
                    return;
                }
                isGarageDone = false;
                OnMetaEntered();
                OnMetaEnteredCamp();
                break;
        }
    }

    private void Report(bool isWin)
    {
        if (isReported)
        {
            return;
        }
        isReported = true;
        levelsPlayed++;
        var path = LevelRun.path;
        var kills = path != null ? path!.killedEnemyNumber : 0;
        var headshots = CombatLinks.levelHeadshotCount - headshotsBefore;
        var time = (Time.time - playStart).ToString("0.0", CultureInfo.InvariantCulture);
        var player = LevelRun.player;
        var health = isWin && player != null && player!.maxHealth > 0 ? Math.Clamp((int)MathF.Round(100f * player.health / player.maxHealth), 0, 100) : 0;
        var pathName = path != null && !string.IsNullOrEmpty(path!.pathName) ? path.pathName : "none";
        Console.WriteLine($"autoplay: level={level} scene={lastScene} result={(isWin ? "win" : "lose")} time={time} kills={kills} headshots={headshots} money={LevelReward.lastPaidMoney} tank={PlayTable.maxTankID + 1} bot={profile.name} health={health} path={pathName} unlocked={UnlockableTree.GetUnlockedCount()} upgrades={WeaponUpgrades.GetTotalLevels()} skills={SkillLibrary.usedCount}{(bossName.Length > 0 ? " boss=" + bossName : "")} bullet_time={BulletTime.slowMotionCount - bulletTimeBefore} drone_flights={BulletTime.activationCount - BulletTime.slowMotionCount - droneFlightsBefore}{RewardFields()}{MetaFields()} revived={(player != null && player!.IsRevive() ? 1 : 0)}");
        cooldownFrames = 30;
    }

    /// <summary>What a stuck report says of the controls the bot looks for: shown, and whether a press would reach them.</summary>
    private static string Widgets(params string[] names) =>
        string.Join(", ", names.Select(static n => UiQuery.Find(n) is { } w ? n + (UiQuery.CanClick(w) ? " pressable" : " covered") : n + " absent"));

    /// <summary>The boss the level brings, named on its line.</summary>
    private void NoteBoss()
    {
        var path = LevelRun.path;
        if (bossName.Length > 0 || path == null)
        {
            return;
        }
        foreach (var enemy in path!.activeEnemyList)
        {
            if (enemy is Boss boss && boss != null)
            {
                bossName = boss.GetType().Name;
                return;
            }
        }
    }

    private static string DescribePicker()
    {
        var picker = FindObjectOfType<PathPicker>(true);
        if (picker is null)
        {
            return "absent; roots " + string.Join(",", SceneManager.GetActiveScene().GetRootGameObjects().Select(static r => r.name));
        }
        return $"picked {picker.isPathPicked}, {picker.playPaths.Length} paths, active {(picker.activePath != null ? picker.activePath!.pathName : "none")}, awake {picker.gameObject.activeInHierarchy}";
    }

    /// <summary>What killed the bystander and what the bot was doing: enough to tell a slip of aim from a fault.</summary>
    private string DescribeShot()
    {
        var weapon = GamePlay.weaponManager != null ? GamePlay.weaponManager!.GetEquipWeapon() : null;
        var victim = FindObjectsOfType<Citizen>().FirstOrDefault(static c => c.IsDead());
        var cam = Player.GetCamera();
        var by = victim == null ? "unknown" : victim!.killedBy.ToString().ToLowerInvariant();
        var aimed = aimedEnemy != null && victim != null ? $"{aimedEnemy!.name} {Vector3.Distance(AimPoint(aimedEnemy), BystanderCentre(victim!)):0.0} m from him" : "nothing";
        var range = cam != null && victim != null ? $"{Vector3.Distance(cam!.transform.position, BystanderCentre(victim!)):0.0} m" : "?";
        var player = LevelRun.player;
        var control = player == null ? "no player" : player!.IsInputEnable() ? "in control" : "not yet in control";
        var probe = GamePlay.weaponManager is { } weapons && victim != null ? $"gun's aim point {Vector3.Distance(weapons.GetAimPoint(), BystanderCentre(victim!)):0.0} m from him, " : "";
        var known = victim != null && bystanders.Contains(victim!) ? "known" : "unknown to the bot";
        return $"by {by}, {range} away, {known}, {probe}{Time.time - playStart:0.0} s into the try, {control}; weapon {(weapon != null ? weapon!.name : "none")}{(weapon?.bullet is ExplosiveBullet shell ? $" blast {shell.explosionRadius * weapon.areaMultiplier:0.0} m" : "")}; aimed at {aimed}; aim error {currentAimError:0.0}";
    }

    /// <summary>Counts a failed try of the level being played; true, with the error said, once it is one too many.</summary>
    private bool IsOutOfTries(bool isBystanderShot)
    {
        if (level != triedLevel)
        {
            triedLevel = level;
            triesInARow = 0;
            shotTriesInARow = 0;
        }
        triesInARow++;
        if (isBystanderShot)
        {
            shotTriesInARow++;
        }
        if (triesInARow < TriesPerLevelLimit)
        {
            return false;
        }
        // Losses that are mostly shot bystanders are the bot failing its own rule, not the level's difficulty.
        if (profile.isExact || shotTriesInARow * 2 >= triesInARow)
        {
            Log.Error($"autoplay: level {level} failed {triesInARow} tries in a row ({shotTriesInARow} with a bystander shot); stopping the run");
        }
        else
        {
            // Not a fault: the difficulty curve has outrun this player. Said plainly, with its own exit code.
            isOutplayed = true;
            Log.Info($"autoplay: level {level} beat the {profile.name} {triesInARow} tries in a row; ending the run (exit code {OutplayedExitCode})");
        }
        return true;
    }

    private bool isOutplayed;

    private void Finish()
    {
        isDone = true;
        exitCode = Log.errorCount > errorsBefore ? 2 : isOutplayed ? OutplayedExitCode : 0;
        Application.Quit();
    }

    private void Tap(Vector2 at)
    {
        if (!VirtualInput.isDriving)
        {
            VirtualInput.Tap(at);
            cooldownFrames = 10;
        }
    }

    private void Click(string widget)
    {
        if (!VirtualInput.isDriving && UiQuery.Click(widget))
        {
            cooldownFrames = 30;
        }
    }

    /// <summary>
    /// Between levels, as a player would: merge equal tanks by dragging one onto the other,
    /// buy while the money lasts and a cell is free, then go and play.
    /// </summary>
    private void Garage()
    {
        var table = GamePlay.playTable;
        if (table == null || VirtualInput.isDriving)
        {
            return;
        }
        if (table!.FindMergePair(out var from, out var to))
        {
            var a = table.GetCellScreenPoint(from);
            var b = table.GetCellScreenPoint(to);
            if (a is not null && b is not null)
            {
                VirtualInput.Drag(a.Value, b.Value, 12);
                cooldownFrames = 40;
                return;
            }
        }
        if (table.FreeCellCount() > 0 && GamePlay.GetMoney() >= BuyTankButtonView.buyPrice && UiQuery.Find("Buy Tank Button") is { } buy && UiQuery.CanClick(buy))
        {
            Click("Buy Tank Button");
            return;
        }
        isGarageDone = true;
        // A mission stage or a world-map level is started from its screen, so back to the main screen for it.
        Click(NextTurn(false) != Turn.Chain ? "BackButton" : "Play Button");
    }

    /// <summary>Seconds settled on a mark that is not getting hurt before the bot tries the other spot (head or body).</summary>
    public const float SilentGunSwitch = 3f;

    private float silentSince;
    private float silentHealth;

    private void Play()
    {
        if (Time.time - playStart > LevelTimeLimit)
        {
            var stuckPath = LevelRun.path;
            var where = stuckPath != null
                ? $"point {stuckPath!.currentPointID}, stop {stuckPath.isStop}, move {stuckPath.isMove}, engaged {stuckPath.activeEnemyList.Count} [{string.Join("; ", stuckPath.activeEnemyList.Select(static e => e == null ? "gone" : $"{e.name} at {e.transform.position} in {(e.transform.parent != null ? e.transform.parent!.name : "the scene")} {e.GetState()} health {e.GetHealth()}{(e.gameObject.activeInHierarchy ? "" : " inactive")}"))}], spawners {stuckPath.activeSpawnerList.Count}"
                : $"no path; registered {GamePlay.path?.GetType().Name ?? "nothing"}; picker {DescribePicker()}";
            Log.Error($"autoplay: level {level} ran past {LevelTimeLimit} s ({where}; time scale {Time.timeScale}; input driven {VirtualInput.isDriving})");
            Release();
            Report(false);
            Finish();
            return;
        }
        var bulletTime = GamePlay.bulletTime;
        if (bulletTime != null && bulletTime!.IsFailPanelShown())
        {
            // A bystander was shot: it plays the level again. The expert never slips, so from it that is a
            // fault, said loudly; a novice's or a regular's slip of aim is a player's mistake, noted.
            Release();
            if (!isFailReported)
            {
                isFailReported = true;
                var shot = $"autoplay: level {level}: a bystander was shot ({DescribeShot()})";
                if (profile.isExact)
                {
                    Log.Error(shot);
                }
                else
                {
                    Log.Warning(shot);
                }
                if (IsOutOfTries(true))
                {
                    Report(false);
                    Finish();
                    return;
                }
            }
            Click("RetryButton");
            return;
        }
        var player = LevelRun.player;
        if (bulletTime != null && bulletTime!.isBulletTime)
        {
            // A drone is flown onto its mark by the drag; a slowed shell finds its own way.
            var drone = bulletTime.isControlled ? bulletTime.GetBullet() : null;
            if (drone != null && player != null && aimedEnemy != null && !aimedEnemy!.IsDead())
            {
                var (dyaw, dpitch) = AimError(drone!.transform, AimPoint(aimedEnemy));
                Drag(player!, dyaw, dpitch, false);
            }
            else
            {
                Release();
            }
            return;
        }
        var cam = Player.GetCamera();
        if (player == null || cam == null || !player!.IsInputEnable())
        {
            Release();
            return;
        }
        NoteBoss();
        FindBystanders();
        if ((BystanderNear(cam!, 0f, 0f, 0f) ?? BystanderUnderProbe(cam!)) is { } inSight)
        {
            // Someone who must not be shot is under the crosshair: look away from him at once.
            var (cy, cp) = AimError(cam!, BystanderCentre(inSight));
            var length = Mathf.Max(0.01f, Mathf.Sqrt(cy * cy + cp * cp));
            var (ay, ap) = length < 0.5f ? (0f, -1f) : (-cy / length, -cp / length);
            Drag(player, ay * 12f / AimGain, ap * 12f / AimGain);
            return;
        }
        var target = profile.isExact ? ChooseTarget(player, cam!) : KeepOrChoose(player, cam!);
        markThisFrame = target;
        if (target != null)
        {
            if (target != aimedEnemy)
            {
                aimedEnemy = target;
                targetSince = Time.unscaledTime;
                silentSince = Time.unscaledTime;
                silentHealth = target!.GetHealth();
                // The expert goes for every other head, as a player trying for the bonus would; the others now and then.
                isHeadAim = profile.isExact ? ++targetsChosen % 2 == 0 : chance.NextDouble() < profile.headAimChance;
                var angle = (float)(chance.NextDouble() * Math.PI * 2.0);
                errorDirection = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var (turnYaw, turnPitch) = AimError(cam!, AimPoint(target!, cam!, isHeadAim));
                startError = profile.StartError(MathF.Sqrt(turnYaw * turnYaw + turnPitch * turnPitch));
                currentAimError = profile.isExact ? 0f : startError;
            }
            var held = Time.unscaledTime - targetSince - profile.reactionTime;
            if (held < 0f)
            {
                // Still taking in the new target: the finger waits where it is.
                return;
            }
            var (yaw, pitch) = AimError(cam!, AimPoint(target!, cam!, isHeadAim));
            currentAimError = profile.isExact ? 0f : profile.AimError(held, startError);
            if (!profile.isExact && Time.unscaledTime >= nextWander)
            {
                // The hand's slip wanders: a miss to one side now is a miss to another a moment later.
                nextWander = Time.unscaledTime + ErrorWanderTime;
                var turn = (float)(chance.NextDouble() * Math.PI * 2.0);
                errorDirection = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
            }
            // Pressed against the turn limit, a player pulls the aim back in rather than further out.
            if (Mathf.Abs(player.deltaRotateAngleY) >= player.playerRotateLimit - 0.5f && Mathf.Sign(errorDirection.x) == Mathf.Sign(player.deltaRotateAngleY))
            {
                errorDirection.x = -errorDirection.x;
            }
            yaw += errorDirection.x * currentAimError;
            pitch += errorDirection.y * currentAimError;
            lastAimOffset = new Vector2(yaw, pitch);
            // Settled right on the mark (its own slips worn off) and the enemy not getting hurt: the gun's
            // probe meets a door edge first, or the shots from the muzzle meet a barricade. A player tries
            // the other spot. Bosses count hits rather than health, so they are left alone.
            var isSettled = currentAimError < 0.5f && Mathf.Abs(yaw) < 1f && Mathf.Abs(pitch) < 1f;
            var health = target!.GetHealth();
            if (!isSettled || health < silentHealth || target is Boss)
            {
                silentSince = Time.unscaledTime;
                silentHealth = health;
            }
            else if (Time.unscaledTime - silentSince > SilentGunSwitch)
            {
                isHeadAim = !isHeadAim;
                silentSince = Time.unscaledTime;
            }
            Drag(player, yaw, pitch);
        }
        else
        {
            // Nothing to shoot: look ahead again, so the next point's limits sit around the way forward.
            var yaw = -player.rotateAngleY;
            var pitch = 4f - player.rotateAngleX;
            if (Mathf.Abs(Mathf.DeltaAngle(0f, yaw)) > 2f || Mathf.Abs(pitch) > 2f)
            {
                Drag(player, Mathf.DeltaAngle(0f, yaw), pitch);
            }
            else
            {
                Release();
            }
        }
    }

    /// <summary>
    /// A player's target keeping: the aimed enemy while it is up, else a new one, now and then
    /// not the easiest to reach.
    /// </summary>
    private Enemy? KeepOrChoose(Player player, Camera cam)
    {
        var path = LevelRun.path;
        if (path == null)
        {
            return null;
        }
        // Hit by another enemy, it turns to that one, as a player does on the damage marker.
        var isSettled = Time.unscaledTime - targetSince > profile.reactionTime + 1f;
        if (isSettled && player.health < lastHealth && GamePlay.lastEnemyAttackedPlayer is { } attacker && attacker != null && attacker != aimedEnemy && IsUp(attacker, path!) && IsSafeShot(cam, attacker))
        {
            lastHealth = player.health;
            choiceSince = Time.unscaledTime;
            return attacker;
        }
        lastHealth = player.health;
        var isHeldTooLong = Time.unscaledTime - choiceSince > profile.reactionTime + GiveUpTime;
        if (aimedEnemy != null && IsUp(aimedEnemy!, path!) && IsReachable(player, cam, aimedEnemy!) && IsSafeShot(cam, aimedEnemy!) && !isHeldTooLong)
        {
            return aimedEnemy;
        }
        choiceSince = Time.unscaledTime;
        var best = ChooseTarget(player, cam);
        if (best == null || chance.NextDouble() >= profile.worseTargetChance)
        {
            return best;
        }
        var others = path!.activeEnemyList.Where(e => e != null && e != best && !e.IsDead() && e.gameObject.activeInHierarchy && IsSafeShot(cam, e)).ToList();
        return others.Count > 0 ? others[chance.Next(others.Count)] : best;
    }

    /// <summary>No bystander stands in the line of fire nor within the shell's burst of the mark.</summary>
    private bool IsSafeShot(Camera cam, Enemy enemy)
    {
        var point = AimPoint(enemy);
        return !IsBehindBystander(cam, point, Vector3.Distance(cam.transform.position, point)) && !IsBlastNearBystander(point);
    }

    private static bool IsUp(Enemy enemy, PlayPath path) => !enemy.IsDead() && enemy.gameObject.activeInHierarchy && path.activeEnemyList.Contains(enemy);

    private static bool IsReachable(Player player, Camera cam, Enemy enemy)
    {
        var (yaw, pitch) = AimError(cam, AimPoint(enemy));
        var neededYaw = player.deltaRotateAngleY + yaw;
        var neededPitch = player.rotateAngleX + pitch;
        return Mathf.Abs(neededYaw) <= player.playerRotateLimit + 1f && neededPitch is >= Player.MinPitch - 1f and <= Player.MaxPitch + 1f;
    }

    /// <summary>The engaged enemy the view can reach with the least turning; failing that, the closest one.</summary>
    private Enemy? ChooseTarget(Player player, Camera cam)
    {
        var path = LevelRun.path;
        if (path == null)
        {
            return null;
        }
        Enemy? best = null;
        var bestTurn = float.MaxValue;
        Enemy? closest = null;
        var closestDistance = float.MaxValue;
        foreach (var enemy in path!.activeEnemyList)
        {
            if (enemy == null || enemy.IsDead() || !enemy.gameObject.activeInHierarchy)
            {
                continue;
            }
            var point = AimPoint(enemy);
            var distance = Vector3.Distance(cam.transform.position, point);
            if (!IsSafeShot(cam, enemy))
            {
                continue;
            }
            if (distance < closestDistance)
            {
                closestDistance = distance;
                closest = enemy;
            }
            var (yaw, pitch) = AimError(cam, point);
            var neededYaw = player.deltaRotateAngleY + yaw;
            var neededPitch = player.rotateAngleX + pitch;
            var isReachable = Mathf.Abs(neededYaw) <= player.playerRotateLimit + 1f && neededPitch is >= Player.MinPitch - 1f and <= Player.MaxPitch + 1f;
            var turn = Mathf.Abs(yaw) + Mathf.Abs(pitch);
            if (isReachable && turn < bestTurn)
            {
                bestTurn = turn;
                best = enemy;
            }
        }
        return best ?? closest;
    }

    private static Vector3 AimPoint(Enemy enemy)
    {
        var box = enemy.GetComponent<BoxCollider>();
        return box != null ? enemy.transform.TransformPoint(box!.center) : enemy.transform.position + Vector3.up;
    }

    /// <summary>
    /// The body, or the head when the bot is going for it or the body is out of sight (a driver
    /// behind his door), as long as the head is near enough and nothing stands in front of it.
    /// </summary>
    private static Vector3 AimPoint(Enemy enemy, Camera cam, bool isHeadWanted)
    {
        var body = AimPoint(enemy);
        var head = enemy.GetEnemyPart(ENEMYPARTTYPE.HEAD);
        var headCollider = head != null ? head!.GetComponent<Collider>() : null;
        if (headCollider == null || !headCollider!.enabled)
        {
            return body;
        }
        var headPoint = headCollider.bounds.center;
        var from = cam.transform.position;
        if (Vector3.Distance(from, headPoint) > HeadReach || !IsFirstHit(from, headPoint, headCollider.transform))
        {
            return body;
        }
        return isHeadWanted || !IsFirstHit(from, body, enemy.transform) ? headPoint : body;
    }

    /// <summary>True when a ray from the view to the point first meets something of the given object.</summary>
    private static bool IsFirstHit(Vector3 from, Vector3 point, Transform owner)
    {
        var to = point - from;
        var distance = to.magnitude;
        if (distance < 1e-3f)
        {
            return false;
        }
        return Physics.Raycast(from, to / distance, out var hit, distance + 1f) && hit.collider != null && hit.collider!.transform.IsChildOf(owner);
    }

    /// <summary>Degrees of yaw (right positive) and pitch (down positive) from the view centre to a point.</summary>
    private static (float yaw, float pitch) AimError(Camera cam, Vector3 point) => AimError(cam.transform, point);

    private static (float yaw, float pitch) AimError(Transform view, Vector3 point)
    {
        var local = Quaternion.Inverse(view.rotation) * (point - view.position);
        var yaw = Mathf.Atan2(local.x, local.z) * Mathf.Rad2Deg;
        var pitch = -Mathf.Atan2(local.y, Mathf.Sqrt(local.x * local.x + local.z * local.z)) * Mathf.Rad2Deg;
        return (yaw, pitch);
    }

    /// <summary>Drags by a share of the turn still to go, as a finger on the screen would.</summary>
    private void Drag(Player player, float yaw, float pitch, bool isGuarded = true)
    {
        var degreesPerScreen = Mathf.Max(1E-3f, player.inputSensitive * player.inputSensitiveModifier);
        var maxStep = Screen.width * MaxDragPerFrame * profile.dragStepScale;
        var dx = Mathf.Clamp(yaw * AimGain / degreesPerScreen * Screen.width, -maxStep, maxStep);
        var dy = Mathf.Clamp(-pitch * AimGain / degreesPerScreen * Screen.width, -maxStep, maxStep);
        // A hand moves only so fast: the whole drag of a frame stays within the profile's speed.
        var limit = profile.MaxDragStep(Screen.width, Time.unscaledDeltaTime);
        var length = MathF.Sqrt(dx * dx + dy * dy);
        if (length > limit)
        {
            dx *= limit / length;
            dy *= limit / length;
        }
        var cam = isGuarded ? Player.GetCamera() : null;
        if (cam != null)
        {
            // The step in degrees: if it would sweep the crosshair over a bystander, go round above him.
            var stepYaw = dx / Screen.width * degreesPerScreen;
            var stepPitch = -dy / Screen.width * degreesPerScreen;
            if (BystanderNear(cam!, stepYaw, stepPitch, 0f) is { } inWay)
            {
                var (cy, cp) = AimError(cam!, BystanderCentre(inWay));
                var radius = BystanderRadius(cam!, inWay);
                var up = cp - radius - BystanderMargin;
                dx = 0f;
                dy = Mathf.Clamp(-up / degreesPerScreen * Screen.width, -maxStep, maxStep);
                if (Mathf.Abs(cy) > radius + BystanderMargin)
                {
                    dx = Mathf.Clamp(stepYaw / degreesPerScreen * Screen.width, -maxStep, maxStep);
                }
            }
        }
        if (!isHolding)
        {
            Grip();
            return;
        }
        var next = pointer + new Vector2(dx, dy);
        var margin = Screen.width * 0.05f;
        if (next.x < margin || next.x > Screen.width - margin || next.y < margin || next.y > Screen.height - margin)
        {
            // Out of room: lift the finger and take hold again in the middle.
            Release();
            return;
        }
        pointer = next;
        VirtualInput.PointerMove(pointer);
    }

    /// <summary>Live bystanders of the level, looked up now and then.</summary>
    private void FindBystanders()
    {
        if (Time.unscaledTime - bystandersFoundAt < 1f)
        {
            return;
        }
        bystandersFoundAt = Time.unscaledTime;
        bystanders.Clear();
        foreach (var citizen in FindObjectsOfType<Citizen>())
        {
            if (!citizen.IsDead())
            {
                bystanders.Add(citizen);
            }
        }
        // A barrel whose blast would reach one of them: a hit on it, or a burst beside it, sets it off.
        nearBarrels.Clear();
        foreach (var barrel in FindObjectsOfType<Explosive>())
        {
            if (!barrel.IsDestructed() && IsNearBystander(barrel))
            {
                nearBarrels.Add(barrel);
            }
        }
    }

    private bool IsNearBystander(Explosive barrel)
    {
        foreach (var c in bystanders)
        {
            if (Vector3.Distance(BystanderCentre(c), BarrelCentre(barrel)) < barrel.explosionRadius + 1f)
            {
                return true;
            }
        }
        return false;
    }

    private readonly List<Explosive> nearBarrels = new();

    private static Vector3 BarrelCentre(Explosive barrel) => barrel.explosionPoint != null ? barrel.explosionPoint!.position : barrel.transform.position;

    /// <summary>
    /// The bystander the gun, firing on its own at whatever its probe meets (a car, a wall far ahead),
    /// would hit or send its shots past on the way there, if any.
    /// </summary>
    private Citizen? BystanderUnderProbe(Camera cam)
    {
        // The expert's exact aim keeps its own checks; its look-away drag across the village square did harm.
        if (profile.isExact || GamePlay.weaponManager is not { } weapons || !weapons.IsNeedShoot())
        {
            return null;
        }
        var at = weapons.GetAimPoint();
        var reach = Vector3.Distance(cam.transform.position, at) + 1f;
        var (ty, tp) = AimError(cam, at);
        var slip = Mathf.Max(currentAimError, profile.settledAimError);
        foreach (var citizen in bystanders)
        {
            if (citizen == null || citizen.IsDead() || !citizen.gameObject.activeInHierarchy)
            {
                continue;
            }
            var centre = BystanderCentre(citizen);
            if (Vector3.Distance(centre, at) < 1.3f)
            {
                return citizen;
            }
            if (Vector3.Distance(cam.transform.position, centre) > reach)
            {
                continue;
            }
            var (cy, cp) = AimError(cam, centre);
            var dy = cy - ty;
            var dp = cp - tp;
            if (Mathf.Sqrt(dy * dy + dp * dp) < BystanderRadius(cam, citizen) + BystanderMargin + slip)
            {
                return citizen;
            }
        }
        return null;
    }

    private static Vector3 BystanderCentre(Citizen citizen) => citizen.transform.position + Vector3.up * 0.95f;

    /// <summary>Half his height as seen from the view, in degrees.</summary>
    private static float BystanderRadius(Camera cam, Citizen citizen)
    {
        var distance = Mathf.Max(0.5f, Vector3.Distance(cam.transform.position, BystanderCentre(citizen)));
        return Mathf.Atan(1.05f / distance) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// The bystander whose outline (with a margin) the view centre would cross on a turn of
    /// (yaw, pitch) degrees from where it points now, if any.
    /// </summary>
    private Citizen? BystanderNear(Camera cam, float yaw, float pitch, float extra)
    {
        foreach (var citizen in bystanders)
        {
            if (citizen == null || citizen.IsDead() || !citizen.gameObject.activeInHierarchy)
            {
                continue;
            }
            var centre = BystanderCentre(citizen);
            var local = Quaternion.Inverse(cam.transform.rotation) * (centre - cam.transform.position);
            if (local.z <= 0f)
            {
                continue;
            }
            var (cy, cp) = AimError(cam, centre);
            var radius = BystanderRadius(cam, citizen) + BystanderMargin + extra;
            if (DistanceToSegment(cy, cp, yaw, pitch) < radius)
            {
                return citizen;
            }
        }
        return null;
    }

    /// <summary>
    /// A shell bursting at the point would reach a bystander (heavy tanks blast several metres), or
    /// a shot there would set off a barrel whose blast reaches one.
    /// </summary>
    private bool IsBlastNearBystander(Vector3 point)
    {
        var weapon = GamePlay.weaponManager != null ? GamePlay.weaponManager!.GetEquipWeapon() : null;
        if (weapon == null)
        {
            return false;
        }
        var shell = weapon.bullet as ExplosiveBullet;
        // A metre to spare: the burst lands where the shell meets something, not always on the mark.
        var reach = shell != null ? shell!.explosionRadius * weapon.areaMultiplier + 1f : 1f;
        foreach (var barrel in nearBarrels)
        {
            if (barrel != null && !barrel.IsDestructed() && Vector3.Distance(BarrelCentre(barrel), point) < reach)
            {
                return true;
            }
        }
        if (shell == null)
        {
            return false;
        }
        foreach (var citizen in bystanders)
        {
            if (citizen != null && !citizen.IsDead() && Vector3.Distance(BystanderCentre(citizen), point) < reach)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A bystander stands between the view and the point, or (for a hand that slips) near the line of fire beyond it.</summary>
    private bool IsBehindBystander(Camera cam, Vector3 point, float distance)
    {
        var (ty, tp) = AimError(cam, point);
        foreach (var citizen in bystanders)
        {
            if (citizen == null || citizen.IsDead())
            {
                continue;
            }
            var centre = BystanderCentre(citizen);
            // Exact aim stops on the mark; a hand that slips misses it now and then, and the shot flies
            // on to whoever stands behind, so for it the line of fire goes on past the mark, as wide as its slip.
            if (profile.isExact && Vector3.Distance(cam.transform.position, centre) > distance)
            {
                continue;
            }
            var slip = profile.isExact ? 0f : Mathf.Max(currentAimError, profile.settledAimError);
            var (cy, cp) = AimError(cam, centre);
            var dy = cy - ty;
            var dp = cp - tp;
            if (Mathf.Sqrt(dy * dy + dp * dp) < BystanderRadius(cam, citizen) + BystanderMargin + slip)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Distance from the point (px, py) to the segment from the origin to (sx, sy).</summary>
    private static float DistanceToSegment(float px, float py, float sx, float sy)
    {
        var lengthSq = sx * sx + sy * sy;
        var t = lengthSq < 1e-6f ? 0f : Mathf.Clamp01((px * sx + py * sy) / lengthSq);
        var dx = px - sx * t;
        var dy = py - sy * t;
        return Mathf.Sqrt(dx * dx + dy * dy);
    }

    private void Grip()
    {
        if (VirtualInput.isDriving)
        {
            return;
        }
        pointer = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        VirtualInput.PointerDown(pointer);
        isHolding = true;
    }

    private void Release()
    {
        if (isHolding)
        {
            VirtualInput.PointerUp(pointer);
            isHolding = false;
        }
    }
}
