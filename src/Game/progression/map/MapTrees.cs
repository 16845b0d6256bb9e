/*
 * Shows world-map locations, and the trees of levels behind them and behind the level road, as
 * markers joined by lines. A location view opens its tree by handing the preset to the builder
 * registered in GamePlay, while the road builder works from the level counter. Both builders work
 * out the state of each level, let the shared layout clone and fill a marker per level, and lay
 * the lines last, because a line takes its look from a marker's state. Pressing an open marker
 * first writes to WorldMap's static fields what is being played, then loads the scene.
 */
namespace IronRails.Game;

/// <summary>One world-map location: its trees of levels and its lock.</summary>
public sealed class StaticMissionView : Component
{
    public bool isDummy;
    public Text? nameText;
    public Text? stagesNumberText;
    public Image? iconImage;
    public GameObject? lockImage;
    public Button? applyButton;
    public GameObject? playObject;
    public Color lockColor = new(0.35f, 0.35f, 0.4f, 1f);
    public MISSIONNAME missionType;
    public string missionName = "";
    public MissionTreePreset[] missionTrees = [];
    public bool isLocked;
    /// <summary>
    /// Index into missionTrees, already wrapped by Init, so OpenMissionTree can use it directly.
    /// </summary>
    public int treeID;

    /// <summary>
    /// Shows the location with one of its trees. The tree number wraps round, so with 3 trees
    /// number 4 picks tree 1; it must not be negative, as % keeps the sign and the index would fall
    /// outside the array.
    /// </summary>
    public void Init(bool isLock, int n_treeID, int completeCount)
    {
        treeID = missionTrees.Length > 0 ? n_treeID % missionTrees.Length : 0;
        if (nameText != null)
        {
            nameText!.text = missionName;
        }
        var tree = missionTrees.Length > 0 ? missionTrees[treeID].missionTree : [];
        if (stagesNumberText != null)
        {
            // Levels flagged as completed in the preset are taken off the total: 10 levels, 2 of
            // them flagged, and a completeCount of 3 read "3/8".
            stagesNumberText!.text = completeCount + "/" + (tree.Length - tree.Count(static l => l.isCompleted));
        }
        SetLocked(isLock);
    }

    /// <summary>
    /// Keeps the flag and the visible parts in step, so change the lock through here and not
    /// through isLocked alone. Each part is optional and is skipped when not set.
    /// </summary>
    public void SetLocked(bool mode)
    {
        isLocked = mode;
        if (stagesNumberText != null)
        {
            stagesNumberText!.gameObject.SetActive(!mode);
        }
        if (playObject != null)
        {
            playObject!.SetActive(!mode);
        }
        if (applyButton != null)
        {
            applyButton!.interactable = !mode;
        }
        if (lockImage != null)
        {
            lockImage!.SetActive(mode);
        }
        if (iconImage != null)
        {
            iconImage!.color = mode ? lockColor : Color.white;
        }
    }

    public bool IsLocked() => isLocked;

    /// <summary>
    /// Index of the last level, with the same wrapping as Init. The result is -1 both for a
    /// location without trees and for a tree without levels.
    /// </summary>
    public int GetLastLevelID(int n_treeID) => missionTrees.Length > 0 ? missionTrees[n_treeID % missionTrees.Length].missionTree.Length - 1 : -1;

    public void OpenMissionTree()
    {
        if (isLocked || missionTrees.Length == 0)
        {
            return;
        }
        WorldMap.lastPlayMission = missionType;
        Game.mainUI?.ActiveState(UITYPE.MISSION_TREE, false);
        // The builder puts itself into GamePlay in its Awake, which runs only once its object is
        // active. The lookup therefore stays after the screen switch; made earlier, it could find
        // nothing on the first opening and leave the tree unbuilt.
        if (GamePlay.missionTreeBuilder is MissionTreeBuilder builder && builder != null)
        {
            builder.Init(missionTrees[treeID], this);
        }
    }
}

/// <summary>One level marker of the road or of a location tree.</summary>
public sealed class MissionLevelView : Component
{
    public Image? backgroundImage;
    public Text? levelText;
    public Text? typeText;
    public GameObject? borderImage;
    public GameObject? resourcePanel;
    public Transform? resourceHolder;
    public GameObject? playObject;
    public Button? activeButton;
    public FarmingResourceView? farmingResourceView;

