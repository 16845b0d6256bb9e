/*
 * Follows player settings from the moment they are set to the places that use them: the stored
 * file, the audio sources and the render quality. Restart tests write through DesktopSettings or
 * straight into prefs.json, call NewRun to forget what is in memory, and read again. Values read
 * back are one thing and values applied are another, so Game.DoOnce is called before the engine
 * side is checked.
 */
namespace IronRails.Game.Tests.Feedback;

public class SettingsTests : GameTest
{
    /// <summary>What a new launch starts from: nothing in memory, the data folder as it was left.</summary>
    private static void NewRun()
    {
        PlayerPrefs.ResetStatics();
        GameStatics.ResetAll();
        QualitySettings.ResetStatics();
    }

    [Fact]
    public void ACheckboxRaisesItsEventOnceAtCreationAndOncePerChange()
    {
        var go = new GameObject("Switch");
        // The object stays inactive until its fields and the listener are in place, otherwise the
        // event raised at creation would go unheard.
        go.SetActive(false);
        var on = new GameObject("On");
        var off = new GameObject("Off");
        var box = go.AddComponent<Checkbox>();
        box.checkObject = on;
        box.unCheckObject = off;
        box.isChecked = true;
        var heard = new List<bool>();
        box.OnChangeValue!.AddListener(heard.Add);
        go.SetActive(true);
        Assert.Equal([true], heard);

        box.Toggle();
        Assert.Equal([true, false], heard);
        Assert.False(on.activeSelf);
        Assert.True(off.activeSelf);
        box.SetChecked(true);
        // A plain refresh must not raise the event, so the list gains only the one entry from
        // SetChecked.
        box.UpdateView();
        Assert.Equal([true, false, true], heard);
        Assert.True(on.activeSelf);
    }

    [Fact]
    public void SettingsAreSavedAndRestoredInANewRun()
    {
        // Volumes are kept in tenths: 0.34 comes back as 0.3, and three steps down come back as
        // 0.7.
        DesktopSettings.SetMusicVolume(0.34f);
        DesktopSettings.ChangeEffectsVolume(-3);
        DesktopSettings.SetQuality(QualityMode.Low);
        DesktopSettings.SetFrameCap(120);
        DesktopSettings.SetShowFrameStats(true);
        DesktopSettings.SetFullScreen(true);
        AimSensitivity.Set(1.5f);

        // A new run reads the file again.
        NewRun();
        Assert.Equal(0.3f, DesktopSettings.musicVolume, 3);
        Assert.Equal(0.7f, DesktopSettings.effectsVolume, 3);
        Assert.Equal(QualityMode.Low, DesktopSettings.quality);
        Assert.Equal(120, DesktopSettings.frameCap);
        Assert.True(DesktopSettings.showFrameStats);
        Assert.True(DesktopSettings.fullScreen);
        Assert.Equal(1.5f, AimSensitivity.Get(), 3);

        Game.DoOnce();
        Assert.Equal(120, Application.targetFrameRate);
        Assert.True(DisplaySettings.showFrameStats);
        Assert.True(DisplaySettings.fullScreen);
        Assert.False(DynamicQuality.isAuto);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(DesktopSettings.FixedScale(QualityMode.Low), QualitySettings.renderScale);
    }

    [Theory]
    [InlineData("frame_cap", "75", 60)]
    [InlineData("frame_cap", "\"fast\"", 60)]
    [InlineData("quality_mode", "9", (int)QualityMode.Auto)]
    [InlineData("music_volume", "7.5", 1)]
    public void AStrangeStoredValueReadsAsItsDefault(string key, string json, int expected)
    {
        // The file has to be written before NewRun, since preferences already in memory would hide
        // it. The raw JSON text lets a row store a wrong type, such as a string for the frame cap.
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), $"{{\"{key}\": {json}}}");
        NewRun();
        var value = key switch
        {
            "frame_cap" => DesktopSettings.frameCap,
            "quality_mode" => (int)DesktopSettings.quality,
            _ => (int)DesktopSettings.musicVolume,
        };
        Assert.Equal(expected, value);
    }

    [Fact]
    public void VolumesReachTheScenesSourcesAtOnce()
    {
        var go = new GameObject("Game");
        var music = go.AddComponent<AudioSource>();
        var effects = go.AddComponent<AudioSource>();
        GamePlay.musicSource = music;
        GamePlay.audioSource = effects;
        DesktopSettings.SetMusicVolume(0.5f);
        DesktopSettings.SetEffectsVolume(0.2f);
        // The music source gets 0.25 for a setting of 0.5, while the effects source gets its 0.2
        // unchanged.
        Assert.Equal(0.25f, music.volume, 3);
        Assert.Equal(0.2f, effects.volume, 3);
    }

    [Fact]
    public void AFixedQualityHoldsAndAutoGivesControlBack()
    {
        var q = new GameObject("Quality").AddComponent<DynamicQuality>();
        DesktopSettings.SetQuality(QualityMode.Medium);
        // These frame times mean 20 frames a second, slow enough to pull the scale down in
        // automatic mode, as the second loop shows; a fixed mode must ignore them.
        for (var i = 0; i < 300; i++)
        {
            q.AddFrameTime(1f / 20f);
            q.Step(0.02f);
        }
        Assert.Equal(DesktopSettings.FixedScale(QualityMode.Medium), DynamicQuality.screenScale);
        Assert.Equal(1, QualitySettings.GetQualityLevel());

        DesktopSettings.SetQuality(QualityMode.Auto);
        for (var i = 0; i < 100; i++)
        {
            q.AddFrameTime(1f / 20f);
            q.Step(0.02f);
        }
        Assert.True(DynamicQuality.screenScale < DesktopSettings.FixedScale(QualityMode.Medium));
    }
}
