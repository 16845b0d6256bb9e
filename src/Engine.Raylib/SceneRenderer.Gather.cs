using System.Runtime.CompilerServices;
using Raylib_cs;
using NMatrix = System.Numerics.Matrix4x4;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace IronRails.Engine.Raylib;

/// <summary>Gathering: the visible renderers sorted into instanced batches, merged meshes and the transparent list.</summary>
internal sealed unsafe partial class SceneRenderer
{
    // The loops run over every renderer each frame: compiled optimised from the first call, they
    // don't crawl through the first seconds in quick code and then stall on recompiling.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Gather(Camera camera)
    {
        foreach (var b in batches)
        {
            b.count = 0;
        }
        foreach (var g in mergeGroups)
        {
            g.used = 0;
        }
        transparent.Clear();
        var frustum = new ViewFrustum(camera);
        var list = DrawFeed.meshRenderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.mesh;
            if (mesh is null || (camera.cullingMask & (1 << r.gameObject.layer)) == 0)
            {
                continue;
            }
            var world = r.transform.localToWorldMatrix;
            var bounds = DrawFeed.WorldBounds(mesh.bounds, world);
            if (!frustum.IsVisible(bounds.center, bounds.extents.magnitude))
            {
                continue;
            }
            var detail = mesh.lowDetail is not null && frustum.PixelRadius(bounds.center, bounds.extents.magnitude, Screen.height) < LowDetailPixels ? mesh.lowDetail : mesh;
            var parts = cache.Get(detail);
            if (parts.Length == 0)
            {
                continue;
            }
            objectsDrawn++;
            for (var p = 0; p < parts.Length; p++)
            {
                var material = DrawFeed.MaterialOf(r, p);
                if (material.isTransparent)
                {
                    transparent.Add(new TransparentItem
                    {
                        mesh = parts[p],
                        material = material,
                        matrix = Space.ToRl(world),
                        distance = (bounds.center - cameraPosition).sqrMagnitude,
                        order = r.sortingOrder,
                    });
                }
                else if (IsMergeable(material, detail))
                {
                    MergeGroupFor(material).Add(detail, p, world, material.color);
                }
                else
                {
                    AddToBatch(parts[p], detail, p, material, world);
                }
            }
        }
        // Forget groups nobody drew for a while (destroyed materials, finished effects).
        for (var i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            b.idleFrames = b.count == 0 ? b.idleFrames + 1 : 0;
            if (b.idleFrames > 300)
            {
                batchIndex.Remove((new RlMeshKey(b.mesh.VaoId, b.mesh.TriangleCount, b.isMirrored), b.material));
                b.UnloadBuffers();
                batches.RemoveAt(i);
            }
        }
        for (var i = mergeGroups.Count - 1; i >= 0; i--)
        {
            var g = mergeGroups[i];
            g.idleFrames = g.used == 0 ? g.idleFrames + 1 : 0;
            if (g.idleFrames > 300)
            {
                g.Unload();
                mergeIndex.Remove(new MergeKey(g.material.isUnlit, g.material.emission));
                mergeGroups.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Small, opaque, plain and untextured: its colour can go into the vertices. Patterns are
    /// painted in object space, which a merged mesh no longer has.
    /// </summary>
    private bool IsMergeable(Material m, Mesh mesh) =>
        isMergingEnabled && mesh.vertexCount <= MergeMaxVertices && m.mainTexture is null &&
        QualitySettings.DrawnPattern(m) == MaterialPattern.None;

    private MergeGroup MergeGroupFor(Material m)
    {
        var key = new MergeKey(m.isUnlit, m.emission);
        if (!mergeIndex.TryGetValue(key, out var group))
        {
            // The colour comes from the vertices: the material itself stays white.
            group = new MergeGroup { material = new Material(Color.white, "Merged") { isUnlit = m.isUnlit, emission = m.emission }, spares = spareChunks };
            mergeIndex[key] = group;
            mergeGroups.Add(group);
        }
        return group;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddToBatch(RlMesh mesh, Mesh source, int part, Material material, in Matrix4x4 world)
    {
        var isMirrored = Determinant3(world) < 0f;
        var key = (new RlMeshKey(mesh.VaoId, mesh.TriangleCount, isMirrored), material);
        if (!batchIndex.TryGetValue(key, out var batch))
        {
            batch = new Batch { mesh = mesh, material = material, isMirrored = isMirrored };
            batchIndex[key] = batch;
            batches.Add(batch);
        }
        batch.mesh = mesh;
        batch.source = source;
        batch.part = part;
        if (batch.count == batch.matrices.Length)
        {
            Array.Resize(ref batch.matrices, batch.count * 2);
            Array.Resize(ref batch.columns, batch.count * 2 * InstanceFloats);
        }
        var m = Space.ToRl(world);
        batch.matrices[batch.count] = m;
        // Column-major, as the shader's matrix attributes read them.
        var c = batch.columns.AsSpan(batch.count * InstanceFloats, InstanceFloats);
        c[0] = m.M11; c[1] = m.M21; c[2] = m.M31; c[3] = m.M41;
        c[4] = m.M12; c[5] = m.M22; c[6] = m.M32; c[7] = m.M42;
        c[8] = m.M13; c[9] = m.M23; c[10] = m.M33; c[11] = m.M43;
        c[12] = m.M14; c[13] = m.M24; c[14] = m.M34; c[15] = m.M44;
        // Normal matrix = inverse transpose of the 3 x 3 part = cofactors / determinant.
        var a = new NVector3(m.M11, m.M21, m.M31);
        var b = new NVector3(m.M12, m.M22, m.M32);
        var d = new NVector3(m.M13, m.M23, m.M33);
        var bc = NVector3.Cross(b, d);
        var det = NVector3.Dot(a, bc);
        var inv = MathF.Abs(det) > 1E-12f ? 1f / det : 0f;
        var ca = NVector3.Cross(d, a) * inv;
        var ab = NVector3.Cross(a, b) * inv;
        bc *= inv;
        c[16] = bc.X; c[17] = bc.Y; c[18] = bc.Z;
        c[19] = ca.X; c[20] = ca.Y; c[21] = ca.Z;
        c[22] = ab.X; c[23] = ab.Y; c[24] = ab.Z;
        batch.count++;
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.m00 * (m.m11 * m.m22 - m.m12 * m.m21) - m.m01 * (m.m10 * m.m22 - m.m12 * m.m20) + m.m02 * (m.m10 * m.m21 - m.m11 * m.m20);
}