    /// <summary>The padlock shown on a locked marker in place of its number.</summary>
    public GameObject? lockObject;
    /// <summary>
    /// Indexed by the numeric value of the state. A state beyond the end of the array leaves the
    /// background colour as it was.
    /// </summary>
    public Color[] backgroundColors = [Color.gray, Color.green, Color.white];

    /// <summary>Where the lines to the levels it joins are laid, under its marker.</summary>
    public RectTransform? lineHolder;
    public MISSIONLEVELSTATE state;
    public MISSION_TYPE missionType;
    public int levelNumber = 1;
    public MissionLevelInfo? missionLevelInfo;
    /// <summary>
    /// Index of the level in its tree's array, for the road and for a location alike; it is not the
    /// number shown.
    /// </summary>
    public int treeID;
    /// <summary>
    /// Multiplies the rewards shown and is handed over with the level; it stays 1 for location
    /// levels.
    /// </summary>
    public int cycle = 1;

    /// <summary>The length of the tree it belongs to, and its location (for a world-map level).</summary>
    public int treeLength;
    /// <summary>
    /// Null marks a road level. MissionTreeBuilder fills it in, and StartLevel chooses by it what
    /// to record in WorldMap.
    /// </summary>
    public MISSIONNAME? location;

    private readonly List<FarmingResourceView> resourcesList = new();

    protected override void Awake() => activeButton?.onClick.AddListener(StartLevel);

    public void Init(MISSIONLEVELSTATE n_state, MissionLevelInfo info, int id) => Init(n_state, info, id, 0, 1);

    /// <summary>
    /// Fills the marker from its level. The number shown is the level's own plus addNumber, by
    /// which the road keeps counting on through its later cycles.
    /// </summary>
    public void Init(MISSIONLEVELSTATE n_state, MissionLevelInfo info, int id, int addNumber, int cycles)
    {
        missionLevelInfo = info;
        treeID = id;
        cycle = cycles;
        missionType = info.type;
        levelNumber = info.levelNumber + addNumber;
        if (typeText != null)
        {
            typeText!.text = info.type == MISSION_TYPE.STANDART ? "" : info.type.ToString();
        }
        // Comes last because SetState reads the number, the level info and the cycle set above.
        SetState(n_state);
    }

