namespace IronRails.Game;

/// <summary>A two-state switch: one object shown when on, another when off, and a change event.</summary>
public sealed class Checkbox : Component
{
    public GameObject? checkObject;
    public GameObject? unCheckObject;
    public bool isChecked;
    public GameEvent<bool>? OnChangeValue = new();

    // Listeners bound in the scene hear the authored state at start.
    protected override void Awake() => SetChecked(isChecked);

    public void SetChecked(bool mode)
    {
        isChecked = mode;
        UpdateView();
        OnChangeValue?.Invoke(isChecked);
    }

    public void Toggle()
    {
        SetChecked(!isChecked);
        Log.Info("Checkbox:" + isChecked);
    }

    public void UpdateView()
    {
        if (checkObject != null)
        {
            checkObject!.SetActive(isChecked);
        }
        if (unCheckObject != null)
        {
            unCheckObject!.SetActive(!isChecked);
        }
    }
}
