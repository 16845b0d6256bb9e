namespace IronRails.Engine;

/// <summary>One box of a box humanoid: its joint transform and the box hanging from the joint.</summary>
[Serializable]
public sealed class HumanoidPart
{
    public string name = "";
    public Transform? transform;

    /// <summary>Index of the part this one hangs from, -1 for the hips.</summary>
    public int parent = -1;

    /// <summary>The box, in the joint's local space.</summary>
    public Vector3 boxCenter;
    public Vector3 boxSize;

    /// <summary>Share of the body's mass, for ragdolls.</summary>
    public float mass = 1f;
}

/// <summary>
/// The joints of a box humanoid about 1.9 units tall, feet at the root's origin, facing +z.
/// Joint names are the tracks the humanoid clips animate: the hips carry the torso and the
/// upper legs; the torso carries the head and the upper arms. Each joint sits where its box
/// pivots (hip, knee, shoulder, elbow, waist, neck), so rotating it swings the limb.
/// </summary>
public sealed class HumanoidRig : Component
{
    public const string Hips = "Hips";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArm.L";
    public const string LowerArmL = "LowerArm.L";
    public const string UpperArmR = "UpperArm.R";
    public const string LowerArmR = "LowerArm.R";
    public const string UpperLegL = "UpperLeg.L";
    public const string LowerLegL = "LowerLeg.L";
    public const string UpperLegR = "UpperLeg.R";
    public const string LowerLegR = "LowerLeg.R";

    /// <summary>Height of the hip joint above the feet when standing.</summary>
    public const float HipsHeight = 0.95f;

    /// <summary>The names of the upper body, which the upper-body layer animates.</summary>
    public static readonly string[] UpperBody = [Torso, Head, UpperArmL, LowerArmL, UpperArmR, LowerArmR];

    /// <summary>In building order: a part's parent always comes before it.</summary>
    public HumanoidPart[] parts = [];

    public HumanoidPart? Part(string partName)
    {
        foreach (var p in parts)
        {
            if (p.name == partName)
            {
                return p;
            }
        }
        return null;
    }

    public Transform? Bone(string partName) => Part(partName)?.transform;

    private static readonly (string name, string? parent, Vector3 joint, Vector3 boxCenter, Vector3 boxSize, float mass)[] layout =
    [
        (Hips, null, new(0f, HipsHeight, 0f), new(0f, 0f, 0f), new(0.36f, 0.2f, 0.22f), 0.15f),
        (Torso, Hips, new(0f, 0.08f, 0f), new(0f, 0.27f, 0f), new(0.42f, 0.5f, 0.25f), 0.25f),
        (Head, Torso, new(0f, 0.56f, 0f), new(0f, 0.14f, 0f), new(0.25f, 0.27f, 0.25f), 0.08f),
        (UpperArmL, Torso, new(-0.27f, 0.48f, 0f), new(0f, -0.16f, 0f), new(0.12f, 0.32f, 0.12f), 0.05f),
        (LowerArmL, UpperArmL, new(0f, -0.32f, 0f), new(0f, -0.15f, 0f), new(0.1f, 0.3f, 0.1f), 0.04f),
        (UpperArmR, Torso, new(0.27f, 0.48f, 0f), new(0f, -0.16f, 0f), new(0.12f, 0.32f, 0.12f), 0.05f),
        (LowerArmR, UpperArmR, new(0f, -0.32f, 0f), new(0f, -0.15f, 0f), new(0.1f, 0.3f, 0.1f), 0.04f),
        (UpperLegL, Hips, new(-0.11f, -0.05f, 0f), new(0f, -0.21f, 0f), new(0.15f, 0.42f, 0.15f), 0.1f),
        (LowerLegL, UpperLegL, new(0f, -0.42f, 0f), new(0f, -0.24f, 0f), new(0.13f, 0.48f, 0.13f), 0.07f),
        (UpperLegR, Hips, new(0.11f, -0.05f, 0f), new(0f, -0.21f, 0f), new(0.15f, 0.42f, 0.15f), 0.1f),
        (LowerLegR, UpperLegR, new(0f, -0.42f, 0f), new(0f, -0.24f, 0f), new(0.13f, 0.48f, 0.13f), 0.07f),
    ];

    /// <summary>
    /// Builds the joints under <paramref name="root"/> and records them in a rig on it.
    /// <paramref name="decorate"/> is called for each part, to hang a visible box or a collider on it.
    /// </summary>
    public static HumanoidRig Build(GameObject root, Action<HumanoidPart>? decorate = null)
    {
        var rig = root.GetComponent<HumanoidRig>() ?? root.AddComponent<HumanoidRig>();
        var built = new HumanoidPart[layout.Length];
        for (var i = 0; i < layout.Length; i++)
        {
            var (partName, parentName, joint, boxCenter, boxSize, mass) = layout[i];
            var parentIndex = parentName is null ? -1 : Array.FindIndex(layout, l => l.name == parentName);
            var go = new GameObject(partName) { layer = root.layer };
            go.transform.SetParent(parentIndex < 0 ? root.transform : built[parentIndex].transform, false);
            go.transform.localPosition = joint;
            built[i] = new HumanoidPart
            {
                name = partName,
                transform = go.transform,
                parent = parentIndex,
                boxCenter = boxCenter,
                boxSize = boxSize,
                mass = mass,
            };
        }
        rig.parts = built;
        if (decorate is not null)
        {
            foreach (var p in built)
            {
                decorate(p);
            }
        }
        return rig;
    }
}
