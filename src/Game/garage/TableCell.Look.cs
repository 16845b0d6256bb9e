namespace IronRails.Game;

public sealed partial class TableCell
{
    /// <summary>This cell's own material, so highlighting one cell leaves the others alone.</summary>
    public Material? meshMaterial;

    partial void TakeMaterial()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null)
        {
            meshMaterial = r.material;
        }
    }

    partial void ShowColor(Color color)
    {
        if (meshMaterial != null)
        {
            meshMaterial.color = color;
        }
    }
}
