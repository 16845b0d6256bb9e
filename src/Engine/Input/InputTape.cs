/*
 * Turns each frame's InputState into text and can later write that text back over the live state.
 * AtLatch does both: while recording, Describe builds the frame's tokens and changed ones go to
 * the TapeLog; while playing, Apply parses the current frame's tokens into the InputState.
 * StartPlayback first expands the sparse lines into one state and one time per frame, so playback
 * only indexes by the shared frame counter. FrameTime has to be asked before AtLatch in a frame,
 * because AtLatch moves that counter on. Recording and playback exclude each other, as both begin
 * with Stop.
 */
using System.Globalization;

namespace IronRails.Engine;

/// <summary>
/// A run's input, frame by frame, taken where the engine latches it: whatever a backend, a test
/// or the bot wrote ends up here. Recording keeps each frame's time and device state as one
/// line, written only when it differs from the frame before; playback writes the lines back in
/// place of live input, so the same frames run again.
/// </summary>
public static class InputTape
{
    private static bool isRecording;
    private static bool isPlaying;
    private static readonly TapeLog recorded = new();
    // This frame's state as text, and the last one recorded: a frame like the one before costs nothing.
    private static char[] line = new char[128];
    private static int lineLength;
    private static char[] lastState = new char[128];
    private static int lastStateLength;
    /// <summary>
    /// The expanded tape: index i holds the frame recorded as i + 1, because recording counts
    /// before it writes and playback reads before it counts.
    /// </summary>
    private static float[] times = [];
    private static string[] states = [];

    /// <summary>Frames latched since recording or playback began.</summary>
    public static int frame { get; private set; }

    public static bool isActive => isRecording || isPlaying;

    public static bool isPlayback => isPlaying;

    /// <summary>Frames the tape being played holds.</summary>
    public static int length => states.Length;

    public static void StartRecording()
    {
        Stop();
        InputSystem.EnsureRegistered();
        isRecording = true;
    }

    /// <summary>The recorded frames so far: "FRAME tokens", one line per frame whose state changed.</summary>
    public static IReadOnlyCollection<string> Recorded => recorded;

    /// <summary>Plays back lines as <see cref="Recorded"/> gave them, for <paramref name="frames"/> frames.</summary>
    public static void StartPlayback(IEnumerable<string> lines, int frames)
    {
        // This also empties the recorded log, so the lines must not be read live from Recorded;
        // the list from TakeRecording is a copy and survives.
        Stop();
        InputSystem.EnsureRegistered();
        times = new float[frames];
        states = new string[frames];
        var current = "";
        var next = 0;
        foreach (var text in lines)
        {
            var space = text.IndexOf(' ');
            var at = int.Parse(space < 0 ? text : text[..space], CultureInfo.InvariantCulture);
            // After a line, next is the index of that line's own frame, not yet filled. A lower
            // frame number therefore fails, while a repeated one passes and its later line
            // replaces the earlier.
            if (at < 1 || at > frames || at <= next)
            {
                throw new FormatException($"frame {at} is out of order or past the tape's {frames} frames");
            }
            // Frames without a line repeat the state before them. With 5 frames and lines for 1
            // and 4, this loop fills indexes 0 to 2 from the first line, and the loop after the
            // lines fills 3 and 4 from the second.
            for (; next < at - 1; next++)
            {
                states[next] = current;
            }
            current = space < 0 ? "" : text[(space + 1)..];
            next = at - 1;
        }
        for (; next < frames; next++)
        {
            states[next] = current;
        }
        // A state without a "t=" token keeps the time of the frame before it; 1/60 s holds until
        // the first such token.
        var dt = 1f / 60f;
        for (var i = 0; i < frames; i++)
        {
            foreach (var token in states[i].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (token.StartsWith("t=", StringComparison.Ordinal))
                {
                    dt = float.Parse(token.AsSpan(2), CultureInfo.InvariantCulture);
                }
            }
            times[i] = dt;
        }
        // Set last, so a line that fails to parse leaves playback off.
        isPlaying = true;
    }

    /// <summary>The real time the next frame stands for when a tape plays, else the host's own.</summary>
    public static float FrameTime(float live) => isPlaying && frame < times.Length ? times[frame] : live;

    public static void Stop()
    {
        isRecording = false;
        isPlaying = false;
        recorded.Clear();
        // At length 0 the first frame of the next recording differs from the last state, since
        // Describe writes at least a time and a pointer, and so it gets a line.
        lastStateLength = 0;
        frame = 0;
        times = [];
        states = [];
    }

    /// <summary>Keeps the recorded lines for the caller and stops.</summary>
    public static List<string> TakeRecording()
    {
        var lines = new List<string>(recorded);
        Stop();
        return lines;
    }

    /// <summary>
    /// Has to see raw before Input.Latch, which ends by clearing the edges and the wheel: after it,
    /// a recording would miss both and a played state would reach the game a frame late.
    /// </summary>
    internal static void AtLatch(InputState raw)
    {
        if (isRecording)
        {
            // Counted first so that frames start at 1; TapeLog.Add refuses frame 0.
            frame++;
            // Described in place and compared there: a frame like the one before costs nothing.
            Describe(raw);
            var state = line.AsSpan(0, lineLength);
            if (!state.SequenceEqual(lastState.AsSpan(0, lastStateLength)))
            {
                recorded.Add(frame, state);
                if (lastState.Length < lineLength)
                {
                    // The old text is not carried over, because the copy below replaces it.
                    lastState = new char[line.Length];
                }
                state.CopyTo(lastState);
                lastStateLength = lineLength;
            }
        }
        else if (isPlaying && frame < states.Length)
        {
            // Past the last frame raw is left as it is, though isPlaying stays true until Stop.
            Apply(raw, states[frame]);
            frame++;
        }
    }

