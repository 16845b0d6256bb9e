/*
 * Rasterises a model on the CPU into a square texture. Render first moves the triangles into view
 * space and shades each one, tracking the bounds as it goes, because the scale that fits the model
 * is known only after the last vertex. Fill then draws them into shared depth and pixel arrays,
 * and Rim darkens the outline once the whole shape is there. In the pixel array alpha 0 means
 * background and drawn pixels have alpha 1, which Rim depends on.
 */
namespace IronRails.Engine;

/// <summary>
/// A small picture of a model drawn without the backend: its mesh renderers' triangles are
/// projected orthographically along a view direction, depth-tested and lit by one light, on a
/// clear background with a dark rim. For portraits and icons made when a scene is built.
/// </summary>
public static class ModelSnapshot
{
    /// <summary>Draws the renderers (asleep or not) under <paramref name="root"/> into a square texture of <paramref name="size"/> pixels.</summary>
    public static Texture2D Render(GameObject root, int size, Vector3 viewDirection, float margin = 0.08f)
    {
        var texture = new Texture2D(size, size) { name = root.name + " Snapshot" };
        var forward = viewDirection.sqrMagnitude > 1e-8f ? viewDirection.normalized : Vector3.forward;
        var right = Vector3.Cross(Vector3.up, forward);
        // The cross product vanishes when looking straight up or down, so the world x axis stands
        // in. Looking along (0, -1, 0), the picture's up then becomes (0, 0, 1).
        right = right.sqrMagnitude > 1e-8f ? right.normalized : Vector3.right;
        var up = Vector3.Cross(forward, right).normalized;
        // The direction the light travels in: away from the viewer, down and to the right, so
        // surfaces facing the upper left come out brightest.
        var light = (forward * 0.6f - up * 0.7f + right * 0.4f).normalized;

        var triangles = new List<(Vector3 a, Vector3 b, Vector3 c, Color color)>();
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            var mesh = r.mesh;
            if (mesh is null || !r.enabled)
            {
                continue;
            }
            var m = r.transform.localToWorldMatrix;
            var vertices = mesh.vertices;
            var view = new Vector3[vertices.Length];
            for (var i = 0; i < vertices.Length; i++)
            {
                var w = m.MultiplyPoint3x4(vertices[i]);
                // x and y place the point in the picture; z grows away from the viewer, so a
                // smaller z is nearer.
                view[i] = new Vector3(Vector3.Dot(w, right), Vector3.Dot(w, up), Vector3.Dot(w, forward));
                min = new Vector2(Mathf.Min(min.x, view[i].x), Mathf.Min(min.y, view[i].y));
                max = new Vector2(Mathf.Max(max.x, view[i].x), Mathf.Max(max.y, view[i].y));
            }
            // One flat colour covers the whole mesh, sub-meshes included; the material's texture,
            // pattern and alpha play no part.
            var color = r.sharedMaterial.color;
            var tris = mesh.triangles;
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = view[tris[i]];
                var b = view[tris[i + 1]];
                var c = view[tris[i + 2]];
                // The face's normal in view space, turned towards the viewer, lights it.
                var n = Vector3.Cross(b - a, c - a);
                // A face with almost no area has no usable normal. The limit is on the squared
                // cross product, so a right triangle with legs of 0.0005 (6.25e-14) is dropped
                // too.
                if (n.sqrMagnitude < 1e-12f)
                {
                    continue;
                }
                n = n.normalized;
                if (n.z > 0f)
                {
                    n = -n;
                }
                var worldNormal = right * n.x + up * n.y + forward * n.z;
                // Ranges from 0.5 for faces turned from the light to 1 for those square to it. A
                // face looking straight at the viewer gets about 0.5 + 0.5 * 0.6 = 0.8.
                var shade = 0.5f + 0.5f * Mathf.Max(0f, Vector3.Dot(worldNormal, -light));
                triangles.Add((a, b, c, new Color(color.r * shade, color.g * shade, color.b * shade, 1f)));
            }
        }
        // Without any vertices min and max still hold their starting extremes, and no framing
        // could be worked out from them.
        if (triangles.Count == 0)
        {
            texture.Apply();
            return texture;
        }
        var extent = Mathf.Max(max.x - min.x, max.y - min.y);
        // The larger side of the bounds fills the picture less a margin at both ends: size 100 and
        // margin 0.08 leave 84 pixels, so an extent of 2 gives 42 pixels per unit. The floor
        // avoids dividing by zero.
        var scale = size * (1f - 2f * margin) / Mathf.Max(extent, 1e-4f);
        var centre = (min + max) * 0.5f;
        var depth = new float[size * size];
        Array.Fill(depth, float.MaxValue);
        var pixels = new Color[size * size];
        Vector2 ToPixel(Vector3 v) => new((v.x - centre.x) * scale + size * 0.5f, (v.y - centre.y) * scale + size * 0.5f);
        foreach (var (a, b, c, color) in triangles)
        {
            Fill(ToPixel(a), ToPixel(b), ToPixel(c), a.z, b.z, c.z, color, size, depth, pixels);
        }
        Rim(pixels, size);
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    private static void Fill(Vector2 p0, Vector2 p1, Vector2 p2, float z0, float z1, float z2, Color color, int size, float[] depth, Color[] pixels)
    {
        // Twice the signed area, negative for one of the two windings. Dividing the edge values by
        // it makes the weights positive inside either way, so triangles are drawn whichever way
        // they wind.
        var area = Edge(p0, p1, p2);
        if (Mathf.Abs(area) < 1e-6f)
        {
            return;
        }
        // The box is clamped to the picture because a negative margin can push points outside it.
        var x0 = Math.Max(0, (int)MathF.Floor(Mathf.Min(p0.x, Mathf.Min(p1.x, p2.x))));
        var x1 = Math.Min(size - 1, (int)MathF.Ceiling(Mathf.Max(p0.x, Mathf.Max(p1.x, p2.x))));
        var y0 = Math.Max(0, (int)MathF.Floor(Mathf.Min(p0.y, Mathf.Min(p1.y, p2.y))));
        var y1 = Math.Min(size - 1, (int)MathF.Ceiling(Mathf.Max(p0.y, Mathf.Max(p1.y, p2.y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var w0 = Edge(p1, p2, p) / area;
                var w1 = Edge(p2, p0, p) / area;
                var w2 = Edge(p0, p1, p) / area;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }
                // The three weights sum to 1, and with no perspective this plain blend gives the
                // true depth.
                var z = w0 * z0 + w1 * z1 + w2 * z2;
                var i = y * size + x;
                // On equal depth the triangle drawn first keeps the pixel, as along an edge two
                // triangles share.
                if (z < depth[i])
                {
                    depth[i] = z;
                    pixels[i] = color;
                }
            }
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.x - a.x) * (p.y - a.y) - (b.y - a.y) * (p.x - a.x);

    /// <summary>Darkens the drawn pixels that touch the background, so the shape reads on any colour.</summary>
    private static void Rim(Color[] pixels, int size)
    {
        var edge = new bool[pixels.Length];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                if (pixels[y * size + x].a <= 0f)
                {
                    continue;
                }
                // The border tests come first and short-circuit, so the neighbour reads stay
                // inside the array. A shape cut off by the picture's border gets a rim there as
                // well.
                edge[y * size + x] = x == 0 || y == 0 || x == size - 1 || y == size - 1
                    || pixels[y * size + x - 1].a <= 0f || pixels[y * size + x + 1].a <= 0f
                    || pixels[(y - 1) * size + x].a <= 0f || pixels[(y + 1) * size + x].a <= 0f;
            }
        }
        for (var i = 0; i < pixels.Length; i++)
        {
            if (edge[i])
            {
                var c = pixels[i];
                pixels[i] = new Color(c.r * 0.3f, c.g * 0.3f, c.b * 0.3f, 1f);
            }
        }
    }
}
