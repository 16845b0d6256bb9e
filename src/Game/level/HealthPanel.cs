namespace IronRails.Game;

/// <summary>The health read-out and the red flash over the screen when the player is hit.</summary>
public sealed class HealthPanel : Component
{
    public Text? healthText;

    /// <summary>Full-screen flash; its authored colour stays, only its alpha follows the curve.</summary>
    public Image? damageImage;
    public Image? healthFillImage;
    public AnimationCurve damageCurve = new(new Keyframe(0f, 0.6f), new Keyframe(1f, 0f));
    public float damageShowSpeed = 1f;

    public float damageTimer;
    public bool isDamage;
    public Color damageColor;

    protected override void Awake()
    {
        GamePlay.healthPanel = this;
    }

    // In Start, not Awake: a panel built in code gets its flash image after it wakes.
    protected override void Start()
    {
        if (damageImage != null && !isDamage)
        {
            damageColor = damageImage!.color;
            damageImage.gameObject.SetActive(false);
        }
    }

    public void UpdateHealth(int value, float percent, bool isFromDamage)
    {
        if (healthText != null)
        {
            healthText!.text = HealthText(value, GamePlay.player != null ? GamePlay.player!.maxHealth : 0);
        }
        if (healthFillImage != null)
        {
            healthFillImage!.fillAmount = percent;
        }
        if (isFromDamage)
        {
            isDamage = true;
            damageTimer = 0f;
            SetFlashAlpha(damageCurve.Evaluate(0f));
            if (damageImage != null)
            {
                damageImage!.gameObject.SetActive(true);
            }
        }
    }

    /// <summary>
    /// Health against its maximum: a pickup that raises both leaves the bar full, and
    /// without the maximum beside it the new number read like a fault.
    /// </summary>
    public static string HealthText(int value, int max)
    {
        if (max <= 0 || value < 0 || value > max)
        {
            return max > 0 ? NumberText.Of(value) + "/" + NumberText.Of(max) : NumberText.Of(value);
        }
        // Built once per value for each maximum in play: hits must not make garbage, nor must a
        // weapon swap that changes the maximum and back.
        if (!shown.TryGetValue(max, out var texts))
        {
            if (shown.Count >= MaxKeptMaxima)
            {
                shown.Clear();
            }
            shown[max] = texts = new string?[max + 1];
        }
        return texts[value] ??= NumberText.Of(value) + "/" + NumberText.Of(max);
    }

    // A cache of texts that depend only on the two numbers.
    [KeptAcrossRuns]
    private static readonly Dictionary<int, string?[]> shown = new();
    private const int MaxKeptMaxima = 16;

    protected override void FixedUpdate()
    {
        if (!isDamage)
        {
            return;
        }
        if (damageTimer < 1f)
        {
            damageTimer += Time.fixedDeltaTime * damageShowSpeed;
        }
        else
        {
            isDamage = false;
            damageTimer = 1f;
            if (damageImage != null)
            {
                damageImage!.gameObject.SetActive(false);
            }
        }
        SetFlashAlpha(damageCurve.Evaluate(damageTimer));
    }

    private void SetFlashAlpha(float alpha)
    {
        if (damageImage != null)
        {
            damageImage!.color = new Color(damageColor.r, damageColor.g, damageColor.b, alpha);
        }
    }
}