    /// <summary>
    /// Writes tokens in a fixed order, since frames are compared as text, and omits whatever is at
    /// rest. Pressing A (key 1) gives "k=1 k+=1" after the time and pointer, then "k=1" while it
    /// stays held.
    /// </summary>
    private static void Describe(InputState raw)
    {
        lineLength = 0;
        // The time goes first because TapeLog packs only a leading "t=" as float bits.
        Token("t=");
        Number(Time.unscaledDeltaTime);
        Token("p=");
        Number(raw.pointer.x);
        Append(',');
        Number(raw.pointer.y);
        if (raw.wheel != Vector2.zero)
        {
            Token("w=");
            Number(raw.wheel.x);
            Append(',');
            Number(raw.wheel.y);
        }
        Flags("b=", raw.buttons);
        Flags("b+=", raw.buttonPressed);
        Flags("b-=", raw.buttonReleased);
        Flags("k=", raw.keys);
        Flags("k+=", raw.keyPressed);
        Flags("k-=", raw.keyReleased);
        Flags("g=", raw.padButtons);
        Flags("g+=", raw.padPressed);
        Flags("g-=", raw.padReleased);
        var isFirstAxis = true;
        for (var i = 0; i < raw.padAxes.Length; i++)
        {
            if (raw.padAxes[i] == 0f)
            {
                continue;
            }
            if (isFirstAxis)
            {
                Token("a=");
                isFirstAxis = false;
            }
            else
            {
                Append(';');
            }
            Number(i);
            Append(':');
            Number(raw.padAxes[i]);
        }
        if (raw.isGamepadConnected)
        {
            Token("c");
        }
        if (!Application.isFocused)
        {
            Token("nf");
        }
    }

    private static void Room(int more)
    {
        if (line.Length < lineLength + more)
        {
            // At least doubles, so appending rarely reallocates: 128 full characters needing 32
            // more become 256.
            Array.Resize(ref line, Math.Max(lineLength + more, line.Length * 2));
        }
    }

    private static void Append(char c)
    {
        Room(1);
        line[lineLength++] = c;
    }

    private static void Append(ReadOnlySpan<char> text)
    {
        Room(text.Length);
        text.CopyTo(line.AsSpan(lineLength));
        lineLength += text.Length;
    }

    private static void Number<T>(T value) where T : ISpanFormattable
    {
        // Enough for an int or float in default format; "-3.4028235E+38" takes 14. The invariant
        // culture keeps the decimal point from clashing with the comma separators.
        Room(32);
        value.TryFormat(line.AsSpan(lineLength), out var n, default, CultureInfo.InvariantCulture);
        lineLength += n;
    }

    private static void Token(string token)
    {
        if (lineLength > 0)
        {
            Append(' ');
        }
        Append(token);
    }

    /// <summary>
    /// Writes the indexes of the set flags, such as "b=0,2", and no token when none is set. Keys
    /// and pad buttons are stored by enum value, so reordering those enums changes what an existing
    /// tape means.
    /// </summary>
    private static void Flags(string name, bool[] flags)
    {
        var first = true;
        for (var i = 0; i < flags.Length; i++)
        {
            if (!flags[i])
            {
                continue;
            }
            if (first)
            {
                Token(name);
                first = false;
            }
            else
            {
                Append(',');
            }
            Number(i);
        }
    }

    private static float Parse(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    private static void Apply(InputState raw, string state)
    {
        // Drops live input and restores the rest values that Describe leaves out.
        raw.Clear();
        var isFocused = true;
        foreach (var token in state.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = token.IndexOf('=');
            var name = eq < 0 ? token : token[..eq];
            var value = eq < 0 ? "" : token[(eq + 1)..];
            // "t" has no case here because StartPlayback has already read the times.
            switch (name)
            {
                case "p":
                    raw.pointer = Pair(value);
                    break;
                case "w":
                    raw.wheel = Pair(value);
                    break;
                case "b": Set(raw.buttons, value); break;
                case "b+": Set(raw.buttonPressed, value); break;
                case "b-": Set(raw.buttonReleased, value); break;
                case "k": Set(raw.keys, value); break;
                case "k+": Set(raw.keyPressed, value); break;
                case "k-": Set(raw.keyReleased, value); break;
                case "g": Set(raw.padButtons, value); break;
                case "g+": Set(raw.padPressed, value); break;
                case "g-": Set(raw.padReleased, value); break;
                case "a":
                    foreach (var axis in value.Split(';'))
                    {
                        var colon = axis.IndexOf(':');
                        // Reads pairs of axis index and value: "0:0.5;3:-1" sets axis 0 to 0.5 and
                        // axis 3 to -1.
                        raw.padAxes[int.Parse(axis[..colon], CultureInfo.InvariantCulture)] = Parse(axis[(colon + 1)..]);
                    }
                    break;
                case "c":
                    raw.isGamepadConnected = true;
                    break;
                case "nf":
                    isFocused = false;
                    break;
            }
        }
        // Focus lives in Application, not in InputState, so it is restored there, and listeners
        // are notified only when it changes.
        if (isFocused != Application.isFocused)
        {
            Application.isFocused = isFocused;
            EngineLoop.NotifyFocus(isFocused);
        }
    }

    private static Vector2 Pair(string value)
    {
        var comma = value.IndexOf(',');
        return new Vector2(Parse(value[..comma]), Parse(value[(comma + 1)..]));
    }

    /// <summary>
    /// Only raises flags, so it relies on Apply having cleared them first.
    /// </summary>
    private static void Set(bool[] flags, string value)
    {
        foreach (var i in value.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            flags[int.Parse(i, CultureInfo.InvariantCulture)] = true;
        }
    }
}
