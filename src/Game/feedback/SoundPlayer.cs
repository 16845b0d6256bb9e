using System.Collections;

namespace IronRails.Game;

/// <summary>
/// The level's sound: its music track, effects by index, ambience at random moments and up
/// to three zombie calls. Effects and ambience go to the scene's effects source, music to its
/// music source; the sound switch works through the listener volume, not here.
/// </summary>
public sealed class SoundPlayer : Component
{
    public const float FirstZombieDelay = 10f;
    public const float ZombieInterval = 15f;
    public const int FadeSteps = 20;
    public const float FadeStepTime = 0.1f;

    public float volume = 0.5f;
    public float zombieVolume = 0.5f;
    public float musicVolume = 0.5f;
    public AudioClip?[] audioClips = [];
    public AudioClip?[] audioZombie = [];
    public AudioClip?[] musicClips = [];
    public bool isRandomEnable = true;
    public bool isPlayZombie;
    public float probabilityToPlay = 1f;
    public float minDelay = 5f;
    public float maxDelay = 10f;
    public AudioClip?[] randomClips = [];

    public float timer;
    public float zombieTimer;
    public int zombieCount = 3;
    public bool isWork = true;

    /// <summary>Every clip this player started, for tests and the developer log.</summary>
    public GameEvent<AudioClip> OnPlay = new();

    private static AudioSource? effects => GamePlay.audioSource != null ? GamePlay.audioSource : null;

    private static AudioSource? music => GamePlay.musicSource != null ? GamePlay.musicSource : null;

    protected override void Awake()
    {
        GamePlay.soundPlayer = this;
        timer = Time.time + Random.Range(minDelay, maxDelay);
        zombieTimer = Time.time + FirstZombieDelay;
    }

    public void Play(int ID)
    {
        if (ID >= 0 && ID < audioClips.Length)
        {
            PlayEffect(audioClips[ID], volume);
        }
    }

    public void PlayZombie()
    {
        if (audioZombie.Length > 0)
        {
            PlayZombie(Random.Range(0, audioZombie.Length));
        }
    }

    public void PlayZombie(int ID)
    {
        if (ID >= 0 && ID < audioZombie.Length)
        {
            PlayEffect(audioZombie[ID], zombieVolume);
        }
    }

    private void PlayEffect(AudioClip? clip, float clipVolume)
    {
        if (clip is null)
        {
            return;
        }
        OnPlay.Invoke(clip);
        if (effects != null)
        {
            effects!.PlayOneShot(clip, clipVolume);
        }
    }

    /// <summary>The track follows the level number round the list: level 1 plays the first.</summary>
    public void PlayMusic()
    {
        if (musicClips.Length > 0)
        {
            PlayMusic(Mathf.Max(GamePlay.level - 1, 0) % musicClips.Length);
        }
    }

    public void PlayMusic(int ID)
    {
        if (ID < 0 || ID >= musicClips.Length || musicClips[ID] is not AudioClip clip)
        {
            return;
        }
        OnPlay.Invoke(clip);
        if (music != null)
        {
            var source = music!;
            source.clip = clip;
            source.volume = musicVolume * DesktopSettings.musicVolume;
            source.Play();
        }
    }

    public void StopMusic() => music?.Stop();

    public void SmoothStopMusic()
    {
        if (music != null)
        {
            StartRoutine(FadeMusic(music!));
        }
    }

    /// <summary>Twenty equal steps a tenth of a second apart; the source is left silent, not stopped.</summary>
    private static IEnumerator FadeMusic(AudioSource source)
    {
        var step = source.volume / FadeSteps;
        for (var i = 0; i < FadeSteps; i++)
        {
            if (source == null)
            {
                yield break;
            }
            source.volume = Mathf.Max(0f, source.volume - step);
            yield return Wait.Seconds(FadeStepTime);
        }
    }

    public void PauseMusic() => music?.Pause();

    public void ResumeMusic() => music?.UnPause();

    public void StopRandom() => isRandomEnable = false;

    public void StopAll() => isWork = false;

    protected override void FixedUpdate()
    {
        if (!isWork)
        {
            return;
        }
        var now = Time.time;
        if (isRandomEnable && now > timer)
        {
            timer = now + Random.Range(minDelay, maxDelay);
            if (Random.value < probabilityToPlay && randomClips.Length > 0)
            {
                PlayEffect(randomClips[Random.Range(0, randomClips.Length)], volume);
            }
        }
        if (isPlayZombie && zombieCount > 0 && now > zombieTimer && Random.Range(0, 4) == 1)
        {
            zombieCount--;
            zombieTimer = now + ZombieInterval;
            PlayZombie();
        }
    }
}
