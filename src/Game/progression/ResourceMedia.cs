namespace IronRails.Game;

/// <summary>A resource's icon and display name.</summary>
public sealed class FarmingResourceMedia
{
    public FARMING_RESOURCE resourceType;
    public Sprite? icon;
    public string name = "";
}

/// <summary>
/// The icons and names of the thirteen resources, indexed by <see cref="FARMING_RESOURCE"/>.
/// Content installs them; every resource view takes its icon from here.
/// </summary>
public static class ResourceMedia
{
    public static FarmingResourceMedia?[] farmingResourceMedia = new FarmingResourceMedia?[GamePlay.VaultSize];

    public static Sprite? GetResourceSprite(FARMING_RESOURCE resource) => Get(resource)?.icon;

    /// <summary>The display name; the enumeration name when none was installed.</summary>
    public static string GetResourceName(FARMING_RESOURCE resource)
    {
        var name = Get(resource)?.name;
        return string.IsNullOrEmpty(name) ? resource.ToString() : name!;
    }

    private static FarmingResourceMedia? Get(FARMING_RESOURCE resource)
    {
        var i = (int)resource;
        return i >= 0 && i < farmingResourceMedia.Length ? farmingResourceMedia[i] : null;
    }

    public static void ResetStatics() => farmingResourceMedia = new FarmingResourceMedia?[GamePlay.VaultSize];
}
