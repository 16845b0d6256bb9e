namespace IronRails.Engine;

/// <summary>
/// A small, fast generator (xoshiro128**) whose sequence is the same on every machine
/// and runtime, so a seed replays a level exactly.
/// </summary>
public sealed class SeededRandom
{
    private uint s0, s1, s2, s3;

    public SeededRandom(int seed)
    {
        InitState(seed);
    }

    public void InitState(int seed)
    {
        // SplitMix32 spreads one seed over the four words of state.
        var x = (uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    private static uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9u;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        var result = RotL(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotL(s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform in [0, 1].</summary>
    public float value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (uint)(max - min);
        return min + (int)(NextUInt() % span);
    }

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.sqrMagnitude <= 1f)
                {
                    return v;
                }
            }
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                var m = v.magnitude;
                if (m > 1E-3f)
                {
                    return v / m;
                }
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.sqrMagnitude <= 1f)
                {
                    return v;
                }
            }
        }
    }

    public Quaternion rotation => Quaternion.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}

/// <summary>
/// The engine's global generator. Not seeded by the game; the host seeds it once at start
/// (from --seed, or a fixed default) so that headless runs repeat.
/// </summary>
public static class Random
{
    public const int DefaultSeed = 12345;

    private static readonly SeededRandom global = new(DefaultSeed);

    public static void InitState(int seed) => global.InitState(seed);

    public static float value => global.value;

    /// <summary>Uniform integer in [min, max).</summary>
    public static int Range(int min, int max) => global.Range(min, max);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => global.Range(min, max);

    public static Vector3 insideUnitSphere => global.insideUnitSphere;

    public static Vector3 onUnitSphere => global.onUnitSphere;

    public static Vector2 insideUnitCircle => global.insideUnitCircle;

    public static Quaternion rotation => global.rotation;

    public static void ResetStatics() => global.InitState(DefaultSeed);
}
