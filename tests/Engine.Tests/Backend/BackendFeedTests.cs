/*
 * Exercises the feeds between the engine and a backend from the backend's side. DrawFeed and
 * AudioFeed are read after the scene has changed, to see what is listed, at what volume and
 * whether it is gone. InputFeed runs the other way: the test writes keys, buttons and the pointer,
 * and game code sees them through Input only after a frame has run. Listed copies a feed into a
 * plain list for the checks.
 */
namespace IronRails.Engine.Tests.Backend;

/// <summary>
/// The backend's contract on its own: what to draw, what to play and where input goes in. A
/// second backend (a recording one) needs nothing more than these.
/// </summary>
public class BackendFeedTests : WorldTest
{
    [Fact]
    public void DrawFeedListsWhatIsEnabledAndDropsWhatIsDisabled()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var box = new GameObject("Box").AddComponent<MeshRenderer>();
        var hidden = new GameObject("Hidden").AddComponent<MeshRenderer>();
        hidden.enabled = false;
        Frames(1);

        Assert.Contains(camera, Listed(DrawFeed.cameras));
        Assert.Contains(box, Listed(DrawFeed.meshRenderers));
        Assert.DoesNotContain(hidden, Listed(DrawFeed.meshRenderers));

        // No frame runs before the next check, so the renderer must leave the list at once.
        box.gameObject.SetActive(false);
        Assert.DoesNotContain(box, Listed(DrawFeed.meshRenderers));
        // Index 3 still yields the shared material, although only one is read from the box.
        Assert.Same(box.sharedMaterial, DrawFeed.MaterialOf(box, 3));
    }

    [Fact]
    public void AudioFeedShowsASourcesVoicesAndMarksItGoneOnceDestroyed()
    {
        var clip = AudioClip.Create("tone", new float[8000], 1, 8000);
        var source = new GameObject("Source").AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        source.PlayOneShot(clip, 0.5f);
        Frames(1);

        Assert.Contains(source, AudioFeed.sources);
        var voices = Listed(AudioFeed.Voices(source));
        Assert.Equal(2, voices.Count);
        Assert.All(voices, v => Assert.Equal(AudioFeed.ClipId(clip), AudioFeed.ClipId(v.clip)));
        // The main clip is voice 0 and the one-shot voice 1. Both share the source's volume, so
        // they differ only by the shot's scale of 0.5.
        Assert.Equal(0.5f * AudioFeed.Volume(source, voices[0]), AudioFeed.Volume(source, voices[1]), 4);
        Assert.False(AudioFeed.IsHeld(source));

        EngineObject.Destroy(source.gameObject);
        // Destroy takes effect at the end of a frame, so one has to run.
        Frames(1);
        // Listed until the mixer lets it go, and marked gone so the backend releases its sounds.
        Assert.True(AudioFeed.IsGone(source));
    }

    [Fact]
    public void InputWrittenToTheFeedArrivesAtTheNextFrame()
    {
        InputFeed.Begin();
        InputFeed.pointer = new Vector2(40f, 30f);
        InputFeed.SetButton(0, true);
        InputFeed.SetKey(KeyCode.Space, true);
        // Written but not yet taken in: Input keeps its old state until the frame runs.
        Assert.False(IronRails.Engine.Input.GetKey(KeyCode.Space));
        Frames(1);

        Assert.True(IronRails.Engine.Input.GetKeyDown(KeyCode.Space));
        Assert.True(IronRails.Engine.Input.GetMouseButton(0));
        Assert.Equal(new Vector3(40f, 30f, 0f), IronRails.Engine.Input.mousePosition);

        InputFeed.SetKey(KeyCode.Space, false);
        Frames(1);
        Assert.False(IronRails.Engine.Input.GetKey(KeyCode.Space));
        // Nothing has asked for rumble, so there is none to take.
        Assert.Null(InputFeed.TakeRumble());
    }

    private static List<T> Listed<T>(FeedList<T> list)
    {
        var all = new List<T>();
        foreach (var item in list)
        {
            all.Add(item);
        }
        return all;
    }
}
