/*
 * Start decides once: on a level other than gameLevel it hides the arrow and attaches nothing, and
 * on the matching level it shows the arrow, disables buttonToDisable and leaves the undoing to
 * OnClick.
 */
namespace IronRails.Game;

/// <summary>An arrow at one button on one level; pressing the button takes it away.</summary>
public sealed class Tutorial : Component
{
    public int gameLevel;
    public GameObject? arrowObject;
    public Button? buttonToClick;
    public Button? buttonToDisable;

    protected override void Start()
    {
        if (GamePlay.level != gameLevel)
        {
            SetArrow(false);
            return;
        }
        SetArrow(true);
        if (buttonToDisable != null)
        {
            buttonToDisable!.interactable = false;
        }
        if (buttonToClick != null)
        {
            buttonToClick!.onClick.AddListener(OnClick);
        }
    }

    public bool isShown => arrowObject != null && arrowObject!.activeSelf;

    private void OnClick()
    {
        SetArrow(false);
        if (buttonToDisable != null)
        {
            buttonToDisable!.interactable = true;
        }
    }

    /// <summary>
    /// With no arrow assigned this does nothing, and the button handling in Start and OnClick still
    /// applies.
    /// </summary>
    private void SetArrow(bool mode)
    {
        if (arrowObject != null)
        {
            arrowObject!.SetActive(mode);
        }
    }
}
