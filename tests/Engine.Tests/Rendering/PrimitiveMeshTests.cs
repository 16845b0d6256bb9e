/*
 * Checks the geometry of the built-in primitive meshes and how Mesh treats triangle data it is
 * given. Each primitive, with its lower-detail version if it has one, is walked triangle by
 * triangle for valid indices, unit normals and outward winding, and its bounds are compared with
 * fixed sizes. The remaining tests build small meshes by hand to pin the winding convention, the
 * refusal of bad index lists and the separation of sub-meshes.
 */
namespace IronRails.Engine.Tests.Rendering;

public class PrimitiveMeshTests : EngineTest
{
    public static TheoryData<PrimitiveType> AllTypes()
    {
        var data = new TheoryData<PrimitiveType>();
        foreach (var t in Enum.GetValues<PrimitiveType>())
        {
            data.Add(t);
        }
        return data;
    }

    /// <summary>
    /// Yields the full mesh and then its low-detail one when that is not null, so a single theory
    /// case covers both. It goes one level down only.
    /// </summary>
    private static IEnumerable<Mesh> Detail(PrimitiveType type)
    {
        var mesh = Mesh.Primitive(type);
        yield return mesh;
        if (mesh.lowDetail is not null)
        {
            yield return mesh.lowDetail;
        }
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void PrimitivesAreWellFormedAndFaceOutwards(PrimitiveType type)
    {
        foreach (var mesh in Detail(type))
        {
            var v = mesh.vertices;
            var n = mesh.normals;
            var tris = mesh.triangles;
            Assert.NotEmpty(tris);
            Assert.Equal(v.Length, n.Length);
            Assert.Equal(v.Length, mesh.uv.Length);
            Assert.Equal(0, tris.Length % 3);
            Assert.All(tris, i => Assert.InRange(i, 0, v.Length - 1));
            Assert.All(n, normal => Assert.InRange(normal.magnitude, 0.999f, 1.001f));
            // The cross product of two edges, taken in index order, gives the side the triangle
            // faces. It is compared with the sum of the three corner normals because on a curved
            // surface a single corner normal may lean away from the flat face.
            for (var i = 0; i < tris.Length; i += 3)
            {
                var a = v[tris[i]];
                var face = Vector3.Cross(v[tris[i + 1]] - a, v[tris[i + 2]] - a);
                // Collinear or repeated corners give a zero cross product, whose dot product would
                // also fail below, but with a misleading message about facing inwards.
                Assert.True(face.sqrMagnitude > 0f, $"{mesh.name}: degenerate triangle {i / 3}");
                var outward = n[tris[i]] + n[tris[i + 1]] + n[tris[i + 2]];
                Assert.True(Vector3.Dot(face, outward) > 0f, $"{mesh.name}: triangle {i / 3} faces inwards");
            }
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void PrimitiveBoundsHaveTheDocumentedSize(PrimitiveType type, float x, float y, float z)
    {
        var b = Mesh.Primitive(type).bounds;
        Assert.True((b.center - Vector3.zero).magnitude < 1E-4f, $"{type} centre {b.center}");
        Assert.Equal(x, b.size.x, 3);
        Assert.Equal(y, b.size.y, 3);
        Assert.Equal(z, b.size.z, 3);
    }

    [Fact]
    public void QuadFacesACameraLookingAlongPlusZ()
    {
        var quad = Mesh.Primitive(PrimitiveType.Quad);
        var v = quad.vertices;
        var t = quad.triangles;
        var face = Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]);
        // A negative z means the front side points back towards a viewer who looks along +Z.
        Assert.True(face.z < 0f);
    }

    [Fact]
    public void RecalculatedNormalsOfAFlatTriangleFollowTheWinding()
    {
        var mesh = new Mesh
        {
            vertices = new[] { Vector3.zero, Vector3.up, new Vector3(1f, 1f, 0f) },
        };
        // Follows the vertices because indices are checked against them. The edges are (0,1,0) and
        // (1,1,0), and their cross product is (0,0,-1), which is Vector3.back.
        mesh.triangles = new[] { 0, 1, 2 };
        mesh.RecalculateNormals();
        Assert.All(mesh.normals, n => Assert.True((n - Vector3.back).magnitude < 1E-5f));
    }

    [Fact]
    public void TrianglesOutOfRangeAreRefusedAndTheMeshKept()
    {
        var mesh = new Mesh { vertices = new[] { Vector3.zero, Vector3.up, Vector3.right } };
        mesh.triangles = new[] { 0, 1, 2 };
        var version = mesh.version;
        var errors = Log.errorCount;
        // Index 3 is past the last of three vertices, and the next list's length of 2 is no
        // multiple of three. Each refusal logs one error and leaves both the triangles and the
        // version as they were.
        mesh.triangles = new[] { 0, 1, 3 };
        mesh.triangles = new[] { 0, 1 };
        Assert.Equal(new[] { 0, 1, 2 }, mesh.triangles);
        Assert.Equal(version, mesh.version);
        Assert.Equal(errors + 2, Log.errorCount);
    }

    [Fact]
    public void SubMeshesKeepTheirOwnTriangles()
    {
        var mesh = new Mesh { vertices = new[] { Vector3.zero, Vector3.up, Vector3.right, Vector3.one } };
        mesh.subMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetTriangles(new[] { 1, 3, 2 }, 1);
        Assert.Equal(new[] { 1, 3, 2 }, mesh.GetTriangles(1));
        // The whole-mesh list joins the sub-meshes: 3 + 3 indices.
        Assert.Equal(6, mesh.triangles.Length);
    }
}
