/*
 * Builds the row of skill buttons once play begins. Awake resets the level's use count and hides
 * the row; Start either calls Init or leaves that to the main UI's OnStartPlayEvent. Init walks
 * SkillLibrary.skillData, which must be filled by then, and gives each unlocked skill with a
 * prefab its own SkillView.
 */
namespace IronRails.Game;

/// <summary>The play screen's row of skill buttons: one per skill whose tree item is unlocked.</summary>
public sealed class SkillPanel : Component
{
    public bool isAvailable = true;
    public GameObject? skillPanel;
    public SkillView? SkillView;
    public Transform? skillHolder;
    private readonly List<SkillView> skillViews = new();
    private bool isInit;

    public IReadOnlyList<SkillView> GetSkillViews() => skillViews;

    protected override void Awake()
    {
        SkillLibrary.usedCount = 0;
        if (skillPanel != null)
        {
            skillPanel!.SetActive(false);
        }
    }

    protected override void Start()
    {
        // With no main UI, or in PLAY or INIT, the row is built at once; on other screens it waits
        // for the event.
        if (Game.mainUI != null && Game.mainUI!.GetCurrentState() != UITYPE.PLAY && Game.mainUI.GetCurrentState() != UITYPE.INIT)
        {
            Game.mainUI.OnStartPlayEvent.AddListener(Init);
            return;
        }
        Init();
    }

    protected override void OnDestroy()
    {
        if (Game.mainUI != null)
        {
            Game.mainUI!.OnStartPlayEvent.RemoveListener(Init);
        }
    }

    public void Init()
    {
        // A repeated start event must not add a second set of buttons.
        if (isInit)
        {
            return;
        }
        isInit = true;
        foreach (var data in SkillLibrary.skillData)
        {
            if (data is null || data.skill == null || SkillView == null || !UnlockableTree.IsItemUnlocked(data.itemType))
            {
                continue;
            }
            var view = Instantiate(SkillView!.gameObject, skillHolder != null ? skillHolder : transform).GetComponent<SkillView>()!;
            view.gameObject.SetActive(true);
            view.name = "Skill " + data.skillType;
            view.Init(data);
            skillViews.Add(view);
        }
        // With no buttons made, the row stays hidden.
        if (skillPanel != null)
        {
            skillPanel!.SetActive(skillViews.Count > 0);
        }
    }
}
