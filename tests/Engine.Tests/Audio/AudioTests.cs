/*
 * Checks audio playback without listening to it: clips are silent buffers, and the tests read
 * voice counts, times, volumes and sample values after running frames. Source makes a speaker and
 * Clip a buffer of a wanted length, while Frames moves time on by 1/60 s a frame. Listener volume
 * and pause are static and act on top of each source's own settings. The last tests cover clips
 * made on a worker thread and the reuse of finished one-shot voices, where the order of frames and
 * reads matters.
 */
namespace IronRails.Engine.Tests.Audio;

public sealed class AudioTests : EngineTest
{
    private static AudioClip Clip(float seconds, string name = "beep") =>
        AudioClip.Create(name, new float[(int)(8000 * seconds)], 1, 8000);

    private static AudioSource Source() => new GameObject("speaker").AddComponent<AudioSource>();

    [Fact]
    public void OneShotsOverlapAndEndAfterTheirLength()
    {
        var source = Source();
        source.PlayOneShot(Clip(0.5f), 0.5f);
        Frames(15); // 0.25 s
        source.PlayOneShot(Clip(0.5f), 1f);
        Assert.True(source.isPlaying);
        Assert.Equal(2, source.oneShotCount);
        Frames(16); // 0.517 s: the first has ended
        Assert.Equal(1, source.oneShotCount);
        // 46 frames, about 0.767 s in all. The second shot began at 0.25 s and so ended at 0.75 s.
        Frames(15);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// The clip lasts 0.5 s at pitch 1, and 31 frames (0.517 s) just pass its end. Pitch 2 ends it
    /// at 0.25 s, before frame 16 (0.267 s), while pitch 0.5 stretches it to 1 s, so it still plays
    /// at frame 31.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 31, false)]
    [InlineData(true, 1f, 31, true)]
    [InlineData(false, 2f, 16, false)]
    [InlineData(false, 0.5f, 31, true)]
    public void MainClipTimingFollowsLoopAndPitch(bool loop, float pitch, int frames, bool expectPlaying)
    {
        var source = Source();
        source.clip = Clip(0.5f);
        source.loop = loop;
        source.pitch = pitch;
        source.Play();
        Frames(frames);
        Assert.Equal(expectPlaying, source.isPlaying);
        if (loop)
        {
            Assert.InRange(source.time, 0f, 0.05f); // wrapped just past the start
        }
    }

    [Fact]
    public void PauseHoldsTheTimeAndUnPauseGoesOn()
    {
        var source = Source();
        source.clip = Clip(1f);
        source.Play();
        Frames(30);
        source.Pause();
        var held = source.time;
        Frames(60);
        Assert.False(source.isPlaying);
        Assert.True(source.isPaused);
        Assert.Equal(held, source.time);
        source.UnPause();
        // Six frames are 0.1 s, counted from the held time and not from the 60 frames spent
        // paused.
        Frames(6);
        Assert.Equal(held + 0.1f, source.time, 3);

        // The listener's pause freezes the clock of a source that is not itself paused.
        AudioListener.pause = true;
        Frames(30);
        Assert.Equal(held + 0.1f, source.time, 3);
        AudioListener.pause = false;
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void PlayOnAwakeStartsAndDisablingStops()
    {
        var go = new GameObject("music");
        // Inactive while it is set up, so the source does not wake before it has its clip and
        // playOnAwake.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip(2f);
        source.playOnAwake = true;
        source.loop = true;
        go.SetActive(true);
        Assert.True(source.isPlaying);
        source.enabled = false;
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void VolumesCombineWithTheListenerAndAreClamped()
    {
        AudioListener.volume = 3f;
        Assert.Equal(1f, AudioListener.volume);
        AudioListener.volume = 0.5f;
        var source = Source();
        source.volume = 0.8f;
        source.PlayOneShot(Clip(1f), 0.5f);
        var voice = source.voices[0];
        // Listener 0.5 times source 0.8 times shot 0.5 gives 0.2.
        Assert.Equal(0.2f, source.EffectiveVolume(voice), 4);
        source.mute = true;
        Assert.Equal(0f, source.EffectiveVolume(voice));
    }

    [Fact]
    public void ClipsRejectBadShapesAndClampSamples()
    {
        // Three samples cannot be shared evenly between two channels.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, 44100));
        Assert.Throws<ArgumentException>(() => AudioClip.Create("empty", [], 1, 44100));
        var clip = AudioClip.Create("loud", [2f, -3f, float.NaN, 0.5f], 2, 44100);
        // Values outside -1 to 1 go to the nearer limit, and NaN becomes 0.
        Assert.Equal([1f, -1f, 0f, 0.5f], clip.samples);
        Assert.Equal(2, clip.samplesPerChannel);
    }

    [Fact]
    public void DeferredClipsAreMadeOffTheCallersThreadAndCheckedWhenRead()
    {
        var caller = Environment.CurrentManagedThreadId;
        var madeOn = -1;
        // Two samples per channel on two channels, so the maker must return four values.
        var clip = AudioClip.CreateDeferred("music", 2, 2, 44100, () =>
        {
            Volatile.Write(ref madeOn, Environment.CurrentManagedThreadId);
            return [2f, -3f, float.NaN, 0.5f];
        });
        // Its shape is known before it is made, and a worker makes it without being asked.
        Assert.Equal(2, clip.samplesPerChannel);
        // Waits before samples is first read; otherwise the read itself could be what caused the
        // clip to be made. -1 means not made yet, and the wait gives up after 10 s.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref madeOn) != -1, 10_000));
        Assert.NotEqual(caller, madeOn);
        Assert.Equal([1f, -1f, 0f, 0.5f], clip.samples);

        // Four samples are promised and three delivered. That can only be known once the maker has
        // run, so the error comes on reading, whereas a length of zero is refused at creation.
        var wrong = AudioClip.CreateDeferred("short", 4, 1, 44100, () => new float[3]);
        Assert.Throws<InvalidOperationException>(() => wrong.samples);
        Assert.Throws<ArgumentException>(() => AudioClip.CreateDeferred("none", 0, 1, 44100, () => []));
    }

    [Fact]
    public void AFinishedOneShotIsReusedOnlyOnceTheBackendHasSeenItEndAndStartsAfresh()
    {
        var source = Source();
        var other = Source();
        source.PlayOneShot(Clip(0.05f, "short"), 0.5f);
        var first = AudioFeed.Voices(source)[0];
        Frames(4); // 0.067 s: ended this frame or the last
        Assert.Equal(0, source.oneShotCount);
        // Too soon: the backend may not have let go of it yet.
        other.PlayOneShot(Clip(1f, "soon"), 1f);
        Assert.NotSame(first, AudioFeed.Voices(other)[0]);
        Frames(2);
        other.PlayOneShot(Clip(1f, "later"), 0.25f);
        // Index 1, because the "soon" shot lasts 1 s and still holds index 0.
        var reused = AudioFeed.Voices(other)[1];
        Assert.Same(first, reused);
        // Every field left from the first use must be set again; the old scale was 0.5 and the old
        // clip "short".
        Assert.Equal(("later", 0.25f, 0f, false), (reused.clip.name, reused.volumeScale, reused.position, reused.isPaused));
        Frames(1);
        Assert.Equal(2, other.oneShotCount);
        Assert.True(reused.position > 0f);
    }
}
