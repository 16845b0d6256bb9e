/*
 * Takes the game from its command line to an exit code. The public Run parses and checks the
 * arguments, opens a replay and hands the settings to Launch, which refuses a missing display and
 * opens the data folder. Launch keeps that folder while the private Run sets the global switches,
 * builds the host and the recording or playback around it, and runs the game. What is installed
 * before host.Run is taken down after it, and then the exit code is settled from what the run left
 * behind.
 */
using System.CommandLine;
using IronRails.Content;

namespace IronRails.Launch;

/// <summary>Parses the command line, picks a host and runs the game.</summary>
public static class AppMain
{
    /// <summary>
    /// Not only for bad arguments: an unreachable display, an unusable data folder, a replay that
    /// differs and a failed save end with it too. A golden run cut short gives 1 instead.
    /// </summary>
    public const int BadUsage = 2;

    /// <summary>A window start without a backend (a test, or a headless-only build) is refused as such.</summary>
    public const string NoWindowBackend = "this build has no window backend; run with --headless";

    /// <summary>Runs the game for the command line; <paramref name="window"/> is the backend a window start uses.</summary>
    public static int Run(string[] args, IWindowBackend? window = null)
    {
        // One AppOptions instance serves the whole parse: its option objects are added to the
        // command and later used to look their values up.
        var options = new AppOptions();
        var root = options.CreateCommand();
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"ironrails: {AppOptions.PlainError(OneLine(parsed.Errors[0].Message))} (see --help)");
            return BadUsage;
        }
        if (parsed.Action is System.CommandLine.Help.HelpAction)
        {
            return parsed.Invoke();
        }
        // Asked before Read checks the ranges, so --version together with --crowd 99 still prints
        // the version and returns 0.
        if (options.IsVersionAsked(parsed))
        {
            Console.WriteLine($"{IronRails.Game.GameVersion.Name} {IronRails.Game.GameVersion.Number}");
            return 0;
        }
        var settings = options.Read(parsed, out var problem);
        if (settings is null)
        {
            Console.Error.WriteLine($"ironrails: {problem} (see --help)");
            return BadUsage;
        }
        // The settings that come back replace the ones read from the command line, so the code
        // below must use these.
        settings = ReplaySession.Open(settings, out var replay, out problem);
        if (settings is null)
        {
            Console.Error.WriteLine($"ironrails: {problem}");
            return BadUsage;
        }
        if (settings.golden is not null)
        {
            settings = GoldenShots.Settings(settings);
        }
        return Launch(settings, window, replay);
    }

    /// <summary>
    /// Flattens a parser message so that an error takes one console line: "a\r\n  b" becomes "a b".
    /// PlainError also needs this, as the dot in its pattern does not match a line break.
    /// </summary>
    private static string OneLine(string message) =>
        string.Join(' ', message.Split(['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries).Select(static p => p.Trim()));

    private static int Launch(AppSettings settings, IWindowBackend? window, ReplayFile? replay)
    {
        // Before anything is written: a display that cannot be reached is one line, not a crash.
        var noDisplay = settings.headless ? null : window is null ? NoWindowBackend : window.MissingDisplayReason();
        if (noDisplay is not null)
        {
            Console.Error.WriteLine($"ironrails: {noDisplay}");
            return BadUsage;
        }
        // Has its own try block because a failure here returns before the finally below: a folder
        // that was not opened is not released.
        try
        {
            DataFolder.Open(settings.dataDir ?? DataFolder.DefaultPath());
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"ironrails: {e.Message}");
            if (!settings.headless)
            {
                // Started from the desktop, nobody reads standard error: say it in a window too,
                // quietly (no log file in a folder that cannot be used, no more console lines).
                Log.isFileEnabled = false;
                Log.consoleLevel = LogLevel.Error;
                window?.ShowProblem(e.Message, settings.frames);
            }
            return BadUsage;
        }
        try
        {
            // Disposed when the try block is left, so before the finally closes the log and
            // releases the folder.
            using var signals = QuitSignals.Install();
            // The recorded start state must be in the data folder before the game runs, and the
            // folder must already be open.
            replay?.RestoreStartState(Application.persistentDataPath);
            return Run(settings, window, replay);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"ironrails: {e.Message}");
            return BadUsage;
        }
        finally
        {
            // Runs on a normal end, on an early return from Run and on an exception alike.
            Log.Close();
            DataFolder.Release();
        }
    }

    private static int Run(AppSettings settings, IWindowBackend? window, ReplayFile? replay)
    {
        // Seeding comes before the content, the bot and the host are set up, so the same seed
        // gives them the same starting point.
        Random.InitState(settings.seed);
        // These switches are static, so they have to be set before host.Run starts the scene.
        IronRails.Game.LaunchSettings.adsMode = settings.ads;
        IronRails.Game.LaunchSettings.isImmortal = settings.immortal;
        IronRails.Game.LaunchSettings.isDev = settings.dev;
        IronRails.Game.LaunchSettings.startLevel = settings.level;
        DisplaySettings.simulatedGpuMs = settings.simulateGpuMs;
        GameContent.Register();
        BenchmarkScene.crowd = settings.crowd;
        LoadClock.splashScene = BootScene.Name;
        var scene = settings.scene ?? GameContent.DefaultStartScene;
        // Only meaningful after GameContent.Register above. A wrong name is answered with the
        // sorted list of registered scenes.
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"ironrails: unknown scene '{scene}'; known: {string.Join(", ", SceneManager.RegisteredScenes.Order())}");
            return BadUsage;
        }
        Log.Info($"{IronRails.Game.GameVersion.Name} {IronRails.Game.GameVersion.Number} starting in {scene}; data in {Application.persistentDataPath}");
        var hostOptions = new HostOptions
        {
            startScene = scene,
            frames = settings.frames,
            screenshotPath = settings.screenshot,
            width = settings.width,
            height = settings.height,
            isFullscreen = settings.fullscreen,
            isStatsEnabled = settings.stats,
            windowFixedFrameTime = settings.golden is not null ? GoldenShots.FrameTime : null,
        };
        if (!settings.headless)
        {
            // A window start stays quiet: information goes to log.txt, the console gets what went wrong.
            Log.consoleLevel = LogLevel.Warning;
        }
        // Launch has already refused a window start without a backend, so HeadlessHost is reached
        // here by headless runs.
        IHost host = settings.headless || window is null ? new HeadlessHost() : window.Create();
        // Null without --autoplay. A profile name that Find does not know falls back to Expert,
        // and the bot gets the same seed as the engine.
        var bot = settings.autoplay is int levels ? IronRails.Bot.AutoplayBot.Create(levels, IronRails.Bot.BotProfile.Find(settings.bot) ?? IronRails.Bot.BotProfile.Expert, settings.seed) : null;
        if (settings.reload is int every)
        {
            SceneReloader.Create(every);
        }
        // Every run but a replay is recorded: the data folder keeps the last level's record.
        var recording = replay is null && settings.golden is null ? ReplaySession.BeginRecording(settings) : null;
        // Exists only along with a recording, so it is null for a replay and for a golden run.
        var keeper = recording is not null ? new LevelRecordKeeper(recording) : null;
        if (recording is not null)
        {
            // The recording pins the clock to its own start time and the replay branch pins it to
            // the recorded one, so both runs start from the same moment.
            ReplaySession.PinClock(recording.startUtc);
            InputTape.StartRecording();
            keeper!.Install();
            if (!settings.headless)
            {
                WatchLauncher.Install();
            }
        }
        else if (replay is not null)
        {
            ReplaySession.PinClock(replay.startUtc);
            try
            {
                InputTape.StartPlayback(replay.tape, replay.frames);
                if (settings.watch)
                {
                    // NumberStyles.None takes digits only: "12" starts the watch at 12, while a
                    // missing, signed or spaced value gives 0.
                    ReplayWatch.Start(int.TryParse(replay.Setting("from"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var from) ? from : 0);
                }
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"ironrails: --replay: {settings.replay}: the input tape is broken ({e.Message})");
                return BadUsage;
            }
        }
        // A recorded run notes its checks and a replay compares against them; a golden run has
        // neither, hence the null-conditional calls below.
        var checks = recording is not null ? ReplayChecks.Record(recording) : replay is not null ? ReplayChecks.Compare(replay) : null;
        checks?.Install();
        var shots = settings.golden is not null ? GoldenShots.Install(settings.golden, settings.seed) : null;
        // A replay of a run without the bot still tells its levels; with the bot, the bot does, as it did then.
        var observer = replay is not null && bot is null ? IronRails.Bot.AutoplayBot.CreateObserver() : null;
        if (observer is not null)
        {
            EngineLoop.OnFrameBegin.AddListener(observer.Observe);
        }
        // Returns when the game has ended. The listeners installed above are removed right after
        // it, before the results are judged.
        var code = host.Run(hostOptions);
        checks?.Remove();
        if (observer is not null)
        {
            EngineLoop.OnFrameBegin.RemoveListener(observer.Observe);
            observer.EndObserving();
        }
        shots?.Remove();
        // Only a run that otherwise succeeded is turned into a failure; an exit code already set
        // by the host is kept.
        if (shots is { isDone: false } && code == 0)
        {
            Console.Error.WriteLine("ironrails: --golden: the game quit before the last picture (see log.txt)");
            code = 1;
        }
        // A replay gets the end check only if it reached its last recorded frame: one left at
        // frame 500 of 900 has no end state to compare.
        if (recording is not null || (replay is not null && InputTape.frame == replay.frames))
        {
            checks?.AtEnd(InputTape.frame);
        }
        keeper?.AtExit();
        WatchLauncher.Stop();
        if (checks?.firstDifference is { } difference)
        {
            Console.Error.WriteLine($"ironrails: {difference}");
            // The difference is printed in either case, but it does not replace an earlier failure
            // code.
            code = code == 0 ? BadUsage : code;
        }
        // Runs are recorded without --record as well; the option decides whether the whole run is
        // written to the named file here.
        if (recording is not null && settings.record is not null)
        {
            recording.settings.Remove("from");
            ReplaySession.NoteScreen(recording);
            // The frame count and the tape are collected before InputTape.Stop below.
            recording.frames = InputTape.frame;
            recording.tape = InputTape.TakeRecording();
            try
            {
                recording.Write(settings.record!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"ironrails: --record: {settings.record} cannot be written ({e.Message.TrimEnd('.')})");
                code = BadUsage;
            }
        }
        InputTape.Stop();
        // The bot's verdict counts only if nothing above has failed.
        if (bot is not null && code == 0)
        {
            code = bot.exitCode;
        }
        // Last chance to write progress that is still pending. If saving still fails, BadUsage
        // overrides whatever code the run had, because lost progress matters more to the caller.
        SaveFile.RetryPending();
        if (SaveFile.isFailing)
        {
            Console.Error.WriteLine("ironrails: progress could not be saved at exit (see log.txt); the last saved progress is kept");
            return BadUsage;
        }
        return code;
    }
}
