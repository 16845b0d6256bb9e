/*
 * Gives a developer a switchable panel of test actions inside a level. Update turns F12 into
 * opening or closing and passes each pointer press to CheckDevPanel, which counts corner taps and
 * calls OpenPanel on the seventh. The remaining public methods are the actions themselves, and
 * they do nothing when the object they act on is missing. Awake publishes the panel in
 * Game.devPanel and subscribes to the static quality event; OnDestroy undoes both.
 */
namespace IronRails.Game;

/// <summary>
/// The level scene's hidden developer panel: the quality preset and render scale, and test
/// actions (win, resources, enemies, the next weapon, the benchmark). F12 opens and closes it;
/// so do seven taps in the top-right corner, as on the phone.
/// </summary>
public sealed class DevPanel : Component
{
    public const string BenchmarkScene = "Play_Benchmark";
    /// <summary>
    /// Shared by both top corners, though each keeps its own count.
    /// </summary>
    public const int TapsToOpen = 7;

    public GameObject? panel;
    public Text? settingsText;
    public Text? scaleText;
    public GameObject? spawnPanel;
    public Checkbox? activateEnemyCheckbox;
    public Checkbox? randomEnemyCheckbox;
    public GameObject? testLevelButton;
    public EnemySpawner[] spawners = [];

    public bool isOpen;
    public float devTimer = 1f;
    public int openCounter;
    public int openDebugCounter;

    /// <summary>Heard on the seventh tap in the top-left corner (the advertising stand-in's debug view).</summary>
    public readonly GameEvent OnOpenDebugger = new();

    protected override void Awake()
    {
        Game.devPanel = this;
        ClosePanel();
        // The event is static and outlives this component, so OnDestroy has to remove this same
        // method.
        DynamicQuality.OnChangeSettingsEvent.AddListener(OnChangeSettings);
    }

    // The level's spawners, unless the scene named some.
    protected override void Start()
    {
        if (spawners.Length == 0)
        {
            // Passing true includes spawners on inactive objects.
            spawners = [.. FindObjectsOfType<EnemySpawner>(true)];
        }
    }

    protected override void OnDestroy()
    {
        DynamicQuality.OnChangeSettingsEvent.RemoveListener(OnChangeSettings);
        // The panel goes with its level; the slot would keep that level alive.
        if (ReferenceEquals(Game.devPanel, this))
        {
            Game.devPanel = null;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F12))
        {
            if (isOpen)
            {
                ClosePanel();
            }
            else
            {
                OpenPanel();
            }
        }
        if (GameInput.isPrimaryPointerDown())
        {
            var p = Input.mousePosition;
            CheckDevPanel(new Vector2(p.x, p.y), Screen.width, Screen.height);
        }
    }

    public void OnChangeSettings()
    {
        if (settingsText != null)
        {
            settingsText!.text = DynamicQuality.quality.ToString();
        }
        if (scaleText != null)
        {
            // The invariant culture keeps a decimal point on every machine, as in 0.95.
            scaleText!.text = DynamicQuality.screenScale.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void OpenPanel()
    {
        // Refreshes the texts on opening, so they are right even if no quality change has been
        // heard yet.
        OnChangeSettings();
        isOpen = true;
        panel?.SetActive(true);
        // The spawn controls and the test level button exclude each other: a level with spawners
        // shows the first, one without shows the second.
        var hasSpawners = spawners.Length > 0;
        spawnPanel?.SetActive(hasSpawners);
        testLevelButton?.SetActive(!hasSpawners);
    }

    public void ClosePanel()
    {
        isOpen = false;
        panel?.SetActive(false);
        spawnPanel?.SetActive(false);
        testLevelButton?.SetActive(false);
    }

    public void WinLevel()
    {
        // Winning is accepted only while the main UI is in its PLAY state.
        if (Game.mainUI == null || Game.mainUI!.GetCurrentState() != UITYPE.PLAY)
        {
            return;
        }
        GamePlay.path?.OnEndPath();
    }

    public void AddResources()
    {
        // Casts the numbers 1 to 12 to the enum, so renumbering FARMING_RESOURCE changes what is
        // granted. Only the final MONEY call passes true.
        for (var r = 1; r <= 12; r++)
        {
            GamePlay.ChangeResource((FARMING_RESOURCE)r, 1000, false);
        }
        GamePlay.ChangeResource(FARMING_RESOURCE.MONEY, 1000, true);
    }

    public void SpawnEnemy(int count)
    {
        if (spawners.Length == 0)
        {
            return;
        }
        // The integer Range excludes its upper bound, so the index stays valid; the empty list was
        // turned away above.
        var spawner = spawners[Random.Range(0, spawners.Length)];
        if (spawner == null)
        {
            return;
        }
        // A checkbox that is not assigned counts as unticked.
        var isActive = activateEnemyCheckbox != null && activateEnemyCheckbox!.isChecked;
        if (randomEnemyCheckbox != null && randomEnemyCheckbox!.isChecked)
        {
            spawner.SpawnEnemies(count, isActive);
        }
        else
        {
            spawner.SpawnEnemies(0, count, isActive);
        }
    }

    public void LoadTestLevel() => Game.LoadLevel(BenchmarkScene);

    public void NextWeapon() => GamePlay.weaponManager?.EquipNextWeapon();

    /// <summary>The opening gesture, for one tap at this point of a screen of this size (origin bottom-left).</summary>
    public void CheckDevPanel(Vector2 at, float width, float height)
    {
        // A tap that finds the timer run out only resets both counts and is not counted itself.
        if (!(devTimer > 0f))
        {
            openCounter = 0;
            openDebugCounter = 0;
            devTimer = 1f;
            return;
        }
        // With the origin at the bottom, only the top fifth counts. On a 1920 by 1080 screen that
        // means y above 864, with x above 1152 for the right corner and below 768 for the left;
        // taps in between change nothing.
        if (at.y <= 0.8f * height)
        {
            return;
        }
        if (at.x > 0.6f * width)
        {
            devTimer = 1f;
            openCounter++;
            if (openCounter >= TapsToOpen)
            {
                // Starting again from zero means the next opening takes seven new taps. The
                // gesture only opens; closing goes through ClosePanel.
                openCounter = 0;
                OpenPanel();
            }
        }
        else if (at.x < 0.4f * width)
        {
            devTimer = 1f;
            openDebugCounter++;
            if (openDebugCounter >= TapsToOpen)
            {
                openDebugCounter = 0;
                Log.Info("Developer: the advertising debug view has nothing to show in the local stand-in");
                OnOpenDebugger.Invoke();
            }
        }
    }
}
