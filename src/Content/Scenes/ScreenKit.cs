namespace IronRails.Content;

/// <summary>Shared pieces of the game's screens: the screen machine, screen roots, the loading screen.</summary>
public static class ScreenKit
{
    public static MainUI CreateMainUI(string name, UITYPE startState)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        var ui = root.AddComponent<MainUI>();
        ui.StartState = startState;
        var dummy = new GameObject("DummyCanvas");
        dummy.transform.SetParent(root.transform, false);
        dummy.SetActive(false);
        ui.dummyCanvas = dummy;
        return ui;
    }

    public static GameObject AddScreen(MainUI ui, UITYPE type, Action<GameObject> build)
    {
        var screen = new GameObject(type.ToString());
        screen.transform.SetParent(ui.transform, false);
        build(screen);
        ui.dataUI = [.. ui.dataUI, new DataUI(type, screen)];
        return screen;
    }

    /// <summary>Wakes the screen machine once every screen is in place.</summary>
    public static void Finish(MainUI ui)
    {
        ui.dummyCanvas!.transform.SetAsLastSibling();
        ui.gameObject.SetActive(true);
    }

    public static void BuildLoading(GameObject root)
    {
    }
}
