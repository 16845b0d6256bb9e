/*
 * Turns a primitive type into a mesh by sampling its surface into vertices and joining them with
 * triangles. One new builder serves each call: a shape method first appends positions, normals and
 * UVs, then passes vertex indices to the builder, which drops or flips triangles as needed, and
 * the lists are finally copied into a mesh. Vertices must be added before the triangles that name
 * them, because the winding test reads their positions and normals. Shape methods therefore need
 * correct normals but not a careful corner order.
 */
namespace IronRails.Engine;

/// <summary>Builds the primitive meshes. Winding is fixed against the vertex normals, so every triangle faces out.</summary>
internal static class PrimitiveMeshes
{
    public const int Segments = 16;
    public const int Rings = 8;

    /// <summary>Segments of the coarse copy drawn when a primitive covers only a few pixels.</summary>
    public const int LowSegments = 8;

    public static Mesh Build(PrimitiveType type) => Build(type, Segments, Rings);

    /// <summary>
    /// Only the round shapes read segments, and only sphere and capsule read rings; cube, plane and
    /// quad come out the same at any detail. Segments below 3 enclose no volume, and rings should
    /// be even so that a ring falls on the equator.
    /// </summary>
    public static Mesh Build(PrimitiveType type, int segments, int rings)
    {
        var b = new Builder(segments, rings);
        switch (type)
        {
            case PrimitiveType.Cube:
                Cube(b);
                break;
            case PrimitiveType.Sphere:
                Sphere(b, 0.5f, 0f);
                break;
            case PrimitiveType.Capsule:
                Sphere(b, 0.5f, 0.5f);
                break;
            case PrimitiveType.Cylinder:
                Cylinder(b);
                break;
            case PrimitiveType.Cone:
                Cone(b);
                break;
            case PrimitiveType.Plane:
                Plane(b);
                break;
            // Any value without a case of its own also becomes a quad, named after that value.
            default:
                Quad(b);
                break;
        }
        return b.ToMesh(type.ToString());
    }

