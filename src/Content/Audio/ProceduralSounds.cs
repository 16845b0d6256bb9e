namespace IronRails.Content;

/// <summary>
/// The game's sounds, synthesised on first use and kept: the same seed every time, so every run
/// (and every test) hears the same clips. Mono, 22.05 kHz: plenty for effects on small speakers.
/// </summary>
public static class ProceduralSounds
{
    public const int Rate = 22050;

    [KeptAcrossRuns]
    private static readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);

    public static AudioClip MachineGunShot => Get("MachineGunShot", MakeMachineGunShot);
    public static AudioClip CannonShot => Get("CannonShot", MakeCannonShot);
    public static AudioClip Explosion => Get("Explosion", MakeExplosion);
    public static AudioClip Hit => Get("Hit", MakeHit);
    public static AudioClip HeadshotPing => Get("HeadshotPing", MakeHeadshotPing);
    public static AudioClip Click => Get("Click", MakeClick);

    /// <summary>Loops without a seam.</summary>
    public static AudioClip EngineHum => Get("EngineHum", MakeEngineHum);

    /// <summary>Four bars in C major at 120 beats per minute; loops without a seam.</summary>
    public static AudioClip MusicLoop => Get("MusicLoop", MakeMusicLoop);

    public static AudioClip ZombieCall => Get("ZombieCall", MakeZombieCall);

    /// <summary>Every clip, in a fixed order.</summary>
    public static IReadOnlyList<AudioClip> All =>
        [MachineGunShot, CannonShot, Explosion, Hit, HeadshotPing, Click, EngineHum, MusicLoop, ZombieCall];

    private static AudioClip Get(string name, Func<float[]> make)
    {
        if (!cache.TryGetValue(name, out var clip))
        {
            var samples = make();
            Normalize(samples, 0.9f);
            clip = AudioClip.Create(name, samples, 1, Rate);
            cache[name] = clip;
        }
        return clip;
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    private static float LowPassCoefficient(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);

    private static void Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        if (max <= 1e-6f)
        {
            return;
        }
        var k = peak / max;
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= k;
        }
    }

    /// <summary>Short, dry crack over a low thump.</summary>
    private static float[] MakeMachineGunShot()
    {
        var s = Buffer(0.2f);
        var rng = new SeededRandom(101);
        var lp = 0f;
        var a = LowPassCoefficient(3200f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            lp += a * (rng.Range(-1f, 1f) - lp);
            var crack = lp * MathF.Exp(-t * 38f);
            var thump = MathF.Sin(2f * MathF.PI * (95f - 120f * t) * t) * MathF.Exp(-t * 22f);
            s[i] = crack * 0.9f + thump * 0.7f;
        }
        return s;
    }

    /// <summary>A deep boom with a falling pitch and a noisy tail.</summary>
    private static float[] MakeCannonShot()
    {
        var s = Buffer(1.0f);
        var rng = new SeededRandom(202);
        var lp = 0f;
        var lp2 = 0f;
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var cutoff = LowPassCoefficient(2400f * MathF.Exp(-t * 6f) + 180f);
            lp += cutoff * (rng.Range(-1f, 1f) - lp);
            lp2 += cutoff * (lp - lp2);
            var f = 38f + 60f * MathF.Exp(-t * 9f);
            phase += 2f * MathF.PI * f / Rate;
            var boom = MathF.Sin(phase) * MathF.Exp(-t * 4.5f);
            var attack = t < 0.004f ? t / 0.004f : 1f;
            s[i] = attack * (boom * 0.9f + lp2 * 1.6f * MathF.Exp(-t * 5f));
        }
        return s;
    }

    /// <summary>A long rumble with crackles in its first half.</summary>
    private static float[] MakeExplosion()
    {
        var s = Buffer(1.8f);
        var rng = new SeededRandom(303);
        var lp = 0f;
        var lp2 = 0f;
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var cutoff = LowPassCoefficient(1600f * MathF.Exp(-t * 2.5f) + 120f);
            lp += cutoff * (rng.Range(-1f, 1f) - lp);
            lp2 += cutoff * (lp - lp2);
            phase += 2f * MathF.PI * (30f + 40f * MathF.Exp(-t * 5f)) / Rate;
            var env = (t < 0.01f ? t / 0.01f : 1f) * MathF.Exp(-t * 2.2f);
            var crackle = rng.value < 0.004f * MathF.Exp(-t * 3f) ? rng.Range(-0.8f, 0.8f) : 0f;
            s[i] = env * (lp2 * 2.2f + MathF.Sin(phase) * 0.6f) + crackle;
        }
        return s;
    }

    /// <summary>A metallic tick: noise burst with two ringing partials.</summary>
    private static float[] MakeHit()
    {
        var s = Buffer(0.14f);
        var rng = new SeededRandom(404);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var noise = rng.Range(-1f, 1f) * MathF.Exp(-t * 90f);
            var ring = (MathF.Sin(2f * MathF.PI * 1250f * t) + 0.6f * MathF.Sin(2f * MathF.PI * 2330f * t)) * MathF.Exp(-t * 35f);
            s[i] = noise * 0.7f + ring * 0.5f;
        }
        return s;
    }

    /// <summary>A bright bell: the reward for a head shot.</summary>
    private static float[] MakeHeadshotPing()
    {
        var s = Buffer(0.45f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var attack = t < 0.003f ? t / 0.003f : 1f;
            var bell = MathF.Sin(2f * MathF.PI * 1760f * t) + 0.5f * MathF.Sin(2f * MathF.PI * 2640f * t) * MathF.Exp(-t * 6f)
                + 0.25f * MathF.Sin(2f * MathF.PI * 4400f * t) * MathF.Exp(-t * 12f);
            s[i] = attack * bell * MathF.Exp(-t * 7f);
        }
        return s;
    }

    /// <summary>The UI's button tick.</summary>
    private static float[] MakeClick()
    {
        var s = Buffer(0.05f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var attack = t < 0.001f ? t / 0.001f : 1f;
            s[i] = attack * MathF.Sin(2f * MathF.PI * 1500f * t) * MathF.Exp(-t * 110f)
                + 0.4f * MathF.Sin(2f * MathF.PI * 600f * t) * MathF.Exp(-t * 70f);
        }
        return s;
    }

    /// <summary>
    /// A diesel drone. Every partial and the throb complete whole cycles in the loop's two
    /// seconds, and the noise is filtered circularly, so the end runs into the start.
    /// </summary>
    private static float[] MakeEngineHum()
    {
        const float loop = 2f;
        var s = Buffer(loop);
        var n = s.Length;
        var rng = new SeededRandom(505);
        var noise = new float[n];
        for (var i = 0; i < n; i++)
        {
            noise[i] = rng.Range(-1f, 1f);
        }
        // Two passes around the ring settle the filter so its state at the end matches the start.
        var a = LowPassCoefficient(260f);
        var lp = 0f;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                lp += a * (noise[i] - lp);
                if (pass == 1)
                {
                    noise[i] = lp;
                }
            }
        }
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var throb = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 12f * t); // 12 Hz: 24 cycles per loop
            var tone = 0f;
            for (var h = 1; h <= 6; h++)
            {
                tone += MathF.Sin(2f * MathF.PI * 46f * h * t + h) / h; // 46 Hz: 92 cycles per loop
            }
            s[i] = throb * (tone * 0.5f + noise[i] * 1.5f);
        }
        return s;
    }

    /// <summary>
    /// C - G - Am - F, a bar each at 120 beats per minute: bass on the beats, a plucked arpeggio
    /// in eighths, a soft pad, kick on one and three, hats on the off-beats. Notes that ring past
    /// the end are wrapped onto the start, so the loop has no seam.
    /// </summary>
    private static float[] MakeMusicLoop()
    {
        const float beat = 0.5f;
        const int bars = 4;
        var s = Buffer(bars * 4 * beat);
        int[][] chords = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]];
        int[] arpeggio = [0, 1, 2, 1, 0, 1, 2, 1];
        var rng = new SeededRandom(606);

        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar];
            var barStart = bar * 4 * beat;
            for (var b = 0; b < 4; b++)
            {
                Note(s, barStart + b * beat, beat * 0.95f, Hz(chord[0] - 24), 0.55f, Voice.Bass);
            }
            for (var e = 0; e < 8; e++)
            {
                var note = chord[arpeggio[e]] + (e == 4 ? 12 : 0);
                Note(s, barStart + e * beat * 0.5f, beat * 1.2f, Hz(note), 0.28f, Voice.Pluck);
            }
            foreach (var note in chord)
            {
                Note(s, barStart, 4 * beat, Hz(note - 12), 0.09f, Voice.Pad);
            }
            Note(s, barStart, 0.3f, 0f, 0.8f, Voice.Kick);
            Note(s, barStart + 2 * beat, 0.3f, 0f, 0.8f, Voice.Kick);
            for (var e = 1; e < 8; e += 2)
            {
                Hat(s, barStart + e * beat * 0.5f, 0.12f, rng);
            }
        }
        // A gentle melody on top in the last two bars, so the loop has a shape.
        int[] melody = [76, 74, 72, 74, 76, 76, 72, 0];
        for (var i = 0; i < melody.Length; i++)
        {
            if (melody[i] > 0)
            {
                Note(s, (8 + i) * beat, beat * 0.9f, Hz(melody[i]), 0.16f, Voice.Pluck);
            }
        }
        return s;
    }

    private enum Voice
    {
        Bass,
        Pluck,
        Pad,
        Kick,
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Adds one note; samples past the end wrap to the start.</summary>
    private static void Note(float[] s, float start, float length, float freq, float gain, Voice voice)
    {
        var n = s.Length;
        var first = (int)(start * Rate);
        var count = (int)((length + 0.25f) * Rate);
        var phase = 0f;
        for (var k = 0; k < count; k++)
        {
            var t = k / (float)Rate;
            float v;
            switch (voice)
            {
                case Voice.Bass:
                    {
                        var env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 3f) * Release(t, length);
                        phase += 2f * MathF.PI * freq / Rate;
                        v = (MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase)) * env;
                        break;
                    }
                case Voice.Pluck:
                    {
                        var env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 6f) * Release(t, length);
                        phase += 2f * MathF.PI * freq / Rate;
                        v = (MathF.Sin(phase) + 0.35f * MathF.Sin(2f * phase) * MathF.Exp(-t * 8f) + 0.12f * MathF.Sin(3f * phase)) * env;
                        break;
                    }
                case Voice.Pad:
                    {
                        var env = MathF.Min(1f, t / 0.4f) * Release(t, length);
                        phase += 2f * MathF.PI * freq / Rate;
                        v = (MathF.Sin(phase) + 0.5f * MathF.Sin(phase * 1.003f)) * env;
                        break;
                    }
                default:
                    {
                        var f = 45f + 110f * MathF.Exp(-t * 30f);
                        phase += 2f * MathF.PI * f / Rate;
                        v = MathF.Sin(phase) * MathF.Exp(-t * 14f);
                        break;
                    }
            }
            s[(first + k) % n] += v * gain;
        }
    }

    /// <summary>Fades a note out over 0.2 s after its length.</summary>
    private static float Release(float t, float length) => t <= length ? 1f : MathF.Max(0f, 1f - (t - length) / 0.2f);

    private static void Hat(float[] s, float start, float gain, SeededRandom rng)
    {
        var n = s.Length;
        var first = (int)(start * Rate);
        var count = (int)(0.05f * Rate);
        var prev = 0f;
        for (var k = 0; k < count; k++)
        {
            var t = k / (float)Rate;
            var x = rng.Range(-1f, 1f);
            var high = x - prev; // crude high pass: a hiss, not a thud
            prev = x;
            s[(first + k) % n] += high * MathF.Exp(-t * 80f) * gain;
        }
    }

    /// <summary>A low, wobbling groan that sinks in pitch.</summary>
    private static float[] MakeZombieCall()
    {
        var s = Buffer(1.3f);
        var rng = new SeededRandom(707);
        var phase = 0f;
        var lp = 0f;
        var lpNoise = 0f;
        var a = LowPassCoefficient(700f);
        var an = LowPassCoefficient(900f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var f = 110f - 35f * t / 1.3f + 6f * MathF.Sin(2f * MathF.PI * 5.5f * t);
            phase += f / Rate;
            var saw = 2f * (phase - MathF.Floor(phase + 0.5f));
            lp += a * (saw - lp);
            lpNoise += an * (rng.Range(-1f, 1f) - lpNoise);
            var env = MathF.Min(1f, t / 0.15f) * MathF.Min(1f, (1.3f - t) / 0.3f);
            s[i] = env * (lp * 0.9f + lpNoise * 0.5f);
        }
        return s;
    }
}
