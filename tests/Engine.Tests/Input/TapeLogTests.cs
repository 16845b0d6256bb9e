/*
 * Checks that TapeLog gives back each frame number and state text as it was added, while storing
 * them in few bytes. Lines go in through Add with rising frame numbers and come out by enumerating
 * the log; Clear empties it for reuse.
 */
namespace IronRails.Engine.Tests.Input;

public sealed class TapeLogTests
{
    [Fact]
    public void LinesReadBackAsTheyWereAddedWhateverTheirShape()
    {
        (int frame, string state)[] lines =
        [
            (1, "t=0.016666668 p=0,998"),
            (2, "t=0.049085498 p=0,998"),
            (3, "t=0.0180388 p=231,498.5 b=0 b+=0"),
            (4, ""),
            (5, "t=0.0180388 p=231,498.5 b=0 b+=0"),
            // A time whose text is not the float's own (a trailing zero) is kept as text.
            (9, "t=0.50 p=1,2"),
            (10, "t=0.5"),
            (11, "t=x p=1,2"),
            (12, "p=1,2 t=0.5"),
            (300, "t=-0 k=3,7 a=0:-0.25;2:1 c nf"),
            (70000, "t=1E-05 p=ümlaut,2"),
            (70001, "t=1E-05 p=ümlaut,2"),
        ];
        var log = new TapeLog();
        foreach (var (frame, state) in lines)
        {
            log.Add(frame, state);
        }
        // An empty state reads back as the bare frame number, without a trailing space.
        Assert.Equal(lines.Select(static l => l.state.Length == 0 ? $"{l.frame}" : $"{l.frame} {l.state}"), log);
        Assert.Equal(lines.Length, log.Count);
        log.Clear();
        Assert.Empty(log);
        // Frame 1 is accepted after 70001 because Clear also forgets the last frame number.
        log.Add(1, "t=0.1 p=3,4");
        Assert.Equal(["1 t=0.1 p=3,4"], log);
    }

    [Fact]
    public void AWindowFrameWhoseTimeAloneChangedTakesAFewBytes()
    {
        var log = new TapeLog();
        var time = 0.0166f;
        for (var frame = 1; frame <= 10_000; frame++)
        {
            // Small, but about 54 float steps at this size, so the time's text keeps changing.
            time += 1e-7f;
            log.Add(frame, $"t={time.ToString(System.Globalization.CultureInfo.InvariantCulture)} p=231,498.5");
        }
        Assert.InRange(log.byteCount, 1, 10_000 * 6 + 64);
        Assert.Equal($"10000 t={time.ToString(System.Globalization.CultureInfo.InvariantCulture)} p=231,498.5", log.Last());
    }

    [Fact]
    public void FramesMustGoUp()
    {
        var log = new TapeLog();
        log.Add(5, "t=0.1");
        // An equal frame number is refused too, not just a lower one.
        Assert.Throws<ArgumentOutOfRangeException>(() => log.Add(5, "t=0.2"));
    }
}
