namespace IronRails.Engine;

public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}

/// <summary>
/// Something drawn with materials. <see cref="sharedMaterial"/> is the material as assigned
/// (shared with every renderer using it); <see cref="material"/> gives this renderer its own
/// copy on first use, so changing it changes this renderer alone.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] slots = { Material.defaultLit };
    private bool[] ownedSlots = { false };

    /// <summary>Kept for the game's settings; the backend draws no shadows.</summary>
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;

    /// <summary>Among see-through things, higher orders draw later (on top).</summary>
    public int sortingOrder;

    public Material sharedMaterial
    {
        get => slots[0];
        set
        {
            slots[0] = value ?? Material.defaultLit;
            ownedSlots[0] = false;
        }
    }

    public Material material
    {
        get => OwnSlot(0);
        set => sharedMaterial = value;
    }

    /// <summary>A copy of the slot list; assign an array to change it.</summary>
    public Material[] sharedMaterials
    {
        get => (Material[])slots.Clone();
        set
        {
            if (value is null || value.Length == 0)
            {
                slots = new[] { Material.defaultLit };
            }
            else
            {
                slots = new Material[value.Length];
                for (var i = 0; i < value.Length; i++)
                {
                    slots[i] = value[i] ?? Material.defaultLit;
                }
            }
            ownedSlots = new bool[slots.Length];
        }
    }

    /// <summary>This renderer's own copies of every slot (made on first use).</summary>
    public Material[] materials
    {
        get
        {
            for (var i = 0; i < slots.Length; i++)
            {
                OwnSlot(i);
            }
            return (Material[])slots.Clone();
        }
        set => sharedMaterials = value;
    }

    public int materialCount => slots.Length;

    /// <summary>The material in one slot, as shared (no copy is made, no list either).</summary>
    public Material GetSharedMaterial(int index) => slots[index];

    /// <summary>Puts a shared material in one slot, keeping the others.</summary>
    public void SetSharedMaterial(int index, Material material)
    {
        slots[index] = material ?? Material.defaultLit;
        ownedSlots[index] = false;
    }

    internal Material GetSlot(int index) => slots[Math.Min(index, slots.Length - 1)];

    private Material OwnSlot(int index)
    {
        if (!ownedSlots[index])
        {
            slots[index] = new Material(slots[index]) { name = slots[index].name + " (Instance)" };
            ownedSlots[index] = true;
        }
        return slots[index];
    }

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    internal override void ResetAfterClone()
    {
        // A copy shares the template's materials until it asks for its own.
        slots = (Material[])slots.Clone();
        ownedSlots = new bool[slots.Length];
    }

    /// <summary>The box of local bounds carried to world space through a matrix.</summary>
    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = m.MultiplyPoint3x4(local.center);
        var e = local.extents;
        var ex = MathF.Abs(m.m00) * e.x + MathF.Abs(m.m01) * e.y + MathF.Abs(m.m02) * e.z;
        var ey = MathF.Abs(m.m10) * e.x + MathF.Abs(m.m11) * e.y + MathF.Abs(m.m12) * e.z;
        var ez = MathF.Abs(m.m20) * e.x + MathF.Abs(m.m21) * e.y + MathF.Abs(m.m22) * e.z;
        return new Bounds(c, new Vector3(ex, ey, ez) * 2f);
    }
}

/// <summary>
/// Draws a mesh with its object's transform: sub-mesh i with material i (the last material
/// for sub-meshes beyond the material list).
/// </summary>
public class MeshRenderer : Renderer, IRenderListed
{
    /// <summary>The mesh drawn; meshes are shared, like materials.</summary>
    public Mesh? mesh;

    int IRenderListed.renderListIndex { get; set; } = -1;

    /// <summary>The drawing backend's own index into its per-renderer cache (-1 before it has one); nothing else reads it.</summary>
    public int drawCacheSlot { get; set; } = -1;

    public override Bounds bounds =>
        mesh is null ? new Bounds(transform.position, Vector3.zero) : TransformBounds(mesh.bounds, transform.localToWorldMatrix);

    protected internal override void OnEnable() => RenderRegistry.meshRenderers.Add(this);

    protected internal override void OnDisable() => RenderRegistry.meshRenderers.Remove(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        ((IRenderListed)this).renderListIndex = -1;
        drawCacheSlot = -1;
    }
}

/// <summary>A mesh renderer of an animated model; the bones move child transforms, the mesh is drawn rigidly.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public Transform? rootBone;
}
