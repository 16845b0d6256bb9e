/*
 * Runs the boot scene with recording fakes in place of the advertising, analytics and social
 * services, to check the start order, the loading display and the choice of the next scene. Boot
 * installs the fakes, registers three small scenes and loads the boot scene; the test then steps
 * frames and decides when the ads report and when they are ready. Those are two separate gates:
 * the report starts the remaining services, while readiness lets the loaded scene take over. The
 * fakes write to one shared list, which gives the order across services.
 */
namespace IronRails.Game.Tests.Core;

public class BootTests : CoreTest
{
    /// <summary>An advertising service whose readiness the test decides.</summary>
    private sealed class HeldAds(List<string> order) : IAdsService
    {
        public GameEvent OnInitialized { get; } = new();

        public bool isInitialized { get; set; }

        /// <summary>
        /// Kept apart from isInitialized so that a test can report the ads as initialised and still
        /// hold back the scene change.
        /// </summary>
        public bool isReady;

        public int initializeCalls;

        public bool IsReady() => isReady;

        /// <summary>
        /// Records the call without raising OnInitialized; the boot stays waiting until the test
        /// calls Report.
        /// </summary>
        public void Initialize()
        {
            initializeCalls++;
            order.Add("ads");
        }

        /// <summary>
        /// The flag is set before the event is raised, so listeners already see the service as
        /// initialised. It may be called twice, which is how a repeated report is tested.
        /// </summary>
        public void Report()
        {
            isInitialized = true;
            OnInitialized.Invoke();
        }

        public bool IsRewardedLoaded() => isReady;

        public bool IsInterstitialLoaded() => false;

        public string ShowRewarded(string place, GameObject? caller, Action<bool> onFinish) => "NO";
    }

    private sealed class OrderedEvents(List<string> order) : IEventAnalyticsService
    {
        public void Initialize() => order.Add("event analytics");

        public void SubscribeToAds(IAdsService ads) => order.Add("event analytics ads");

        /// <summary>
        /// Left empty so that events sent during the boot add nothing to the order list.
        /// </summary>
        public void SendEvent(string name, IReadOnlyDictionary<string, object> parameters, bool isSendNow)
        {
        }
    }

    private sealed class OrderedGame(List<string> order) : IGameAnalyticsService
    {
        public void Initialize() => order.Add("game analytics");

        public void ProgressionEvent(ProgressionStatus status, string part1, string part2, int? score = null)
        {
        }

        public void DesignEvent(string eventId)
        {
        }

