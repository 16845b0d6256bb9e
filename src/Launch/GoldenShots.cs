using IronRails.Content;

namespace IronRails.Launch;

/// <summary>
/// Draws the pictures the golden-image test compares, in one window run: the garage of a player
/// at <see cref="Level"/>, a fight in that level, its result card, and the fortress boss arena.
/// Each step waits a set number of frames of a fixed length, the generator is seeded afresh at
/// each level, the quality is fixed and the clock pinned, so one build draws the same pictures
/// every time, and a change in one scene leaves the others' pictures alone.
/// </summary>
internal sealed class GoldenShots
{
    public const int Level = 9;
    public const int Width = 540;
    public const int Height = 1170;
    public const float FrameTime = 1f / 60f;
    private const int DrawnBeforeShot = 10;

    /// <summary>The pictures, in the order they are drawn; each is saved as NAME.png.</summary>
    public static readonly string[] Names = ["garage", "fight", "result", "boss"];

    // Any fixed instant: the rating prompt and anything else dated reads it, not the machine's clock.
    private static readonly DateTime pinnedUtc = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly List<(int wait, Action act, bool isShot)> steps;
    private readonly int seed;
    private int step;
    private int waited;

    private GoldenShots(string folder, int seed)
    {
        this.seed = seed;
        string Shot(string name) => Path.Combine(folder, name + ".png");
        var centre = new Vector2(Width * 0.5f, Height * 0.5f);
        steps =
        [
            // Boot, then the garage with its turntable and table settled.
            (200, () => ScreenCapture.Request(Shot("garage")), true),
            (1, () => StartLevel(GarageScene.StartNextLevel), false),
            // The intro card waits for the start tap; the tank then rides into the first stop.
            (60, () => VirtualInput.Tap(centre), false),
            (420, () => ScreenCapture.Request(Shot("fight")), true),
            // The developer key wins the level at once; the card's entrance has played out by the shot.
            (1, () => VirtualInput.TapKey(KeyCode.F8), false),
            (150, () => ScreenCapture.Request(Shot("result")), true),
            (1, () => StartLevel(static () => SceneManager.LoadScene(IronRails.Content.Bosses.BossArenas.FortressScene)), false),
            (60, () => VirtualInput.Tap(centre), false),
            (240, () => ScreenCapture.Request(Shot("boss")), true),
            (1, Application.Quit, false),
        ];
    }

    /// <summary>The settings a golden run is made with: the fixed size and the player at the fixed level.</summary>
    public static AppSettings Settings(AppSettings asked) => asked with { width = Width, height = Height, level = Level, scene = null };

    /// <summary>Fixes what would otherwise vary from run to run and starts the steps.</summary>
    public static GoldenShots Install(string folder, int seed)
    {
        Directory.CreateDirectory(folder);
        IronRails.Game.GameClock.utcNow = static () => pinnedUtc;
        // A fixed quality: the automatic one follows the machine's speed.
        IronRails.Game.DesktopSettings.SetQuality(IronRails.Game.QualityMode.High);
        IronRails.Game.DesktopSettings.SetShowFrameStats(false);
        var shots = new GoldenShots(folder, seed);
        EngineLoop.OnFrameBegin.AddListener(shots.OnFrameBegin);
        return shots;
    }

    public void Remove() => EngineLoop.OnFrameBegin.RemoveListener(OnFrameBegin);

    /// <summary>Whether every step ran (the game did not quit or fail before the last picture).</summary>
    public bool isDone => step == steps.Count;

    private void StartLevel(Action load)
    {
        Random.InitState(seed);
        load();
    }

    private void OnFrameBegin()
    {
        if (step >= steps.Count)
        {
            return;
        }
        // Only the frames just before a picture are drawn: the pictures come out the same, in a third of the time.
        ScreenCapture.isDrawingSkipped = !steps[step].isShot || steps[step].wait - waited > DrawnBeforeShot;
        if (++waited < steps[step].wait)
        {
            return;
        }
        waited = 0;
        steps[step++].act();
    }
}
