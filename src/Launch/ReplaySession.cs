using System.Globalization;

namespace IronRails.Launch;

/// <summary>Ties a run to a replay file: the settings it brings, the start state, the tape.</summary>
internal static class ReplaySession
{
    /// <summary>The settings a replay plays with (its own where they shape the run), or null with the reason it cannot play.</summary>
    public static AppSettings? Open(AppSettings settings, out ReplayFile? replay, out string problem)
    {
        problem = "";
        replay = null;
        if (settings.replay is null)
        {
            return settings;
        }
        try
        {
            replay = ReplayFile.Read(settings.replay);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"--replay: {settings.replay} cannot be read ({e.Message.TrimEnd('.')})";
            return null;
        }
        catch (FormatException e)
        {
            problem = $"--replay: {settings.replay}: {e.Message}";
            return null;
        }
        var build = ReplayFile.CurrentBuild();
        if (replay.build != build)
        {
            var why = $"{settings.replay} was recorded by build {replay.build}, this is {build}; it may play differently";
            if (!settings.force)
            {
                problem = $"--replay: {why} (add --force to play it anyway)";
                return null;
            }
            Console.Error.WriteLine($"ironrails: warning: {why}");
        }
        var auto = replay.Setting("autoplay");
        var level = replay.Setting("level");
        var crowd = replay.Setting("crowd");
        return settings with
        {
            seed = replay.seed,
            width = replay.width,
            height = replay.height,
            scene = replay.Setting("scene"),
            autoplay = auto is null ? null : int.Parse(auto, CultureInfo.InvariantCulture),
            bot = replay.Setting("bot") ?? settings.bot,
            ads = replay.Setting("ads") == "none" ? IronRails.Game.AdsMode.None : IronRails.Game.AdsMode.Local,
            immortal = replay.Setting("immortal") == "true",
            dev = replay.Setting("dev") == "true",
            level = level is null ? null : int.Parse(level, CultureInfo.InvariantCulture),
            crowd = crowd is null ? 1 : int.Parse(crowd, CultureInfo.InvariantCulture),
            // --frames may stop a replay early (a picture of its middle), never run it past its tape.
            frames = settings.frames is int cut ? Math.Min(cut, replay.frames) : replay.frames,
        };
    }

    /// <summary>A new recording of this run, its start state taken from the open data folder.</summary>
    public static ReplayFile BeginRecording(AppSettings settings)
    {
        var replay = new ReplayFile
        {
            build = ReplayFile.CurrentBuild(),
            seed = settings.seed,
            width = settings.width ?? Screen.DefaultWidth,
            height = settings.height ?? Screen.DefaultHeight,
            // Whole seconds: the calendar time reads back exactly.
            startUtc = new DateTime(DateTime.UtcNow.Ticks / TimeSpan.TicksPerSecond * TimeSpan.TicksPerSecond, DateTimeKind.Utc),
        };
        if (settings.scene is not null)
        {
            replay.settings["scene"] = settings.scene;
        }
        if (settings.autoplay is int n)
        {
            replay.settings["autoplay"] = n.ToString(CultureInfo.InvariantCulture);
        }
        if (settings.level is int l)
        {
            replay.settings["level"] = l.ToString(CultureInfo.InvariantCulture);
        }
        if (settings.crowd != 1)
        {
            replay.settings["crowd"] = settings.crowd.ToString(CultureInfo.InvariantCulture);
        }
        replay.settings["bot"] = settings.bot;
        replay.settings["ads"] = settings.ads == IronRails.Game.AdsMode.None ? "none" : "local";
        replay.settings["immortal"] = settings.immortal ? "true" : "false";
        replay.settings["dev"] = settings.dev ? "true" : "false";
        replay.CaptureStartState(Application.persistentDataPath);
        return replay;
    }

    /// <summary>The size the game ran at: a window picks its own, and recorded pointer positions are in its pixels.</summary>
    public static void NoteScreen(ReplayFile replay)
    {
        replay.width = Screen.width;
        replay.height = Screen.height;
    }

    /// <summary>The calendar runs from the recorded start on the game's real clock, so rules that read the date replay alike.</summary>
    public static void PinClock(DateTime startUtc) =>
        IronRails.Game.GameClock.utcNow = () => startUtc + TimeSpan.FromSeconds(Time.unscaledTimeAsDouble);
}
