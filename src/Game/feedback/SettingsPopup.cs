namespace IronRails.Game;

/// <summary>Shows or hides a settings popup.</summary>
public sealed class SettingsPopup : Component
{
    public GameObject? popupRef;

    /// <summary>Heard when the popup opens, so its controls show the settings as they are.</summary>
    public readonly GameEvent OnShow = new();

    public void SetVisible(bool mode)
    {
        if (popupRef != null)
        {
            popupRef!.SetActive(mode);
        }
        if (mode)
        {
            OnShow.Invoke();
        }
    }

    public void Show() => SetVisible(true);

    public void Hide() => SetVisible(false);
}
