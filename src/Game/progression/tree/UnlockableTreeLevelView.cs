namespace IronRails.Game;

/// <summary>One numbered level of the tree: its items and the locker shown while its building condition is unmet.</summary>
public sealed class UnlockableTreeLevelView : Component
{
    public Text? levelText;
    public Transform? itemHolder;
    public GameObject? lockerObject;
    public Text? lockerText;
    public List<UnlockableItemView> itemsView = new();
    public int level;
    public bool isAvailable;

    public void SetAvailable(bool mode)
    {
        isAvailable = mode;
        lockerObject?.SetActive(!mode);
    }

    public void SetItemAvailable(bool mode)
    {
        foreach (var view in itemsView)
        {
            view.SetAvailable(mode);
        }
    }
}
