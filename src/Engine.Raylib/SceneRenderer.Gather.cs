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
    /// <summary>What was worked out for one renderer, kept while its transform and mesh stay as they were.</summary>
    private struct DrawEntry
    {
        public MeshRenderer? renderer;
        public Mesh? mesh;
        public int meshVersion;
        public Bounds localBounds;
        public int stamp;
        public Matrix4x4 world;
        public Bounds bounds;
        public float radius;
        public Figure? figure;
        public int figureHierarchy;
        public int snapshot;
        public int lastFrame;
    }

    /// <summary>
    /// The renderers below one animator: a figure out of view whose parts have not moved against
    /// each other since it was last looked at is skipped whole, without working out (and so
    /// cleaning) the world matrices of its parts. Its ball is the parts' balls as they were then,
    /// carried along with wherever the animator's transform went since.
    /// </summary>
    private sealed class Figure
    {
        public Transform anchor = null!;
        public int snapshot;
        public long clock;
        public int anchorStamp;
        public Matrix4x4 anchorInverse;
        public bool isInvertible;
        public Vector3 min, max;
        public float reach;
        public bool hasMembers;
        public int decidedGather = -1;
        public bool isHidden;
        public int buildingGather = -1;
        public int lastFrame;
    }

    private DrawEntry[] entries = new DrawEntry[256];
    private int entryCount;
    private readonly Stack<int> freeEntries = new();
    private readonly Dictionary<Transform, Figure> figures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> figureSweep = new();
    private int gatherCount;
    private int snapshotCount;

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
        gatherCount++;
        var clock = Transform.ObserveChanges();
        var hierarchy = Transform.hierarchyVersion;
        var frustum = new ViewFrustum(camera);
        var list = DrawFeed.meshRenderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.mesh;
            if (mesh is null)
            {
                continue;
            }
            var slot = EntryFor(r);
            ref var e = ref entries[slot];
            e.lastFrame = frameCounter;
            var isSameMesh = ReferenceEquals(e.mesh, mesh) && e.meshVersion == mesh.version && SameBounds(e.localBounds, mesh.bounds);
            var figure = e.figure;
            if (figure is not null && (figure.decidedGather == gatherCount ? figure.isHidden : IsFigureHidden(figure, frustum, clock)) &&
                isSameMesh && e.snapshot == figure.snapshot)
            {
                continue;
            }
            if ((camera.cullingMask & (1 << r.gameObject.layer)) == 0)
            {
                continue;
            }
            var t = r.transform;
            if (!isSameMesh || e.stamp != t.changeStamp)
            {
                // Read before the stamp: reading cleans the matrix, and a clean transform's stamp moves with every later change.
                e.world = t.localToWorldMatrix;
                e.stamp = t.changeStamp;
                e.mesh = mesh;
                e.meshVersion = mesh.version;
                e.localBounds = mesh.bounds;
                e.bounds = DrawFeed.WorldBounds(mesh.bounds, e.world);
                e.radius = e.bounds.extents.magnitude;
            }
            if (figure is not null && e.figureHierarchy != hierarchy)
            {
                // Something was re-parented somewhere: make sure this part is still below its animator.
                e.figureHierarchy = hierarchy;
                if (!t.IsChildOf(figure.anchor))
                {
                    e.figure = figure = FigureOf(t);
                    e.snapshot = 0;
                }
            }
            if (figure is not null && figure.buildingGather == gatherCount)
            {
                figure.min = Vector3.Min(figure.min, e.bounds.center - Vector3.one * e.radius);
                figure.max = Vector3.Max(figure.max, e.bounds.center + Vector3.one * e.radius);
                figure.reach = MathF.Max(figure.reach, Reach(t, figure.anchor, mesh.bounds));
                figure.hasMembers = true;
                e.snapshot = figure.snapshot;
            }
            ref readonly var world = ref e.world;
            var bounds = e.bounds;
            if (!frustum.IsVisible(bounds.center, e.radius))
            {
                continue;
            }
            var detail = mesh.lowDetail is not null && frustum.PixelRadius(bounds.center, e.radius, Screen.height) < LowDetailPixels ? mesh.lowDetail : mesh;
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
        if (frameCounter % 300 == 0)
        {
            SweepEntries();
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

    /// <summary>The renderer's cache slot, made on first sight (or after its old slot went to another).</summary>
    private int EntryFor(MeshRenderer r)
    {
        var slot = r.drawCacheSlot;
        if (slot >= 0 && slot < entryCount && ReferenceEquals(entries[slot].renderer, r))
        {
            return slot;
        }
        if (freeEntries.Count > 0)
        {
            slot = freeEntries.Pop();
        }
        else
        {
            if (entryCount == entries.Length)
            {
                Array.Resize(ref entries, entryCount * 2);
            }
            slot = entryCount++;
        }
        entries[slot] = new DrawEntry { renderer = r, stamp = -1, figureHierarchy = Transform.hierarchyVersion, figure = FigureOf(r.transform) };
        r.drawCacheSlot = slot;
        return slot;
    }

    /// <summary>The figure of the nearest animator at or above that transform, or null.</summary>
    private Figure? FigureOf(Transform t)
    {
        var animator = t.gameObject.GetComponentInParent<Animator>(true);
        if (animator is null)
        {
            return null;
        }
        var anchor = animator.transform;
        if (!figures.TryGetValue(anchor, out var figure))
        {
            figure = new Figure { anchor = anchor };
            figures[anchor] = figure;
        }
        return figure;
    }

    /// <summary>
    /// Whether the whole figure is out of view, decided once a gathering. When it may be in
    /// view, its ball is made again from its parts as this gathering meets them.
    /// </summary>
    private bool IsFigureHidden(Figure f, in ViewFrustum frustum, long clock)
    {
        if (f.decidedGather == gatherCount)
        {
            return f.isHidden;
        }
        f.decidedGather = gatherCount;
        f.lastFrame = frameCounter;
        f.isHidden = false;
        var anchor = f.anchor;
        if (f.snapshot != 0 && f.hasMembers && anchor.belowMovedAt <= f.clock)
        {
            Vector3 centre;
            float radius;
            if (f.isInvertible && anchor.belowChangedAt <= f.clock)
            {
                // Nothing below changed: the parts' balls as they were, carried along.
                centre = (f.min + f.max) * 0.5f;
                radius = (f.max - f.min).magnitude * 0.5f;
                if (anchor.changeStamp != f.anchorStamp)
                {
                    var moved = anchor.localToWorldMatrix * f.anchorInverse;
                    centre = moved.MultiplyPoint3x4(centre);
                    radius *= StretchBound(moved);
                }
            }
            else
            {
                // Only turned below (an aiming arm, a pose out of view): each part is within its reach of the animator.
                var world = anchor.localToWorldMatrix;
                centre = new Vector3(world.m03, world.m13, world.m23);
                radius = f.reach * StretchBound(world);
            }
            // A little wider than the exact parts' balls: rounding must never hide a part in view.
            f.isHidden = !frustum.IsVisible(centre, radius * 1.001f + 0.01f);
        }
        if (!f.isHidden)
        {
            f.snapshot = ++snapshotCount;
            f.buildingGather = gatherCount;
            f.clock = clock;
            f.anchorInverse = anchor.worldToLocalMatrix;
            f.anchorStamp = anchor.changeStamp;
            f.isInvertible = MathF.Abs(Determinant3(anchor.localToWorldMatrix)) > 1E-9f;
            f.reach = 0f;
            f.min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
            f.max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
            f.hasMembers = false;
        }
        return f.isHidden;
    }

    /// <summary>
    /// How far from the anchor, in its own units, the part's ball can be whatever the rotations
    /// between them: the local offsets on the way up, each scaled by the scales above it. The
    /// ball is that of the box the mesh's bounds turn into, at most the root of 3 times the
    /// extents' length across. Infinite when the anchor is not above (never hidden then).
    /// </summary>
    private static float Reach(Transform t, Transform anchor, in Bounds local)
    {
        var reach = local.center.magnitude + 1.7320509f * local.extents.magnitude;
        for (var n = t; !ReferenceEquals(n, anchor); n = n.parent)
        {
            if (n is null)
            {
                return float.PositiveInfinity;
            }
            var s = n.localScale;
            reach = reach * MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z))) + n.localPosition.magnitude;
        }
        return reach;
    }

    /// <summary>How much a matrix can lengthen a vector at most (a bound on its largest singular value).</summary>
    private static float StretchBound(in Matrix4x4 m)
    {
        var a = new Vector3(m.m00, m.m10, m.m20);
        var b = new Vector3(m.m01, m.m11, m.m21);
        var c = new Vector3(m.m02, m.m12, m.m22);
        var ab = MathF.Abs(Vector3.Dot(a, b));
        var ac = MathF.Abs(Vector3.Dot(a, c));
        var bc = MathF.Abs(Vector3.Dot(b, c));
        // The largest eigenvalue of the Gram matrix is at most its largest absolute row sum.
        var row = MathF.Max(Vector3.Dot(a, a) + ab + ac, MathF.Max(ab + Vector3.Dot(b, b) + bc, ac + bc + Vector3.Dot(c, c)));
        return MathF.Sqrt(row);
    }

    private static bool SameBounds(in Bounds a, in Bounds b) =>
        a.center.x == b.center.x && a.center.y == b.center.y && a.center.z == b.center.z &&
        a.extents.x == b.extents.x && a.extents.y == b.extents.y && a.extents.z == b.extents.z;

    /// <summary>Frees the slots of renderers not met for a while (destroyed or disabled), and their figures.</summary>
    private void SweepEntries()
    {
        for (var i = 0; i < entryCount; i++)
        {
            ref var e = ref entries[i];
            if (e.renderer is not null && frameCounter - e.lastFrame > 300)
            {
                e = default;
                freeEntries.Push(i);
            }
        }
        figureSweep.Clear();
        foreach (var (anchor, f) in figures)
        {
            if (frameCounter - f.lastFrame > 600)
            {
                figureSweep.Add(anchor);
            }
        }
        foreach (var anchor in figureSweep)
        {
            figures.Remove(anchor);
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
