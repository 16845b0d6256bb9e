namespace IronRails.Game;

/// <summary>Two lists an authored event can switch: one on, the other off.</summary>
public class GameObjectOnOff : Component
{
    public GameObject?[] objOn = [];
    public GameObject?[] objOff = [];

    public void Show()
    {
        foreach (var go in objOn)
        {
            if (go != null)
            {
                go!.SetActive(true);
            }
        }
    }

    public void Hide()
    {
        foreach (var go in objOff)
        {
            if (go != null)
            {
                go!.SetActive(false);
            }
        }
    }
}
