namespace IronRails.Game;

/// <summary>The boss bar at the top of the play screen: the share of hits left and the boss's portrait.</summary>
public sealed class BossHealthbar : Component
{
    public GameObject? rootObject;
    public Image? healthImage;
    public Image? bossImage;

    protected override void Awake()
    {
        GamePlay.bossHealthbar = this;
        Hide();
    }

    public void Show()
    {
        if (rootObject != null)
        {
            rootObject!.SetActive(true);
        }
        SetHealth(1f);
    }

    public void Hide()
    {
        if (rootObject != null)
        {
            rootObject!.SetActive(false);
        }
    }

    public bool IsShown() => rootObject != null && rootObject!.activeSelf;

    /// <summary>A fraction from 0 to 1.</summary>
    public void SetHealth(float percent)
    {
        if (healthImage != null)
        {
            healthImage!.fillAmount = percent;
        }
    }

    public float GetHealth() => healthImage != null ? healthImage!.fillAmount : 0f;

    public void SetBossImage(Sprite? sprite)
    {
        if (bossImage != null)
        {
            bossImage!.sprite = sprite;
        }
    }
}
