/*
 * Looks up materials and sprites by pattern, decal and tank ID, each an index into the arrays of
 * the current Library. Lookups given an ID return null when it is out of range; the ones for the
 * current picks index directly, so the picks must lie inside those arrays.
 */
namespace IronRails.Game;

public sealed partial class Customizer
{
    /// <summary>Pattern <paramref name="ID"/>'s material for the ridden tank, or none.</summary>
    public static Material? GetPatternMaterial(int ID) => GetPatternMaterial(pickedTankID, ID);

    public static Material? GetPatternMaterial(int tankID, int ID)
    {
        var patterns = Library.patterns;
        if (ID < 0 || ID >= patterns.Length)
        {
            return null;
        }
        var materials = patterns[ID].material;
        // A valid pattern still yields null for a tank past its materials: with three of them,
        // tank 3 gets none.
        return tankID >= 0 && tankID < materials.Length ? materials[tankID] : null;
    }

    public static Material? GetCurrentPatternMaterial() => Library.patterns[pickedPatternID].material[pickedTankID];

    public static Sprite? GetDecal(int ID) => ID >= 0 && ID < Library.decals.Length ? Library.decals[ID].decal : null;

    public static Sprite? GetDecalSprite(int ID) => ID >= 0 && ID < Library.decals.Length ? Library.decals[ID].sprite : null;

    public static Sprite? GetPatternSprite(int ID) => ID >= 0 && ID < Library.patterns.Length ? Library.patterns[ID].sprite : null;

    public static bool IsDecalIndexValid(int ID) => ID >= 0 && ID < Library.decals.Length;

    public static Sprite? GetCurrentDecal() => Library.decals[pickedDecalID].decal;
}
