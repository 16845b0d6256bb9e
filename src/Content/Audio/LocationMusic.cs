namespace IronRails.Content;

/// <summary>
/// One music loop per location of the level chain, in chain order, so the track a level plays
/// (level number round the list) is its location's. Each loop is eight bars of a chord
/// progression with bass, arpeggio, pad, drums and a short melody; notes ringing past the end
/// wrap onto the start, so it loops without a seam. Synthesised once, same seed every time.
/// </summary>
public static class LocationMusic
{
    public const int Rate = 22050;
    private const int Bars = 8;

    /// <summary>A location's tune: tempo, key, scale, chords as scale degrees, and a feel.</summary>
    private sealed record Tune(string name, float bpm, int root, int[] scale, int[] chords, int[] arpeggio, int[] melody, bool isHeavy, int seed);

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    private static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];

    private static readonly Tune[] tunes =
    [
        new("Farm", 120f, 60, Major, [0, 4, 5, 3], [0, 1, 2, 1], [4, 3, 2, 3, 4, 4, 2, -1], false, 11),
        new("Bridge", 108f, 57, Minor, [0, 5, 2, 6], [0, 2, 1, 2], [4, 4, 3, 2, 1, 2, 0, -1], false, 22),
        new("Road", 132f, 62, Mixolydian, [0, 6, 3, 0], [0, 1, 2, 3], [0, 2, 4, 5, 4, 2, 1, -1], false, 33),
        new("Village", 112f, 65, Major, [0, 3, 5, 4], [0, 2, 1, 2], [2, 3, 4, 6, 5, 4, 2, -1], false, 44),
        new("Fortress", 96f, 52, Minor, [0, 0, 5, 4], [0, 1, 0, 2], [0, 1, 2, 4, 2, 1, 0, -1], true, 55),
        new("Valley", 100f, 55, Dorian, [0, 3, 0, 6], [0, 1, 2, 1], [4, 5, 4, 2, 3, 1, 0, -1], false, 66),
        new("Ridge", 126f, 59, Minor, [0, 6, 5, 4], [0, 2, 1, 3], [0, 4, 3, 4, 6, 4, 3, -1], true, 77),
    ];

    [KeptAcrossRuns]
    private static AudioClip[]? clips;

    /// <summary>Location names, in the order of <see cref="All"/>.</summary>
    public static IReadOnlyList<string> Names => tunes.Select(t => t.name).ToArray();

    public static IReadOnlyList<AudioClip> All => clips ??= tunes.Select(Make).ToArray();

    // Seven loops take half a second to synthesise: made on worker threads, so loading the
    // first level does not wait for them.
    private static AudioClip Make(Tune tune) =>
        AudioClip.CreateDeferred("Music " + tune.name, Frames(tune), 1, Rate, () => Synthesise(tune));

    private static int Frames(Tune tune) => (int)(Bars * 4 * (60f / tune.bpm) * Rate);

    private static float[] Synthesise(Tune tune)
    {
        var beat = 60f / tune.bpm;
        var s = new float[Frames(tune)];
        var rng = new SeededRandom(tune.seed);
        for (var bar = 0; bar < Bars; bar++)
        {
            var degree = tune.chords[bar % tune.chords.Length];
            int[] chord = [Note(tune, degree), Note(tune, degree + 2), Note(tune, degree + 4), Note(tune, degree + 6)];
            var start = bar * 4 * beat;
            for (var b = 0; b < 4; b++)
            {
                var bassNote = chord[0] - 24 + (tune.isHeavy && b % 2 == 1 ? 12 : 0);
                Voice(s, start + b * beat, beat * 0.9f, Hz(bassNote), 0.5f, Kind.Bass);
            }
            for (var e = 0; e < 8; e++)
            {
                var note = chord[tune.arpeggio[e % tune.arpeggio.Length]] + (e >= 4 ? 12 : 0);
                Voice(s, start + e * beat * 0.5f, beat, Hz(note), 0.2f, Kind.Pluck);
            }
            for (var k = 0; k < 3; k++)
            {
                Voice(s, start, 4 * beat, Hz(chord[k] - 12), 0.07f, Kind.Pad);
            }
            for (var b = 0; b < 4; b++)
            {
                if (b % 2 == 0 || tune.isHeavy)
                {
                    Voice(s, start + b * beat, 0.3f, 0f, tune.isHeavy ? 0.9f : 0.75f, Kind.Kick);
                }
                else
                {
                    Noise(s, start + b * beat, 0.14f, 0.35f, 18f, rng);
                }
                Noise(s, start + (b + 0.5f) * beat, 0.05f, 0.1f, 80f, rng);
            }
            // The melody answers in the second half of every four bars.
            if (bar % 4 >= 2)
            {
                var half = (bar % 4 - 2) * 4;
                for (var m = 0; m < 4; m++)
                {
                    var step = tune.melody[(half + m) % tune.melody.Length];
                    if (step >= 0)
                    {
                        Voice(s, start + m * beat, beat * 0.85f, Hz(Note(tune, step) + 12), 0.14f, Kind.Pluck);
                    }
                }
            }
        }
        Normalize(s, 0.85f);
        return s;
    }

    /// <summary>The MIDI note of a scale degree (degrees past the scale climb octaves).</summary>
    private static int Note(Tune tune, int degree)
    {
        var octave = degree / tune.scale.Length;
        return tune.root + 12 * octave + tune.scale[degree % tune.scale.Length];
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private enum Kind
    {
        Bass,
        Pluck,
        Pad,
        Kick,
    }

    private static void Voice(float[] s, float start, float length, float freq, float gain, Kind kind)
    {
        var n = s.Length;
        var first = (int)(start * Rate);
        var count = (int)((length + 0.2f) * Rate);
        var phase = 0f;
        for (var k = 0; k < count; k++)
        {
            var t = k / (float)Rate;
            var release = t <= length ? 1f : MathF.Max(0f, 1f - (t - length) / 0.2f);
            float v;
            switch (kind)
            {
                case Kind.Bass:
                    phase += 2f * MathF.PI * freq / Rate;
                    v = (MathF.Sin(phase) + 0.35f * MathF.Sin(2f * phase)) * MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 2.5f);
                    break;
                case Kind.Pluck:
                    phase += 2f * MathF.PI * freq / Rate;
                    v = (MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase) * MathF.Exp(-t * 8f)) * MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 5f);
                    break;
                case Kind.Pad:
                    phase += 2f * MathF.PI * freq / Rate;
                    v = (MathF.Sin(phase) + 0.5f * MathF.Sin(phase * 1.004f)) * MathF.Min(1f, t / 0.5f);
                    break;
                default:
                    phase += 2f * MathF.PI * (45f + 100f * MathF.Exp(-t * 30f)) / Rate;
                    v = MathF.Sin(phase) * MathF.Exp(-t * 13f);
                    break;
            }
            s[(first + k) % n] += v * gain * release;
        }
    }

    /// <summary>A burst of hiss: long and loud for a snare, short and soft for a hat.</summary>
    private static void Noise(float[] s, float start, float length, float gain, float decay, SeededRandom rng)
    {
        var n = s.Length;
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var prev = 0f;
        for (var k = 0; k < count; k++)
        {
            var x = rng.Range(-1f, 1f);
            s[(first + k) % n] += (x - prev * 0.5f) * MathF.Exp(-k / (float)Rate * decay) * gain;
            prev = x;
        }
    }

    private static void Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        if (max > 1e-6f)
        {
            var k = peak / max;
            for (var i = 0; i < s.Length; i++)
            {
                s[i] *= k;
            }
        }
    }
}
