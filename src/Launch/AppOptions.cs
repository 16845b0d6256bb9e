/*
 * Turns the command line into one checked, immutable AppSettings. AppOptions owns the option
 * objects: CreateCommand puts them on the root command, and after parsing Read looks up their
 * values, checks ranges and combinations and returns the settings, or null with a reason. The
 * order is fixed, since Read needs a result parsed by the command of the same instance. Read stops
 * at the first problem it finds, so the order of its checks decides which message the user sees.
 * PlainError stands apart and rewords the parser's own type errors.
 */
using System.CommandLine;

namespace IronRails.Launch;

/// <summary>The settings one run of the game was started with.</summary>
public sealed record AppSettings
{
    /// <summary>
    /// Null lets AppMain use DataFolder.DefaultPath(); a golden run must name a folder.
    /// </summary>
    public string? dataDir { get; init; }

    /// <summary>The window's size; null (the default) fits the monitor, or the size the player left it at.</summary>
    public int? width { get; init; }

    /// <summary>
    /// After Read, width and height are either both set or both null, as a single given side has
    /// the other worked out.
    /// </summary>
    public int? height { get; init; }
    public bool fullscreen { get; init; }
    /// <summary>
    /// Null means GameContent.DefaultStartScene. Whether the name is registered is checked in
    /// AppMain, because the content is not registered yet when the options are read.
    /// </summary>
    public string? scene { get; init; }
    public bool headless { get; init; }
    public int? frames { get; init; }
    public string? screenshot { get; init; }
    /// <summary>
    /// Seeds the engine's generator and is also handed to the autoplay bot and the golden pictures.
    /// </summary>
    public int seed { get; init; } = Engine.Random.DefaultSeed;
    public bool stats { get; init; }
    public IronRails.Game.AdsMode ads { get; init; } = IronRails.Game.AdsMode.Local;
    public bool immortal { get; init; }
    /// <summary>
    /// Null means no bot; a number is the count of levels to play and must be at least 1.
    /// </summary>
    public int? autoplay { get; init; }
    /// <summary>
    /// Has an effect only together with autoplay.
    /// </summary>
    public string bot { get; init; } = "expert";
    public int? level { get; init; }
    public bool dev { get; init; }
    /// <summary>
    /// A file path whose folder must exist already; it excludes replay.
    /// </summary>
    public string? record { get; init; }
    public string? replay { get; init; }
    public bool force { get; init; }
    public bool watch { get; init; }
    /// <summary>
    /// Milliseconds, finite and from 0 to 1000; 0 adds nothing.
    /// </summary>
    public float simulateGpuMs { get; init; }
    /// <summary>
    /// A multiplier from 1 to 16, where 1 leaves the numbers as they are.
    /// </summary>
    public int crowd { get; init; } = 1;
    public int? reload { get; init; }
    /// <summary>
    /// The folder for the pictures. Setting it rules out the options that would change the scene,
    /// size or length of the run.
    /// </summary>
    public string? golden { get; init; }
}

