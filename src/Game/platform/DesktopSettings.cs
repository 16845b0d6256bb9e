namespace IronRails.Game;

/// <summary>Quality as the player picks it: automatic, or one preset held fixed.</summary>
public enum QualityMode
{
    Auto = 0,
    Low = 1,
    Medium = 2,
    High = 3,
}

/// <summary>
/// The desktop's settings, kept in the preference store and applied the moment they change:
/// music and effects volume, quality, full screen, the frame-rate cap and the frame-statistics
/// overlay. The sound and vibration switches and the aim speed keep their own keys.
/// </summary>
public static class DesktopSettings
{
    public const string MusicVolumeKey = "music_volume";
    public const string EffectsVolumeKey = "effects_volume";
    public const string QualityKey = "quality_mode";
    public const string FullScreenKey = "full_screen";
    public const string FrameCapKey = "frame_cap";
    public const string FrameStatsKey = "show_frame_stats";

    public const float VolumeStep = 0.1f;
    public static readonly int[] frameCaps = { 30, 60, 120, 144 };

    /// <summary>Render scale of each fixed quality; automatic quality sets its own.</summary>
    public static float FixedScale(QualityMode mode) => mode switch
    {
        QualityMode.Low => 0.6f,
        QualityMode.Medium => 0.8f,
        _ => 1f,
    };

    public static readonly GameEvent OnChanged = new();

    public static float musicVolume => Volume(MusicVolumeKey);

    public static float effectsVolume => Volume(EffectsVolumeKey);

    public static QualityMode quality
    {
        get
        {
            var v = PlayerPrefs.GetInt(QualityKey, (int)QualityMode.Auto);
            return v is >= 0 and <= 3 ? (QualityMode)v : QualityMode.Auto;
        }
    }

    public static bool fullScreen => PlayerPrefs.GetBool(FullScreenKey, false);

    public static int frameCap
    {
        get
        {
            var v = PlayerPrefs.GetInt(FrameCapKey, 60);
            return Array.IndexOf(frameCaps, v) >= 0 ? v : 60;
        }
    }

    public static bool showFrameStats => PlayerPrefs.GetBool(FrameStatsKey, false);

    private static float Volume(string key)
    {
        var v = PlayerPrefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Mathf.Clamp01(v) : 1f;
    }

    public static void SetMusicVolume(float value) => Store(() => PlayerPrefs.SetFloat(MusicVolumeKey, RoundVolume(value)));

    public static void SetEffectsVolume(float value) => Store(() => PlayerPrefs.SetFloat(EffectsVolumeKey, RoundVolume(value)));

    public static void ChangeMusicVolume(int steps) => SetMusicVolume(musicVolume + steps * VolumeStep);

    public static void ChangeEffectsVolume(int steps) => SetEffectsVolume(effectsVolume + steps * VolumeStep);

    public static void SetQuality(QualityMode mode) => Store(() => PlayerPrefs.SetInt(QualityKey, (int)mode));

    /// <summary>The next quality in the list, round to the first.</summary>
    public static void NextQuality() => SetQuality((QualityMode)(((int)quality + 1) % 4));

    public static void SetFullScreen(bool on) => Store(() => PlayerPrefs.SetBool(FullScreenKey, on));

    public static void SetFrameCap(int cap) => Store(() => PlayerPrefs.SetInt(FrameCapKey, Array.IndexOf(frameCaps, cap) >= 0 ? cap : 60));

    public static void NextFrameCap() => SetFrameCap(frameCaps[(Array.IndexOf(frameCaps, frameCap) + 1) % frameCaps.Length]);

    public static void SetShowFrameStats(bool on) => Store(() => PlayerPrefs.SetBool(FrameStatsKey, on));

    private static float RoundVolume(float value) => Mathf.Clamp01(MathF.Round(value / VolumeStep) * VolumeStep);

    private static void Store(Action write)
    {
        write();
        PlayerPrefs.Save();
        Apply();
        OnChanged.Invoke();
    }

    /// <summary>Puts every setting into effect: at start-up, on each change, and when a scene's sound sources appear.</summary>
    public static void Apply()
    {
        ApplyVolumes();
        Application.targetFrameRate = frameCap;
        DisplaySettings.showFrameStats = showFrameStats;
        if (fullScreen)
        {
            DisplaySettings.fullScreen = true;
        }
        else if (isFullScreenFromPrefs)
        {
            DisplaySettings.fullScreen = false;
        }
        isFullScreenFromPrefs = fullScreen;
        ApplyQuality();
    }

    // --fullscreen holds for the run unless the player switches it in the settings.
    private static bool isFullScreenFromPrefs;

    /// <summary>The player's full-screen switch as it is on screen now.</summary>
    public static void ToggleFullScreen()
    {
        var on = !DisplaySettings.fullScreen;
        isFullScreenFromPrefs = true;
        SetFullScreen(on);
        DisplaySettings.fullScreen = on;
    }

    public static void ApplyVolumes()
    {
        if (GamePlay.musicSource != null)
        {
            var authored = GamePlay.soundPlayer != null ? GamePlay.soundPlayer!.musicVolume : 0.5f;
            GamePlay.musicSource!.volume = authored * musicVolume;
        }
        if (GamePlay.audioSource != null)
        {
            GamePlay.audioSource!.volume = effectsVolume;
        }
    }

    private static void ApplyQuality()
    {
        var mode = quality;
        DynamicQuality.isAuto = mode == QualityMode.Auto;
        if (mode == QualityMode.Auto)
        {
            return;
        }
        var level = mode switch
        {
            QualityMode.Low => QUALITYLEVEL.LOW,
            QualityMode.Medium => QUALITYLEVEL.MEDIUM,
            _ => QUALITYLEVEL.HIGH,
        };
        // A fixed choice is the player's: it holds on a machine judged low-end too.
        DynamicQuality.isLowDevice = false;
        DynamicQuality.quality = level;
        DynamicQuality.screenScale = FixedScale(mode);
        QualityPresets.ApplyLevel(mode switch { QualityMode.Low => 0, QualityMode.Medium => 1, _ => 2 });
        QualitySettings.renderScale = DynamicQuality.screenScale;
        DisplaySettings.qualityName = level.ToString().ToLowerInvariant();
        DynamicQuality.OnChangeSettingsEvent.Invoke();
    }

    public static string QualityText(QualityMode mode) => mode switch
    {
        QualityMode.Auto => "AUTO",
        QualityMode.Low => "LOW",
        QualityMode.Medium => "MEDIUM",
        _ => "HIGH",
    };

    public static void ResetStatics()
    {
        isFullScreenFromPrefs = false;
        OnChanged.RemoveAllListeners();
    }
}
