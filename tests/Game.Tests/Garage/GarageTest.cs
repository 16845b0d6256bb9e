/*
 * Gives garage tests a clean starting state and the props they act on. Game statics are put back
 * to their start values before and after a test, so nothing left in them leaks into the next one,
 * while saved files outlive a reset and let a test play a restart. The fake advertisement service
 * holds its answer until the test calls Finish. The table scene builds a board that tests fill
 * with tank IDs or reach through screen points; they build it, run a few frames to start it, and
 * only then act.
 */
namespace IronRails.Game.Tests.Garage;

/// <summary>A fresh process for the garage: start values, a private data folder, helpers for the table.</summary>
public abstract class GarageTest : GameTest
{
    protected GarageTest()
    {
        ResetProcess();
    }

    /// <summary>A new process: statics back to start values; the files stay.</summary>
    protected static void ResetProcess()
    {
        GameStatics.ResetAll();
    }

    /// <summary>
    /// Path.Combine drops its first part when the second is rooted, so the leading slash is cut to
    /// keep a name like "/a.sav" inside the data folder.
    /// </summary>
    protected string DataPath(string file) => Path.Combine(dataDir, file.TrimStart('/'));

    /// <summary>
    /// The closing newline is cut before the split, so "0\n1\n" gives two lines and not an empty
    /// third one.
    /// </summary>
    protected string[] DataLines(string file) => File.ReadAllText(DataPath(file)).TrimEnd('\n').Split('\n');

    protected void WriteData(string file, string text)
    {
        // WriteAllText does not create folders, and a test may write its file before any save has
        // made this one.
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(DataPath(file), text);
    }

    /// <summary>Advertising and analytics up, with advertisements the test finishes itself.</summary>
    protected static FakeAds UseFakeAds()
    {
        var ads = new FakeAds();
        // The fake goes in before the two Init calls, so whatever they look up in Services.ads is
        // this object.
        Services.ads = ads;
        AdsMaster.Init();
        AnalyticsMaster.Init();
        return ads;
    }

    protected static int EventCount(string name) =>
        AnalyticsLog.ReadAll().Count(e => e.TryGetProperty("event", out var n) && n.GetString() == name);

    public override void Dispose()
    {
        ResetProcess();
        base.Dispose();
    }
}

/// <summary>Rewarded advertisements that wait until the test says how they ended.</summary>
public sealed class FakeAds : IAdsService
{
    /// <summary>
    /// Requests in call order, refused ones included, so a test can count attempts and not only
    /// shows.
    /// </summary>
    public readonly List<string> places = new();
    /// <summary>
    /// The waiting callback, set by ShowRewarded and taken by Finish; null means nothing waits. A
    /// second successful request before Finish replaces the first callback, which then never runs.
    /// </summary>
    public Action<bool>? pending;
    public bool isLoaded = true;

    public GameEvent OnInitialized { get; } = new();

    public bool isInitialized => true;

    public bool IsReady() => true;

    public void Initialize()
    {
    }

    public bool IsRewardedLoaded() => isLoaded;

    public bool IsInterstitialLoaded() => isLoaded;

    public string ShowRewarded(string place, GameObject? caller, Action<bool> onFinish)
    {
        places.Add(place);
        if (!isLoaded)
        {
            // A refusal is told only through the return value: onFinish is neither called nor
            // kept, so the caller has to undo its own preparations.
            return "NOT_LOADED";
        }
        pending = onFinish;
        return "OK";
    }

    public void Finish(bool isWatched)
    {
        // The field is cleared before the call, so a callback that requests another advertisement
        // does not have its new entry wiped. With nothing waiting the call throws and the test
        // fails.
        var callback = pending!;
        pending = null;
        callback(isWatched);
    }
}

/// <summary>
/// A small meta scene: a camera looking down at a 3 x 3 table, one template per tank ID, the
/// display spot, a stats panel and a screen machine on the merge screen.
/// </summary>
public sealed class TableScene
{
    public const float Spacing = 1.5f;

    public readonly PlayTable table;
    public readonly MainUI mainUI;
    public readonly Camera camera;
    public readonly TankStatsPanel stats;

