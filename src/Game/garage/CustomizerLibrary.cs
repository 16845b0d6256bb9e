namespace IronRails.Game;

/// <summary>The cosmetics: decal and pattern IDs are indexes into these arrays (at most 20 each).</summary>
public sealed class CustomizerLibrary
{
    public DecalPair[] decals = [];
    public PatternPair[] patterns = [];
}

/// <summary>A decal: its icon for the screens and the sprite put on the tank.</summary>
public sealed class DecalPair
{
    public string name = "";
    public Sprite? sprite;
    public Sprite? decal;
}

/// <summary>A camouflage pattern: its icon and one material per tank ID.</summary>
public sealed class PatternPair
{
    public string name = "";
    public Sprite? sprite;
    public Material[] material = [];
}
