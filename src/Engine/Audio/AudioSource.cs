namespace IronRails.Engine;

/// <summary>
/// Plays clips: one main clip (Play, Stop, Pause, loop) and any number of overlapping
/// one-shots. Playback advances in real time with the engine, scaled by pitch, so
/// <see cref="isPlaying"/> and <see cref="time"/> hold headless too; the backend makes it audible.
/// Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    internal readonly List<AudioVoice> voices = new();
    private AudioVoice? main;

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;

    /// <summary>0 plays flat, 1 fully by position; kept for the game's settings, the backend mixes flat.</summary>
    public float spatialBlend;

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (menu sounds).</summary>
    public bool ignoreListenerPause;

    /// <summary>The main clip or any one-shot is sounding (paused counts as not playing).</summary>
    public bool isPlaying
    {
        get
        {
            foreach (var v in voices)
            {
                if (!v.isPaused)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The main clip is paused (UnPause resumes it).</summary>
    public bool isPaused => main is not null && main.isPaused;

    /// <summary>Position of the main clip in seconds.</summary>
    public float time
    {
        get => main?.position ?? 0f;
        set
        {
            if (main is not null)
            {
                main.position = Math.Clamp(value, 0f, main.clip.length);
                main.isSeeked = true;
            }
        }
    }

    /// <summary>One-shots still sounding.</summary>
    public int oneShotCount => voices.Count - (main is null ? 0 : 1);

    public void Play()
    {
        if (clip is null)
        {
            return;
        }
        AudioSystem.EnsureRegistered();
        if (main is not null)
        {
            voices.Remove(main);
        }
        main = new AudioVoice(clip, 1f, true);
        voices.Add(main);
        AudioSystem.Track(this);
    }

    public void Stop()
    {
        if (main is not null)
        {
            voices.Remove(main);
            main = null;
        }
    }

    public void Pause()
    {
        if (main is not null)
        {
            main.isPaused = true;
        }
    }

    public void UnPause()
    {
        if (main is not null)
        {
            main.isPaused = false;
        }
    }

    /// <summary>Plays a clip once over whatever is playing, at volume times the given scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled)
        {
            return;
        }
        AudioSystem.EnsureRegistered();
        voices.Add(AudioVoice.Rent(oneShot, Math.Max(0f, volumeScale)));
        AudioSystem.Track(this);
    }

    /// <summary>The loudness the backend plays a voice at: source and listener volume, mute.</summary>
    internal float EffectiveVolume(AudioVoice v) =>
        mute ? 0f : Mathf.Clamp01(volume) * v.volumeScale * AudioListener.volume;

    internal bool isHeld => AudioListener.pause && !ignoreListenerPause;

    /// <summary>Moves every voice on by real time; ends or wraps them at the clip's end.</summary>
    internal void Advance(float dt)
    {
        if (isHeld || dt <= 0f)
        {
            return;
        }
        var step = dt * MathF.Max(0f, pitch);
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.isPaused)
            {
                continue;
            }
            v.position += step;
            var len = v.clip.length;
            if (v.position < len)
            {
                continue;
            }
            if (v.isMain && loop && len > 0f)
            {
                v.position %= len;
                v.loops++;
            }
            else
            {
                voices.RemoveAt(i--);
                if (v == main)
                {
                    main = null;
                }
                else
                {
                    AudioVoice.Return(v);
                }
            }
        }
    }

    protected internal override void Awake() => AudioSystem.EnsureRegistered();

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        voices.Clear();
        main = null;
    }

    internal override void ResetAfterClone()
    {
        // The copy's Instantiate gave it its own list, but the voices inside are the template's.
        voices.Clear();
        main = null;
    }
}

/// <summary>One sounding clip of a source; the backend keys its playing sound on this object.</summary>
public sealed class AudioVoice
{
    public AudioVoice(AudioClip clip, float volumeScale, bool isMain)
    {
        this.clip = clip;
        this.volumeScale = volumeScale;
        this.isMain = isMain;
    }

    public AudioClip clip { get; private set; }
    public float volumeScale { get; private set; }
    public bool isMain { get; }
    /// <summary>Seconds into the clip.</summary>
    public float position { get; internal set; }
    public bool isPaused { get; internal set; }

    /// <summary>Moved by the game since it started: the backend seeks its sound there.</summary>
    public bool isSeeked { get; internal set; }

    /// <summary>Times a looping voice has come round.</summary>
    public int loops { get; internal set; }

    // Finished one-shots wait two frames before they are handed out again: the backend keys its
    // sounds on the voice, and must first have seen this one end.
    private static readonly Queue<(AudioVoice voice, int frame)> finished = new();
    private int returnedFrame = -1;

    internal static AudioVoice Rent(AudioClip clip, float volumeScale)
    {
        if (finished.TryPeek(out var next) && Time.frameCount - next.frame >= 2)
        {
            finished.Dequeue();
            var v = next.voice;
            v.clip = clip;
            v.volumeScale = volumeScale;
            v.position = 0f;
            v.isPaused = false;
            v.isSeeked = false;
            v.loops = 0;
            v.returnedFrame = -1;
            return v;
        }
        return new AudioVoice(clip, volumeScale, false);
    }

    internal static void Return(AudioVoice v)
    {
        // A voice returned twice (or one the pool already holds) must not be handed out twice.
        if (v.isMain || v.returnedFrame >= 0 || finished.Count >= 256)
        {
            return;
        }
        v.returnedFrame = Time.frameCount;
        finished.Enqueue((v, Time.frameCount));
    }

    internal static void ResetPool() => finished.Clear();
}

/// <summary>The global listener: one volume for everything and a pause switch.</summary>
public static class AudioListener
{
    private static float master = 1f;

    public static float volume
    {
        get => master;
        set => master = Mathf.Clamp01(value);
    }

    /// <summary>Holds every source (except those that ignore it) where it is.</summary>
    public static bool pause { get; set; }

    internal static void ResetStatics()
    {
        master = 1f;
        pause = false;
    }
}

/// <summary>Keeps the sources that are sounding and moves them on each frame.</summary>
internal sealed class AudioSystem : IFrameSystem
{
    private static readonly AudioSystem instance = new();
    private static readonly List<AudioSource> active = new();
    private static bool isRegistered;

    public int Order => 900;

    /// <summary>Sources with voices, for the backend.</summary>
    public static IReadOnlyList<AudioSource> activeSources => active;

    public static void EnsureRegistered()
    {
        if (!isRegistered)
        {
            isRegistered = true;
            EngineLoop.AddSystem(instance);
        }
    }

    public static void Track(AudioSource source)
    {
        if (!active.Contains(source))
        {
            active.Add(source);
        }
    }

    public void FrameStep(float dt)
    {
        var realDt = Time.unscaledDeltaTime;
        for (var i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (s.isDestroyed || s.voices.Count == 0)
            {
                s.voices.Clear();
                active.RemoveAt(i--);
                continue;
            }
            s.Advance(realDt);
        }
    }

    public void LateFrameStep()
    {
    }

    public void Reset()
    {
        active.Clear();
        AudioListener.ResetStatics();
        AudioVoice.ResetPool();
    }
}
