/*
 * Checks when and what SoundPlayer plays: single clips, timed ambience and zombie calls, and music
 * with its fade. Player creates fresh audio sources in the GamePlay statics, applies the test's
 * settings and then wakes the component. Record listens to OnPlay and notes the game time and clip
 * name of each sound, so timing is judged by stepping frames and comparing those notes. Music is
 * judged on GamePlay.musicSource directly.
 */
namespace IronRails.Game.Tests.Reward;

public class SoundPlayerTests : RewardTest
{
    /// <summary>
    /// 2205 samples at 22050 a second make a silent mono clip of a tenth of a second.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[2205], 1, 22050);

    /// <summary>
    /// Settings are applied before Wake, so the first timers are already set from the test's own
    /// delays.
    /// </summary>
    private static SoundPlayer Player(Action<SoundPlayer> configure)
    {
        var host = new GameObject("Game");
        GamePlay.audioSource = host.AddComponent<AudioSource>();
        GamePlay.musicSource = host.AddComponent<AudioSource>();
        var player = Make<SoundPlayer>();
        configure(player);
        return Wake(player);
    }

    /// <summary>
    /// Listening starts at this call, so anything played during Wake would go unrecorded.
    /// </summary>
    private static List<(float time, string clip)> Record(SoundPlayer player)
    {
        var played = new List<(float, string)>();
        player.OnPlay.AddListener(c => played.Add((Time.time, c.name)));
        return played;
    }

    [Fact]
    public void AnIndexPastTheEndOrAMissingClipPlaysNothing()
    {
        var player = Player(p => p.audioClips = [Clip("a"), null]);
        var played = Record(player);
        player.Play(1);
        player.Play(2);
        player.Play(-1);
        player.PlayZombie();
        player.PlayMusic(0);
        Assert.Empty(played);
        // The valid index comes last to prove that the recorder works and the empty list above was
        // not empty for want of a listener.
        player.Play(0);
        Assert.Equal(["a"], played.Select(p => p.clip));
        Assert.Equal(1, GamePlay.audioSource!.oneShotCount);
    }

    [Fact]
    public void AmbienceSlotsAreExactlyTheDelayApartAndAreKeptEvenWhenNoneMayPlay()
    {
        var player = Player(p =>
        {
            p.randomClips = [Clip("wind")];
            p.minDelay = 2f;
            p.maxDelay = 2f;
        });
        var played = Record(player);
        // With a fixed step of 0.02 seconds, 560 steps last 11.2 seconds, which holds five slots
        // of two seconds.
        FixedSteps(560);
        Assert.Equal(5, played.Count);
        var gaps = played.Zip(played.Skip(1), (a, b) => b.time - a.time);
        Assert.All(gaps, g => Assert.Equal(2f, g, 1));

        var silent = Player(p =>
        {
            p.randomClips = [Clip("wind")];
            p.probabilityToPlay = 0f;
        });
        var none = Record(silent);
        // With a probability of 0 nothing sounds, but the timer must still move on from slot to
        // slot, or ambience would stall after one refusal.
        var firstSlot = silent.timer;
        FixedSteps(1500);
        Assert.Empty(none);
        Assert.True(silent.timer > firstSlot + 10f);
    }

    private static void FixedSteps(int count) => Frames(count, Time.fixedDeltaTime);

    [Fact]
    public void AtMostThreeZombieCallsTheFirstAfterTenSecondsTheRestFifteenApart()
    {
        var player = Player(p =>
        {
            p.audioZombie = [Clip("groan")];
            p.isPlayZombie = true;
            // Ambience is switched off so that each recorded sound is a zombie call.
            p.isRandomEnable = false;
        });
        var played = Record(player);
        // The run goes on long after the third call, so the count shows the limit and not the end
        // of the test.
        FixedSteps(6000);
        Assert.Equal(3, played.Count);
        Assert.InRange(played[0].time, 10f, 11f);
        Assert.True(played[1].time - played[0].time >= 15f);
        Assert.True(played[2].time - played[1].time >= 15f);
        Assert.Equal(0, player.zombieCount);
    }

    [Fact]
    public void StopAllEndsTheTimedSoundsForGood()
    {
        var player = Player(p =>
        {
            p.randomClips = [Clip("wind")];
            p.minDelay = 1f;
            p.maxDelay = 1f;
        });
        var played = Record(player);
        player.StopAll();
        FixedSteps(500);
        Assert.Empty(played);
    }

    /// <summary>
    /// The track index is (level - 1) modulo the number of clips: level 3 gives 2, and level 4
    /// wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(1, "m0")]
    [InlineData(3, "m2")]
    [InlineData(4, "m0")]
    public void TheTrackFollowsTheLevelRoundTheList(int level, string track)
    {
        GamePlay.level = level;
        var player = Player(p => p.musicClips = [Clip("m0"), Clip("m1"), Clip("m2")]);
        player.PlayMusic();
        Assert.Equal(track, GamePlay.musicSource!.clip!.name);
        Assert.Equal(player.musicVolume, GamePlay.musicSource.volume);
        Assert.True(GamePlay.musicSource.isPlaying);
    }

    [Fact]
    public void TheFadeTakesTwoSecondsAndTwoFadesEachTakeTheirOwnStep()
    {
        var player = Player(p => p.musicClips = [Clip("m0")]);
        var music = GamePlay.musicSource!;
        // The clip is far shorter than the fade, so without looping the source would stop by
        // itself and isPlaying would say nothing about the fade.
        music.loop = true;
        player.PlayMusic(0);
        player.SmoothStopMusic();
        Frames(60);
        Assert.InRange(music.volume, 0.2f, 0.3f);
        Frames(70);
        Assert.Equal(0f, music.volume, 3);
        Assert.True(music.isPlaying);

        music.volume = 0.5f;
        player.SmoothStopMusic();
        player.SmoothStopMusic();
        // Each lowers by a twentieth of 0.5 every tenth of a second: together silent in one second, not two.
        Frames(45);
        // At 60 frames a second, 45 frames hold seven steps of each fade: 0.5 - 14 × 0.025 = 0.15.
        Assert.InRange(music.volume, 0.05f, 0.2f);
        Frames(20);
        Assert.Equal(0f, music.volume, 3);
    }

    [Fact]
    public void ARewardedAdvertisementPausesTheMusic()
    {
        AdsMaster.Init();
        var player = Player(p => p.musicClips = [Clip("m0")]);
        GamePlay.musicSource!.loop = true;
        player.PlayMusic(0);
        // The advertisement is left running, so the pause seen next comes from opening it;
        // ResumeMusic then lifts the pause by hand.
        AdsMaster.ShowReward(null, _ => { }, null, "revive");
        Assert.True(GamePlay.musicSource.isPaused);
        player.ResumeMusic();
        Assert.False(GamePlay.musicSource.isPaused);
    }
}
