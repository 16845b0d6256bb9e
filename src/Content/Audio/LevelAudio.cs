namespace IronRails.Content;

using Game = IronRails.Game.Game;

/// <summary>The level scene's sound: the effects and music sources on its Game object and the sound player.</summary>
public static class LevelAudio
{
    /// <summary>Effects by index, as the level's scripts ask for them.</summary>
    public static AudioClip[] Effects =>
        [ProceduralSounds.Click, ProceduralSounds.Explosion, ProceduralSounds.Hit, ProceduralSounds.HeadshotPing, ProceduralSounds.CannonShot];

    /// <summary>Call before the Game object wakes: it publishes the two sources then.</summary>
    public static SoundPlayer Build(Game game)
    {
        var effects = game.gameObject.AddComponent<AudioSource>();
        var music = game.gameObject.AddComponent<AudioSource>();
        // The location loop is made to repeat without a seam.
        music.loop = true;
        game.audioSource = effects;
        game.musicSource = music;

        var go = new GameObject("SoundPlayer");
        go.SetActive(false);
        var player = go.AddComponent<SoundPlayer>();
        player.audioClips = Effects;
        player.audioZombie = [ProceduralSounds.ZombieCall];
        player.musicClips = [.. LocationMusic.All];
        player.randomClips = [ProceduralSounds.ZombieCall, ProceduralSounds.Explosion];
        player.volume = 0.35f;
        player.probabilityToPlay = 0.5f;
        player.minDelay = 8f;
        player.maxDelay = 16f;
        player.isPlayZombie = true;
        go.SetActive(true);
        return player;
    }
}
