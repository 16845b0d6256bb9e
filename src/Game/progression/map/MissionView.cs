/*
 * Shows a mission's name, stage count, type picture and rewards, and starts the mission when the
 * button is pressed. The owner calls Init to fill the view, and may call it again because the old
 * reward entries are removed first. Awake ties the button to ApplyMission, which makes the shown
 * mission the current one, asks for a save and loads a stage. Widgets left unassigned are skipped.
 */
namespace IronRails.Game;

/// <summary>One mission offer, or the running mission on the progress screen.</summary>
public sealed class MissionView : Component
{
    public FarmingResourceView? resourceView;
    public Text? nameText;
    public Text? stagesNumberText;
    public Image? iconImage;
    public Image? missionTypeImage;
    public Transform? resourceHolder;
    public Button? applyButton;
    public MapMission? mission;
    public GameObject? playObject;
    public bool isGenerated;

    public static GameEvent OnMissionSelect = new();

    private readonly List<FarmingResourceView> entries = new();

    protected override void Awake() => applyButton?.onClick.AddListener(ApplyMission);

    public void Init(MapMission n_mission, bool n_isGenerated, bool isShowStages)
    {
        mission = n_mission;
        isGenerated = n_isGenerated;
        var preset = mission.missionPreset;
        if (nameText != null)
        {
            nameText!.text = preset?.missionName ?? "";
        }
        if (stagesNumberText != null)
        {
            stagesNumberText!.text = isShowStages ? mission.currentStage + "/" + mission.totalStages : " ";
        }
        // The mission type's number is the index into the generator's sprites, so type 2 needs at
        // least three of them. Without a generator the list is empty and the type picture is
        // hidden.
        var types = GamePlay.missionGenerator is MissionGenerator generator && generator != null ? generator.missionTypeSprite : [];
        if (missionTypeImage != null && preset is not null)
        {
            var t = (int)preset.missionType;
            missionTypeImage!.gameObject.SetActive(t < types.Length && types[t] != null);
            if (t < types.Length)
            {
                missionTypeImage.sprite = types[t];
            }
        }
        foreach (var entry in entries)
        {
            if (entry != null)
            {
                Destroy(entry.gameObject);
            }
        }
        entries.Clear();
        if (resourceView != null && resourceHolder != null)
        {
            foreach (var reward in mission.resources)
            {
                var entry = Instantiate(resourceView!.gameObject, resourceHolder).GetComponent<FarmingResourceView>()!;
                entry.gameObject.SetActive(true);
                entry.transform.localScale = Vector3.one * 1.25f;
                entry.Init(reward.resource, reward.amount, ResourceMedia.GetResourceSprite(reward.resource));
                entries.Add(entry);
            }
        }
    }

    /// <summary>Chooses this mission (or, on the progress screen, plays its next stage).</summary>
    public void ApplyMission()
    {
        if (mission is null || mission.isCompleted)
        {
            return;
        }
        // Listeners run while GamePlay.currentMission still holds the previous mission.
        OnMissionSelect.Invoke();
        if (isGenerated)
        {
            AnalyticsMaster.DesignEvent("location_start", mission.missionPreset?.missionName ?? "", GamePlay.completedMissions);
        }
        // This must be set before LoadStage, which is given no mission of its own. The view and
        // GamePlay then share one object, not a copy.
        GamePlay.currentMission = mission;
        Game.isNeedSave = true;
        MissionGenerator.LoadStage();
    }

    public void DisableButton()
    {
        if (applyButton != null)
        {
            applyButton!.interactable = false;
        }
    }

    /// <summary>
    /// Replacing the event drops its listeners, so they have to subscribe again after a reset.
    /// </summary>
    public static void ResetStatics() => OnMissionSelect = new GameEvent();
}
