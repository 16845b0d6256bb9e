namespace IronRails.Game;

/// <summary>Shows or hides a settings popup.</summary>
public sealed class SettingsPopup : Component
{
    public GameObject? popupRef;

    public void SetVisible(bool mode)
    {
        if (popupRef != null)
        {
            popupRef!.SetActive(mode);
        }
    }
}
