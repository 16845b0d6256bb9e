/*
 * Runs one skill's cycle of cooldown and activation. Init binds the data; FixedUpdate then counts
 * reloadTimer down through CheckReload until isAvailable is set. A ready active skill fires
 * through UseSkill when the weapon manager reports a need to shoot, while a passive one is
 * activated by CheckReload itself. ActivateSkill spawns the skill prefab and hands it this view,
 * so that the skill can call StartCooldown later.
 */
namespace IronRails.Game;

/// <summary>
/// One skill button: its icon fills as the cooldown runs. An active skill fires itself as soon
/// as it is ready and the auto-fire probe sees a live target; a passive one re-arms.
/// </summary>
public sealed class SkillView : Component
{
    public Image? skillImage;
    public Image? skillImageGrey;
    public Text? cooldownText;
    public Text? passiveText;
    private SKILLTYPE skillType;
    private float reloadTimer;
    private SkillData? skillData;
    private bool isAvailable = true;

    public bool IsReady() => isAvailable;

    public float GetReloadTimer() => reloadTimer;

    public SkillData? GetSkillData() => skillData;

    public SKILLTYPE GetSkillType() => skillType;

    public float GetFill() => skillImage != null ? skillImage!.fillAmount : isAvailable ? 1f : 0f;

    public void Init(SkillData data)
    {
        skillData = data;
        skillType = data.skillType;
        if (skillImage != null)
        {
            skillImage!.sprite = data.icoSprite;
            skillImage.type = ImageType.Filled;
            skillImage.fillMethod = FillMethod.Vertical;
        }
        if (skillImageGrey != null)
        {
            skillImageGrey!.sprite = data.icoSprite;
        }
        if (data.isPassive)
        {
            // A passive skill is activated at once and its cooldown started; an active one has to
            // wait out a full cooldown first.
            ActivateSkill(false);
        }
        else
        {
            passiveText?.gameObject.SetActive(false);
            StartCooldown();
        }
    }

    public void StartCooldown()
    {
        isAvailable = false;
        reloadTimer = skillData?.cooldown ?? 0f;
        SetFill(0f);
    }

    private void SetFill(float value)
    {
        if (skillImage != null)
        {
            skillImage!.fillAmount = value;
        }
    }

    protected override void FixedUpdate()
    {
        if (!isAvailable)
        {
            CheckReload(Time.fixedDeltaTime);
        }
        else if (skillData is { isPassive: false } && GamePlay.weaponManager != null && GamePlay.weaponManager!.IsNeedShoot())
        {
            UseSkill();
        }
    }

    public void UseSkill() => ActivateSkill(false);

    public void CheckReload(float deltaTime)
    {
        if (reloadTimer > 0f)
        {
            reloadTimer -= deltaTime;
            var cooldown = skillData?.cooldown ?? 0f;
            // With a cooldown of 10 and 2.5 left the fill is 0.75; the clamp covers a timer that
            // has just dropped below zero.
            SetFill(cooldown > 0f ? Mathf.Clamp01(1f - reloadTimer / cooldown) : 1f);
            return;
        }
        // Reached one fixed step after the timer runs out, because the step that empties it
        // returns above.
        isAvailable = true;
        SetFill(1f);
        if (skillData is { isPassive: true })
        {
            ActivateSkill(true);
        }
    }

    public void ActivateSkill(bool isPassive)
    {
        var player = GamePlay.player;
        if (player == null || skillData?.skill == null)
        {
            return;
        }
        // CheckReload passes true, which leaves the cooldown to the spawned skill: KnifeAttack
        // restarts it after its swing.
        if (!isPassive)
        {
            StartCooldown();
        }
        // Passive skills are not counted here, because KnifeAttack counts its own use when it is
        // triggered.
        if (!skillData!.isPassive)
        {
            SkillLibrary.usedCount++;
        }
        var copy = Instantiate(skillData.skill!.gameObject, player!.transform.position, Quaternion.identity).GetComponent<Skill>()!;
        copy.gameObject.SetActive(true);
        copy.Init();
        copy.SetSkillView(this);
    }
}
