/*
 * Two tracks start from Start and run side by side. One is event-driven: the advertising service
 * reports that it has initialised, and OnAdsManagerInitialized then starts analytics, the ad
 * façade and the SDKs. The other is the LoadScene coroutine, which loads the scene and draws the
 * progress. They meet only where LoadScene polls the advertising service's IsReady, so the scene
 * switch does not check whether the SDK step has run.
 */
using System.Collections;
using System.Globalization;

namespace IronRails.Game;

/// <summary>
/// The boot scene: loads the saved state, starts the services in order (advertising first;
/// event analytics, the ad façade, the social SDK and game analytics once it has
/// initialised) and loads the first real scene behind the loading screen, holding the
/// switch until the advertising service is ready.
/// </summary>
public sealed class Init : Component
{
    public const string LoadingPrefix = "Loading... ";
    /// <summary>
    /// Load fraction from which the bar is drawn full and the switch may be allowed, provided the
    /// advertising service is ready.
    /// </summary>
    public const float ActivationProgress = 0.85f;

    public Image? progressImage;
    public Text? loadingText;
    public Image? logoImage;
    public GameObject? eventSystemObject;
    public FacebookInitializer? facebookInitializer;
    public GameObject? rotateObject;
    public float rotationSpeed = 1f;
    public IEventAnalyticsService? analyticsManager;

    /// <summary>Copied into the player's permanent immunity: a test switch.</summary>
    public bool isPlayerImmortal;

    /// <summary>
    /// The logo's authored colour, read in Start before the logo is blackened; white when there is
    /// no logo.
    /// </summary>
    private Color fadeColor = Color.white;
    private readonly Color blackColor = new(0f, 0f, 0f, 1f);
    private float progress;
    private bool isInit;
    private bool isSDKInit;
    /// <summary>
    /// Kept so that the listener is removed from the same instance it was added to.
    /// </summary>
    private IAdsService? ads;

    public float shownProgress => progress;

    public bool isActivationAllowed { get; private set; }

    protected override void Awake()
    {
        Game.DoOnce();
        if (eventSystemObject != null)
        {
            eventSystemObject!.SetActive(true);
        }
        SetFill(0f);
        Player.isPermanentImmortal = isPlayerImmortal;
    }

    protected override void Start()
    {
        fadeColor = logoImage != null ? logoImage!.color : Color.white;
        SetLogo(blackColor);
        ads = Services.ads;
        // Subscribed before Initialize, so a service that reports back during that call is still
        // heard.
        ads.OnInitialized.AddListener(OnAdsManagerInitialized);
        ads.Initialize();
        // What the next scene's build can make ahead is made while this screen waits.
        SceneManager.Prepare(Game.GetCurrentLevelName());
        InitGame();
    }

    protected override void OnDestroy() => ads?.OnInitialized.RemoveListener(OnAdsManagerInitialized);

    public void InitGame()
    {
        if (isInit)
        {
            return;
        }
        isInit = true;
        StartRoutine(LoadScene());
        StartRoutine(RotateLoadingObject());
    }

    public void OnAdsManagerInitialized()
    {
        // Unsubscribes first, so a repeated event does not run the start-up chain twice.
        ads?.OnInitialized.RemoveListener(OnAdsManagerInitialized);
        var events = analyticsManager ?? Services.eventAnalytics;
        events.Initialize();
        events.SubscribeToAds(Services.ads);
        AdsMaster.Init();
        InitSDK();
    }

    public void InitSDK()
    {
        // The method is public, so the flag keeps a second call from initialising the SDKs again.
        if (isSDKInit)
        {
            return;
        }
        isSDKInit = true;
        if (eventSystemObject != null)
        {
            eventSystemObject!.SetActive(false);
        }
        if (facebookInitializer != null)
        {
            facebookInitializer!.Init();
        }
        AnalyticsMaster.Init();
    }

    /// <summary>An immediate load, for binding to a control.</summary>
    public void DirectLoadScene()
    {
        SetText(LoadingPrefix);
        SetLogo(fadeColor);
        Game.LoadLevel(Game.GetCurrentLevelName());
    }

    /// <summary>"Loading... " and the percentage; the "#" format shows no digit at all for 0.</summary>
    public static string FormatLoading(float progress) =>
        LoadingPrefix + (progress * 100f).ToString("#", CultureInfo.InvariantCulture) + "%";

    private IEnumerator LoadScene()
    {
        yield return Wait.Seconds(0.25f);
        var scene = Game.GetCurrentLevelName();
        if (scene != Game.MetaScene)
        {
            LevelPresets.HandOverClassicLevelIfNone();
        }
        var operation = SceneManager.LoadSceneAsync(scene);
        // Holds the loaded scene back; without this it could replace the boot scene before
        // advertising is ready.
        operation.allowSceneActivation = false;
        while (!operation.isDone)
        {
            progress = operation.progress;
            SetText(FormatLoading(progress));
            if (progress >= ActivationProgress)
            {
                // Polled once a frame until ready; after that the flag skips the check.
                if (!isActivationAllowed && Services.ads.IsReady())
                {
                    isActivationAllowed = true;
                    operation.allowSceneActivation = true;
                }
                // Overrides the real fraction, so while the switch is held the bar and logo look
                // finished but the text stays at 99%.
                progress = 1f;
                SetText(LoadingPrefix + "99%");
            }
            SetFill(progress);
            var t = Mathf.Clamp01(progress);
            // Blends from black to the authored colour: with a white logo, progress 0.5 gives a
            // mid grey of 0.5 per channel, and 1 gives the authored colour exactly.
            SetLogo(new Color(
                blackColor.r + (fadeColor.r - blackColor.r) * t,
                blackColor.g + (fadeColor.g - blackColor.g) * t,
                blackColor.b + (fadeColor.b - blackColor.b) * t,
                blackColor.a + (fadeColor.a - blackColor.a) * t));
            yield return Wait.Frame;
        }
    }

    private IEnumerator RotateLoadingObject()
    {
        if (rotateObject == null)
        {
            yield break;
        }
        yield return Wait.Seconds(0.1f);
        // Counts down by nominal steps, not measured time: a step of 0.02 makes about 750 passes,
        // each turning the object by rotationSpeed * 0.02.
        var timer = 15f;
        do
        {
            var step = Time.fixedDeltaTime;
            timer -= step;
            // Checked again on each pass, because the object may be destroyed during a wait.
            if (rotateObject != null)
            {
                rotateObject!.transform.Rotate(0f, 0f, rotationSpeed * step);
            }
            yield return Wait.Seconds(step);
        }
        while (timer > 0f);
    }

    private void SetText(string text)
    {
        if (loadingText != null)
        {
            loadingText!.text = text;
        }
    }

    private void SetFill(float fill)
    {
        if (progressImage != null)
        {
            progressImage!.fillAmount = fill;
        }
    }

    private void SetLogo(Color color)
    {
        if (logoImage != null)
        {
            logoImage!.color = color;
        }
    }
}
