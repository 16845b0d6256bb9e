/*
 * Switches its canvas off when it wakes, and keeps a static currentStep that starts at -1 and is
 * put back there by ResetStatics.
 */
namespace IronRails.Game;

/// <summary>A hint overlay that starts hidden.</summary>
public sealed class HintGuide : Component
{
    public static int currentStep = -1;

    public GameObject? tutorialCanvas;
    public RectTransform? arrowRect;
    public Text? hintText;
    public bool isFinished;

    protected override void Awake()
    {
        if (tutorialCanvas != null)
        {
            tutorialCanvas!.SetActive(false);
        }
    }

    public static void ResetStatics() => currentStep = -1;
}
