namespace IronRails.Game;

/// <summary>
/// Holds the frame rate: while frames run slow the render scale steps down by 0.05, then the
/// preset; with room it steps back up. A machine that stays critically slow is marked low-end.
/// On the desktop the rate is judged from each frame's work (the pacing wait to 60 Hz would
/// hide any room), so the thresholds sit around 60 frames per second and the scale runs from
/// 0.3 (0.35 on a narrow picture) to the full window.
/// </summary>
public sealed class DynamicQuality : Component, IDynamicQuality
{
    public const int FrameCount = 30;

    /// <summary>The frame budget the watch holds: one frame at 60 Hz.</summary>
    public const float FrameBudget = 1f / 60f;

    /// <summary>Frames of the ring over budget that call for a step down even when the average has room (one in fifteen).</summary>
    public const int MaxSlowFrames = 2;

    /// <summary>
    /// Thirty frames of exactly 1/60 s add up in floats to a hair over half a second, which read as
    /// 59.99 fps: a run paced at 60 Hz (every headless run) stepped all the way down.
    /// </summary>
    public const float RateTolerance = 0.01f;
    public const float PresetScale = 0.5f;
    public const float InitialScale = 1f;

    public static bool isInit;
    public static float averageFPS = 50f;
    public static float screenScale = InitialScale;
    public static QUALITYLEVEL quality = QUALITYLEVEL.MEDIUM;
    public static QUALITYLEVEL minQuality = QUALITYLEVEL.VERYLOW;
    public static QUALITYLEVEL maxQuality = QUALITYLEVEL.MEDIUM;
    public static bool isLowDevice;

    /// <summary>False while the player has fixed the quality in the settings: nothing is changed on its own then.</summary>
    public static bool isAuto = true;

    public static readonly GameEvent OnChangeSettingsEvent = new();

    public bool isDepthCameraEnable;
    private int lastFrameIndex;
    private readonly float[] frameTimeArray = new float[FrameCount];
    private bool isFPScalculated;
    public float downFPS = 60f;
    public float upFPS = 75f;
    private float fpsTimer;
    public float fpsDelay = 0.2f;
    private float downTimer;
    public float downDelay = 0.5f;
    private float upTimer;
    public float upDelay = 1f;
    private float lowendTimer;
    private float delayQualityTimer;
    public float criticalFPS = 21f;
    public float strongFPS = 90f;
    public float minScreenScale = 0.6f;
    public float defScreenScale = 1f;
    public float screenScaleStep = 0.05f;

    /// <summary>Frames of the ring over <see cref="FrameBudget"/> at the last average.</summary>
    public int slowFrames { get; private set; }

    public bool isCalculated => isFPScalculated;

    protected override void Awake()
    {
        averageFPS = 50f;
        Game.dynamicQuality = this;
        downTimer = downDelay;
        upTimer = upDelay;
        fpsTimer = fpsDelay;
        minScreenScale = Screen.width < 1000 ? 0.35f : 0.3f;
        defScreenScale = 1f;
        if (!isInit)
        {
            isInit = true;
            screenScale = InitialScale;
        }
        Publish();
    }

    protected override void Start() => lowendTimer = Time.time + 10f;

    protected override void Update() => AddFrameTime(MeasuredFrameTime());

    /// <summary>The window host reports each frame's work; headless only the frame time is known.</summary>
    private static float MeasuredFrameTime() =>
        DisplaySettings.lastFrameWorkSeconds > 0f ? DisplaySettings.lastFrameWorkSeconds : Time.unscaledDeltaTime;

    public void AddFrameTime(float seconds)
    {
        frameTimeArray[lastFrameIndex] = seconds;
        lastFrameIndex = (lastFrameIndex + 1) % FrameCount;
    }

    protected override void FixedUpdate() => Step(Time.fixedDeltaTime);

