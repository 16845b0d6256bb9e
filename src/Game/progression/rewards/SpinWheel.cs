using System.Collections;

namespace IronRails.Game;

/// <summary>
/// After a won level an arrow swings over a scale of multipliers; stopping it and watching an
/// advertisement adds the last level's money times the multiplier under the arrow, once.
/// </summary>
public sealed class SpinWheel : Component, ISpinWheel
{
    public const string Placement = "spin_wheel";
    public const float StepSeconds = 0.02f;

    /// <summary>The multiplier under the arrow; it keeps the last value.</summary>
    public static int multiplier = 1;

    /// <summary>Wheel bonuses paid in this process, for the bot's line.</summary>
    public static int spinCount;

    public GameObject? shopButton;
    public GameObject? spinWheelRoot;
    public Transform? spinArrow;
    public Text? multiplyText;
    public Text? prizeMoneyText;
    public Text? rewardMoneyText;
    public float startAngle = 80f;
    public float endAngle = -80f;
    public int stepCount = 3;
    public float speed = 1f;
    public float acceleration = 0.5f;
    public float rotateDirection = 0.02f;
    public bool isWork;
    public Vector3 arrowAngles;

    /// <summary>Position of the arrow on the scale, 0 to 1.</summary>
    public float position;

    /// <summary>A bonus is still to be had from this showing: the advertisement pays it once.</summary>
    private bool isPrizeOpen;

    public int lastBonus { get; private set; }

    protected override void Awake()
    {
        GamePlay.spinWheel = this;
        if (spinWheelRoot != null)
        {
            spinWheelRoot!.SetActive(false);
        }
    }

    protected override void Start()
    {
        if (rewardMoneyText != null)
        {
            rewardMoneyText!.gameObject.SetActive(false);
        }
    }

    public bool IsNeedActiveWheel() => true;

    public void CheckNeedWheel()
    {
        if (!IsNeedActiveWheel())
        {
            return;
        }
        isWork = true;
        isPrizeOpen = true;
        if (shopButton != null)
        {
            shopButton!.SetActive(false);
        }
        if (spinWheelRoot != null)
        {
            spinWheelRoot!.SetActive(true);
        }
        StopAllRoutines();
        StartRoutine(SpinArrow());
    }

    public IEnumerator SpinArrow()
    {
        position = 0f;
        if (spinArrow != null)
        {
            arrowAngles = spinArrow!.localEulerAngles;
        }
        arrowAngles.z = startAngle;
        ApplyArrow();
        while (isWork)
        {
            Step();
            yield return Wait.Seconds(StepSeconds);
        }
    }

    /// <summary>One swing step: move, turn back at the ends, speed up one way and slow down the other.</summary>
    public void Step()
    {
        var move = rotateDirection * speed;
        position += move;
        if ((move > 0f && position > 1f) || (move < 0f && position < 0f))
        {
            rotateDirection = -rotateDirection;
            acceleration = -acceleration;
            position -= move;
        }
        speed += acceleration;
        ApplyArrow();
    }

    private void ApplyArrow()
    {
        var t = Mathf.Clamp01(position);
        arrowAngles.z = startAngle + (endAngle - startAngle) * t;
        if (spinArrow != null)
        {
            spinArrow!.localEulerAngles = arrowAngles;
        }
        multiplier = MultiplierAt(t, stepCount);
        if (multiplyText != null)
        {
            multiplyText!.text = "x" + multiplier;
        }
        if (prizeMoneyText != null)
        {
            prizeMoneyText!.text = "+" + NumberText.Compact(Multiply(multiplier, LevelReward.lastRewardMoney)) + "$";
        }
    }

    private static int Multiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    public static int MultiplierAt(float t, int steps) => (int)(1f + steps * Mathf.Clamp01(t)) + 1;

    /// <summary>The stop button.</summary>
    public void ActiveWheelButton()
    {
        if (!isWork)
        {
            return;
        }
        isWork = false;
        MainUI.SetDummy(true);
        AdsMaster.ShowReward(gameObject, GetWheelReward, WheelRewardClose, Placement);
    }

    public void GetWheelReward(bool isSuccess)
    {
        WheelRewardClose();
        if (!isSuccess || !isPrizeOpen || LevelReward.lastRewardMoney <= 0)
        {
            return;
        }
        isPrizeOpen = false;
        var bonus = Multiply(LevelReward.lastRewardMoney, multiplier);
        lastBonus = bonus;
        spinCount++;
        GamePlay.ChangeMoney(bonus);
        if (rewardMoneyText != null)
        {
            rewardMoneyText!.text = "Bonus: " + NumberText.Compact(bonus) + "$";
            rewardMoneyText.gameObject.SetActive(true);
        }
    }

    public void WheelRewardClose()
    {
        isWork = false;
        MainUI.SetDummy(false);
        if (spinWheelRoot != null)
        {
            spinWheelRoot!.SetActive(false);
        }
        if (shopButton != null)
        {
            shopButton!.SetActive(true);
        }
    }

    /// <summary>The wheel's own "no thanks": closes it without a bonus.</summary>
    public void Skip()
    {
        isPrizeOpen = false;
        WheelRewardClose();
    }

    public bool isShown => spinWheelRoot != null && spinWheelRoot!.activeInHierarchy;

    public static void ResetStatics()
    {
        multiplier = 1;
        spinCount = 0;
    }
}