        public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId)
        {
        }
    }

    private sealed class OrderedSocial(List<string> order, bool isWorking) : ISocialSdk
    {
        public bool isInitialized { get; private set; }

        /// <summary>
        /// Notes whether the ads façade was already up at this moment, which the order alone would
        /// not show. The callback runs even when isWorking is false, so the caller has to look at
        /// isInitialized to learn of the failure; that is why it is set first.
        /// </summary>
        public void Initialize(Action onInitialized, Action<bool> onHideUnity)
        {
            order.Add($"social (ads façade {(AdsMaster.isInit ? "on" : "off")})");
            isInitialized = isWorking;
            onInitialized();
        }

        public void ActivateApp() => order.Add("social activate");
    }

    private readonly List<string> order = new();
    private HeldAds ads = null!;
    private Init init = null!;
    private GameObject? emblem;

    /// <summary>
    /// The fakes must be in place before the scene loads, since the boot picks them up from
    /// Services. When this returns, init refers to the component in the live scene and can be
    /// inspected at once.
    /// </summary>
    private void Boot(bool withEmblem = true, bool isSocialWorking = true, bool isLoadSlow = true)
    {
        if (isLoadSlow)
        {
            // A load that takes nine frames to get ready, so the text and the fade show their steps.
            SceneManager.asyncProgressPerFrame = 0.1f;
        }
        ads = new HeldAds(order);
        Services.ads = ads;
        Services.eventAnalytics = new OrderedEvents(order);
        Services.gameAnalytics = new OrderedGame(order);
        Services.social = new OrderedSocial(order, isSocialWorking);
        SceneManager.Register("Play_TankGreen", () => new GameObject("level"));
        SceneManager.Register("Init_PlayDummy", () => new GameObject("meta"));
        SceneManager.Register("Boot", () =>
        {
            var root = new GameObject("Boot");
            // The root stays inactive while the fields are filled in, so that Init wakes with its
            // references set when the root is activated at the end.
            root.SetActive(false);
            init = root.AddComponent<Init>();
            init.facebookInitializer = root.AddComponent<FacebookInitializer>();
            init.eventSystemObject = new GameObject("EventSystem");
            // Starts switched off, so finding it on after the load shows that the boot enabled it.
            init.eventSystemObject.SetActive(false);
            var canvas = UiBuild.Canvas("Loading");
            canvas.transform.SetParent(root.transform, false);
            init.logoImage = UiBuild.Image(canvas, "Logo", new Color(1f, 0.5f, 0.2f, 1f));
            init.progressImage = UiBuild.Image(canvas, "Bar", Color.green);
            init.progressImage.type = ImageType.Filled;
            init.loadingText = UiBuild.Text(canvas, "Text", "");
            if (withEmblem)
            {
                emblem = new GameObject("Emblem");
                init.rotateObject = emblem;
                init.rotationSpeed = 90f;
            }
            root.SetActive(true);
        });
        SceneManager.LoadScene("Boot");
    }

    /// <summary>
    /// The number is a rounded percentage, and the hash format writes no digit for zero: 0.004 is
    /// 0.4 percent, rounds to 0 and leaves just the sign, while 0.126 is 12.6 and becomes 13.
    /// </summary>
    [Theory]
    [InlineData(0f, "Loading... %")]
    [InlineData(0.5f, "Loading... 50%")]
    [InlineData(0.004f, "Loading... %")]
    [InlineData(0.126f, "Loading... 13%")]
    [InlineData(0.9f, "Loading... 90%")]
    public void LoadingTextUsesTheHashFormat(float progress, string text)
    {
        Assert.Equal(text, Init.FormatLoading(progress));
    }

    [Fact]
    public void HoldsAtNinetyNinePercentUntilTheAdsAreReadyThenActivatesOnce()
    {
        Boot();
        Assert.True(Game.isDoOnce);
        Assert.True(init.eventSystemObject!.activeSelf);
        Assert.Equal(0f, init.progressImage!.fillAmount);

        var texts = new List<string>();
        // The text is sampled after every frame because the steps between pass quickly. Forty
        // frames outlast the quarter second of waiting, about 15 frames, and the nine frames of
        // loading.
        for (var i = 0; i < 40; i++)
        {
            Frames(1);
            texts.Add(init.loadingText!.text);
        }
        Assert.Contains("Loading... %", texts);
        Assert.Contains("Loading... 50%", texts);
        Assert.Equal("Loading... 99%", init.loadingText!.text);
        // The bar and the logo reach their full values while the text stops at 99 and the scene
        // switch is still held.
        Assert.Equal(1f, init.progressImage!.fillAmount);
        Assert.Equal(new Color(1f, 0.5f, 0.2f, 1f), init.logoImage!.color);
        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
        Assert.False(init.isActivationAllowed);

        // The report by itself must not switch scenes; that takes isReady as well, set two lines
        // on.
        ads.Report();
        Frames(1);
        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
        ads.isReady = true;
        Frames(3);
        Assert.Equal("Play_TankGreen", SceneManager.GetActiveScene().name);
        Assert.Equal(1, ads.initializeCalls);
    }

    [Fact]
    public void WithTheAdsReadyTheNextSceneFollowsTheFirstWaitWithinAFewFrames()
    {
        Boot(isLoadSlow: false);
        ads.Report();
        ads.isReady = true;
        var frames = 0;
        // The cap of 120 frames ends the loop if the scene never changes, and the assertion below
        // then fails instead of the test hanging.
        while (SceneManager.GetActiveScene().name == "Boot" && frames < 120)
        {
            Frames(1);
            frames++;
        }
        // The quarter second the loading screen waits first, then the load, the switch and the first frame.
        Assert.Equal("Play_TankGreen", SceneManager.GetActiveScene().name);
        // At 60 frames a second the wait is 15 frames, so the accepted range is 15 to 19.
        Assert.InRange(frames, 0.25f / Steps.Frame, 0.25f / Steps.Frame + 4);
    }

    [Fact]
    public void LogoFadesFromBlackWithTheProgress()
    {
        Boot();
        Frames(1);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), init.logoImage!.color);
        Frames(20);
        var mid = init.logoImage!.color;
        Assert.InRange(mid.r, 0.05f, 0.95f);
        // The logo's authored green is half its red, so a fade that scales the whole colour keeps
        // that ratio at any progress; three decimals are compared.
        Assert.Equal(mid.r * 0.5f, mid.g, 3);
    }

    [Fact]
    public void ServicesStartInOrderOnceTheAdsReportInitialised()
    {
        Boot();
        Frames(5);
        // Five frames are enough to start the ads, and the other services must still be waiting
        // for the report.
        Assert.Equal(["ads"], order);
        Assert.False(AdsMaster.isInit);

        ads.Report();
        Assert.Equal(["ads", "event analytics", "event analytics ads", "social (ads façade on)", "social activate", "game analytics"], order);
        Assert.True(AdsMaster.isInit && AnalyticsMaster.isInit);
        // Input is switched off again once the services have started, the opposite of the state
        // right after the load.
        Assert.False(init.eventSystemObject!.activeSelf);
        Assert.Contains("FaceBook init", logLines);

        // A second report, InitGame or InitSDK changes nothing.
        init.InitSDK();
        init.InitGame();
        ads.Report();
        // The same six entries as before: the repeated calls have started nothing twice.
        Assert.Equal(6, order.Count);
    }

    [Fact]
    public void ASocialSdkThatFailsIsLoggedAndTheBootGoesOn()
    {
        // The social fake calls back without having become initialised, which is the failure the
        // boot must log and pass over.
        Boot(isSocialWorking: false);
        Frames(1);
        ads.Report();
        ads.isReady = true;
        Assert.Contains("Failed to Initialize the Facebook SDK", logLines);
        Frames(40);
        Assert.Equal("Play_TankGreen", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void AReturningPlayerIsSentToTheMetaScene()
    {
        // The second line of the data is the level. A saved level of 3 marks a returning player,
        // whereas the tests without this data go to the first level.
        WriteData(Game.DataFile, "1\n3\n0\n0\n0\n");
        Boot(withEmblem: false);
        Frames(1);
        ads.Report();
        ads.isReady = true;
        Frames(40);
        Assert.Equal("Init_PlayDummy", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void TheEmblemTurnsForFifteenSecondsThenStops()
    {
        Boot();
        // Keep the boot scene up: the ads never get ready.
        Frames(60);
        var early = emblem!.transform.localEulerAngles.z;
        // A loose bound that proves the emblem is moving at all; its exact angle is checked after
        // it has stopped.
        Assert.True(early > 10f);
        // Each 0.02 s step waits for a frame boundary, so 750 steps take longer than 15 s.
        Frames(60 * 30);
        // Read after 30 more seconds, twice the turning time, and compared with a reading one
        // second later to show that the turning has ended.
        var late = emblem.transform.localEulerAngles.z;
        Frames(60);
        Assert.Equal(late, emblem.transform.localEulerAngles.z);
        // 750 steps of 0.02 s at 90 degrees per second: 1350 degrees, i.e. 270 on the dial.
        Assert.Equal(270f, late, 0);
    }

    [Fact]
    public void WithoutAnEmblemTheBootStillLoads()
    {
        Boot(withEmblem: false);
        Frames(1);
        ads.Report();
        ads.isReady = true;
        Frames(40);
        Assert.Equal("Play_TankGreen", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void TheSocialOverlayPausesTheGame()
    {
        var fb = new GameObject("fb").AddComponent<FacebookInitializer>();
        // The argument says whether the game is shown: false stops the time scale, true brings it
        // back to 1.
        fb.OnHideGame(false);
        Assert.Equal(0f, Time.timeScale);
        fb.OnHideGame(true);
        Assert.Equal(1f, Time.timeScale);
    }
}
