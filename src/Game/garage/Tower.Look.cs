namespace IronRails.Game;

public sealed partial class Tower
{
    /// <summary>Where the decal sprite is shown.</summary>
    public SpriteRenderer[] decalRenderers = [];

    /// <summary>Where the pattern material goes.</summary>
    public MeshRenderer[] meshRenderers = [];

    /// <summary>Puts a pattern material on the painted parts; none keeps the current one.</summary>
    public void SetMaterial(Material? material)
    {
        if (material is null)
        {
            return;
        }
        foreach (var r in meshRenderers)
        {
            if (r != null)
            {
                r.sharedMaterial = material;
            }
        }
    }

    /// <summary>Shows a decal; none keeps the current one.</summary>
    public void SetDecal(Sprite? decal)
    {
        if (decal is null)
        {
            return;
        }
        foreach (var r in decalRenderers)
        {
            if (r != null)
            {
                r.sprite = decal;
                r.enabled = true;
            }
        }
    }
}
