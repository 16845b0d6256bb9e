/*
 * Shows how far the current mission has come and, once its stages are done, pays its reward and
 * lets the player close it. Init runs each time the screen is enabled and reads all it shows from
 * GamePlay.currentMission. It pays on the first showing of a finished mission and marks it
 * completed; the get button then only counts the mission, clears it and returns to the map.
 */
namespace IronRails.Game;

/// <summary>The running mission on the map: how many stages are done, and its reward once all are.</summary>
public sealed class MissionProgress : Component, IMissionProgress
{
    public FarmingResourceView? resourceView;
    public MissionView? currentMissionView;
    public GameObject? completePanel;
    public Transform? resourceHolder;
    public GameObject? buttonPanel;
    public Button? getButton;
    public Text? completeText;
    public Text? percentText;
    public Slider? progressSlider;

    private readonly List<FarmingResourceView> entries = new();

    protected override void Awake() => GamePlay.missionProgress = this;

    // The stage is counted in the level scene, where this screen is absent: it is shown on entering.
    protected override void OnEnable() => Init();

    public void Init()
    {
        var mission = GamePlay.currentMission;
        if (mission is null)
        {
            return;
        }
        currentMissionView?.Init(mission, false, true);
        // Keeps the divisions below from dividing by zero when a mission has no stages; such a
        // mission counts as finished at once.
        var total = Math.Max(1, mission.totalStages);
        if (progressSlider != null)
        {
            progressSlider!.value = (float)mission.currentStage / total;
        }
        if (percentText != null)
        {
            // Multiplied before the whole-number division, which rounds down: 1 of 3 stages gives
            // 33%.
            percentText!.text = 100 * mission.currentStage / total + "%";
        }
        if (mission.currentStage < mission.totalStages)
        {
            SetActive(getButton?.gameObject, false);
            SetActive(completePanel, false);
            SetActive(buttonPanel, true);
            return;
        }
        currentMissionView?.DisableButton();
        if (completeText != null)
        {
            completeText!.text = "Mission completed!";
        }
        SetActive(buttonPanel, false);
        SetActive(getButton?.gameObject, true);
        SetActive(completePanel, true);
        // Stands before the completed check, so a finished mission shown again still displays its
        // reward without paying it.
        ShowReward(mission);
        if (mission.isCompleted)
        {
            // Shown again: the reward was paid the first time.
            return;
        }
        foreach (var reward in mission.resources)
        {
            GamePlay.ChangeResource(reward.resource, reward.amount, false);
        }
        // Run once after the loop, when all the amounts are in.
        GamePlay.OnResourceChangeRunEvent();
        // Set before the save and checked on each showing; without it, every return to this screen
        // would pay again.
        mission.isCompleted = true;
        paidCount++;
        AnalyticsMaster.DesignEvent("location_end", mission.missionPreset?.missionName ?? "", GamePlay.completedMissions);
        Game.SaveData(false);
    }

    /// <summary>Missions paid in this process (the bot's summary reads it).</summary>
    public static int paidCount;

    /// <summary>
    /// Only draws the reward; the paying is done in Init. Old entries are removed first because the
    /// screen can be shown many times.
    /// </summary>
    private void ShowReward(MapMission mission)
    {
        foreach (var entry in entries)
        {
            if (entry != null)
            {
                Destroy(entry.gameObject);
            }
        }
        entries.Clear();
        if (resourceView == null || resourceHolder == null)
        {
            return;
        }
        foreach (var reward in mission.resources)
        {
            var entry = Instantiate(resourceView!.gameObject, resourceHolder).GetComponent<FarmingResourceView>()!;
            entry.gameObject.SetActive(true);
            entry.transform.localScale = Vector3.one * 2f;
            entry.Init(reward.resource, reward.amount, ResourceMedia.GetResourceSprite(reward.resource));
            entries.Add(entry);
        }
    }

    private static void SetActive(GameObject? go, bool mode)
    {
        if (go != null)
        {
            go!.SetActive(mode);
        }
    }

    /// <summary>Plays the next stage of the running mission.</summary>
    public void PlayStage() => currentMissionView?.ApplyMission();

    /// <summary>The get button: the mission is done, the map offers new ones.</summary>
    public void GetResources()
    {
        var mission = GamePlay.currentMission;
        if (mission is null || !mission.isCompleted)
        {
            return;
        }
        // The count goes up before the map opens, because new offers are seeded from it. With the
        // mission cleared next, a second press stops at the check above.
        GamePlay.IncreaseCompletedMissionsCount();
        GamePlay.currentMission = null;
        if (GamePlay.missionGenerator is MissionGenerator generator && generator != null)
        {
            // Only lifts the flag that makes GenerateMissions return early; the offers themselves
            // are drawn when it is next called.
            generator.Regenerate();
        }
        // Saved after the count and the clearing, so both changes go in together.
        Game.SaveData(false);
        Game.mainUI?.ActiveState(UITYPE.MAP, false);
    }

    public static void ResetStatics() => paidCount = 0;
}
