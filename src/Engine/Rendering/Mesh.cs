namespace IronRails.Engine;

public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
    Cone,
}

/// <summary>
/// Triangles in the engine's space. A triangle (a, b, c) faces the side that
/// Cross(b - a, c - a) points to: clockwise as seen from its front.
/// The backend uploads a mesh once and again only after it changed (see <see cref="version"/>).
/// </summary>
public sealed class Mesh
{
    private static readonly Dictionary<PrimitiveType, Mesh> primitives = new();

    private Vector3[] vertexArray = Array.Empty<Vector3>();
    private Vector3[] normalArray = Array.Empty<Vector3>();
    private Vector2[] uvArray = Array.Empty<Vector2>();
    private Color[]? colorArray;
    private int[][] subMeshes = { Array.Empty<int>() };

    public string name = "Mesh";

    public Bounds bounds;

    /// <summary>A coarser copy the backend may draw instead when the mesh covers only a few pixels.</summary>
    public Mesh? lowDetail;

    /// <summary>Rises on every change so the backend knows to upload again.</summary>
    public int version { get; private set; }

    public int vertexCount => vertexArray.Length;

    public Vector3[] vertices
    {
        get => vertexArray;
        set
        {
            vertexArray = value ?? Array.Empty<Vector3>();
            version++;
            RecalculateBounds();
        }
    }

    public Vector3[] normals
    {
        get => normalArray;
        set
        {
            normalArray = value ?? Array.Empty<Vector3>();
            version++;
        }
    }

    public Vector2[] uv
    {
        get => uvArray;
        set
        {
            uvArray = value ?? Array.Empty<Vector2>();
            version++;
        }
    }

    /// <summary>Per-vertex colours multiplied with the material colour; null for none.</summary>
    public Color[]? colors
    {
        get => colorArray;
        set
        {
            colorArray = value;
            version++;
        }
    }

    /// <summary>
    /// Three vertex indices per triangle, of every sub-mesh together. Setting it leaves one
    /// sub-mesh. Indices out of range are refused with a log line.
    /// </summary>
    public int[] triangles
    {
        get
        {
            if (subMeshes.Length == 1)
            {
                return subMeshes[0];
            }
            var all = new List<int>();
            foreach (var part in subMeshes)
            {
                all.AddRange(part);
            }
            return all.ToArray();
        }
        set
        {
            var t = value ?? Array.Empty<int>();
            if (IsValid(t))
            {
                subMeshes = new[] { t };
                version++;
            }
        }
    }

    /// <summary>Sub-meshes are drawn with the renderer's material of the same index.</summary>
    public int subMeshCount
    {
        get => subMeshes.Length;
        set
        {
            var n = Math.Max(1, value);
            if (n == subMeshes.Length)
            {
                return;
            }
            var resized = new int[n][];
            for (var i = 0; i < n; i++)
            {
                resized[i] = i < subMeshes.Length ? subMeshes[i] : Array.Empty<int>();
            }
            subMeshes = resized;
            version++;
        }
    }

    public int[] GetTriangles(int subMesh) => (uint)subMesh < (uint)subMeshes.Length ? subMeshes[subMesh] : Array.Empty<int>();

    public void SetTriangles(int[] indices, int subMesh)
    {
        if ((uint)subMesh >= (uint)subMeshes.Length)
        {
            Log.Error($"Mesh {name}: sub-mesh {subMesh} does not exist (count {subMeshes.Length})");
            return;
        }
        var t = indices ?? Array.Empty<int>();
        if (IsValid(t))
        {
            subMeshes[subMesh] = t;
            version++;
        }
    }

    private bool IsValid(int[] t)
    {
        if (t.Length % 3 != 0)
        {
            Log.Error($"Mesh {name}: the triangle list length {t.Length} is not a multiple of 3");
            return false;
        }
        foreach (var i in t)
        {
            if ((uint)i >= (uint)vertexArray.Length)
            {
                Log.Error($"Mesh {name}: triangle index {i} is out of range (vertex count {vertexArray.Length})");
                return false;
            }
        }
        return true;
    }

    /// <summary>Marks the arrays as edited in place.</summary>
    public void MarkModified() => version++;

    public void Clear()
    {
        subMeshes = new[] { Array.Empty<int>() };
        vertexArray = Array.Empty<Vector3>();
        normalArray = Array.Empty<Vector3>();
        uvArray = Array.Empty<Vector2>();
        colorArray = null;
        bounds = default;
        version++;
    }

    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = vertexArray[0];
        var max = vertexArray[0];
        foreach (var v in vertexArray)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        bounds = b;
    }

    /// <summary>Smooth normals from the triangles, each weighted by its area.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertexArray.Length];
        foreach (var part in subMeshes)
        {
            for (var i = 0; i + 2 < part.Length; i += 3)
            {
                int a = part[i], b = part[i + 1], c = part[i + 2];
                var face = Vector3.Cross(vertexArray[b] - vertexArray[a], vertexArray[c] - vertexArray[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (var i = 0; i < n.Length; i++)
        {
            n[i] = n[i].sqrMagnitude > 1E-20f ? n[i].normalized : Vector3.up;
        }
        normals = n;
    }

    public Mesh Clone() => new()
    {
        name = name,
        vertexArray = (Vector3[])vertexArray.Clone(),
        normalArray = (Vector3[])normalArray.Clone(),
        uvArray = (Vector2[])uvArray.Clone(),
        colorArray = (Color[]?)colorArray?.Clone(),
        subMeshes = Array.ConvertAll(subMeshes, static t => (int[])t.Clone()),
        bounds = bounds,
        lowDetail = lowDetail,
    };

    /// <summary>
    /// The shared mesh of a primitive, built once: do not edit it, <see cref="Clone"/> it.
    /// Cube, quad: size 1; sphere: diameter 1; cylinder, capsule: diameter 1, height 2;
    /// cone: diameter 1, height 1, apex up; plane: 10 x 10 in x and z, facing up;
    /// quad: in x and y, facing -z (towards a camera looking along +z).
    /// </summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (primitives)
        {
            if (!primitives.TryGetValue(type, out var mesh))
            {
                mesh = PrimitiveMeshes.Build(type);
                if (type is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder or PrimitiveType.Cone)
                {
                    mesh.lowDetail = PrimitiveMeshes.Build(type, PrimitiveMeshes.LowSegments, PrimitiveMeshes.LowSegments / 2);
                    mesh.lowDetail.name += " (low)";
                }
                primitives[type] = mesh;
            }
            return mesh;
        }
    }
}