    public TableScene(int templates = 16)
    {
        var camObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera = camObject.AddComponent<Camera>();
        camObject.transform.SetPositionAndRotation(new Vector3(0f, 9f, -5f), Quaternion.Euler(60f, 0f, 0f));

        var uiObject = new GameObject("MainUI");
        // Kept inactive while the fields are filled, so code that runs on activation finds the
        // start state, the blocker and the screens in place.
        uiObject.SetActive(false);
        mainUI = uiObject.AddComponent<MainUI>();
        mainUI.StartState = UITYPE.MERGE;
        var dummy = new GameObject("Dummy");
        dummy.SetActive(false);
        mainUI.dummyCanvas = dummy;
        mainUI.dataUI = [new DataUI(UITYPE.MERGE, null), new DataUI(UITYPE.COSMETICS, null)];
        uiObject.SetActive(true);

        stats = new GameObject("Stats").AddComponent<TankStatsPanel>();

        var towers = new Tower[templates];
        for (var id = 0; id < templates; id++)
        {
            var t = GameObject.CreateTemplate($"Tank {id + 1}");
            var tower = t.AddComponent<Tower>();
            // The ID equals the array index and is one less than the number in the name: ID 0 is
            // "Tank 1". With 16 templates the top ID is 15.
            tower.ID = id;
            var label = new GameObject("Label");
            GameObjectIn(label, t);
            var view = t.AddComponent<TowerLevelView>();
            view.root = label;
            tower.towerLevelView = view;
            towers[id] = tower;
        }

        var tableObject = new GameObject("Table");
        // Inactive for the same reason as the UI object: templates, cells and display spot must be
        // set before the table starts.
        tableObject.SetActive(false);
        table = tableObject.AddComponent<PlayTable>();
        table.tower = towers;
        var cells = new TableCell[PlayTable.CellCount];
        for (var i = 0; i < cells.Length; i++)
        {
            var cellObject = PrimitiveFactory.Create(PrimitiveType.Cube, $"Cell {i}", Color.white);
            cellObject.layer = LayerMask.NameToLayer(PlayTable.CellLayer);
            // Cell 0 lands at (-1.5, 0, -1.5), cell 4 at the origin and cell 5 at (1.5, 0, 0).
            cellObject.transform.position = CellPosition(i);
            cellObject.transform.localScale = new Vector3(1.3f, 0.2f, 1.3f);
            cellObject.AddComponent<BoxCollider>();
            cells[i] = cellObject.AddComponent<TableCell>();
        }
        table.cells = cells;
        var spawn = new GameObject("Display spot");
        // The cells reach to x = 1.5 + 0.65 = 2.15, so a display tank at 4 stands clear of them.
        spawn.transform.position = new Vector3(4f, 0f, 0f);
        table.spawnPoint = spawn.transform;
        tableObject.SetActive(true);
    }

    private static void GameObjectIn(GameObject child, GameObject parent) => child.transform.SetParent(parent.transform, false);

    /// <summary>Cells run left to right, then front to back.</summary>
    public static Vector3 CellPosition(int i) => new((i % 3 - 1) * Spacing, 0f, (i / 3 - 1) * Spacing);

    public Vector2 CellOnScreen(int i) => table.GetCellScreenPoint(i)!.Value;

    public int[] Board()
    {
        var ids = new int[PlayTable.CellCount];
        for (var i = 0; i < ids.Length; i++)
        {
            ids[i] = table.GetCellTankID(i);
        }
        return ids;
    }

    /// <summary>Empties the board and puts the given tanks (-1 for none) in cell order.</summary>
    public void SetBoard(params int[] ids)
    {
        foreach (var cell in table.cells)
        {
            if (cell.tower != null)
            {
                // Destroyed at once and unlinked, because the cell has to be empty when the loop
                // below fills it in the same call.
                EngineObject.DestroyImmediate(cell.tower.gameObject);
                cell.tower = null;
            }
        }
        // Cells beyond the given IDs stay empty: SetBoard(6) leaves one tank, in cell 0.
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i] >= 0)
            {
                table.InsertTowerInCell(table.cells[i], ids[i]);
            }
        }
        // Brings PlayTable.cellTankID in line with the cells, which were changed here directly.
        table.UpdateTankID();
    }
}