    /// <summary>
    /// Brings the whole marker in line with a state. Only AVAILABLE turns on the button, the border
    /// and the rewards; the other states hide the reward panel but leave entries made earlier in
    /// it, to be replaced the next time the marker opens.
    /// </summary>
    public void SetState(MISSIONLEVELSTATE n_state)
    {
        state = n_state;
        if (backgroundImage != null && (int)state < backgroundColors.Length)
        {
            backgroundImage!.color = backgroundColors[(int)state];
        }
        var isAvailable = state == MISSIONLEVELSTATE.AVAILABLE;
        if (levelText != null)
        {
            var isLocked = state == MISSIONLEVELSTATE.LOCKED;
            // With a padlock to show, a locked marker needs no word.
            levelText!.text = isLocked ? lockObject != null ? "" : "Lock" : levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        lockObject?.SetActive(state == MISSIONLEVELSTATE.LOCKED);
        borderImage?.SetActive(isAvailable);
        resourcePanel?.SetActive(isAvailable);
        playObject?.SetActive(isAvailable);
        if (activeButton != null)
        {
            activeButton!.interactable = isAvailable;
        }
        if (isAvailable)
        {
            CreateResources();
        }
    }

    public MISSIONLEVELSTATE GetState() => state;

    /// <summary>A marker right of the middle shows its rewards on its other side, so they stay inside the road.</summary>
    public void MirrorRewardPanel()
    {
        if (resourcePanel == null || resourcePanel!.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }
        // Anchors, pivot and offset are all reflected: a panel anchored and pivoted at x = 1 with
        // offset 10 ends at x = 0 with offset -10. A second call would put it back, so call it
        // once per marker; Build does so on a fresh clone.
        rt.anchorMin = new Vector2(1f - rt.anchorMin.x, rt.anchorMin.y);
        rt.anchorMax = new Vector2(1f - rt.anchorMax.x, rt.anchorMax.y);
        rt.pivot = new Vector2(1f - rt.pivot.x, rt.pivot.y);
        rt.anchoredPosition = new Vector2(-rt.anchoredPosition.x, rt.anchoredPosition.y);
    }

    public int GetTreeID() => treeID;

    /// <summary>
    /// Rebuilds the reward entries from the level's price list, each multiplied by the cycle. The
    /// old entries go first, so opening a marker again does not double them.
    /// </summary>
    public void CreateResources()
    {
        foreach (var entry in resourcesList)
        {
            if (entry != null)
            {
                Destroy(entry.gameObject);
            }
        }
        resourcesList.Clear();
        if (farmingResourceView == null || resourceHolder == null || missionLevelInfo is null)
        {
            return;
        }
        foreach (var reward in missionLevelInfo.resourcePrice)
        {
            var entry = Instantiate(farmingResourceView!.gameObject, resourceHolder).GetComponent<FarmingResourceView>()!;
            entry.gameObject.SetActive(true);
            entry.Init(reward.resource, reward.amount, ResourceMedia.GetResourceSprite(reward.resource));
            entry.MultiplyResourceValue(cycle);
            resourcesList.Add(entry);
        }
    }

    /// <summary>
    /// Runs from the marker's button. The state is checked here as well, so a call that does not
    /// come through the button cannot start a locked or finished level.
    /// </summary>
    public void StartLevel()
    {
        if (missionLevelInfo is null || state != MISSIONLEVELSTATE.AVAILABLE)
        {
            return;
        }
        WorldMap.HandOver(missionLevelInfo, cycle);
        if (location is { } where)
        {
            WorldMap.lastPlayMission = where;
            WorldMap.lastPlayMissionLevelID = treeID;
            WorldMap.lastPlayTreeLength = treeLength;
            WorldMap.isMapLevelPlaying = true;
            // A location counts as started with its first level. The event goes out at each start
            // of that level, so a retry after a loss sends it again.
            if (treeID == 0)
            {
                AnalyticsMaster.DesignEvent("location_start", where.ToString(), GamePlay.completedMissions);
            }
        }
        else
        {
            // Clears what an earlier location level may have left behind, so that a win on the
            // road is not credited to that location.
            WorldMap.lastPlayMissionLevelID = -1;
            WorldMap.isMapLevelPlaying = false;
        }
        if (Game.mainUI != null)
        {
            Game.mainUI!.LoadLevel(missionLevelInfo.sceneName);
        }
        else
        {
            Game.LoadLevel(missionLevelInfo.sceneName);
        }
    }
}

/// <summary>Lays out markers of a tree from the top (its last row) down, so the road climbs.</summary>
public static class TreeLayout
{
    /// <summary>
    /// A line from each level (from the second on) to each level it is joined to, laid under its
    /// marker; grey until the level it comes from is done.
    /// </summary>
    public static List<ItemViewLine> CreateLines(List<MissionLevelView> views, MissionLevelInfo[] tree, ItemViewLine? line)
    {
        var lines = new List<ItemViewLine>();
        if (line == null)
        {
            return lines;
        }
        // Level 0 gets no lines of its own, but later levels may join to it. Both lengths bound
        // the loop, so a shorter list of views is allowed.
        for (var i = 1; i < views.Count && i < tree.Length; i++)
        {
            var view = views[i];
            foreach (var c in tree[i].connectID)
            {
                // A join to itself or to an index without a marker is passed over.
                if (c < 0 || c >= views.Count || c == i)
                {
                    continue;
                }
                // The line hangs under its marker's view, so it goes with the view when Build
                // clears the holder.
                var holder = view.lineHolder != null ? view.lineHolder!.transform : view.transform;
                var copy = EngineObject.Instantiate(line!.gameObject, holder).GetComponent<ItemViewLine>()!;
                copy.name = "Line " + i + "-" + c;
                copy.gameObject.SetActive(true);
                // Both ends prefer the button to the whole view, since it is the button that Build
                // shifts sideways; a line tied to the view would miss the marker.
                copy.targetFrom = view.activeButton != null ? view.activeButton!.GetComponent<RectTransform>() : view.GetComponent<RectTransform>();
                copy.targetTo = views[c].activeButton != null ? views[c].activeButton!.GetComponent<RectTransform>() : views[c].GetComponent<RectTransform>();
                // Read once, when the line is made: the markers must have their final states by
                // now, and a later SetState does not recolour the line.
                copy.SetAvailable(views[c].state == MISSIONLEVELSTATE.COMPLETE);
                lines.Add(copy);
            }
        }
        return lines;
    }

