/*
 * Animates a stat bar toward a new value over about one second of fixed time. SetProgress moves
 * the fast fill at once and either snaps the slow fill too or sets isWork, which lets FixedUpdate
 * blend the slow fill until it reaches the target.
 */
namespace IronRails.Game;

/// <summary>One stat bar: a fast fill that jumps to the value and a slow fill that follows it.</summary>
public sealed partial class WeaponParameterView : Component
{
    public WEAPON_PARAMETER parameterType;
    public string parameterName = "";
    public float progress;
    public float targetProgress;
    public float timer;
    public bool isWork;
    public float fastFill;
    public float slowFill;

    protected override void Awake()
    {
        fastFill = progress;
        slowFill = progress;
        ShowBar();
    }

    public void Init(WEAPON_PARAMETER parameter, string name, float p)
    {
        parameterType = parameter;
        parameterName = name;
        ShowName();
        SetProgress(p, true);
    }

    public void SetProgress(float p, bool isSmooth)
    {
        timer = 0f;
        targetProgress = p;
        fastFill = p;
        if (!isSmooth)
        {
            slowFill = p;
            progress = p;
            isWork = false;
        }
        else
        {
            // Progress keeps its old value here because FixedUpdate uses it as the start of the
            // blend.
            isWork = true;
        }
        ShowBar();
    }

    protected override void FixedUpdate()
    {
        if (!isWork)
        {
            return;
        }
        if (timer < 1f)
        {
            timer += Time.fixedDeltaTime;
            // From 0.2 to 0.6 with the timer at 0.5 this gives 0.4; the cap stops the last step
            // from overshooting.
            slowFill = progress + Math.Min(1f, timer) * (targetProgress - progress);
        }
        else
        {
            progress = targetProgress;
            slowFill = progress;
            isWork = false;
        }
        ShowBar();
    }

    partial void ShowName();

    partial void ShowBar();
}