    /// <summary>One fixed step of the watch.</summary>
    public void Step(float dt)
    {
        fpsTimer -= dt;
        if (fpsTimer <= 0f)
        {
            fpsTimer = fpsDelay;
            var sum = 0f;
            var slow = 0;
            foreach (var t in frameTimeArray)
            {
                sum += t;
                slow += t > FrameBudget ? 1 : 0;
            }
            averageFPS = sum > 0f ? FrameCount / sum : float.MaxValue;
            slowFrames = slow;
            isFPScalculated = true;
        }
        // A replay holds the quality it started with: the preset decides how many fallen bodies
        // stay in the fight, and the tape's run had them; a slow window watching it stepped down.
        if (!isFPScalculated || !isAuto || InputTape.isPlayback)
        {
            return;
        }
        // The average alone would settle just inside the budget, with every uneven frame over
        // it: a steady share of slow frames steps down too, and a step up needs all of them in.
        if (averageFPS < downFPS - RateTolerance || slowFrames >= MaxSlowFrames)
        {
            upTimer = upDelay;
            if (downTimer > 0f)
            {
                downTimer -= dt;
            }
            else
            {
                DecreaseScreenScale();
                downTimer = downDelay;
            }
        }
        else if (averageFPS > upFPS && slowFrames == 0)
        {
            downTimer = downDelay;
            if (upTimer > 0f)
            {
                upTimer -= dt;
            }
            else
            {
                IncreaseScreenScale();
                upTimer = upDelay;
            }
        }
        if (!isLowDevice && Time.time > lowendTimer)
        {
            lowendTimer = Time.time + 15f;
            if (averageFPS < criticalFPS)
            {
                SetQuality(QUALITYLEVEL.VERYLOW, false);
                isLowDevice = true;
            }
        }
        if (delayQualityTimer > 0f)
        {
            delayQualityTimer -= dt;
        }
    }

    public void SetScreenScale(float x, float y)
    {
        if (x > 0f && y > 0f)
        {
            screenScale = Mathf.Clamp01(x);
            Publish();
        }
    }

    public void SetQuality(QUALITYLEVEL q, bool isForce)
    {
        if (isLowDevice || (q == quality && !isForce))
        {
            return;
        }
        delayQualityTimer = 3f;
        if (q != QUALITYLEVEL.HIGH)
        {
            SetScreenScale(PresetScale, PresetScale);
        }
        QualityPresets.ApplyLevel(EngineLevel(q));
        Log.Info($"Quality: preset {q}");
        quality = q;
        Publish();
    }

    public static int EngineLevel(QUALITYLEVEL q) => q switch
    {
        QUALITYLEVEL.VERYLOW => 0,
        QUALITYLEVEL.LOW => 1,
        _ => 2,
    };

    /// <summary>
    /// Whether the scale reaches the drawing at all. A software rasteriser draws the scene at full
    /// size whatever is asked, and there its steps only cost the seconds before a preset, the one
    /// step that does save work, comes into play.
    /// </summary>
    public static bool IsScaleInEffect() => DisplaySettings.DrawnScale(PresetScale) < 1f;

    public void DecreaseScreenScale()
    {
        if (screenScale > minScreenScale + 0.0001f && IsScaleInEffect())
        {
            screenScale = Rounded(MathF.Max(minScreenScale, screenScale - screenScaleStep));
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Quality: scale down to {screenScale:0.00} at {averageFPS:0} fps"));
            Publish();
        }
        else if (delayQualityTimer <= 0f)
        {
            DecreaseQuality();
        }
    }

    public void IncreaseScreenScale()
    {
        if (screenScale < defScreenScale - 0.0001f && IsScaleInEffect())
        {
            screenScale = Rounded(MathF.Min(defScreenScale, screenScale + screenScaleStep));
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Quality: scale up to {screenScale:0.00} at {averageFPS:0} fps"));
            Publish();
        }
        else if (averageFPS > strongFPS && delayQualityTimer <= 0f)
        {
            IncreaseQuality();
        }
    }

    public void DecreaseQuality()
    {
        if (quality > minQuality)
        {
            SetQuality(quality - 1, false);
        }
    }

    public void IncreaseQuality()
    {
        if (quality <= QUALITYLEVEL.MEDIUM && quality < maxQuality)
        {
            isLowDevice = false;
            SetQuality(quality + 1, false);
        }
    }

    // Steps stay on the 0.05 grid instead of drifting with each addition.
    private static float Rounded(float x) => Mathf.Clamp01(MathF.Round(x * 100f) / 100f);

    /// <summary>The scale reaches the picture and the --stats line; listeners hear of the change.</summary>
    private static void Publish()
    {
        QualitySettings.renderScale = screenScale;
        DisplaySettings.qualityName = quality.ToString().ToLowerInvariant();
        OnChangeSettingsEvent.Invoke();
    }

    public static void ResetStatics()
    {
        isInit = false;
        averageFPS = 50f;
        screenScale = InitialScale;
        quality = QUALITYLEVEL.MEDIUM;
        minQuality = QUALITYLEVEL.VERYLOW;
        maxQuality = QUALITYLEVEL.MEDIUM;
        isLowDevice = false;
        isAuto = true;
        OnChangeSettingsEvent.RemoveAllListeners();
    }
}
