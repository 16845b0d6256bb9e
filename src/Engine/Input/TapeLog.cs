using System.Collections;
using System.Globalization;
using System.Text;

namespace IronRails.Engine;

/// <summary>
/// Recorded tape lines ("FRAME state"), packed in memory. In the window every frame's time
/// differs, so nearly every frame is a line, and the record of a session is kept from its start:
/// a string a line grew the heap by about 0.4 MB a level. Here a line is its frame step, the
/// frame time as the float's bits (when its text gives those bits back exactly) and the rest of
/// the state only when that differs from the line before: about six bytes a frame. The lines
/// read back are the text that was added.
/// </summary>
public sealed class TapeLog : IReadOnlyCollection<string>
{
    private const int ChunkSize = 16 * 1024;
    private const byte IsEmpty = 1;
    private const byte HasTime = 2;
    private const byte IsSameRest = 4;

    private readonly List<byte[]> chunks = new();
    private long size;
    private int lastFrame;
    private char[] lastRest = new char[64];
    private int lastRestLength = -1;
    private byte[] bytes = new byte[256];

    public int Count { get; private set; }

    /// <summary>Bytes the packed lines take.</summary>
    public long byteCount => size;

    public void Clear()
    {
        chunks.Clear();
        size = 0;
        lastFrame = 0;
        lastRestLength = -1;
        Count = 0;
    }

    /// <summary>Adds the line "FRAME state" (just "FRAME" for an empty state); frames only go up.</summary>
    public void Add(int frame, ReadOnlySpan<char> state)
    {
        if (frame <= lastFrame)
        {
            throw new ArgumentOutOfRangeException(nameof(frame), $"frame {frame} is not after {lastFrame}");
        }
        WriteCount(frame - lastFrame);
        lastFrame = frame;
        Count++;
        if (state.IsEmpty)
        {
            WriteByte(IsEmpty);
            return;
        }
        var rest = state;
        var hasTime = TimeOf(state, out var time, out var timeEnd);
        if (hasTime)
        {
            rest = state[timeEnd..];
        }
        var isSame = lastRestLength >= 0 && rest.SequenceEqual(lastRest.AsSpan(0, lastRestLength));
        WriteByte((byte)((hasTime ? HasTime : 0) | (isSame ? IsSameRest : 0)));
        if (hasTime)
        {
            var bits = BitConverter.SingleToInt32Bits(time);
            for (var i = 0; i < 4; i++)
            {
                WriteByte((byte)(bits >> (8 * i)));
            }
        }
        if (isSame)
        {
            return;
        }
        var n = Encoding.UTF8.GetByteCount(rest);
        if (bytes.Length < n)
        {
            bytes = new byte[Math.Max(n, bytes.Length * 2)];
        }
        Encoding.UTF8.GetBytes(rest, bytes);
        WriteCount(n);
        for (var i = 0; i < n; i++)
        {
            WriteByte(bytes[i]);
        }
        if (lastRest.Length < rest.Length)
        {
            lastRest = new char[Math.Max(rest.Length, lastRest.Length * 2)];
        }
        rest.CopyTo(lastRest);
        lastRestLength = rest.Length;
    }

    /// <summary>A leading "t=VALUE" whose float writes back as the same text.</summary>
    private static bool TimeOf(ReadOnlySpan<char> state, out float time, out int end)
    {
        time = 0f;
        end = state.IndexOf(' ');
        if (end < 0)
        {
            end = state.Length;
        }
        if (!state.StartsWith("t=") || !float.TryParse(state[2..end], NumberStyles.Float, CultureInfo.InvariantCulture, out time))
        {
            return false;
        }
        Span<char> back = stackalloc char[32];
        return time.TryFormat(back, out var written, default, CultureInfo.InvariantCulture) && back[..written].SequenceEqual(state[2..end]);
    }

    private void WriteByte(byte value)
    {
        var at = (int)(size % ChunkSize);
        if (at == 0 && size / ChunkSize == chunks.Count)
        {
            chunks.Add(new byte[ChunkSize]);
        }
        chunks[^1][at] = value;
        size++;
    }

    private void WriteCount(int value)
    {
        var v = (uint)value;
        while (v >= 0x80)
        {
            WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        WriteByte((byte)v);
    }

    public IEnumerator<string> GetEnumerator()
    {
        long at = 0;
        var frame = 0;
        var rest = "";
        var line = new StringBuilder();
        for (var i = 0; i < Count; i++)
        {
            frame += ReadCount(ref at);
            var kind = ReadByte(ref at);
            line.Clear().Append(frame.ToString(CultureInfo.InvariantCulture));
            if ((kind & IsEmpty) != 0)
            {
                yield return line.ToString();
                continue;
            }
            line.Append(' ');
            if ((kind & HasTime) != 0)
            {
                var bits = 0;
                for (var b = 0; b < 4; b++)
                {
                    bits |= ReadByte(ref at) << (8 * b);
                }
                line.Append("t=").Append(BitConverter.Int32BitsToSingle(bits).ToString(CultureInfo.InvariantCulture));
            }
            if ((kind & IsSameRest) == 0)
            {
                var n = ReadCount(ref at);
                var text = new byte[n];
                for (var b = 0; b < n; b++)
                {
                    text[b] = ReadByte(ref at);
                }
                rest = Encoding.UTF8.GetString(text);
            }
            yield return line.Append(rest).ToString();
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private byte ReadByte(ref long at)
    {
        var value = chunks[(int)(at / ChunkSize)][(int)(at % ChunkSize)];
        at++;
        return value;
    }

    private int ReadCount(ref long at)
    {
        uint value = 0;
        var shift = 0;
        byte b;
        do
        {
            b = ReadByte(ref at);
            value |= (uint)(b & 0x7F) << shift;
            shift += 7;
        }
        while ((b & 0x80) != 0);
        return (int)value;
    }
}
