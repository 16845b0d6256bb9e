namespace IronRails.Engine;

/// <summary>What a backend plays: the sounding sources, each with its voices and their mixed volume.</summary>
public static class AudioFeed
{
    public static IReadOnlyList<AudioSource> sources => AudioSystem.activeSources;

    /// <summary>A source destroyed since it last sounded: its voices are to be let go.</summary>
    public static bool IsGone(AudioSource source) => source.isDestroyed;

    /// <summary>Held by the listener's pause: its voices stay where they are.</summary>
    public static bool IsHeld(AudioSource source) => source.isHeld;

    public static FeedList<AudioVoice> Voices(AudioSource source) => new(source.voices);

    public static float Volume(AudioSource source, AudioVoice voice) => source.EffectiveVolume(voice);

    /// <summary>A number for the clip, unique in the process, for keying the backend's loaded sounds.</summary>
    public static int ClipId(AudioClip clip) => clip.id;
}
