namespace IronRails.Engine;

/// <summary>A named moment of a clip; the animator hands it to the components of the animated object.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(string name, float time)
    {
        this.name = name ?? "";
        this.time = time;
    }

    public string name { get; }

    public float time { get; }

    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
}

public struct Vector3Key
{
    public float time;
    public Vector3 value;

    public Vector3Key(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }
}

public struct QuaternionKey
{
    public float time;
    public Quaternion value;

    public QuaternionKey(float time, Quaternion value)
    {
        this.time = time;
        this.value = value;
    }
}

/// <summary>
/// The keys of one transform below the animated object. <see cref="path"/> is a descendant's
/// name (found at any depth), a path "a/b" from the animated object, or "" for the object itself.
/// Keys are linear in position and scale and spherical in rotation; outside the keys the
/// first or last value holds.
/// </summary>
public sealed class AnimationTrack
{
    internal readonly List<Vector3Key> positions = new();
    internal readonly List<QuaternionKey> rotations = new();
    internal readonly List<Vector3Key> scales = new();

    /// <summary>The clip that made this track: a channel's first key changes what its animators write.</summary>
    internal AnimationClip? owner;

    public AnimationTrack(string path)
    {
        this.path = path ?? "";
    }

    public string path { get; }

    public bool hasPosition => positions.Count > 0;

    public bool hasRotation => rotations.Count > 0;

    public bool hasScale => scales.Count > 0;

    public AnimationTrack Position(float time, Vector3 value)
    {
        if (positions.Count == 0)
        {
            owner?.OnContentChanged();
        }
        Insert(positions, new Vector3Key(time, value));
        return this;
    }

    public AnimationTrack Rotation(float time, Quaternion value)
    {
        var key = new QuaternionKey(time, value.normalized);
        if (rotations.Count == 0)
        {
            owner?.OnContentChanged();
        }
        var i = 0;
        while (i < rotations.Count && rotations[i].time <= time)
        {
            i++;
        }
        if (i > 0 && rotations[i - 1].time == time)
        {
            rotations[i - 1] = key;
        }
        else
        {
            rotations.Insert(i, key);
        }
        return this;
    }

    /// <summary>A rotation given as Euler angles in degrees.</summary>
    public AnimationTrack Rotation(float time, float x, float y, float z) => Rotation(time, Quaternion.Euler(x, y, z));

    public AnimationTrack Scale(float time, Vector3 value)
    {
        if (scales.Count == 0)
        {
            owner?.OnContentChanged();
        }
        Insert(scales, new Vector3Key(time, value));
        return this;
    }

    private static void Insert(List<Vector3Key> keys, Vector3Key key)
    {
        var i = 0;
        while (i < keys.Count && keys[i].time <= key.time)
        {
            i++;
        }
        if (i > 0 && keys[i - 1].time == key.time)
        {
            keys[i - 1] = key;
        }
        else
        {
            keys.Insert(i, key);
        }
    }

    internal static Vector3 Sample(ReadOnlySpan<Vector3Key> keys, float time)
    {
        var last = keys.Length - 1;
        if (last == 0 || time <= keys[0].time)
        {
            return keys[0].value;
        }
        if (time >= keys[last].time)
        {
            return keys[last].value;
        }
        var i = Find(keys, time);
        var a = keys[i];
        var b = keys[i + 1];
        return Vector3.LerpUnclamped(a.value, b.value, (time - a.time) / (b.time - a.time));
    }

    internal static Quaternion Sample(ReadOnlySpan<QuaternionKey> keys, float time)
    {
        var last = keys.Length - 1;
        if (last == 0 || time <= keys[0].time)
        {
            return keys[0].value;
        }
        if (time >= keys[last].time)
        {
            return keys[last].value;
        }
        var lo = 0;
        var hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        var a = keys[lo];
        var b = keys[lo + 1];
        return Quaternion.Lerp(a.value, b.value, (time - a.time) / (b.time - a.time));
    }

    private static int Find(ReadOnlySpan<Vector3Key> keys, float time)
    {
        var lo = 0;
        var hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }
}

/// <summary>
/// Keyframed local poses of named transforms, with a length, a loop flag and events. Clips are
/// shared by every animator that plays them, so events added at run time reach them all.
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<AnimationTrack> tracks = new();
    private readonly List<AnimationEvent> eventList = new();
    private float clipLength = 1f;

    public AnimationClip(string name, float length, bool isLooping)
    {
        this.name = name ?? "";
        this.length = length;
        this.isLooping = isLooping;
    }

    public string name { get; set; }

    /// <summary>Seconds; never below a millisecond so that time can always wrap.</summary>
    public float length
    {
        get => clipLength;
        set => clipLength = MathF.Max(0.001f, value);
    }

    public bool isLooping { get; set; }

    /// <summary>Changes when tracks are added, so animators know to bind again.</summary>
    internal int version { get; private set; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>The track of a transform, created on first use.</summary>
    public AnimationTrack Track(string path)
    {
        foreach (var t in tracks)
        {
            if (t.path == path)
            {
                return t;
            }
        }
        var track = new AnimationTrack(path) { owner = this };
        tracks.Add(track);
        OnContentChanged();
        return track;
    }

    internal void OnContentChanged()
    {
        version++;
        AnimatorController.contentGeneration++;
    }

    public void AddEvent(AnimationEvent animationEvent)
    {
        var i = 0;
        while (i < eventList.Count && eventList[i].time <= animationEvent.time)
        {
            i++;
        }
        eventList.Insert(i, animationEvent);
    }

    public AnimationEvent AddEvent(string eventName, float time)
    {
        var e = new AnimationEvent(eventName, time);
        AddEvent(e);
        return e;
    }

    /// <summary>Adds the event unless the clip already has one of that name (clips are shared, so callers add on every spawn).</summary>
    public bool AddEventOnce(string eventName, float time)
    {
        if (HasEvent(eventName))
        {
            return false;
        }
        AddEvent(eventName, time);
        return true;
    }

    public bool HasEvent(string eventName)
    {
        foreach (var e in eventList)
        {
            if (e.name == eventName)
            {
                return true;
            }
        }
        return false;
    }

    public void RemoveEvents(string eventName) => eventList.RemoveAll(e => e.name == eventName);

    public override string ToString() => $"{name} ({length:0.###} s{(isLooping ? ", loop" : "")})";
}
