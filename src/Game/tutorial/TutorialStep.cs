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

    /// <summary>The arrow's length and width for this step; zero: the guide's own. Short where the gap by the control is narrow.</summary>
    public Vector2 arrowSize;
    public Button[] disableButton = [];
    public GameObject[] showObjects = [];

    /// <summary>The screen the step's control is on; while another one is shown the arrow shows the way there. LAST: any screen.</summary>
    public UITYPE screen = UITYPE.LAST;

    /// <summary>For a control made while playing (a popup's row, a list entry): finds it, else the control that brings it back.</summary>
    public Func<RectTransform?>? findRect;

    /// <summary>What the purchase ahead costs: the vault is topped up to it when the step begins, so a new player can always go on.</summary>
    public ResourcePrice[] gift = [];

    /// <summary>Likewise for the money a tank is bought with: topped up to this when the step begins.</summary>
    public int giftMoney;

    /// <summary>True when what the step asks for is already so as it begins (the new weapon came equipped): the guide passes over it.</summary>
    public Func<bool>? isDone;
}
