namespace IronRails.Engine;

/// <summary>A sound in memory: interleaved float PCM in [-1, 1], made in code.</summary>
public sealed class AudioClip
{
    private static int nextId;

    private readonly float[]? ready;
    private readonly Lazy<float[]>? pending;

    private AudioClip(string name, float[]? ready, Lazy<float[]>? pending, int frames, int channels, int frequency)
    {
        this.name = name;
        this.ready = ready;
        this.pending = pending;
        samplesPerChannel = frames;
        this.channels = channels;
        this.frequency = frequency;
        id = Interlocked.Increment(ref nextId);
    }

    public string name { get; }

    /// <summary>Interleaved samples, channels times frames long (a deferred clip waits here until it is made).</summary>
    public float[] samples => ready ?? pending!.Value;

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Sample frames (one per channel group).</summary>
    public int samplesPerChannel { get; }

    /// <summary>Seconds.</summary>
    public float length => samplesPerChannel / (float)frequency;

    /// <summary>Unique per clip, so the backend can cache what it made of it.</summary>
    internal int id { get; }

    /// <summary>A clip from interleaved samples (copied, clamped to [-1, 1]).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        Check(name, interleaved.Length, channels, frequency);
        return new AudioClip(name, Clamped(interleaved, false), null, interleaved.Length / channels, channels, frequency);
    }

    /// <summary>
    /// A clip whose samples are made on a worker thread from now on, for long sounds built in
    /// code (music): loading does not wait for them, and the first play waits only if they are
    /// not done yet. The maker must return exactly channels times frames samples; the clip keeps
    /// the array it returns.
    /// </summary>
    public static AudioClip CreateDeferred(string name, int frames, int channels, int frequency, Func<float[]> make)
    {
        Check(name, frames * channels, channels, frequency);
        var pending = new Lazy<float[]>(() =>
        {
            var made = make();
            if (made.Length != frames * channels)
            {
                throw new InvalidOperationException($"clip '{name}': made {made.Length} samples, {frames * channels} announced");
            }
            return Clamped(made, true);
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        ThreadPool.QueueUserWorkItem(static p => Warm(p), pending, preferLocal: false);
        return new AudioClip(name, null, pending, frames, channels, frequency);
    }

    private static void Warm(Lazy<float[]> pending)
    {
        try
        {
            _ = pending.Value;
        }
        catch (Exception)
        {
            // Kept by the lazy value: the first play reports it on the main thread, where it
            // is seen, instead of taking the process down from a worker.
        }
    }

    private static void Check(string name, int length, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentException($"clip '{name}': 1 or 2 channels, not {channels}");
        }
        if (frequency < 1000)
        {
            throw new ArgumentException($"clip '{name}': frequency {frequency} is too low");
        }
        if (length <= 0 || length % channels != 0)
        {
            throw new ArgumentException($"clip '{name}': {length} samples do not make whole frames of {channels} channels");
        }
    }

    /// <summary>Clamped to [-1, 1] with non-finite values silenced: a copy, or the array itself when it is the clip's own.</summary>
    private static float[] Clamped(float[] from, bool isOwn)
    {
        var to = isOwn ? from : new float[from.Length];
        for (var i = 0; i < to.Length; i++)
        {
            var v = from[i];
            to[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return to;
    }

    public override string ToString() => $"{name} ({length:F2} s, {channels} ch, {frequency} Hz)";
}
