namespace IronRails.Content;

/// <summary>The boot scene's loading screen: logo, emblem, progress bar and text.</summary>
public static class BootLook
{
    public static void Build(GameObject root, Init init)
    {
        var emblem = new GameObject("Emblem");
        emblem.transform.SetParent(root.transform, false);
        init.rotateObject = emblem;
    }
}