    /// <summary>
    /// Replaces the holder's children with one marker per level. The views are created in display
    /// order but returned in tree order, so that element i is level i, which CreateLines relies on
    /// when it follows connectID.
    /// </summary>
    public static List<MissionLevelView> Build(MissionLevelView template, Transform holder, MissionLevelInfo[] tree, Func<int, MissionLevelInfo, MISSIONLEVELSTATE> state, Action<MissionLevelView, int> init)
    {
        for (var i = holder.childCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(holder.GetChild(i).gameObject);
        }
        var views = new List<MissionLevelView>();
        // Highest stage first, and by index within a stage: stages 0, 1, 1, 2 give the order 3, 1,
        // 2, 0.
        var order = Enumerable.Range(0, tree.Length).OrderByDescending(i => tree[i].treeStageID).ThenBy(static i => i).ToArray();
        var byIndex = new MissionLevelView[tree.Length];
        foreach (var i in order)
        {
            var view = EngineObject.Instantiate(template.gameObject, holder).GetComponent<MissionLevelView>()!;
            view.gameObject.SetActive(true);
            view.name = "Level " + i;
            if (view.activeButton != null)
            {
                view.activeButton!.gameObject.name = "Marker " + i;
            }
            var marker = view.activeButton != null ? view.activeButton!.GetComponent<RectTransform>() : null;
            if (marker != null)
            {
                var p = marker!.anchoredPosition;
                marker.anchoredPosition = new Vector2(tree[i].deltaPosition.x * 2f, p.y);
                if (tree[i].deltaPosition.x > 0f)
                {
                    view.MirrorRewardPanel();
                }
            }
            byIndex[i] = view;
        }
        for (var i = 0; i < tree.Length; i++)
        {
            // init must run before SetState, which builds the rewards of an open marker from the
            // level info that init stores. Both builders pass LOCKED in init, so the rewards are
            // made just once, by the real state.
            init(byIndex[i], i);
            byIndex[i].SetState(state(i, tree[i]));
            views.Add(byIndex[i]);
        }
        return views;
    }
}

/// <summary>The level road: the level chain shown as a climbing road, the counter's level open to play.</summary>
public sealed class RoadTreeBuilder : Component, IRoadTreeBuilder
{
    public ScrollRect? scroll;
    public MissionTreePreset? currentTree;
    public MissionLevelView? missionLevelView;
    public Transform? treeHolder;
    public Text? missionNameText;
    public float stageOffset = 100f;
    public ItemViewLine? line;
    public List<MissionLevelView> levelViewList = new();
    public List<ItemViewLine> lineList = new();
    public bool isInit;

    /// <summary>
    /// Stage and cycle of the road, static so that they outlive the component. Init works them out
    /// anew from the level counter.
    /// </summary>
    public static int currentStage;
    public static int cycle = 1;

    protected override void Awake() => GamePlay.roadTreeBuilder = this;

    /// <summary>
    /// Builds the road on the first call. Later calls keep the markers as they are and only scroll
    /// to the open one; Init with a tree is what rebuilds them.
    /// </summary>
    public void Init()
    {
        if (currentTree is null)
        {
            return;
        }
        if (isInit)
        {
            CenteredActiveMission();
            return;
        }
        Init(currentTree);
        isInit = true;
    }

