/*
 * Holds a set of layers as the bits of one int and translates between layer numbers and names. It
 * converts to and from int implicitly, so masks combine with plain bit operators. The name table
 * is shared and can be changed at run time through SetLayerName.
 */
namespace IronRails.Engine;

/// <summary>32 named layers; a mask has bit n set for layer n.</summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value)
    {
        this.value = value;
    }

    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    /// <summary>
    /// All 32 bits set, which reads as -1 when shown as an int.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer but "Ignore Raycast": what ray casts hit unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>
    /// Indexed by layer number; a slot without a name holds null, which LayerToName turns into an
    /// empty string.
    /// </summary>
    private static readonly string[] names = CreateNames();

    private static string[] CreateNames()
    {
        var n = new string[32];
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        n[8] = "Cell";
        n[9] = "VisualObstacle";
        n[10] = "Enemy";
        n[11] = "Player";
        n[12] = "Ground";
        n[13] = "Bullet";
        n[14] = "Ragdoll";
        n[15] = "Destructible";
        n[16] = "Obstacle";
        n[17] = "Trigger";
        n[18] = "Ally";
        n[19] = "Pickup";
        n[20] = "Gameplay";
        return n;
    }

    /// <summary>
    /// Exact, case-sensitive search from layer 0 up; -1 when no slot matches.
    /// </summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < names.Length; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>Names a free layer slot (for game-specific layers).</summary>
    public static void SetLayerName(int layer, string name) => names[layer] = name;

    /// <summary>
    /// Unknown names add no bit. "Enemy" and "Player" give 1024 + 2048 = 3072.
    /// </summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var l = NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }
        return mask;
    }

    /// <summary>
    /// Expects a layer from 0 to 31: a shift uses only the low five bits of its count, so 32 would
    /// test layer 0.
    /// </summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);
}
