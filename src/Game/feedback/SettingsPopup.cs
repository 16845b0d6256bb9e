namespace IronRails.Game;

/// <summary>Shows or hides a settings popup.</summary>
public sealed class SettingsPopup : Component
{
    public GameObject? popupRef;

    /// <summary>Heard as the popup opens, so its controls show the settings as they are.</summary>
    public readonly GameEvent OnShow = new();

    public void SetVisible(bool mode)
    {
        // Before it shows: switches that wake with it then report the settings as they are.
        if (mode)
        {
            OnShow.Invoke();
        }
        if (popupRef != null)
        {
            popupRef!.SetActive(mode);
        }
    }

    public void Show() => SetVisible(true);

    public void Hide() => SetVisible(false);
}
