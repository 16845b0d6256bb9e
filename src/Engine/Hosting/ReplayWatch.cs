namespace IronRails.Engine;

/// <summary>
/// Watching a recorded run in the window: the frames before the part worth seeing run without
/// being drawn, the rest at the chosen speed (recorded frames per drawn frame). The tape's
/// frame times drive the game either way, so the speed changes nothing of what happens.
/// </summary>
public static class ReplayWatch
{
    public static readonly int[] Speeds = [1, 2, 4];

    public static bool isOn { get; private set; }

    /// <summary>The tape's frame from which the run is shown.</summary>
    public static int showFrom { get; private set; }

    public static int speed { get; private set; } = 1;

    public static void Start(int from)
    {
        isOn = true;
        showFrom = Math.Max(0, from);
        speed = 1;
    }

    /// <summary>Still running the frames before the shown part.</summary>
    public static bool isSkipping => isOn && InputTape.isPlayback && InputTape.frame < showFrom;

    /// <summary>Whether the tape has no frame left to play.</summary>
    public static bool isOver => isOn && (!InputTape.isPlayback || InputTape.frame >= InputTape.length);

    /// <summary>Share of the frames before the shown part already run, 0 to 1.</summary>
    public static float skipProgress => showFrom <= 0 ? 1f : Math.Clamp(InputTape.frame / (float)showFrom, 0f, 1f);

    public static void SetSpeed(int value)
    {
        if (Array.IndexOf(Speeds, value) >= 0)
        {
            speed = value;
        }
    }

    /// <summary>The next speed of the list, round to the first.</summary>
    public static void NextSpeed() => speed = Speeds[(Array.IndexOf(Speeds, speed) + 1) % Speeds.Length];

    public static void ResetStatics()
    {
        isOn = false;
        showFrom = 0;
        speed = 1;
    }
}
