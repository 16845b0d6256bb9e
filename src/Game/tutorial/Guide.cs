using System.Collections;

namespace IronRails.Game;

/// <summary>The overlay of the very first level: shown for four seconds when play starts, then gone.</summary>
public sealed class Guide : Component
{
    public const float ShowSeconds = 4f;

    public static Guide? guide;

    public GameObject? guideCanvas;

    protected override void Awake() => guide = this;

    // The overlay goes with its level; the slot would keep that level alive.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(guide, this))
        {
            guide = null;
        }
    }

    public void Init()
    {
        if (GamePlay.level == 1)
        {
            if (guideCanvas != null)
            {
                guideCanvas!.SetActive(true);
            }
            StartRoutine(HideLater());
            return;
        }
        Hide();
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        Hide();
    }

    private void Hide()
    {
        if (guideCanvas != null)
        {
            guideCanvas!.SetActive(false);
        }
        gameObject.SetActive(false);
    }

    public static void ResetStatics() => guide = null;
}
