namespace IronRails.Content;

/// <summary>"Boot": the loading screen that starts the services and loads the first real scene.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build()
    {
        var root = new GameObject("Boot");
        root.SetActive(false);
        var init = root.AddComponent<Init>();
        init.facebookInitializer = root.AddComponent<FacebookInitializer>();
        init.isPlayerImmortal = LaunchSettings.isImmortal;
        init.rotationSpeed = 120f;
        init.eventSystemObject = new GameObject("EventSystem");
        init.eventSystemObject.transform.SetParent(root.transform, false);
        BootLook.Build(root, init);
        root.SetActive(true);
    }
}
