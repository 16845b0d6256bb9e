/*
 * Applies the picked pattern and decal to the assigned renderers once at Start, and again whenever
 * UpdateSkinView is called after the pick changes. A missing material or decal leaves that part of
 * the model as it was.
 */
namespace IronRails.Game;

/// <summary>Dresses a tank model in the chosen pattern (its own tank's material) and decal.</summary>
public sealed class TankSkinSwitcher : Component
{
    public int tankID;
    public MeshRenderer[] meshRenderers = [];
    public SpriteRenderer[] decalsSprites = [];

    protected override void Start() => UpdateSkinView();

    public void UpdateSkinView()
    {
        var material = Customizer.GetPatternMaterial(tankID, Customizer.pickedPatternID);
        if (material is not null)
        {
            foreach (var r in meshRenderers)
            {
                if (r != null)
                {
                    r.sharedMaterial = material;
                }
            }
        }
        // The index is checked first, so GetCurrentDecal is not called for a pick outside the
        // valid decals.
        var decal = Customizer.IsDecalIndexValid(Customizer.pickedDecalID) ? Customizer.GetCurrentDecal() : null;
        if (decal is not null)
        {
            foreach (var s in decalsSprites)
            {
                if (s != null)
                {
                    s.sprite = decal;
                    s.enabled = true;
                }
            }
        }
    }
}