/// <summary>The command-line options and their checks.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Options of a nullable type have no default factory: left out they read as null, so Read can
    /// tell "not given" from a given value. Those with a fixed default, such as --seed, supply it
    /// through the factory.
    /// </summary>
    private readonly Option<string?> dataDir = new("--data-dir") { Description = "Folder for save files, preferences and logs (default: the user's data folder)" };
    private readonly Option<int?> width = new("--width") { Description = "Window width in pixels (default: the largest 540 x 1170 shape that fits the monitor, or the last size)" };
    private readonly Option<int?> height = new("--height") { Description = "Window height in pixels (with only one of the two, the other keeps the 540 x 1170 shape)" };
    private readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Start in full screen" };
    private readonly Option<string?> scene = new("--scene") { Description = "Start in this registered scene instead of the boot scene" };
    private readonly Option<bool> headless = new("--headless") { Description = "Run without a window at a fixed 1/60 s frame time" };
    private readonly Option<int?> frames = new("--frames") { Description = "Quit after this many frames" };
    private readonly Option<string?> screenshot = new("--screenshot") { Description = "Save the last frame as a PNG file before quitting" };
    private readonly Option<int> seed = new("--seed") { Description = "Seed of the engine's global random generator", DefaultValueFactory = _ => Engine.Random.DefaultSeed };
    private readonly Option<bool> stats = new("--stats") { Description = "Print frame statistics at exit, and write each frame's times, bodies and contacts to frames.csv in the data folder" };
    private readonly Option<string> ads = new("--ads") { Description = "Advertising stand-in: 'local' shows its own cards, 'none' has nothing to show", DefaultValueFactory = _ => "local" };
    private readonly Option<bool> immortal = new("--immortal") { Description = "The player takes no damage (a test switch)" };
    private readonly Option<int?> autoplay = new("--autoplay") { Description = "A bot plays this many levels through the player's input, prints one line per level and quits" };
    private readonly Option<string> bot = new("--bot") { Description = "The bot's skill: 'novice' (a first-time player with a mouse), 'casual' (a regular) or 'expert' (quick and exact)", DefaultValueFactory = _ => "expert" };
    private readonly Option<int?> level = new("--level") { Description = "Start the run at this level of the chain, with the money and tanks a player would roughly have by then (each level before it won, its money spent in the garage on buying and merging tanks); the save is overwritten" };
    private readonly Option<bool> dev = new("--dev") { Description = "Developer hints on screen (F8 wins, F9 loses the level)" };
    private readonly Option<string?> record = new("--record") { Description = "Record the run (seed, build, start saves and preferences, each frame's time and input) to this replay file" };
    private readonly Option<string?> replay = new("--replay") { Description = "Play a recorded run back from this file: its start saves are put in the data folder, its input is fed instead of the devices' (the bot only reports); ends with the same lines and saves (bot=none for a run nobody automated)" };
    private readonly Option<bool> watch = new("--watch") { Description = "With --replay in the window: go straight to the level the record keeps (last-level.replay), then show it with a speed bar (1x, 2x, 4x: click, or keys 1, 2, 4, Tab); Escape leaves" };
    private readonly Option<bool> force = new("--force") { Description = "With --replay: play a replay recorded by another build (with a warning) instead of refusing" };
    private readonly Option<float> simulateGpuMs = new("--simulate-gpu-ms") { Description = "Add this many milliseconds of render cost per frame at full render scale (less at a lower scale, by its square), to try dynamic quality on a fast machine" };
    private readonly Option<int> crowd = new("--crowd") { Description = "Play_Benchmark only: enemies, tanks and allies times this many, in the same area (default 1)", DefaultValueFactory = _ => 1 };
    private readonly Option<int?> reload = new("--reload") { Description = "Load the active scene again every this many frames (times a warm load; log.txt has a 'load:' line per load)" };
    private readonly Option<string?> golden = new("--golden") { Description = "Draw the golden-image test's scenes (garage, fight, result card, boss arena) at fixed frames into this folder as PNG files and quit; the saves in --data-dir are overwritten" };
    private readonly Option<bool> version = new("--version") { Description = "Print the game's version and quit" };

    /// <summary>Whether the command line asks only for the version.</summary>
    public bool IsVersionAsked(ParseResult parsed) => parsed.GetValue(version);

    /// <summary>
    /// Call it once per instance and parse with the command it returns. The local array decides
    /// both what is accepted and the order in --help, so a new option field must be added there
    /// too.
    /// </summary>
    public RootCommand CreateCommand()
    {
        var root = new RootCommand("IronRails: an on-rails tank shooter with a merge-and-upgrade garage.");
        // Our own --version: the built-in one prints the assembly's build string.
        root.Options.Remove(root.Options.First(static o => o is VersionOption));
        // Other words become parse errors, reported before Read runs, so Read can take whatever is
        // not "none" as local.
        ads.AcceptOnlyFromAmong("local", "none");
        bot.AcceptOnlyFromAmong("novice", "casual", "expert");
        // In the order --help lists them.
        Option[] all = [version, dataDir, width, height, fullscreen, scene, headless, frames, screenshot, seed, stats, ads, immortal, autoplay, bot, level, dev, record, replay, force, watch, simulateGpuMs, crowd, reload, golden];
        foreach (var option in all)
        {
            root.Options.Add(option);
        }
        return root;
    }

    /// <summary>The settings, or null with the reason when a value is out of range.</summary>
    public AppSettings? Read(ParseResult parsed, out string problem)
    {
        // An empty text stands for "no problem"; each refusal below replaces it and returns null.
        problem = "";
        var settings = new AppSettings
        {
            dataDir = parsed.GetValue(dataDir),
            width = parsed.GetValue(width),
            height = parsed.GetValue(height),
            fullscreen = parsed.GetValue(fullscreen),
            scene = parsed.GetValue(scene),
            headless = parsed.GetValue(headless),
            frames = parsed.GetValue(frames),
            screenshot = parsed.GetValue(screenshot),
            seed = parsed.GetValue(seed),
            stats = parsed.GetValue(stats),
            ads = parsed.GetValue(ads) == "none" ? IronRails.Game.AdsMode.None : IronRails.Game.AdsMode.Local,
            immortal = parsed.GetValue(immortal),
            autoplay = parsed.GetValue(autoplay),
            bot = parsed.GetValue(bot) ?? "expert",
            level = parsed.GetValue(level),
            dev = parsed.GetValue(dev),
            record = parsed.GetValue(record),
            replay = parsed.GetValue(replay),
            force = parsed.GetValue(force),
            watch = parsed.GetValue(watch),
            simulateGpuMs = parsed.GetValue(simulateGpuMs),
            crowd = parsed.GetValue(crowd),
            reload = parsed.GetValue(reload),
            golden = parsed.GetValue(golden),
        };
        // A null side matches neither pattern and passes, so only given values are tested: 63 is
        // refused, 64 and 16384 are accepted.
        if (settings.width is < 64 or > 16384 || settings.height is < 64 or > 16384)
        {
            problem = "--width and --height must be between 64 and 16384";
            return null;
        }
        // True when exactly one side is given. With the 540 x 1170 shape of the help text, --width
        // 270 gives a height of 270 * 1170 / 540 = 585, and --height 585 gives a width of 270.
        if (settings.width is null != settings.height is null)
        {
            // One side given: the other keeps the game's portrait shape.
            settings = settings.width is int w
                ? settings with { height = (int)MathF.Round(w * (float)Screen.DefaultHeight / Screen.DefaultWidth) }
                : settings with { width = (int)MathF.Round(settings.height!.Value * (float)Screen.DefaultWidth / Screen.DefaultHeight) };
        }
        // Null passes here as well, so leaving the option out is not an error; the same holds for
        // --level, --reload and --frames below.
        if (settings.autoplay is < 1)
        {
            problem = "--autoplay must be at least 1";
            return null;
        }
        if (settings.level is < 1 or > 100000)
        {
            problem = "--level must be between 1 and 100000";
            return null;
        }
        // Finiteness needs its own test because NaN compares false with both limits and would slip
        // through the range pattern.
        if (!float.IsFinite(settings.simulateGpuMs) || settings.simulateGpuMs is < 0f or > 1000f)
        {
            problem = "--simulate-gpu-ms must be between 0 and 1000";
            return null;
        }
        if (settings.crowd is < 1 or > 16)
        {
            problem = "--crowd must be between 1 and 16";
            return null;
        }
        if (settings.reload is < 1)
        {
            problem = "--reload must be at least 1";
            return null;
        }
        if (settings.frames is < 1)
        {
            problem = "--frames must be at least 1";
            return null;
        }
        // Null is fine and means the default folder, but an empty or blank name is refused instead
        // of being taken as a path.
        if (settings.dataDir is not null && settings.dataDir.Trim().Length == 0)
        {
            problem = "--data-dir must name a folder";
            return null;
        }
        // A run either writes the input tape or is fed from one, so the two cannot be combined.
        if (settings.replay is not null && settings.record is not null)
        {
            problem = "--record and --replay cannot be used together";
            return null;
        }
        // Checked now because the file is written only when the run ends, and a mistyped folder
        // would cost the whole recording. A bare name such as run.replay resolves to the current
        // folder; a path without a parent folder skips the test.
        if (settings.record is not null && Path.GetDirectoryName(Path.GetFullPath(settings.record)) is { Length: > 0 } recordFolder && !Directory.Exists(recordFolder))
        {
            problem = $"--record: the folder {recordFolder} does not exist";
            return null;
        }
        if (settings.force && settings.replay is null)
        {
            problem = "--force goes with --replay";
            return null;
        }
        // Watching needs both something to play and a window to show it in, so either lack gives
        // the same message.
        if (settings.watch && (settings.replay is null || settings.headless))
        {
            problem = "--watch goes with --replay, in the window";
            return null;
        }
        // Accepting these would change the run that is being played back. --seed is not refused
        // here, since it has a default and Read cannot tell whether it was typed.
        if (settings.replay is not null && (settings.autoplay is not null || settings.level is not null))
        {
            problem = "--replay plays the recorded run as it was; --autoplay and --level come from the file";
            return null;
        }
        // On success the helper sets the problem back to empty, so the checks after it start
        // clean.
        if (settings.screenshot is not null && !CheckScreenshot(settings, out problem))
        {
            return null;
        }
        if (settings.golden is not null && !CheckGolden(settings, out problem))
        {
            return null;
        }
        return settings;
    }

    /// <summary>
    /// Tests the window first, then the file name, then the folder, and reports the first that
    /// fails.
    /// </summary>
    private static bool CheckScreenshot(AppSettings settings, out string problem)
    {
        problem = "";
        if (settings.headless)
        {
            problem = "--screenshot needs the window: a headless run draws nothing to save";
            return false;
        }
        // Letter case is ignored, so shot.PNG is accepted.
        if (!settings.screenshot!.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            problem = $"--screenshot must name a .png file, not '{settings.screenshot}'";
            return false;
        }
        // The full path makes a bare file name point at the current folder. The picture is saved
        // only at the end of the run, so a missing folder is reported before it starts.
        var folder = Path.GetDirectoryName(Path.GetFullPath(settings.screenshot));
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            problem = $"--screenshot: the folder {folder} does not exist";
            return false;
        }
        return true;
    }

    /// <summary>
    /// The chain yields the first matching reason: a headless run without --data-dir hears about
    /// the window only. The folder must be named because the run overwrites saves, which must not
    /// happen to the default folder by omission.
    /// </summary>
    private static bool CheckGolden(AppSettings settings, out string problem)
    {
        problem = settings.headless ? "--golden needs the window: a headless run draws nothing"
            : settings.dataDir is null ? "--golden overwrites the saves: give it a --data-dir"
            : settings.autoplay is not null || settings.level is not null || settings.scene is not null || settings.frames is not null
                || settings.screenshot is not null || settings.record is not null || settings.replay is not null
                || settings.width is not null || settings.height is not null
                ? "--golden draws fixed scenes at a fixed size; it takes no --autoplay, --level, --scene, --frames, --screenshot, --record, --replay, --width or --height"
            : "";
        // Success is simply that no reason was found, so a new rule only has to add its text to
        // the chain above.
        return problem.Length == 0;
    }

    /// <summary>A parse error in plain words: the option and what its value must be, never a .NET type name.</summary>
    public static string PlainError(string message)
    {
        // Relies on the parser's English wording; a message in another form is returned unchanged.
        // The value group is greedy so that a quote inside the typed value does not end it early.
        var match = System.Text.RegularExpressions.Regex.Match(message, @"Cannot parse argument '(?<value>.*)' for option '(?<option>[^']+)' as expected type '(?<type>[^']+)'");
        if (!match.Success)
        {
            return message;
        }
        var type = match.Groups["type"].Value;
        // Searches inside the type name instead of comparing it whole, because an optional number
        // is reported as a nullable type with the number type's name within it.
        var kind = type.Contains("Int32", StringComparison.Ordinal) || type.Contains("Int64", StringComparison.Ordinal) ? "a whole number"
            : type.Contains("Single", StringComparison.Ordinal) || type.Contains("Double", StringComparison.Ordinal) ? "a number"
            : type.Contains("Boolean", StringComparison.Ordinal) ? "true or false"
            : "a value of another form";
        // For example, argument 'abc' for option '--seed' with expected type 'System.Int32'
        // becomes: --seed expects a whole number, not 'abc'.
        return $"{match.Groups["option"].Value} expects {kind}, not '{match.Groups["value"].Value}'";
    }
}