    public void Init(MissionTreePreset tree)
    {
        var n = tree.missionTree.Length;
        if (n == 0 || missionLevelView == null || treeHolder == null)
        {
            return;
        }
        // The open marker is the level PLAY starts next, as on the world map's strip.
        (currentStage, cycle) = StageOf(GamePlay.level, n);
        if (missionNameText != null)
        {
            missionNameText!.text = "Levels";
        }
        // Stage and cycle have to be set before this, as both callbacks read them. The added
        // number covers the cycles already passed: with 20 levels in cycle 3 it is 40, so level 5
        // is shown as 45.
        levelViewList = TreeLayout.Build(missionLevelView!, treeHolder!, tree.missionTree,
            static (i, info) => info.treeStageID < currentStage ? MISSIONLEVELSTATE.COMPLETE : i == currentStage ? MISSIONLEVELSTATE.AVAILABLE : MISSIONLEVELSTATE.LOCKED,
            (view, i) => view.Init(MISSIONLEVELSTATE.LOCKED, tree.missionTree[i], i, n * (cycle - 1), cycle));
        lineList = TreeLayout.CreateLines(levelViewList, tree.missionTree, line);
        CenteredActiveMission();
    }

    public void CreateLines() => lineList = currentTree is null ? new() : TreeLayout.CreateLines(levelViewList, currentTree.missionTree, line);

    /// <summary>The road's stage and cycle for a level counter: the chain's own, so its open marker is the next level to play.</summary>
    public static (int stage, int cycle) StageOf(int level, int length) => LevelSwitcher.GetStage(level, length);

    /// <summary>
    /// Scrolls to the first open marker; without one, or without a scroll view, nothing moves.
    /// </summary>
    public void CenteredActiveMission()
    {
        var active = levelViewList.FirstOrDefault(static v => v.state == MISSIONLEVELSTATE.AVAILABLE);
        if (active != null && scroll != null)
        {
            scroll!.ScrollTo(active.GetComponent<RectTransform>()!);
        }
    }

    /// <summary>
    /// Moves only the counter: markers already built keep their state, and the next Init with a
    /// tree overwrites the value from GamePlay.level.
    /// </summary>
    public void IncreaseWinLevel() => currentStage++;

    public static void ResetStatics()
    {
        currentStage = 0;
        cycle = 1;
    }
}

/// <summary>The tree of one world-map location: its first level and every level joined to a completed one are open.</summary>
public sealed class MissionTreeBuilder : Component
{
    public MissionLevelView? missionLevelView;
    public Transform? treeHolder;
    public Text? missionNameText;
    public ItemViewLine? line;
    public List<MissionLevelView> levelViewList = new();
    public List<ItemViewLine> lineList = new();

    protected override void Awake() => GamePlay.missionTreeBuilder = this;

    /// <summary>
    /// Rebuilds the tree at each opening, so levels won since the last visit show as done and the
    /// ones they unlock as open.
    /// </summary>
    public void Init(MissionTreePreset tree, StaticMissionView location)
    {
        if (missionLevelView == null || treeHolder == null)
        {
            return;
        }
        if (missionNameText != null)
        {
            missionNameText!.text = location.missionName;
        }
        var levels = tree.missionTree;
        var where = location.missionType;
        var states = new MISSIONLEVELSTATE[levels.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            // Done means flagged in the preset or recorded by WorldMap. The states are filled in
            // index order, so a join counts only towards a lower index, whose state is known.
            // Opening does not chain: with level 1 done, level 2 joined to 1 is open, but level 3
            // joined only to 2 stays locked.
            states[i] = levels[i].isCompleted || WorldMap.IsLevelCompleted(where, i) ? MISSIONLEVELSTATE.COMPLETE
                : i == 0 || levels[i].connectID.Any(c => c >= 0 && c < i && states[c] == MISSIONLEVELSTATE.COMPLETE) ? MISSIONLEVELSTATE.AVAILABLE
                : MISSIONLEVELSTATE.LOCKED;
        }
        levelViewList = TreeLayout.Build(missionLevelView!, treeHolder!, levels, (i, _) => states[i], (view, i) =>
        {
            // Set here because Init does not take them; StartLevel needs both to record a location
            // level.
            view.location = where;
            view.treeLength = levels.Length;
            view.Init(MISSIONLEVELSTATE.LOCKED, levels[i], i);
        });
        lineList = TreeLayout.CreateLines(levelViewList, levels, line);
    }
}
