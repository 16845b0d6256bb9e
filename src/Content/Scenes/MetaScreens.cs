namespace IronRails.Content;

/// <summary>The meta scene's screens.</summary>
public static class MetaScreens
{
    public static void BuildMain(GameObject root)
    {
    }

    public static void BuildMerge(GameObject root)
    {
    }
}
