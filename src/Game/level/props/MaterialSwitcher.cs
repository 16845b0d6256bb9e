namespace IronRails.Game;

/// <summary>Paints a renderer with one of a few materials, picked at random when the scene loads.</summary>
public class MaterialSwitcher : Component
{
    public Renderer? skinnedMeshRenderer;
    public Material[] materials = [];

    protected override void Awake()
    {
        if (skinnedMeshRenderer == null || materials.Length == 0)
        {
            return;
        }
        skinnedMeshRenderer!.sharedMaterial = materials[Random.Range(0, materials.Length)];
    }
}
