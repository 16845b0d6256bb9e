namespace IronRails.Game;

/// <summary>One step of a guide: what completes it, where the arrow points and what it says.</summary>
public sealed class TutorialStep
{
    public TUTORIAL_STEP_TYPE stepType;
    public string hint = "";
    public string event_name = "";
    public Button? clickButton;
    public RectTransform? showRect;
    public Vector3 offset;
    public float angle;
    public Button[] disableButton = [];
    public GameObject[] showObjects = [];
}
