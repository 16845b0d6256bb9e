namespace IronRails.Engine;

/// <summary>A sound in memory: interleaved float PCM in [-1, 1], made in code.</summary>
public sealed class AudioClip
{
    private static int nextId;

    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        id = Interlocked.Increment(ref nextId);
    }

    public string name { get; }

    /// <summary>Interleaved samples, channels times frames long.</summary>
    public float[] samples { get; }

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Sample frames (one per channel group).</summary>
    public int samplesPerChannel => samples.Length / channels;

    /// <summary>Seconds.</summary>
    public float length => samplesPerChannel / (float)frequency;

    /// <summary>Unique per clip, so the backend can cache what it made of it.</summary>
    internal int id { get; }

    /// <summary>A clip from interleaved samples (copied, clamped to [-1, 1]).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentException($"clip '{name}': 1 or 2 channels, not {channels}");
        }
        if (frequency < 1000)
        {
            throw new ArgumentException($"clip '{name}': frequency {frequency} is too low");
        }
        if (interleaved.Length == 0 || interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"clip '{name}': {interleaved.Length} samples do not make whole frames of {channels} channels");
        }
        var copy = new float[interleaved.Length];
        for (var i = 0; i < copy.Length; i++)
        {
            var v = interleaved[i];
            copy[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return new AudioClip(name, copy, channels, frequency);
    }

    public override string ToString() => $"{name} ({length:F2} s, {channels} ch, {frequency} Hz)";
}
