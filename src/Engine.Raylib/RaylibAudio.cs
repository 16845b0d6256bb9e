/*
 * Update is meant to be called repeatedly between Init and Shutdown, and reconciles the device
 * with AudioFeed. Voices it finds are marked alive and started or adjusted, and those that are
 * playing but no longer marked are then released. SoundOf loads a clip once and caches it by clip
 * id, while Start gives each voice its own alias and Release frees it. The static collections
 * carry this state from one call to the next, and nothing here locks them.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace IronRails.Engine.Raylib;

/// <summary>
/// Plays the engine's audio sources through the Raylib audio device. Each clip becomes one
/// raylib sound; each sounding voice (a source's main clip or a one-shot) plays on an alias of
/// it, so the same clip can overlap itself. Without a device everything here does nothing.
/// </summary>
internal static class RaylibAudio
{
    /// <summary>Voices of one clip sounding at once; more are dropped (a machine gun does not need forty).</summary>
    private const int MaxVoicesPerClip = 12;

    private static readonly Dictionary<int, Sound> clipSounds = new();
    /// <summary>
    /// Keyed by reference, so two voices with equal contents still get separate aliases.
    /// </summary>
    private static readonly Dictionary<AudioVoice, Playing> playing = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Rises in Start and falls in Release, so it matches the entries in playing for each clip id.
    /// </summary>
    private static readonly Dictionary<int, int> voicesPerClip = new();
    private static readonly HashSet<AudioVoice> alive = new(ReferenceEqualityComparer.Instance);
    private static readonly List<AudioVoice> ended = new();
    private static bool isReady;

    private sealed class Playing
    {
        public Sound alias;
        public bool isPaused;
        /// <summary>
        /// Last loop count seen from the voice; a difference tells Update that the engine has
        /// wrapped the clip.
        /// </summary>
        public int loops;
        public int clipId;
    }

    public static bool isDeviceReady => isReady;

    /// <summary>Voices sounding on the device now.</summary>
    public static int playingCount => playing.Count;

    /// <summary>
    /// A failed attempt leaves isReady false, so a later call tries again.
    /// </summary>
    public static void Init()
    {
        if (isReady)
        {
            return;
        }
        RL.InitAudioDevice();
        isReady = RL.IsAudioDeviceReady();
        if (!isReady)
        {
            Log.Warning("No audio device: the game runs silently");
        }
    }

    public static void Update()
    {
        if (!isReady)
        {
            return;
        }
        alive.Clear();
        foreach (var source in AudioFeed.sources)
        {
            if (AudioFeed.IsGone(source))
            {
                // Its voices stay out of alive, so the sweep below releases them in this same
                // call.
                continue;
            }
            var held = AudioFeed.IsHeld(source);
            foreach (var voice in AudioFeed.Voices(source))
            {
                alive.Add(voice);
                if (!playing.TryGetValue(voice, out var p))
                {
                    if (voice.isPaused || held)
                    {
                        // A voice that is silent from the start takes no alias and does not count
                        // towards the limit; it starts once neither flag holds it.
                        continue;
                    }
                    p = Start(voice);
                    if (p is null)
                    {
                        continue;
                    }
                }
                RL.SetSoundVolume(p.alias, AudioFeed.Volume(source, voice));
                // A pitch of 0 or below becomes 0.05, and 10 becomes 4.
                RL.SetSoundPitch(p.alias, Math.Clamp(source.pitch, 0.05f, 4f));
                var shouldPause = voice.isPaused || held;
                // Pause and resume are sent only on a change, with p.isPaused remembering what the
                // device was last told.
                if (shouldPause != p.isPaused)
                {
                    if (shouldPause)
                    {
                        RL.PauseSound(p.alias);
                    }
                    else
                    {
                        RL.ResumeSound(p.alias);
                    }
                    p.isPaused = shouldPause;
                }
                // A looping clip wrapped in the engine: start the sound over if the device finished it.
                if (!p.isPaused && voice.loops != p.loops)
                {
                    p.loops = voice.loops;
                    // If the engine wraps from loop 0 to 1 while the device is still playing the
                    // tail, only the count is stored; the branch below restarts a looping main
                    // clip once the device finishes.
                    if (!RL.IsSoundPlaying(p.alias))
                    {
                        RL.PlaySound(p.alias);
                    }
                }
                else if (!p.isPaused && voice.isMain && source.loop && !RL.IsSoundPlaying(p.alias))
                {
                    RL.PlaySound(p.alias);
                }
            }
        }
        // Release removes from playing, so the finished voices are gathered first and removed
        // after the enumeration.
        ended.Clear();
        foreach (var voice in playing.Keys)
        {
            if (!alive.Contains(voice))
            {
                ended.Add(voice);
            }
        }
        foreach (var voice in ended)
        {
            Release(voice);
        }
    }

    /// <summary>
    /// Returns null when the voice cannot sound now. It then stays out of playing, so Update tries
    /// it again on its next call while the feed still lists it.
    /// </summary>
    private static Playing? Start(AudioVoice voice)
    {
        var id = AudioFeed.ClipId(voice.clip);
        voicesPerClip.TryGetValue(id, out var count);
        // Tested before SoundOf, so a dropped voice loads nothing: with 12 counted, the thirteenth
        // is refused until a Release lowers the count.
        if (count >= MaxVoicesPerClip)
        {
            return null;
        }
        var sound = SoundOf(voice.clip);
        // An empty sound stays cached, so later attempts end here without loading again.
        if (sound.FrameCount == 0)
        {
            return null;
        }
        var alias = RL.LoadSoundAlias(sound);
        var p = new Playing { alias = alias, loops = voice.loops, clipId = id };
        playing[voice] = p;
        voicesPerClip[id] = count + 1;
        RL.PlaySound(alias);
        return p;
    }

    private static void Release(AudioVoice voice)
    {
        if (!playing.Remove(voice, out var p))
        {
            return;
        }
        RL.StopSound(p.alias);
        RL.UnloadSoundAlias(p.alias);
        if (voicesPerClip.TryGetValue(p.clipId, out var count))
        {
            voicesPerClip[p.clipId] = Math.Max(0, count - 1);
        }
    }

    private static unsafe Sound SoundOf(AudioClip clip)
    {
        if (clipSounds.TryGetValue(AudioFeed.ClipId(clip), out var known))
        {
            return known;
        }
        Sound sound;
        // The array is pinned only for the load, and the wave is not unloaded because its data
        // belongs to the clip.
        fixed (float* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samplesPerChannel,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            // Raylib copies the samples into its own buffer.
            sound = RL.LoadSoundFromWave(wave);
        }
        clipSounds[AudioFeed.ClipId(clip)] = sound;
        return sound;
    }

    public static void Shutdown()
    {
        if (!isReady)
        {
            return;
        }
        // Aliases share their sound's sample data, so they go before the sounds, and the sounds
        // before the device closes.
        foreach (var voice in playing.Keys.ToArray())
        {
            Release(voice);
        }
        foreach (var sound in clipSounds.Values)
        {
            RL.UnloadSound(sound);
        }
        clipSounds.Clear();
        voicesPerClip.Clear();
        RL.CloseAudioDevice();
        isReady = false;
    }
}