    private static void Cube(Builder b)
    {
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.right, Vector3.left, Vector3.up, Vector3.down, Vector3.forward, Vector3.back };
        foreach (var n in axes)
        {
            // The face's first in-plane axis must not be parallel to its normal, or the cross
            // product below would be zero and the face would collapse to a line. Up and down
            // therefore use right.
            var u = MathF.Abs(n.y) > 0.5f ? Vector3.right : Vector3.up;
            var v = Vector3.Cross(n, u);
            var start = b.count;
            for (var i = 0; i < 4; i++)
            {
                // Corners 0 to 3 run round the face as (-,-), (+,-), (+,+), (-,+), so the quad's
                // diagonal split is valid. Faces share no corners, as each needs its own flat
                // normal: 24 vertices in all.
                var s = i is 1 or 2 ? 0.5f : -0.5f;
                var t = i >= 2 ? 0.5f : -0.5f;
                b.Add(n * 0.5f + u * s + v * t, n, new Vector2(s + 0.5f, t + 0.5f));
            }
            b.Quad(start, start + 1, start + 2, start + 3);
        }
    }

    /// <summary>A UV sphere; a non-zero stretch pulls the hemispheres apart into a capsule.</summary>
    private static void Sphere(Builder b, float radius, float stretch)
    {
        // With a stretch the equator ring is doubled: one copy per hemisphere.
        var rings = new List<(float lat, float offset)>();
        for (var i = 0; i <= b.rings; i++)
        {
            var lat = MathF.PI * i / b.rings - MathF.PI / 2f;
            // With 8 rings, i = 4 gives latitude 0. Its two copies share a normal but sit at y
            // -0.5 and 0.5 in the capsule, and the band between them forms the straight wall.
            if (stretch > 0f && i == b.rings / 2)
            {
                rings.Add((lat, -stretch));
                rings.Add((lat, stretch));
            }
            else
            {
                rings.Add((lat, lat < 0f ? -stretch : stretch));
            }
        }
        var height = 2f * (radius + stretch);
        for (var r = 0; r < rings.Count; r++)
        {
            var (lat, offset) = rings[r];
            // Runs one past the last segment: the seam column repeats the first position with u =
            // 1 instead of 0, so the texture does not run backwards across the last strip.
            for (var s = 0; s <= b.segments; s++)
            {
                var lon = 2f * MathF.PI * s / b.segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                var p = n * radius + new Vector3(0f, offset, 0f);
                // V follows height rather than latitude. In the capsule (height 2) the equator
                // copies get 0.25 and 0.75, so the texture is not squeezed along the wall.
                b.Add(p, n, new Vector2(s / (float)b.segments, (p.y + height / 2f) / height));
            }
        }
        var stride = b.segments + 1;
        for (var r = 0; r + 1 < rings.Count; r++)
        {
            for (var s = 0; s < b.segments; s++)
            {
                // Indices count from zero, so this works only while the builder holds nothing
                // else. Ring and Cap add a start offset because they are combined.
                var a = r * stride + s;
                // In the bands touching a pole, one edge of the quad shrinks to a point, so one of
                // its two triangles is dropped.
                b.Quad(a, a + 1, a + 1 + stride, a + stride);
            }
        }
    }

    private static void Cylinder(Builder b)
    {
        Ring(b, -1f, 1f, 0.5f, 0.5f);
        Cap(b, 1f, 0.5f, true);
        Cap(b, -1f, 0.5f, false);
    }

    private static void Cone(Builder b)
    {
        Ring(b, -0.5f, 0.5f, 0.5f, 0f);
        Cap(b, -0.5f, 0.5f, false);
    }

    /// <summary>The side of a cylinder or cone from y0 (radius r0) to y1 (radius r1).</summary>
    private static void Ring(Builder b, float y0, float y1, float r0, float r1)
    {
        var h = y1 - y0;
        var start = b.count;
        for (var s = 0; s <= b.segments; s++)
        {
            var lon = 2f * MathF.PI * s / b.segments;
            var c = MathF.Cos(lon);
            var sn = MathF.Sin(lon);
            // Perpendicular to the slope: a cylinder has r0 = r1 and gets a level normal, while
            // the cone (h = 1, radius 0.5 to 0) gets (c, 0.5, sn) before normalizing, tilted
            // upwards.
            var n = new Vector3(c * h, r0 - r1, sn * h).normalized;
            b.Add(new Vector3(c * r0, y0, sn * r0), n, new Vector2(s / (float)b.segments, 0f));
            // On a cone these all meet at the tip, yet stay separate vertices so each column keeps
            // its own normal.
            b.Add(new Vector3(c * r1, y1, sn * r1), n, new Vector2(s / (float)b.segments, 1f));
        }
        for (var s = 0; s < b.segments; s++)
        {
            var a = start + s * 2;
            b.Quad(a, a + 2, a + 3, a + 1);
        }
    }

    private static void Cap(Builder b, float y, float radius, bool isTop)
    {
        var n = isTop ? Vector3.up : Vector3.down;
        var centre = b.count;
        // The rim is added again instead of reusing the side's vertices, whose normals point
        // outwards rather than along the axis.
        b.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        for (var s = 0; s <= b.segments; s++)
        {
            var lon = 2f * MathF.PI * s / b.segments;
            var c = MathF.Cos(lon);
            var sn = MathF.Sin(lon);
            b.Add(new Vector3(c * radius, y, sn * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }
        for (var s = 0; s < b.segments; s++)
        {
            b.Triangle(centre, centre + 1 + s, centre + 2 + s);
        }
    }

    private static void Plane(Builder b)
    {
        const int cells = 10;
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var p = new Vector3(-5f + 10f * x / cells, 0f, -5f + 10f * z / cells);
                b.Add(p, Vector3.up, new Vector2(x / (float)cells, z / (float)cells));
            }
        }
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var a = z * (cells + 1) + x;
                // A row holds 11 vertices, so a + 11 is the vertex one row further in z and a + 12
                // its neighbour in x.
                b.Quad(a, a + 1, a + cells + 2, a + cells + 1);
            }
        }
    }

    private static void Quad(Builder b)
    {
        b.Add(new Vector3(-0.5f, -0.5f, 0f), Vector3.back, new Vector2(0f, 0f));
        b.Add(new Vector3(0.5f, -0.5f, 0f), Vector3.back, new Vector2(1f, 0f));
        b.Add(new Vector3(0.5f, 0.5f, 0f), Vector3.back, new Vector2(1f, 1f));
        b.Add(new Vector3(-0.5f, 0.5f, 0f), Vector3.back, new Vector2(0f, 1f));
        b.Quad(0, 1, 2, 3);
    }

    private sealed class Builder
    {
        public readonly int segments;
        public readonly int rings;

        public Builder(int segments, int rings)
        {
            this.segments = segments;
            this.rings = rings;
        }

        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        /// <summary>
        /// Also the index the next added vertex will get, which is why shapes read it before
        /// adding.
        /// </summary>
        public int count => positions.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Adds a triangle facing the way its vertex normals point; degenerate ones are dropped.</summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // The squared length is that of twice the area, so this catches triangles with
            // coinciding corners, including poles where rounding leaves a tiny width. Their
            // vertices stay in the mesh.
            if (face.sqrMagnitude < 1E-14f)
            {
                return;
            }
            // The sum need not be normalized, since only the sign of the dot product matters.
            // Swapping two corners reverses the face direction.
            var outward = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, outward) < 0f)
            {
                (b, c) = (c, b);
            }
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh { name = name };
            mesh.vertices = positions.ToArray();
            mesh.normals = normals.ToArray();
            mesh.uv = uvs.ToArray();
            mesh.triangles = indices.ToArray();
            return mesh;
        }
    }
}
