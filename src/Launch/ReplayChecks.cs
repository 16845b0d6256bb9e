/*
 * Samples the game's state as one line of text at intervals, either to store it in a replay file
 * or to hold a replay against it. Record and Compare choose the mode; Install then hooks the frame
 * start, and AtEnd takes one last sample at the tape's end. Both modes build the line with
 * Describe, so equal states give equal strings, and the comparison is plain string equality.
 */
using System.Globalization;
using IronRails.Game;

namespace IronRails.Launch;

/// <summary>
/// Now and then during a recorded run, the state a replay must reach too (money, kills, where
/// the player is); a replay compares as it goes and names the first frame where it went off.
/// </summary>
internal sealed class ReplayChecks
{
    /// <summary>Frames between two checks.</summary>
    public const int Every = 60;

    /// <summary>
    /// The replay file's own list, not a copy: lines added while recording are there when the file
    /// is written.
    /// </summary>
    private readonly List<string> taken;
    private readonly Dictionary<int, string> expected = new();
    private readonly bool isComparing;

    /// <summary>The first difference found, or null while the replay matches.</summary>
    public string? firstDifference { get; private set; }

    private ReplayChecks(List<string> taken, bool isComparing)
    {
        this.taken = taken;
        this.isComparing = isComparing;
        if (isComparing)
        {
            foreach (var line in taken)
            {
                var space = line.IndexOf(' ');
                // "120 money=50 kills=2" becomes key 120 with the rest as its value. The indexer
                // lets a later line for the same frame replace an earlier one, where Add would
                // throw.
                expected[int.Parse(line[..space], CultureInfo.InvariantCulture)] = line[(space + 1)..];
            }
        }
    }

    public static ReplayChecks Record(ReplayFile file) => new(file.checks, false);

    public static ReplayChecks Compare(ReplayFile file) => new(file.checks, true);

    public void Install() => EngineLoop.OnFrameBegin.AddListener(OnFrameBegin);

    public void Remove() => EngineLoop.OnFrameBegin.RemoveListener(OnFrameBegin);

    private void OnFrameBegin()
    {
        var frame = InputTape.frame;
        // Zero needs its own test, since 0 % 60 is 0 too.
        if (frame == 0 || frame % Every != 0)
        {
            return;
        }
        var now = Describe();
        if (!isComparing)
        {
            taken.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} {now}"));
        }
        else if (firstDifference is null && expected.TryGetValue(frame, out var was) && was != now)
        {
            firstDifference = $"the replay differs from the record at frame {frame}: {Differences(was, now)}";
        }
    }

    /// <summary>The final check, at the end of the replay's tape.</summary>
    public void AtEnd(int frames)
    {
        // The last frame need not be a multiple of Every; a replay cut short at a frame with no
        // recorded line compares nothing here.
        if (isComparing && firstDifference is null && expected.TryGetValue(frames, out var was) && was != Describe())
        {
            firstDifference = $"the replay differs from the record at its end (frame {frames}): {Differences(was, Describe())}";
        }
        else if (!isComparing)
        {
            taken.Add($"{frames.ToString(CultureInfo.InvariantCulture)} {Describe()}");
        }
    }

    private static string Describe()
    {
        var player = LevelRun.player;
        var path = LevelRun.path;
        var at = player != null ? player!.transform.position : Vector3.zero;
        var kills = path != null ? path!.killedEnemyNumber : 0;
        var health = player != null ? player!.health : 0;
        // The field order and invariant culture are part of the recorded format: changing either
        // makes older records differ.
        return string.Create(CultureInfo.InvariantCulture, $"money={GamePlay.GetMoney()} kills={kills} health={health} scene={SceneManager.GetActiveScene().name} at={at.x},{at.y},{at.z}");
    }

    private static string Differences(string was, string now)
    {
        var before = was.Split(' ');
        var after = now.Split(' ');
        var parts = new List<string>();
        for (var i = 0; i < Math.Max(before.Length, after.Length); i++)
        {
            var b = i < before.Length ? before[i] : "";
            var a = i < after.Length ? after[i] : "";
            if (a != b)
            {
                // With money=50 recorded and money=70 now, this gives "money=70 (recorded 50)".
                parts.Add($"{a} (recorded {b[(b.IndexOf('=') + 1)..]})");
            }
        }
        return string.Join(", ", parts);
    }
}
